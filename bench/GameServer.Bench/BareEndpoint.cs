using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

/// <summary>
/// The yardstick of the cached reads: Kestrel with one minimal endpoint per read, writing the bytes the game
/// server answered, and nothing else (no middleware, no logging).
/// </summary>
internal static class BareEndpoint
{
    public static async Task Serve(string birdsFile, string topPlayersFile)
    {
        var birds = await File.ReadAllBytesAsync(birdsFile);
        var top = await File.ReadAllBytesAsync(topPlayersFile);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/api/v1/birds", () => Results.Bytes(birds, "application/json; charset=utf-8"));
        app.MapGet("/match/api/v1/games/top-players", () => Results.Bytes(top, "application/json; charset=utf-8"));
        await app.StartAsync();
        Console.WriteLine("listening " + app.Urls.First() + "/");
        await Console.In.ReadLineAsync();
        await app.StopAsync();
    }
}
