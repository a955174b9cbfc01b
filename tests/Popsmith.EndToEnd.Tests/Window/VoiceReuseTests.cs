using Popsmith.Platform.Audio;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// On a real audio device each source plays through a voice of its own; a destroyed source's voice serves the
/// next source of the same clip (a new level's bubbles), so pops after the first level make no new voices.
/// Skipped where there is no audio device.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class VoiceReuseTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_destroyed_sources_voice_plays_the_next_source_of_its_clip_and_another_clip_gets_its_own()
    {
        using var host = WindowSession.OpenHidden(output, audio: true);
        var device = host.Audio!;
        if (!device.IsDeviceReady)
        {
            Assert.Skip("no audio device to make voices on");
        }

        var pop = AudioClip.Tone("pop", 660f, 0.05f);
        var bubbles = Sources(pop, 4);
        host.RunFrame(Frame);
        Assert.Equal(4, device.VoiceCount);

        foreach (var bubble in bubbles)
        {
            EngineObject.Destroy(bubble.GameObject);
        }

        host.RunFrame(Frame);

        // The next level's bubbles: the same clip takes the kept voices, a new clip makes one.
        var next = Sources(pop, 4, play: false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var bubble in next)
        {
            bubble.Play();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((4, 0), (device.VoiceCount, device.SpareVoiceCount));
        Sources(AudioClip.Tone("click", 880f, 0.05f), 1);
        Assert.Equal((5, 0), (device.VoiceCount, device.SpareVoiceCount));
        output.WriteLine($"four plays through kept voices: {allocated} B");
        Assert.True(allocated <= 4 * 64, $"four plays through kept voices allocated {allocated} B");
    }

    private static List<AudioSource> Sources(AudioClip clip, int count, bool play = true)
    {
        var sources = new List<AudioSource>();
        for (var i = 0; i < count; i++)
        {
            var source = new GameObject($"{clip.Name} {i}").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            if (play)
            {
                source.Play();
            }

            sources.Add(source);
        }

        return sources;
    }
}
