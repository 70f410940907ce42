/*
 * Says what a suspended routine waits for, which picks its list and its wake test.
 */
namespace Engine.Routines;

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Condition,
    EndOfFrame,
    FixedStep,
}
