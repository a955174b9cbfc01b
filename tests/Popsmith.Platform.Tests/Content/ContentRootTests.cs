/*
 * Checks how ContentRoot turns a path written in content into a full path under the content
 * folder, and which paths it refuses. TryResolve returns false with a reason for a refused path,
 * and Canonical gives the one name a file is known by. The last test goes through a library to
 * show that a refusal ends up in its problem list.
 */
using Popsmith.Platform.Content;

namespace Popsmith.Platform.Tests.Content;

public sealed class ContentRootTests : IDisposable
{
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Backslashes count as separators and a drive letter counts as absolute, whatever system the
    /// tests run on. The second row goes down one folder and up two, so it ends one level above the
    /// content folder even though it starts inside.
    /// </summary>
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
        // On refusal the path handed out is empty, so a caller that ignores the result does not
        // get a usable one.
        Assert.Equal("", full);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_in_a_folder_walked_before_resolves_cheaply_and_a_linked_one_there_is_still_followed()
    {
        _folder.Write("levels/a/b/c/d/e/one.json", "{}").Write("levels/a/b/c/d/e/two.json", "{}");
        var outside = Path.Combine(Path.GetTempPath(), $"popsmith-outside-{Guid.NewGuid():N}.json");
        File.WriteAllText(outside, "{}");
        try
        {
            var root = new ContentRoot(_folder.Directory);
            // This first call walks the folders, so that the measured call below finds them
            // already known.
            Assert.True(root.TryResolve("levels/a/b/c/d/e/one.json", out _, out _));

            // Every folder of the path was walked for each file: a file record and texts per folder.
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Allocation is counted for the current thread, so tests running in parallel do not
            // disturb the figure. The path has six folders, which makes a repeated walk show up
            // clearly against the limit.
            Assert.True(root.TryResolve("levels/a/b/c/d/e/two.json", out var full, out _));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(Path.Combine(_folder.Directory, "levels", "a", "b", "c", "d", "e", "two.json"), full);
            Assert.True(allocated < 1_500, $"resolving allocated {allocated} B");

            // The link is made after its folder has been walked. What is remembered about a folder
            // must not stand in for looking at the file itself, or this link would lead out of the
            // content folder.
            File.CreateSymbolicLink(Path.Combine(_folder.Directory, "levels/a/b/c/d/e/three.json"), outside);
            Assert.False(root.TryResolve("levels/a/b/c/d/e/three.json", out _, out var error));
            Assert.Contains("through a symbolic link", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Different spellings of one file must give one name, or a file could be loaded and counted
    /// twice. The files are not created here: resolving does not require that they exist.
    /// </summary>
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

        // Both calls return null without throwing, and each leaves one problem behind.
        Assert.Equal(2, library.Problems.Count);
        Assert.Equal(0, library.AssetCount + library.TemplateCount);
    }
}
