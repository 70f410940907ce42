using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Protocol.Versioning;

namespace DovraBirds.CommandLine;

/// <summary>
/// The executable's command line: the game's flags on the root, every subcommand below it. Anything it does not know
/// (a flag, a subcommand, a settings section, a value out of range) is refused with exit code 2, a line naming it and
/// the nearest valid name; "--help" works on every command and exits 0; "--version" prints the build's version.
/// </summary>
internal sealed class CommandLineApp
{
    /// <summary>The exit code of a command line that was refused.</summary>
    public const int UsageExitCode = 2;

    private readonly CommandInput _input = new();

    public CommandLineApp(Func<CommandInput, RootCommand> root, IEnumerable<Func<CommandInput, Command>> commands)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(commands);
        Root = root(_input);
        foreach (var option in Root.Options.OfType<VersionOption>().ToList())
        {
            Root.Options.Remove(option);
        }

        Root.Options.Add(new VersionOption { Action = new PrintVersion() });
        foreach (var command in commands)
        {
            Root.Subcommands.Add(command(_input));
        }

        var help = new Command("help", "list the game's flags and the subcommands (as --help)");
        help.SetAction(_ => Root.Parse(["--help"]).Invoke());
        Root.Subcommands.Add(help);
    }

    public RootCommand Root { get; }

    /// <summary>Every command under the root, depth first, with its full name ("game-server grant").</summary>
    public IEnumerable<(string Path, Command Command)> Commands()
    {
        var stack = new Stack<(string, Command)>(Root.Subcommands.Reverse().Select(c => (c.Name, c)));
        while (stack.Count > 0)
        {
            var (path, command) = stack.Pop();
            yield return (path, command);
            foreach (var child in command.Subcommands.Reverse())
            {
                stack.Push((path + " " + child.Name, child));
            }
        }
    }

    /// <summary>Parses and runs the command line; the exit code of the command, or 2 when the line was refused.</summary>
    public async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter error, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(error);
        var problems = new List<string>();
        var (settings, rest) = SettingsArguments.Split(args, problems);
        var parse = Root.Parse(rest, new ParserConfiguration { EnablePosixBundling = false, ResponseFileTokenReplacer = null });
        var command = parse.CommandResult.Command;
        if (parse.Action is HelpAction or PrintVersion)
        {
            return await parse.InvokeAsync(Invocation, cancellationToken);
        }

        if (settings.Count > 0 && !_input.TakesSettings(command))
        {
            problems.Add($"takes no --Section:Key settings ({settings[0]}).");
        }

        problems.AddRange(Problems(parse, command));
        if (problems.Count > 0)
        {
            var name = CommandName(parse.CommandResult);
            foreach (var problem in problems)
            {
                await error.WriteLineAsync($"{name}: {problem}");
            }

            await error.WriteLineAsync($"See '{name} --help'.");
            return UsageExitCode;
        }

        _input.Settings = settings;
        return await parse.InvokeAsync(Invocation, cancellationToken);
    }

    /// <summary>No termination handling of the parser's own: each command stops cleanly on Ctrl+C and SIGTERM itself.</summary>
    private static InvocationConfiguration Invocation => new() { ProcessTerminationTimeout = null, EnableDefaultExceptionHandler = false };

    private static IEnumerable<string> Problems(ParseResult parse, Command command)
    {
        var unmatched = parse.UnmatchedTokens.ToHashSet(StringComparer.Ordinal);
        var afterUnknownOption = false;
        foreach (var token in parse.UnmatchedTokens)
        {
            // "--frams 10": the 10 is the mistyped flag's value, said with it.
            if (afterUnknownOption && !token.StartsWith('-'))
            {
                afterUnknownOption = false;
                continue;
            }

            afterUnknownOption = token.StartsWith('-');
            if (afterUnknownOption)
            {
                var near = NearestName.Find(token, OptionNames(parse.CommandResult));
                yield return $"unknown option '{token}'" + (near is null ? "." : $" (did you mean '{near}'?).");
            }
            else if (command.Subcommands.Count > 0)
            {
                var near = NearestName.Find(token, command.Subcommands.Select(c => c.Name));
                yield return $"unknown command '{token}'" + (near is null ? $" (the commands are {string.Join(", ", command.Subcommands.Where(c => !c.Hidden).Select(c => c.Name))})." : $" (did you mean '{near}'?).");
            }
            else
            {
                yield return $"unexpected argument '{token}'.";
            }
        }

        // A required flag with a default (shown in the help) is still required: the parser takes the default as given.
        var missing = command.Options.Where(o => o.Required && parse.GetResult(o) is null or { Implicit: true }).Select(o => o.Name).ToList();
        foreach (var name in missing)
        {
            yield return $"{name} is missing.";
        }

        foreach (var problem in parse.Errors)
        {
            // The unmatched tokens are said above, with the nearest name; the missing flags too.
            if (!unmatched.Any(t => problem.Message.Contains($"'{t}'", StringComparison.Ordinal))
                && !missing.Any(name => problem.Message.Contains($"'{name}'", StringComparison.Ordinal)))
            {
                yield return problem.Message;
            }
        }
    }

    private static IEnumerable<string> OptionNames(CommandResult result)
    {
        for (SymbolResult? at = result; at is not null; at = at.Parent)
        {
            if (at is CommandResult { Command: var command })
            {
                foreach (var option in command.Options.Where(o => !o.Hidden && (at == result || o.Recursive)))
                {
                    yield return option.Name;
                    foreach (var alias in option.Aliases)
                    {
                        yield return alias;
                    }
                }
            }
        }
    }

    private static string CommandName(CommandResult result)
    {
        var names = new List<string>();
        for (SymbolResult? at = result; at is not null; at = at.Parent)
        {
            if (at is CommandResult { Command: var command })
            {
                names.Add(command is RootCommand ? "dovra-birds" : command.Name);
            }
        }

        names.Reverse();
        return string.Join(' ', names);
    }

    /// <summary>"--version": the version of this build, from the git tag it was built from.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            Console.Out.WriteLine(ProductVersion.Text);
            return 0;
        }
    }
}
