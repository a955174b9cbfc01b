using Popsmith.Platform;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

/// <summary>
/// The registered instance of each scene singleton class in one engine's scene, so a singleton of one
/// running game is never the instance another one reaches.
/// </summary>
public sealed class SceneSingletons : IEngineSystem
{
    private readonly Dictionary<Type, Behaviour> _instances = [];

    /// <summary>The current engine's registrations; none outside any engine.</summary>
    public static SceneSingletons? Current => Engine.CurrentOrNull?.GetSystem<SceneSingletons>();

    public Behaviour? Find(Type type) => _instances.GetValueOrDefault(type);

    public void Register(Type type, Behaviour instance) => _instances[type] = instance;

    public void Forget(Type type, Behaviour instance)
    {
        if (_instances.TryGetValue(type, out var registered) && ReferenceEquals(registered, instance))
        {
            _instances.Remove(type);
        }
    }
}
