namespace Utils;

/// <summary>Which search the menu starts by itself when it comes back from a match.</summary>
public enum AutoStartMode
{
    None = 0,
    Normal = 1,
    Ranked = 2,
}
