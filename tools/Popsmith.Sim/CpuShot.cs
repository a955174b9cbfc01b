using Popsmith.Platform;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.UI;

namespace Popsmith.Sim;

/// <summary>
/// A headless picture of the screen: the main camera (with its overlay stack) drawn by the CPU renderer at
/// half size, and the screen interface laid over it as flat boxes (text as bars), enough to see each stage.
/// </summary>
internal sealed class CpuShot
{
    public const int Width = 270;
    public const int Height = 480;

    private readonly RenderTarget _target = new(Width, Height, "autoplay shot");

    public void Save(string path)
    {
        var engine = Engine.Current;
        var camera = Camera.Main;
        if (camera is null)
        {
            _target.CpuPixels.Clear();
        }
        else
        {
            var screenTarget = camera.TargetTexture;
            camera.TargetTexture = _target;
            try
            {
                camera.Render();
            }
            finally
            {
                camera.TargetTexture = screenTarget;
            }
        }

        var image = _target.ReadPixels();
        var scale = (float)Width / Math.Max(engine.Input.ScreenWidth, 1);
        var list = engine.GetSystem<UiRenderer>().Build();
        foreach (ref readonly var command in list.Commands)
        {
            Paint(image, command, scale);
        }

        PngFile.Write(path, image.Width, image.Height, image.Pixels);
    }

    private static void Paint(RgbImage image, in UiDrawCommand command, float scale)
    {
        var color = command.Color;
        var x0 = command.X * scale;
        var y0 = command.Y * scale;
        var x1 = (command.X + command.Width) * scale;
        var y1 = (command.Y + command.Height) * scale;
        if (command.Kind == UiDrawKind.Text)
        {
            // A bar through the middle of the line stands for its glyphs.
            var middle = (y0 + y1) * 0.5f;
            var half = Math.Max((y1 - y0) * 0.2f, 0.5f);
            y0 = middle - half;
            y1 = middle + half;
        }

        Fill(image, x0, y0, x1, y1, color);
    }

    private static void Fill(RgbImage image, float x0, float y0, float x1, float y1, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        var left = Math.Max((int)MathF.Floor(x0), 0);
        var right = Math.Min((int)MathF.Ceiling(x1), image.Width);
        // Interface boxes are measured from the bottom; the picture's rows from the top.
        var top = Math.Max(image.Height - (int)MathF.Ceiling(y1), 0);
        var bottom = Math.Min(image.Height - (int)MathF.Floor(y0), image.Height);
        var alpha = Math.Clamp(color.A, 0f, 1f);
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r, g, b) = image.GetPixel(x, y);
                image.SetPixel(x, y, Blend(r, color.R, alpha), Blend(g, color.G, alpha), Blend(b, color.B, alpha));
            }
        }
    }

    private static byte Blend(byte under, float over, float alpha) =>
        (byte)Math.Clamp((int)MathF.Round((under * (1f - alpha)) + (Math.Clamp(over, 0f, 1f) * 255f * alpha)), 0, 255);
}
