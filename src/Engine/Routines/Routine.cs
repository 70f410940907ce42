using System.Collections;

namespace Engine.Routines;

/// <summary>
/// A running routine: an iterator stepped by the engine. Yield <c>null</c> (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, a nested <see cref="IEnumerator"/>, another <see cref="Routine"/>, a <see cref="Task"/>
/// or any <see cref="IYieldInstruction"/>.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>Finished, stopped, or ended by an exception.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The exception that ended the routine, if any (it is also logged).</summary>
    public Exception? Error { get; internal set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal Stack<IEnumerator> Stack { get; } = new();

    internal RoutineWait Wait { get; set; }

    internal double WakeAt { get; set; }

    internal long WakeFrame { get; set; }

    internal object? Awaited { get; set; }
}
