using System.Numerics;
using Orbane.Toys;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The toy's slab drawn lit in the real window from above at a slant, at about the size a toy has at
/// 540x960: with the rows its rounded edge is made of, it covers the same pixels as a slab whose edge is
/// finely rowed and lights them within a few levels of it, while an edge of one row a quarter (a bevel)
/// shows.
/// </summary>
[Collection(OneWindow.Name)]
public class ToyRimPixelTests(ITestOutputHelper output)
{
    private const int FineSteps = 24;

    // Brightness levels (0..255) past which a covered pixel counts as lit differently from the finely rowed
    // slab's, and the share of covered pixels that may be (six rows a quarter: 7 of 120,752 pixels; three: 205).
    private const int Levels = 8;
    private const int PixelsPerDiffering = 2000;

    [Theory]
    [InlineData(SoftMeshGenerator.EdgeRoundSteps, true)]
    [InlineData(1, false)]
    public void A_rounded_edge_of_few_rows_covers_and_lights_the_pixels_of_a_finely_rowed_one(int steps, bool alike)
    {
        using var host = WindowSession.OpenHidden(output, edges: EdgeSmoothing.Plain);
        var slab = BuildScene();
        var reference = Draw(host, slab, FineSteps);
        var drawn = Draw(host, slab, steps);

        var (covered, coverageDiffers, largest, over) = CoveredPicture.Compare(reference, drawn, Levels);

        output.WriteLine($"{steps} rows a quarter: {covered} pixels covered, {coverageDiffers} covered differently, light differs by up to {largest} levels, {over} by more than {Levels}");
        Assert.InRange(covered, 50_000, 400_000);
        var looksAlike = coverageDiffers <= covered / 200 && over <= covered / PixelsPerDiffering;
        Assert.True(
            alike == looksAlike,
            $"{coverageDiffers} pixels covered and {over} lit more than {Levels} levels differently: {(alike ? "the edge shows its rows" : "the check cannot tell a bevel")}");
    }

    private static MeshFilter BuildScene()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 6f, -5f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.5f;
        camera.FarClip = 50f;
        camera.BackgroundColor = Color.Black;

        // Lying front up, as the toy lies on the table.
        var slab = new GameObject("Slab");
        slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var mesh = slab.AddComponent<MeshFilter>();
        slab.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.LitShader) { BaseColor = new Color(0.95f, 0.55f, 0.75f) };
        return mesh;
    }

    // The brightness (0..255) of each pixel the slab covers, -1 where the background shows.
    private static int[] Draw(RaylibHost host, MeshFilter slab, int steps)
    {
        slab.SharedMesh = SoftMeshGenerator.SoftPlate(
            Outlines.Of(ToyShape.Circle, 2.6f, detail: 4), 0.18f, [], 0.2f, new Vector3(0f, 0.4f, 0.5f), new Vector3(0.4f, 0f, 0.5f), edgeInset: 0.09f, roundSteps: steps);
        return CoveredPicture.Take(host);
    }
}
