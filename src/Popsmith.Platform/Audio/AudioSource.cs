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
    [Between(0, 1)]
    private float _volume = 1f;
    private bool _mute;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private float _time;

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

    /// <summary>Whatever the host's audio device keeps for this source; the platform never reads it.</summary>
    [field: NonSerialized]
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
}
