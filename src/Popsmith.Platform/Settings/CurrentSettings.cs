using Popsmith.Platform.Audio;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Settings;

/// <summary>
/// The settings of this run: read once from the store, changed through <see cref="Change"/>, which writes the
/// record back at once and applies the sound and haptics parts (every sound through <see cref="AudioMix"/>, every
/// rumble through <see cref="Haptics.Enabled"/>). The window reads its own parts at start and writes them as
/// they change.
/// </summary>
public static class CurrentSettings
{
    private static Held Run => EngineServices.Current.Get<Held>();

    public static event Action<PlayerSettings> Changed
    {
        add => Run.Changed += value;
        remove => Run.Changed = (Run.Changed - value)!;
    }

    public static PlayerSettings Value => Run.Value ??= Load();

    /// <summary>Changes the settings, saves them and applies them; nothing happens when nothing changed.</summary>
    public static void Change(Func<PlayerSettings, PlayerSettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var next = change(Value);
        var run = Run;
        if (next == run.Value)
        {
            return;
        }

        run.Value = next;
        SettingsStore.Save(KeyValueStore.Shared, next);
        Apply(next);
        run.Changed(next);
    }

    /// <summary>Forgets what was read, so the next use reads the store again (a restart, in tests).</summary>
    public static void Unload() => Run.Value = null;

    private static PlayerSettings Load()
    {
        var loaded = SettingsStore.Load(KeyValueStore.Shared);
        Apply(loaded);
        return loaded;
    }

    private static void Apply(PlayerSettings settings)
    {
        AudioMix.Muted = !settings.SoundOn;
        AudioMix.Volume = settings.Volume;
        Haptics.Enabled = settings.HapticsOn;
    }

    private sealed class Held
    {
        public PlayerSettings? Value;
        public Action<PlayerSettings> Changed = delegate { };
    }
}
