using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>What the headless sign-in and the headless wallet print that a test reads.</summary>
internal static partial class WalletOutput
{
    /// <summary>The sign-in's pairing link, group 1.</summary>
    [GeneratedRegex(@"^uri: (wc:\S+)", RegexOptions.Multiline)]
    public static partial Regex UriLine();

    /// <summary>The wallet's address of development account 1, group 1.</summary>
    [GeneratedRegex(@"account 1: (0x[0-9a-fA-F]{40})")]
    public static partial Regex AddressLine();
}
