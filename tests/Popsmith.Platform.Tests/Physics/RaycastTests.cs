/*
 * Checks ray queries against colliders whose hit distances can be worked out by hand. Most tests
 * cast along +Z from the origin at boxes strung out on that axis, so a unit box centred at z is
 * met at z - 0.5. They cover layer masks, distance limits, nearest-first order, triggers, moved,
 * rotated and scaled shapes, capsule directions and allocation. No test runs a physics step, so
 * each query must see objects as they stand at the moment of the cast.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using PhysicsApi = Popsmith.Platform.Physics.Physics;

namespace Popsmith.Platform.Tests.Physics;

public sealed class RaycastTests
{
    private const int PickLayer = 8;
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void A_ray_returns_every_hit_on_the_masked_layers_within_the_distance_nearest_first()
    {
        using var host = new HeadlessHost();
        OnLayer(PhysicsScene.StaticBox("Far", new Vector3(0f, 0f, 20f), Vector3.One), PickLayer);
        OnLayer(PhysicsScene.StaticBox("Second", new Vector3(0f, 0f, 10f), Vector3.One), PickLayer);
        OnLayer(PhysicsScene.StaticBox("OtherLayer", new Vector3(0f, 0f, 7f), Vector3.One), 0);
        var moving = PhysicsScene.DynamicBox("First", new Vector3(0f, 0f, 5f), Vector3.One);
        moving.UseGravity = false;
        OnLayer(moving.GameObject, PickLayer);
        OnLayer(PhysicsScene.StaticBox("Aside", new Vector3(3f, 0f, 6f), Vector3.One), PickLayer);
        var hits = new List<RaycastHit>();

        // Each box left out fails for its own reason: Far's near face is at 19.5, past the limit
        // of 15; OtherLayer isn't in the mask; Aside spans x from 2.5 to 3.5 and is off the ray.
        var count = PhysicsApi.RaycastAll(AlongZ, hits, 15f, 1 << PickLayer);

        Assert.Equal(2, count);
        Assert.Equal(["First", "Second"], hits.Select(h => h.Collider.GameObject.Name));
        Assert.Equal(4.5f, hits[0].Distance, 1e-4f);
        Assert.Equal(9.5f, hits[1].Distance, 1e-4f);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hits[0].Point);
        Assert.Equal(-1f, hits[0].Normal.Z, 1e-4f);
        Assert.Same(moving, hits[0].Rigidbody);
        Assert.Same(moving.Transform, hits[0].Transform);
        Assert.Null(hits[1].Rigidbody);

        // With every layer and a long reach the four boxes on the axis count, and Aside is still
        // missed. Cut to 4 units, the ray stops short of the nearest face at 4.5 and finds
        // nothing.
        Assert.Equal(4, PhysicsApi.RaycastAll(AlongZ, hits, 1000f, PhysicsApi.AllLayers));
        Assert.Equal(0, PhysicsApi.RaycastAll(AlongZ, hits, 4f, PhysicsApi.AllLayers));
    }

    [Fact]
    public void The_nearest_hit_skips_triggers_when_asked_and_sees_objects_code_just_moved()
    {
        using var host = new HeadlessHost();
        PhysicsScene.StaticBox("Volume", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        var wall = PhysicsScene.StaticBox("Wall", new Vector3(0f, 0f, 8f), Vector3.One);

        Assert.True(PhysicsApi.Raycast(AlongZ, out var withTriggers));
        Assert.Equal("Volume", withTriggers.Collider.GameObject.Name);
        // The trigger volume spans z from 1.5 to 2.5, in front of the wall, so only leaving
        // triggers out lets the ray reach the wall.
        Assert.True(PhysicsApi.Raycast(AlongZ, out var solidOnly, hitTriggers: false));
        Assert.Same(wall.GetComponent<BoxCollider>(), solidOnly.Collider);

        wall.Transform.Position = new Vector3(0f, 0f, 4f);
        Assert.True(PhysicsApi.Raycast(AlongZ, out var moved, hitTriggers: false));
        Assert.Equal(3.5f, moved.Distance, 1e-4f);
    }

    [Fact]
    public void A_rotated_and_scaled_collider_is_hit_where_it_is_drawn()
    {
        using var host = new HeadlessHost();
        var plank = PhysicsScene.StaticBox("Plank", new Vector3(0f, 0f, 10f), new Vector3(1f, 1f, 4f));
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        plank.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        // The offset is in local space, so it must be scaled and turned with the object: 1 x 2 = 2
        // units, carried from local Z to world X.
        plank.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0f, 1f);

        // The plank's long local Z (4 x 2 = 8) now lies along world X, shifted 2 units (centre 1, scale 2) to +X.
        Assert.False(PhysicsApi.Raycast(new Ray(new Vector3(-2.5f, 0f, 0f), Vector3.UnitZ), out _));
        // The plank spans x from -2 to 6, so 5.5 hits and -2.5 misses; without the offset it would
        // span -4 to 4 and both answers would flip. Its unscaled local X, 1 wide, now faces the
        // ray, which puts the near face at 10 - 0.5 = 9.5.
        Assert.True(PhysicsApi.Raycast(new Ray(new Vector3(5.5f, 0f, 0f), Vector3.UnitZ), out var hit));
        Assert.Equal(9.5f, hit.Distance, 1e-3f);
    }

    /// <summary>
    /// Height includes the round caps: a height of 4 reaches 2 units either way from the centre, so
    /// 2.2 along the axis misses, though it would hit if the caps came on top. Across the axis only
    /// the radius of 0.5 counts, so 0.6 misses.
    /// </summary>
    [Theory]
    [InlineData(CapsuleDirection.X, 1f, 0f, true)]
    [InlineData(CapsuleDirection.X, 2.2f, 0f, false)]
    [InlineData(CapsuleDirection.X, 0f, 0.6f, false)]
    [InlineData(CapsuleDirection.Y, 1f, 0f, false)]
    [InlineData(CapsuleDirection.Y, 0f, 1f, true)]
    public void A_capsule_lies_along_its_direction(CapsuleDirection direction, float x, float y, bool hits)
    {
        using var host = new HeadlessHost();
        var rod = new GameObject("Rod");
        rod.Transform.Position = new Vector3(0f, 0f, 10f);
        var capsule = rod.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        capsule.Direction = direction;

        var found = PhysicsApi.Raycast(new Ray(new Vector3(x, y, 0f), Vector3.UnitZ), out var hit);

        Assert.Equal(hits, found);
        if (hits)
        {
            // The hitting rays pass 1 unit from the centre, within the straight part that ends at
            // 1.5, so the surface is a full radius nearer than z = 10.
            Assert.Equal(9.5f, hit.Distance, 1e-3f);
        }
    }

    [Fact]
    public void A_cast_into_a_list_allocates_nothing_once_the_list_has_grown()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 5; i++)
        {
            PhysicsScene.StaticBox("Box" + i, new Vector3(0f, 0f, 3f + (2 * i)), Vector3.One);
        }

        var hits = new List<RaycastHit>(8);
        // This first cast is left out of the measurement, so anything set up once on first use
        // isn't counted. The list has room for 8 and receives 5 hits, so it needn't grow either.
        PhysicsApi.RaycastAll(AlongZ, hits, 100f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            PhysicsApi.RaycastAll(AlongZ, hits, 100f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Five hits after 101 casts show that each cast replaces the list's contents instead of
        // adding to them.
        Assert.Equal(5, hits.Count);
    }

    /// <summary>
    /// Sets the layer of the object itself, after its collider has been added, so the queries must
    /// honour a layer changed late.
    /// </summary>
    private static void OnLayer(GameObject gameObject, int layer) => gameObject.Layer = layer;
}
