using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Rendering;

/// <summary>Holds the current engine's render backend (the CPU one until a host installs another).</summary>
public sealed class GraphicsSystem : IEngineSystem
{
    public IRenderBackend Backend { get; set; } = new CpuRenderBackend();
}

/// <summary>The current engine's renderer.</summary>
public static class Graphics
{
    /// <summary>The backend cameras render through; a host sets its own at start-up.</summary>
    public static IRenderBackend Backend
    {
        get => Engine.CurrentOrNull?.GetSystem<GraphicsSystem>().Backend ?? FallbackBackend;
        set => Engine.Current.GetSystem<GraphicsSystem>().Backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static readonly CpuRenderBackend FallbackBackend = new();
}
