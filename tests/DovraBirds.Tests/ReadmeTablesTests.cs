/*
 * Reads README.md once and compares its two option tables with the commands that
 * Program.CommandLine builds. TableAfter picks a table's rows, Flags and CommandPaths pull flag
 * names and command names out of the text, and VisibleFlags gives the flags a command really
 * shows. The tests depend on the README's layout: the headings, the cell borders, the backticks
 * around a usage and the bracketed placeholders.
 */
using System.CommandLine;
using System.Text.RegularExpressions;
using DovraBirds;
using DovraBirds.CommandLine;

namespace DovraBirds.Tests;

/// <summary>The README's tables of flags against the command line itself: every flag a row names exists on its
/// command, and every flag a command shows in its help is in the README.</summary>
public partial class ReadmeTablesTests
{
    /// <summary>
    /// Loaded when the class is first used, so a missing README fails every test here, not just
    /// one.
    /// </summary>
    private static readonly string[] Readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));

    [Fact]
    public void The_game_options_table_lists_exactly_the_games_flags()
    {
        var rows = TableAfter("## Game options");
        // A row starts with "|", so the piece before it is empty and index 1 is the first cell.
        // Names with a colon are --Section:Key settings, not flags, and are left out.
        var documented = rows.SelectMany(r => Flags(r.Split('|')[1])).Where(f => !f.Contains(':', StringComparison.Ordinal)).ToHashSet();
        var root = Program.CommandLine().Root;
        Assert.Equal(VisibleFlags(root).Order(StringComparer.Ordinal), documented.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_subcommand_table_names_real_flags_and_every_flag_of_a_command()
    {
        var app = Program.CommandLine();
        // Hidden commands are not in this map, so a README row that names one is reported as
        // naming a command that does not exist.
        var commands = app.Commands().Where(c => !c.Command.Hidden).ToDictionary(c => c.Path, c => c.Command);
        // Flags are gathered per command path over all rows, so a command may be described in more
        // than one row.
        var documented = new Dictionary<string, HashSet<string>>();
        var problems = new List<string>();
        foreach (var row in TableAfter("| subcommand | what it does |"))
        {
            // The usage is the text between the row's first pair of backticks.
            var usage = row.Split('`')[1];
            var flags = Flags(row).ToList();
            if (row.Contains("[game options]", StringComparison.Ordinal))
            {
                flags.AddRange(VisibleFlags(app.Root));
            }

            if (row.Contains("[window options]", StringComparison.Ordinal))
            {
                // A throwaway command: GameFlags adds its window flags to it only so that they can
                // be listed in place of the "[window options]" placeholder.
                var window = new Command("window");
                _ = new GameFlags(window, windowOnly: true);
                flags.AddRange(VisibleFlags(window));
            }

            var named = new List<Command>();
            foreach (var path in CommandPaths(usage))
            {
                if (!commands.TryGetValue(path, out var command))
                {
                    problems.Add($"the README names a command '{path}' there is not");
                    continue;
                }

                named.Add(command);
                documented.TryAdd(path, []);
                documented[path].UnionWith(flags);
            }

            // A row can name several commands, and a flag is accepted if at least one of them, or
            // a direct subcommand of one, takes it. If none of the row's commands exists, each of
            // its flags is reported too.
            problems.AddRange(flags.Distinct().Where(f => !named.Any(c => VisibleFlags(c).Contains(f) || HasSubcommandFlag(c, f)))
                .Select(f => $"the README's row for '{usage}' names a flag '{f}' none of its commands takes"));
        }

        // The opposite direction, limited to commands that have a row. A visible command the table
        // does not mention is not reported here.
        foreach (var (path, command) in commands.Where(c => documented.ContainsKey(c.Key)))
        {
            var missing = VisibleFlags(command).Except(documented[path]).Order(StringComparer.Ordinal).ToList();
            if (missing.Count > 0)
            {
                problems.Add($"the README's row for '{path}' leaves out {string.Join(", ", missing)}");
            }
        }

        // Problems are collected and shown together, so one run lists everything to correct in the
        // README.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private static bool HasSubcommandFlag(Command command, string flag) =>
        command.Subcommands.Any(c => VisibleFlags(c).Contains(flag));

    /// <summary>"chain balances\|activate\|switch-quest --item NAME" names three commands.</summary>
    private static IEnumerable<string> CommandPaths(string usage)
    {
        // The command words end at the first flag or bracketed part. In a Markdown table a pipe
        // inside a cell is written "\|", so the escape is removed before the last word is split.
        // The words before it, here "chain", are put in front of each alternative, which gives
        // "chain balances", "chain activate" and "chain switch-quest".
        var words = usage.Split(' ').TakeWhile(w => !w.StartsWith('-') && !w.StartsWith('[')).ToList();
        var last = words[^1].Replace("\\|", "|", StringComparison.Ordinal).Split('|');
        return last.Select(w => string.Join(' ', [.. words[..^1], w]));
    }

    /// <summary>
    /// --help and --version are left out by name because the README is not expected to list them.
    /// </summary>
    private static HashSet<string> VisibleFlags(Command command) =>
        [.. command.Options.Where(o => !o.Hidden && o.Name is not "--help" and not "--version").Select(o => o.Name)];

    private static IEnumerable<string> Flags(string text) =>
        FlagPattern().Matches(text).Select(m => m.Value);

    /// <summary>
    /// The heading may be a section title or the table's own header row. Rows start after the next
    /// "|---" line and end at the first line that does not begin with "|".
    /// </summary>
    private static List<string> TableAfter(string heading)
    {
        var at = Array.FindIndex(Readme, l => l.StartsWith(heading, StringComparison.Ordinal));
        Assert.True(at >= 0, $"the README has no '{heading}'");
        var start = Array.FindIndex(Readme, at + 1, l => l.StartsWith("|---", StringComparison.Ordinal)) + 1;
        return [.. Readme.Skip(start).TakeWhile(l => l.StartsWith('|'))];
    }

    /// <summary>
    /// Climbs from the test output folder to the folder that holds the solution file.
    /// GetDirectoryName returns null at the top of the drive, which ends the search with an
    /// exception instead of an endless loop.
    /// </summary>
    private static string RepositoryRoot()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "DovraBirds.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no DovraBirds.slnx above the tests");
        }

        return root;
    }

    /// <summary>
    /// The letter after the two dashes keeps out table rules such as "|---", and the lookbehind
    /// keeps out dashes inside a word. Colons are part of a match, so "--Rooms:Server" comes back
    /// whole and can be filtered by its colon.
    /// </summary>
    [GeneratedRegex(@"(?<![\w-])--[a-zA-Z][\w:-]*")]
    private static partial Regex FlagPattern();
}
