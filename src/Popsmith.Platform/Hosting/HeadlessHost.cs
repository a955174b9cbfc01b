using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Hosting;

/// <summary>
/// Runs the game's frame loop without a window: each step has a chosen delta and the pointer is injected.
/// Tests and the simulator use it; the same scene runs unchanged in the window host.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(int screenWidth = 540, int screenHeight = 960, int? seed = 12345)
    {
        Input = new InjectedInput(screenWidth, screenHeight);
        Engine = new Engine(Input);
        Engine.Input.ScreenWidth = screenWidth;
        Engine.Input.ScreenHeight = screenHeight;
        if (seed is { } value)
        {
            SharedRandom.Seed(value);
        }
    }

    public Engine Engine { get; }

    public InjectedInput Input { get; }

    public Scene Scene => Engine.Scene;

    public void Step(float deltaTime = DefaultDelta) => Engine.Loop.RunFrame(deltaTime);

    public void StepFrames(int frames, float deltaTime = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaTime);
        }
    }

    /// <summary>Runs whole frames until at least the given game seconds have passed.</summary>
    public void RunSeconds(float seconds, float deltaTime = DefaultDelta)
    {
        var frames = (int)MathF.Ceiling((seconds / deltaTime) - 1e-4f);
        StepFrames(Math.Max(frames, 0), deltaTime);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000, float deltaTime = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(deltaTime);
        }

        return condition();
    }

    public void LoadScene(Action<Scene> build) => Engine.LoadScene(build);

    public void Dispose() => Engine.Dispose();
}
