namespace Popsmith.Platform.Content;

/// <summary>
/// Reads every file of the content folder the way the game would (scenes, templates, assets) and gathers
/// every problem, so a broken file is found before anyone plays. The schema folder is not content.
/// </summary>
public static class ContentCheck
{
    public static ContentCheckResult Run(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var scenes = 0;

        // Scenes first, as the game reads them: the layer names they define are used by the templates they name.
        var files = Directory.EnumerateFiles(library.Root.Directory, "*", SearchOption.AllDirectories)
            .OrderBy(path => path.EndsWith(".scene.json", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(path => path, StringComparer.Ordinal);
        foreach (var fullPath in files)
        {
            var file = library.Root.ToRelative(fullPath);
            var name = Path.GetFileName(file);
            if (file.StartsWith("schema/", StringComparison.Ordinal) || name.StartsWith('.') || name.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (name.EndsWith(".scene.json", StringComparison.Ordinal))
            {
                var content = library.ReadScene(file);
                foreach (var root in content.Roots)
                {
                    Scenes.EngineObject.Destroy(root);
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

        return new ContentCheckResult(library.Problems, scenes, library.TemplateCount, library.AssetCount, library.ObjectCount, library.ComponentCount);
    }
}

public sealed record ContentCheckResult(IReadOnlyList<ContentProblem> Problems, int Scenes, int Templates, int Assets, int Objects, int Components)
{
    public bool IsValid => Problems.Count == 0;

    public string Summary =>
        $"{Scenes} scenes, {Templates} templates, {Assets} assets, {Objects} objects, {Components} components";
}
