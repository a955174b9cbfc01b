using System.Reflection;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Content;

/// <summary>
/// What the executable does with content before it opens play: find the folder, check all of it, and refuse
/// to start on any problem, listing every one, so the game never half-starts on broken content. The game's
/// module (<see cref="IGameModule"/>) joins here: its generators serve the library, and its desktop stand-ins
/// join the desktop bridge.
/// </summary>
public static class ContentStartup
{
    /// <summary>
    /// The checked library, ready for <see cref="ContentScenes.Load"/> of <see cref="ContentScenes.MainScene"/>;
    /// null after writing every problem to <paramref name="errors"/>, when the caller should exit non-zero.
    /// With <paramref name="keepMainScene"/> the check's read of the main scene is what that load adopts (the
    /// game's start: the check runs on a worker while the window opens, the load on the window's thread).
    /// </summary>
    public static ContentLibrary? Prepare(Assembly gameAssembly, TextWriter errors, ContentRoot? root = null, bool keepMainScene = false)
    {
        var library = Open(gameAssembly, errors, root);
        if (library is null)
        {
            return null;
        }

        var result = ContentCheck.Run(library, keepMainScene);
        if (!HasMainScene(library, errors))
        {
            return null;
        }

        if (result.IsValid)
        {
            return library;
        }

        foreach (var problem in result.Problems)
        {
            errors.WriteLine(problem);
        }

        errors.WriteLine($"{result.Problems.Count} problems in content; not starting");
        return null;
    }

    /// <summary>
    /// A library over content that <see cref="Prepare"/> already passed in this process: runs that start side
    /// by side in one process (a tool's jobs) check the folder once for all instead of once each. It reads
    /// files as play asks for them; null (with the reason written) when the folder or its scene is missing.
    /// </summary>
    public static ContentLibrary? OpenChecked(Assembly gameAssembly, TextWriter errors, ContentRoot? root = null)
    {
        var library = Open(gameAssembly, errors, root);
        return library is not null && HasMainScene(library, errors) ? library : null;
    }

    private static ContentLibrary? Open(Assembly gameAssembly, TextWriter errors, ContentRoot? root)
    {
        ArgumentNullException.ThrowIfNull(errors);
        root ??= ContentRoot.Locate();
        if (root is null)
        {
            errors.WriteLine("content: no content folder beside the game or above the working directory");
            return null;
        }

        var types = new ContentTypes(gameAssembly);
        if (AndroidBridge.Current is DesktopAndroidBridge desktop)
        {
            foreach (var module in types.Modules)
            {
                module.AddDesktopClasses(desktop);
            }
        }

        return new ContentLibrary(root, types);
    }

    private static bool HasMainScene(ContentLibrary library, TextWriter errors)
    {
        if (File.Exists(Path.Combine(library.Root.Directory, ContentScenes.MainScene)))
        {
            return true;
        }

        errors.WriteLine($"{ContentScenes.MainScene}: missing scene file; the game starts from it");
        return false;
    }
}
