using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Core;

public sealed class LevelControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();
    private readonly List<string> _calls = [];
    private readonly LevelController _controller;
    private readonly Transform _top;
    private readonly Transform _bottom;

    public LevelControllerTests()
    {
        Log.AddSink(_log);
        var level = new GameObject("Level");
        _controller = level.AddComponent<LevelController>();
        _top = new GameObject("Top form").Transform;
        _bottom = new GameObject("Bottom form").Transform;
        _controller.Set("_topForm", _top).Set("_bottomForm", _bottom);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    private sealed class Reusable : Behaviour, IResetable
    {
        [NonSerialized]
        public List<string> Calls = [];

        public void ResetObj() => Calls.Add("reset " + Name);
    }

    private sealed class OneLevelOnly : Behaviour, IClearable
    {
        [NonSerialized]
        public List<string> Calls = [];

        public void Clear()
        {
            Calls.Add("clear " + Name);
            Destroy(GameObject);
        }
    }

    private static List<string> Children(Transform parent)
    {
        var names = new List<string>();
        foreach (var child in parent.Children)
        {
            names.Add(child.GameObject.Name);
        }

        return names;
    }

    [Fact]
    public void Set_ups_in_successive_frames_leave_one_mould_half_the_newest_under_each_parent()
    {
        _controller.SetUpLevel(Catalogues.Level("a"));
        _host.Step();
        _controller.SetUpLevel(Catalogues.Level("b"));
        Assert.Equal(["top a", "top b"], Children(_top));
        _host.Step();
        _controller.SetUpLevel(Catalogues.Level("c"));
        _host.Step();

        Assert.Equal(["top c"], Children(_top));
        Assert.Equal(["bottom c"], Children(_bottom));
    }

    [Fact]
    public void A_set_up_clears_and_resets_what_lives_on_active_objects_then_builds()
    {
        var reusable = new GameObject("box").AddComponent<Reusable>();
        reusable.Calls = _calls;
        var hidden = new GameObject("hidden box");
        hidden.AddComponent<Reusable>().Calls = _calls;
        hidden.SetActive(false);
        var toy = new GameObject("pop-it").AddComponent<OneLevelOnly>();
        toy.Calls = _calls;

        _controller.SetUpLevel(Catalogues.Level("a"));
        _host.Step();

        Assert.Equal(["clear pop-it", "reset box"], _calls);
        Assert.False(EngineObject.IsAlive(toy.GameObject));
        Assert.Equal(["Lvl cleared", "Lvl objects reset", "Lvl Setup finished"], _log.Entries.Select(e => e.Message));
    }
}
