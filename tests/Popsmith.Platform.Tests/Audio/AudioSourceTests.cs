/*
 * Drives audio sources on a headless host, where simulated time passes only as the test steps it,
 * so playback length can be checked without a sound device. MakeSource puts a silent clip into the
 * current engine's scene; the tests then play it, run the host and read the source's state. One
 * test swaps in a recording backend to see which calls reach a device.
 */
using Popsmith.Platform.Audio;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is set up while detached and adopted last, so its clip, PlayOnAwake flag and
    /// active state are already in place when the scene takes it in.
    /// </summary>
    private static AudioSource MakeSource(float seconds = 1f, bool playOnAwake = false, bool active = true)
    {
        var go = GameObject.CreateDetached("Pop");
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioClip.Silence("pop", seconds);
        source.PlayOnAwake = playOnAwake;
        go.SetActive(active);
        Engine.Current.Scene.Adopt(go);
        return source;
    }

    /// <summary>
    /// Each pair of times brackets the one-second clip's end: at pitch 2 it lasts 0.5 seconds, so
    /// it plays at 0.45 and is over by 0.55.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, 1.1f)]
    [InlineData(2f, 0.45f, 0.55f)]
    [InlineData(0.5f, 1.9f, 2.1f)]
    public void A_silent_source_plays_for_the_clip_length_over_its_pitch(float pitch, float stillPlayingAt, float stoppedAt)
    {
        var source = MakeSource();
        source.Pitch = pitch;

        source.Play();
        _host.RunSeconds(stillPlayingAt, 0.01f);
        Assert.True(source.IsPlaying);

        _host.RunSeconds(stoppedAt - stillPlayingAt, 0.01f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_play_restarts_from_the_start()
    {
        var source = MakeSource();
        source.Loop = true;
        source.Play();

        _host.RunSeconds(3.5f, 0.05f);
        Assert.True(source.IsPlaying);
        // After 3.5 seconds a one-second loop has wrapped three times and stands near 0.5.
        Assert.InRange(source.Time, 0.4f, 0.6f);

        source.Play();
        Assert.Equal(0f, source.Time);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_comes_alive_and_disabling_stops_it()
    {
        var source = MakeSource(playOnAwake: true);
        // No step has run yet: adoption alone must start the source.
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_or_while_inactive_does_nothing()
    {
        var silent = MakeSource();
        silent.Clip = null;
        silent.Play();
        var hidden = MakeSource(active: false);
        hidden.Play();

        _host.Step();

        Assert.False(silent.IsPlaying);
        Assert.False(hidden.IsPlaying);
    }

    [Fact]
    public void A_device_backend_hears_play_and_stop()
    {
        var backend = new RecordingBackend();
        AudioOutput.Backend = backend;
        var source = MakeSource(seconds: 0.1f);

        source.Play();
        _host.RunSeconds(0.2f);

        // The clip ends halfway through the run, so its natural end must reach the backend as a
        // stop, with no update call in between.
        Assert.Equal(["play", "stop"], backend.Calls);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 0.08f)]
    [InlineData(1.5f, 0.2f)]
    public void Each_play_strays_from_the_pitch_by_no_more_than_the_variation(float pitch, float variation)
    {
        var source = MakeSource();
        source.Pitch = pitch;
        source.PitchVariation = variation;
        var heard = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            source.Play();
            // The variation is a share of the pitch: 1.5 with 0.2 allows 1.2 to 1.8.
            Assert.InRange(source.PlaybackPitch, pitch * (1f - variation), pitch * (1f + variation));
            heard.Add(source.PlaybackPitch);
        }

        // Without variation every play is the same; with it they differ.
        Assert.Equal(variation == 0f ? 1 : 40, heard.Count);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = [];

        public void Play(AudioSource source) => Calls.Add("play");

        public void Stop(AudioSource source) => Calls.Add("stop");

        public void Update(AudioSource source) => Calls.Add("update");
    }
}
