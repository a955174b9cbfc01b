using Popsmith.Platform;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Input;
using Popsmith.Platform.Rendering;

namespace Popsmith.Sim;

/// <summary>The game without a window, as fast as the machine runs it; pictures come from the CPU renderer.</summary>
internal sealed class HeadlessPlayHost : IPlayHost
{
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;

    private readonly HeadlessHost _host;
    private readonly CpuShot _shot = new();

    public HeadlessPlayHost(int seed, bool looksWaitForShots = true)
    {
        _host = new HeadlessHost(ScreenWidth, ScreenHeight, seed);

        // Nobody sees these frames: what only changes their look may wait until a shot is taken.
        _host.Engine.GetSystem<UnseenFrames>().Enabled = looksWaitForShots;
    }

    public Engine Engine => _host.Engine;

    public InjectedInput Input => _host.Input;

    public bool IsRunning => true;

    public void Step(float deltaTime) => _host.Step(deltaTime);

    public void SaveShot(string path) => _shot.Save(path);

    public void Dispose() => _host.Dispose();
}
