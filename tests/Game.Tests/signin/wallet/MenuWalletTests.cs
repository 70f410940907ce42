using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Client;
using Game.Scenes;
using Game.Server;
using Game.Settings;
using Game.Signin;
using UI;
using Utils;

namespace Game.Tests.Signin.Wallet;

/// <summary>The menu scene brings the wallet sign-in with it: CryptoLogic is loaded once, the connect control follows it.</summary>
public sealed class MenuWalletTests
{
    [Fact]
    public void AStoredSignatureOfAnEarlierVersionAsksOnceForANewSignIn()
    {
        using var folder = new Game.Tests.Server.Support.TempFolder();
        new ProtectedCredentialStore(folder.Path).Set("pers_sign", "0x" + new string('2', 130));
        using var host = new HeadlessHost(0.02);
        var app = host.AddGameClient(new AppOptions { Name = "menu-wallet", LogFilter = LogLevel.Warning }, new GameClientParts
        {
            Settings = new GameSettings { Bots = new BotSettings { BirdAddresses = Lobby.LobbyRig.BotAddresses } },
            GameServer = new GameServerSettings { GameServerApiBase = "http://127.0.0.1:9/api/", MatchApiBase = "http://127.0.0.1:9/match/api/" },
            Wallet = new ScriptedWallet(),
            Credentials = new ProtectedCredentialStore(folder.Path),
        });
        using (app.Enter())
        {
            MenuScene.Register(app);
            app.Scenes.Load(MenuScene.Name);
        }

        host.RunFrames(10);
        using (app.Enter())
        {
            var button = GameObject.FindObjectOfType<MenuConnectButton>()!;
            Assert.Equal(WalletAuthenticationManager.State.ReadyToConnect, button.Manager!.CurrentState);
            Assert.Equal("Sign in again", button.Text!.Content);
            Assert.False(app.Services.Get<UserManager>().IsAuthenticated);
        }

        // The earlier credential is gone from the store: the next start shows the plain Connect.
        Assert.Null(new ProtectedCredentialStore(folder.Path).Get("pers_sign"));
    }

    [Fact]
    public void TheMenuLoadsCryptoLogicOnceAndItsConnectControlShowsAStoredSignIn()
    {
        using var host = new HeadlessHost(0.02);
        var wallet = new ScriptedWallet { IsReadyForUserPrompt = false };
        var app = host.AddGameClient(new AppOptions { Name = "menu-wallet", LogFilter = LogLevel.Warning }, new GameClientParts
        {
            Settings = new GameSettings { Bots = new BotSettings { BirdAddresses = Lobby.LobbyRig.BotAddresses } },
            GameServer = new GameServerSettings { GameServerApiBase = "http://127.0.0.1:9/api/", MatchApiBase = "http://127.0.0.1:9/match/api/" },
            Wallet = wallet,
        });
        var errors = new List<string>();
        app.Log.MessageReceived += (message, stack, level) =>
        {
            if (level >= LogLevel.Error && !message.StartsWith("Trait not found", StringComparison.Ordinal) && !message.StartsWith("ContentStore", StringComparison.Ordinal) && !message.StartsWith("RankedConfigLoader:", StringComparison.Ordinal))
            {
                errors.Add(message + " " + stack);
            }
        };
        using (app.Enter())
        {
            var session = app.Services.Get<UserManager>();
            session.AccountNumber = "0xAbCdEf000000000000000000000000000000C0de";
            session.Signature = "0x" + new string('2', 130);
            MenuScene.Register(app);
            app.Scenes.Load(MenuScene.Name);
        }

        host.RunFrames(10);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        MenuConnectButton button;
        using (app.Enter())
        {
            Assert.Single(GameObject.FindObjectsOfType<WalletAuthenticationManager>());
            button = GameObject.FindObjectOfType<MenuConnectButton>()!;
            Assert.NotNull(button.Manager);
            Assert.Equal(WalletAuthenticationManager.State.Authenticated, button.Manager.CurrentState);
            Assert.Equal("0x...C0de", button.WalletText!.Content);
            Assert.True(button.DisconnectButtonObject!.ActiveSelf);

            // the captions were wired inside the scene builder, before the objects woke
            Assert.NotNull(button.Text);
            Assert.NotNull(button.GetComponentInChildren<WalletChoiceButton>(true)!.Caption);
            Assert.NotNull(GameObject.FindObjectOfType<WalletQrPanel>(true)!.CopyCaption);

            // the menu again (back from a match): the sign-in components are not made twice
            app.Scenes.Load(MenuScene.Name);
        }

        host.RunFrames(10);
        using (app.Enter())
        {
            Assert.Single(GameObject.FindObjectsOfType<WalletAuthenticationManager>());
            Assert.Equal("0x...C0de", GameObject.FindObjectOfType<MenuConnectButton>()!.WalletText!.Content);
        }
    }
}
