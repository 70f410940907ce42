using System.Diagnostics;
using Engine.Logging;

namespace Game.Signin.Wallet;

/// <summary>
/// The deep link on the desktop: starts this game's executable as the wallet app ("wallet --uri LINK"),
/// which hands the link to a wallet window already running, or opens one. A phone wallet needs no launch:
/// it scans the QR code the game shows.
/// </summary>
public sealed class DesktopWalletLauncher(Log? log) : IWalletLauncher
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
