using Popsmith.Platform.Raylib.Hosting;

namespace Popsmith;

internal static class Program
{
    private static int Main() => RaylibHost.RunGame(new RaylibHostOptions(), static _ => { });
}
