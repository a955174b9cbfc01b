/*
 * Runs ContentStartup.Prepare for the game's assembly on a small content folder and checks what it
 * leaves behind. The vibrator class must become creatable on the desktop bridge that was current
 * during the call, and the mesh file must load through the returned library.
 */
using Orbane.Vibrator;
using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Vibration;

/// <summary>What the game's start-up gives the platform: its desktop stand-ins on the bridge, its generators in the library.</summary>
public sealed class DesktopStartupTests : IDisposable
{
    /// <summary>
    /// The current bridge is static, so the one found here is put back on disposal for the tests
    /// that follow.
    /// </summary>
    private readonly IAndroidBridge _previousBridge = AndroidBridge.Current;
    private readonly ContentFolder _folder = new(typeof(GameManager).Assembly);

    public void Dispose()
    {
        AndroidBridge.Current = _previousBridge;
        _folder.Dispose();
    }

    [Fact]
    public void Preparing_the_games_content_puts_the_vibrator_stand_in_on_the_desktop_bridge()
    {
        var desktop = new DesktopAndroidBridge();
        AndroidBridge.Current = desktop;
        // Shows that a fresh bridge does not know the class, so the success below comes from
        // Prepare.
        Assert.Throws<JavaBridgeException>(() => desktop.NewObject(DesktopVibrateController.ClassName, desktop.CurrentActivity()));
        _folder.Write("scenes/main.scene.json", """{ "objects": [ { "name": "Shape", "components": [] } ] }""")
            .Write("meshes/star.json", """{ "type": "Mesh", "generator": "plate", "shape": "Star" }""");

        var library = ContentStartup.Prepare(typeof(GameManager).Assembly, TextWriter.Null, new ContentRoot(_folder.Directory));

        Assert.NotNull(library);
        Assert.NotNull(library.LoadAsset<Mesh>("meshes/star.json"));
        Assert.Equal(DesktopVibrateController.ClassName, desktop.NewObject(DesktopVibrateController.ClassName, desktop.CurrentActivity()).ClassName);
    }
}
