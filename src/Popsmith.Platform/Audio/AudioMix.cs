namespace Popsmith.Platform.Audio;

/// <summary>
/// The one volume every sound of the game passes through, whatever plays it (a pop, a button's click): the
/// player's sound switch and volume. The window's audio device follows <see cref="Changed"/>.
/// </summary>
public static class AudioMix
{
    private static float _volume = 1f;
    private static bool _muted;

    public static event Action Changed = delegate { };

    /// <summary>0 to 1.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            var clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (clamped != _volume)
            {
                _volume = clamped;
                Changed();
            }
        }
    }

    public static bool Muted
    {
        get => _muted;
        set
        {
            if (value != _muted)
            {
                _muted = value;
                Changed();
            }
        }
    }

    /// <summary>What the device plays at: silence while muted, else the volume.</summary>
    public static float Effective => _muted ? 0f : _volume;
}
