using System.CommandLine;
using DovraBirds.CommandLine;

namespace DovraBirds.Commands;

/// <summary>
/// One subcommand of the executable (`dovra-birds NAME ...`): its flags (one line each, see <see cref="Flag"/>),
/// its own subcommands and its action. The game itself is the root command, run when no name is given.
/// </summary>
internal interface ICommand
{
    Command Build(CommandInput input);
}
