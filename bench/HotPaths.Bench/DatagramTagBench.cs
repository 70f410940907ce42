using System.Net;
using BenchmarkDotNet.Attributes;
using Rooms.Security;

namespace HotPaths.Bench;

/// <summary>The tag on every datagram after the handshake: a client seals one, the server opens (checks) it.</summary>
[MemoryDiagnoser]
public class DatagramTagBench
{
    private readonly IPEndPoint _client = new(IPAddress.Loopback, 40_001);
    private readonly IPEndPoint _server = new(IPAddress.Loopback, 5055);
    private readonly DatagramAuthLayer _sender = new();
    private readonly DatagramAuthLayer _receiver = new();
    private byte[] _buffer = [];

    [Params(64, 512)]
    public int PayloadBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var toServer = new byte[32];
        var toClient = new byte[32];
        toServer[0] = 1;
        toClient[0] = 2;
        _receiver.Install(_client, toClient, toServer, requireAtOnce: true);
        _sender.Install(_server, toServer, toClient, requireAtOnce: true);
        _buffer = new byte[PayloadBytes + 64];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sender.Clear();
        _receiver.Clear();
    }

    /// <summary>Seals a datagram and opens it again: every datagram's cost, counted at both ends.</summary>
    [Benchmark]
    public int SealAndOpen()
    {
        var to = _server;
        var offset = 0;
        var length = PayloadBytes;
        _sender.ProcessOutBoundPacket(ref to, ref _buffer, ref offset, ref length);
        var from = _client;
        _receiver.ProcessInboundPacket(ref from, ref _buffer, ref length);
        return length;
    }
}
