namespace Popsmith.Platform;

/// <summary>While it lasts, one engine is current in the flow that made it; disposing it restores the one before.</summary>
public readonly struct EngineScope : IDisposable
{
    private readonly Engine? _before;

    internal EngineScope(Engine? before) => _before = before;

    public void Dispose() => Engine.Restore(_before);
}
