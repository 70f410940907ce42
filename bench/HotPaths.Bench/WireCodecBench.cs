using BenchmarkDotNet.Attributes;
using Rooms.Wire;

namespace HotPaths.Bench;

/// <summary>A bird's state write, as the clients send it twenty times a second each: encoded, and decoded by the server.</summary>
[MemoryDiagnoser]
public class WireCodecBench
{
    private readonly ClientMessage _state = new StateWrite { ViewId = 1001, SendTime = 1234.5, Values = [new System.Numerics.Vector2(3.5f, -2f), new System.Numerics.Vector2(0.2f, 0.9f), 0.75f, true] };
    private byte[] _encoded = [];

    [GlobalSetup]
    public void Setup() => _encoded = WireCodec.Encode(_state);

    [Benchmark]
    public byte[] Encode() => WireCodec.Encode(_state);

    [Benchmark]
    public ClientMessage Decode() => WireCodec.DecodeClient(_encoded);
}
