using Game.Settings;

namespace DovraBirds.CommandLine;

/// <summary>
/// The "--Section:Key=value" (or "--Section:Key value") settings on a command line: taken out before the flags are
/// parsed and checked against the settings' sections and keys, so a mistyped section is refused like a mistyped flag.
/// </summary>
internal static class SettingsArguments
{
    /// <summary>Whether <paramref name="arg"/> names a setting: "--" and a key with a ':' before any '='.</summary>
    public static bool IsSetting(string arg)
    {
        ArgumentNullException.ThrowIfNull(arg);
        if (!arg.StartsWith("--", StringComparison.Ordinal))
        {
            return false;
        }

        var equals = arg.IndexOf('=', StringComparison.Ordinal);
        var key = equals < 0 ? arg : arg[..equals];
        return key.IndexOf(':', StringComparison.Ordinal) > 2;
    }

    /// <summary>
    /// Splits <paramref name="args"/> into the settings (each as one "--Section:Key=value") and the rest, in order;
    /// <paramref name="problems"/> gets a sentence for each setting of an unknown section or key, or without a value.
    /// </summary>
    public static (List<string> Settings, List<string> Others) Split(IReadOnlyList<string> args, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(problems);
        var settings = new List<string>();
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--")
            {
                rest.AddRange(args.Skip(i));
                break;
            }

            if (!IsSetting(arg))
            {
                rest.Add(arg);
                continue;
            }

            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var key = equals < 0 ? arg[2..] : arg[2..equals];
            string value;
            if (equals >= 0)
            {
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                problems.Add($"the setting --{key} has no value (write --{key}=VALUE).");
                continue;
            }

            if (Check(key) is { } problem)
            {
                problems.Add(problem);
                continue;
            }

            settings.Add($"--{key}={value}");
        }

        return (settings, rest);
    }

    /// <summary>A sentence saying what is wrong with a "Section:Key" (null when both are known).</summary>
    public static string? Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var parts = key.Split(':');
        var section = parts[0];
        if (!GameSettings.Keys.TryGetValue(section, out var keys))
        {
            var near = NearestName.Find(section, GameSettings.Keys.Keys);
            return $"unknown settings section '{section}' in --{key}" + (near is null ? $" (the sections are {string.Join(", ", GameSettings.Keys.Keys.Order(StringComparer.Ordinal))})." : $" (did you mean '{near}'?).");
        }

        if (parts.Length != 2 || !keys.Contains(parts[1], StringComparer.OrdinalIgnoreCase))
        {
            var name = parts.Length > 1 ? parts[1] : string.Empty;
            var near = NearestName.Find(name, keys);
            return $"unknown setting '{key}'" + (near is null ? $" (the keys of {section} are {string.Join(", ", keys.Order(StringComparer.Ordinal))})." : $" (did you mean '{section}:{near}'?).");
        }

        return null;
    }
}
