using System.Collections;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;

/// <summary>
/// Plays short sounds by clip name. Each clip gets a copy of its template the first time and that copy is
/// restarted afterwards; while a copy of the clip counts as sounding (one clip length after it started,
/// whatever its pitch or loop), a request makes a further copy so the clip overlaps itself. Copies are kept
/// for the manager's whole life, and the manager outlives the loading of another scene.
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    /// <summary>The templates, one per clip, each set to play on creation.</summary>
    private List<AudioSource> audioSources = [];

    [NonSerialized]
    private readonly List<AudioSource> instantiatedAudioSources = [];

    [NonSerialized]
    private readonly List<AudioSource> playingSoundAudioSourcesList = [];

    private float soundSpeed = 1f;

    /// <summary>The pitch of every copy; setting it re-pitches the copies at once.</summary>
    public float SoundSpeed
    {
        get => soundSpeed;
        set
        {
            soundSpeed = value;
            PlaySoundWithNewSpeed();
        }
    }

    protected override void Awake()
    {
        base.Awake();

        // A refused second manager must not drag its scene's object along into every later scene.
        if (ReferenceEquals(Instance, this))
        {
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    public void PlaySoundWithNewSpeed()
    {
        foreach (var source in instantiatedAudioSources)
        {
            if (source != null)
            {
                source.Pitch = soundSpeed;
            }
        }
    }

    public void PlaySound(string clipName, bool loop = false)
    {
        // The overlapping copy sounds on creation with its template's loop and pitch.
        if (FindByClip(playingSoundAudioSourcesList, clipName) is not null)
        {
            instantiateSound(clipName);
            return;
        }

        var source = FindByClip(instantiatedAudioSources, clipName);
        if (source is not null)
        {
            source.Play();
            addPlayingSoundTemporarily(source);
        }
        else
        {
            source = instantiateSound(clipName);
            if (source is null)
            {
                return;
            }
        }

        source.Loop = loop;
        source.Pitch = soundSpeed;
    }

    /// <summary>A new copy of the clip's template under the manager; it sounds only if the template plays on creation.</summary>
    public AudioSource? instantiateSound(string clipName)
    {
        var template = FindByClip(audioSources, clipName);
        if (template is null)
        {
            Log.Warning("no audio required");
            return null;
        }

        var copy = GameObject.Instantiate(template, Transform);
        instantiatedAudioSources.Add(copy);
        addPlayingSoundTemporarily(copy);
        return copy;
    }

    public void addPlayingSoundTemporarily(AudioSource parSoundAudioSource)
    {
        // Switched off, the manager could never strike the source off again, and the clip would count as
        // sounding for good; its copies, under the manager, are silent then anyway.
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        playingSoundAudioSourcesList.Add(parSoundAudioSource);
        StartRoutine(removePlayingSoundFromList(parSoundAudioSource));
    }

    /// <summary>Strikes the source off one clip length after it was added; the length is read at once.</summary>
    public IEnumerator removePlayingSoundFromList(AudioSource parSoundAudioSource)
    {
        var clip = parSoundAudioSource.Clip;
        yield return new WaitForSeconds(clip is null ? 0f : clip.Length);
        playingSoundAudioSourcesList.Remove(parSoundAudioSource);
    }

    private static AudioSource? FindByClip(List<AudioSource> sources, string clipName)
    {
        foreach (var source in sources)
        {
            if (source != null && source.Clip is { } clip && string.Equals(clip.Name, clipName, StringComparison.Ordinal))
            {
                return source;
            }
        }

        return null;
    }
}
