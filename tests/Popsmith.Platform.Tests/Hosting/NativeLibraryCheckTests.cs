/*
 * Checks both answers of NativeLibraryCheck.FindMissing: null for a library it finds, and
 * otherwise a full message built from the bare name and the role passed in.
 */
using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Tests.Hosting;

public class NativeLibraryCheckTests
{
    [Fact]
    public void A_library_the_build_ships_is_found_where_the_runtime_would_look()
    {
        Assert.Null(NativeLibraryCheck.FindMissing(NativeLibraryCheck.SqliteLibrary, "the store"));
    }

    [Fact]
    public void A_missing_library_is_named_by_its_file_with_its_role_and_the_folder_searched()
    {
        var problem = NativeLibraryCheck.FindMissing("popsmith_absent", "a test library");

        // The message must carry the platform's own file name, so on Linux popsmith_absent is
        // expected as libpopsmith_absent.so.
        var file = OperatingSystem.IsWindows() ? "popsmith_absent.dll" : OperatingSystem.IsMacOS() ? "libpopsmith_absent.dylib" : "libpopsmith_absent.so";
        Assert.Equal(
            $"missing native library: {file} (a test library) was not found beside the game in {AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)}; keep every file of the game's folder together",
            problem);
    }
}
