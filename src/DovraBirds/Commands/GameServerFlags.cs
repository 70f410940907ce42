using System.Globalization;
using GameServer.Storage;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds game-server flags [--limit N] [--database PATH-or-connection-string]`: the results the room referees flagged, newest first.</summary>
internal static class GameServerFlags
{
    public const string Usage = "flags [--limit N] [--database PATH-or-connection-string]";

    public static async Task<int> RunAsync(string[] args)
    {
        var database = "game-server.db";
        var limit = 100;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--database" when !string.IsNullOrWhiteSpace(value):
                    database = value;
                    break;
                case "--limit" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 10_000:
                    limit = n;
                    break;
                default:
                    await Console.Error.WriteLineAsync($"game-server flags: bad or incomplete option '{args[i]}'.");
                    await Console.Error.WriteLineAsync("usage: dovra-birds game-server " + Usage);
                    return 2;
            }

            i++;
        }

        try
        {
            using var db = Database.Open(database);
            db.Migrate();
            await using var connection = await db.OpenAsync();
            var flags = await FlagStore.Newest(connection, limit);
            foreach (var flag in flags)
            {
                var at = DateTimeOffset.FromUnixTimeMilliseconds(flag.CreatedAt).ToString("u", CultureInfo.InvariantCulture);
                Console.WriteLine($"{at}  room {flag.RoomName}  user {flag.UserId}  {flag.Rule}: {flag.Detail}");
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{flags.Count} flag(s)"));
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or System.Data.Common.DbException)
        {
            await Console.Error.WriteLineAsync("game-server flags: " + e.Message);
            return 1;
        }
    }
}
