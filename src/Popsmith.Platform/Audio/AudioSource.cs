using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Audio;

/// <summary>
/// Plays one clip. <see cref="Play"/> starts it from the beginning; it sounds for the clip's length divided by
/// the pitch, in game time, then stops, or starts again while <see cref="Loop"/> is on. With
/// <see cref="PlayOnAwake"/> it starts whenever it becomes active and enabled. Disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private bool _playOnAwake = true;
    private bool _loop;
    [Between(0, 100)]
    private float _pitch = 1f;
    [Between(0, 0.9)]
    private float _pitchVariation;
    [Between(0, 1)]
    private float _volume = 1f;
    private bool _mute;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private float _time;

    [NonSerialized]
    private float _playbackPitch = 1f;

    // Its own generator, so that a sound's varied pitch never moves the game's shared random draws.

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                Stop();
                _clip = value;
            }
        }
    }

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Speed of playback, 1 as recorded; also raises the tone. Negative values count as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Max(value, 0f) : 1f;
            if (_playing)
            {
                AudioOutput.Backend.Update(this);
            }
        }
    }

    /// <summary>
    /// How far each play's pitch may stray from <see cref="Pitch"/>, as a fraction (0.08: up to 8 % lower or
    /// higher, drawn afresh at every <see cref="Play"/>): the same short sound played many times in a row
    /// then never sounds mechanical.
    /// </summary>
    public float PitchVariation
    {
        get => _pitchVariation;
        set => _pitchVariation = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : 0f;
    }

    /// <summary>The pitch the device plays at: <see cref="Pitch"/>, varied by the last play's draw.</summary>
    public float PlaybackPitch => _pitch * _playbackPitch;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (_playing)
            {
                AudioOutput.Backend.Update(this);
            }
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_playing)
            {
                AudioOutput.Backend.Update(this);
            }
        }
    }

    /// <summary>The volume the device should use (0 when muted).</summary>
    public float EffectiveVolume => _mute ? 0f : _volume;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _time;

    /// <summary>
    /// Whatever the host's audio device keeps for this source; the platform never reads it. A kept copy of a
    /// template reset for the next level keeps it too: the device's voice still belongs to this source, and a
    /// cleared handle would have the device make a second one for it every level.
    /// </summary>
    [field: NonSerialized]
    [field: KeptThroughReuse]
    public object? BackendHandle { get; set; }

    /// <summary>Starts the clip from the beginning; nothing happens without a clip or while inactive.</summary>
    public void Play()
    {
        if (_clip is null || _clip.IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }

        _time = 0f;
        _playing = true;
        _playbackPitch = _pitchVariation > 0f ? 1f + (_pitchVariation * ((NextNoise() * 2f) - 1f)) : 1f;
        AudioOutput.Backend.Play(this);
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        _time = 0f;
        AudioOutput.Backend.Stop(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_playOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (!_playing)
        {
            return;
        }

        if (_clip is null || _clip.IsDestroyed)
        {
            Stop();
            return;
        }

        _time += Timing.Time.DeltaTime * _pitch;
        var length = _clip.Length;
        if (_time < length)
        {
            return;
        }

        if (_loop && length > 0f)
        {
            _time %= length;
            AudioOutput.Backend.Play(this);
        }
        else
        {
            Stop();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Stop();
        base.OnDestroy();
    }

    // The run's own noise, so the pitches a run plays do not depend on what ran before it in the process.
    private static float NextNoise()
    {
        var noise = Services.EngineServices.Current.Get<PitchNoise>();
        var x = noise.State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noise.State = x;
        return (x >> 8) / (float)(1 << 24);
    }

    private sealed class PitchNoise
    {
        public uint State = 0x9E3779B9u;
    }
}
