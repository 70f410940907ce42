using Game.Client;
using Game.Scenes;
using Game.Signin.Walletapp;

namespace DovraBirds.Commands;

/// <summary>
/// The wallet app in its own window, a second window of the same engine. A link given to a second launch goes to
/// the wallet already running (through its local link channel) and that launch ends at once.
/// </summary>
internal static class WalletWindow
{
    public static async Task<int> RunAsync(WalletAppOptions options, LaunchOptions launch, CancellationToken cancellationToken)
    {
        if (options.Uri is not null && WalletLinkChannel.TrySend(options.Folder, options.Uri))
        {
            Console.WriteLine("wallet: the link went to the wallet already running.");
            return 0;
        }

        var settings = options.Settings!;
        var imported = WalletCommand.ImportedKeys(options, line => Console.WriteLine("wallet: " + line));
        if (imported is null)
        {
            return 2;
        }

        var model = new WalletAppModel
        {
            Folder = options.Folder,
            RelayUrl = settings.Wallet.RelayUrl,
            ProjectId = settings.Wallet.ProjectId.Length == 0 ? null : settings.Wallet.ProjectId,
            RpcUrl = settings.Chain.RpcUrl,
            ChainId = Utils.WalletConnectionManager.ChainId,
            Account = options.Account,
            PendingUri = options.Uri,
            Describer = WalletCommand.Describer(options),
            ImportKeys = [.. imported.Select(k => k.GetPrivateKeyAsBytes())],
        };

        WalletAppController? controller = null;
        SynchronizationContext? main = null;
        using var channel = WalletLinkChannel.Listen(options.Folder, uri => main?.Post(_ => controller?.OpenLink(uri), null));
        var host = new GameHost(launch with { AspectWidth = WalletAppScene.Width, AspectHeight = WalletAppScene.Height }, settings);
        var code = host.Run(
            app =>
            {
                main = app.SynchronizationContext;
                app.Window.Title = "Dovra Wallet";

                // A tall window on a short display would lose its bottom: it shrinks to fit, keeping its shape.
                var fitted = Game.Menu.Settings.DisplaySettings.FitOnScreen(app.Window.WindowSize, app.Window.ScreenSize);
                if (fitted != app.Window.WindowSize)
                {
                    app.Window.SetWindowSize(fitted.Width, fitted.Height);
                }

                GameClient.Build(app, new GameClientParts { Settings = settings, Clipboard = launch.Headless ? null : new RaylibClipboard() });

                WalletAppScene.Register(app, model, c =>
                {
                    controller = c;
                    if (options.Password is { } password)
                    {
                        c.UnlockWith(password);
                    }
                });
                return WalletAppScene.Name;
            },
            cancellationToken);
        await model.DisposeAsync();
        return code;
    }
}
