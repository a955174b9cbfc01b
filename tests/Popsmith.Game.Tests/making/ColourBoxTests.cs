/*
 * Runs colour boxes built by LevelRig through set-up, play and reset on a headless host. Set-up is
 * driven either on one box with Init or through the controller with SetUpLevel, and the tests then
 * look at the colours, poses, colliders and visibility of the pieces. Physics moves only when the
 * host steps or runs, so tests that need contacts or a settled collider advance it before they
 * assert. The host is created before any rig and disposed after each test.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

public sealed class ColourBoxTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Pieces_take_the_pairs_colour_and_their_effects_the_same_colour_at_alpha_two_tenths(float alpha)
    {
        var rig = new LevelRig(boxes: 1);
        // The three alphas show that the effect's 0.2 replaces the alpha of the pair and does not
        // scale it: scaling would give 0.1 for 0.5 and 0 for 0.
        var color = new Color(0.9f, 0.3f, 0.1f, alpha);

        rig.Boxes[0].Init(LevelRig.Pair(color));

        foreach (var piece in rig.Pieces[0])
        {
            Assert.Equal(color, piece.GetComponent<MeshRenderer>()!.ResolveBaseColor());
            Assert.Equal(color.WithAlpha(0.2f), piece.GetComponentInChildren<ParticleSystemRenderer>()!.ResolveBaseColor());
        }
    }

    [Fact]
    public void A_piece_a_clearer_hid_stays_hidden_and_is_back_at_its_home_pose_after_the_next_set_up()
    {
        var rig = new LevelRig(boxes: 1);
        rig.Controller.SetUpLevel(LevelRig.Level("a", 0, LevelRig.Pair(Color.Red)));
        _host.Step();
        var piece = rig.Pieces[0][1];
        // Sends the piece at 2 units a second towards a trigger whose centre lies 1 unit away. The
        // trigger is 0.5 deep, so its near face is 0.75 units from the piece's centre.
        piece.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, -2f);
        var clearer = new GameObject("Clearer");
        clearer.Transform.Position = piece.Transform.Position + new Vector3(0f, 0f, -1f);
        var volume = clearer.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.5f);
        clearer.AddComponent<PlasticClearer>();

        Assert.True(_host.RunUntil(() => !piece.GameObject.ActiveSelf, maxFrames: 120));
        // A further second shows that nothing brings the piece back by itself. The check on its
        // position then makes sure it is away from home, so that the match after the second set-up
        // can only come from that set-up.
        _host.RunSeconds(1f);
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.NotEqual(LevelRig.HomePosition(1), piece.Transform.LocalPosition);

        rig.Controller.SetUpLevel(LevelRig.Level("b", 0, LevelRig.Pair(Color.Blue)));

        // ActiveInHierarchy also needs the parents to be active, so this covers the box as well as
        // the piece.
        Assert.True(piece.GameObject.ActiveInHierarchy);
        Assert.Equal(LevelRig.HomePosition(1), piece.Transform.LocalPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(LevelRig.HomeRotation(1), piece.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_clearer_hides_whatever_enters_it()
    {
        var clearer = new GameObject("Clearer");
        var volume = clearer.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        clearer.AddComponent<PlasticClearer>();
        // The cup carries only a collider and a rigidbody, nothing that marks it as a piece, and
        // it is given no velocity: it has to fall into the trigger from 2 units up.
        var cup = new GameObject("Cup");
        cup.Transform.Position = new Vector3(0f, 2f, 0f);
        cup.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        cup.AddComponent<Rigidbody>();

        Assert.True(_host.RunUntil(() => !cup.ActiveSelf, maxFrames: 120));
        Assert.True(clearer.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_set_up_fits_the_collider_to_seven_tenths_of_the_new_mesh(bool sameFrame)
    {
        var rig = new LevelRig(boxes: 1);
        var large = LevelRig.BoxMesh(new Vector3(1f, 2f, 3f));
        var small = LevelRig.BoxMesh(new Vector3(0.2f, 0.4f, 0.1f), center: new Vector3(0f, 0.1f, 0f));

        rig.Boxes[0].Init(LevelRig.Pair(Color.Red, large));
        // With sameFrame both set-ups run before the host steps, so work that the first one left
        // for later in the frame would still be pending when the second begins. The piece must end
        // with one collider in either case.
        if (!sameFrame)
        {
            _host.Step();
        }

        rig.Boxes[0].Init(LevelRig.Pair(Color.Red, small));
        _host.Step();

        foreach (var piece in rig.Pieces[0])
        {
            // Asks for the base type, so a leftover collider of another shape would be counted
            // too.
            var collider = Assert.Single(piece.GameObject.GetComponents<Collider>());
            var box = Assert.IsType<BoxCollider>(collider);
            // The size shrinks to seven tenths, here (0.14, 0.28, 0.07), but the centre is taken
            // over unscaled and stays at (0, 0.1, 0).
            Assert.True(Vector3.Distance(small.Bounds.Size * 0.7f, box.Size) < 1e-5f, $"size {box.Size}");
            Assert.Equal(small.Bounds.Center, box.Center);
        }
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(0.2f, 0.4f, 0.1f)]
    [InlineData(0.6f, 0.05f, 0.6f)]
    public void A_piece_set_up_again_collides_with_the_size_of_its_new_mesh(float x, float y, float z)
    {
        var rig = new LevelRig(boxes: 1);
        var first = LevelRig.BoxMesh(new Vector3(0.9f));
        var second = LevelRig.BoxMesh(new Vector3(x, y, z));
        rig.Boxes[0].Init(LevelRig.Pair(Color.Red, first));
        _host.Step();

        rig.Boxes[0].Init(LevelRig.Pair(Color.Red, second));
        _host.Step();

        // A ray straight down through the piece's centre meets the top of a box 0.7 times the second mesh.
        var piece = rig.Pieces[0][0].Transform;
        // For a mesh 0.05 high the top lies 0.0175 above the centre, whereas a collider left over
        // from the first mesh would put it at 0.315.
        var top = piece.Position.Y + (0.7f * y / 2f);
        // The ray starts 5 units up, clear of the tallest case, whose top is 0.7 above the centre,
        // and its length of 10 takes it well past the piece.
        Assert.True(Physics.Raycast(piece.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(piece.GameObject, hit.Collider.GameObject);
        Assert.True(MathF.Abs(hit.Point.Y - top) < 1e-3f, $"hit at {hit.Point.Y}, top at {top}");
    }

    [Fact]
    public void Setting_up_a_box_again_makes_no_new_colliders()
    {
        var rig = new LevelRig(boxes: 1, piecesPerBox: 8);
        var meshes = new[] { LevelRig.BoxMesh(new Vector3(0.5f)), LevelRig.BoxMesh(new Vector3(0.2f, 0.3f, 0.4f)) };
        var pairs = new[] { LevelRig.Pair(Color.Red, meshes[0]), LevelRig.Pair(Color.Blue, meshes[1]) };
        // Four rounds set up each pair twice, so whatever is made on first use exists before the
        // counting starts.
        for (var i = 0; i < 4; i++)
        {
            rig.Boxes[0].Init(pairs[i % 2]);
            _host.Step();
        }

        // Fewest of three rounds, so a round that the runtime's own work lands in does not count.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The warm-up ended on the second pair and these rounds begin with the first, so each
            // measured set-up really changes the mesh. The host steps only after the reading,
            // which keeps the frame's own allocations out.
            rig.Boxes[0].Init(pairs[round % 2]);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            _host.Step();
        }

        // A new box collider for each of the 8 pieces was well over 1 KB; the two small colour blocks stay.
        Assert.True(fewest <= 256, $"a set-up of 8 pieces allocated {fewest} B");
    }

    [Fact]
    public void A_piece_plays_its_effect_each_time_it_enters_the_measuring_volume()
    {
        var rig = new LevelRig(boxes: 1);
        rig.Boxes[0].Init(LevelRig.Pair(Color.Red));
        var piece = rig.Pieces[0][0];
        var effect = piece.GetComponentInChildren<ParticleSystem>()!;

        piece.Entered();
        Assert.True(effect.IsPlaying);
        // Stopping in between means that the second check can pass only if the second entry starts
        // the effect again.
        effect.Stop();
        piece.Entered();
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void A_reset_hides_the_box_and_puts_its_pieces_home_without_showing_them()
    {
        var rig = new LevelRig(boxes: 1);
        var piece = rig.Pieces[0][0];
        piece.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        piece.Transform.LocalRotation = Quaternion.Identity;
        // Hidden before the reset to show that the reset leaves the flag alone. The check below
        // reads ActiveSelf because the box is hidden by then, and ActiveInHierarchy would be false
        // whatever the piece's own flag said.
        piece.GameObject.SetActive(false);

        rig.Boxes[0].ResetObj();

        Assert.False(rig.Boxes[0].GameObject.ActiveSelf);
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.Equal(LevelRig.HomePosition(0), piece.Transform.LocalPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(LevelRig.HomeRotation(0), piece.Transform.LocalRotation)) > 0.99999f);
    }
}
