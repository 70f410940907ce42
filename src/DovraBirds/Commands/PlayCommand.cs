/*
 * Plays one match as a headless client flown by the bot pilot and reports how it went. Build turns
 * the flags into arguments for RunAsync, which checks them, picks a data folder and attaches to a
 * game server. Run then builds the app and steps it in real time until the match is over, the time
 * is up or it is told to stop. Back in RunAsync, the player's history is compared with its size
 * before the match, the JSON report is written and the exit code is set. The game server link must
 * stay open until the history has been read.
 */
using System.CommandLine;
using System.Globalization;
using DovraBirds.CommandLine;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;
using Game.Client;
using Game.Scenes;
using Game.Settings;
using Game.Signin;
using Gameplay.Simulation;
using Rooms.Wire;
using Utils;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds play --headless --autopilot [--room-server HOST:PORT] --exit-after-match --report PATH`: one client
/// on the real road (menu, Start as a guest, lobby, match, end screen) flown by the bot pilot, in real time,
/// with a JSON report; exit code 0 when the match completed. With `--data DIR` it plays as whoever is signed in
/// there (the folder a `sign-in --headless --data DIR` left its stored identity in). `--cheat MODE` makes it the
/// modified client of the cheat kit (what it writes that an honest client would not is the room server's to refuse
/// or flag).
/// </summary>
internal sealed class PlayCommand : ICommand
{
    /// <summary>Seconds the end screen stays before the client leaves after the match.</summary>
    private const double EndScreenSeconds = 3;

    public Command Build(CommandInput input)
    {
        var command = new Command("play", "one headless client flown by the bot pilot from the menu through a match, with a JSON report");
        var headless = command.AddFlag(Flag.Switch("--headless", "no window (the only way play runs)"));
        var autopilot = command.AddFlag(Flag.Switch("--autopilot", "the bot pilot takes the whole road (the only way play runs)"));
        var exitAfterMatch = command.AddFlag(Flag.Switch("--exit-after-match", "stop a few seconds after the end screen"));
        var report = command.AddFlag(Flag.Text("--report", "where the JSON report is written", "PATH"));
        var timeout = command.AddFlag(Flag.Number("--timeout", "stop after this many seconds in any case", 600, 0.001, 86_400, "SECONDS"));
        var signIn = command.AddFlag(Flag.OneOf("--sign-in", "play as the demo account of the settings", "demo"));
        var gameServer = command.AddFlag(Flag.Url("--game-server", "the game server to use (one hosted in this process by default)", "http", "https"));
        var data = command.AddFlag(Flag.Text("--data", "play as whoever a `sign-in --headless --data DIR` signed in there", "DIR"));
        var cut = command.AddFlag(Flag.OptionalNumber("--cut-connection", "with --room-server: cut the connection for this many seconds mid-match", 0.001, 60, "SECONDS"));
        var roomServer = command.AddFlag(Flag.HostPort("--room-server", "play through a room server over UDP"));
        var cheat = command.AddFlag(Flag.OneOf("--cheat", "play as the cheat kit's modified client: what it writes that an honest client would not is the room server's to refuse or flag",
            [.. SimulationOptions.CheatNames.Keys]));
        input.TakeSettings(command);
        // The room server is turned into a settings argument, --Rooms:Server=HOST:PORT, appended
        // after the user's own settings. The data folder is made absolute here. The cheat's name
        // can be looked up without a check because the flag accepts only the keys of that same
        // dictionary.
        command.SetAction((parse, cancellationToken) => RunAsync(
            parse.GetValue(headless), parse.GetValue(autopilot), parse.GetValue(exitAfterMatch), parse.GetValue(report), parse.GetValue(timeout),
            parse.GetValue(signIn) == "demo", parse.GetValue(gameServer), parse.GetValue(data) is { } folder ? Path.GetFullPath(folder) : null, parse.GetValue(cut),
            parse.GetValue(roomServer) is { } server ? [.. input.Settings, "--Rooms:Server=" + server] : input.Settings,
            parse.GetValue(cheat) is { } name ? SimulationOptions.CheatNames[name] : null, cancellationToken));
        return command;
    }

    /// <summary>
    /// Returns 2 when the run can't begin, 1 when the match was not completed or the report could
    /// not be written, and 0 for a completed match.
    /// </summary>
    private static async Task<int> RunAsync(bool headless, bool autopilot, bool exitAfterMatch, string? report, double timeout, bool signInDemo,
        string? gameServerUrl, string? dataFolder, double? cut, IReadOnlyList<string> settingsArgs, CheatMode? cheat, CancellationToken cancellationToken)
    {
        if (!headless || !autopilot)
        {
            await Console.Error.WriteLineAsync("play: only --headless --autopilot is supported (the window game is `dovra-birds` with no command).");
            return 2;
        }

        GameSettings settings;
        try
        {
            settings = GameSettings.Load([.. settingsArgs], null);
            if (!settings.Rooms.IsEmbedded)
            {
                // The parsed result is dropped: the call is made only so that a malformed server
                // address fails here, before any folder is created or game server started.
                RelayService.ParseServer(settings.Rooms.Server);
            }
        }
        catch (SettingsException ex)
        {
            await Console.Error.WriteLineAsync("play: " + ex.Message);
            return 2;
        }

        if (cut is not null && settings.Rooms.IsEmbedded)
        {
            await Console.Error.WriteLineAsync("play: --cut-connection needs --room-server (the embedded service has no network to cut).");
            return 2;
        }

        if (signInDemo && dataFolder is not null)
        {
            await Console.Error.WriteLineAsync("play: --sign-in demo and --data name two players; give one.");
            return 2;
        }

        // Without --data each run gets a fresh folder with a GUID in its name, so clients running
        // side by side don't share a profile. Only that temporary folder is deleted at the end;
        // one named by the user is kept.
        var data = dataFolder ?? Path.Combine(Path.GetTempPath(), "dovra-birds-play-" + Guid.NewGuid().ToString("N"));
        GameServerLink link;
        try
        {
            Directory.CreateDirectory(data);
            link = await GameServerLink.AttachAsync(settings, gameServerUrl, data, Path.Combine(AppContext.BaseDirectory, "content"), cancellationToken);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            await Console.Error.WriteLineAsync("play: the game server could not be used: " + e.Message);
            return 2;
        }

        MenuAutopilotReport outcome;
        ConnectionCutReport? cutReport;
        List<string> refusals;
        Utils.Models.Responses.GameStats? result = null;
        await using (link)
        {
            // Run is synchronous and returns only when the client's loop has ended, so the match
            // is over by the time the history is read.
            var run = Run(link, data, signInDemo, exitAfterMatch, timeout, cut, cheat, cancellationToken);
            (outcome, cutReport, refusals) = (run.Report, run.Cut, run.Refusals);
            // The player can still be null, for a run that ended before the session had its id;
            // the history count and result are then left unset.
            if (outcome.SignedIn && run.Player is { } player)
            {
                var server = link.Settings.GameServer;
                // After a completed match the count from before it is passed along as the baseline
                // to compare with. An unfinished match has no new entry to look for, so a plain
                // count will do.
                outcome.HistoryCount = outcome.Completed
                    ? await PlayHistory.CountAfterMatch(server, player.Signature, player.Account, await player.HistoryBefore, cancellationToken)
                    : await PlayHistory.Count(server, player.Signature, player.Account);
                // The latest entry belongs to this match only if the history grew. With 4 entries
                // before and 5 after it is fetched; with 4 and 4 the latest would be an older
                // match, so result stays null.
                if (outcome.Completed && outcome.HistoryCount > await player.HistoryBefore)
                {
                    result = await PlayHistory.Latest(server, player.Signature, player.Account);
                }
            }
        }

        // Done after the link is disposed, since the link was given this folder to work with.
        if (dataFolder is null)
        {
            TryDelete(data);
        }

        if (report is not null)
        {
            try
            {
                // Made absolute first so that a bare name such as run.json has a parent folder to
                // create; its own directory part would be empty, which CreateDirectory rejects.
                var full = Path.GetFullPath(report);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                // Beside the pilot's report: what the room server refused of this client, the cheat it played, the
                // result the game server recorded for this match, and the connection cut.
                var node = System.Text.Json.Nodes.JsonNode.Parse(outcome.ToJson())!;
                node["refusals"] = System.Text.Json.JsonSerializer.SerializeToNode(refusals);
                node["cheat"] = cheat is { } played ? SimulationOptions.CheatName(played) : null;
                node["result"] = result is null ? null : System.Text.Json.JsonSerializer.SerializeToNode(result);
                // The connectionCut key is present only when a cut was asked for, while cheat and
                // result are always written, as null when there is nothing to tell. Readers of the
                // report must allow for both.
                if (cutReport is not null)
                {
                    node["connectionCut"] = System.Text.Json.JsonSerializer.SerializeToNode(cutReport);
                }

                await File.WriteAllTextAsync(full, node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }), cancellationToken);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                await Console.Error.WriteLineAsync($"play: the report could not be written: {ex.Message}");
                return 1;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play: room {outcome.RoomName}, completed {outcome.Completed}, signed in {outcome.SignedIn}, history {outcome.HistoryCount}, humans {outcome.HumansInLobby}, bots {outcome.BotsInLobby}, set-stats {outcome.SetStatsSent}, refused {refusals.Count}, {outcome.Seconds:F1} s"));
        if (cutReport is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"play: connection cut for {cutReport.Seconds} s, losses {cutReport.Losses}, rejoins {cutReport.Rejoins}, actor {cutReport.ActorBeforeCut} -> {cutReport.ActorAfterCut}, bird kept {cutReport.BirdKept}, score {cutReport.ScoreBeforeCut} -> {cutReport.ScoreAtEnd}"));
        }

        // Only completion counts here: refusals, a lost connection or a missing history entry show
        // in the report but don't change the exit code.
        return outcome.Completed ? 0 : 1;
    }

    /// <summary>The signed-in player once the session has its server id, with the history as it stood before this
    /// match (asked off the game's thread); null before that.</summary>
    private static SignedInPlayer? SignedIn(UserManager session, GameServerLink link, CancellationToken cancellationToken)
    {
        // Being authenticated is not enough, as the id may still be empty; callers ask again on
        // later frames until both hold.
        if (!session.IsAuthenticated || session.Id.Length == 0)
        {
            return null;
        }

        // Copied out before the task starts, so the background query doesn't read the session
        // while the game loop may be changing it.
        var (signature, account) = (session.Signature, session.AccountNumber);
        // The count runs on the thread pool so the frame loop doesn't wait for the server. The
        // task is kept in the record and awaited after the match, more than once, which a Task
        // allows.
        return new SignedInPlayer(signature, account, Task.Run(() => PlayHistory.Count(link.Settings.GameServer, signature, account), cancellationToken));
    }

    /// <summary>
    /// Builds the client, runs its loop on the calling thread and gathers what the caller reports.
    /// The app lives only inside the using block, so whatever is wanted from its services must be
    /// read before the block ends.
    /// </summary>
    private static (MenuAutopilotReport Report, ConnectionCutReport? Cut, List<string> Refusals, SignedInPlayer? Player) Run(GameServerLink link, string data, bool signInDemo, bool exitAfterMatch,
        double timeout, double? cut, CheatMode? cheat, CancellationToken cancellationToken)
    {
        var refusals = new List<string>();
        MatchCheat? cheater = null;
        SignedInPlayer? player = null;
        var settings = link.Settings;
        ConnectionCutHook? hook = null;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var clock = new SystemClock();
        var started = clock.Now;
        MenuAutopilot pilot;
        using (var app = new App(new AppOptions
        {
            Name = "play",
            Clock = clock,
            Renderer = new HeadlessRenderer(),
            Window = new HeadlessWindow(1920, 1080),
            ContentFolder = File.Exists(Path.Combine(content, "catalog.json")) ? content : null,
            DataFolder = data,
            LogSinks = [new ConsoleLogSink()],
            LogFilter = LogLevel.Warning,
        }))
        {
            // Direct use of the game's services is wrapped in Enter, here and in the loop, while
            // app.Step is called outside it.
            using (app.Enter())
            {
                if (cut is { } seconds)
                {
                    // Created before the client, because the client is built with the hook's
                    // Rooms; with no cut asked for, the hook is null and so is that part.
                    hook = ConnectionCutHook.Create(settings.Rooms.Server, seconds);
                }

                link.Follow(GameClient.Build(app, link.Parts(app, new GameClientParts { Rooms = hook?.Rooms })));

                pilot = new MenuAutopilot(app);
                var stored = app.Services.Get<UserManager>();
                // The demo identity has to be in place before the pilot starts, so that it goes
                // through the menu as that player.
                if (signInDemo)
                {
                    stored.SetDemoData();
                }

                // Covers a player whose stored session already has its id; for others this gives
                // null and the loop asks again.
                player = SignedIn(stored, link, cancellationToken);
                pilot.Start();
                app.Services.Get<RelayService>().Client.ErrorReceived += (code, message) =>
                {
                    // Only NotAllowed errors are collected as refusals; errors with other codes
                    // are not counted in the report.
                    if (code == ErrorCode.NotAllowed)
                    {
                        refusals.Add(message);
                    }
                };
                cheater = cheat is { } mode ? new MatchCheat(app, mode) : null;
            }

            const double frame = 1.0 / 60.0;
            var announced = false;
            // Ends on cancellation, a quit from the game or the timeout; the fourth way out is the
            // break after the end screen. The timeout is counted from before the app was built, so
            // loading uses up part of it.
            while (!cancellationToken.IsCancellationRequested && !app.IsQuitRequested && clock.Now - started < timeout)
            {
                var begin = clock.Now;
                app.Step();
                cheater?.Step();
                // Asked only until the player is known. The history is therefore counted once,
                // early in the run, and remains the baseline from before the match.
                if (player is null)
                {
                    // A demo sign-in answers the game server's challenge first: the player is known once it has.
                    using (app.Enter())
                    {
                        player = SignedIn(app.Services.Get<UserManager>(), link, cancellationToken);
                    }
                }

                // The flag makes this a single line, printed on the first frame where the pilot
                // has a room name.
                if (!announced && pilot.Report.RoomName.Length > 0)
                {
                    // For whoever watches the run (an operator, a test waiting for the match to be under way).
                    announced = true;
                    Console.WriteLine("play: match starting in room " + pilot.Report.RoomName);
                }

                if (hook is not null)
                {
                    using (app.Enter())
                    {
                        hook.Update();
                    }
                }

                // Counts from the pilot's completion time: a match completed at 120.0 s lets the
                // client leave on the first frame at 123.0 s or later. Without --exit-after-match
                // the loop goes on until something else ends it.
                if (exitAfterMatch && pilot.CompletedAt is { } done && clock.Now - done >= EndScreenSeconds)
                {
                    break;
                }

                // Sleeps for what is left of a 16.7 ms frame. After 4 ms of work that is about
                // 12.7 ms; with under 0.5 ms left, or when the frame ran over, it goes straight
                // on. Lost time is not made up by later frames.
                var left = frame - (clock.Now - begin);
                if (left > 0.0005)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(left));
                }
            }

            // Read while the app still exists. Without a sign-in the ids are written as empty
            // strings, not as null.
            var session = app.Services.Get<UserManager>();
            pilot.Report.SignedIn = session.IsAuthenticated;
            pilot.Report.UserId = session.IsAuthenticated ? session.Id : string.Empty;
            pilot.Report.WalletId = session.IsAuthenticated ? session.AccountNumber : string.Empty;
            // The pattern fails for no selected bird, for the default bird and for one without an
            // id; all three are reported as an empty string.
            pilot.Report.BirdId = session.IsAuthenticated && session.GetSelectedBird() is { IsDefault: false, Id: { } bird } ? bird : string.Empty;
        }

        // Disposed after the app, so the client that uses the hook's connection is gone first. The
        // hook's report is read after this, so it has to outlive Dispose.
        hook?.Dispose();
        // Taken after the app is disposed, so the reported seconds cover start-up and shutdown as
        // well as the match.
        pilot.Report.Seconds = clock.Now - started;
        return (pilot.Report, hook?.Report, refusals, player);
    }

    private static void TryDelete(string folder)
    {
        // Failing to clean up must not change the outcome of the run, so file and access errors
        // are swallowed; a folder that is already gone falls under IOException too.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary profile is harmless.
        }
    }
}
