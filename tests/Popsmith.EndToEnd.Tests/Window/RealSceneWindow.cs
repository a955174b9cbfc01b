using Popsmith.Platform.Content;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Settings;
using Popsmith.Platform.Storage;
using Popsmith.Platform.UI;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The game's own main scene in a hidden window of a chosen size, with throwaway saves and the interface
/// switched off, so a test reads the cameras' picture alone. Disposing closes the window and forgets the saves.
/// </summary>
internal sealed class RealSceneWindow : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "popsmith-scene-" + Guid.NewGuid().ToString("N"));

    public RealSceneWindow(int width, int height)
    {
        WindowSession.RequireDisplay();
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(_data);
        Host = RaylibHost.TryOpen(new RaylibHostOptions { Width = width, Height = height, Hidden = true, VSync = false, Audio = false }, out var failure)
            ?? throw new InvalidOperationException(failure);
        var library = new ContentLibrary(ContentRoot.Locate()!, new ContentTypes(typeof(GameManager).Assembly));
        Assert.Empty(ContentScenes.Load(Host.Engine, library, ContentScenes.MainScene));
        Host.RunFrame(1f / 60f);
        foreach (var canvas in Host.Scene.FindAll<Canvas>())
        {
            canvas.Enabled = false;
        }
    }

    public RaylibHost Host { get; }

    /// <summary>A file in the window's own throwaway folder.</summary>
    public string PathOf(string name) => Path.Combine(_data, name);

    public void Dispose()
    {
        Host.Dispose();
        KeyValueStore.CloseShared();
        CurrentSettings.Unload();
        DataFolder.Use(null);
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
