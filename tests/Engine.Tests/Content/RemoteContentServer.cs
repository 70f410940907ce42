/*
 * Serves files from a folder over HTTP on loopback for content tests, and can be told to answer
 * 404 or to cut a body short. The constructor starts the listener and then a background loop,
 * which handles one request at a time: it records the path, applies the Missing and Truncated
 * settings and sends the bytes, from an offset if a range was asked for. Dispose stops the
 * listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Content;

/// <summary>A content folder served over HTTP on 127.0.0.1 (a free port), with knobs to break it.</summary>
internal sealed class RemoteContentServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public RemoteContentServer(string folder)
    {
        Folder = folder;
        // The port is released before the listener takes it, as HttpListener needs a concrete port
        // in its prefix.
        var port = FreePort();
        Url = $"http://127.0.0.1:{port}/DovraDoruve/";
        // HttpListener accepts only prefixes that end in a slash.
        _listener.Prefixes.Add(Url);
        _listener.Start();
        // Must come after Start, since the loop returns at once when the listener is not
        // listening.
        _loop = Task.Run(ServeAsync);
    }

    public string Folder { get; }

    public string Url { get; }

    /// <summary>Paths answered 404.</summary>
    public HashSet<string> Missing { get; } = [];

    /// <summary>Paths whose body is cut to this many bytes (the declared length says the same).</summary>
    public Dictionary<string, int> Truncated { get; } = [];

    /// <summary>Paths requested, in order, with the Range header when there was one.</summary>
    public List<string> Requests { get; } = [];

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try
        {
            // Closing the listener makes the pending GetContextAsync throw, which the loop takes
            // as its signal to return. The wait is bounded, and a loop that failed earlier does
            // not fail the disposal.
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private static int FreePort()
    {
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Turns /DovraDoruve/a/b.png into a/b.png, the form that Missing, Truncated and
            // Requests use.
            var path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath["/DovraDoruve/".Length..]);
            var range = context.Request.Headers["Range"];
            // The loop writes from a background thread, so code that reads the list while requests
            // may arrive needs the same lock.
            lock (Requests)
            {
                Requests.Add(range is null ? path : path + " " + range);
            }

            var file = Path.Combine(Folder, path);
            if (Missing.Contains(path) || !File.Exists(file))
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                continue;
            }

            var bytes = await File.ReadAllBytesAsync(file);
            if (Truncated.TryGetValue(path, out var cut))
            {
                // The cut must not exceed the file's length, or the slice throws and ends the
                // loop.
                bytes = bytes[..cut];
            }

            var from = 0;
            if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
            {
                // Understands open-ended ranges: "bytes=100-" gives 100. A range with an end, such
                // as "bytes=0-99", makes the parse throw.
                from = int.Parse(range["bytes=".Length..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
                context.Response.StatusCode = 206;
            }

            // Range and cut combine: a 10-byte file cut to 6 and requested from 4 sends 2 bytes.
            context.Response.ContentLength64 = bytes.Length - from;
            await context.Response.OutputStream.WriteAsync(bytes.AsMemory(from));
            context.Response.Close();
        }
    }
}
