/*
 * Runs real UDP servers on loopback to check which server keys a client accepts, what lands in its
 * known-keys file and what a refusal says, and that servers racing for one key file end up with
 * one key. Connect and NewClient build the clients, and Pump drives them by calling Service until
 * a condition holds. Key files live in a folder private to the test instance, which Dispose
 * removes.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Rooms.Client;
using Rooms.Security;
using Rooms.Server;
using Rooms.Transport;

namespace Rooms.Tests;

/// <summary>Which server keys a client trusts without a pinned one, and a server key that survives restarts.</summary>
public sealed class KeyTrustTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random suffix keeps tests from seeing each
    /// other's pins. The path is only computed here; the folder appears when a key file is first
    /// written.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dovra-trust-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that writes no key file leaves no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_first_key_of_a_server_is_pinned_and_a_changed_key_is_refused_naming_the_fix()
    {
        using var key = RoomServerKey.CreateEphemeral();
        using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, new RoomServerOptions { HandshakeKey = key });
        var known = new KnownServerKeys(Path.Combine(_folder, KnownServerKeys.FileName)) { IncludeLoopback = true };
        var address = $"127.0.0.1:{host.Port}";

        var (first, _) = Connect(host.Port, known);
        Assert.True(first);
        Assert.Equal(key.PublicKeyBase64, known.Find(address));
        Assert.True(Connect(host.Port, known).Connected, "the same key is trusted again");

        // The server now shows another key than the one met first (as an impostor on its address would).
        File.WriteAllText(known.Path, $"{address} {Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))}\n");
        // The same KnownServerKeys object is used as before, so the refusal comes only if the
        // rewritten file is read again on this connection.
        var (connected, refusal) = Connect(host.Port, known);
        Assert.False(connected);
        Assert.Contains($"the room server at {address} presented a different key", refusal, StringComparison.Ordinal);
        Assert.Contains(known.Path, refusal, StringComparison.Ordinal);
        Assert.Contains("Rooms:ServerPublicKey", refusal, StringComparison.Ordinal);

        // A key pinned in the settings is the operator's word: it holds over the file.
        Assert.True(Connect(host.Port, known, pinned: key.PublicKeyBase64).Connected);
        Assert.False(Connect(host.Port, known, pinned: Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))).Connected);
    }

    [Fact]
    public void Servers_on_this_machine_are_not_pinned_unless_asked()
    {
        using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0);
        var known = new KnownServerKeys(Path.Combine(_folder, KnownServerKeys.FileName));
        Assert.True(Connect(host.Port, known).Connected);
        // The file must be absent, not just empty: connecting to a loopback server writes nothing
        // at all.
        Assert.False(File.Exists(known.Path));
        Assert.True(KnownServerKeys.IsLoopback("localhost") && KnownServerKeys.IsLoopback("::1") && KnownServerKeys.IsLoopback("127.0.0.2"));
        Assert.False(KnownServerKeys.IsLoopback("rooms.example.org") || KnownServerKeys.IsLoopback("10.0.0.1"));
        // The brackets and the port are both stripped, which leaves the form that IsLoopback
        // accepts above.
        Assert.Equal("::1", KnownServerKeys.HostOf("[::1]:5055"));
    }

    [Fact]
    public void A_redirect_to_another_worker_of_the_same_server_pins_nothing_new()
    {
        using var cluster = RoomServerCluster.StartUdp(IPAddress.Loopback, 0, workers: 2);
        var known = new KnownServerKeys(Path.Combine(_folder, KnownServerKeys.FileName)) { IncludeLoopback = true };
        using var client = NewClient(cluster.Port, known, "");
        client.Connected += () => client.JoinRandomOrCreateRoom(null, null);
        client.Connect();
        Assert.True(Pump(client, () => client.InRoom));
        // Key lines read "address key", so the first field is the address. The list must hold
        // exactly the port the client dialled; a pin made for a worker's own port would add a
        // second entry and fail.
        Assert.Equal([$"127.0.0.1:{cluster.Port}"], File.ReadLines(known.Path).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void Servers_starting_together_with_one_key_file_agree_on_one_key()
    {
        var path = Path.Combine(_folder, RoomServerKey.DefaultFileName);
        // PLINQ runs the loads on several threads, so some find no file yet while others are
        // creating it.
        var keys = Enumerable.Range(0, 8).AsParallel().Select(_ =>
        {
            // Only the public part leaves the lambda as a string, because the key itself is
            // disposed there.
            using var key = RoomServerKey.LoadOrCreate(path);
            return key.PublicKeyBase64;
        }).ToList();
        Assert.Single(keys.Distinct());
        // Exactly one file may remain, so a leftover temporary or lock file also fails the test.
        Assert.Single(Directory.GetFiles(_folder));
        using var again = RoomServerKey.LoadOrCreate(path);
        Assert.Equal(keys[0], again.PublicKeyBase64);
    }

    /// <summary>
    /// Makes one attempt with a fresh client, disposed on return. Pump's result is ignored: if
    /// neither state is reached in time, the caller gets false with an empty refusal.
    /// </summary>
    private static (bool Connected, string Refusal) Connect(int port, KnownServerKeys known, string pinned = "")
    {
        using var client = NewClient(port, known, pinned);
        var refusal = "";
        client.Disconnected += (_, reason) => refusal = reason;
        client.Connect();
        Pump(client, () => client.IsConnectedAndReady || client.State == ClientState.Disconnected);
        return (client.IsConnectedAndReady, refusal);
    }

    private static RoomClient NewClient(int port, KnownServerKeys known, string pinned)
    {
        var settings = new RoomClientSettings { AppVersion = "1.0", KnownKeys = known, ServerPublicKey = pinned };
        settings.AuthValues.UserId = "default:trust";
        settings.AuthValues.AddAuthParameter("Signature", "default:s").AddAuthParameter("Address", "default:a");
        return new RoomClient(new UdpClientTransport("127.0.0.1", port), settings);
    }

    /// <summary>
    /// Sleeps 2 ms between Service calls and gives up after ten seconds of real time. The last
    /// evaluation counts a condition that came true during the final Service call.
    /// </summary>
    private static bool Pump(RoomClient client, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            client.Service();
            Thread.Sleep(2);
        }

        return condition();
    }
}
