/*
 * Signs a player in by wallet without a window and turns the result into a console line, an
 * optional JSON report and an exit code. RunAsync loads the settings, picks the data folder,
 * attaches to a game server and passes the adjusted settings to Run. Run drives the app frame by
 * frame on the calling thread, watches the authentication state and returns a JsonObject, from
 * which RunAsync derives the report and the exit code. The server link must stay open while Run
 * works, and a temporary folder is deleted after both the app and the link are disposed.
 */
using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using DovraBirds.CommandLine;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;
using Game.Client;
using Game.Scenes;
using Game.Settings;
using Game.Signin.Wallet;
using Utils;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds sign-in --headless [--game-server URL] [--relay URL] --print-uri --report PATH [--timeout S] [--data DIR]`:
/// the game's side of the wallet sign-in with the real components of the "CryptoLogic" scene. It prints the pairing
/// link, waits for a wallet to approve and sign the greeting, lets the session sign in to the game server (the one
/// at --game-server, or one hosted in this process like the game's embedded default), and reports "state",
/// "walletId", "userId" and the player's birds. The relay is the game server's own unless --relay names another;
/// --print-uri prints it ("relay: URL") before the link ("uri: wc:…"), so a wallet reading the output finds both.
/// Exit code 0 once signed in to the game server.
/// </summary>
internal sealed class SignInCommand : ICommand
{
    public Command Build(CommandInput input)
    {
        var command = new Command("sign-in", "the game's wallet sign-in, headless: prints the pairing link, waits for the wallet, signs in to the game server");
        var headless = command.AddFlag(Flag.Switch("--headless", "no window (the only way sign-in runs)"));
        var printUri = command.AddFlag(Flag.Switch("--print-uri", "print the relay (\"relay: URL\") and the pairing link (\"uri: wc:...\")"));
        var relay = command.AddFlag(Flag.Url("--relay", "the wallet relay (the game server's own by default)", "ws", "wss"));
        var gameServer = command.AddFlag(Flag.Url("--game-server", "the game server to sign in to (one hosted in this process by default)", "http", "https"));
        var report = command.AddFlag(Flag.Text("--report", "where the JSON report is written", "PATH"));
        var data = command.AddFlag(Flag.Text("--data", "keep the sign-in in this folder (a temporary one by default)", "DIR"));
        var timeout = command.AddFlag(Flag.Number("--timeout", "give up after this many seconds", 120, 0.001, 86_400, "SECONDS"));
        input.TakeSettings(command);
        // input.Settings is read inside the action, when the command runs, and not while it is
        // being built.
        command.SetAction((parse, cancellationToken) => RunAsync(
            parse.GetValue(headless), parse.GetValue(printUri), parse.GetValue(report), parse.GetValue(data), parse.GetValue(timeout), parse.GetValue(gameServer),
            parse.GetValue(relay), input.Settings, cancellationToken));
        return command;
    }

    /// <summary>
    /// Exit code 2 means the call was refused before any work: no --headless, or settings that do
    /// not load. 1 means the server could not be used, the report could not be written or the
    /// sign-in did not complete.
    /// </summary>
    private static async Task<int> RunAsync(bool headless, bool printUri, string? report, string? data, double timeout, string? gameServerUrl, string? relayUrl,
        IReadOnlyList<string> settingsArgs, CancellationToken cancellationToken)
    {
        if (!headless)
        {
            await Console.Error.WriteLineAsync("sign-in: only --headless is supported (the window game signs in from its menu).");
            return 2;
        }

        GameSettings settings;
        try
        {
            settings = GameSettings.Load([.. settingsArgs], null);
        }
        catch (SettingsException ex)
        {
            await Console.Error.WriteLineAsync("sign-in: " + ex.Message);
            return 2;
        }

        // Must be noted before the next line fills data: afterwards a folder the user named looks
        // like a generated one, and the cleanup would delete it. The new Guid in the name keeps
        // parallel runs apart.
        var temporary = data is null;
        data ??= Path.Combine(Path.GetTempPath(), "dovra-birds-sign-in-" + Guid.NewGuid().ToString("N"));
        JsonObject outcome;
        try
        {
            GameServerLink link;
            // This inner try covers just the attaching, so an exception from Run is not reported
            // as a server problem. Its return still passes through the outer finally, which
            // removes a temporary folder.
            try
            {
                Directory.CreateDirectory(data);
                link = await GameServerLink.AttachAsync(settings, gameServerUrl, data, Path.Combine(AppContext.BaseDirectory, "content"), cancellationToken);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
            {
                await Console.Error.WriteLineAsync("sign-in: the game server could not be used: " + e.Message);
                return 1;
            }

            await using (link)
            {
                // Builds on link.Settings, not on the settings loaded above, so that what
                // attaching settled about the server is kept. The nested with copies both records
                // and changes RelayUrl alone.
                var linked = relayUrl is null ? link.Settings : link.Settings with { Wallet = link.Settings.Wallet with { RelayUrl = relayUrl } };
                // Run is synchronous and blocks here, which keeps the link open until the app
                // inside it has been disposed.
                outcome = Run(linked, printUri, timeout, data, cancellationToken);
            }
        }
        finally
        {
            if (temporary)
            {
                try
                {
                    Directory.Delete(data, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A leftover temporary profile is harmless.
                }
            }
        }

        if (report is not null)
        {
            try
            {
                // The full path gives a bare name such as report.json a parent folder to create. A
                // failure here returns 1 even after a successful sign-in.
                var full = Path.GetFullPath(report);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                await File.WriteAllTextAsync(full, outcome.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), cancellationToken);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                await Console.Error.WriteLineAsync($"sign-in: the report could not be written: {ex.Message}");
                return 1;
            }
        }

        Console.WriteLine($"sign-in: state {outcome["state"]}, wallet {outcome["walletId"]}, user {outcome["userId"]}, birds {outcome["birds"]}");
        // Both parts are needed, as the wallet can be authenticated while the game server gave no
        // user: state "Authenticated" with userId "" yields exit code 1. The state is compared by
        // its enum name because Run stores it with ToString.
        var signedIn = outcome["state"]?.GetValue<string>() == nameof(WalletAuthenticationManager.State.Authenticated)
            && outcome["userId"]?.GetValue<string>() is { Length: > 0 };
        return signedIn ? 0 : 1;
    }

    /// <summary>
    /// Hands back a filled result however the loop ends, by sign-in, timeout or cancellation; the
    /// caller reads success from the state and user id in it.
    /// </summary>
    private static JsonObject Run(GameSettings settings, bool printUri, double timeout, string data, CancellationToken cancellationToken)
    {
        var clock = new SystemClock();
        var started = clock.Now;
        var result = new JsonObject();
        using (var app = new App(new AppOptions
        {
            Name = "sign-in",
            Clock = clock,
            Renderer = new HeadlessRenderer(),
            Window = new HeadlessWindow(1920, 1080),
            DataFolder = data,
            LogSinks = [new ConsoleLogSink()],
            LogFilter = LogLevel.Warning,
        }))
        {
            // Filled by the scene's callback below. While it is null, the loop and the final
            // report treat the state as NotReadyToConnect.
            WalletAuthenticationManager? manager = null;
            var printed = false;
            var asked = false;
            double? authenticatedAt = null;
            Task<Utils.Models.Responses.BirdModel[]>? birds = null;
            // This method touches the app's services and scenes inside an Enter scope, here, in
            // each frame and for the result; Step is called outside it.
            using (app.Enter())
            {
                // The launcher's action does nothing, since the loop below prints the pairing link
                // itself.
                GameClient.Build(app, new GameClientParts { Settings = settings, WalletLauncher = new PrintingLauncher(_ => { }) });
                // Registered before the scene is loaded, so the callback is in place when the
                // scene is built. The ??= keeps the first manager if it is called again.
                CryptoLogicScene.Register(app, parts => manager ??= parts.Authentication);
                app.Scenes.Load(CryptoLogicScene.Name);
            }

            const double frame = 1.0 / 60.0;
            // Cancellation and timeout are looked at between frames, so a frame that has begun is
            // finished first.
            while (!cancellationToken.IsCancellationRequested && clock.Now - started < timeout)
            {
                var begin = clock.Now;
                app.Step();
                using (app.Enter())
                {
                    var wallet = app.Services.Get<IWalletConnection>();
                    var state = manager?.CurrentState ?? WalletAuthenticationManager.State.NotReadyToConnect;
                    // Prints once, as soon as there is a link. A run already authenticated, as can
                    // happen with a sign-in kept in --data, prints none.
                    if (printUri && !printed && wallet.PairingUri is { } uri && state != WalletAuthenticationManager.State.Authenticated)
                    {
                        Console.WriteLine("relay: " + settings.Wallet.RelayUrl);
                        Console.WriteLine("uri: " + uri);
                        // Pushes both lines out at once for a program that waits on this output,
                        // even if the writer is buffered.
                        Console.Out.Flush();
                        printed = true;
                    }

                    // The state can stay ReadyToConnect for several frames or come back to it;
                    // asked limits the run to one attempt.
                    if (!asked && state == WalletAuthenticationManager.State.ReadyToConnect)
                    {
                        asked = true;
                        // The task is not awaited, because the attempt needs the following frames
                        // to go on; progress shows in CurrentState. The manager cannot be null
                        // here, as a null one never yields ReadyToConnect.
                        _ = manager!.StartConnecting();
                    }

                    if (state == WalletAuthenticationManager.State.Authenticated)
                    {
                        // The game-server sign-in runs after the signature is stored: give it its answer.
                        authenticatedAt ??= clock.Now;
                        var session = app.Services.Get<UserManager>();
                        if (session.Id.Length > 0)
                        {
                            // The birds are asked for once, and not before the server's user id is
                            // there.
                            birds ??= session.GetMyBirds();
                        }

                        // A failed request also counts as completed and ends the wait. Otherwise
                        // the limit is 10 seconds from the first authenticated frame: seen at
                        // second 12, the loop ends just after 22, or at 15 with --timeout 15.
                        if (birds is { IsCompleted: true } || clock.Now - authenticatedAt.Value > 10)
                        {
                            break;
                        }
                    }
                }

                // Keeps to about 60 frames a second: a frame that took 4 ms sleeps some 12.7 ms,
                // and one that took 20 ms leaves a negative rest and no sleep.
                var left = frame - (clock.Now - begin);
                if (left > 0.0005)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(left));
                }
            }

            using (app.Enter())
            {
                var session = app.Services.Get<UserManager>();
                var state = manager?.CurrentState ?? WalletAuthenticationManager.State.NotReadyToConnect;
                result["state"] = state.ToString();
                result["walletId"] = session.IsAuthenticated ? session.AccountNumber : string.Empty;
                result["userId"] = session.IsAuthenticated ? session.Id : string.Empty;
                result["gameServer"] = settings.GameServer.GameServerApiBase;
                result["relay"] = settings.Wallet.RelayUrl;
                // Reading Result after this test neither blocks nor throws. A request that failed
                // or is unfinished counts as no birds, so 0 does not prove that the player owns
                // none.
                var owned = birds is { IsCompletedSuccessfully: true } ? birds.Result : [];
                result["birds"] = owned.Length;
                result["birdIds"] = new JsonArray([.. owned.Select(bird => JsonValue.Create(bird.Id))]);
                // Tells a wallet sign-in without a server user apart from no sign-in at all; both
                // leave userId empty.
                if (session.IsAuthenticated && session.Id.Length == 0)
                {
                    result["serverSignIn"] = "no user id: the game server did not answer the sign-in at " + settings.GameServer.GameServerApiBase;
                }

                result["seconds"] = Math.Round(clock.Now - started, 1);
            }
        }

        return result;
    }
}
