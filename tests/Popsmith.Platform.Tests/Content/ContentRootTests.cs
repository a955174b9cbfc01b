using Popsmith.Platform.Content;

namespace Popsmith.Platform.Tests.Content;

public sealed class ContentRootTests : IDisposable
{
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("../../etc/passwd", "leaves content/")]
    [InlineData("levels/../../secret.json", "leaves content/")]
    [InlineData("..\\..\\etc\\passwd", "leaves content/")]
    [InlineData("/etc/passwd", "is absolute")]
    [InlineData("C:/Windows/win.ini", "is absolute")]
    [InlineData("", "empty path")]
    public void Paths_that_leave_the_content_folder_are_refused(string path, string reason)
    {
        var root = new ContentRoot(_folder.Directory);

        Assert.False(root.TryResolve(path, out var full, out var error));
        Assert.Equal("", full);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("levels/level01.json", "levels/level01.json")]
    [InlineData("levels/../levels/./level01.json", "levels/level01.json")]
    [InlineData("levels\\level01.json", "levels/level01.json")]
    public void Paths_inside_the_folder_resolve_to_one_canonical_name(string path, string canonical)
    {
        var root = new ContentRoot(_folder.Directory);

        Assert.True(root.TryResolve(path, out var full, out _));
        Assert.Equal(Path.Combine(_folder.Directory, "levels", "level01.json"), full);
        Assert.Equal(canonical, root.Canonical(path));
    }

    [Fact]
    public void A_library_asked_for_a_file_outside_the_folder_reports_it_and_reads_nothing()
    {
        var library = _folder.Library();

        Assert.Null(library.LoadAsset<Menu>("../../etc/passwd"));
        Assert.Null(library.LoadTemplate("/etc/passwd"));

        Assert.Equal(2, library.Problems.Count);
        Assert.Equal(0, library.AssetCount + library.TemplateCount);
    }
}
