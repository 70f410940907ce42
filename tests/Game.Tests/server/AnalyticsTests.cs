/*
 * Checks which event and fields each AnalyticsHelper call hands to its client, and how two clients
 * keep them. A recording client captures the calls for the table-driven test. The JSON lines
 * client is tested on real files for escaping, rotation and a path it cannot write, and the memory
 * client for its limit. The helper is static and takes the client as an argument, so each test
 * chooses where its events go.
 */
using System.Text.Json;
using Game.Server;
using Game.Tests.Server.Support;
using Utils;

namespace Game.Tests.Server;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every case, so the recording client starts with no events
    /// and the folder is unshared.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly RecordingAnalytics _client = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row holds the operation, the event as the recording client writes it, and its fields as
    /// key=value pairs joined by semicolons. In the business event, the history id h1 comes before
    /// the tournament id t1, the reverse of the order in which the call takes them.
    /// </summary>
    public static TheoryData<string, string, string> Events => new()
    {
        { "ConnectionStarted", "WalletConnectionStarted", "" },
        { "Connected", "WalletConnected", "" },
        { "Disconnected", "WalletDisconnected", "" },
        { "ChangeBird", "ChangeBird", "" },
        { "PlayerKilled", "PlayerKilled", "" },
        { "PlayerDied", "PlayerKilled", "" },
        { "PlayerHit", "PlayerKilled", "" },
        { "GameplayStarted", "progression:Start:Standard", "" },
        { "GameplayFinished", "progression:Complete:Tournament", "" },
        { "RegisteredToTournament", "RegisteredToTournament", "tournamentId=t1;tournamentHistoryId=h1" },
        { "PayForTournament", "StartPayForTournament", "paymentType=InGame;tournamentId=t1;tournamentHistoryId=h1" },
        { "PaymentForTournamentCompleted", "business:DVX:3:Contract:h1:t1", "" },
        { "PaymentForTournamentFailed", "PaymentForTournamentFailed", "paymentType=Contract;tournamentHistoryId=h1;message=no gas" },
        { "ReceivedError", "ReceivedError", "errorType=PaymentError" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_operation_sends_its_event(string operation, string expectedEvent, string expectedFields)
    {
        switch (operation)
        {
            case "ConnectionStarted": AnalyticsHelper.ConnectionStarted(_client); break;
            case "Connected": AnalyticsHelper.Connected(_client); break;
            case "Disconnected": AnalyticsHelper.Disconnected(_client); break;
            case "ChangeBird": AnalyticsHelper.ChangeBird(_client); break;
            case "PlayerKilled": AnalyticsHelper.PlayerKilled(_client); break;
            case "PlayerDied": AnalyticsHelper.PlayerDied(_client); break;
            case "PlayerHit": AnalyticsHelper.PlayerHit(_client); break;
            case "GameplayStarted": AnalyticsHelper.GameplayStarted(_client, AnalyticsHelper.GameType.Standard); break;
            case "GameplayFinished": AnalyticsHelper.GameplayFinished(_client, AnalyticsHelper.GameType.Tournament); break;
            case "RegisteredToTournament": AnalyticsHelper.RegisteredToTournament(_client, "t1", "h1"); break;
            case "PayForTournament": AnalyticsHelper.PayForTournament(_client, AnalyticsHelper.PaymentType.InGame, "t1", "h1"); break;
            case "PaymentForTournamentCompleted": AnalyticsHelper.PaymentForTournamentCompleted(_client, AnalyticsHelper.PaymentType.Contract, "t1", "h1"); break;
            // The tournament id is null here, and the expected fields have no tournamentId entry,
            // so a null field must be left out rather than sent without a value.
            case "PaymentForTournamentFailed": AnalyticsHelper.PaymentForTournamentFailed(_client, AnalyticsHelper.PaymentType.Contract, null, "h1", "no gas"); break;
            case "ReceivedError": AnalyticsHelper.ReceivedError(_client, ErrorType.PaymentError, ""); break;
            // A row added to Events without a matching case fails here instead of silently sending
            // nothing.
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }

        // Single also fails on a second event, so each operation must send exactly one.
        Assert.Equal(expectedEvent, Assert.Single(_client.Events));
        // Joining keeps the order in which the fields are listed, so a changed order fails as well
        // as a changed value.
        Assert.Equal(expectedFields, string.Join(";", _client.Fields[0].Select(f => $"{f.Key}={f.Value}")));
    }

    [Fact]
    public void Json_lines_sink_appends_one_object_per_event()
    {
        // The test does not create the data subfolder, so the sink has to make it before its first
        // write.
        var path = Path.Combine(_folder.Path, "data", "analytics.jsonl");
        var sink = new JsonLinesAnalyticsClient(path);

        // The message holds quotes and a line break, which must be escaped: a raw line break would
        // split the event and make the count of three lines wrong.
        AnalyticsHelper.ReceivedError(sink, ErrorType.WalletError, "line \"one\"\nand two");
        AnalyticsHelper.GameplayStarted(sink, AnalyticsHelper.GameType.Standard);
        AnalyticsHelper.PaymentForTournamentCompleted(sink, AnalyticsHelper.PaymentType.InGame, "t", "h");

        // The sink is neither flushed nor disposed first, so every event has to be on disk when
        // its call returns.
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("design", first.RootElement.GetProperty("kind").GetString());
        Assert.Equal("ReceivedError", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("line \"one\"\nand two", first.RootElement.GetProperty("fields").GetProperty("message").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Start", second.RootElement.GetProperty("status").GetString());
        Assert.Equal("Standard", second.RootElement.GetProperty("progression").GetString());
        using var third = JsonDocument.Parse(lines[2]);
        // The call passes no amount; the 3 is supplied by the helper, as in the business row of
        // Events.
        Assert.Equal(3, third.RootElement.GetProperty("amount").GetInt32());
        // Events written through one sink share a session value, which lets them be grouped later.
        Assert.Equal(first.RootElement.GetProperty("session").GetString(), third.RootElement.GetProperty("session").GetString());
    }

    [Fact]
    public void Full_file_is_moved_aside_before_the_next_event()
    {
        var path = Path.Combine(_folder.Path, "analytics.jsonl");
        // Each x takes one byte in UTF-8, so the file is exactly RotateBytes long, and reaching
        // the limit already counts as full.
        File.WriteAllText(path, new string('x', (int)JsonLinesAnalyticsClient.RotateBytes));

        AnalyticsHelper.Connected(new JsonLinesAnalyticsClient(path));

        Assert.Single(File.ReadAllLines(path));
        // The filler has no line break, so the single line above could also come from a plain
        // append; the moved file is what proves the rotation.
        Assert.True(File.Exists(Path.Combine(_folder.Path, "analytics.1.jsonl")));
    }

    [Fact]
    public void Unwritable_sink_drops_the_event_quietly()
    {
        var blocker = Path.Combine(_folder.Path, "file");
        File.WriteAllText(blocker, "");
        // The parent of this path is an ordinary file, so no directory can exist there and the
        // write must fail. The test has no assert: it passes if the call below does not throw.
        var sink = new JsonLinesAnalyticsClient(Path.Combine(blocker, "analytics.jsonl"));

        AnalyticsHelper.Connected(sink);
    }

    [Fact]
    public void Memory_client_keeps_the_latest_events()
    {
        var client = new MemoryAnalyticsClient();

        // Five events more than the capacity are sent, m0 onwards, so m0 to m4 are dropped and m5
        // becomes the oldest one kept.
        for (var i = 0; i < MemoryAnalyticsClient.Capacity + 5; i++)
        {
            AnalyticsHelper.ReceivedError(client, ErrorType.ServerError, $"m{i}");
        }

        Assert.Equal(MemoryAnalyticsClient.Capacity, client.Events.Count);
        Assert.Equal("design:ReceivedError errorType=ServerError message=m5", client.Events.First());
    }
}
