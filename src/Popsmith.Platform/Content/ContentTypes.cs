using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>
/// The classes content may name: components and assets of the given assemblies (the game's and the
/// platform's). A class is named by its short name, or by its full name when the short one is shared
/// (the game keeps classes both in the global namespace and in namespaces of its own).
/// </summary>
public sealed class ContentTypes
{
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly List<IGameModule> _modules = [];

    public ContentTypes(params Assembly[] assemblies)
    {
        var seen = new HashSet<Assembly> { typeof(Component).Assembly };
        foreach (var assembly in assemblies)
        {
            seen.Add(assembly);
        }

        foreach (var assembly in seen)
        {
            if (assembly.GetCustomAttribute<GameModuleAttribute>() is { } declared)
            {
                _modules.Add(CreateModule(assembly, declared.ModuleType));
            }

            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || type == typeof(Transform) || type == typeof(GameObject))
                {
                    continue;
                }

                if (!typeof(Component).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type))
                {
                    continue;
                }

                _byFullName[FullName(type)] = type;
                if (!_byShortName.TryGetValue(type.Name, out var list))
                {
                    list = [];
                    _byShortName[type.Name] = list;
                }

                list.Add(type);
            }
        }
    }

    /// <summary>The modules the assemblies name, in the order the assemblies were given.</summary>
    public IReadOnlyList<IGameModule> Modules => _modules;

    /// <summary>Every class content may name, by the name content should use for it, in name order.</summary>
    public IEnumerable<(string Name, Type Type)> Named()
    {
        var named = new List<(string, Type)>();
        foreach (var (shortName, list) in _byShortName)
        {
            foreach (var type in list)
            {
                named.Add((list.Count == 1 ? shortName : FullName(type), type));
            }
        }

        named.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return named;
    }

    /// <summary>The component class with this name; on failure <paramref name="error"/> says why.</summary>
    public bool TryFindComponent(string name, out Type type, out string error) => TryFind(name, typeof(Component), "component class", out type, out error);

    /// <summary>The asset class with this name (an <see cref="Asset"/> or another engine object such as a mesh).</summary>
    public bool TryFindAsset(string name, out Type type, out string error) => TryFind(name, typeof(EngineObject), "asset type", out type, out error);

    private bool TryFind(string name, Type baseType, string kind, out Type type, out string error)
    {
        type = typeof(object);
        if (_byFullName.TryGetValue(name, out var exact) && baseType.IsAssignableFrom(exact))
        {
            type = exact;
            error = "";
            return true;
        }

        if (_byShortName.TryGetValue(name, out var candidates))
        {
            Type? only = null;
            var matches = 0;
            foreach (var candidate in candidates)
            {
                if (baseType.IsAssignableFrom(candidate))
                {
                    only = candidate;
                    matches++;
                }
            }

            if (matches == 1)
            {
                type = only!;
                error = "";
                return true;
            }

            if (matches > 1)
            {
                var names = new List<string>();
                foreach (var candidate in candidates)
                {
                    names.Add(FullName(candidate));
                }

                error = $"{kind} '{name}' is ambiguous: write one of {string.Join(", ", names)}";
                return false;
            }
        }

        error = $"unknown {kind} '{name}'";
        return false;
    }

    private static IGameModule CreateModule(Assembly assembly, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type moduleType)
    {
        if (!typeof(IGameModule).IsAssignableFrom(moduleType) || moduleType.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new InvalidOperationException($"{assembly.GetName().Name}: its game module {moduleType.FullName} must be a class implementing {nameof(IGameModule)} with a constructor that takes nothing.");
        }

        return (IGameModule)Activator.CreateInstance(moduleType)!;
    }

    private static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            return partial.Types.Where(t => t is not null)!;
        }
    }
}
