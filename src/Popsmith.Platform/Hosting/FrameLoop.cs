using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Hosting;

/// <summary>
/// One frame, in this order, on one thread:
/// 1. input is polled once;
/// 2. the event system delivers pointer notifications;
/// 3. behaviours created since the last frame get their once-before-first-frame call;
/// 4. fixed steps of 0.02 s, as many as the accumulated time asks (at most <see cref="MaxFixedStepsPerFrame"/>):
///    physics-step callbacks, then the physics step and its trigger notifications;
/// 5. per-frame callbacks; then timed routines waiting a frame, seconds or a condition; then tweens; then
///    animators and particles;
/// 6. objects and components marked for destruction are destroyed, children before parents;
/// 7. cameras render, then the screen interface (unless the <see cref="DrawGate"/> finds the picture unchanged);
/// 8. timed routines waiting for the end of the frame resume.
/// </summary>
public sealed class FrameLoop
{
    public const int MaxFixedStepsPerFrame = 8;

    private readonly Engine _engine;
    private double _elapsed;
    private double _unscaledElapsed;
    private double _fixedAccumulator;

    internal FrameLoop(Engine engine) => _engine = engine;

    /// <summary>Asked before step 7 whether to draw; with none every frame is drawn.</summary>
    public IFrameDrawGate? DrawGate { get; set; }

    /// <summary>Whether the last frame ran its drawing step.</summary>
    public bool DrewLastFrame { get; private set; }

    /// <summary>Runs one frame that lasted the given real seconds.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        // A frame runs as its engine's, whichever engine the caller's flow had current; switching costs
        // nothing when it already is.
        if (!ReferenceEquals(Engine.CurrentOrNull, _engine))
        {
            using var current = _engine.MakeCurrent();
            RunCurrentFrame(unscaledDeltaTime);
            return;
        }

        RunCurrentFrame(unscaledDeltaTime);
    }

    private void RunCurrentFrame(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime < 0f || float.IsNaN(unscaledDeltaTime))
        {
            unscaledDeltaTime = 0f;
        }

        var scene = _engine.Scene;
        var clock = _engine.Clock;
        var delta = unscaledDeltaTime * clock.TimeScale;
        _elapsed += delta;
        _unscaledElapsed += unscaledDeltaTime;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaledDeltaTime;
        clock.Elapsed = (float)_elapsed;
        clock.UnscaledElapsed = (float)_unscaledElapsed;
        clock.DeltaTime = delta;

        // 1
        _engine.InputBackend.Poll(_engine.Input);

        SyncForQueries();

        // 2
        foreach (var stage in _engine.PointerStages)
        {
            stage.DeliverPointerEvents();
        }

        // 3
        scene.RunPendingStarts();

        // 4
        var fixedDelta = clock.FixedDeltaTime;
        _fixedAccumulator += delta;
        var steps = 0;
        while (_fixedAccumulator >= fixedDelta - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDelta;
            steps++;
            clock.DeltaTime = fixedDelta;
            scene.RunFixedUpdates();
            foreach (var stage in _engine.FixedStages)
            {
                stage.FixedStep(fixedDelta);
            }
        }

        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > fixedDelta)
        {
            // A long stall: drop the backlog rather than spiral.
            _fixedAccumulator = 0;
        }

        clock.DeltaTime = delta;

        // 5
        scene.RunUpdates();
        scene.Routines.ResumeFrameWaits();
        foreach (var stage in _engine.TweenStages)
        {
            stage.AdvanceTweens(delta);
        }

        foreach (var stage in _engine.AnimationStages)
        {
            stage.AdvanceAnimation(delta);
        }

        SyncForQueries();

        // 6
        scene.FlushDestroyed();

        // 7
        DrewLastFrame = DrawGate?.ShouldDraw() ?? true;
        if (DrewLastFrame)
        {
            foreach (var stage in _engine.RenderStages)
            {
                stage.RenderFrame();
            }
        }

        // 8
        clock.InEndOfFrame = true;
        scene.Routines.ResumeEndOfFrameWaits();
        clock.InEndOfFrame = false;
    }

    private void SyncForQueries()
    {
        var stages = _engine.QuerySyncStages;
        for (var i = 0; i < stages.Count; i++)
        {
            stages[i].SyncForQueries();
        }
    }
}
