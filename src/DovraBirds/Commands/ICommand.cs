namespace DovraBirds.Commands;

/// <summary>
/// One subcommand of the executable (`dovra-birds NAME ...`). The game itself is
/// the command that runs when no name is given.
/// </summary>
internal interface ICommand
{
    string Name { get; }

    string Summary { get; }

    Task<int> RunAsync(string[] args, CancellationToken cancellationToken);
}
