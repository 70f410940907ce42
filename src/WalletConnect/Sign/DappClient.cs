using System.Text.Json;
using System.Text.Json.Nodes;
using WalletConnect.Protocol;

namespace WalletConnect.Sign;

/// <summary>
/// The app's side of the sign protocol. It prepares a pairing (the link the wallet opens) with a session
/// proposal kept on the relay for the wallet, settles the session the wallet approves, sends requests
/// on it (personal_sign, eth_sendTransaction), answers pings, follows deletes and expiry, and keeps the
/// session, its key and its own relay identity in the secret store so a restarted app is still connected.
/// Thread-safe; events are raised on the client's message thread.
/// </summary>
public sealed class DappClient : SignPeer
{
    private readonly DappClientOptions _options;
    private byte[] _seed = [];
    private WcSession? _session;
    private PendingPairing? _pairing;
    /// <summary>
    /// Completes with the session or faults with the refusal. Continuations run asynchronously so
    /// that a waiter's code does not run inside the message loop that completes it.
    /// </summary>
    private TaskCompletionSource<WcSession> _settled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Set between the wallet's approval and its settlement: the session topic, its pairing topic
    /// and the wallet's public key. Save does not write it; after a restart it is set again when
    /// the proposal's answer is delivered again.
    /// </summary>
    private (string Topic, string PairingTopic, string PeerPublicKey)? _awaitingSettle;

    public DappClient(DappClientOptions options)
        : base(options.RelayUrl, options.ProjectId, options.TimeProvider)
    {
        _options = options;
    }

    /// <summary>The chain the app proposes (eip155 chain id).</summary>
    public int ChainId { get; set; } = 137;

    /// <summary>The settled session, or null (none yet, deleted or expired; an expired one is ended on the way).</summary>
    public WcSession? Session
    {
        // The session is read under the lock but tested outside it, because ending an expired one
        // writes the store and raises SessionDeleted, which should not happen while Gate is held.
        get
        {
            WcSession? session;
            lock (Gate)
            {
                session = _session;
            }

            if (session is not null && session.IsExpired(Time.GetUtcNow()))
            {
                ExpireIfDue();
                return null;
            }

            return session;
        }
    }

    /// <summary>The link of the pairing waiting for a wallet, or null when none is prepared (or it expired).</summary>
    public string? PendingUri
    {
        get
        {
            lock (Gate)
            {
                return _pairing is not null && !_pairing.IsExpired(Time.GetUtcNow()) ? _pairing.Uri : null;
            }
        }
    }

    /// <summary>How long the pairing waiting for a wallet stays valid, or null when none is prepared (or it expired).</summary>
    public TimeSpan? PendingExpiresIn
    {
        get
        {
            var now = Time.GetUtcNow();
            lock (Gate)
            {
                return _pairing is not null && !_pairing.IsExpired(now) ? DateTimeOffset.FromUnixTimeSeconds(_pairing.Expiry) - now : null;
            }
        }
    }

    public event Action<WcSession>? SessionConnected;

    /// <summary>The session ended: deleted by either side, or expired.</summary>
    public event Action<string>? SessionDeleted;

    /// <summary>The wallet refused the proposal.</summary>
    public event Action? ProposalRejected;

    /// <summary>Loads what was stored, connects to the relay and rejoins the session's and the pairing's topics.</summary>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        // Load comes first because the seed, the topics and their keys come from it. The keys are
        // registered before the relay starts, since HandleAsync drops a message whose topic has no
        // key.
        Load();
        var topics = new List<string>();
        lock (Gate)
        {
            if (_session is not null)
            {
                SetKey(_session.Topic, Hex.Decode(_session.SymKey));
                topics.Add(_session.Topic);
            }

            if (_pairing is not null)
            {
                SetKey(_pairing.Topic, Hex.Decode(_pairing.SymKey));
                topics.Add(_pairing.Topic);
            }
        }

        await StartRelayAsync(_seed, topics, cancellationToken);
        // Load keeps an expired session, so it is ended here, when there is a relay to unsubscribe
        // from.
        ExpireIfDue();
    }

    /// <summary>Prepares a pairing with a session proposal (or returns the one still waiting); the result is the link for the wallet.</summary>
    public async Task<string> PrepareAsync(CancellationToken cancellationToken = default)
    {
        var now = Time.GetUtcNow();
        PendingPairing pairing;
        lock (Gate)
        {
            if (_pairing is not null && !_pairing.IsExpired(now))
            {
                return _pairing.Uri;
            }

            var symKey = WcCrypto.RandomSymKey();
            var topic = WcCrypto.TopicOf(symKey);
            var keys = WcCrypto.GenerateKeyPair();
            var expiry = now.ToUnixTimeSeconds() + SignMethods.FiveMinutes;
            var uri = new PairingUri(topic, symKey, "irn", expiry).ToString();
            pairing = new PendingPairing(topic, Hex.Encode(symKey), Hex.Encode(keys.PrivateKey), Hex.Encode(keys.PublicKey), JsonRpcIds.NextPayload(now), expiry, uri);
            _pairing = pairing;
            if (_settled.Task.IsCompleted)
            {
                _settled = new TaskCompletionSource<WcSession>(TaskCreationOptions.RunContinuationsAsynchronously);
            }

            SetKey(topic, symKey);
        }

        Save();
        await Relay!.SubscribeAsync(pairing.Topic, cancellationToken);
        var chain = $"eip155:{ChainId}";
        var proposal = new JsonObject
        {
            ["requiredNamespaces"] = new JsonObject(),
            ["optionalNamespaces"] = new JsonObject
            {
                ["eip155"] = new JsonObject
                {
                    ["chains"] = new JsonArray(chain),
                    ["methods"] = new JsonArray([.. _options.Methods.Select(m => JsonValue.Create(m))]),
                    ["events"] = new JsonArray([.. _options.Events.Select(e => JsonValue.Create(e))]),
                },
            },
            ["relays"] = new JsonArray(new JsonObject { ["protocol"] = "irn" }),
            ["proposer"] = new JsonObject { ["publicKey"] = pairing.PublicKey, ["metadata"] = _options.Metadata.ToJson() },
            ["expiryTimestamp"] = pairing.Expiry,
            ["pairingTopic"] = pairing.Topic,
        };
        var method = SignMethods.SessionPropose;
        var request = JsonRpcMessage.Request(pairing.ProposalId, method.Name, proposal);
        if (_options.UseProposeSessionCall)
        {
            // The relay's one-call form: it keeps the sealed proposal on the pairing topic for the wallet.
            await Relay!.CallAsync("wc_proposeSession", new JsonObject
            {
                ["pairingTopic"] = pairing.Topic,
                ["sessionProposal"] = SealFor(pairing.Topic, request),
                ["ttl"] = method.RequestTtl,
            }, cancellationToken);
        }
        else
        {
            await PublishAsync(pairing.Topic, request, method.RequestTtl, method.RequestTag, true, cancellationToken);
        }

        return pairing.Uri;
    }

    /// <summary>
    /// Gives up the pairing waiting for a wallet (the player cancelled): its topic is left, so a wallet that approves
    /// it later reaches nobody, and a waiting <see cref="WaitForSessionAsync"/> ends cancelled. The next
    /// <see cref="PrepareAsync"/> makes a fresh link.
    /// </summary>
    public async Task AbandonPairingAsync(CancellationToken cancellationToken = default)
    {
        PendingPairing? pairing;
        TaskCompletionSource<WcSession> settled;
        lock (Gate)
        {
            pairing = _pairing;
            _pairing = null;
            _awaitingSettle = null;
            settled = _settled;
        }

        if (pairing is null)
        {
            return;
        }

        DropKey(pairing.Topic);
        Save();
        settled.TrySetCanceled(CancellationToken.None);
        try
        {
            await Relay!.UnsubscribeAsync(pairing.Topic, cancellationToken);
        }
        catch (WalletConnect.Relay.RelayException)
        {
            // The relay forgets the subscription with the socket anyway.
        }
    }

    /// <summary>Completes when a wallet settled a session after the latest <see cref="PrepareAsync"/>; faults when it refused.</summary>
    public Task<WcSession> WaitForSessionAsync(CancellationToken cancellationToken = default)
    {
        // The lock covers picking the current source, not the wait. Cancelling ends this caller's
        // wait and leaves the shared source open for others.
        lock (Gate)
        {
            return _settled.Task.WaitAsync(cancellationToken);
        }
    }

    /// <summary>
    /// A request on the session; the result, or <see cref="WalletRequestException"/> with the wallet's error.
    /// <paramref name="delivered"/> runs once the relay has taken it (the wallet's person has it from then on).
    /// </summary>
    public async Task<JsonNode?> RequestAsync(string method, JsonNode parameters, CancellationToken cancellationToken = default, Action? delivered = null)
    {
        var session = Session ?? throw new WalletRequestException(0, "No wallet session is connected.");
        var body = new JsonObject
        {
            ["request"] = new JsonObject { ["method"] = method, ["params"] = parameters },
            ["chainId"] = $"eip155:{ChainId}",
        };
        var answer = await RequestAsync(session.Topic, SignMethods.SessionRequest, body, cancellationToken, prompt: true, delivered: delivered);
        if (answer.Error is { } error)
        {
            throw new WalletRequestException(error.Code, error.Message);
        }

        return answer.Result;
    }

    /// <summary>True when the wallet answered a ping on the session within the timeout.</summary>
    public async Task<bool> PingAsync(TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        var session = Session;
        if (session is null)
        {
            return false;
        }

        // A timeout and a missing topic key both arrive as WalletRequestException and count as no
        // answer; the caller's own cancellation still throws. The timeout starts once the ping is
        // published.
        try
        {
            var answer = await RequestAsync(session.Topic, SignMethods.SessionPing, new JsonObject(), cancellationToken, timeout);
            return answer.Error is null;
        }
        catch (WalletRequestException)
        {
            return false;
        }
    }

    /// <summary>Ends the session on both sides (the wallet is told) and forgets it.</summary>
    public async Task DisconnectAsync(CancellationToken cancellationToken = default)
    {
        var session = Session;
        if (session is null)
        {
            return;
        }

        // The delete is sent while the topic key still exists, because PublishAsync needs it and
        // ForgetAsync drops it. A relay or key failure is only reported, so the session still ends
        // on this side.
        try
        {
            await NotifyAsync(session.Topic, SignMethods.SessionDelete, new JsonObject { ["code"] = SignMethods.UserDisconnectedCode, ["message"] = SignMethods.UserDisconnectedMessage }, cancellationToken);
        }
        catch (Exception e) when (e is WalletRequestException or WalletConnect.Relay.RelayException)
        {
            Report($"The wallet could not be told of the disconnect: {e.Message}");
        }

        await ForgetAsync(session.Topic);
    }

    /// <summary>Ends a session whose time is up (called on every check of the connection; raises <see cref="SessionDeleted"/> once).</summary>
    public void ExpireIfDue()
    {
        string? expired = null;
        lock (Gate)
        {
            if (_session is not null && _session.IsExpired(Time.GetUtcNow()))
            {
                expired = _session.Topic;
            }
        }

        // ForgetAsync checks the topic again under Gate, so of two callers that both see the
        // expiry only one raises SessionDeleted. It is not awaited, but its part up to the
        // unsubscribe runs before this method returns.
        if (expired is not null)
        {
            _ = ForgetAsync(expired);
        }
    }

    protected override async Task OnRequestAsync(string topic, JsonRpcMessage request)
    {
        switch (request.Method)
        {
            case "wc_sessionSettle":
                await SettleAsync(topic, request);
                break;
            case "wc_sessionPing":
                await RespondAsync(topic, request.Id, true, SignMethods.SessionPing);
                break;
            case "wc_pairingPing":
                await RespondAsync(topic, request.Id, true, SignMethods.PairingPing);
                break;
            case "wc_sessionDelete":
                await RespondAsync(topic, request.Id, true, SignMethods.SessionDelete);
                await ForgetAsync(topic);
                break;
            case "wc_sessionExtend":
                Update(topic, s => s.ExtendedBy(request.Params, Time.GetUtcNow()));
                await RespondAsync(topic, request.Id, true, SignMethods.SessionExtend);
                break;
            case "wc_sessionUpdate":
                Update(topic, s => AccountsOf(request.Params?["namespaces"]) is { Count: > 0 } accounts ? s with { Accounts = accounts } : s);
                await RespondAsync(topic, request.Id, true, SignMethods.SessionUpdate);
                break;
            case "wc_sessionEvent":
                await RespondAsync(topic, request.Id, true, SignMethods.SessionEvent);
                break;
            default:
                Report($"The wallet sent {request.Method}, which this app does not handle.");
                break;
        }
    }

    protected override async Task OnUnclaimedResponseAsync(string topic, JsonRpcMessage response)
    {
        PendingPairing? pairing;
        lock (Gate)
        {
            pairing = _pairing is not null && _pairing.Topic == topic && _pairing.ProposalId == response.Id ? _pairing : null;
        }

        if (pairing is null)
        {
            return;
        }

        if (response.Error is not null || response.Result?["responderPublicKey"] is not JsonValue responder || !responder.TryGetValue<string>(out var responderKey))
        {
            TaskCompletionSource<WcSession> settled;
            lock (Gate)
            {
                _pairing = null;
                settled = _settled;
            }

            DropKey(pairing.Topic);
            Save();
            await Relay!.UnsubscribeAsync(pairing.Topic);
            // Told before the waiter wakes, so whoever awaits the session sees the refusal announced already.
            ProposalRejected?.Invoke();
            settled.TrySetException(new WalletRequestException(response.Error?.Code ?? 0, response.Error?.Message ?? "The wallet's answer names no key."));
            return;
        }

        var sessionKey = WcCrypto.DeriveSymKey(Hex.Decode(pairing.PrivateKey), Hex.Decode(responderKey));
        var sessionTopic = WcCrypto.TopicOf(sessionKey);
        SetKey(sessionTopic, sessionKey);
        lock (Gate)
        {
            _awaitingSettle = (sessionTopic, pairing.Topic, responderKey);
        }

        await Relay!.SubscribeAsync(sessionTopic);
    }

    private async Task SettleAsync(string topic, JsonRpcMessage request)
    {
        WcSession session;
        TaskCompletionSource<WcSession> settled;
        lock (Gate)
        {
            if (_session?.Topic == topic)
            {
                // The same settlement again (the relay keeps it for a while): acknowledged once more, nothing changes.
                session = _session;
                settled = _settled;
            }
            else if (_awaitingSettle is { } expected && expected.Topic == topic)
            {
                var accounts = AccountsOf(request.Params?["namespaces"]);
                // A settlement that names no numeric expiry gets seven days from now.
                var expiry = request.Params?["expiry"] is JsonValue v && v.TryGetValue<long>(out var e) ? e : Time.GetUtcNow().ToUnixTimeSeconds() + SignMethods.SevenDays;
                // Returning here sends no acknowledgement and leaves _awaitingSettle set, so a
                // later settlement with accounts can still succeed.
                if (accounts.Count == 0)
                {
                    Report("The wallet settled a session without accounts; it is refused.");
                    return;
                }

                session = new WcSession(topic, Hex.Encode(KeyOf(topic)!), expected.PairingTopic, expected.PeerPublicKey, PeerMetadata.FromJson(request.Params?["controller"]?["metadata"]), accounts, expiry);
                _session = session;
                _awaitingSettle = null;
                _pairing = null;
                settled = _settled;
            }
            else
            {
                return;
            }
        }

        // Saved before it is acknowledged, so stopping between the two steps does not lose a
        // session the wallet believes settled.
        Save();
        await RespondAsync(topic, request.Id, true, SignMethods.SessionSettle);
        // True just for the call that completes the source, so a repeated settlement after that is
        // acknowledged without raising SessionConnected again.
        if (settled.TrySetResult(session))
        {
            SessionConnected?.Invoke(session);
        }
    }

    private async Task ForgetAsync(string topic)
    {
        // Checking and clearing in one lock makes a repeated delete, or one for another topic, do
        // nothing. The local state is gone before the relay is called, so a relay failure cannot
        // bring the session back.
        lock (Gate)
        {
            if (_session?.Topic != topic)
            {
                return;
            }

            _session = null;
        }

        DropKey(topic);
        Save();
        SessionDeleted?.Invoke(topic);
        try
        {
            await Relay!.UnsubscribeAsync(topic);
        }
        catch (WalletConnect.Relay.RelayException)
        {
            // The relay forgets the subscription with the socket anyway.
        }
    }

    /// <summary>
    /// The change runs under Gate, so it works on the current session and no other update is lost;
    /// it should be quick and return its argument when there is nothing to change.
    /// </summary>
    private void Update(string topic, Func<WcSession, WcSession> change)
    {
        lock (Gate)
        {
            if (_session?.Topic == topic)
            {
                _session = change(_session);
            }
        }

        Save();
    }

    private static List<string> AccountsOf(JsonNode? namespaces)
    {
        var result = new List<string>();
        if (namespaces is JsonObject spaces)
        {
            foreach (var (_, space) in spaces)
            {
                if (space?["accounts"] is JsonArray accounts)
                {
                    // An account needs three parts split by colons, the last being 42 characters
                    // that Hex.IsHex accepts. So "eip155:137:" plus such an address is kept, while
                    // the bare address has one part and is left out. The chain is not compared
                    // with ChainId.
                    result.AddRange(accounts.Select(a => a is JsonValue v && v.TryGetValue<string>(out var s) ? s : null)
                        .Where(s => s is not null && s.Split(':').Length == 3 && s.Split(':')[2].Length == 42 && Hex.IsHex(s.Split(':')[2]))
                        .Select(s => s!));
                }
            }
        }

        return result;
    }

    private void Load()
    {
        var text = _options.Store.Get(_options.StoreKey);
        JsonNode? root = null;
        try
        {
            root = text is null ? null : JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            Report("The stored wallet session could not be read; starting afresh.");
        }

        lock (Gate)
        {
            // 64 hex digits make the 32 bytes of a seed; anything else is replaced by a new seed,
            // and with it a new relay identity.
            _seed = root?["seed"] is JsonValue s && s.TryGetValue<string>(out var seedHex) && seedHex.Length == 64 ? Hex.Decode(seedHex) : RelayAuth.NewSeed();
            // Session and pairing are read together: if either has the wrong shape both are
            // dropped, while the seed read above is kept.
            try
            {
                _session = root?["session"]?.Deserialize<WcSession>(StoreJson.Options);
                _pairing = root?["pairing"]?.Deserialize<PendingPairing>(StoreJson.Options);
            }
            catch (JsonException)
            {
                _session = null;
                _pairing = null;
            }

            if (_pairing is not null && _pairing.IsExpired(Time.GetUtcNow()))
            {
                _pairing = null;
            }

            if (_pairing is not null)
            {
                // A proposal answered while the app was away is read from the pairing topic again.
                _settled = new TaskCompletionSource<WcSession>(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }

        // With nothing readable in the store the seed is new, and it is written now so the next
        // start uses the same identity.
        if (root is null)
        {
            Save();
        }
    }

    private void Save()
    {
        // The state is copied into JSON under Gate and written after the lock is released, so a
        // slow store does not hold up other threads. A null session or pairing is written as JSON
        // null, which Load reads as none.
        JsonObject root;
        lock (Gate)
        {
            root = new JsonObject
            {
                ["seed"] = Hex.Encode(_seed),
                ["session"] = _session is null ? null : JsonSerializer.SerializeToNode(_session, StoreJson.Options),
                ["pairing"] = _pairing is null ? null : JsonSerializer.SerializeToNode(_pairing, StoreJson.Options),
            };
        }

        if (!_options.Store.Set(_options.StoreKey, root.ToJsonString()))
        {
            Report("The wallet session could not be stored; it lasts for this run only.");
        }
    }
}
