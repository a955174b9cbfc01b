using System.Diagnostics.CodeAnalysis;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Content;

/// <summary>
/// What a game brings to the platform beyond its components: generators for the assets only it knows, and
/// desktop stand-ins for the classes of its own Android side. The platform knows nothing of either; a game
/// assembly names its module once with <see cref="GameModuleAttribute"/>, and every content library read with
/// that assembly's <see cref="ContentTypes"/> has its generators, and <see cref="ContentStartup"/> puts its
/// stand-ins on the desktop bridge.
/// </summary>
public interface IGameModule
{
    /// <summary>Registers the game's mesh, texture and sound generators; called once per content library.</summary>
    void AddGenerators(ContentLibrary library);

    /// <summary>Defines the Java classes the game plays on the desktop in place of its Android plugins.</summary>
    void AddDesktopClasses(DesktopAndroidBridge bridge);
}

/// <summary>Names the assembly's <see cref="IGameModule"/>, a class with a constructor that takes nothing.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class GameModuleAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type moduleType) : Attribute
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type ModuleType { get; } = moduleType;
}
