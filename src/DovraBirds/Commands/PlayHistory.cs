using Engine.Logging;
using Game.Server;
using Game.Settings;

namespace DovraBirds.Commands;

/// <summary>The length of a signed-in player's history, asked with the game's own client.</summary>
internal static class PlayHistory
{
    /// <summary>Entries of "v1/games/history" of the player with this signature and address; -1 when the server did not answer.</summary>
    public static async Task<int> Count(GameServerSettings settings, string signature, string account)
    {
        using var http = new HttpClientGetClient();
        var client = new GameServerClient(settings, http, new Log());
        return (await client.GetHistory(signature, account)).Data?.Total ?? -1;
    }

    /// <summary>The player's own figures of its newest match, as the game server recorded them; null when it did not answer.</summary>
    public static async Task<Utils.Models.Responses.GameStats?> Latest(GameServerSettings settings, string signature, string account)
    {
        using var http = new HttpClientGetClient();
        var client = new GameServerClient(settings, http, new Log());
        return (await client.GetHistory(signature, account)).Data?.Result?.FirstOrDefault()?.Users?.FirstOrDefault()?.Stats;
    }

    /// <summary>The count once it has grown past <paramref name="before"/> (the room server delivers the result
    /// shortly after the match), or whatever it is after a few seconds.</summary>
    public static async Task<int> CountAfterMatch(GameServerSettings settings, string signature, string account, int before, CancellationToken cancellationToken)
    {
        var count = -1;
        for (var attempt = 0; attempt < 40 && !cancellationToken.IsCancellationRequested; attempt++)
        {
            count = await Count(settings, signature, account);
            if (count > before)
            {
                break;
            }

            await Task.Delay(250, cancellationToken);
        }

        return count;
    }
}
