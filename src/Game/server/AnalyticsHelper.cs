/*
 * Turns wallet, gameplay, tournament and error moments into calls on an IAnalyticsClient.
 * Operations come in pairs of overloads: the one without a client looks it up through Current and
 * forwards to the one that takes a client, where the event name and payload are decided. Gameplay
 * start and finish go out as progression events, a completed payment as a business event, and the
 * rest as design events, some with a field map built by Fields. No state is kept between calls, so
 * nothing here checks that a finish follows a start.
 */
using Engine;
using Game.Server;

namespace Utils;

/// <summary>
/// The one place that names analytics events. Each operation sends one event, to the running
/// client's analytics (made by its composition root) or to the one given; a
/// custom field whose value is empty is left out.
/// </summary>
public static class AnalyticsHelper
{
    /// <summary>
    /// The member's name, not its number, is what gets reported: GameplayStarted sends Standard as
    /// the text "Standard". Renaming a member therefore changes the reported value, while
    /// renumbering does not.
    /// </summary>
    public enum GameType
    {
        Free = 0,
        Standard = 1,
        Tournament = 2,
    }

    /// <summary>
    /// Also reported by name through ToString, so a rename splits the reported data between the old
    /// and the new text.
    /// </summary>
    public enum PaymentType
    {
        InGame = 0,
        Contract = 1,
    }

    public static void ConnectionStarted() => ConnectionStarted(Current);

    public static void Connected() => Connected(Current);

    public static void Disconnected() => Disconnected(Current);

    public static void ChangeBird() => ChangeBird(Current);

    public static void PlayerKilled() => PlayerKilled(Current);

    public static void PlayerDied() => PlayerDied(Current);

    public static void PlayerHit() => PlayerHit(Current);

    public static void GameplayStarted(GameType gameType) => GameplayStarted(Current, gameType);

    public static void GameplayFinished(GameType gameType) => GameplayFinished(Current, gameType);

    public static void RegisteredToTournament(string? tournamentId, string? tournamentHistoryId) =>
        RegisteredToTournament(Current, tournamentId, tournamentHistoryId);

    public static void PayForTournament(PaymentType paymentType, string? tournamentId, string? tournamentHistoryId) =>
        PayForTournament(Current, paymentType, tournamentId, tournamentHistoryId);

    public static void PaymentForTournamentCompleted(PaymentType paymentType, string? tournamentId, string? tournamentHistoryId) =>
        PaymentForTournamentCompleted(Current, paymentType, tournamentId, tournamentHistoryId);

    public static void PaymentForTournamentFailed(PaymentType paymentType, string? tournamentId, string? tournamentHistoryId, string? message) =>
        PaymentForTournamentFailed(Current, paymentType, tournamentId, tournamentHistoryId, message);

    public static void ReceivedError(ErrorType errorType, string? message) => ReceivedError(Current, errorType, message);

    public static void ConnectionStarted(IAnalyticsClient client) => client.DesignEvent("WalletConnectionStarted");

    public static void Connected(IAnalyticsClient client) => client.DesignEvent("WalletConnected");

    public static void Disconnected(IAnalyticsClient client) => client.DesignEvent("WalletDisconnected");

    public static void ChangeBird(IAnalyticsClient client) => client.DesignEvent("ChangeBird");

    /// <summary>A bird died with a known killer.</summary>
    public static void PlayerKilled(IAnalyticsClient client) => client.DesignEvent("PlayerKilled");

    /// <summary>Any death; reported under the same event name as a kill.</summary>
    public static void PlayerDied(IAnalyticsClient client) => client.DesignEvent("PlayerKilled");

    /// <summary>Any hit; reported under the same event name as a kill.</summary>
    public static void PlayerHit(IAnalyticsClient client) => client.DesignEvent("PlayerKilled");

    /// <summary>
    /// Start and finish pair up in the reports only through the same game type text, so callers
    /// must pass the same value to both.
    /// </summary>
    public static void GameplayStarted(IAnalyticsClient client, GameType gameType) =>
        client.ProgressionEvent(ProgressionStatus.Start, gameType.ToString());

    public static void GameplayFinished(IAnalyticsClient client, GameType gameType) =>
        client.ProgressionEvent(ProgressionStatus.Complete, gameType.ToString());

    public static void RegisteredToTournament(IAnalyticsClient client, string? tournamentId, string? tournamentHistoryId) =>
        client.DesignEvent("RegisteredToTournament", Fields(
            ("tournamentId", tournamentId),
            ("tournamentHistoryId", tournamentHistoryId)));

    /// <summary>
    /// With Contract, "t1" and a null history id, the event carries paymentType "Contract" and
    /// tournamentId "t1", and no tournamentHistoryId key.
    /// </summary>
    public static void PayForTournament(IAnalyticsClient client, PaymentType paymentType, string? tournamentId, string? tournamentHistoryId) =>
        client.DesignEvent("StartPayForTournament", Fields(
            ("paymentType", paymentType.ToString()),
            ("tournamentId", tournamentId),
            ("tournamentHistoryId", tournamentHistoryId)));

    /// <summary>
    /// This call takes positional texts instead of a field map, so a missing id is sent as an empty
    /// string rather than left out. The history id goes before the tournament id, the reverse of
    /// the parameter order here.
    /// </summary>
    public static void PaymentForTournamentCompleted(IAnalyticsClient client, PaymentType paymentType, string? tournamentId, string? tournamentHistoryId) =>
        client.BusinessEvent("DVX", 3, paymentType.ToString(), tournamentHistoryId ?? string.Empty, tournamentId ?? string.Empty);

    public static void PaymentForTournamentFailed(IAnalyticsClient client, PaymentType paymentType, string? tournamentId, string? tournamentHistoryId, string? message) =>
        client.DesignEvent("PaymentForTournamentFailed", Fields(
            ("paymentType", paymentType.ToString()),
            ("tournamentId", tournamentId),
            ("tournamentHistoryId", tournamentHistoryId),
            ("message", message)));

    public static void ReceivedError(IAnalyticsClient client, ErrorType errorType, string? message) =>
        client.DesignEvent("ReceivedError", Fields(
            ("errorType", errorType.ToString()),
            ("message", message)));

    /// <summary>
    /// Looked up anew on each use, so the overloads without a client follow whichever App is
    /// current and need one to be running with an IAnalyticsClient among its services.
    /// </summary>
    private static IAnalyticsClient Current => App.Current.Services.Get<IAnalyticsClient>();

    /// <summary>
    /// Returns an empty map, not null, when no field has a value.
    /// </summary>
    private static Dictionary<string, object> Fields(params (string Name, string? Value)[] fields)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, value) in fields)
        {
            // Only null and empty text are dropped; a value of spaces is still sent.
            if (!string.IsNullOrEmpty(value))
            {
                // A name given twice keeps its last non-empty value instead of throwing, as Add
                // would.
                map[name] = value;
            }
        }

        return map;
    }
}
