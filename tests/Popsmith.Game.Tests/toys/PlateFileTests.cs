/*
 * Writes a star plate as a mesh asset file, loads it through the folder's library and reads the
 * mesh's bounds to learn which axis carries the thickness. xUnit builds a new instance for each
 * case, so each one starts with its own content folder and disposes it afterwards.
 */
using Popsmith.Platform.Rendering;

namespace Popsmith.Game.Tests.Toys;

public sealed class PlateFileTests : IDisposable
{
    private readonly ContentFolder _folder = new(typeof(GameManager).Assembly);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("", false)]
    [InlineData(", \"lieFlat\": true", true)]
    public void A_plate_stands_in_the_xy_plane_unless_asked_to_lie_flat(string option, bool flat)
    {
        _folder.Write("meshes/star.json", $$"""{ "type": "Mesh", "generator": "plate", "shape": "Star", "size": 1, "thickness": 0.2{{option}} }""");
        var library = _folder.Library();

        var mesh = library.LoadAsset<Mesh>("meshes/star.json")!;

        Assert.Empty(library.Problems);
        // The 0.2 thickness shows along Y when flat and along Z when standing; the other axis must
        // span the star.
        var thin = flat ? mesh.Bounds.Size.Y : mesh.Bounds.Size.Z;
        var wide = flat ? mesh.Bounds.Size.Z : mesh.Bounds.Size.Y;
        Assert.Equal(0.2f, thin, 3);
        Assert.True(wide > 0.8f);
        if (flat)
        {
            // Lying flat, the front faces up: the highest vertices have upward normals.
            var top = 0;
            for (var i = 1; i < mesh.VertexCount; i++)
            {
                top = mesh.Positions[i].Y > mesh.Positions[top].Y ? i : top;
            }

            Assert.True(mesh.Normals[top].Y > 0.9f);
        }
    }
}
