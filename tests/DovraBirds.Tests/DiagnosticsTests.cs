/*
 * Checks what a run leaves behind: rolling log files, crash files and the lock that keeps a
 * profile to one running copy. The log and lock tests call LogFile and ProfileLock directly in
 * scratch folders. The others launch the real game through dotnet, with Environment building the
 * variables that move its folders, Game the start information, and Start or RunGameAsync the
 * process. Start leaves the process running for the caller to stop, while RunGameAsync waits for
 * its end and returns the exit code and error output.
 */
using System.Diagnostics;
using DovraBirds.Diagnostics;
using Engine.Logging;
using TestSupport;

namespace DovraBirds.Tests;

public class DiagnosticsTests
{
    /// <summary>
    /// Index 0 names the newest file and higher indexes older runs, so KeptRuns counts the files
    /// besides the current one. After KeptRuns + 2 runs there are KeptRuns + 1 files: the last run
    /// is at 0, run 2 is at KeptRuns, and run 1 has been deleted.
    /// </summary>
    [Fact]
    public void Each_run_gets_its_own_log_file_and_the_oldest_beyond_the_kept_ones_goes()
    {
        var folder = ScratchFolders.Create("logs");
        for (var run = 1; run <= LogFile.KeptRuns + 2; run++)
        {
            // The log is disposed at the end of each pass, so every run closes its file before the
            // next one opens and rolls it.
            using var log = LogFile.TryOpen(folder, out var problem)!;
            Assert.Null(problem);
            log.Write(LogLevel.Info, $"run {run}", string.Empty);
        }

        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(LogFile.KeptRuns + 1, files.Count);
        // Only the last line is compared, which leaves room for lines the log writes itself on
        // opening.
        Assert.EndsWith($"run {LogFile.KeptRuns + 2}", File.ReadAllLines(Path.Combine(folder, LogFile.NameOf(0)))[^1], StringComparison.Ordinal);
        Assert.EndsWith($"run {LogFile.KeptRuns + 1}", File.ReadAllLines(Path.Combine(folder, LogFile.NameOf(1)))[^1], StringComparison.Ordinal);
        Assert.EndsWith("run 2", File.ReadAllLines(Path.Combine(folder, LogFile.NameOf(LogFile.KeptRuns)))[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_is_said_and_costs_nothing_else()
    {
        // A plain file stands where the parent folder should be, so creating "logs" beneath it
        // fails whatever rights the test runs with.
        var blocker = Path.Combine(ScratchFolders.Create("logs"), "a-file");
        File.WriteAllText(blocker, "not a folder");
        Assert.Null(LogFile.TryOpen(Path.Combine(blocker, "logs"), out var problem));
        Assert.Contains("no log file in", problem, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_crash_leaves_a_crash_file_and_a_normal_run_a_log_file()
    {
        var state = ScratchFolders.Create("state");
        // --frames 20 is an upper limit, so the run would end even if the crash at frame 3 did not
        // happen; the exit code tells the two apart.
        var crash = await RunGameAsync(state, "--headless", "--frames", "20", "--crash-at-frame", "3");
        Assert.Equal(1, crash.Exit);
        var logs = Path.Combine(state, "DovraBirds", "logs");
        var crashFile = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        Assert.Contains(crashFile, crash.Error, StringComparison.Ordinal);
        var text = await File.ReadAllTextAsync(crashFile);
        Assert.Contains("Dovra Birds " + Protocol.Versioning.ProductVersion.Text, text, StringComparison.Ordinal);
        Assert.Contains("System: ", text, StringComparison.Ordinal);
        Assert.Contains("at DovraBirds.GameHost", text, StringComparison.Ordinal);
        Assert.Contains("log lines:", text, StringComparison.Ordinal);

        // The same state folder is used again, so this run's log takes index 0 and moves the
        // crashed run's log to index 1, where the "Crashed: " line is expected.
        var normal = await RunGameAsync(state, "--headless", "--frames", "5");
        Assert.Equal(0, normal.Exit);
        Assert.Contains("Dovra Birds ", await File.ReadAllTextAsync(Path.Combine(logs, LogFile.NameOf(0))), StringComparison.Ordinal);
        Assert.Contains("Crashed: ", await File.ReadAllTextAsync(Path.Combine(logs, LogFile.NameOf(1))), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second attempt returns null instead of waiting or throwing, even within one process.
    /// Disposing the first holder at the end of the block is what frees the profile.
    /// </summary>
    [Fact]
    public void A_profile_is_held_by_one_holder_at_a_time()
    {
        var folder = ScratchFolders.Create("profile");
        using (var first = ProfileLock.TryTake(folder))
        {
            Assert.NotNull(first);
            Assert.Null(ProfileLock.TryTake(folder));
        }

        using var again = ProfileLock.TryTake(folder);
        Assert.NotNull(again);
    }

    [Fact]
    public async Task A_second_copy_on_the_same_profile_says_so_and_touches_nothing()
    {
        var home = ScratchFolders.Create("home");
        var state = Path.Combine(home, "state");
        // No --frames here, so this copy stays up and holds the profile until the finally block
        // kills it.
        using var first = Start(Environment(home, state), "--headless");
        var data = Path.Combine(home, "data", "DovraBirds");
        try
        {
            // The first copy holds the profile once its log file is there (the lock comes before it).
            Assert.True(await WallClockWait.UntilAsync(() => File.Exists(Path.Combine(state, "DovraBirds", "logs", LogFile.NameOf(0))), 120), "the first copy did not start");
            var second = await RunGameAsync(Environment(home, state), "--headless", "--frames", "5");

            Assert.Equal(1, second.Exit);
            Assert.Contains($"Dovra Birds is already running on this profile ({data})", second.Error, StringComparison.Ordinal);
            // The second copy must give up before it opens a log. Opening one would roll the first
            // copy's file to index 1, so that file's absence shows the order was kept.
            Assert.False(File.Exists(Path.Combine(state, "DovraBirds", "logs", LogFile.NameOf(1))), "the second copy rolled the first one's log");
        }
        finally
        {
            // Disposing a Process does not end it, so it is killed explicitly. Waiting for the
            // exit makes sure it is gone before the test returns.
            first.Kill();
            await first.WaitForExitAsync();
        }
    }

    /// <summary>
    /// These variables keep the child's state, data, configuration and cache out of the real home
    /// folder. stateHome is separate from home so that several runs can share logs while each has
    /// its own profile. Inside this class the name Environment means this method, not
    /// System.Environment.
    /// </summary>
    private static Dictionary<string, string> Environment(string home, string stateHome) => new()
    {
        ["XDG_STATE_HOME"] = stateHome,
        ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
        ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
        ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
    };

    /// <summary>
    /// Arguments go in one by one through ArgumentList, so a value with spaces needs no quoting.
    /// The variables are laid over the ones inherited from the test process, which otherwise stay.
    /// </summary>
    private static ProcessStartInfo Game(Dictionary<string, string> environment, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(GameExecutable.Path);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return start;
    }

    /// <summary>
    /// The output is read and thrown away. With redirected streams that nobody reads, a full pipe
    /// would block the child.
    /// </summary>
    private static Process Start(Dictionary<string, string> environment, params string[] args)
    {
        var process = Process.Start(Game(environment, args))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Makes a new home for every call, so two runs that share a state folder do not share a
    /// profile.
    /// </summary>
    private static Task<(int Exit, string Error)> RunGameAsync(string stateHome, params string[] args) =>
        RunGameAsync(Environment(ScratchFolders.Create("home"), stateHome), args);

    /// <summary>
    /// Both streams are read from the start, before waiting for the exit; reading one after the
    /// other could hang once the other pipe filled up. A run longer than three minutes ends the
    /// wait with a cancellation exception, which fails the test.
    /// </summary>
    private static async Task<(int Exit, string Error)> RunGameAsync(Dictionary<string, string> environment, params string[] args)
    {
        using var process = Process.Start(Game(environment, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await process.WaitForExitAsync(limit.Token);
        await output;
        return (process.ExitCode, await error);
    }
}
