namespace Popsmith.Platform.Content;

/// <summary>
/// Reads every file of the content folder the way the game would (scenes, templates, assets) and gathers
/// every problem, so a broken file is found before anyone plays. The schema folder is not content.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Checks the whole folder. With <paramref name="keepMainScene"/> the main scene's objects, read anyway,
    /// stay in the library for the game's own load of it when the folder has no problem.
    /// </summary>
    public static ContentCheckResult Run(ContentLibrary library, bool keepMainScene = false)
    {
        ArgumentNullException.ThrowIfNull(library);
        var scenes = 0;
        var files = library.Root.EnumerateFiles((file, message) => library.Report(file, "", "", message))
            .Where(path => !IsNotContent(library.Root.ToRelative(path)))
            .OrderBy(path => path, StringComparer.Ordinal)
            .ToList();
        var mainScene = Path.Combine(library.Root.Directory, ContentScenes.MainScene);
        var hasMainScene = files.Contains(mainScene);
        if (!hasMainScene)
        {
            // Its layers name the layers of every template, so without it the templates' own problems would mislead.
            library.Report(ContentScenes.MainScene, "", "", "missing scene file; the game starts from it, and templates are checked against its layers");
        }

        foreach (var fullPath in files)
        {
            var file = library.Root.ToRelative(fullPath);
            var name = Path.GetFileName(file);
            if (!hasMainScene && name.EndsWith(".template.json", StringComparison.Ordinal))
            {
                continue;
            }

            if (name.EndsWith(".scene.json", StringComparison.Ordinal))
            {
                var content = library.ReadScene(file);
                if (keepMainScene && file == ContentScenes.MainScene && content.IsValid)
                {
                    library.Keep(content);
                }
                else
                {
                    foreach (var root in content.Roots)
                    {
                        Scenes.EngineObject.Destroy(root);
                    }
                }

                scenes++;
            }
            else if (name.EndsWith(".template.json", StringComparison.Ordinal))
            {
                library.LoadTemplate(file);
            }
            else
            {
                library.LoadAsset<Scenes.EngineObject>(file);
            }
        }

        if (library.Problems.Count > 0)
        {
            library.DiscardKept();
        }

        return new ContentCheckResult(library.Problems, scenes, library.TemplateCount, library.AssetCount, library.ObjectCount, library.ComponentCount);
    }

    // Hidden files, notes and the schema sit beside content without being read by the game; the fonts (with
    // their licences) are read by the window, not as assets.
    private static bool IsNotContent(string file)
    {
        var name = Path.GetFileName(file);
        return file.StartsWith("schema/", StringComparison.Ordinal) || file.StartsWith(InterfaceFont.Folder, StringComparison.Ordinal)
            || name.StartsWith('.') || file.Contains("/.", StringComparison.Ordinal)
            || name.EndsWith(".md", StringComparison.OrdinalIgnoreCase);
    }
}

public sealed record ContentCheckResult(IReadOnlyList<ContentProblem> Problems, int Scenes, int Templates, int Assets, int Objects, int Components)
{
    public bool IsValid => Problems.Count == 0;

    public string Summary =>
        $"{Scenes} scenes, {Templates} templates, {Assets} assets, {Objects} objects, {Components} components";
}
