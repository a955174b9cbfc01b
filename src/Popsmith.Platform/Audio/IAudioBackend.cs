using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Audio;

/// <summary>
/// Where sound goes. The platform keeps each source's playing state on game time (start, clip length over
/// pitch, loop) in both hosts; the backend only makes it audible. Every call must be safe when the device is
/// missing: then it does nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip from the beginning (a loop restarts through this call too).</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>The source's volume or pitch changed while it sounds.</summary>
    void Update(AudioSource source);
}

/// <summary>No device: silent, and sources still count as playing for their clip's length.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Update(AudioSource source)
    {
    }
}

/// <summary>Holds the current engine's audio backend (silent until a host installs a device).</summary>
public sealed class AudioSystem : IEngineSystem
{
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();
}

/// <summary>The current engine's audio output.</summary>
public static class AudioOutput
{
    private static readonly SilentAudioBackend Silent = new();

    public static IAudioBackend Backend
    {
        get => Engine.CurrentOrNull?.GetSystem<AudioSystem>().Backend ?? Silent;
        set => Engine.Current.GetSystem<AudioSystem>().Backend = value ?? throw new ArgumentNullException(nameof(value));
    }
}
