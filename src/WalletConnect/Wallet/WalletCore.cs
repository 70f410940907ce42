/*
 * Turns the responder's proposals and session requests into prompts whose approve and reject
 * callbacks do the signing, sending and answering. The constructor subscribes OnProposal and
 * OnRequest, which build the wording and pass the prompt to Offer. Offer lets AutoAnswer decide or
 * else queues the prompt in _pending and raises PromptAdded; no key is used to sign until an
 * approve callback runs. Unsupported methods and accounts the wallet does not hold are refused
 * without a prompt. MessageText and MessageBytes must apply the same test for hex, so that what is
 * shown and what is signed come from the same reading of the data.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Signer;
using Nethereum.Util;
using Nethereum.Web3.Accounts;
using WalletConnect.Protocol;
using WalletConnect.Sign;

namespace WalletConnect.Wallet;

/// <summary>
/// The wallet app without its window: unlocked keys, a responder on the relay, and every proposal or
/// request turned into a <see cref="WalletPrompt"/> in words for its user (or answered by
/// <see cref="AutoAnswer"/> when it runs headless). Approved messages are signed with the standard
/// personal_sign prefix; approved transactions are signed for the chain and broadcast to its RPC URL.
/// </summary>
public sealed class WalletCore
{
    private readonly WalletResponder _responder;
    /// <summary>
    /// The order matters, as AccountIndex picks the account offered to apps; requests may name any
    /// key in the list.
    /// </summary>
    private readonly IReadOnlyList<EthECKey> _keys;
    private readonly WalletCoreOptions _options;
    /// <summary>
    /// Also serves as its own lock, because the message loop adds prompts while other threads read
    /// Pending. Answered prompts stay until the next Offer clears them.
    /// </summary>
    private readonly List<WalletPrompt> _pending = [];

    public WalletCore(WalletResponder responder, IReadOnlyList<EthECKey> keys, WalletCoreOptions options)
    {
        ArgumentNullException.ThrowIfNull(responder);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0)
        {
            throw new ArgumentException("The wallet has no keys.", nameof(keys));
        }

        // Valid indexes run from 0 to Count - 1: with two keys, index 2 throws.
        if (options.AccountIndex < 0 || options.AccountIndex >= keys.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"The wallet has {keys.Count} account(s); account {options.AccountIndex} does not exist.");
        }

        _responder = responder;
        _keys = keys;
        _options = options;
        // Subscribed after the checks, so a failed construction leaves no handler behind. Create
        // this object before the responder starts, or early messages are raised with nobody
        // listening. A second instance on the same responder would prompt for everything twice.
        responder.ProposalReceived += OnProposal;
        responder.RequestReceived += OnRequest;
    }

    /// <summary>The address offered to apps.</summary>
    public string Address => _keys[_options.AccountIndex].GetPublicAddress();

    public WalletResponder Responder => _responder;

    /// <summary>Answers prompts without a person: true approves, false rejects, null leaves the prompt for the user.</summary>
    public Func<WalletPrompt, bool?>? AutoAnswer { get; set; }

    /// <summary>A prompt waits for the user (raised on the wallet's message thread).</summary>
    public event Action<WalletPrompt>? PromptAdded;

    /// <summary>Something happened the user should see in the wallet's log ("Signed …", "Sent 0x…", failures).</summary>
    public event Action<string>? Activity;

    public IReadOnlyList<WalletPrompt> Pending
    {
        get
        {
            lock (_pending)
            {
                // A copy, so the caller can enumerate it while new prompts arrive; answered ones
                // are filtered out here because the list is cleaned lazily.
                return [.. _pending.Where(p => !p.IsAnswered)];
            }
        }
    }

    /// <summary>The text of a personal_sign data parameter: its bytes as UTF-8 when they read as text, else the hex itself.</summary>
    public static string MessageText(string data)
    {
        // "0x6869" is decoded and shown as "hi"; "0x686" has an odd number of digits and is
        // returned as plain text.
        if (!data.StartsWith("0x", StringComparison.Ordinal) || !Hex.IsHex(data) || data.Length % 2 != 0)
        {
            return data;
        }

        var bytes = Hex.Decode(data);
        try
        {
            // The second argument makes invalid UTF-8 throw. The default would put replacement
            // characters in, and the person would read something other than the bytes to be
            // signed.
            var text = new UTF8Encoding(false, true).GetString(bytes);
            // Other control characters, such as a zero byte, mean binary data, so the hex is shown
            // instead of text with invisible parts.
            return text.All(c => !char.IsControl(c) || c is '\n' or '\r' or '\t') ? text : data;
        }
        catch (DecoderFallbackException)
        {
            return data;
        }
    }

    /// <summary>The bytes personal_sign signs: the hex data decoded, or the text's UTF-8 bytes when it is not hex.</summary>
    public static byte[] MessageBytes(string data) =>
        data.StartsWith("0x", StringComparison.Ordinal) && Hex.IsHex(data) && data.Length % 2 == 0 ? Hex.Decode(data) : Encoding.UTF8.GetBytes(data);

    private void OnProposal(SessionProposal proposal)
    {
        var chain = $"eip155:{_options.ChainId}";
        // A chain mismatch is worded, not refused: a wallet on 137 asked only for eip155:1 adds ",
        // though it asked for eip155:1". A proposal that lists no chains adds nothing.
        var lines = new List<string>
        {
            $"{Name(proposal.Proposer)} asks to connect.",
            $"Site: {(proposal.Proposer.Url.Length > 0 ? proposal.Proposer.Url : "(none given)")}",
            $"Chain: {ChainName(_options.ChainId)} ({_options.ChainId})" + (proposal.Chains.Count > 0 && !proposal.Chains.Contains(chain) ? $", though it asked for {string.Join(", ", proposal.Chains)}" : string.Empty),
            $"Account: {Address}",
            $"Methods: {string.Join(", ", proposal.Methods)}",
        };
        Offer(new WalletPrompt(
            WalletPromptKind.Connection,
            "Connection request",
            lines,
            async () =>
            {
                // Grants the one configured address on the one configured chain. The log line
                // follows the await, so a failed approval is not logged as connected.
                await _responder.ApproveAsync(proposal, [Address], _options.ChainId);
                Activity?.Invoke($"Connected to {Name(proposal.Proposer)}.");
            },
            async () =>
            {
                await _responder.RejectAsync(proposal);
                Activity?.Invoke($"Refused the connection of {Name(proposal.Proposer)}.");
            }));
    }

    private void OnRequest(SessionRequest request)
    {
        switch (request.Method)
        {
            case "personal_sign":
                OfferSignature(request);
                break;
            case "eth_sendTransaction":
                OfferTransaction(request);
                break;
            default:
                Activity?.Invoke($"{Name(request.Peer)} asked for {request.Method}, which this wallet does not do; refused.");
                // Not awaited, because this is a synchronous event handler on the message loop and
                // the reply should not hold up later messages.
                _ = _responder.RejectRequestAsync(request, $"{request.Method} is not supported by this wallet.");
                break;
        }
    }

    private void OfferSignature(SessionRequest request)
    {
        // Parameters that are not an array become null, both texts then come out null, and the
        // request is refused below as an unknown account.
        var parameters = request.Params as JsonArray;
        // The two are swapped only when the first looks like an address and the second does not.
        // When both look like addresses, the usual (data, address) order stands, so 20 bytes of
        // data can still be signed.
        var first = Text(parameters, 0);
        var second = Text(parameters, 1);

        // Some apps send (address, data) instead of (data, address): the address is the 20-byte one.
        var (data, address) = IsAddress(first) && !IsAddress(second) ? (second, first) : (first, second);
        var key = KeyFor(address);
        if (data is null || key is null)
        {
            Activity?.Invoke($"{Name(request.Peer)} asked to sign for an account this wallet does not hold; refused.");
            _ = _responder.RejectRequestAsync(request, "Unknown account.");
            return;
        }

        var text = MessageText(data);
        // Compares the message with the account that would really sign, this wallet's chain and
        // its clock. The result is null for an ordinary message; its warnings only inform, and the
        // person can still approve.
        var signIn = SignInMessageReview.Lines(text, key.GetPublicAddress(), request.Peer, _options.ChainId, _options.Clock.GetUtcNow());

        // The activity log keeps one line per entry: a sign-in message goes by its first lines.
        var what = signIn is null ? $"\"{text}\"" : $"the sign-in message ({string.Join("; ", signIn.Take(2))})";
        // An ordinary message is split at line feeds so that each of its lines becomes a prompt
        // line, between the app's name and the account.
        Offer(new WalletPrompt(
            WalletPromptKind.Message,
            signIn is null ? "Signature request" : "Sign-in request",
            signIn is null
                ? [$"{Name(request.Peer)} asks you to sign this message:", .. text.Split('\n'), $"Account: {key.GetPublicAddress()}"]
                : [$"{Name(request.Peer)} asks you to sign in:", .. signIn, $"Account: {key.GetPublicAddress()}"],
            async () =>
            {
                // Signs the bytes of the original data, not the displayed text: "0x6869" signs two
                // bytes, not six characters. The signer adds the personal_sign prefix and hashes.
                var signature = new EthereumMessageSigner().Sign(MessageBytes(data), key);
                await _responder.RespondAsync(request, signature);
                Activity?.Invoke($"Signed {what} for {Name(request.Peer)}.");
            },
            async () =>
            {
                await _responder.RejectRequestAsync(request);
                Activity?.Invoke($"Refused to sign {what}.");
            }));
    }

    private void OfferTransaction(SessionRequest request)
    {
        // Only the first array element is read as the transaction; anything but an object there is
        // refused below.
        var tx = (request.Params as JsonArray)?.FirstOrDefault() as JsonObject;
        // GetValue throws when the field is not a string; the message loop then reports the
        // request and drops it without a prompt.
        var from = tx?["from"]?.GetValue<string>();
        var key = KeyFor(from);
        if (tx is null || key is null)
        {
            Activity?.Invoke($"{Name(request.Peer)} sent a transaction from an account this wallet does not hold; refused.");
            _ = _responder.RejectRequestAsync(request, "Unknown account.");
            return;
        }

        var to = tx["to"]?.GetValue<string>();
        // Some apps put the call data in "input"; "data" wins when both are present. SendAsync
        // picks in the same order, so the prompt describes the data that is sent.
        var data = tx["data"]?.GetValue<string>() ?? tx["input"]?.GetValue<string>();
        var value = Quantity(tx["value"]);
        var lines = new List<string> { $"{Name(request.Peer)} asks you to send a transaction:" };
        var described = _options.Describer?.Describe(to, data) ?? [];
        // The describer's lines replace the raw target and data; with no describer or an unknown
        // target, the raw values are shown. A missing "to" means the transaction creates a
        // contract.
        lines.AddRange(described.Count > 0 ? described : [$"To: {to ?? "(new contract)"}", $"Data: {Shorten(data)}"]);
        // Amounts arrive in wei: 1000000000000000000 is shown as 1.
        lines.Add($"Value: {UnitConversion.Convert.FromWei(value).ToString(CultureInfo.InvariantCulture)} {NativeCoin(_options.ChainId)}");
        var gas = Quantity(tx["gas"] ?? tx["gasLimit"]);
        var maxFee = Quantity(tx["maxFeePerGas"] ?? tx["gasPrice"]);
        // An upper bound needs both the gas limit and a price. With either missing or zero, no
        // figure can be given.
        if (gas > 0 && maxFee > 0)
        {
            // For example, 21000 gas at 50 gwei is 1050000000000000 wei, shown as at most 0.00105.
            lines.Add($"Fees: at most {UnitConversion.Convert.FromWei(gas * maxFee).ToString(CultureInfo.InvariantCulture)} {NativeCoin(_options.ChainId)} ({gas} gas at {UnitConversion.Convert.FromWei(maxFee, UnitConversion.EthUnit.Gwei).ToString(CultureInfo.InvariantCulture)} gwei)");
        }
        else
        {
            lines.Add("Fees: estimated by the chain when sent");
        }

        lines.Add($"Account: {key.GetPublicAddress()}");
        Offer(new WalletPrompt(
            WalletPromptKind.Transaction,
            "Transaction request",
            lines,
            async () =>
            {
                try
                {
                    // The hash comes back once the node has taken the transaction, so the app is
                    // answered before it is mined.
                    var hash = await SendAsync(key, tx);
                    await _responder.RespondAsync(request, hash);
                    Activity?.Invoke($"Sent transaction {hash}.");
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Approved but not broadcast: a failure, not the person's refusal.
                    await _responder.FailRequestAsync(request, SignMethods.RequestFailedCode, $"The transaction could not be sent: {e.Message}");
                    Activity?.Invoke($"The transaction could not be sent: {e.Message}");
                }
            },
            async () =>
            {
                await _responder.RejectRequestAsync(request);
                Activity?.Invoke("Refused the transaction.");
            }));
    }

    private async Task<string> SendAsync(EthECKey key, JsonObject tx)
    {
        // Checked only at sending, so a wallet without an RPC URL can still connect and sign
        // messages. The text starts in lower case because the caller puts it after "could not be
        // sent: ".
        if (string.IsNullOrEmpty(_options.RpcUrl))
        {
            throw new InvalidOperationException("the wallet has no chain RPC URL");
        }

        // The chain id goes into the signature, which makes the transaction valid for this chain
        // only.
        var account = new Account(key, _options.ChainId);
        var web3 = new Nethereum.Web3.Web3(account, _options.RpcUrl);
        // Fields are copied one by one and the sender comes from the key. A nonce in the request
        // is not copied; the library supplies it.
        var input = new TransactionInput
        {
            From = account.Address,
            To = tx["to"]?.GetValue<string>(),
            Data = tx["data"]?.GetValue<string>() ?? tx["input"]?.GetValue<string>(),
            Value = new HexBigInteger(Quantity(tx["value"])),
        };
        // A missing or zero limit leaves Gas unset for the library to fill in.
        if (Quantity(tx["gas"] ?? tx["gasLimit"]) is var gas && gas > 0)
        {
            input.Gas = new HexBigInteger(gas);
        }

        // A fee cap selects a type 2 (EIP-1559) transaction, with a tip of zero when none is
        // named. gasPrice is used only without a cap, and with neither the library chooses the
        // pricing.
        if (Quantity(tx["maxFeePerGas"]) is var maxFee && maxFee > 0)
        {
            input.MaxFeePerGas = new HexBigInteger(maxFee);
            input.MaxPriorityFeePerGas = new HexBigInteger(Quantity(tx["maxPriorityFeePerGas"]));
            input.Type = new HexBigInteger(2);
        }
        else if (Quantity(tx["gasPrice"]) is var gasPrice && gasPrice > 0)
        {
            input.GasPrice = new HexBigInteger(gasPrice);
        }

        return await web3.TransactionManager.SendTransactionAsync(input);
    }

    /// <summary>
    /// Runs on the message loop, so AutoAnswer must decide quickly.
    /// </summary>
    private void Offer(WalletPrompt prompt)
    {
        var decision = AutoAnswer?.Invoke(prompt);
        if (decision is { } approve)
        {
            // Started but not awaited, so the loop moves on. A prompt answered this way does not
            // enter _pending and does not raise PromptAdded.
            _ = approve ? prompt.ApproveAsync() : prompt.RejectAsync();
            return;
        }

        lock (_pending)
        {
            // The only place where answered prompts leave the list; without it the list would grow
            // for as long as the wallet runs.
            _pending.RemoveAll(p => p.IsAnswered);
            _pending.Add(prompt);
        }

        // Raised after the lock is released, so a handler that waits for a window thread cannot
        // deadlock with that thread reading Pending.
        PromptAdded?.Invoke(prompt);
    }

    /// <summary>
    /// Case is ignored because checksummed addresses mix upper and lower case while apps may send
    /// them all in lower case. Null means the wallet does not hold the account, and callers refuse.
    /// </summary>
    private EthECKey? KeyFor(string? address) =>
        address is null ? null : _keys.FirstOrDefault(k => string.Equals(k.GetPublicAddress(), address, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// 42 characters are "0x" and the 40 hex digits of 20 bytes.
    /// </summary>
    private static bool IsAddress(string? text) => text is { Length: 42 } && text.StartsWith("0x", StringComparison.Ordinal) && Hex.IsHex(text);

    /// <summary>
    /// Gives null for a missing array, an index past its end or an entry that is not a string, so
    /// callers need one null check.
    /// </summary>
    private static string? Text(JsonArray? array, int index) =>
        array is not null && index < array.Count && array[index] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Reads a number however an app writes it: "0x5208", "21000" and the JSON number 21000 all
    /// give 21000. Missing nodes, and text that is neither prefixed hex nor plain digits, such as
    /// "-5", give zero, which callers treat as not given.
    /// </summary>
    private static BigInteger Quantity(JsonNode? node)
    {
        if (node is not JsonValue value)
        {
            return BigInteger.Zero;
        }

        if (value.TryGetValue<string>(out var text))
        {
            return text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? new HexBigInteger(text).Value :
                BigInteger.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : BigInteger.Zero;
        }

        return value.TryGetValue<long>(out var number) ? number : BigInteger.Zero;
    }

    /// <summary>
    /// Data longer than 26 characters keeps its first 18 and last 8. A call of 68 bytes is 138
    /// characters long, and (138 - 2) / 2 gives the "(68 bytes)" at the end.
    /// </summary>
    private static string Shorten(string? data) => data is null or "0x" ? "(none)" : data.Length <= 26 ? data : $"{data[..18]}…{data[^8..]} ({(data.Length - 2) / 2} bytes)";

    private static string Name(PeerMetadata peer) => peer.Name.Length > 0 ? peer.Name : "An app";

    /// <summary>
    /// Display names only; the connection prompt prints the number beside them, so "Chain" is still
    /// identifiable.
    /// </summary>
    private static string ChainName(int chainId) => chainId switch
    {
        1 => "Ethereum",
        137 => "Polygon",
        31337 => "Local chain",
        _ => "Chain",
    };

    /// <summary>
    /// A label for the prompt; it has no effect on the amount sent.
    /// </summary>
    private static string NativeCoin(int chainId) => chainId == 137 ? "POL" : "ETH";
}
