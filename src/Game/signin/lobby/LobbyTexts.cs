using System.Globalization;

namespace Game.Signin.Lobby;

/// <summary>The lobby's countdown texts.</summary>
public static class LobbyTexts
{
    public const string RankedTitle = "RANKED";
    public const string NormalTitle = "NORMAL";
    public const string GameStartFormat = "Game will start in {0} second{1}";

    /// <summary>"Game will start in 5 seconds"; at 1 the plural letter gives way to a blank.</summary>
    public static string GameStart(long seconds) =>
        string.Format(CultureInfo.InvariantCulture, GameStartFormat, seconds, seconds == 1 ? " " : "s");

    /// <summary>The waiting time as hours, minutes and seconds, two digits each: 00:00:59.</summary>
    public static string WaitingTime(long seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds);
    }

    /// <summary>The whole-seconds part of a remaining time (the seconds component of the span, 0 to 59).</summary>
    public static long SecondsPart(double seconds) =>
        double.IsFinite(seconds) ? TimeSpan.FromSeconds(Math.Clamp(seconds, -86_400, 86_400)).Seconds : 0;
}
