using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Content;

/// <summary>A scene file read into detached root objects, in file order, with the problems met reading it.</summary>
public sealed class SceneContent(string file, IReadOnlyList<GameObject> roots, IReadOnlyList<ContentProblem> problems)
{
    public string File { get; } = file;

    public IReadOnlyList<GameObject> Roots { get; } = roots;

    public IReadOnlyList<ContentProblem> Problems { get; } = problems;

    public bool IsValid => Problems.Count == 0;
}
