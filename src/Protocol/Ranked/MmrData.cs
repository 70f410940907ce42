namespace Ranked;

/// <summary>What one ranked match is worth, in rating points.</summary>
public readonly record struct MmrData(
    int EntryCost,
    int PlacePrize,
    int PlaceTaxReduction,
    int PointsDifference,
    int ScorePoints);
