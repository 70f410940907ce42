using Engine;
using Engine.UI;
using Game.Match.Protocol;
using Gameplay;

namespace UI;

/// <summary>
/// The start countdown: "3", "2", "1" over three seconds ending exactly at "startGameplay", then "GO!"
/// for half a second. A late client starts part-way in; one that arrives after the start sees only "GO!".
/// </summary>
public sealed class GameStartView : Component
{
    public const float TimerAnimationTime = 3.0f;
    public const float GoTextAnimationTime = 0.5f;
    public const float Length = TimerAnimationTime + GoTextAnimationTime;
    public const string GoText = "GO!";

    private bool _isAnimationStarted;
    private bool _finished;
    private float _position;

    /// <summary>The object that holds the countdown drawing (shown while it plays).</summary>
    public GameObject? Animator { get; set; }

    public Text? CountdownText { get; set; }

    /// <summary>The digit's size when settled.</summary>
    public float BaseFontSize { get; set; } = 220f;

    public bool IsAnimationStarted => _isAnimationStarted;

    public float Position => _position;

    /// <summary>Where the animation starts for <paramref name="timeToStart"/> seconds left; null to keep waiting.</summary>
    public static float? StartPosition(double timeToStart)
    {
        if (timeToStart > TimerAnimationTime)
        {
            return null;
        }

        return timeToStart > GoTextAnimationTime ? (float)(TimerAnimationTime - timeToStart) : TimerAnimationTime;
    }

    /// <summary>The text shown at a position of the animation.</summary>
    public static string TextAt(float position) =>
        position < TimerAnimationTime ? ((int)MathF.Ceiling(TimerAnimationTime - position)).ToString(System.Globalization.CultureInfo.InvariantCulture) : GoText;

    /// <summary>The pulse of the digit: large at each second's start, settling to 1.</summary>
    public static float ScaleAt(float position)
    {
        var within = position < TimerAnimationTime ? position - MathF.Floor(position) : (position - TimerAnimationTime) / GoTextAnimationTime;
        return 1f + (0.6f * MathF.Pow(1f - Math.Clamp(within, 0f, 1f), 3f));
    }

    protected override void Start() => Animator?.SetActive(false);

    protected override void Update()
    {
        if (_finished)
        {
            return;
        }

        if (!_isAnimationStarted)
        {
            var network = RelayNetwork.Current;
            if (!network.RoomProperties.TryGetValue(RoomProperties.StartGameplay, out var value) || !PayloadReader.TryDouble(value, out var start))
            {
                return;
            }

            if (StartPosition(start - network.Time) is not { } position)
            {
                return;
            }

            BackgroundSound.SetGameStartOnCurrent();
            _isAnimationStarted = true;
            _position = position;
            Animator?.SetActive(true);
        }
        else
        {
            _position += App.Time.DeltaTime;
        }

        if (_position >= Length)
        {
            _finished = true;
            BackgroundSound.SetGameplayOnCurrent();
            Animator?.SetActive(false);
            GameObject.SetActive(false);
            return;
        }

        if (CountdownText is not null)
        {
            CountdownText.Content = TextAt(_position);
            var scale = ScaleAt(_position);
            CountdownText.FontSize = BaseFontSize * scale;
            var fade = _position >= Length - 0.15f ? (Length - _position) / 0.15f : 1f;
            CountdownText.SetAlpha(Math.Clamp(fade, 0f, 1f));
        }
    }
}
