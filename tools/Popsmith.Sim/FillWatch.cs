using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Sim;

/// <summary>
/// Reads the measuring camera's picture each time the game renders it, and counts the white (empty) pixels
/// the game counts. It tells the autoplay when the mould is half full and when it is full, and after a level
/// that never finishes, how far the cups got.
/// </summary>
internal sealed class FillWatch
{
    private RenderTarget? _picture;
    private int _seenRenders;

    /// <summary>White pixels at the last look; -1 before any.</summary>
    public int WhitePixels { get; private set; } = -1;

    public bool IsWatching => _picture is not null;

    /// <summary>Filled share of the measured pixels, 0 to 1; 0 before any look.</summary>
    public float Filled => WhitePixels < 0 ? 0f : 1f - ((float)WhitePixels / SceneNames.MeasuredPixels);

    public bool IsFull => WhitePixels >= 0 && WhitePixels <= SceneNames.FullAtWhitePixels;

    /// <summary>Forgets the last look; the next level's first measurement starts afresh.</summary>
    public void Restart()
    {
        WhitePixels = -1;
        if (_picture is not null)
        {
            _seenRenders = _picture.RenderCount;
        }
    }

    /// <summary>After a frame: reads the picture when the game has rendered it since the last look.</summary>
    public void Look()
    {
        if (!EngineObject.IsAlive(_picture))
        {
            _picture = SceneReader.FindMeasuringPicture();
            if (_picture is null)
            {
                return;
            }

            _seenRenders = _picture.RenderCount;
            return;
        }

        if (_picture!.RenderCount == _seenRenders)
        {
            return;
        }

        _seenRenders = _picture.RenderCount;
        WhitePixels = _picture.ReadBack().Count(255, 255, 255);
    }
}
