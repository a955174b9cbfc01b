using Orbane;
using Orbane.Toys;
using Orbane.Vibrator;
using Popsmith.Platform.Content;
using Popsmith.Platform.Services;

[assembly: GameModule(typeof(PopsmithModule))]

namespace Orbane;

/// <summary>
/// What the game adds to the platform: the toy's generators (plates, the soft slab, bubbles and their pop)
/// and the desktop stand-in of its vibrator plugin.
/// </summary>
public sealed class PopsmithModule : IGameModule
{
    public void AddGenerators(ContentLibrary library) => ToyGenerators.AddTo(library);

    public void AddDesktopClasses(DesktopAndroidBridge bridge) => DesktopVibrateController.DefineOn(bridge);
}
