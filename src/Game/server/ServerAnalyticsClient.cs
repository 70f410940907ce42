using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Game.Server;

/// <summary>
/// Analytics for a client that has a game server: events are batched and posted to the server's analytics
/// endpoint (with the player's signature when signed in); a batch the server does not take, and whatever is
/// still waiting when the client quits, goes to the offline sink (the JSON-lines file) instead. Main thread only.
/// </summary>
public sealed class ServerAnalyticsClient : IAnalyticsClient, IDisposable
{
    /// <summary>Events sent together; a batch also leaves when its oldest event is this many seconds old.</summary>
    public const int BatchSize = 20;

    public const double MaxBatchAgeSeconds = 10;

    private readonly Uri _endpoint;
    private readonly IAnalyticsClient _offline;
    private readonly Func<string?> _signature;
    private readonly TimeProvider _time;
    private readonly HttpClient _http;
    private readonly string _session = Guid.NewGuid().ToString("N");
    private readonly TimeSpan _batchAge;
    private List<PendingEvent> _pending = [];
    private bool _sending;
    private bool _disposed;

    public ServerAnalyticsClient(
        Uri endpoint, IAnalyticsClient offline, Func<string?> signature, TimeProvider? time = null, HttpMessageHandler? handler = null, TimeSpan? batchAge = null)
    {
        _batchAge = batchAge ?? TimeSpan.FromSeconds(MaxBatchAgeSeconds);
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        _offline = offline ?? throw new ArgumentNullException(nameof(offline));
        _signature = signature ?? throw new ArgumentNullException(nameof(signature));
        _time = time ?? TimeProvider.System;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>Events waiting for the next batch.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The last send, for callers (tests) that want to wait for it.</summary>
    public Task LastSend { get; private set; } = Task.CompletedTask;

    public void DesignEvent(string eventName, IReadOnlyDictionary<string, object>? fields = null)
    {
        var e = Event("design");
        e["event"] = eventName;
        if (fields is { Count: > 0 })
        {
            var map = new JsonObject();
            foreach (var (name, value) in fields)
            {
                map[name] = JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture));
            }

            e["fields"] = map;
        }

        Add(e, offline => offline.DesignEvent(eventName, fields));
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        var e = Event("progression");
        e["status"] = status.ToString();
        e["progression"] = progression;
        Add(e, offline => offline.ProgressionEvent(status, progression));
    }

    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        var e = Event("business");
        e["currency"] = currency;
        e["amount"] = amount;
        e["itemType"] = itemType;
        e["itemId"] = itemId;
        e["cartType"] = cartType;
        Add(e, offline => offline.BusinessEvent(currency, amount, itemType, itemId, cartType));
    }

    /// <summary>Sends what is waiting now (unless a send is under way).</summary>
    public Task Flush()
    {
        if (_sending || _pending.Count == 0)
        {
            return LastSend;
        }

        var batch = _pending;
        _pending = [];
        LastSend = Send(batch);
        return LastSend;
    }

    /// <summary>What never left goes to the offline sink.</summary>
    public void Dispose()
    {
        _disposed = true;
        foreach (var e in _pending)
        {
            e.Offline(_offline);
        }

        _pending = [];
        _http.Dispose();
    }

    private JsonObject Event(string kind) => new()
    {
        ["time"] = _time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture),
        ["kind"] = kind,
    };

    private void Add(JsonObject body, Action<IAnalyticsClient> offline)
    {
        _pending.Add(new PendingEvent(body, offline, _time.GetUtcNow()));
        if (_pending.Count >= BatchSize || _time.GetUtcNow() - _pending[0].At >= _batchAge)
        {
            _ = Flush();
        }
        else if (_pending.Count == 1)
        {
            // A quiet stretch still sends: the first event of a batch schedules its send.
            _ = FlushLater();
        }
    }

    private async Task FlushLater()
    {
        try
        {
            await Task.Delay(_batchAge, _time);
        }
        catch (ObjectDisposedException)
        {
            return;
        }

        if (!_disposed)
        {
            await Flush();
        }
    }

    private async Task Send(List<PendingEvent> batch)
    {
        _sending = true;
        var sent = false;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint)
            {
                Content = JsonContent.Create(new JsonObject { ["session"] = _session, ["events"] = new JsonArray([.. batch.Select(e => (JsonNode)e.Body.DeepClone())]) }),
            };
            if (_signature() is { Length: > 0 } signature && !signature.Any(char.IsControl))
            {
                request.Headers.TryAddWithoutValidation(GameServerClient.SignatureHeader, signature);
            }

            using var response = await _http.SendAsync(request);
            sent = response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // Offline: the events go to the file below.
        }
        finally
        {
            _sending = false;
        }

        if (!sent)
        {
            foreach (var e in batch)
            {
                e.Offline(_offline);
            }
        }
    }

    private sealed record PendingEvent(JsonObject Body, Action<IAnalyticsClient> Offline, DateTimeOffset At);
}
