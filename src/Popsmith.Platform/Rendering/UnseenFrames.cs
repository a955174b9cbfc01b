using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Rendering;

/// <summary>Something that only changes how a picture looks and can be brought up to date just before it is drawn.</summary>
public interface ICatchUpBeforeRender
{
    /// <summary>The camera is about to draw a picture on demand.</summary>
    void CatchUp(Camera camera);
}

/// <summary>
/// For a host whose frames nobody sees (the autoplay without a window): work that only changes the look of a
/// frame may wait, and what waited is brought up to date when a camera draws a picture on demand (a shot of the
/// screen). Off, as in every host that shows its frames, everything runs every frame.
/// </summary>
public sealed class UnseenFrames : IEngineSystem
{
    private readonly List<ICatchUpBeforeRender> _waiting = [];

    /// <summary>Set by the host: its frames are never shown.</summary>
    public bool Enabled { get; set; }

    public void Add(ICatchUpBeforeRender waiting) => _waiting.Add(waiting);

    public void Remove(ICatchUpBeforeRender waiting) => _waiting.Remove(waiting);

    internal void BeforeRender(Camera camera)
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            _waiting[i].CatchUp(camera);
        }
    }
}
