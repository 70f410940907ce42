/*
 * Hashes a text seed into 64 bits of state that Next advances, so equal seeds repeat the same
 * sequence.
 */
namespace ContentBuilder.Painting;

/// <summary>Small seeded generator (xorshift64*) so painted detail never depends on the runtime's Random.</summary>
public struct Rng
{
    private ulong _state;

    public Rng(string seed)
    {
        ulong h = 1469598103934665603UL;
        foreach (var ch in seed)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }

        // Zero is replaced because xorshift would stay at zero for good.
        _state = h == 0 ? 0x9E3779B97F4A7C15UL : h;
    }

    public float Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        var v = _state * 2685821657736338717UL;
        // The top 24 bits fit a float exactly, giving 0 up to but not including 1.
        return (v >> 40) / (float)(1UL << 24);
    }

    public float Range(float min, float max) => min + ((max - min) * Next());
}
