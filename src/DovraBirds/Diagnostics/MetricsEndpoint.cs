using OpenTelemetry;
using OpenTelemetry.Metrics;

namespace DovraBirds.Diagnostics;

/// <summary>A Prometheus scrape endpoint (http://HOST:PORT/metrics) for the meters of a process without a web server of its own.</summary>
internal static class MetricsEndpoint
{
    public static MeterProvider Start(string hostPort, params string[] meters)
    {
        ArgumentException.ThrowIfNullOrEmpty(hostPort);
        var colon = hostPort.LastIndexOf(':');
        var host = hostPort[..colon];
        var port = int.Parse(hostPort.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
        return Sdk.CreateMeterProviderBuilder()
            .AddMeter(meters)
            .AddPrometheusHttpListener(listener =>
            {
                listener.Host = host;
                listener.Port = port;
            })
            .Build();
    }
}
