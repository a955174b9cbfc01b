using System.Text.Json;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// Start-up on every kind of data folder a player can end up with, each a real process of the game's own
/// start-up on a real SQLite file: it never crashes, says what is wrong in one clear line, and plays on
/// (in memory when it must).
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderStartupTests : IDisposable
{
    private const string SavedLevel5 = "{\"level\":5,\"totalStars\":0,\"money\":0,\"lastEarned\":0,\"keys\":0}";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "popsmith-folder-test-" + Guid.NewGuid().ToString("N"));

    public DataFolderStartupTests()
    {
        Directory.CreateDirectory(_root);
        Directory.CreateDirectory(StateHome);
    }

    /// <summary>The log's folder, apart from the data folder and its parents so that it never makes them.</summary>
    private string StateHome => Path.Combine(_root, "state");

    public void Dispose()
    {
        // Undo what a case did to the rights, so the folder can go.
        Shell($"chmod -R u+rwx '{_root}' 2>/dev/null; true");
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Each case: the folder, what the run must find (the level before its win, whether it saves, whether it
    /// read a store it cannot write) and the words of its one warning, or null for none.
    /// </summary>
    public static TheoryData<string, int, bool, bool, string?> Cases => new()
    {
        { "a new folder with missing parents", 0, true, false, null },
        { "a healthy folder at level 5", 5, true, false, null },
        { "a file where the folder should be", 0, false, false, "cannot be used (a file stands where a folder should be)" },
        { "a file on the folder's path", 0, false, false, "cannot be used (a file stands where a folder should be)" },
        { "a damaged store", 0, true, false, "it was moved to" },
        { "a read-only disk at level 5", 5, false, true, "can be read but not written (the disk is read-only)" },
        { "a read-only disk with no store", 0, false, false, "cannot be opened or created (the disk is read-only)" },
        { "a read-only store at level 5", 5, false, true, "can be read but not written (permission denied)" },
        { "a folder the player may not enter", 0, false, false, "cannot be opened or created (permission denied)" },
        { "a full disk at level 5", 5, false, true, "can be read but not written (no space left on the disk)" },
        { "a full disk with no store", 0, false, false, "cannot be opened or created (no space left on the disk)" },
        { "a full disk for the log as well", 0, false, false, "no space left on the disk" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Start_up_never_crashes_and_says_what_is_wrong_in_one_line(string folderCase, int before, bool saves, bool readOnly, string? warning)
    {
        Isolation.RequireLinux();
        var (folder, wrapper) = Prepare(folderCase);

        var run = DataProbe.RunWrapped(wrapper, StateHome, "start", folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var result = JsonDocument.Parse(run.Output);
        var seen = result.RootElement;
        Assert.Equal(before, seen.GetProperty("before").GetInt32());
        Assert.Equal(before + 1, seen.GetProperty("after").GetInt32());
        Assert.Equal(saves, seen.GetProperty("persistent").GetBoolean());
        Assert.Equal(readOnly, seen.GetProperty("readOnly").GetBoolean());
        if (warning is null)
        {
            Assert.True(run.Lines.Count == 0, run.ToString());
            Assert.Equal(0, seen.GetProperty("notices").GetInt32());
        }
        else
        {
            // One line on the terminal, naming the folder from the data home, never the full path.
            var line = Assert.Single(run.Lines);
            Assert.Contains(warning, line, StringComparison.Ordinal);
            Assert.Contains("\"$XDG_DATA_HOME/", line, StringComparison.Ordinal);
            Assert.DoesNotContain(_root, line, StringComparison.Ordinal);
            Assert.Equal(1, seen.GetProperty("notices").GetInt32());
        }

        Assert.DoesNotContain("Exception", run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("000")]
    [InlineData("022")]
    [InlineData("077")]
    [InlineData("277")]
    public void What_the_game_creates_is_private_to_the_player_whatever_the_umask(string umask)
    {
        Isolation.RequireLinux();
        var folder = Path.Combine(_root, "home", "share", "popsmith");

        var run = DataProbe.RunWrapped(["sh", "-c", $"umask {umask}; exec \"$0\" \"$@\""], StateHome, "start", folder);

        Assert.True(run.ExitCode == 0 && run.Lines.Count == 0, run.ToString());
        Assert.Equal(DataFolder.UserOnlyFolder, File.GetUnixFileMode(folder));
        Assert.Equal(DataFolder.UserOnlyFolder, File.GetUnixFileMode(Path.GetDirectoryName(folder)!));
        foreach (var file in new[] { KeyValueStore.FileName, Platform.Services.Analytics.LogFileName, InstanceLock.FileName })
        {
            Assert.Equal(DataFolder.UserOnlyFile, File.GetUnixFileMode(Path.Combine(folder, file)));
        }
    }

    // A first start on a fresh account: neither the data home nor the state home exists yet.
    [Theory]
    [InlineData("022")]
    [InlineData("277")]
    public void The_log_opens_in_a_state_folder_whose_parents_are_all_missing_whatever_the_umask(string umask)
    {
        Isolation.RequireLinux();
        var stateHome = Path.Combine(_root, "fresh", ".local", "state");
        var folder = Path.Combine(_root, "fresh", ".local", "share", "popsmith");

        var run = DataProbe.RunWrapped(["sh", "-c", $"umask {umask}; exec \"$0\" \"$@\""], stateHome, "start", folder);

        Assert.True(run.ExitCode == 0 && run.Lines.Count == 0, run.ToString());
        var log = Path.Combine(stateHome, "popsmith", Platform.Services.GameLog.FileName);
        Assert.True(File.Exists(log), "no log at " + log);
        Assert.Equal(DataFolder.UserOnlyFile, File.GetUnixFileMode(log));
        for (var made = Path.GetDirectoryName(log)!; made.Length > _root.Length; made = Path.GetDirectoryName(made)!)
        {
            Assert.True(File.GetUnixFileMode(made) == DataFolder.UserOnlyFolder, $"{made} is {File.GetUnixFileMode(made)}");
        }
    }

    /// <summary>Builds the case; returns the data folder to start on and the command to start the run through.</summary>
    private (string Folder, string[] Wrapper) Prepare(string folderCase)
    {
        var folder = Path.Combine(_root, "popsmith");
        switch (folderCase)
        {
            case "a new folder with missing parents":
                return (Path.Combine(_root, "a", "b", "c", "popsmith"), []);
            case "a healthy folder at level 5":
                Seed(folder, SavedLevel5);
                return (folder, []);
            case "a file where the folder should be":
                File.WriteAllText(folder, "not a folder");
                return (folder, []);
            case "a file on the folder's path":
                File.WriteAllText(Path.Combine(_root, "share"), "not a folder");
                return (Path.Combine(_root, "share", "popsmith"), []);
            case "a damaged store":
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, KeyValueStore.FileName), "not a database at all");
                return (folder, []);
            case "a read-only disk at level 5":
                Seed(folder, SavedLevel5);
                return (folder, InPrivateMounts($"mount --bind '{folder}' '{folder}' && mount -o remount,bind,ro '{folder}'"));
            case "a read-only disk with no store":
                Directory.CreateDirectory(folder);
                return (folder, InPrivateMounts($"mount --bind '{folder}' '{folder}' && mount -o remount,bind,ro '{folder}'"));
            case "a read-only store at level 5":
                var owner = AsNobody();
                Seed(folder, SavedLevel5);
                Shell($"chown -R {Isolation.NobodyId}:{Isolation.NobodyId} '{folder}' && chmod 400 '{folder}/{KeyValueStore.FileName}'");
                return (folder, owner);
            case "a folder the player may not enter":
                var stranger = AsNobody();
                Directory.CreateDirectory(folder);
                Shell($"chmod 000 '{folder}'");
                return (folder, stranger);
            case "a full disk for the log as well":
                Directory.CreateDirectory(folder);
                return (folder, InPrivateMounts($"mount -t tmpfs -o size=256k,mode=700 none '{_root}' && mkdir -p '{_root}/state' '{folder}' && (cat /dev/zero > '{_root}/filler' 2>/dev/null; true)"));
            case "a full disk at level 5":
            case "a full disk with no store":
                // The seed is copied onto a tiny file system, which is then filled to the last byte.
                var seed = Path.Combine(_root, "seed");
                Directory.CreateDirectory(seed);
                if (folderCase == "a full disk at level 5")
                {
                    Seed(seed, SavedLevel5);
                }

                Directory.CreateDirectory(folder);
                return (folder, InPrivateMounts($"mount -t tmpfs -o size=256k,mode=700 none '{folder}' && cp -a '{seed}/.' '{folder}/' && (cat /dev/zero > '{folder}/filler' 2>/dev/null; true)"));
        }

        throw new ArgumentException("unknown case " + folderCase, nameof(folderCase));
    }

    /// <summary>A folder whose store holds this record, written by the store itself and closed.</summary>
    private static void Seed(string folder, string record)
    {
        Directory.CreateDirectory(folder);
        using var store = KeyValueStore.Open(Path.Combine(folder, KeyValueStore.FileName));
        store.SetString("PlayerData", record);
    }

    private static string[] InPrivateMounts(string setUp)
    {
        Isolation.RequirePrivateMounts();
        return ["unshare", "-m", "sh", "-c", setUp + " && exec \"$0\" \"$@\""];
    }

    /// <summary>Runs as a user without rights to the folder; the log beside it stays that user's.</summary>
    private string[] AsNobody()
    {
        Isolation.RequireUserWithoutRights();
        Shell($"mkdir -p '{_root}/state' && chown {Isolation.NobodyId}:{Isolation.NobodyId} '{_root}/state'");
        return ["setpriv", $"--reuid={Isolation.NobodyId}", $"--regid={Isolation.NobodyId}", "--clear-groups", "env", "HOME=/tmp"];
    }

    private static void Shell(string command)
    {
        using var process = System.Diagnostics.Process.Start("sh", ["-c", command])!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "failed: " + command);
    }
}
