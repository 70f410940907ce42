namespace Game.MatchUi.Feel;

/// <summary>What the first-flight hints teach, one line each; a line fades once the player has done it.</summary>
public enum FlightLesson
{
    Turn,
    Throttle,
    Sink,
    Fire,
}
