/*
 * Checks bound settings for form and for agreement between values, without contacting any server
 * or chain. Validate walks the sections and passes one problems list to the helpers, which append
 * a line starting with the faulty key and let the walk go on. The caller decides what to do with
 * the list; nothing here throws on a malformed value by design. RequireAddress also returns its
 * verdict, because the demo and bot checks compare addresses further only once their form is known
 * to be good.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Nethereum.Signer;
using Nethereum.Util;
using Protocol.SignIn;

namespace Game.Settings;

/// <summary>Checks every settings value and describes each faulty one with its key.</summary>
internal static partial class SettingsValidator
{
    /// <summary>The text the demo account's signature must sign.</summary>

    /// <summary>The lobby seats at most this many bots in a room, each with its own address.</summary>
    private const int MinimumBotAddresses = 8;

    /// <summary>
    /// Expects trimmed texts, since IsEmbedded tests the length of Rooms:Server alone. Existing
    /// entries in the list are kept, so unknown keys found during binding appear before these
    /// problems.
    /// </summary>
    public static void Validate(GameSettings settings, List<string> problems)
    {
        RequireHttpUrl("GameServer:GameServerApiBase", settings.GameServer.GameServerApiBase, problems);
        RequireHttpUrl("GameServer:MatchApiBase", settings.GameServer.MatchApiBase, problems);

        // Format "D" admits the hyphenated form alone; 32 bare digits or a GUID in braces is
        // refused.
        if (!Guid.TryParseExact(settings.Rooms.ApplicationId, "D", out _))
        {
            problems.Add($"Rooms:ApplicationId: {Quote(settings.Rooms.ApplicationId)} is not a GUID in the form xxxxxxxx-xxxx-xxxx-xxxx-xxxxxxxxxxxx.");
        }

        // An empty server is a valid choice that runs the room service in this process, so the
        // host and port are checked only when one is given.
        if (!settings.Rooms.IsEmbedded && !IsHostAndPort(settings.Rooms.Server))
        {
            problems.Add($"Rooms:Server: {Quote(settings.Rooms.Server)} is not \"host:port\" with a port from 1 to 65535 (leave it empty to run the room service in this process).");
        }

        RequireHttpUrl("Content:ContentFolderUrl", settings.Content.ContentFolderUrl, problems);

        var chain = settings.Chain;
        RequireHttpUrl("Chain:RpcUrl", chain.RpcUrl, problems);
        RequireAddress("Chain:DvxTokenContractAddress", chain.DvxTokenContractAddress, problems);
        RequireAddress("Chain:SDvxTokenContractAddress", chain.SDvxTokenContractAddress, problems);
        RequireAddress("Chain:TournamentContractAddress", chain.TournamentContractAddress, problems);
        RequireAddress("Chain:UsdcContractAddress", chain.UsdcContractAddress, problems);
        RequireAddress("Chain:EthContractAddress", chain.EthContractAddress, problems);
        RequireAddress("Chain:PriceProviderContractAddress", chain.PriceProviderContractAddress, problems);
        RequireAddress("Chain:ItemsContractAddress", chain.ItemsContractAddress, problems);
        RequireAddress("Chain:PowerUpActivatorContractAddress", chain.PowerUpActivatorContractAddress, problems);

        ValidateDemo(settings.Demo, problems);
        ValidateBots(settings.Bots, problems);

        RequireHttpUrl("Site:BaseUrl", settings.Site.BaseUrl, problems);
        RequireHttpUrl("Site:BirdPageUrl", settings.Site.BirdPageUrl, problems);

        RequireText("Diagnostics:WalletClientStackMarker", settings.Diagnostics.WalletClientStackMarker, problems);
        RequireText("Diagnostics:ContentLoaderStackMarker", settings.Diagnostics.ContentLoaderStackMarker, problems);

        // The relay is reached over WebSocket, so it needs its own scheme test; RequireHttpUrl
        // would refuse ws and wss.
        if (!Uri.TryCreate(settings.Wallet.RelayUrl, UriKind.Absolute, out var relay) || (relay.Scheme != "ws" && relay.Scheme != "wss"))
        {
            problems.Add($"Wallet:RelayUrl: {Quote(settings.Wallet.RelayUrl)} is not a ws:// or wss:// URL.");
        }

        RequireText("Wallet:AppName", settings.Wallet.AppName, problems);
    }

    private static void ValidateDemo(DemoAccountSettings demo, List<string> problems)
    {
        // The verdict is kept instead of returning at once, so a bad address and a missing seed
        // are both reported in one run.
        var addressValid = RequireAddress("Demo:Address", demo.Address, problems);
        if (string.IsNullOrWhiteSpace(demo.KeySeed))
        {
            problems.Add("Demo:KeySeed: a text is required.");
            return;
        }

        if (!addressValid)
        {
            return;
        }

        // Derives the key from the seed and compares its address with the configured one. Case is
        // ignored because RequireAddress also accepts addresses in a single case, while the
        // derived one comes in checksum form.
        if (!string.Equals(DemoAccountSettings.KeyOf(demo.KeySeed).GetPublicAddress(), demo.Address, StringComparison.OrdinalIgnoreCase))
        {
            problems.Add("Demo:KeySeed: the key it derives is not Demo:Address's; change the two together.");
        }
    }

    private static void ValidateBots(BotSettings bots, List<string> problems)
    {
        // Ignoring case makes the checksum form and the all-lower-case form of one address count
        // as a duplicate.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < bots.BirdAddresses.Count; i++)
        {
            // The index is part of the configuration path, so the message names the exact entry to
            // change, for example Bots:BirdAddresses:3.
            var key = string.Create(CultureInfo.InvariantCulture, $"Bots:BirdAddresses:{i}");
            var address = bots.BirdAddresses[i] ?? string.Empty;
            // The order matters: a malformed entry gets its own problem and is never added to the
            // set, so two empty entries are not also called duplicates.
            if (RequireAddress(key, address, problems) && !seen.Add(address))
            {
                problems.Add($"{key}: {address} appears more than once; every bot needs its own address.");
            }
        }

        // Counts the listed entries, whether valid or not: 7 are too few and 8 are enough, with
        // malformed or repeated ones already reported above.
        if (bots.BirdAddresses.Count < MinimumBotAddresses)
        {
            problems.Add($"Bots:BirdAddresses: {bots.BirdAddresses.Count} addresses are too few; a room seats up to {MinimumBotAddresses} bots, each with its own address.");
        }
    }

    private static bool RequireAddress(string key, string value, List<string> problems)
    {
        if (!AddressPattern().IsMatch(value))
        {
            problems.Add($"{key}: {Describe(value)} is not an address (\"0x\" followed by 40 hexadecimal digits).");
            return false;
        }

        // Upper and lower case letters together encode a checksum, so only such an address can be
        // tested for typing errors; one in a single case carries none and is accepted as it is.
        if (HasMixedCase(value) && !AddressUtil.Current.IsChecksumAddress(value))
        {
            problems.Add($"{key}: {value} does not match its mixed-case checksum (a mistyped digit or letter?).");
            return false;
        }

        return true;
    }

    private static void RequireHttpUrl(string key, string value, List<string> problems)
    {
        // The scheme test is needed besides parsing: "localhost:5080/api/" parses as an absolute
        // URI whose scheme is "localhost".
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problems.Add($"{key}: {Describe(value)} is not an absolute http or https URL.");
        }
    }

    private static void RequireText(string key, string value, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            problems.Add($"{key}: a text is required.");
        }
    }

    private static bool IsHostAndPort(string value)
    {
        // The last colon separates the port, because an IPv6 host has colons of its own:
        // "[::1]:5055" splits into "[::1]" and "5055". A missing host (":5055") or port ("host:")
        // is refused below.
        var colon = value.LastIndexOf(':');
        if (colon <= 0 || colon == value.Length - 1)
        {
            return false;
        }

        var host = value[..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }

        // NumberStyles.None allows digits alone, so "+80" or " 80" fails, and the range test then
        // refuses 0 and 65536.
        return Uri.CheckHostName(host) != UriHostNameType.Unknown
            && int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is >= 1 and <= 65535;
    }

    /// <summary>
    /// Skips "0x", whose lower-case x would make an address with only upper-case letters look
    /// mixed. Digits are neither case, so an address of digits alone is not mixed.
    /// </summary>
    private static bool HasMixedCase(string address) =>
        address.Skip(2).Any(char.IsUpper) && address.Skip(2).Any(char.IsLower);

    private static string Describe(string value) => value.Length == 0 ? "an empty value" : Quote(value);

    private static string Quote(string value) => "\"" + value + "\"";

    [GeneratedRegex("^0x[0-9a-fA-F]{40}$")]
    private static partial Regex AddressPattern();

}
