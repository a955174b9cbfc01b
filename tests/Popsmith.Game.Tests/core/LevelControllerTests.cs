/*
 * Runs a level controller in a headless engine and checks what a level set-up clears, resets and
 * builds, and when the toy leaves the press. Each test builds a LevelRig, calls SetUpLevel and
 * then ends the materials or the waffle stage. Stepping the host lets waits, tweens and pending
 * destruction move on, so where a step stands between two calls matters. Small behaviours write
 * the clean-up calls they receive into one shared list, which shows their order.
 */
using System.Numerics;
using Popsmith.Game.Tests.Making;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Core;

public sealed class LevelControllerTests : IDisposable
{
    // A power of two, so 1.5 s and the tween times fall on exact frame boundaries.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// Created before a test builds its rig, because game objects need the running host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();
    private readonly List<string> _calls = [];

    public LevelControllerTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Stands for an object that outlives a level: it notes the reset and stays alive.
    /// </summary>
    private sealed class Reusable : Behaviour, IResetable
    {
        [NonSerialized]
        public List<string> Calls = [];

        public void ResetObj() => Calls.Add("reset " + Name);
    }

    /// <summary>
    /// Stands for an object that belongs to one level: it notes the clear and destroys its own game
    /// object.
    /// </summary>
    private sealed class OneLevelOnly : Behaviour, IClearable
    {
        [NonSerialized]
        public List<string> Calls = [];

        public void Clear()
        {
            // The name is noted before the destruction is asked for, while the object can still be
            // read.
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

    /// <summary>
    /// Matches the start of the name, so a suffix on the copy does no harm, but level names in one
    /// test must not begin with one another. Gives null while no such toy is out.
    /// </summary>
    private static Transform? PopItUnder(LevelRig rig, string level)
    {
        foreach (var child in rig.Controller.Transform.Children)
        {
            if (child.GameObject.Name.StartsWith("pop-it " + level, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    private static void AssertPose(Vector3 position, Quaternion rotation, Transform actual)
    {
        Assert.True(Vector3.Distance(position, actual.Position) < 1e-4f, $"at {actual.Position}, expected {position}");
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped before the comparison with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, actual.Rotation)) > 0.99999f, $"turned {actual.Rotation}, expected {rotation}");
    }

    [Fact]
    public void Set_ups_in_successive_frames_leave_one_mould_half_the_newest_under_each_parent()
    {
        var rig = new LevelRig();
        rig.Controller.SetUpLevel(Catalogues.Level("a"));
        _host.Step();
        rig.Controller.SetUpLevel(Catalogues.Level("b"));
        // The half of level a is still listed here because its destruction waits for the end of
        // the frame. The step after this removes it.
        Assert.Equal(["top a", "top b"], Children(rig.TopForm));
        _host.Step();
        rig.Controller.SetUpLevel(Catalogues.Level("c"));
        _host.Step();

        Assert.Equal(["top c"], Children(rig.TopForm));
        Assert.Equal(["bottom c"], Children(rig.BottomForm));
    }

    [Fact]
    public void A_set_up_clears_and_resets_what_lives_on_active_objects_then_builds()
    {
        var rig = new LevelRig();
        var reusable = new GameObject("box").AddComponent<Reusable>();
        reusable.Calls = _calls;
        var hidden = new GameObject("hidden box");
        hidden.AddComponent<Reusable>().Calls = _calls;
        // An inactive object must be left out of the reset, so its name may not appear in the list
        // of calls.
        hidden.SetActive(false);
        var toy = new GameObject("pop-it").AddComponent<OneLevelOnly>();
        toy.Calls = _calls;

        rig.Controller.SetUpLevel(Catalogues.Level("a"));
        _host.Step();

        // The order counts: one-level objects are cleared before the lasting ones are reset.
        Assert.Equal(["clear pop-it", "reset box"], _calls);
        Assert.False(EngineObject.IsAlive(toy.GameObject));
        Assert.Equal(["Lvl cleared", "Lvl objects reset", "Lvl Setup finished"], _log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_level_with_three_colours_shows_and_paints_the_first_three_of_five_boxes()
    {
        var rig = new LevelRig(boxes: 5);
        Color[] colors = [Color.Red, Color.Green, Color.Blue];
        // One separate mesh for each colour, so the reference check below can tell which one a
        // piece received.
        var meshes = colors.Select(c => LevelRig.BoxMesh(new Vector3(0.1f))).ToArray();

        rig.Controller.SetUpLevel(LevelRig.Level("a", 0, [.. colors.Select((c, i) => LevelRig.Pair(c, meshes[i]))]));
        _host.Step();

        // Three colour pairs against five boxes: the boxes at index 3 and 4 stay hidden.
        Assert.Equal([true, true, true, false, false], rig.Boxes.Select(b => b.GameObject.ActiveSelf));
        for (var i = 0; i < 3; i++)
        {
            foreach (var piece in rig.Pieces[i])
            {
                Assert.True(piece.GameObject.ActiveInHierarchy);
                Assert.Equal(colors[i], piece.GetComponent<MeshRenderer>()!.ResolveBaseColor());
                Assert.Same(meshes[i], piece.GetComponent<MeshFilter>()!.SharedMesh);
            }
        }
    }

    [Fact]
    public void The_build_sets_the_background_and_the_levels_target_set_over_the_one_the_reset_drew()
    {
        var rig = new LevelRig(presets: 3);
        var level = LevelRig.Level("a", controllsSet: 4);
        level._baseColor = new Color(0.2f, 0.4f, 0.6f);

        // The reset draws a target set at random. Several seeds make it unlikely that the draw
        // hits the level's own set each time and hides a missing override.
        for (var seed = 0; seed < 6; seed++)
        {
            SharedRandom.Seed(seed);
            rig.Controller.SetUpLevel(level);

            Assert.Equal(level._baseColor, rig.Camera.BackgroundColor);
            // The level asks for set 4 while the rig has 3 presets, and the expected one is index
            // 1, which is 4 modulo 3.
            Assert.Equal(rig.Points[1][0].Position, rig.Targets.GetTarget()._pos);
        }
    }

    [Fact]
    public void The_pop_it_comes_out_of_the_press_when_the_waffle_stage_ends_and_rests_at_the_final_pivot()
    {
        var rig = new LevelRig();
        rig.Controller.SetUpLevel(Catalogues.Level("a"));
        _host.Step(Dt);

        rig.Controller.EndMaterialsStage();
        // Stops one frame short of the wait: 1.5 s is 96 frames of 1/64 s, so 95 have run and the
        // toy must not be out yet. The next single step completes the wait.
        _host.RunSeconds(1.5f - Dt, Dt);
        Assert.Null(PopItUnder(rig, "a"));
        Assert.True(rig.PressEffect.IsPlaying);

        _host.Step(Dt);
        var popIt = PopItUnder(rig, "a");
        Assert.NotNull(popIt);
        Assert.False(rig.PressEffect.IsPlaying);
        AssertPose(LevelRig.InMakerPosition, LevelRig.InMakerRotation, popIt);

        // Counted from the frame the pop-it appeared in: its 0.35 s delay has not run out at 0.31 s.
        _host.RunSeconds(0.3f, Dt);
        AssertPose(LevelRig.InMakerPosition, LevelRig.InMakerRotation, popIt);

        _host.RunSeconds(0.5f, Dt);
        // About 0.8 s after the toy appeared it must be under way, away from both the press and
        // the final pivot.
        Assert.True(Vector3.Distance(LevelRig.InMakerPosition, popIt.Position) > 0.01f);
        Assert.True(Vector3.Distance(LevelRig.FinalPosition, popIt.Position) > 0.01f);

        _host.RunSeconds(0.3f, Dt);
        AssertPose(LevelRig.FinalPosition, LevelRig.FinalRotation, popIt);
        // A further half second shows that the toy rests there and that nothing moves it on.
        _host.RunSeconds(0.5f, Dt);
        AssertPose(LevelRig.FinalPosition, LevelRig.FinalRotation, popIt);
    }

    [Fact]
    public void A_set_up_while_a_pop_it_is_out_destroys_it_through_its_clear()
    {
        var rig = new LevelRig();
        var level = Catalogues.Level("a");
        // Added to the level's own toy, so the copy the controller brings out carries it too.
        level._popIt.AddComponent<OneLevelOnly>();
        rig.Controller.SetUpLevel(level);
        // Called directly, this brings the toy out at once, without the 1.5 s press wait that
        // follows the materials stage.
        rig.Controller.EndWaffleStage();
        var popIt = PopItUnder(rig, "a")!;
        var toy = popIt.GetComponent<OneLevelOnly>()!;
        // The list is handed to the copy under the controller, whose clear is the one to be
        // recorded.
        toy.Calls = _calls;
        _host.RunSeconds(0.5f);

        rig.Controller.SetUpLevel(Catalogues.Level("b"));
        _host.Step();

        Assert.Equal(["clear pop-it a"], _calls);
        Assert.False(EngineObject.IsAlive(popIt.GameObject));
    }

    [Fact]
    public void The_camera_rig_mixes_after_every_set_up_and_pops_after_every_end_of_the_waffle_stage()
    {
        var rig = new LevelRig();
        var states = new List<string>();
        // The second round shows that the rig returns to the mix state from the pop state, not
        // just from its starting state.
        for (var i = 0; i < 2; i++)
        {
            rig.Controller.SetUpLevel(Catalogues.Level("level " + i));
            _host.Step();
            states.Add(rig.CameraRig.CurrentStateName);

            rig.Controller.EndMaterialsStage();
            // Runs a little past the 1.5 s press wait, so the waffle stage has ended by then.
            _host.RunSeconds(1.6f);
            states.Add(rig.CameraRig.CurrentStateName);
        }

        Assert.Equal([LevelRig.MixState, LevelRig.PopState, LevelRig.MixState, LevelRig.PopState], states);
    }

    [Fact]
    public void A_set_up_during_the_waffle_wait_still_brings_out_the_pop_it_of_the_new_level()
    {
        var rig = new LevelRig();
        rig.Controller.SetUpLevel(Catalogues.Level("a"));
        rig.Controller.EndMaterialsStage();
        _host.RunSeconds(1f);

        rig.Controller.SetUpLevel(Catalogues.Level("b"));
        // The wait began under level a and is neither cancelled nor restarted by the set-up: 1 s
        // plus 0.6 s passes 1.5 s. A restarted wait would have 0.9 s left and no toy to show.
        _host.RunSeconds(0.6f);

        Assert.Null(PopItUnder(rig, "a"));
        Assert.NotNull(PopItUnder(rig, "b"));
    }
}
