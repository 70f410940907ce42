/*
 * Keeps a wallet's sessions in memory and mirrors them to the store as one JSON document, together
 * with the relay identity seed and the answered request ids. StartAsync loads that state,
 * registers the session keys and opens the relay link, so it comes before any call that sends.
 * After PairAsync joins a link's topic, the base class's message loop passes decrypted requests to
 * OnRequestAsync, which raises events for proposals and session requests and answers pings,
 * deletes and extensions itself. The owner replies through ApproveAsync, RejectAsync, RespondAsync
 * or FailRequestAsync. Gate guards the session list and the handled ids, and changes to them end
 * in Save, called outside the lock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using WalletConnect.Protocol;

namespace WalletConnect.Sign;

/// <summary>
/// The wallet's side of the sign protocol: pairs from a link, hands each proposal and request to its
/// owner to approve or reject, settles sessions, answers pings and deletes, and keeps its sessions (and
/// the ids of requests it has answered, so a restart never asks twice) in the secret store.
/// </summary>
public sealed class WalletResponder : SignPeer
{
    /// <summary>
    /// The 501st id pushes out the oldest, which keeps the stored document bounded; a request whose
    /// id has dropped out would be offered again.
    /// </summary>
    private const int HandledLimit = 500;

    private readonly WalletResponderOptions _options;
    /// <summary>
    /// Guarded by Gate. Sessions that expire during a run stay in the list until the next Load, so
    /// readers that care must test IsExpired.
    /// </summary>
    private readonly List<WcSession> _sessions = [];
    /// <summary>
    /// Oldest first, an order MarkHandled relies on when it trims from index 0.
    /// </summary>
    private readonly List<long> _handled = [];
    /// <summary>
    /// Empty until Load fills it, so the relay must not be opened before Load has run.
    /// </summary>
    private byte[] _seed = [];

    public WalletResponder(WalletResponderOptions options)
        : base(options.RelayUrl, options.ProjectId, options.TimeProvider)
    {
        _options = options;
    }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while the message loop adds
    /// or removes sessions.
    /// </summary>
    public IReadOnlyList<WcSession> Sessions
    {
        get
        {
            lock (Gate)
            {
                return [.. _sessions.Where(s => !s.IsExpired(Time.GetUtcNow()))];
            }
        }
    }

    /// <summary>
    /// Raised from the message loop, so a handler that blocks holds up the messages queued behind
    /// it.
    /// </summary>
    public event Action<SessionProposal>? ProposalReceived;

    /// <summary>
    /// An id counts as handled only once its answer has been published, so a request left open when
    /// the wallet stopped can be raised again if it is delivered anew.
    /// </summary>
    public event Action<SessionRequest>? RequestReceived;

    /// <summary>
    /// Raised when the settlement has gone to the relay, not when the app has acknowledged it: no
    /// waiter is registered for the settlement's id.
    /// </summary>
    public event Action<WcSession>? SessionSettled;

    /// <summary>
    /// Raised when either side ends a session that was still in the list; expiry alone does not
    /// raise it.
    /// </summary>
    public event Action<string>? SessionDeleted;

    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        Load();
        string[] topics;
        lock (Gate)
        {
            foreach (var session in _sessions)
            {
                // SetKey takes Gate again, which works because a lock is reentrant on its own
                // thread. The keys must be in place before the relay opens, since the base class
                // ignores messages on a topic without a key.
                SetKey(session.Topic, Hex.Decode(session.SymKey));
            }

            topics = [.. _sessions.Select(s => s.Topic)];
        }

        await StartRelayAsync(_seed, topics, cancellationToken);
    }

    /// <summary>Joins the pairing of a "wc:" link; its proposal then arrives through <see cref="ProposalReceived"/>.</summary>
    public async Task PairAsync(string uri, CancellationToken cancellationToken = default)
    {
        var pairing = PairingUri.Parse(uri);
        // A link that carries no expiry passes; one that expires in this very second is already
        // refused.
        if (pairing.ExpiryTimestamp is { } expiry && expiry <= Time.GetUtcNow().ToUnixTimeSeconds())
        {
            throw new FormatException("The pairing link has expired.");
        }

        // The key comes before the subscription: the proposal may arrive as soon as the topic is
        // joined, and without a key it would be dropped silently.
        SetKey(pairing.Topic, pairing.SymKey);
        await Relay!.SubscribeAsync(pairing.Topic, cancellationToken);
    }

    /// <summary>Approves the proposal for the accounts on the chain; returns the settled session.</summary>
    public async Task<WcSession> ApproveAsync(SessionProposal proposal, IReadOnlyList<string> addresses, int chainId, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(proposal);
        // A fresh key pair for each approval gives each session its own key and topic. The app
        // reaches the same symmetric key from its private key and the public key sent in the
        // response below.
        var keys = WcCrypto.GenerateKeyPair();
        var sessionKey = WcCrypto.DeriveSymKey(keys.PrivateKey, Hex.Decode(proposal.ProposerPublicKey));
        var sessionTopic = WcCrypto.TopicOf(sessionKey);
        SetKey(sessionTopic, sessionKey);

        var chain = $"eip155:{chainId}";
        // For address 0xab… on chain 137 this gives "eip155:137:0xab…"; WcSession.Addresses later
        // takes the part after the last colon.
        var accounts = addresses.Select(a => $"{chain}:{a}").ToList();
        var expiry = Time.GetUtcNow().ToUnixTimeSeconds() + SignMethods.SevenDays;
        // This answer travels on the pairing topic and carries the public key the app needs before
        // it can read anything on the session topic.
        var response = JsonRpcMessage.Response(proposal.Id, new JsonObject
        {
            ["relay"] = new JsonObject { ["protocol"] = "irn" },
            ["responderPublicKey"] = Hex.Encode(keys.PublicKey),
        });
        var settleId = JsonRpcIds.NextPayload(Time.GetUtcNow());
        // The methods granted are the wallet's own configured list, whatever the proposal asked
        // for, while the events are echoed from the proposal. One chain is granted, the one passed
        // in.
        var settle = JsonRpcMessage.Request(settleId, SignMethods.SessionSettle.Name, new JsonObject
        {
            ["relay"] = new JsonObject { ["protocol"] = "irn" },
            ["namespaces"] = new JsonObject
            {
                ["eip155"] = new JsonObject
                {
                    ["chains"] = new JsonArray(chain),
                    ["accounts"] = new JsonArray([.. accounts.Select(a => JsonValue.Create(a))]),
                    ["methods"] = new JsonArray([.. _options.Methods.Select(m => JsonValue.Create(m))]),
                    ["events"] = new JsonArray([.. proposal.Events.Select(e => JsonValue.Create(e))]),
                },
            },
            ["controller"] = new JsonObject { ["publicKey"] = Hex.Encode(keys.PublicKey), ["metadata"] = _options.Metadata.ToJson() },
            ["expiry"] = expiry,
            ["pairingTopic"] = proposal.PairingTopic,
        });

        var session = new WcSession(sessionTopic, Hex.Encode(sessionKey), proposal.PairingTopic, proposal.ProposerPublicKey, proposal.Proposer, accounts, expiry);
        // The session is recorded before anything is sent, because the app may send a request
        // right after settlement and OnRequestAsync ignores requests on topics without a session.
        lock (Gate)
        {
            _sessions.Add(session);
        }

        Save();
        if (_options.UseApproveSessionCall)
        {
            // Remember registers the session topic with the relay client in place of a
            // SubscribeAsync call. Each message is sealed with its own topic's key, so the pairing
            // key must still be held here.
            Relay!.Remember(sessionTopic);
            await Relay.CallAsync("wc_approveSession", new JsonObject
            {
                ["pairingTopic"] = proposal.PairingTopic,
                ["sessionTopic"] = sessionTopic,
                ["sessionProposalResponse"] = SealFor(proposal.PairingTopic, response),
                ["sessionSettlementRequest"] = SealFor(sessionTopic, settle),
                ["correlationId"] = proposal.Id,
            }, cancellationToken);
        }
        else
        {
            var propose = SignMethods.SessionPropose;
            // The order matters: the app derives the session key from this answer, and the wallet
            // subscribes before it sends the settlement so that it is already listening when the
            // app replies.
            await PublishAsync(proposal.PairingTopic, response, propose.ResponseTtl, propose.ResponseTag, false, cancellationToken);
            await Relay!.SubscribeAsync(sessionTopic, cancellationToken);
            await PublishAsync(sessionTopic, settle, SignMethods.SessionSettle.RequestTtl, SignMethods.SessionSettle.RequestTag, false, cancellationToken);
        }

        SessionSettled?.Invoke(session);
        return session;
    }

    /// <summary>
    /// Sends an error response on the pairing topic under the tag kept for rejected proposals. The
    /// id is not marked handled, as that list is consulted only for session requests.
    /// </summary>
    public Task RejectAsync(SessionProposal proposal, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(proposal);
        return RespondErrorAsync(proposal.PairingTopic, proposal.Id, SignMethods.UserRejectedCode, SignMethods.UserRejectedMessage, SignMethods.FiveMinutes, SignMethods.SessionProposeRejectTag, cancellationToken);
    }

    public async Task RespondAsync(SessionRequest request, JsonNode? result, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        await RespondAsync(request.Topic, request.Id, result, SignMethods.SessionRequest, cancellationToken);
        // Marked only after the publish succeeded; if it throws, the request stays open and can be
        // answered again.
        MarkHandled(request.Id);
    }

    /// <summary>
    /// The message may vary, but the code stays the one for a user's refusal; use FailRequestAsync
    /// for other failures.
    /// </summary>
    public Task RejectRequestAsync(SessionRequest request, string message = SignMethods.UserRejectedMessage, CancellationToken cancellationToken = default) =>
        FailRequestAsync(request, SignMethods.UserRejectedCode, message, cancellationToken);

    /// <summary>Answers the request with an error of <paramref name="code"/> (a refusal is <see cref="RejectRequestAsync"/>).</summary>
    public async Task FailRequestAsync(SessionRequest request, long code, string message, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        var method = SignMethods.SessionRequest;
        await RespondErrorAsync(request.Topic, request.Id, code, message, method.ResponseTtl, method.ResponseTag, cancellationToken);
        MarkHandled(request.Id);
    }

    /// <summary>Extends the session to 7 days from now and tells the app; true when the app acknowledged it.</summary>
    public async Task<bool> ExtendAsync(string topic, CancellationToken cancellationToken = default)
    {
        var expiry = Time.GetUtcNow().ToUnixTimeSeconds() + SignMethods.SevenDays;
        // Math.Max keeps a later expiry from being shortened. The local change is saved before the
        // app is asked and stands whatever it answers. An unknown topic changes nothing here, and
        // the request below then throws for want of a key.
        Update(topic, s => s with { Expiry = Math.Max(s.Expiry, expiry) });
        var answer = await RequestAsync(topic, SignMethods.SessionExtend, new JsonObject { ["expiry"] = expiry }, cancellationToken);
        return answer.Error is null;
    }

    /// <summary>True when the app answered a ping on the session within the timeout.</summary>
    public async Task<bool> PingAsync(string topic, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        try
        {
            var answer = await RequestAsync(topic, SignMethods.SessionPing, new JsonObject(), cancellationToken, timeout);
            return answer.Error is null;
        }
        catch (WalletRequestException)
        {
            // Covers both a timeout and a topic without a key. Relay failures and the caller's own
            // cancellation still propagate.
            return false;
        }
    }

    public async Task DisconnectAsync(string topic, CancellationToken cancellationToken = default)
    {
        try
        {
            // Sent while the key is still held, since Forget drops it.
            await NotifyAsync(topic, SignMethods.SessionDelete, new JsonObject { ["code"] = SignMethods.UserDisconnectedCode, ["message"] = SignMethods.UserDisconnectedMessage }, cancellationToken);
        }
        catch (Exception e) when (e is WalletRequestException or WalletConnect.Relay.RelayException)
        {
            Report($"The app could not be told of the disconnect: {e.Message}");
        }

        // Reached even when the app could not be told, so an unreachable relay does not keep the
        // session alive on this side.
        Forget(topic);
    }

    /// <summary>
    /// Runs on the message loop, one message at a time. A FormatException thrown here is caught
    /// there, reported, and costs only that message.
    /// </summary>
    protected override async Task OnRequestAsync(string topic, JsonRpcMessage request)
    {
        switch (request.Method)
        {
            case "wc_sessionPropose":
                ProposalReceived?.Invoke(ReadProposal(topic, request));
                break;
            case "wc_sessionRequest":
                // A repeat of an answered request, or one on a topic without a session such as a
                // pairing, is dropped without a reply.
                if (IsHandled(request.Id) || !HasSession(topic))
                {
                    return;
                }

                var inner = request.Params?["request"];
                var method = inner?["method"] is JsonValue m && m.TryGetValue<string>(out var name) ? name : throw new FormatException("A request names no method.");
                // A chainId that is missing or not a string is passed on as an empty string rather
                // than refused.
                var chainId = request.Params?["chainId"] is JsonValue c && c.TryGetValue<string>(out var chain) ? chain : string.Empty;
                // The parameters are cloned because a JsonNode has a single parent; the copy is
                // detached from the message and can be kept or placed in another tree.
                RequestReceived?.Invoke(new SessionRequest(topic, request.Id, method, inner?["params"]?.DeepClone(), chainId, SessionOf(topic)!.Peer));
                break;
            case "wc_sessionPing":
                await RespondAsync(topic, request.Id, true, SignMethods.SessionPing);
                break;
            case "wc_pairingPing":
                await RespondAsync(topic, request.Id, true, SignMethods.PairingPing);
                break;
            case "wc_sessionDelete":
                // Acknowledged first: Forget drops the topic's key, and without it the reply could
                // not be sealed.
                await RespondAsync(topic, request.Id, true, SignMethods.SessionDelete);
                Forget(topic);
                break;
            case "wc_sessionExtend":
                // ExtendedBy bounds what the app asks. With 5 days left, a request for 30 days
                // yields 7 days from now, and a request for 2 days leaves the 5 unchanged.
                Update(topic, s => s.ExtendedBy(request.Params, Time.GetUtcNow()));
                await RespondAsync(topic, request.Id, true, SignMethods.SessionExtend);
                break;
            default:
                // Only reported; the app gets no error response.
                Report($"The app sent {request.Method}, which this wallet does not handle.");
                break;
        }
    }

    private static SessionProposal ReadProposal(string pairingTopic, JsonRpcMessage request)
    {
        var p = request.Params ?? throw new FormatException("A proposal without parameters.");
        // 64 hex digits are the 32 bytes of the key. Checking here rejects a malformed proposal
        // before a person sees it, as ApproveAsync decodes this value later.
        var proposerKey = p["proposer"]?["publicKey"] is JsonValue k && k.TryGetValue<string>(out var key) && key.Length == 64 && Hex.IsHex(key)
            ? key
            : throw new FormatException("A proposal without the app's public key.");
        var chains = new List<string>();
        var methods = new List<string>();
        var events = new List<string>();
        // Required and optional namespaces are merged, required first, so the resulting proposal
        // no longer tells them apart.
        foreach (var space in new[] { p["requiredNamespaces"]?["eip155"], p["optionalNamespaces"]?["eip155"] })
        {
            // The filter is evaluated as each item is added, so duplicates within one array are
            // skipped as well as those between the two. Required [a] and optional [a, b, b] give
            // [a, b].
            chains.AddRange(Texts(space?["chains"]).Where(c => !chains.Contains(c)));
            methods.AddRange(Texts(space?["methods"]).Where(c => !methods.Contains(c)));
            events.AddRange(Texts(space?["events"]).Where(c => !events.Contains(c)));
        }

        // Zero stands for a proposal that names no expiry.
        var expiry = p["expiryTimestamp"] is JsonValue e && e.TryGetValue<long>(out var at) ? at : 0;
        return new SessionProposal(request.Id, pairingTopic, proposerKey, PeerMetadata.FromJson(p["proposer"]?["metadata"]), chains, methods, events, expiry);
    }

    /// <summary>
    /// Anything but an array gives an empty sequence, and entries that are not strings are skipped
    /// rather than failing the proposal.
    /// </summary>
    private static IEnumerable<string> Texts(JsonNode? node) =>
        node is JsonArray array ? array.Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null).Where(s => s is not null).Select(s => s!) : [];

    private bool HasSession(string topic) => SessionOf(topic) is not null;

    private WcSession? SessionOf(string topic)
    {
        lock (Gate)
        {
            // Update replaces records whole instead of changing them, so the caller keeps the
            // session as it was at lookup.
            return _sessions.Find(s => s.Topic == topic);
        }
    }

    /// <summary>
    /// The removal under the lock decides who acts: if both sides end the session at once, one call
    /// finds it and the other returns quietly, so the event is raised once. It is raised outside
    /// Gate so that a handler does not hold the lock.
    /// </summary>
    private void Forget(string topic)
    {
        bool removed;
        lock (Gate)
        {
            removed = _sessions.RemoveAll(s => s.Topic == topic) > 0;
        }

        if (removed)
        {
            DropKey(topic);
            Save();
            SessionDeleted?.Invoke(topic);
        }
    }

    /// <summary>
    /// The change function runs while Gate is held, so it should be quick. An unknown topic returns
    /// without saving.
    /// </summary>
    private void Update(string topic, Func<WcSession, WcSession> change)
    {
        lock (Gate)
        {
            var index = _sessions.FindIndex(s => s.Topic == topic);
            if (index < 0)
            {
                return;
            }

            _sessions[index] = change(_sessions[index]);
        }

        Save();
    }

    private bool IsHandled(long id)
    {
        lock (Gate)
        {
            return _handled.Contains(id);
        }
    }

    private void MarkHandled(long id)
    {
        lock (Gate)
        {
            _handled.Add(id);
            if (_handled.Count > HandledLimit)
            {
                _handled.RemoveAt(0);
            }
        }

        Save();
    }

    private void Load()
    {
        // Nothing stored and unreadable text both leave root null, which leads to a new seed and
        // empty lists; only the latter is reported.
        var text = _options.Store.Get(_options.StoreKey);
        JsonNode? root = null;
        try
        {
            root = text is null ? null : JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            Report("The stored wallet sessions could not be read; starting afresh.");
        }

        lock (Gate)
        {
            // A stored seed is reused only as a string of 64 characters; otherwise a new one is
            // made, and the wallet has a new identity on the relay.
            _seed = root?["seed"] is JsonValue s && s.TryGetValue<string>(out var seedHex) && seedHex.Length == 64 ? Hex.Decode(seedHex) : RelayAuth.NewSeed();
            _sessions.Clear();
            _handled.Clear();
            try
            {
                // The seed read above survives a failure here, and a bad "handled" list leaves the
                // sessions already added in place.
                _sessions.AddRange(root?["sessions"]?.Deserialize<List<WcSession>>(StoreJson.Options) ?? []);
                _handled.AddRange(root?["handled"]?.Deserialize<List<long>>(StoreJson.Options) ?? []);
            }
            catch (JsonException)
            {
                Report("The stored wallet sessions could not be read; starting afresh.");
            }

            // Done before StartAsync collects keys and topics, so expired sessions are not joined
            // again.
            _sessions.RemoveAll(x => x.IsExpired(Time.GetUtcNow()));
        }

        // Writes a newly made seed at once, so the next start presents the same identity.
        Save();
    }

    /// <summary>
    /// The document is built under Gate and written after release, so a slow store does not hold up
    /// other threads. It contains the seed and the session keys and belongs only in the secret
    /// store.
    /// </summary>
    private void Save()
    {
        JsonObject root;
        lock (Gate)
        {
            root = new JsonObject
            {
                ["seed"] = Hex.Encode(_seed),
                ["sessions"] = JsonSerializer.SerializeToNode(_sessions, StoreJson.Options),
                ["handled"] = JsonSerializer.SerializeToNode(_handled, StoreJson.Options),
            };
        }

        // A failed write is reported, not thrown: the state in memory stays in use.
        if (!_options.Store.Set(_options.StoreKey, root.ToJsonString()))
        {
            Report("The wallet sessions could not be stored; they last for this run only.");
        }
    }
}
