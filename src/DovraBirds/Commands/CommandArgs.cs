using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace DovraBirds.Commands;

/// <summary>The pieces every subcommand's option loop shares: values, settings overrides and the refusal.</summary>
internal static class CommandArgs
{
    /// <summary>A "--Section:Key=value" override of a setting, handed on to the settings.</summary>
    public static bool IsSettingOverride(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':', StringComparison.Ordinal);

    /// <summary>An option's value that is there and is not the next option.</summary>
    public static bool IsValue([NotNullWhen(true)] string? value) =>
        !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal);

    /// <summary>A time-out in seconds: more than none, at most a day.</summary>
    public static bool TrySeconds(string? value, out double seconds) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds is > 0 and <= 86_400;

    /// <summary>Says which option was refused and how the command is used; returns the exit code of a bad command line.</summary>
    public static async Task<int> RefuseAsync(string command, string arg, string usage)
    {
        await Console.Error.WriteLineAsync($"{command}: bad or incomplete option '{arg}'.");
        await Console.Error.WriteLineAsync("usage: dovra-birds " + usage);
        return 2;
    }
}
