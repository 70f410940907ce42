/*
 * Prints the newest results the room referees flagged, one line each, followed by a count. Build
 * reads the database and the limit, and RunAsync opens and migrates the database, queries
 * FlagStore and prints. Expected failures give one error line and exit code 1.
 */
using System.CommandLine;
using System.Globalization;
using DovraBirds.CommandLine;
using GameServer.Storage;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds game-server flags [--limit N] [--database PATH-or-connection-string]`: the results the room referees flagged, newest first.</summary>
internal static class GameServerFlags
{
    public static Command Build()
    {
        var command = new Command("flags", "list the results the room referees flagged, newest first");
        var database = command.AddFlag(Flag.Text("--database", "a SQLite file, or a PostgreSQL connection string", "PATH-or-connection-string", "game-server.db"));
        var limit = command.AddFlag(Flag.Int("--limit", "how many flags to list", 100, 1, 10_000));
        command.SetAction(parse => RunAsync(parse.GetValue(database)!, parse.GetValue(limit)));
        return command;
    }

    private static async Task<int> RunAsync(string database, int limit)
    {
        try
        {
            using var db = Database.Open(database);
            // Migrating comes before the query, so a database file from an earlier schema is
            // brought up to date first; this makes the listing a command that may write.
            db.Migrate();
            await using var connection = await db.OpenAsync();
            var flags = await FlagStore.Newest(connection, limit);
            foreach (var flag in flags)
            {
                // CreatedAt is Unix time in milliseconds and is shown in UTC: 0 would print as
                // 1970-01-01 00:00:00Z.
                var at = DateTimeOffset.FromUnixTimeMilliseconds(flag.CreatedAt).ToString("u", CultureInfo.InvariantCulture);
                Console.WriteLine($"{at}  room {flag.RoomName}  user {flag.UserId}  {flag.Rule}: {flag.Detail}");
            }

            // The count is printed for an empty list too, as "0 flag(s)" with exit code 0, so no
            // flags can be told from a failure.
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
