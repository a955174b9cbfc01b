using System.Numerics;
using Orbane.Toys;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// A bubble's dome drawn lit in the real window, seen from above at a slant as the toy is, at about the size
/// bubbles have at 540x960: with the rings a dome is made of, it covers the same pixels as a finely ringed
/// one and its light differs from it by no more than a few levels anywhere, while a dome of only two rings
/// shows its facets in the light.
/// </summary>
[Collection(OneWindow.Name)]
public class BubbleDomePixelTests(ITestOutputHelper output)
{
    private const int FineRings = 24;

    // Brightness levels (0..255) a pixel inside the dome may differ from the finely ringed dome's.
    private const int MostLevels = 10;

    [Theory]
    [InlineData(SoftMeshGenerator.DomeRings, true)]
    [InlineData(2, false)]
    public void A_dome_of_few_rings_covers_and_lights_the_pixels_of_a_finely_ringed_one(int rings, bool alike)
    {
        using var host = WindowSession.OpenHidden(output, edges: EdgeSmoothing.Plain);
        var mesh = BuildScene();
        var reference = Draw(host, mesh, FineRings);
        var dome = Draw(host, mesh, rings);

        var (covered, coverageDiffers, largest, over) = CoveredPicture.Compare(reference, dome, MostLevels);

        output.WriteLine($"{rings} rings: {covered} pixels covered, {coverageDiffers} covered differently, light differs by up to {largest} levels");
        Assert.InRange(covered, 2000, 20000);
        Assert.True(coverageDiffers <= covered / 100, $"{coverageDiffers} of {covered} pixels covered differently");
        if (alike)
        {
            Assert.True(largest <= MostLevels, $"the light differs by {largest} levels");
        }
        else
        {
            Assert.True(largest > MostLevels, $"two rings differ by only {largest} levels: the check cannot tell facets");
        }
    }

    private static MeshFilter BuildScene()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 6f, -8f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.5f;
        camera.FarClip = 50f;
        camera.BackgroundColor = Color.Black;

        // Laid with its bulge upwards, towards the camera; 1.2 units are about 100 pixels here.
        var dome = new GameObject("Dome");
        dome.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        dome.Transform.LocalScale = new Vector3(4f);
        var mesh = dome.AddComponent<MeshFilter>();
        dome.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.LitShader) { BaseColor = new Color(0.45f, 0.7f, 0.95f) };
        return mesh;
    }

    // The brightness (0..255) of each pixel the dome covers, -1 where the background shows.
    private static int[] Draw(RaylibHost host, MeshFilter mesh, int rings)
    {
        mesh.SharedMesh = SoftMeshGenerator.Dome(0.16f, 0.0672f, 0.16f, rings: rings);

        return CoveredPicture.Take(host);
    }
}
