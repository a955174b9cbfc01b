using System.Reflection;

namespace Popsmith.Platform.Hosting;

/// <summary>The version an executable was built as: git's nearest tag, stamped into the assembly at build time.</summary>
public static class BuildVersion
{
    /// <summary>The informational version of <paramref name="assembly"/>, or "unknown" for a build made outside git's reach.</summary>
    public static string Of(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } version
            ? version
            : "unknown";

    /// <summary>The first line of the game's log and of <c>--version</c>: the product and its version.</summary>
    public static string Banner(Assembly assembly) => $"Popsmith {Of(assembly)}";
}
