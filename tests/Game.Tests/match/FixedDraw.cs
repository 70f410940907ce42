namespace Game.Tests.Match;

/// <summary>A random source whose bounded draws all give one chosen number.</summary>
internal sealed class FixedDraw(int value) : Random(1)
{
    public override int Next(int minValue, int maxValue) => value;
}
