using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using Game.Client;
using Game.Scenes;
using Game.Settings;
using Game.Signin;
using Game.Tests.Server.Support;
using UI;
using Utils;

namespace Game.Tests.Signin.Wallet;

/// <summary>
/// The hidden demo sign-in in the real menu: five quick clicks on the title sign in as the demo account when the
/// game server's update manifest enables demo mode (the menu's update checker reads it), and do nothing otherwise.
/// </summary>
public sealed class MenuDemoSignInTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task FiveQuickClicksOnTheTitleSignInAsTheDemoAccountOnlyWhenTheManifestEnablesDemoMode(bool demoMode)
    {
        var server = new GameServerSettings();
        await using var host = await GameServer.GameServerHost.StartAsync(
            new GameServer.GameServerOptions
            {
                Database = Path.Combine(_folder.Path, "game-server.db"),
                Development = true,
                DemoAddress = server.DemoAccountNumber,
                Versions = new GameServer.VersionsManifest { IsDemoModeEnabled = demoMode },
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            },
            ["http://127.0.0.1:0"]);
        var root = host.BaseAddress.AbsoluteUri;
        server = server with { GameServerApiBase = root + "api/", MatchApiBase = root + "match/api/" };

        using var headless = new HeadlessHost(0.02);
        var app = headless.AddGameClient(new AppOptions { Name = "menu-demo", LogFilter = LogLevel.Warning, DataFolder = Path.Combine(_folder.Path, "client") }, new GameClientParts
        {
            Settings = new GameSettings
            {
                GameServer = server,
                Content = new ContentSettings { ContentFolderUrl = root + "DovraDoruve/" },
                Bots = new BotSettings { BirdAddresses = Lobby.LobbyRig.BotAddresses },
            },
            Wallet = new ScriptedWallet { IsReadyForUserPrompt = false },
        });
        using (app.Enter())
        {
            MenuScene.Register(app);
            _ = app.Scenes.Load(MenuScene.Name);
        }

        bool Until(Func<bool> condition)
        {
            var end = DateTime.UtcNow.AddSeconds(15);
            while (!condition() && DateTime.UtcNow < end)
            {
                headless.RunFrames(1);
                Thread.Sleep(2);
            }

            return condition();
        }

        UpdateChecker? checker = null;
        Assert.True(Until(() =>
        {
            using (app.Enter())
            {
                checker ??= GameObject.FindObjectOfType<UpdateChecker>(true);
                return checker?.Check is { IsCompleted: true };
            }
        }));
        Assert.Equal(demoMode, checker!.IsDemoModeEnabled);

        Button title;
        MenuConnectButton connect;
        using (app.Enter())
        {
            var selector = GameObject.FindObjectOfType<DemoAccountSelector>(true);
            Assert.NotNull(selector);
            Assert.Equal("Title", selector.GameObject.Name);
            title = selector.GameObject.GetComponent<Button>()!;
            connect = GameObject.FindObjectOfType<MenuConnectButton>()!;
            Assert.Equal(MenuScene.ConnectSlotName, connect.Transform.Parent!.Name);
            Assert.False(app.Services.Get<IMatchmakingSession>().IsAuthenticated);
        }

        for (var i = 0; i < 5; i++)
        {
            using (app.Enter())
            {
                title.Click();
            }

            headless.RunFrames(5);
        }

        var session = app.Services.Get<UserManager>();
        if (demoMode)
        {
            var signedIn = Until(() => session.Id.Length > 0 && session.GetSelectedBird() is not null);
            Assert.True(signedIn, $"signature '{session.Signature}', id '{session.Id}'");
            Assert.Equal(server.DemoAccountNumber, session.AccountNumber);
            var shown = Until(() => connect.WalletText!.Content == "0x..." + server.DemoAccountNumber[^4..]);
            Assert.True(shown, $"text '{connect.WalletText!.Content}', active {connect.GameObject.ActiveInHierarchy}, manager {connect.Manager?.CurrentState}");
            Assert.True(connect.DisconnectButtonObject!.ActiveSelf);
        }
        else
        {
            headless.RunFrames(50);
            Assert.False(session.IsAuthenticated);
            Assert.Equal(string.Empty, session.Signature);
            Assert.False(connect.DisconnectButtonObject!.ActiveSelf);
        }
    }
}
