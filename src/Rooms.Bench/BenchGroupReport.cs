namespace Rooms.Bench;

/// <summary>What one group of benchmark clients measured.</summary>
internal sealed record BenchGroupReport(int Streaming, long Sent, long Received, double PassMs, LatencyHistogram Latencies);
