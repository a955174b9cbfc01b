/*
 * Loads the main scene on a headless host for each window size and screen, takes the interface's
 * draw commands and judges the texts by calculation, without reading pixels.
 * Every_text_is_readable walks the commands, and for each text Blend works out the ink and the
 * background at its middle, using Covers and Over. Contrast then turns the two colours into a
 * ratio through Luminance. The order of the commands is the only record of what lies over what.
 * The constructor and Dispose switch process-wide state to a temporary folder and back around each
 * case.
 */
using Orbane.CameraSystem;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Services;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Storage;
using Popsmith.Platform.UI;

namespace Popsmith.EndToEnd.Tests.Interface;

/// <summary>
/// The real scene's interface, laid out at window shapes from the smallest allowed to full HD, on every screen
/// a player meets: every text drawn is at least 14 pixels high and stands out 4.5:1 from what is behind it
/// (the sky, then every panel and veil under it, blended in drawing order). Text under a modal veil is
/// behind the overlay, not meant to be read, and is left out.
/// </summary>
[Collection(OneWindow.Name)]
public sealed class ReadableInterfaceTests : IDisposable
{
    private const float MinimumContrast = 4.5f;

    /// <summary>
    /// xUnit builds a new instance for each case, so each gets a folder of its own and finds no
    /// data saved by another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "popsmith-readable-" + Guid.NewGuid().ToString("N"));

    public ReadableInterfaceTests()
    {
        KeyValueStore.CloseShared();
        DataFolder.Use(_data);
        CurrentSettings.Unload();
        DeveloperMode.Enabled = true;
    }

    public void Dispose()
    {
        DeveloperMode.Enabled = false;
        // Closed before the folder is deleted, because a file still open in it would make the
        // delete fail on Windows.
        KeyValueStore.CloseShared();
        DataFolder.Use(null);
        CurrentSettings.Unload();
        DesktopWindow.Reset();
        // Directory.Delete throws on a missing folder, which is what is left when a case wrote
        // nothing.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// Five window shapes times six screens make 30 cases.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (var (width, height) in new[] { (360, 400), (540, 960), (1280, 400), (960, 540), (1920, 1080) })
        {
            foreach (var screen in InterfaceScreens.All)
            {
                cases.Add(width, height, screen);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_is_readable(int width, int height, string screen)
    {
        var root = ContentRoot.Locate()!;
        var library = new ContentLibrary(root, new ContentTypes(typeof(GameManager).Assembly));
        using var host = new HeadlessHost(width, height);
        Assert.Empty(ContentScenes.Load(host.Engine, library, ContentScenes.MainScene));
        host.StepFrames(3);
        InterfaceScreens.Show(host.Scene, delta => host.Step(delta), screen);

        var sky = CameraManager.Instance.GameplayCamera.BackgroundColor;
        var commands = host.Engine.GetSystem<UiRenderer>().Build().Commands.ToArray();
        var texts = 0;
        var problems = new List<string>();
        for (var i = 0; i < commands.Length; i++)
        {
            var text = commands[i];
            if (text.Kind != UiDrawKind.Text || text.Color.A < 0.05f || string.IsNullOrWhiteSpace(text.Text))
            {
                continue;
            }

            var (ink, behind, veiled) = Blend(commands, i, sky);
            if (veiled)
            {
                continue;
            }

            // Only texts that are judged count, so a screen whose texts were all skipped fails
            // below instead of passing unmeasured.
            texts++;
            var contrast = Contrast(ink, behind);
            // The 0.01 allows for rounding in scaled sizes: with a minimum of 14, 13.995 passes
            // and 13.98 is reported.
            if (text.FontSize < Text.MinimumPixels - 0.01f)
            {
                problems.Add($"'{text.Text}' is {text.FontSize:F1} px high");
            }

            if (contrast < MinimumContrast)
            {
                problems.Add($"'{text.Text}' stands out {contrast:F2}:1 from what is behind it");
            }
        }

        Assert.True(texts > 0, "no text drawn");
        Assert.True(problems.Count == 0, $"{width}x{height} {screen}:\n{string.Join("\n", problems)}");
    }

    // The text's colour and what is behind its middle, each blended through everything drawn at that point:
    // below the text what was drawn before it, and over both what was drawn after it.
    private static (Color Ink, Color Behind, bool Veiled) Blend(UiDrawCommand[] commands, int index, Color sky)
    {
        var text = commands[index];
        var x = text.X + (text.Width * 0.5f);
        var y = text.Y + (text.Height * 0.5f);
        var behind = sky with { A = 1f };
        for (var i = 0; i < index; i++)
        {
            if (Covers(commands[i], x, y))
            {
                behind = Over(commands[i].Color, behind);
            }
        }

        // Translucent ink takes on its background first: white at alpha 0.5 over black counts as
        // mid grey.
        var ink = Over(text.Color, behind);
        var veiled = false;
        for (var i = index + 1; i < commands.Length; i++)
        {
            if (Covers(commands[i], x, y))
            {
                // A veil is at least half opaque and four times the text's area: over a 100x20
                // text it needs 8000 square pixels. Smaller or fainter covers don't excuse the
                // text, but still tint both colours and so change its contrast.
                veiled |= commands[i].Color.A >= 0.5f && commands[i].Width * commands[i].Height >= text.Width * text.Height * 4f;
                behind = Over(commands[i].Color, behind);
                ink = Over(commands[i].Color, ink);
            }
        }

        return (ink, behind, veiled);
    }

    /// <summary>
    /// Rounded corners count as filled and the edges are included. Other kinds of command, texts
    /// among them, never count as background.
    /// </summary>
    private static bool Covers(in UiDrawCommand command, float x, float y) =>
        command.Kind is UiDrawKind.Rectangle or UiDrawKind.RoundedRectangle && command.Color.A > 0f
        && x >= command.X && x <= command.X + command.Width && y >= command.Y && y <= command.Y + command.Height;

    /// <summary>
    /// The bottom is taken as opaque, as its alpha is not read; this holds because blending starts
    /// from the sky.
    /// </summary>
    private static Color Over(Color top, Color bottom) => new(
        (top.R * top.A) + (bottom.R * (1f - top.A)),
        (top.G * top.A) + (bottom.G * (1f - top.A)),
        (top.B * top.A) + (bottom.B * (1f - top.A)));

    /// <summary>
    /// The lighter colour goes on top, so the order of arguments doesn't matter: white and black
    /// give 1.05 / 0.05 = 21, equal colours give 1.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB curve for a channel in 0..1, since luminance weights apply to linear light:
    /// 0.5 becomes about 0.21.
    /// </summary>
    private static float Linear(float channel) => channel <= 0.03928f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
