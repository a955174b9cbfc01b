using Popsmith.Platform.Audio;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Audio;

/// <summary>
/// A sound source in a template copy that comes back as the next copy (a toy's bubble, level after level)
/// keeps the handle the audio device gave it, so the device reuses its voice instead of making one more
/// every level, while the source itself starts again as a new one would.
/// </summary>
public sealed class KeptSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_reused_copy_keeps_its_device_handle_and_starts_silent()
    {
        var template = GameObject.CreateDetached("Toy");
        var bubble = GameObject.CreateDetached("Bubble");
        bubble.Transform.SetParent(template.Transform, false);
        bubble.AddComponent(new AudioSource { Clip = AudioClip.Silence("pop", 1f), PlayOnAwake = false });
        var parent = new GameObject("Level").Transform;

        var first = GameObject.Instantiate(template, parent);
        _host.Step();
        var source = first.GetComponentInChildren<AudioSource>()!;
        var voice = new object();
        source.BackendHandle = voice;
        source.Play();
        _host.Step();
        Assert.True(source.IsPlaying);
        EngineObject.Destroy(first);
        _host.StepFrames(2);

        var second = GameObject.Instantiate(template, parent);
        _host.Step();
        var again = second.GetComponentInChildren<AudioSource>()!;

        Assert.Same(source, again);
        Assert.Same(voice, again.BackendHandle);
        Assert.False(again.IsPlaying);
        Assert.Equal(0f, again.Time);
    }
}
