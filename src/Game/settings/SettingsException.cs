namespace Game.Settings;

/// <summary>The settings could not be read or hold values the game cannot run with.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message)
        : this(message, [])
    {
    }

    public SettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
        Problems = [message];
    }

    public SettingsException(string message, IReadOnlyList<string> problems)
        : base(problems.Count == 0 ? message : message + Environment.NewLine + "  " + string.Join(Environment.NewLine + "  ", problems))
    {
        Problems = problems.Count == 0 ? [message] : problems;
    }

    /// <summary>One line per faulty value, each naming its key (for example "Chain:RpcUrl: ...").</summary>
    public IReadOnlyList<string> Problems { get; }
}
