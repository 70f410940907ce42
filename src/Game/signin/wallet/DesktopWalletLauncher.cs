using System.Diagnostics;
using Engine.Logging;

namespace Game.Signin.Wallet;

/// <summary>
/// The deep link on the desktop: starts this game's executable as the wallet app ("wallet --uri LINK"),
/// with the game's relay and the chain the game uses (so the wallet sends its transactions where the game waits
/// for their receipts, the game's own local chain included), which hands the link to a wallet window already
/// running, or opens one. A phone wallet needs no launch: it scans the QR code the game shows.
/// </summary>
public sealed class DesktopWalletLauncher(Log? log, string? relayUrl = null, Func<string?>? chainRpcUrl = null) : IWalletLauncher
{
    public void Open(string pairingUri, WalletEntry? entry)
    {
        if (entry?.Kind == WalletEntryKind.PhoneQrCode)
        {
            return;
        }

        var executable = Environment.ProcessPath;
        if (executable is null)
        {
            log?.Warning("The wallet app cannot be started: the game's executable is unknown.");
            return;
        }

        var start = new ProcessStartInfo(executable) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(executable) == "dotnet" && Environment.GetCommandLineArgs() is [var entryAssembly, ..])
        {
            start.ArgumentList.Add(entryAssembly);
        }

        start.ArgumentList.Add("wallet");
        start.ArgumentList.Add("--uri");
        start.ArgumentList.Add(pairingUri);
        if (!string.IsNullOrEmpty(relayUrl))
        {
            // The wallet talks to the relay the game uses, whatever its own settings say.
            start.ArgumentList.Add("--relay");
            start.ArgumentList.Add(relayUrl);
        }

        if (chainRpcUrl?.Invoke() is { Length: > 0 } rpc)
        {
            start.ArgumentList.Add("--rpc");
            start.ArgumentList.Add(rpc);
        }

        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log?.Warning($"The wallet app could not be started: {e.Message}");
        }
    }
}
