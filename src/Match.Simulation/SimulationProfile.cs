using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using System.Text.Json.Serialization;

namespace Gameplay.Simulation;

/// <summary>
/// Where the wall time of a simulated match went: per phase (building the clients, gathering them, the match,
/// the closing) with the JIT's and the collector's share, and per part of a frame (room server, each client).
/// </summary>
public sealed class SimulationProfile
{
    private readonly Stopwatch _phaseWatch = new();
    private SimulationPhase? _open;
    private long _jitMethods;
    private TimeSpan _jitTime;
    private int _gen0;
    private int _gen1;
    private int _gen2;
    private long _allocated;

    [JsonPropertyName("phases")]
    public List<SimulationPhase> Phases { get; set; } = [];

    /// <summary>Seconds spent in the room server's ticks (loopback only).</summary>
    [JsonPropertyName("serverSeconds")]
    public double ServerSeconds { get; set; }

    /// <summary>Seconds spent in each client's frames, by client index.</summary>
    [JsonPropertyName("clientSeconds")]
    public List<double> ClientSeconds { get; set; } = [];

    [JsonPropertyName("frames")]
    public long Frames { get; set; }

    /// <summary>The tiered compilation settings the runtime ran with, as it reports them.</summary>
    [JsonPropertyName("runtime")]
    public string Runtime { get; set; } = Describe();

    /// <summary>Closes the open phase (if any) and starts one named <paramref name="name"/>.</summary>
    public void Begin(string name)
    {
        End();
        _open = new SimulationPhase { Name = name };
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        _jitTime = System.Runtime.JitInfo.GetCompilationTime();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _allocated = GC.GetTotalAllocatedBytes();
        _phaseWatch.Restart();
    }

    public void End()
    {
        if (_open is not { } phase)
        {
            return;
        }

        phase.WallSeconds = _phaseWatch.Elapsed.TotalSeconds;
        phase.JitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - _jitMethods;
        phase.JitSeconds = (System.Runtime.JitInfo.GetCompilationTime() - _jitTime).TotalSeconds;
        phase.Gen0 = GC.CollectionCount(0) - _gen0;
        phase.Gen1 = GC.CollectionCount(1) - _gen1;
        phase.Gen2 = GC.CollectionCount(2) - _gen2;
        phase.AllocatedBytes = GC.GetTotalAllocatedBytes() - _allocated;
        Phases.Add(phase);
        _open = null;
    }

    internal void AddClient(int index, double seconds)
    {
        while (ClientSeconds.Count <= index)
        {
            ClientSeconds.Add(0);
        }

        ClientSeconds[index] += seconds;
    }

    /// <summary>A table for people.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine(c, $"runtimeconfig: {Runtime}");
        text.AppendLine("phase           wall s   jit methods   jit s   gen0 gen1 gen2   allocated MB");
        foreach (var p in Phases)
        {
            text.AppendLine(c, $"{p.Name,-14} {p.WallSeconds,7:F3} {p.JitMethods,13} {p.JitSeconds,7:F3} {p.Gen0,6} {p.Gen1,4} {p.Gen2,4} {p.AllocatedBytes / 1048576.0,14:F1}");
        }

        text.Append(c, $"frames {Frames}: room server {ServerSeconds:F3} s");
        for (var i = 0; i < ClientSeconds.Count; i++)
        {
            text.Append(c, $", client {i + 1} {ClientSeconds[i]:F3} s");
        }

        return text.AppendLine().ToString();
    }

    private static string Describe()
    {
        static string Switch(string name) => AppContext.GetData(name) is { } value ? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?" : "default";
        return string.Create(CultureInfo.InvariantCulture,
            $"TieredCompilation={Switch("System.Runtime.TieredCompilation")} TieredPGO={Switch("System.Runtime.TieredPGO")} " +
            $"CallCountingDelayMs={Switch("System.Runtime.TieredCompilation.CallCountingDelayMs")} GC={(GCSettings.IsServerGC ? "server" : "workstation")} " +
            $"cores={Environment.ProcessorCount}");
    }
}
