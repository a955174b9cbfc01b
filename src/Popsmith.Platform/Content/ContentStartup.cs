using System.Reflection;

namespace Popsmith.Platform.Content;

/// <summary>
/// What the executable does with content before it opens play: find the folder, check all of it, and refuse
/// to start on any problem, listing every one, so the game never half-starts on broken content.
/// </summary>
public static class ContentStartup
{
    /// <summary>
    /// The checked library, ready for <see cref="ContentScenes.Load"/> of <see cref="ContentScenes.MainScene"/>;
    /// null after writing every problem to <paramref name="errors"/>, when the caller should exit non-zero.
    /// </summary>
    public static ContentLibrary? Prepare(Assembly gameAssembly, TextWriter errors, ContentRoot? root = null)
    {
        ArgumentNullException.ThrowIfNull(errors);
        root ??= ContentRoot.Locate();
        if (root is null)
        {
            errors.WriteLine("content: no content folder beside the game or above the working directory");
            return null;
        }

        var library = new ContentLibrary(root, new ContentTypes(gameAssembly));
        var result = ContentCheck.Run(library);
        if (!File.Exists(Path.Combine(root.Directory, ContentScenes.MainScene)))
        {
            errors.WriteLine($"{ContentScenes.MainScene}: missing scene file; the game starts from it");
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
}
