namespace Ranked;

/// <summary>The league a player lands in after a match and the one that comes next, if any.</summary>
public sealed class CurrentAndNextLeagues
{
    public CurrentAndNextLeagues(RankedLeague current, RankedLeague? next)
    {
        Current = current;
        Next = next;
    }

    public RankedLeague Current { get; set; }

    public RankedLeague? Next { get; set; }
}
