/*
 * Locates the game's content folder from the test's working directory, checks it against the
 * component types of the assembly holding GameManager, and fails with each problem on its own
 * line, or when the main scene's file is absent.
 */
using Popsmith.Platform.Content;

namespace Popsmith.EndToEnd.Tests.Autoplay;

public class ContentValidityTests
{
    [Fact]
    public void The_game_content_has_no_problems()
    {
        var root = ContentRoot.Locate();
        Assert.True(root is not null, "No content folder above the test's working directory.");
        var library = new ContentLibrary(root, new ContentTypes(typeof(GameManager).Assembly));

        var result = ContentCheck.Run(library);

        Assert.True(result.IsValid, $"{result.Problems.Count} problems in {root.Directory} ({result.Summary}):\n{string.Join("\n", result.Problems)}");
        Assert.True(File.Exists(Path.Combine(root.Directory, ContentScenes.MainScene)), $"{ContentScenes.MainScene} is missing");
    }
}
