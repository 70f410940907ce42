/*
 * Checks what GameClient.Build attaches to an App: the session, the settings, the log filter and
 * the files kept in the data folder. A test makes an App, builds the client on it, then reads the
 * result through app.Services, the returned client or the static accessors. The static accessors
 * resolve to the App whose Enter scope is open, so those calls sit inside a using block. Tests
 * that touch the disk share _folder, which xUnit renews with the class instance for each test and
 * Dispose then releases.
 */
using Engine;
using Engine.Hosting;
using Game.Client;
using Game.Server;
using Game.Settings;
using Game.Tests.Server.Support;
using Utils;

namespace Game.Tests.Server;

public sealed class ClientContextTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_client_has_its_own_session_reachable_from_both_accessors()
    {
        using var first = new App(new AppOptions { Name = "first" });
        using var second = new App(new AppOptions { Name = "second" });
        GameClient.Build(first);
        GameClient.Build(second);

        var a = first.Services.Get<UserManager>();
        var b = second.Services.Get<UserManager>();
        // Only the first session is signed in, so the later check on b fails if the two apps share
        // any session state.
        a.Signature = "0x01";

        Assert.NotSame(a, b);
        Assert.Same(a, first.Services.Get<UserManager>());
        Assert.False(b.IsAuthenticated);
        using (first.Enter())
        {
            Assert.Same(a, UserManager.Instance);
            Assert.Same(a, BaseUserManager.BaseInstance);
        }

        // Entering the second app must switch the static accessor from a to b.
        using (second.Enter())
        {
            Assert.Same(b, BaseUserManager.BaseInstance);
        }
    }

    [Fact]
    public void Session_of_a_client_with_a_data_folder_keeps_its_identity_across_restarts()
    {
        var data = Path.Combine(_folder.Path, "profile");
        // The block disposes this app before another one opens the same folder, so the values read
        // later must come from disk.
        using (var app = new App(new AppOptions { DataFolder = data }))
        {
            var session = GameClient.Build(app).UserManager;
            session.AccountNumber = "0xAbC";
            session.Signature = "0x5151";
            AnalyticsHelper.Connected(app.Services.Get<IAnalyticsClient>());
        }

        using var restarted = new App(new AppOptions { DataFolder = data });
        var again = GameClient.Build(restarted).UserManager;

        Assert.Equal("0xAbC", again.AccountNumber);
        Assert.Equal("0x5151", again.Signature);
        // The signature must come back after a restart, yet its text must not be readable in the
        // preferences file.
        Assert.DoesNotContain("0x5151", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "protected", ProtectedCredentialStore.DataFileName)));
        Assert.Contains("WalletConnected", File.ReadAllText(Path.Combine(data, JsonLinesAnalyticsClient.DefaultFileName)), StringComparison.Ordinal);
    }

    /// <summary>The session narrows the client's log to warnings and worse when the root makes it, on first use.</summary>
    [Fact]
    public void The_root_narrows_the_log_when_it_makes_the_session_and_not_before()
    {
        using var app = new App(new AppOptions { LogFilter = Engine.Logging.LogLevel.Info });
        var client = GameClient.Build(app);
        Assert.Equal(Engine.Logging.LogLevel.Info, app.Log.FilterLevel);

        // Reading the property is what makes the session; the value itself is not needed. The
        // filter moves from Info to Warning here.
        _ = client.UserManager;

        Assert.Equal(Engine.Logging.LogLevel.Warning, app.Log.FilterLevel);
        Assert.Same(client.UserManager, app.Services.Get<BaseUserManager>());
    }

    [Fact]
    public void A_client_has_one_root()
    {
        using var app = new App();
        var client = GameClient.Build(app);

        Assert.Throws<InvalidOperationException>(() => GameClient.Build(app));
        Assert.Same(client, app.Services.Get<GameClient>());
    }

    [Fact]
    public void Credentials_go_to_the_config_folder_only_for_the_default_data_folder()
    {
        Assert.Null(ClientFolders.CredentialFolder(null));
        // The trailing separator shows that the same folder spelled differently still counts as
        // the default one.
        Assert.Equal(ProtectedCredentialStore.DefaultDirectory, ClientFolders.CredentialFolder(ClientFolders.DefaultDataFolder + Path.DirectorySeparatorChar));
        Assert.Equal(Path.Combine(_folder.Path, "protected"), ClientFolders.CredentialFolder(_folder.Path));
    }

    [Fact]
    public void Settings_come_from_the_game_settings_when_the_host_registered_them()
    {
        using var app = new App();
        GameClient.Build(app, new GameClientParts { Settings = new GameSettings { GameServer = new GameServerSettings { GameServerApiBase = "https://main.example/api/" } } });

        Assert.Equal("https://main.example/api/", app.Services.Get<GameServerSettings>().GameServerApiBase);
    }

    [Fact]
    public async Task Static_endpoints_use_the_running_clients_transport()
    {
        using var server = new LocalGameServer(_ => (200, """{"data":[{"_id":"b1"}],"isSuccess":true}"""));
        using var app = new App();
        // The base address ends in "api/" and the endpoint adds "v1/birds", which gives the
        // "/api/v1/birds" asserted at the end.
        GameClient.Build(app, new GameClientParts { GameServer = new GameServerSettings { GameServerApiBase = server.BaseUrl + "api/" } });

        Task<Utils.Models.Responses.ApiResponse<Utils.Models.Responses.BirdModel[]>> call;
        // WebUtils is static and finds its client through the entered app, so the call has to
        // start inside the scope.
        using (app.Enter())
        {
            call = WebUtils.GetBirds("0x77");
        }

        // The continuation resumes on the client's main thread, pumped once per frame.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The deadline keeps a lost continuation from hanging the run: the loop ends after 30
        // seconds and the IsCompleted check fails instead.
        while (!call.IsCompleted && DateTime.UtcNow < deadline)
        {
            app.Step();
            await Task.Delay(1);
        }

        Assert.True(call.IsCompleted);
        var reply = await call;
        Assert.Equal("b1", Assert.Single(reply.Data!).Id);
        Assert.Equal("/api/v1/birds", Assert.Single(server.Requests).RawUrl);
    }
}
