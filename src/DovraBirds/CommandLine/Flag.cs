using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;

namespace DovraBirds.CommandLine;

/// <summary>
/// The kinds of flag the executable's commands take, each with its check: a new flag is one line that names it,
/// says what it does, and gives its default and range (<c>var port = command.AddFlag(Flag.Int("--port", "...", 5055, 1, 65535));</c>);
/// the command's action reads it with <c>parse.GetValue(port)</c>. A value that fails its check is refused at
/// parse time with a sentence that names the flag.
/// </summary>
internal static class Flag
{
    /// <summary>A flag without a value: true when given.</summary>
    public static Option<bool> Switch(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int> Int(string name, string description, int defaultValue, int min, int max, string helpName = "N") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result => Parse(result, name, $"a whole number from {min} to {max}", text =>
                int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null, defaultValue),
        };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, null when not given.</summary>
    public static Option<int?> OptionalInt(string name, string description, int min, int max, string helpName = "N") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result => Parse<int?>(result, name, $"a whole number from {min} to {max}", text =>
                int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null, null),
        };

    /// <summary>A number (a decimal point allowed) from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<double> Number(string name, string description, double defaultValue, double min, double max, string helpName = "N") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result => Parse(result, name, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), text =>
                double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && double.IsFinite(n) && n >= min && n <= max ? n : null, defaultValue),
        };

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, null when not given.</summary>
    public static Option<double?> OptionalNumber(string name, string description, double min, double max, string helpName = "N") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result => Parse<double?>(result, name, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), text =>
                double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && double.IsFinite(n) && n >= min && n <= max ? n : null, null),
        };

    /// <summary>A list of numbers separated by commas ("2,30,185"), each from 0 to <paramref name="max"/>, in ascending order.</summary>
    public static Option<IReadOnlyList<double>> Numbers(string name, string description, double max, string helpName = "S[,S...]") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => [],
            CustomParser = result => Parse<IReadOnlyList<double>>(result, name, string.Create(CultureInfo.InvariantCulture, $"numbers from 0 to {max} separated by commas (2,30,185)"), text =>
            {
                var list = new List<double>();
                foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
                {
                    if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n) || n < 0 || n > max)
                    {
                        return null;
                    }

                    list.Add(n);
                }

                list.Sort();
                return list.Count > 0 ? list : null;
            }, []),
        };

    /// <summary>A text that is there and is not the next flag; null when not given.</summary>
    public static Option<string?> Text(string name, string description, string helpName = "TEXT", string? defaultValue = null) =>
        Checked(name, description, helpName, "a value", _ => true, defaultValue);

    /// <summary>A text that passes <paramref name="check"/>; <paramref name="expected"/> says what it must be.</summary>
    public static Option<string?> Checked(string name, string description, string helpName, string expected, Func<string, bool> check, string? defaultValue = null) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result => Parse(result, name, expected, text => text.Length > 0 && !text.StartsWith("--", StringComparison.Ordinal) && check(text) ? text : null, defaultValue),
        };

    /// <summary>A text that may be given several times; every value, in order.</summary>
    public static Option<IReadOnlyList<string>> Repeated(string name, string description, string helpName) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.OneOrMore,
            DefaultValueFactory = _ => [],
            CustomParser = result =>
            {
                var values = result.Tokens.Select(t => t.Value).ToList();
                if (values.FirstOrDefault(v => v.Length == 0 || v.StartsWith("--", StringComparison.Ordinal)) is { } bad)
                {
                    result.AddError($"{name} needs a value, not '{bad}'.");
                }

                return values;
            },
        };

    /// <summary>One of a few words.</summary>
    public static Option<string?> OneOf(string name, string description, params string[] words) =>
        Checked(name, description, string.Join('|', words), "one of " + string.Join(", ", words), words.Contains, null);

    /// <summary>An absolute URL with one of <paramref name="schemes"/>.</summary>
    public static Option<string?> Url(string name, string description, params string[] schemes) =>
        Checked(name, description, "URL", $"a {string.Join(" or ", schemes.Select(s => s + "://"))} URL",
            text => Uri.TryCreate(text, UriKind.Absolute, out var uri) && schemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase));

    /// <summary>HOST:PORT, the port from 1 to 65535.</summary>
    public static Option<string?> HostPort(string name, string description) =>
        Checked(name, description, "HOST:PORT", "HOST:PORT (127.0.0.1:5055)", IsHostPort);

    /// <summary>An IP address.</summary>
    public static Option<IPAddress?> Address(string name, string description, IPAddress? defaultValue = null) =>
        new(name)
        {
            Description = description,
            HelpName = "ADDRESS",
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result => Parse(result, name, "an IP address (127.0.0.1, ::1)", text => IPAddress.TryParse(text, out var a) ? a : null, defaultValue),
        };

    /// <summary>Adds <paramref name="option"/> to the command and returns it, so a flag is declared and added in one line.</summary>
    public static T AddFlag<T>(this Command command, T option)
        where T : Option
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Options.Add(option);
        return option;
    }

    public static bool IsHostPort(string text)
    {
        var colon = text.LastIndexOf(':');
        return colon > 0
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535;
    }

    /// <summary>Reads the flag's value with <paramref name="read"/> (null: not of the kind), or says what it needed.</summary>
    private static T Parse<T>(ArgumentResult result, string name, string expected, Func<string, object?> read, T fallback)
    {
        if (result.Tokens.Count == 0)
        {
            return fallback;
        }

        var text = result.Tokens[^1].Value;
        if (read(text) is T value)
        {
            return value;
        }

        result.AddError($"{name} needs {expected}, not '{text}'.");
        return fallback;
    }
}
