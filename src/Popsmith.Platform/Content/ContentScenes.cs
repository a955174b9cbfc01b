using Popsmith.Platform.Services;

namespace Popsmith.Platform.Content;

/// <summary>
/// Loading scene files into the running engine. A scene is built and checked whole before anything in the
/// engine changes: with any problem the current scene stays as it is and the problems are returned; without,
/// the objects not kept on load are destroyed and the new roots are adopted in file order, which is when
/// their creation callbacks run, each tree seeing all its fields and references already set.
/// </summary>
public static class ContentScenes
{
    /// <summary>The scene the game opens at start-up.</summary>
    public const string MainScene = "scenes/main.scene.json";

    public static IReadOnlyList<ContentProblem> Load(Engine engine, ContentLibrary library, string scenePath)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(library);
        var content = library.TakeKept(scenePath) ?? library.ReadScene(scenePath);
        if (!content.IsValid)
        {
            foreach (var root in content.Roots)
            {
                Scenes.EngineObject.Destroy(root);
            }

            foreach (var problem in content.Problems)
            {
                Log.Error(problem.ToString());
            }

            return content.Problems;
        }

        // The running objects find layers by the names this folder gave them.
        engine.Layers.DefineAll(library.Layers);
        engine.LoadScene(scene =>
        {
            foreach (var root in content.Roots)
            {
                scene.Adopt(root);
            }
        });
        return content.Problems;
    }
}
