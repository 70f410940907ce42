using System.Globalization;

namespace Game.Menu.Shell;

/// <summary>
/// A version number of two to four dot-separated non-negative integers (major.minor[.build[.revision]]), compared
/// component by component from the left; a missing component is lower than any present one, so 1.2 is lower than
/// 1.2.0.
/// </summary>
public sealed class AppVersion : IComparable<AppVersion>
{
    private readonly int[] _parts;

    private AppVersion(int[] parts) => _parts = parts;

    public IReadOnlyList<int> Parts => _parts;

    public static bool TryParse(string? text, out AppVersion? version)
    {
        version = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var pieces = text.Trim().Split('.');
        if (pieces.Length is < 2 or > 4)
        {
            return false;
        }

        var parts = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                return false;
            }
        }

        version = new AppVersion(parts);
        return true;
    }

    public int CompareTo(AppVersion? other)
    {
        if (other is null)
        {
            return 1;
        }

        var n = Math.Max(_parts.Length, other._parts.Length);
        for (var i = 0; i < n; i++)
        {
            // A missing component counts as lower than any present one.
            var a = i < _parts.Length ? _parts[i] : -1;
            var b = i < other._parts.Length ? other._parts[i] : -1;
            if (a != b)
            {
                return a.CompareTo(b);
            }
        }

        return 0;
    }

    public override string ToString() => string.Join('.', _parts);
}
