using System.Globalization;

namespace Game.Menu.Shell;

/// <summary>
/// The words the menu shows when a service does not answer, with what still works. A service counts as not
/// answering once it has been out of reach for <see cref="GraceSeconds"/>; a short wait while it connects says nothing.
/// </summary>
public static class ServiceNotices
{
    /// <summary>How long a service may take to answer before the menu says so.</summary>
    public const double GraceSeconds = 6;

    public const string RoomServerTitle = "The room server does not answer";
    public const string GameServerTitle = "The game server does not answer";
    public const string BothTitle = "The game's servers do not answer";

    public const string GameServerDetail = "Sign-in, quests, birds and the leaderboard wait for it; the game keeps trying. A free game against bots still works.";

    /// <summary>
    /// The notice for the room server at <paramref name="address"/> that has not answered for
    /// <paramref name="seconds"/>, or null while it answers or is within the grace time.
    /// </summary>
    public static ServiceNotice? Room(string address, double seconds) =>
        seconds < GraceSeconds ? null : new ServiceNotice(RoomServerTitle, RoomDetail(address, seconds));

    /// <summary>The notice for a game server out of reach for <paramref name="seconds"/>, or null.</summary>
    public static ServiceNotice? GameServer(double seconds) =>
        seconds < GraceSeconds ? null : new ServiceNotice(GameServerTitle, GameServerDetail);

    /// <summary>One notice for whatever does not answer: the room server's, the game server's, or both in one.</summary>
    public static ServiceNotice? Combine(ServiceNotice? room, ServiceNotice? gameServer) => (room, gameServer) switch
    {
        (null, null) => null,
        (not null, null) => room,
        (null, not null) => gameServer,
        _ => new ServiceNotice(BothTitle, room!.Detail + " Sign-in and the pages that read your account wait for the game server."),
    };

    /// <summary>"127.0.0.1:5055 has not answered for 40s; ..." (the menus' duration form).</summary>
    public static string RoomDetail(string address, double seconds) =>
        $"{address} has not answered for {Duration(seconds)}; the game keeps trying. Matches start once it answers; settings still work offline.";

    public static string Duration(double seconds) => Utils.TimeText.Duration(seconds);
}
