using System.Text.Json;
using System.Text.Json.Nodes;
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
    private const string Usage = "sign-in --headless [--game-server URL] [--relay URL] [--print-uri] [--report PATH] [--timeout SECONDS] [--data DIR]";

    public string Name => "sign-in";

    public string Summary => "the game's wallet sign-in, headless: prints the pairing link, waits for the wallet (" + Usage + ")";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        var headless = false;
        var printUri = false;
        string? report = null;
        string? data = null;
        var timeout = 120.0;
        string? gameServerUrl = null;
        string? relayUrl = null;
        var settingsArgs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--print-uri":
                    printUri = true;
                    break;
                case "--relay" when Uri.TryCreate(value, UriKind.Absolute, out var relay) && relay.Scheme is "ws" or "wss":
                    relayUrl = value;
                    i++;
                    break;
                case "--game-server" when CommandArgs.IsValue(value):
                    gameServerUrl = value;
                    i++;
                    break;
                case "--report" when CommandArgs.IsValue(value):
                    report = value;
                    i++;
                    break;
                case "--data" when CommandArgs.IsValue(value):
                    data = value;
                    i++;
                    break;
                case "--timeout" when CommandArgs.TrySeconds(value, out var t):
                    timeout = t;
                    i++;
                    break;
                case var setting when CommandArgs.IsSettingOverride(setting):
                    settingsArgs.Add(setting);
                    break;
                default:
                    return await CommandArgs.RefuseAsync(Name, args[i], Usage);
            }
        }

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

        var temporary = data is null;
        data ??= Path.Combine(Path.GetTempPath(), "dovra-birds-sign-in-" + Guid.NewGuid().ToString("N"));
        JsonObject outcome;
        try
        {
            GameServerLink link;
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
                var linked = relayUrl is null ? link.Settings : link.Settings with { Wallet = link.Settings.Wallet with { RelayUrl = relayUrl } };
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
        var signedIn = outcome["state"]?.GetValue<string>() == nameof(WalletAuthenticationManager.State.Authenticated)
            && outcome["userId"]?.GetValue<string>() is { Length: > 0 };
        return signedIn ? 0 : 1;
    }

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
            WalletAuthenticationManager? manager = null;
            var printed = false;
            var asked = false;
            double? authenticatedAt = null;
            Task<Utils.Models.Responses.BirdModel[]>? birds = null;
            using (app.Enter())
            {
                GameClient.Build(app, new GameClientParts { Settings = settings, WalletLauncher = new PrintingLauncher(_ => { }) });
                CryptoLogicScene.Register(app, parts => manager ??= parts.Authentication);
                app.Scenes.Load(CryptoLogicScene.Name);
            }

            const double frame = 1.0 / 60.0;
            while (!cancellationToken.IsCancellationRequested && clock.Now - started < timeout)
            {
                var begin = clock.Now;
                app.Step();
                using (app.Enter())
                {
                    var wallet = app.Services.Get<IWalletConnection>();
                    var state = manager?.CurrentState ?? WalletAuthenticationManager.State.NotReadyToConnect;
                    if (printUri && !printed && wallet.PairingUri is { } uri && state != WalletAuthenticationManager.State.Authenticated)
                    {
                        Console.WriteLine("relay: " + settings.Wallet.RelayUrl);
                        Console.WriteLine("uri: " + uri);
                        Console.Out.Flush();
                        printed = true;
                    }

                    if (!asked && state == WalletAuthenticationManager.State.ReadyToConnect)
                    {
                        asked = true;
                        _ = manager!.StartConnecting();
                    }

                    if (state == WalletAuthenticationManager.State.Authenticated)
                    {
                        // The game-server sign-in runs after the signature is stored: give it its answer.
                        authenticatedAt ??= clock.Now;
                        var session = app.Services.Get<UserManager>();
                        if (session.Id.Length > 0)
                        {
                            birds ??= session.GetMyBirds();
                        }

                        if (birds is { IsCompleted: true } || clock.Now - authenticatedAt.Value > 10)
                        {
                            break;
                        }
                    }
                }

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
                var owned = birds is { IsCompletedSuccessfully: true } ? birds.Result : [];
                result["birds"] = owned.Length;
                result["birdIds"] = new JsonArray([.. owned.Select(bird => JsonValue.Create(bird.Id))]);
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
