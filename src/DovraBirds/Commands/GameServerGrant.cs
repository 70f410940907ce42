/*
 * Gives a wallet birds, eggs or goggles by writing to the game server's database directly. Build
 * declares the flags and parses the goggles tier; RunAsync refuses an empty grant, then opens and
 * migrates the database and leaves the grant itself to Grants.GrantAsync.
 */
using System.CommandLine;
using DovraBirds.CommandLine;
using GameServer.Operations;
using GameServer.Storage;
using Utils.Models.Responses;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds game-server grant --wallet 0x… [--birds N] [--eggs N] [--goggles TIER] [--database PATH-or-connection-string]`.</summary>
internal static class GameServerGrant
{
    public static Command Build()
    {
        var command = new Command("grant", "give a wallet birds, eggs or goggles");
        var wallet = command.AddFlag(Flag.Text("--wallet", "the wallet's address", "0x…"));
        wallet.Required = true;
        var database = command.AddFlag(Flag.Text("--database", "a SQLite file, or a PostgreSQL connection string", "PATH-or-connection-string", "game-server.db"));
        var birds = command.AddFlag(Flag.Int("--birds", "birds to give", 0, 0, 1_000));
        var eggs = command.AddFlag(Flag.Int("--eggs", "eggs to give", 0, 0, 1_000));
        // The validator and the action both go through Grants.ParseTier, so a tier is accepted
        // here exactly when the action can turn it into a GogglesType.
        var goggles = command.AddFlag(Flag.Checked("--goggles", "goggles of this tier to give", "1-4", "a goggles tier from 1 to 4", v => Grants.ParseTier(v) is not null));
        command.SetAction(parse => RunAsync(parse.GetValue(wallet)!, parse.GetValue(database)!, parse.GetValue(birds), parse.GetValue(eggs),
            parse.GetValue(goggles) is { } tier ? Grants.ParseTier(tier) : null));
        return command;
    }

    private static async Task<int> RunAsync(string wallet, string database, int birds, int eggs, GogglesType? goggles)
    {
        // The defaults are 0, 0 and null, so --birds 0 counts the same as no flag at all. Checking
        // this first means an empty grant never opens the database.
        if (birds == 0 && eggs == 0 && goggles is null)
        {
            await Console.Error.WriteLineAsync("dovra-birds game-server grant: give something: --birds N, --eggs N or --goggles TIER.");
            return CommandLineApp.UsageExitCode;
        }

        try
        {
            using var db = Database.Open(database);
            db.Migrate();
            // The grant is awaited before the line is written, so "granted to" appears only when
            // it succeeded; a failure goes to the error stream instead, with exit code 1.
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
