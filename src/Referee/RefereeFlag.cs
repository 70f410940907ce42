namespace Referee;

/// <summary>A rule a player broke: the room, the actor and its user id, the rule, what was seen, and when.</summary>
public sealed record RefereeFlag(string Room, int Actor, string UserId, string Rule, string Detail, double Time)
{
    public override string ToString() => $"{Rule}: {Detail}";
}
