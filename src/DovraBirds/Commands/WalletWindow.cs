namespace DovraBirds.Commands;

/// <summary>The wallet app in its own window.</summary>
internal static class WalletWindow
{
    public static async Task<int> RunAsync(WalletAppOptions options, CancellationToken cancellationToken)
    {
        _ = options;
        _ = cancellationToken;
        await Console.Error.WriteLineAsync("wallet: the windowed wallet is not built yet; use --headless --approve all|none.");
        return 2;
    }
}
