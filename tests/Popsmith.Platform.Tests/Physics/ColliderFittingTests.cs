/*
 * Checks how a BoxCollider takes its size from the object's mesh, and when it must not. Adding the
 * component fits it to the mesh bounds at that moment, so the mesh has to be set first; copying an
 * object keeps the size already stored. The tests compare the collider's own Size and Center with
 * its world Bounds, stepping physics in between where the body has to catch up.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Physics;

public sealed class ColliderFittingTests
{
    /// <summary>
    /// Two triangles, not a closed box: their four corners include min and max, which is enough to
    /// make the mesh bounds run exactly from one to the other.
    /// </summary>
    private static Mesh BoxMesh(Vector3 min, Vector3 max)
    {
        var mesh = new Mesh("Piece");
        mesh.SetGeometry([min, new Vector3(max.X, min.Y, min.Z), new Vector3(min.X, max.Y, min.Z), max], [0, 1, 2, 1, 3, 2]);
        return mesh;
    }

    [Fact]
    public void A_box_collider_added_to_an_object_with_a_mesh_fits_the_mesh_bounds()
    {
        using var host = new HeadlessHost();
        var piece = new GameObject("Piece");
        piece.AddComponent<MeshFilter>().SharedMesh = BoxMesh(new Vector3(-0.5f, 0f, -1f), new Vector3(0.5f, 2f, 2f));

        var box = piece.AddComponent<BoxCollider>();

        Assert.Equal(new Vector3(1f, 2f, 3f), box.Size);
        Assert.Equal(new Vector3(0f, 1f, 0.5f), box.Center);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Bounds.Size, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void A_collider_rebuilt_after_a_mesh_change_is_seven_tenths_of_the_new_bounds_however_often_it_is_rebuilt()
    {
        using var host = new HeadlessHost();
        var piece = new GameObject("Piece");
        var filter = piece.AddComponent<MeshFilter>();
        // Added while the filter has no mesh yet, so the first pass of the loop has a collider to
        // destroy like the later ones.
        piece.AddComponent<BoxCollider>();
        var meshes = new[]
        {
            BoxMesh(Vector3.Zero, new Vector3(1f, 1f, 1f)),
            BoxMesh(Vector3.Zero, new Vector3(2f, 4f, 6f)),
            BoxMesh(Vector3.Zero, new Vector3(2f, 4f, 6f)),
        };

        foreach (var mesh in meshes)
        {
            filter.Mesh = mesh;
            EngineObject.Destroy(piece.GetComponent<Collider>());
            var fresh = piece.AddComponent<BoxCollider>();
            // Each new collider starts from the full mesh bounds, so the factor applies once: 2,
            // 4, 6 become 1.4, 2.8, 4.2. The third mesh repeats the second's bounds to show that
            // the size does not shrink again.
            fresh.Size *= 0.7f;
            host.StepPhysics(1);
        }

        var box = Assert.Single(piece.GetComponents<BoxCollider>());
        Assert.Equal(new Vector3(1.4f, 2.8f, 4.2f), box.Size, new VectorTolerance(1e-5f));
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Center);
        Assert.Equal(new Vector3(1.4f, 2.8f, 4.2f), box.Bounds.Size, new VectorTolerance(1e-4f));
        var hits = new List<RaycastHit>();
        // A single hit shows that the destroyed colliders have left the physics world too, not
        // just the object.
        Assert.Equal(1, Popsmith.Platform.Physics.Physics.RaycastAll(new Ray(new Vector3(1f, 2f, -10f), Vector3.UnitZ), hits));

        // FitToMesh measures from the mesh, not from the current size, so a second call gives 0.7
        // of the bounds again and not 0.49.
        box.FitToMesh(0.7f);
        box.FitToMesh(0.7f);
        Assert.Equal(new Vector3(1.4f, 2.8f, 4.2f), box.Size, new VectorTolerance(1e-5f));
    }

    [Fact]
    public void A_copy_keeps_its_template_collider_size_instead_of_fitting_again()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateDetached("Template");
        template.AddComponent<MeshFilter>().SharedMesh = BoxMesh(Vector3.Zero, new Vector3(2f, 2f, 2f));
        // Differs from the fitted size of 2 on purpose: a copy that fitted itself again would show
        // it.
        template.AddComponent<BoxCollider>().Size = new Vector3(0.5f);

        var copy = GameObject.Instantiate(template);

        Assert.Equal(new Vector3(0.5f), copy.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void Scaling_the_object_scales_its_collider()
    {
        using var host = new HeadlessHost();
        var piece = PhysicsScene.DynamicBox("Piece", Vector3.Zero, Vector3.One);
        piece.UseGravity = false;
        // Puts the body into the world at unit scale first, so the new scale has to update an
        // existing shape.
        host.StepPhysics(1);

        piece.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        host.StepPhysics(1);

        Assert.Equal(new Vector3(2f, 3f, 4f), piece.GetComponent<BoxCollider>()!.Bounds.Size, new VectorTolerance(1e-4f));
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash
        /// code, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
