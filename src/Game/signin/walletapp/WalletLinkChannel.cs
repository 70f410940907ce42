using System.Net.Sockets;
using System.Text;
using WalletConnect.Protocol;

namespace Game.Signin.Walletapp;

/// <summary>
/// How a second "wallet --uri" hands its link to the wallet window already running: one line over a local
/// socket in the wallet's own folder (only its user can reach it). Only a pairing link is taken.
/// </summary>
public sealed class WalletLinkChannel : IDisposable
{
    public const string FileName = "wallet.link";
    private const int MaxLength = 2048;

    private readonly Socket _listener;
    private readonly CancellationTokenSource _stopping = new();

    private WalletLinkChannel(Socket listener)
    {
        _listener = listener;
    }

    /// <summary>Gives the link to a running wallet; false when none listens.</summary>
    public static bool TrySend(string folder, string uri)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Encoding.UTF8.GetBytes(uri + "\n"));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Listens in <paramref name="folder"/>; each valid link is handed to <paramref name="received"/> (on a pool thread).</summary>
    public static WalletLinkChannel? Listen(string folder, Action<string> received)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            listener.Listen(4);
            var channel = new WalletLinkChannel(listener);
            _ = channel.AcceptLoop(received);
            return channel;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Dispose();
        _stopping.Dispose();
    }

    private async Task AcceptLoop(Action<string> received)
    {
        while (!_stopping.IsCancellationRequested)
        {
            try
            {
                using var peer = await _listener.AcceptAsync(_stopping.Token);
                var buffer = new byte[MaxLength];
                var count = 0;
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(2));
                while (count < buffer.Length)
                {
                    var n = await peer.ReceiveAsync(buffer.AsMemory(count), timeout.Token);
                    if (n == 0)
                    {
                        break;
                    }

                    count += n;
                    if (Array.IndexOf(buffer, (byte)'\n', 0, count) >= 0)
                    {
                        break;
                    }
                }

                var line = Encoding.UTF8.GetString(buffer, 0, count).Trim();
                if (PairingUri.TryParse(line, out _))
                {
                    received(line);
                }
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // A peer that said nothing useful, or the wallet closing.
            }
        }
    }
}
