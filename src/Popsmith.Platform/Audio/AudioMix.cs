namespace Popsmith.Platform.Audio;

/// <summary>
/// The one volume every sound of the game passes through, whatever plays it (an effect, a button's click): the
/// player's sound switch and volume. The window's audio device follows <see cref="Changed"/>.
/// </summary>
public static class AudioMix
{
    // The player's switch and volume belong to the run that read them from its settings.
    private static Mix Run => Services.EngineServices.Current.Get<Mix>();

    public static event Action Changed
    {
        add => Run.Changed += value;
        remove => Run.Changed = (Run.Changed - value)!;
    }

    /// <summary>0 to 1.</summary>
    public static float Volume
    {
        get => Run.Volume;
        set
        {
            var clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            var run = Run;
            if (clamped != run.Volume)
            {
                run.Volume = clamped;
                run.Changed();
            }
        }
    }

    public static bool Muted
    {
        get => Run.Muted;
        set
        {
            var run = Run;
            if (value != run.Muted)
            {
                run.Muted = value;
                run.Changed();
            }
        }
    }

    /// <summary>What the device plays at: silence while muted, else the volume.</summary>
    public static float Effective
    {
        get
        {
            var run = Run;
            return run.Muted ? 0f : run.Volume;
        }
    }

    private sealed class Mix
    {
        public float Volume = 1f;
        public bool Muted;
        public Action Changed = delegate { };
    }
}
