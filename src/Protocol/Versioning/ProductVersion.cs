using System.Reflection;

namespace Protocol.Versioning;

/// <summary>
/// This build's version, from the git tag it was built from: every project of the repository carries the same one.
/// <see cref="Text"/> is what players and operators see ("0.2.0", "0.2.1-alpha.0.3"); <see cref="Numeric"/> is its
/// major.minor.patch, the form the update check compares and the room service keeps rooms apart by.
/// </summary>
public static class ProductVersion
{
    private static readonly Lazy<string> Informational = new(() =>
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0");

    /// <summary>The version with its pre-release part and without the commit ("0.1.0-alpha.0.57").</summary>
    public static string Text => WithoutMetadata(Informational.Value);

    /// <summary>The commit the build was made from, when the build knew it (empty otherwise).</summary>
    public static string Commit
    {
        get
        {
            var plus = Informational.Value.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? string.Empty : Informational.Value[(plus + 1)..];
        }
    }

    /// <summary>major.minor.patch of <see cref="Text"/> ("0.1.0").</summary>
    public static string Numeric => NumericPart(Text);

    /// <summary>A version text without its build metadata (the part after '+').</summary>
    public static string WithoutMetadata(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }

    /// <summary>The leading dotted numbers of a version text ("1.2.3-beta.1+abc" gives "1.2.3"); "0.0.0" when it has none.</summary>
    public static string NumericPart(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var end = 0;
        while (end < version.Length && (char.IsAsciiDigit(version[end]) || version[end] == '.'))
        {
            end++;
        }

        var numeric = version[..end].Trim('.');
        return numeric.Length == 0 ? "0.0.0" : numeric;
    }
}
