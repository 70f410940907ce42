using System.Collections;
using Engine;
using Engine.Routines;

namespace Utils;

/// <summary>
/// A countdown in whole seconds of game time, driven by a routine of the component that owns it. After
/// <see cref="Start"/> it raises <see cref="ValueChanged"/> once a second with the seconds left (N−1 down to 0);
/// nothing is raised at the start itself, and a count of 0 or below raises nothing. Make a new timer for each
/// countdown and stop the old one first.
/// </summary>
public sealed class Timer
{
    private readonly Component _container;
    private readonly WaitForSeconds _waitForOneSecond;
    private long _seconds;
    private Routine? _routine;

    public Timer(long seconds, Component container)
    {
        ArgumentNullException.ThrowIfNull(container);
        _seconds = seconds;
        _container = container;
        _waitForOneSecond = new WaitForSeconds(1f);
    }

    /// <summary>Raised after each tick with the seconds left.</summary>
    public event Action<long>? ValueChanged;

    /// <summary>Starts the countdown on the container's routine runner.</summary>
    public void Start() => _routine = _container.StartRoutine(Countdown());

    /// <summary>Stops the countdown if it was started; a timer never started is left as it is.</summary>
    public void Stop()
    {
        if (_routine is not null)
        {
            _container.StopRoutine(_routine);
        }
    }

    private IEnumerator Countdown()
    {
        while (_seconds > 0)
        {
            yield return _waitForOneSecond;
            _seconds--;
            ValueChanged?.Invoke(_seconds);
        }
    }
}
