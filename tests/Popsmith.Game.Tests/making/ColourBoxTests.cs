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
        piece.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, -2f);
        var clearer = new GameObject("Clearer");
        clearer.Transform.Position = piece.Transform.Position + new Vector3(0f, 0f, -1f);
        var volume = clearer.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.5f);
        clearer.AddComponent<PlasticClearer>();

        Assert.True(_host.RunUntil(() => !piece.GameObject.ActiveSelf, maxFrames: 120));
        _host.RunSeconds(1f);
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.NotEqual(LevelRig.HomePosition(1), piece.Transform.LocalPosition);

        rig.Controller.SetUpLevel(LevelRig.Level("b", 0, LevelRig.Pair(Color.Blue)));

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
    public void Each_set_up_replaces_the_collider_with_one_seven_tenths_of_the_new_mesh(bool sameFrame)
    {
        var rig = new LevelRig(boxes: 1);
        var large = LevelRig.BoxMesh(new Vector3(1f, 2f, 3f));
        var small = LevelRig.BoxMesh(new Vector3(0.2f, 0.4f, 0.1f), center: new Vector3(0f, 0.1f, 0f));

        rig.Boxes[0].Init(LevelRig.Pair(Color.Red, large));
        if (!sameFrame)
        {
            _host.Step();
        }

        rig.Boxes[0].Init(LevelRig.Pair(Color.Red, small));
        _host.Step();

        foreach (var piece in rig.Pieces[0])
        {
            var collider = Assert.Single(piece.GameObject.GetComponents<Collider>());
            var box = Assert.IsType<BoxCollider>(collider);
            Assert.True(Vector3.Distance(small.Bounds.Size * 0.7f, box.Size) < 1e-5f, $"size {box.Size}");
            Assert.Equal(small.Bounds.Center, box.Center);
        }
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
        piece.GameObject.SetActive(false);

        rig.Boxes[0].ResetObj();

        Assert.False(rig.Boxes[0].GameObject.ActiveSelf);
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.Equal(LevelRig.HomePosition(0), piece.Transform.LocalPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(LevelRig.HomeRotation(0), piece.Transform.LocalRotation)) > 0.99999f);
    }
}
