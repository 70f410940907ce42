/*
 * Shows a respawn countdown that runs only while its object is active. Show stores the delay and
 * starts the countdown, directly or by activating the object, which leads through OnEnable. Each
 * timer value goes to OnValue, which writes the text or hides the view, and hiding stops the timer
 * through OnDisable.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Match;

namespace UI;

/// <summary>The whole-second countdown between the local bird's death and its next spawn.</summary>
public sealed class RespawnView : Component, IRespawnView
{
    private Timer? _timer;
    private float _respawnDelay;

    public Text? RespawnTimeText { get; set; }

    /// <summary>The countdown's first value for a delay (its whole seconds).</summary>
    public static long FirstValue(float delay) => (long)MathF.Truncate(delay);

    /// <summary>The text for a countdown value, or null when the view closes.</summary>
    public static string? TextFor(long value) => value < 1 ? null : value.ToString(CultureInfo.InvariantCulture);

    public void Show(float seconds)
    {
        // Stored before activation, because OnEnable reads it to start the countdown.
        _respawnDelay = seconds;
        if (GameObject.ActiveSelf)
        {
            // An already active object gets no new OnEnable, so the countdown is restarted here.
            StartCountdown();
        }
        else
        {
            GameObject.SetActive(true);
        }
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void OnEnable() => StartCountdown();

    protected override void OnDisable() => StopTimer();

    private void StartCountdown()
    {
        StopTimer();
        var first = FirstValue(_respawnDelay);
        OnValue(first);
        // A delay of 0.8 truncates to 0, so OnValue has already hidden the view and no timer may
        // start; 3.7 starts at 3.
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        _timer = new Timer(first, this);
        _timer.ValueChanged += OnValue;
        _timer.Start();
    }

    private void StopTimer()
    {
        if (_timer is not null)
        {
            // Detached before stopping, so a replaced timer can no longer change the text or hide
            // the view.
            _timer.ValueChanged -= OnValue;
            _timer.Stop();
            _timer = null;
        }
    }

    private void OnValue(long value)
    {
        var text = TextFor(value);
        if (text is null)
        {
            Hide();
            return;
        }

        if (RespawnTimeText is not null)
        {
            RespawnTimeText.Content = text;
        }
    }
}
