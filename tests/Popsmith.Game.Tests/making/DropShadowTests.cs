/*
 * Checks how a DropShadow keeps a shadow on the ground below its caster, using a small scene
 * stepped by a headless host. Rig builds the floor, holder, piece and shadow, and each test then
 * moves something, steps a frame and reads the shadow's position and whether its renderer is on.
 * The first step after Rig settles the shadow under the piece, so later checks measure only what
 * the test changed. The last test turns UnseenFrames on, where rendering a camera and not stepping
 * brings the shadow up to date.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

public sealed class DropShadowTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const float Lift = 0.05f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A wide floor at height 0, a holder with a piece 2 units over it, and the piece's shadow.</summary>
    private static (GameObject Floor, Transform Holder, Transform Piece, DropShadow Shadow) Rig()
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.2f, 40f);
        // Half of the 0.2 thickness below zero puts the floor's top at height 0, so the shadow's
        // expected height is just Lift.
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);

        var holder = new GameObject("Holder").Transform;
        var piece = new GameObject("Piece").Transform;
        piece.SetParent(holder, worldPositionStays: false);
        piece.LocalPosition = new Vector3(0f, 2f, 0f);

        var shadowObject = new GameObject("Shadow");
        shadowObject.AddComponent<MeshRenderer>();
        var shadow = shadowObject.AddComponent<DropShadow>();
        // The caster and lift are set before any frame is stepped, so the first update already has
        // them.
        shadow._caster = piece;
        shadow._lift = Lift;
        return (floor, holder, piece, shadow);
    }

    public static TheoryData<string> Moves => ["piece", "holder"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_shadow_follows_its_piece_whether_the_piece_or_what_carries_it_moves(string moved)
    {
        var (_, holder, piece, shadow) = Rig();
        _host.Step(Frame);
        AssertNear(new Vector3(0f, Lift, 0f), shadow.Transform.Position);

        var target = moved == "piece" ? piece : holder;
        // Both targets shift the piece by the same world offset, but moving the holder leaves the
        // piece's local position unchanged, so a shadow watching only that would stay behind.
        target.Position += new Vector3(3f, 0f, -2f);
        _host.Step(Frame);

        AssertNear(new Vector3(3f, Lift, -2f), shadow.Transform.Position);
        Assert.True(shadow.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void A_piece_that_did_not_move_keeps_its_shadow_without_looking_again()
    {
        // Were the ground looked for again, the floor's removal would switch the shadow off.
        var (floor, _, _, shadow) = Rig();
        _host.Step(Frame);
        floor.SetActive(false);

        for (var i = 0; i < 30; i++)
        {
            _host.Step(Frame);
        }

        Assert.True(shadow.GetComponent<Renderer>()!.Enabled);
        AssertNear(new Vector3(0f, Lift, 0f), shadow.Transform.Position);
    }

    [Fact]
    public void A_piece_moved_off_the_floor_loses_its_shadow_and_gets_it_back_over_the_floor()
    {
        var (_, _, piece, shadow) = Rig();
        var renderer = shadow.GetComponent<Renderer>()!;
        _host.Step(Frame);

        // The floor reaches 20 units to each side of the origin, so x = 100 has no ground below
        // it.
        piece.Position = new Vector3(100f, 2f, 0f);
        _host.Step(Frame);
        Assert.False(renderer.Enabled);

        piece.Position = new Vector3(1f, 2f, 1f);
        _host.Step(Frame);
        Assert.True(renderer.Enabled);
        AssertNear(new Vector3(1f, Lift, 1f), shadow.Transform.Position);
    }

    [Fact]
    public void Where_frames_go_unseen_the_shadow_catches_up_only_when_a_camera_that_draws_it_takes_a_picture()
    {
        var (_, _, piece, shadow) = Rig();
        _host.Step(Frame);
        _host.Engine.GetSystem<UnseenFrames>().Enabled = true;
        // Turns the layer number into a culling mask bit: layer 3 gives 8. The blind camera sees
        // every layer but this one, the seeing camera this one alone.
        var layer = 1 << shadow.GameObject.Layer;
        var picture = new RenderTarget(32, 32, "test picture");
        var blind = Camera(-1 & ~layer, picture);
        var seeing = Camera(layer, picture);

        piece.Position = new Vector3(2f, 2f, 1f);
        _host.Step(Frame);
        // Two frames pass after the move, so the old position shows that stepping alone does not
        // update the shadow.
        _host.Step(Frame);
        AssertNear(new Vector3(0f, Lift, 0f), shadow.Transform.Position);

        blind.Render();
        AssertNear(new Vector3(0f, Lift, 0f), shadow.Transform.Position);

        seeing.Render();
        AssertNear(new Vector3(2f, Lift, 1f), shadow.Transform.Position);

        // Shown again, frames keep the shadow up every frame.
        _host.Engine.GetSystem<UnseenFrames>().Enabled = false;
        piece.Position = new Vector3(-1f, 2f, 0f);
        _host.Step(Frame);
        AssertNear(new Vector3(-1f, Lift, 0f), shadow.Transform.Position);
    }

    /// <summary>
    /// Makes a camera that draws into the given target. Tests call Render on it themselves to
    /// decide when a picture is taken.
    /// </summary>
    private static Camera Camera(int cullingMask, RenderTarget target)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.CullingMask = cullingMask;
        camera.TargetTexture = target;
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        return camera;
    }

    /// <summary>
    /// Compares each axis within a thousandth, as ground hits and transforms bring rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-3f);
        Assert.Equal(expected.Y, actual.Y, 1e-3f);
        Assert.Equal(expected.Z, actual.Z, 1e-3f);
    }
}
