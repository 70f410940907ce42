using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Client;
using Game.Scenes;
using Game.Server;
using Game.Settings;
using Game.Signin.Wallet;
using Game.Tests.Server.Support;
using Utils;

namespace Game.Tests.Signin.Wallet;

/// <summary>One headless client with the "CryptoLogic" scene, a scripted (or real) wallet client and a local game server.</summary>
internal sealed class CryptoLogicRig : IDisposable
{
    public const string DemoAddress = "0x79868d30D93AF40c08e65dE914d5B08Aa1D2153A";

    /// <param name="wallet">The wallet connection the client's root is given.</param>
    /// <param name="before">Runs once the client's services are built, before the scene loads.</param>
    /// <param name="gameServer">A real game server's base URL to sign in to instead of the scripted local one.</param>
    /// <param name="parts">Changes the parts the client's root is given (the rig's game server and wallet).</param>
    /// <param name="loads">How often the scene is loaded before the first frame (a second copy destroys itself).</param>
    public CryptoLogicRig(IWalletConnection wallet, Action<App>? before = null, Uri? gameServer = null, Func<App, GameClientParts, GameClientParts>? parts = null, int loads = 1)
    {
        Server = new LocalGameServer(r => Challenges.Answer(r) ?? (r.RawUrl.Contains("users/user/auth", StringComparison.Ordinal)
            ? (200, """{"data":{"_id":"user-7","birds":[]},"isSuccess":true}""")
            : (200, """{"data":[],"isSuccess":true}""")));
        App = Host.AddClient(new AppOptions { Name = "wallet-test", LogFilter = LogLevel.Info });
        App.Log.MessageReceived += (message, _, _) => Lines.Add(message);
        using (App.Enter())
        {
            var given = new GameClientParts
            {
                GameServer = new GameServerSettings
                {
                    GameServerApiBase = gameServer is null ? Server.BaseUrl + "api/" : new Uri(gameServer, "api/").AbsoluteUri,
                    MatchApiBase = gameServer is null ? Server.BaseUrl + "match/api/" : new Uri(gameServer, "match/api/").AbsoluteUri,
                    DemoAccountNumber = DemoAddress,
                },
                Wallet = wallet,
            };
            GameClient.Build(App, parts?.Invoke(App, given) ?? given);
            before?.Invoke(App);
            CryptoLogicScene.Register(App, p => Parts ??= p);
            for (var i = 0; i < loads; i++)
            {
                App.Scenes.Load(CryptoLogicScene.Name, Engine.Scenes.LoadMode.Additive);
            }
        }

        Step();
    }

    /// <summary>
    /// A rig whose client speaks the real sign protocol through the relay at <paramref name="relayUrl"/>, keeping its
    /// session in <paramref name="credentials"/>; <paramref name="launcher"/> is its deep link to the wallet.
    /// </summary>
    public static CryptoLogicRig WithWalletConnect(string relayUrl, IWalletLauncher launcher, string credentials, Uri? gameServer = null, bool proposeCall = false) =>
        new(new PendingWallet(), gameServer: gameServer, parts: (app, given) =>
        {
            var store = new ProtectedCredentialStore(credentials);
            var dapp = new WalletConnect.Sign.DappClient(new WalletConnect.Sign.DappClientOptions
            {
                RelayUrl = relayUrl,
                Metadata = new WalletConnect.Sign.PeerMetadata("Dovra Birds", string.Empty, string.Empty, []),
                Store = new CredentialSecretStore(store),
                UseProposeSessionCall = proposeCall,
            });
            return given with { Credentials = store, WalletLauncher = launcher, Wallet = new WalletConnectClient(dapp, app.SynchronizationContext, launcher, app.Log) };
        });

    public HeadlessHost Host { get; } = new(1.0 / 50.0);

    public App App { get; }

    /// <summary>The wallet client the client uses (the one the setup installed last).</summary>
    public IWalletConnection Wallet => App.Services.TryGet<IWalletConnection>(out var wallet) ? wallet : throw new InvalidOperationException("No wallet client.");

    public LocalGameServer Server { get; }

    /// <summary>
    /// The wallet a session token was given to: the "wal" claim of a real game server's token, or the address in the
    /// local game server's stand-in token.
    /// </summary>
    public static string WalletOf(string token)
    {
        var parts = token.Split('.');
        if (parts.Length == 3 && parts[0] == "session")
        {
            return parts[1];
        }

        using var claims = System.Text.Json.JsonDocument.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(parts[1]));
        return claims.RootElement.GetProperty("wal").GetString()!;
    }

    /// <summary>The local game server's sign-in exchange (nonces, the messages it took).</summary>
    public ChallengeRoutes Challenges { get; } = new() { UserId = "user-7" };

    public CryptoLogicScene.Parts? Parts { get; private set; }

    public List<string> Lines { get; } = [];

    public WalletAuthenticationManager Manager => Parts!.Authentication;

    public UserManager Session => App.Services.Get<UserManager>();

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Frames until the condition holds, letting real I/O complete in between; false after <paramref name="seconds"/> of wall time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Step();
            Thread.Sleep(1);
        }

        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
    }
}
