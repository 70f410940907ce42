/*
 * The analytics clients record these members by name, so renaming one changes their output.
 */
namespace Game.Server;

public enum ProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
