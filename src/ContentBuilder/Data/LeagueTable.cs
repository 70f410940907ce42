using System.Text.Json;

namespace ContentBuilder.Data;

/// <summary>
/// The ranked ladder: five leagues of five sub-leagues each (V up to I), then the top league for the best
/// fifty places. Ranges are contiguous; entry costs rise and the score multiplier falls as players climb,
/// and better places pay less entry and win more.
/// </summary>
public static class LeagueTable
{
    /// <summary>Width of one sub-league's rating range in leagues 0 to 4.</summary>
    private static readonly int[] Span = [100, 150, 200, 250, 300];
    private static readonly int[] BaseTax = [4, 8, 12, 16, 20];
    private static readonly int[] ScoreMultiplier = [3, 3, 2, 2, 1];
    private static readonly int[][] PlacePrize = [[30, 15, 6, 0], [32, 16, 6, 0], [34, 17, 6, 0], [36, 18, 6, 0], [40, 20, 8, 0]];
    private static readonly int[] PlaceTaxReduction = [100, 50, 25, 0];

    /// <summary>The highest rating the ladder reaches by rating alone (the cap of Eagle General I).</summary>
    public const int RatingCap = 99999;

    public sealed record Row(int League, int Subleague, int[] PlacePrize, int[] PlaceTaxReduction, int ScoreMultiplier, int BaseTax, int MinRate, int MaxRate);

    public static IReadOnlyList<Row> Rows()
    {
        var rows = new List<Row>();
        var min = 0;
        for (var league = 0; league <= 4; league++)
        {
            for (var sub = 0; sub <= 4; sub++)
            {
                var top = league == 4 && sub == 4;
                var max = top ? RatingCap : min + Span[league] - 1;
                rows.Add(new Row(league, sub, PlacePrize[league], PlaceTaxReduction, ScoreMultiplier[league], BaseTax[league] + sub, min, max));
                min = max + 1;
            }
        }

        var eagleTop = rows[^1];
        rows.Add(new Row(5, 0, [50, 24, 10, 0], PlaceTaxReduction, 1, 30, eagleTop.MinRate, RatingCap + 1));
        return rows;
    }

    public static byte[] Json()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var r in Rows())
            {
                json.WriteStartObject();
                json.WriteNumber("League", r.League);
                json.WriteNumber("Subleague", r.Subleague);
                WriteArray(json, "PlacePrize", r.PlacePrize);
                WriteArray(json, "PlaceTaxReduction", r.PlaceTaxReduction);
                json.WriteNumber("ScoreMultiplier", r.ScoreMultiplier);
                json.WriteNumber("BaseTax", r.BaseTax);
                json.WriteNumber("MinRate", r.MinRate);
                json.WriteNumber("MaxRate", r.MaxRate);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteArray(Utf8JsonWriter json, string name, int[] values)
    {
        json.WriteStartArray(name);
        foreach (var v in values)
        {
            json.WriteNumberValue(v);
        }

        json.WriteEndArray();
    }
}
