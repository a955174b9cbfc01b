/*
 * Checks how SoundManager answers requests for a clip by name. It keeps AudioSource templates and
 * plays copies of them made under its own transform: a first copy per clip that is restarted, and
 * further ones when the clip still counts as sounding. The tests count those children and read
 * their state after running the headless host for a chosen time. A capturing log sink, added on
 * construction and removed on disposal, catches the warnings.
 */
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Feedback;

public sealed class SoundManagerTests : IDisposable
{
    // A power of two, so game time adds up exactly and the 2 s clip ends on a frame.
    private const float Dt = 0.125f;

    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();
    private readonly SoundManager _manager;
    private readonly AudioSource _whooshTemplate;

    public SoundManagerTests()
    {
        Log.AddSink(_log);
        _manager = new GameObject("Sounds").AddComponent<SoundManager>();
        // A pitch other than 1 lets the tests tell a copy left at its template's pitch from one
        // tuned to the manager's speed.
        _whooshTemplate = Template("whoosh", 2f, pitch: 0.9f);
        _manager.Set("audioSources", new List<AudioSource> { Template("pop", 0.25f, pitch: 1f), _whooshTemplate });
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    private static AudioSource Template(string clip, float seconds, float pitch)
    {
        var source = GameObject.CreateDetached(clip + " template").AddComponent<AudioSource>();
        source.Clip = AudioClip.Silence(clip, seconds);
        source.Pitch = pitch;
        return source;
    }

    private int CopyCount => _manager.Transform.ChildCount;

    /// <summary>
    /// Copies are numbered in the order they were made, because each new one becomes the manager's
    /// last child.
    /// </summary>
    private AudioSource Copy(int index) => _manager.Transform.GetChild(index).GameObject.GetComponent<AudioSource>()!;

    [Fact]
    public void The_first_request_makes_a_copy_under_the_manager_that_sounds_with_the_asked_loop_and_the_current_speed()
    {
        _manager.SoundSpeed = 1.25f;

        _manager.PlaySound("whoosh", loop: true);

        Assert.Equal(1, CopyCount);
        var copy = Copy(0);
        Assert.Same(_whooshTemplate.Clip, copy.Clip);
        Assert.True(copy.IsPlaying);
        Assert.True(copy.Loop);
        Assert.Equal(1.25f, copy.Pitch);
        // Loop and speed are set on the copy alone; the template must keep its own values for
        // later copies.
        Assert.False(_whooshTemplate.Loop);
        Assert.Equal(0.9f, _whooshTemplate.Pitch);
    }

    [Fact]
    public void A_request_while_the_clip_counts_as_sounding_makes_an_untuned_copy_and_later_the_first_copy_restarts()
    {
        _manager.PlaySound("whoosh", loop: true);
        _host.RunSeconds(0.5f, Dt);

        _manager.PlaySound("whoosh", loop: true);
        Assert.Equal(2, CopyCount);
        var overlap = Copy(1);
        Assert.True(overlap.IsPlaying);
        // The overlapping copy ignores the requested loop and the manager's speed, and takes both
        // from the template.
        Assert.False(overlap.Loop);
        Assert.Equal(0.9f, overlap.Pitch);

        // Now 4.5 s in, the looping first copy is 0.5 s into its third round, while the overlap
        // has ended, as 2 s at pitch 0.9 lasts about 2.2 s.
        _host.RunSeconds(4f, Dt);
        var first = Copy(0);
        Assert.True(first.IsPlaying);
        Assert.NotEqual(0f, first.Time);

        _manager.PlaySound("whoosh");
        Assert.Equal(2, CopyCount);
        Assert.True(first.IsPlaying);
        Assert.Equal(0f, first.Time);
        // The restart applies the new request's settings, so the earlier loop does not linger.
        Assert.False(first.Loop);
        Assert.Equal(1f, first.Pitch);
        Assert.False(overlap.IsPlaying);
    }

    /// <summary>
    /// The limit is the clip's plain 2 s. At speed 2 the sound is over after 1 s, yet a request at
    /// 1.5 s still adds a copy. At speed 0.5 it would last 4 s, yet a request at 2.25 s cuts it
    /// short and restarts it.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1.875f, 2)]
    [InlineData(1f, false, 2.125f, 1)]
    [InlineData(2f, false, 1.5f, 2)]
    [InlineData(0.5f, false, 2.25f, 1)]
    [InlineData(1f, true, 2.5f, 1)]
    public void A_copy_counts_as_sounding_for_one_clip_length_whatever_its_speed_or_loop(float speed, bool loop, float later, int copies)
    {
        _manager.SoundSpeed = speed;
        _manager.PlaySound("whoosh", loop);
        _host.RunSeconds(later, Dt);

        _manager.PlaySound("whoosh", loop);

        // The copy that answered the request (a restarted first one, or a new one) starts from the top.
        Assert.Equal(copies, CopyCount);
        Assert.True(Copy(copies - 1).IsPlaying);
        Assert.Equal(0f, Copy(copies - 1).Time);
    }

    [Fact]
    public void A_new_speed_retunes_every_copy_at_once_and_later_overlap_copies_start_at_their_template_pitch()
    {
        _manager.PlaySound("pop");
        _manager.PlaySound("whoosh");
        _host.RunSeconds(0.5f, Dt);
        // The pop copy has finished by now, so the retuning below is seen on a silent copy as well
        // as a sounding one.
        Assert.False(Copy(0).IsPlaying);
        Assert.True(Copy(1).IsPlaying);

        _manager.SoundSpeed = 1.5f;

        Assert.Equal(1.5f, _manager.SoundSpeed);
        Assert.Equal(1.5f, Copy(0).Pitch);
        Assert.Equal(1.5f, Copy(1).Pitch);

        _manager.PlaySound("whoosh");
        Assert.Equal(3, CopyCount);
        Assert.Equal(0.9f, Copy(2).Pitch);
    }

    [Theory]
    [InlineData("drum")]
    [InlineData("Pop")]
    [InlineData("")]
    public void A_name_no_template_carries_warns_once_and_changes_nothing(string clipName)
    {
        _manager.PlaySound(clipName);

        Assert.Equal(0, CopyCount);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message == "no audio required");

        // Nothing was left counting as sounding: the first real request still starts a first copy.
        _manager.PlaySound("pop");
        _manager.PlaySound("pop");
        // The first pop makes the first copy and the second, coming at once, an overlap.
        Assert.Equal(2, CopyCount);
    }

    [Fact]
    public void The_manager_and_its_copies_survive_loading_another_scene_and_a_refused_second_manager_does_not()
    {
        _manager.PlaySound("pop");
        var copy = Copy(0);

        _host.LoadScene(_ => new GameObject("Second").AddComponent<SoundManager>());
        _host.Step(Dt);
        Assert.Same(_manager, SoundManager.Instance);
        // The refused manager's object stays in its own scene and goes only when the next scene
        // replaces it.
        Assert.NotNull(_host.Scene.Find("Second"));

        _host.LoadScene(_ => new GameObject("Third"));
        _host.Step(Dt);

        Assert.True(EngineObject.IsAlive(_manager));
        Assert.True(EngineObject.IsAlive(copy));
        Assert.Same(_manager, SoundManager.Instance);
        Assert.Null(_host.Scene.Find("Second"));

        _manager.PlaySound("pop");
        // The two steps add up to 0.25 s, the length of the pop clip, so this request restarts the
        // surviving copy.
        Assert.Equal(1, CopyCount);
        Assert.True(copy.IsPlaying);
    }

    [Fact]
    public void A_switched_off_manager_makes_silent_copies_without_leaving_the_clip_counted_as_sounding()
    {
        _manager.GameObject.SetActive(false);

        _manager.PlaySound("whoosh");
        Assert.Equal(1, CopyCount);
        Assert.False(Copy(0).IsPlaying);

        _manager.GameObject.SetActive(true);
        _manager.PlaySound("whoosh");
        // Had the silent request been counted, this one would have added a second copy.
        Assert.Equal(1, CopyCount);
        Assert.True(Copy(0).IsPlaying);
    }
}
