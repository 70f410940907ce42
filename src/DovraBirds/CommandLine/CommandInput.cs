using System.CommandLine;

namespace DovraBirds.CommandLine;

/// <summary>What the command line hands a command's action besides its flags: the settings it named.</summary>
internal sealed class CommandInput
{
    private readonly HashSet<Command> _takesSettings = [];

    /// <summary>The "--Section:Key=value" settings of this run, checked, in order.</summary>
    public IReadOnlyList<string> Settings { get; internal set; } = [];

    /// <summary>Lets <paramref name="command"/> take "--Section:Key=value" settings (a command that does not refuses them).</summary>
    public void TakeSettings(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        _takesSettings.Add(command);
    }

    public bool TakesSettings(Command command) => _takesSettings.Contains(command);
}
