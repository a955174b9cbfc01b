using System.Numerics;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The real scene on the GPU: a piece held in the air darkens the ground straight under it, over the cavity
/// and over the bare table, while the measuring picture of the empty mould stays pure white.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class ShadowPixelTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Half a metre up (the scene is in decimetres), over the cavity's middle and over the table beside the tray, away from the press.</summary>
    [Theory]
    [InlineData(0f, 0f, "the cavity")]
    [InlineData(-28f, -5f, "the table")]
    public void A_piece_in_the_air_casts_a_shadow_that_the_measuring_picture_never_sees(float x, float z, string ground)
    {
        using var window = new RealSceneWindow(Width, Height);
        var host = window.Host;

        // The first shown cup's first piece, and its shadow, which stands beside the pieces in the cup's box.
        var box = host.Scene.FindAll<CupTap>().First(cup => cup.GameObject.ActiveInHierarchy).Transform.Parent!;
        var piece = box.Find("Piece00") ?? throw new InvalidOperationException($"{box.Name} has no Piece00.");
        var shadow = box.Find("Shadows/Shadow00") ?? throw new InvalidOperationException($"{box.Name} has no Shadows/Shadow00.");
        piece.GetComponent<Rigidbody>()!.IsKinematic = true;
        piece.Position = new Vector3(x, 6.5f, z);
        foreach (var renderer in piece.GameObject.GetComponentsInChildren<Renderer>())
        {
            renderer.Enabled = false;
        }

        for (var i = 0; i < 5; i++)
        {
            host.RunFrame(Frame);
        }

        var under = Camera.Main!.WorldToScreenPoint(shadow.Position);
        var (px, py) = ((int)under.X, Height - 1 - (int)under.Y);
        var withShadow = Brightness(window, "with", px, py);
        shadow.GameObject.SetActive(false);
        host.RunFrame(Frame);
        var bare = Brightness(window, "without", px, py);
        shadow.GameObject.SetActive(true);
        host.RunFrame(Frame);

        output.WriteLine($"{ground}: pixel ({px}, {py}) reads {withShadow:0} under the piece, {bare:0} with no shadow");
        Assert.True(withShadow < bare - 25f, $"over {ground} the shadow leaves the ground at {withShadow:0} of {bare:0}");

        var measuring = MeasuringView.Instance.Camera;
        measuring.Render();
        Assert.Equal(64, measuring.TargetTexture!.ReadPixels().Count(255, 255, 255));
    }

    /// <summary>The mean of red, green and blue at a pixel of the window's next frame, 0 to 255.</summary>
    private static float Brightness(RealSceneWindow window, string name, int x, int y)
    {
        var path = window.PathOf(name + ".png");
        window.Host.RequestScreenshot(path);
        window.Host.RunFrame(Frame);
        var picture = LoadImage(path);
        try
        {
            var seen = GetImageColor(picture, x, y);
            return (seen.R + seen.G + seen.B) / 3f;
        }
        finally
        {
            UnloadImage(picture);
        }
    }
}
