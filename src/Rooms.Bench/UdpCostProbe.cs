using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Rooms.Server;

namespace Rooms.Bench;

/// <summary>
/// What one UDP datagram costs the sending thread on this machine's loopback, before any of the
/// room server's own work: a plain socket sends one small datagram to each of many receiving
/// sockets, round after round, and its thread CPU is divided by the datagrams sent. On loopback
/// the sender also pays for delivering into the receiver's socket, and for waking the receiver when
/// it sleeps on the socket, so the probe runs twice: with nobody waiting (receivers drained between
/// rounds) and with receiver threads blocked on their sockets, as the benchmark's clients are.
/// The room server sends at least one datagram per receiving player per flush, so this figure
/// times the datagrams a second is the floor of its CPU.
/// </summary>
public static class UdpCostProbe
{
    public static UdpCostResult Run(int receivers, int rounds, int datagramBytes, int receiverThreads)
    {
        var sockets = new Socket[receivers];
        var addresses = new SocketAddress[receivers];
        try
        {
            for (var i = 0; i < receivers; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = 1 << 20 };
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                sockets[i] = socket;
                addresses[i] = socket.LocalEndPoint!.Serialize();
            }

            using var sender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { SendBufferSize = 4 << 20 };
            var payload = new byte[datagramBytes];
            var idle = Measure(sender, sockets, addresses, payload, rounds, waitingReceivers: 0);
            var waiting = Measure(sender, sockets, addresses, payload, rounds, Math.Max(1, receiverThreads));
            return new UdpCostResult(receivers, datagramBytes, rounds, Math.Round(idle, 2), Math.Round(waiting, 2));
        }
        finally
        {
            foreach (var socket in sockets)
            {
                socket?.Dispose();
            }
        }
    }

    /// <summary>Microseconds of the sending thread's CPU per datagram.</summary>
    private static double Measure(Socket sender, Socket[] sockets, SocketAddress[] addresses, byte[] payload, int rounds, int waitingReceivers)
    {
        var result = 0.0;
        var thread = new Thread(() => result = SendRounds(sender, sockets, addresses, payload, rounds, waitingReceivers)) { Name = "UdpCostProbe" };
        thread.Start();
        thread.Join();
        return result;
    }

    private static double SendRounds(Socket sender, Socket[] sockets, SocketAddress[] addresses, byte[] payload, int rounds, int waitingReceivers)
    {
        var osThread = ThreadCpu.CurrentThreadOsId();
        var stop = false;
        var drain = new byte[2048];
        var workers = Enumerable.Range(0, waitingReceivers).Select(index => new Thread(() =>
        {
            var mine = sockets.Where((_, i) => i % waitingReceivers == index).ToList();
            var ready = new List<Socket>(mine.Count);
            var buffer = new byte[2048];
            while (!Volatile.Read(ref stop))
            {
                ready.Clear();
                ready.AddRange(mine);
                try
                {
                    Socket.Select(ready, null, null, 10_000);
                    foreach (var socket in ready)
                    {
                        Drain(socket, buffer);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        })
        { IsBackground = true, Name = "UdpCostReceiver" }).ToArray();
        foreach (var worker in workers)
        {
            worker.Start();
        }

        Thread.Sleep(50);
        long cpu = 0;
        long sent = 0;
        for (var round = 0; round < rounds; round++)
        {
            var before = ThreadCpu.Nanoseconds(osThread);
            for (var i = 0; i < addresses.Length; i++)
            {
                sender.SendTo(payload, SocketFlags.None, addresses[i]);
            }

            cpu += ThreadCpu.Nanoseconds(osThread) - before;
            sent += addresses.Length;
            if (waitingReceivers == 0)
            {
                foreach (var socket in sockets)
                {
                    Drain(socket, drain);
                }
            }
            else
            {
                // Let the receivers read and fall asleep again, as clients between two flushes do.
                Thread.Sleep(2);
            }
        }

        Volatile.Write(ref stop, true);
        foreach (var worker in workers)
        {
            worker.Join();
        }

        return sent == 0 ? 0 : cpu / 1000.0 / sent;
    }

    private static void Drain(Socket socket, byte[] buffer)
    {
        while (socket.Available > 0)
        {
            socket.Receive(buffer);
        }
    }
}
