using Engine.Logging;
using Rooms.Client;

namespace Game.Signin;

/// <summary>
/// One matchmaking run: choose the bird (the default bird for a free game, else the session's selected bird, checked
/// and replaced when no longer valid), publish the player's properties, and join a random free-for-all room of the
/// wanted kind or create one. A failed server call ends the run with nothing published.
/// </summary>
public sealed class Matchmaker(RoomClient client, IMatchmakingSession session, Func<byte[]> currentPowerUps, Log log)
{
    public const string NoBirdMessage = "Cant find actual bird to play";

    /// <summary>Runs the search; true once the join-or-create request is on its way.</summary>
    public async Task<bool> Connect(bool isRanked, bool isFree)
    {
        if (isRanked && isFree)
        {
            return false;
        }

        try
        {
            return await Run(isRanked, isFree);
        }
#pragma warning disable CA1031 // A failing server call ends this run only; the menu stays usable.
        catch (Exception e)
#pragma warning restore CA1031
        {
            log.Warning("Matchmaking stopped: " + e.Message);
            return false;
        }
    }

    private async Task<bool> Run(bool isRanked, bool isFree)
    {
        Utils.Models.Responses.BirdModel? bird;
        if (isFree)
        {
            bird = MatchmakingProperties.DefaultBird();
        }
        else
        {
            if (!await session.IsCurrentSelectedBirdValid())
            {
                session.SetSelectedBird(null);
                await session.SetInitialSelectedBird();
                if (session.GetSelectedBird() is null)
                {
                    log.Warning(NoBirdMessage);
                    return false;
                }
            }

            client.SetLocalPlayerProperties(MatchmakingProperties.MatchLeftovers());
            bird = session.GetSelectedBird();
            if (bird is null)
            {
                return false;
            }
        }

        var powerUps = currentPowerUps();
        var place = MatchmakingProperties.NoPlace;
        var rating = 0;
        if (isRanked)
        {
            var current = await session.GetCurrentPlace();
            if (current?.TopGame is { } top)
            {
                place = current.Place;
                rating = top.RatingPoints;
            }
        }

        var (wallet, userId) = RelayIdentity.PlayerIdentity(session.IsAuthenticated, bird.IsDefault, session.AccountNumber, session.Id);
        client.SetLocalPlayerProperties(MatchmakingProperties.Build(bird, wallet, userId, rating, place, powerUps));
        if (!client.JoinRandomOrCreateRoom(RoomFilter.ExpectedProperties(isRanked), RoomFilter.CreateOptions(isRanked)))
        {
            log.Warning("Matchmaking: the room service is not ready to join a room.");
            return false;
        }

        return true;
    }

}
