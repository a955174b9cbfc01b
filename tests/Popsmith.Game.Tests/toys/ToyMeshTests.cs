/*
 * Builds the plate of each listed shape directly, without an asset file, and checks its size and
 * winding. At least 95% of the triangles must face outwards, so a few may not. A headless host
 * lives around each case.
 */
using Orbane.Toys;
using Popsmith.Platform.Hosting;

namespace Popsmith.Game.Tests.Toys;

public sealed class ToyMeshTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<ToyShape> Shapes => [ToyShape.Square, ToyShape.Circle, ToyShape.Heart, ToyShape.Star, ToyShape.Flower];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Toy_plates_are_modest_and_wound_outwards(ToyShape shape)
    {
        var mesh = ToyMeshes.Plate(shape);

        Assert.InRange(mesh.VertexCount, 4, 600);
        var outward = MeshChecks.OutwardFaces(mesh);
        var triangles = mesh.Indices.Length / 3;
        Assert.True(outward >= triangles * 0.95f, $"{outward} of {triangles} faces point outwards");
    }
}
