using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Popsmith.Platform.Hosting;

/// <summary>
/// The one way our programs read their command line: "--help" and "--version" (the version line given) answer on standard output and
/// exit 0, anything the parser does not accept prints what is wrong and the usage on standard error and exits
/// with <see cref="UsageExitCode"/>, and only a clean parse reaches the program's own work.
/// </summary>
public static class CommandLineRun
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the parse result when the program should go on; null with
    /// <paramref name="exitCode"/> set when the command line was answered (help, version) or refused.
    /// </summary>
    public static ParseResult? Parse(RootCommand root, string versionLine, IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new PrintVersion(versionLine);
            }
        }

        var result = root.Parse(args);
        exitCode = 0;
        var configuration = new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false };
        if (result.Action is HelpAction or PrintVersion && result.Errors.Count == 0)
        {
            result.Invoke(configuration);
            return null;
        }

        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                errors.WriteLine(error.Message);
            }

            errors.WriteLine();
            root.Parse([.. CommandPath(result.CommandResult), "--help"]).Invoke(new InvocationConfiguration { Output = errors, Error = errors, EnableDefaultExceptionHandler = false });
            exitCode = UsageExitCode;
            return null;
        }

        return result;
    }

    // The words that name the refused command below the root, so the usage shown is that command's own.
    private static List<string> CommandPath(System.CommandLine.Parsing.CommandResult command)
    {
        var path = new List<string>();
        for (var current = command; current.Parent is System.CommandLine.Parsing.CommandResult parent; current = parent)
        {
            path.Insert(0, current.Command.Name);
        }

        return path;
    }

    private sealed class PrintVersion(string line) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(line);
            return 0;
        }
    }
}
