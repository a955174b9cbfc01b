/*
 * Tests writing log files and reporting trouble with them: FileLogSink directly for sharing,
 * rotation, allocation and level, then GameLog.Start for opening the log in a folder, PlayerPath
 * for the wording of paths, and CrashGuard for crashes. Every test writes beneath a uniquely named
 * temporary folder, created in the constructor and removed in Dispose. GameLog.Start connects its
 * sink to the static Log, so sinks have to be cleared between tests. Tests that read a file back
 * mostly close the sink first.
 */
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Tests.Services;

public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// The owner needs the execute bit to enter the folder; on the log file it has no use, so that
    /// gets read and write only.
    /// </summary>
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "popsmith-log-test-" + Guid.NewGuid().ToString("N"));

    public GameLogTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // Detaches the static Log before the folder goes, so later messages are not sent to a file
        // of a finished test.
        Log.ClearSinks();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Two_games_appending_to_one_log_keep_every_line_of_both()
    {
        var path = Path.Combine(_root, "shared.log");
        // Both sinks stay open on the same path while their writes alternate, so a sink that kept
        // its own write position would overwrite the other's lines.
        using (var first = new FileLogSink(path))
        using (var second = new FileLogSink(path))
        {
            for (var i = 0; i < 200; i++)
            {
                first.Write(LogLevel.Info, $"first {i}");
                second.Write(LogLevel.Info, $"second {i}");
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        for (var i = 0; i < 200; i++)
        {
            // Comparing the end of the line with word and number together keeps "first 1" from
            // also matching "first 11", so each message is found exactly once.
            Assert.Single(lines, line => line.EndsWith($" first {i}", StringComparison.Ordinal));
            Assert.Single(lines, line => line.EndsWith($" second {i}", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_full_log_moves_up_to_the_kept_number_of_older_files_and_the_newest_line_is_in_the_current_one()
    {
        var path = Path.Combine(_root, "popsmith.log");
        // With time stamp, level, process id and text a line takes at least 58 bytes, so 100 lines
        // come to 5,800 or more. Against 512 a file this rotates far more often than twice, and
        // the oldest lines must drop out.
        using (var sink = new FileLogSink(path, maxBytes: 512, keptFiles: 2))
        {
            for (var i = 0; i < 100; i++)
            {
                sink.Write(LogLevel.Warning, $"line {i:D3} of the test");
            }
        }

        Assert.True(File.Exists(FileLogSink.RotatedPath(path, 1)));
        Assert.True(File.Exists(FileLogSink.RotatedPath(path, 2)));
        Assert.False(File.Exists(FileLogSink.RotatedPath(path, 3)));
        foreach (var file in new[] { path, FileLogSink.RotatedPath(path, 1), FileLogSink.RotatedPath(path, 2) })
        {
            // The extra 100 bytes allow the line that crosses the limit to be finished. Zero is
            // accepted as well, since the current file may just have been started.
            Assert.InRange(new FileInfo(file).Length, 0, 512 + 100);
        }

        // The current file and the first older one are read together, so the check holds even if
        // the last line was followed by a rotation.
        var newest = File.ReadAllLines(path).Concat(File.ReadAllLines(FileLogSink.RotatedPath(path, 1))).ToList();
        Assert.Contains(newest, line => line.EndsWith("line 099 of the test", StringComparison.Ordinal));
        Assert.DoesNotContain(newest, line => line.EndsWith("line 000 of the test", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_is_written_without_garbage_and_a_line_longer_than_the_buffer_is_written_whole()
    {
        var path = Path.Combine(_root, "lines.log");
        // The closing é takes two bytes in UTF-8, so the message is 5,002 bytes long, and a cut at
        // the end or a split character would show.
        var longMessage = new string('x', 5000) + "é";
        using (var sink = new FileLogSink(path))
        {
            // The first write may allocate while things are set up; only the 100 after it must
            // cost nothing.
            sink.Write(LogLevel.Info, "warm");
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                sink.Write(LogLevel.Info, "Lvl cleared");
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            sink.Write(LogLevel.Warning, longMessage);
        }

        var lines = File.ReadAllLines(path);
        // One warming line, 100 measured lines and the long one. A long message split over several
        // lines would raise the count.
        Assert.Equal(102, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO \[\d+\] Lvl cleared$", lines[1]);
        Assert.EndsWith($"WARNING [{Environment.ProcessId}] {longMessage}", lines[^1]);
    }

    [Fact]
    public void A_log_already_full_at_start_up_is_moved_aside_before_writing()
    {
        var path = Path.Combine(_root, "popsmith.log");
        // Already twice the limit before the sink exists, so the old content has to move before
        // "fresh" is written. The older file keeps exactly 2,000 bytes, which shows nothing was
        // added to it.
        File.WriteAllText(path, new string('x', 2000));
        using (var sink = new FileLogSink(path, maxBytes: 1000))
        {
            sink.Write(LogLevel.Info, "fresh");
        }

        Assert.EndsWith(" fresh", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal);
        Assert.Equal(2000, new FileInfo(FileLogSink.RotatedPath(path, 1)).Length);
    }

    [Theory]
    [InlineData(LogLevel.Info, new[] { "info", "warning", "error" })]
    [InlineData(LogLevel.Debug, new[] { "debug", "info", "warning", "error" })]
    [InlineData(LogLevel.Warning, new[] { "warning", "error" })]
    public void A_log_keeps_its_level_and_above(LogLevel minimum, string[] kept)
    {
        var path = Path.Combine(_root, "levels.log");
        using (var sink = new FileLogSink(path, minimum))
        {
            sink.Write(LogLevel.Debug, "debug");
            sink.Write(LogLevel.Info, "info");
            sink.Write(LogLevel.Warning, "warning");
            sink.Write(LogLevel.Error, "error");
        }

        // The messages are single words, so the text after the last space is the message itself,
        // and the order of writing is checked along with the filter.
        Assert.Equal(kept, File.ReadAllLines(path).Select(line => line[(line.LastIndexOf(' ') + 1)..]));
    }

    /// <summary>
    /// Modes of the folder and the file before the start, where null means it does not exist yet.
    /// The last row has a file even its owner may only read, so reaching the final mode means
    /// gaining a right as well as losing others.
    /// </summary>
    public static TheoryData<UnixFileMode?, UnixFileMode?> ModesBefore => new()
    {
        { null, null },
        { (UnixFileMode)0b111_111_111, (UnixFileMode)0b110_110_110 },
        { (UnixFileMode)0b111_101_101, (UnixFileMode)0b110_100_100 },
        { (UnixFileMode)0b111_000_000, (UnixFileMode)0b100_000_000 },
    };

    [Theory]
    [MemberData(nameof(ModesBefore))]
    public void The_log_folder_is_the_owners_alone_and_the_log_file_too_whatever_they_were(UnixFileMode? folderBefore, UnixFileMode? fileBefore)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix file modes and paths only");
            return;
        }

        var folder = Path.Combine(_root, "state", "popsmith");
        if (folderBefore is { } folderMode)
        {
            Directory.CreateDirectory(folder);
            // Set explicitly because the process's umask can take bits away from a newly created
            // folder.
            File.SetUnixFileMode(folder, folderMode);
        }

        // Needs the folder to exist, which holds because every row with a file mode also has a
        // folder mode.
        if (fileBefore is { } fileMode)
        {
            File.WriteAllText(Path.Combine(folder, GameLog.FileName), "older\n");
            File.SetUnixFileMode(Path.Combine(folder, GameLog.FileName), fileMode);
        }

        var errors = new StringWriter();
        var sink = GameLog.Start(folder, LogLevel.Info, LogLevel.Error, errors);
        Log.Info("hello");

        Assert.NotNull(sink);
        Assert.Equal("", errors.ToString());
        Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(folder));
        Assert.Equal(OwnerOnlyFile, File.GetUnixFileMode(sink.Path));
        // Taking the last line lets the same check serve rows where "older" was in the file
        // already, and shows that the new line was appended.
        Assert.EndsWith(" hello", File.ReadAllLines(sink.Path)[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row blocks the log at a different point of its path. Start must return null instead of
    /// throwing, and logging afterwards must still work.
    /// </summary>
    [Theory]
    [InlineData("the folder is a file")]
    [InlineData("a parent is a file")]
    [InlineData("the folder cannot be made")]
    [InlineData("the log is a folder")]
    public void A_log_that_cannot_be_opened_leaves_the_game_running_and_says_so_in_one_line(string situation)
    {
        var blocker = Path.Combine(_root, "blocker");
        File.WriteAllText(blocker, "");
        var folder = situation switch
        {
            "the folder is a file" => blocker,
            "a parent is a file" => Path.Combine(blocker, "popsmith"),
            "the folder cannot be made" => "/proc/popsmith-test",
            _ => Path.Combine(_root, "popsmith"),
        };
        if (situation == "the log is a folder")
        {
            // Here the folder itself is fine and only the file's own name is taken, so the failure
            // comes when the file is opened.
            Directory.CreateDirectory(Path.Combine(folder, GameLog.FileName));
        }

        var errors = new StringWriter();
        var sink = GameLog.Start(folder, LogLevel.Info, LogLevel.Error, errors);
        // Logged after the failed start to show that the call neither throws nor adds a second
        // line to the error output.
        Log.Error("still running");

        Assert.Null(sink);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("log: cannot write ", line, StringComparison.Ordinal);
        Assert.Contains(GameLog.FileName, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Columns are path, state folder, home and expected text. The state folder wins even when it
    /// lies inside home; a relative one is ignored; a folder whose name merely begins like home is
    /// left unshortened; and home itself becomes "~".
    /// </summary>
    public static TheoryData<string, string?, string?, string> Paths => new()
    {
        { "/home/ana/.local/state/popsmith/popsmith.log", null, "/home/ana", "~/.local/state/popsmith/popsmith.log" },
        { "/srv/state/popsmith/popsmith.log", "/srv/state", "/home/ana", "$XDG_STATE_HOME/popsmith/popsmith.log" },
        { "/home/ana/st/popsmith/popsmith.log", "/home/ana/st", "/home/ana", "$XDG_STATE_HOME/popsmith/popsmith.log" },
        { "/home/anabel/popsmith.log", null, "/home/ana", "/home/anabel/popsmith.log" },
        { "/tmp/popsmith.log", "relative/state", "/home/ana", "/tmp/popsmith.log" },
        { "/home/ana", null, "/home/ana", "~" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_in_a_message_is_written_from_the_folder_it_lies_in(string path, string? stateHome, string? home, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix file modes and paths only");
            return;
        }

        // The lookup function and the home folder are passed in, so the result does not depend on
        // the environment of the machine running the test.
        Assert.Equal(expected, PlayerPath.Describe(path, name => name == "XDG_STATE_HOME" ? stateHome : null, home));
    }

    [Fact]
    public void A_crash_is_written_whole_to_the_log_and_the_player_reads_one_line_naming_it()
    {
        var sink = GameLog.Start(Path.Combine(_root, "popsmith"), LogLevel.Info, LogLevel.Error, TextWriter.Null)!;
        var player = new StringWriter();

        // Run has to catch the exception and turn it into an exit code; if it escaped, the test
        // would stop here.
        var exitCode = CrashGuard.Run(() => throw new InvalidOperationException("the press jammed"), sink.Path, player);
        Log.ClearSinks();

        Assert.Equal(CrashGuard.CrashExitCode, exitCode);
        var log = File.ReadAllText(sink.Path);
        Assert.Contains("ERROR", log, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException", log, StringComparison.Ordinal);
        Assert.Contains("the press jammed", log, StringComparison.Ordinal);
        // The exception's message does not contain this test's name, so finding it shows that the
        // stack trace was logged too.
        Assert.Contains(nameof(A_crash_is_written_whole_to_the_log_and_the_player_reads_one_line_naming_it), log, StringComparison.Ordinal);
        var line = Assert.Single(player.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The player gets one line with the path in its shortened form, while type, message and
        // trace are looked for only in the log.
        Assert.Contains(PlayerPath.Describe(sink.Path), line, StringComparison.Ordinal);
    }
}
