/*
 * Gives birds, eggs or goggles to a wallet straight in the game server's database. RunAsync reads
 * the options, refuses a request that names no wallet or grants nothing, then opens the database,
 * migrates it and passes the amounts to Grants.GrantAsync. It returns 0 when granted, 1 when the
 * database or the grant fails, and 2 for bad usage.
 */
using System.Globalization;
using GameServer.Operations;
using GameServer.Storage;
using Utils.Models.Responses;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds game-server grant --wallet 0x… [--birds N] [--eggs N] [--goggles TIER] [--database PATH-or-connection-string]`.</summary>
internal static class GameServerGrant
{
    public const string Usage = "grant --wallet 0x… [--birds N] [--eggs N] [--goggles 1-4] [--database PATH-or-connection-string]";

    public static async Task<int> RunAsync(string[] args)
    {
        string? wallet = null;
        var database = "game-server.db";
        var birds = 0;
        var eggs = 0;
        GogglesType? goggles = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Null after the last argument, so the guards below fail and a trailing option without
            // its value ends in the default case.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--wallet" when !string.IsNullOrWhiteSpace(value):
                    wallet = value;
                    break;
                case "--database" when !string.IsNullOrWhiteSpace(value):
                    database = value;
                    break;
                // NumberStyles.None admits digits only: "12" passes, while "-1", "+5", "1,000" and
                // 2147483648 (over the int range) are refused.
                case "--birds" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var b):
                    birds = b;
                    break;
                case "--eggs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var e):
                    eggs = e;
                    break;
                case "--goggles" when Grants.ParseTier(value) is { } tier:
                    goggles = tier;
                    break;
                default:
                    await Console.Error.WriteLineAsync($"game-server grant: bad or incomplete option '{args[i]}'.");
                    await Console.Error.WriteLineAsync("usage: dovra-birds game-server " + Usage);
                    return 2;
            }

            // Each accepted option takes a value, so one shared step past it is enough; the loop's
            // own i++ then reaches the next option.
            i++;
        }

        // Zero counts as not given: "--birds 0" alone gets the usage text, but "--birds 0
        // --goggles 2" goes on.
        if (wallet is null || (birds == 0 && eggs == 0 && goggles is null))
        {
            await Console.Error.WriteLineAsync("usage: dovra-birds game-server " + Usage);
            return 2;
        }

        try
        {
            using var db = Database.Open(database);
            db.Migrate();
            Console.WriteLine("granted to " + await Grants.GrantAsync(db, wallet, birds, eggs, goggles, DateTimeOffset.UtcNow));
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or System.Data.Common.DbException)
        {
            await Console.Error.WriteLineAsync("game-server grant: " + e.Message);
            return 1;
        }
    }
}
