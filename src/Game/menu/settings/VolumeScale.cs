/*
 * Converts volume both ways on a logarithmic scale, treating non-finite input as muted.
 */
namespace Game.Menu.Settings;

/// <summary>Between a volume slider's 0..1 and the mixer's decibels (0 dB full, −80 dB muted).</summary>
public static class VolumeScale
{
    public const float MutedDecibels = -80f;

    public static float ToDecibels(float level)
    {
        // The cut-off meets the curve, as 20·log10(0.0001) is −80, and keeps zero out of the
        // logarithm; 0.5 gives about −6 dB.
        if (!float.IsFinite(level) || level <= 0.0001f)
        {
            return MutedDecibels;
        }

        return Math.Clamp(20f * MathF.Log10(MathF.Min(level, 1f)), MutedDecibels, 0f);
    }

    public static float ToLevel(float decibels)
    {
        if (!float.IsFinite(decibels) || decibels <= MutedDecibels)
        {
            return 0f;
        }

        return Math.Clamp(MathF.Pow(10f, MathF.Min(decibels, 0f) / 20f), 0f, 1f);
    }
}
