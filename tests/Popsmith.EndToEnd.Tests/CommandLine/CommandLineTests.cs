/*
 * Checks the command lines of the game, the simulator and the content tool from two sides. Runs
 * and the version test start the built programs through ProgramRun and compare exit code, standard
 * output and standard error. Parsed calls the game's parser inside the test process and compares
 * the options it returns. Exit code 0 goes with help and version, 2 with a refused command line.
 */
using System.Reflection;
using Popsmith.Platform.Hosting;

namespace Popsmith.EndToEnd.Tests.CommandLine;

public class CommandLineTests
{
    /// <summary>
    /// An empty error text marks a run that must succeed silently; any other text marks a refusal.
    /// The two bad sizes fail at different steps: 12x has no height to read, while 100x100 reads
    /// well but lies below the smallest size.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Runs => new()
    {
        // program, arguments, exit code, in standard output, in standard error ("" for nothing at all)
        { "Popsmith.dll", "--help", 0, "--size <WxH>", "" },
        { "Popsmith.dll", "-h", 0, "--fullscreen", "" },
        { "Popsmith.dll", "--bogus", 2, "", "Unrecognized command or argument '--bogus'" },
        { "Popsmith.dll", "--size 12x", 2, "", "--size: '12x' is not a size: write it as WIDTHxHEIGHT, for example 540x960" },
        { "Popsmith.dll", "--size 100x100", 2, "", "--size: '100x100' is outside 360x400 to 16384x16384" },
        { "Popsmith.dll", "--windowed --fullscreen", 2, "", "--windowed and --fullscreen cannot be used together" },
        { "Popsmith.dll", "--data", 2, "", "Required argument missing for option: '--data'" },
        { "Popsmith.dll", "stray", 2, "", "Unrecognized command or argument 'stray'" },
        { "Popsmith.Sim.dll", "--help", 0, "autoplay", "" },
        { "Popsmith.Sim.dll", "autoplay --help", 0, "--data <DIR>", "" },
        { "Popsmith.Sim.dll", "autoplay --seed 3", 2, "", "Option '--data' is required." },
        { "Popsmith.Sim.dll", "autoplay --levels 0 --data x", 2, "", "--levels: play at least one level" },
        { "Popsmith.Sim.dll", "", 2, "", "Required command was not provided." },
        { "Popsmith.Content.dll", "--help", 0, "validate", "" },
        { "Popsmith.Content.dll", "validate --help", 0, "<content folder>", "" },
        { "Popsmith.Content.dll", "validate /no/such/folder", 2, "", "Directory does not exist: '/no/such/folder'." },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task Each_program_answers_help_at_once_and_refuses_what_it_does_not_know_with_its_usage(string program, string arguments, int exitCode, string output, string errors)
    {
        // Splitting at spaces means no argument in the table can contain one, and the empty string
        // becomes no arguments at all.
        var run = await ProgramRun.RunAsync(program, arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.True(exitCode == run.ExitCode, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // An empty expected text is found in any output, so this line proves nothing for refusals;
        // their empty output is asserted further down.
        Assert.Contains(output, run.Output, StringComparison.Ordinal);
        if (errors.Length == 0)
        {
            Assert.Equal("", run.Errors);
        }
        else
        {
            Assert.Contains(errors, run.Errors, StringComparison.Ordinal);

            // A refusal shows the usage with it, on standard error, and nothing on standard output.
            Assert.Contains("Usage:", run.Errors, StringComparison.Ordinal);
            Assert.Equal("", run.Output);
        }
    }

    [Theory]
    [InlineData("Popsmith.dll", "Popsmith", "Popsmith ")]
    [InlineData("Popsmith.Sim.dll", "Popsmith.Sim", "Popsmith.Sim ")]
    [InlineData("Popsmith.Content.dll", "Popsmith.Content", "Popsmith.Content ")]
    public async Task The_version_is_the_one_stamped_into_the_program(string program, string assemblyName, string product)
    {
        // The expected version is read from the same assembly the child process runs, so the test
        // needs no change when the version does. The product text ends in the space that separates
        // it from the version.
        var stamped = product + BuildVersion.Of(Assembly.Load(assemblyName));

        var run = await ProgramRun.RunAsync(program, ["--version"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(stamped, run.Output.Trim());
        Assert.Equal("", run.Errors);
    }

    /// <summary>
    /// Each row names only the options that should differ from the defaults, so an option that also
    /// changed another would fail. The rows cover a height of exactly 400, the smallest accepted,
    /// and the --size= form with a capital X.
    /// </summary>
    public static TheoryData<string[], GameOptions> Parsed => new()
    {
        { [], new GameOptions() },
        { ["--dev"], new GameOptions { Developer = true } },
        { ["--windowed", "--size", "1280x400"], new GameOptions { Fullscreen = false, Size = new WindowSize(1280, 400) } },
        { ["--fullscreen", "--data", "saves", "--content", "mods/content"], new GameOptions { Fullscreen = true, DataDirectory = "saves", ContentDirectory = "mods/content" } },
        { ["--size=540X960"], new GameOptions { Size = new WindowSize(540, 960) } },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void The_game_reads_each_of_its_options(string[] arguments, GameOptions expected)
    {
        // Errors are captured to prove that accepted arguments cause no message, while standard
        // output is discarded.
        var errors = new StringWriter();

        var options = GameCommandLine.Parse(arguments, TextWriter.Null, errors, out var exitCode);

        Assert.Equal("", errors.ToString());
        Assert.Equal(0, exitCode);
        // The expected options are a separate instance, so this comparison relies on GameOptions
        // being equal by value.
        Assert.Equal(expected, options);
    }
}
