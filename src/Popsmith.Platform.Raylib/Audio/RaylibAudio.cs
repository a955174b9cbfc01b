using Popsmith.Platform.Audio;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Popsmith.Platform.Raylib.Audio;

/// <summary>
/// Makes audio sources audible on raylib's device. Each clip is loaded once; each source plays through its
/// own alias of the clip's sound, so two sources can sound the same clip at once. Without a device (no sound
/// card) raylib's sounds are invalid: playing one is harmless, but an alias of one crashes, so nothing is
/// loaded at all and every call returns at once. A destroyed source's voice is kept for the next source of
/// the same clip: each level's toy brings new bubbles with the same pop, and their first pops then take the
/// last toy's voices instead of a new alias (and a new record) a pop.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    // More than a toy's bubbles, so a level's worth of voices waits; beyond it they are unloaded.
    private const int MaxSpareVoices = 512;

    private readonly List<Voice> _voices = [];
    private readonly List<Voice> _spares = [];
    private readonly List<ClipSound> _sounds = [];
    private bool _open;

    public RaylibAudio()
    {
        WindowThread.Check();
        // Raylib's own warnings about a missing device would add lines of their own to the one below.
        SetTraceLogLevel(TraceLogLevel.None);
        QuietStandardError.While(InitAudioDevice);
        SetTraceLogLevel(TraceLogLevel.Warning);
        _open = true;
        IsDeviceReady = IsAudioDeviceReady();
        if (!IsDeviceReady)
        {
            Log.Warning("No audio device: sounds stay silent.");
            return;
        }

        ApplyMix();
        AudioMix.Changed += ApplyMix;
    }

    public bool IsDeviceReady { get; }

    private static void ApplyMix()
    {
        if (WindowThread.IsOpen)
        {
            SetMasterVolume(AudioMix.Effective);
        }
    }

    /// <summary>Clip sounds loaded on the device.</summary>
    public int SoundCount => _sounds.Count;

    /// <summary>Per-source voices made on the device.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Voices of destroyed sources kept for new sources of their clip.</summary>
    public int SpareVoiceCount => _spares.Count;

    public void Play(AudioSource source)
    {
        WindowThread.Check();
        var voice = VoiceFor(source);
        if (voice is null)
        {
            return;
        }

        Apply(voice, source);
        PlaySound(voice.Sound);
    }

    public void Stop(AudioSource source)
    {
        WindowThread.Check();
        if (IsDeviceReady && source.BackendHandle is Voice voice && voice.IsLoaded)
        {
            StopSound(voice.Sound);
        }
    }

    public void Update(AudioSource source)
    {
        WindowThread.Check();
        if (IsDeviceReady && source.BackendHandle is Voice voice && voice.IsLoaded)
        {
            Apply(voice, source);
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        AudioMix.Changed -= ApplyMix;
        foreach (var voice in _voices)
        {
            voice.Unload();
        }

        foreach (var voice in _spares)
        {
            voice.Unload();
        }

        _spares.Clear();
        foreach (var sound in _sounds)
        {
            sound.Unload();
        }

        _voices.Clear();
        _sounds.Clear();
        if (IsDeviceReady)
        {
            CloseAudioDevice();
        }
    }

    private static void Apply(Voice voice, AudioSource source)
    {
        SetSoundPitch(voice.Sound, Math.Max(source.PlaybackPitch, 0.01f));
        SetSoundVolume(voice.Sound, source.EffectiveVolume);
    }

    private Voice? VoiceFor(AudioSource source)
    {
        if (!IsDeviceReady || !_open || source.Clip is not { } clip || clip.IsDestroyed)
        {
            return null;
        }

        if (source.BackendHandle is Voice existing && existing.IsLoaded && ReferenceEquals(existing.Clip, clip) && _voices.Contains(existing))
        {
            return existing;
        }

        if (source.BackendHandle is Voice stale && _voices.Contains(stale))
        {
            stale.Unload();
            _voices.Remove(stale);
        }

        var sound = SoundFor(clip);
        if (sound is null)
        {
            source.BackendHandle = null;
            return null;
        }

        ForgetDestroyedSources();
        var voice = TakeSpare(clip);
        if (voice is null)
        {
            voice = new Voice(source, clip, LoadSoundAlias(sound.Sound));
        }
        else
        {
            voice.Source = source;
        }

        _voices.Add(voice);
        source.BackendHandle = voice;
        return voice;
    }

    private Voice? TakeSpare(AudioClip clip)
    {
        for (var i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (ReferenceEquals(spare.Clip, clip))
            {
                // Order among spares does not matter: the last one fills the gap.
                _spares[i] = _spares[^1];
                _spares.RemoveAt(_spares.Count - 1);
                return spare;
            }
        }

        return null;
    }

    private ClipSound? SoundFor(AudioClip clip)
    {
        // A handle left by an earlier device (a host opened before this one) is not ours to use.
        if (clip.BackendHandle is ClipSound loaded && ReferenceEquals(loaded.Device, this))
        {
            return loaded.IsValid ? loaded : null;
        }

        var wave = LoadWaveFromMemory(".wav", clip.ToWav16());
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        var created = new ClipSound(this, sound, IsSoundValid(sound));
        clip.BackendHandle = created;
        _sounds.Add(created);
        if (!created.IsValid)
        {
            Log.Warning($"The clip '{clip.Name}' could not be loaded on the audio device; it stays silent.");
            return null;
        }

        return created;
    }

    private void ForgetDestroyedSources()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (!EngineObject.IsAlive(voice.Source))
            {
                _voices.RemoveAt(i);
                if (_spares.Count < MaxSpareVoices && !voice.Clip.IsDestroyed)
                {
                    StopSound(voice.Sound);
                    _spares.Add(voice);
                }
                else
                {
                    voice.Unload();
                }
            }
        }
    }

    private sealed class ClipSound(RaylibAudio device, Sound sound, bool isValid)
    {
        public RaylibAudio Device { get; } = device;

        public Sound Sound { get; private set; } = sound;

        public bool IsValid { get; private set; } = isValid;

        public void Unload()
        {
            if (IsValid)
            {
                UnloadSound(Sound);
            }

            IsValid = false;
            Sound = default;
        }
    }

    private sealed class Voice(AudioSource source, AudioClip clip, Sound sound)
    {
        public AudioSource Source { get; set; } = source;

        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; private set; } = sound;

        public bool IsLoaded { get; private set; } = true;

        public void Unload()
        {
            if (IsLoaded)
            {
                StopSound(Sound);
                UnloadSoundAlias(Sound);
            }

            IsLoaded = false;
            Sound = default;
        }
    }
}
