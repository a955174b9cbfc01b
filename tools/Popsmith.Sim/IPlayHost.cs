using Popsmith.Platform;
using Popsmith.Platform.Input;

namespace Popsmith.Sim;

/// <summary>
/// The game the autoplay drives: an engine whose pointer is injected, frames of a fixed length, and a
/// picture of the current frame on request. Headless and in the window alike.
/// </summary>
internal interface IPlayHost : IDisposable
{
    Engine Engine { get; }

    InjectedInput Input { get; }

    /// <summary>False once the host can run no more frames (the window was closed).</summary>
    bool IsRunning { get; }

    void Step(float deltaTime);

    /// <summary>Saves a PNG of what the player sees now, or of the next frame where pictures come from drawing.</summary>
    void SaveShot(string path);
}
