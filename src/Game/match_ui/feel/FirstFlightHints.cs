using Engine;
using Engine.Input;
using Engine.Services;
using Engine.UI;
using Game.Menu.Settings;
using Game.Ui;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// The first-flight hints: the first time a player flies (until the preference "FirstFlightHintsDone" is set), a card
/// teaches turning, throttle, that a slow bird sinks and the ground kills, and fire with its cooldown. The card sits
/// low in the left corner, over the ground rather than the sky the birds fight in, and turns see-through while the
/// own bird or a pickup is behind it. Each line
/// ticks and fades once the player has done it; when all are done (or after 45 s of flight, or when the match ends) the card fades and the
/// preference is stored. The settings page clears it to show the hints again.
/// </summary>
public sealed class FirstFlightHints : Component
{
    public const string DoneKey = "FirstFlightHintsDone";
    public const float FadeSeconds = 0.8f;

    /// <summary>The card's opacity while the own bird is behind it.</summary>
    public const float SeeThroughAlpha = 0.3f;

    /// <summary>Seconds at full speed after which the sinking lesson counts as learnt.</summary>
    public const float FastSeconds = 1.5f;

    /// <summary>Seconds of flight after which the card steps aside even with lessons left (it is not a lecture).</summary>
    public const float MaxShownSeconds = 45f;

    private readonly HashSet<FlightLesson> _done = [];
    private readonly Dictionary<FlightLesson, float> _fades = [];
    private float _fast;
    private float _shown;
    private float _cardFade = 1f;
    private float _seeThrough = 1f;
    private bool _active;
    private bool _finished;
    private bool? _touchShown;

    public RoomManager? Manager { get; set; }

    /// <summary>The card (its group fades it).</summary>
    public CanvasGroup? Card { get; set; }

    /// <summary>Each lesson's line: its group, its key text and its description.</summary>
    public IReadOnlyDictionary<FlightLesson, (CanvasGroup Group, Text Keys, Text Text)> Lines { get; set; } =
        new Dictionary<FlightLesson, (CanvasGroup, Text, Text)>();

    public IReadOnlyCollection<FlightLesson> Done => _done;

    public bool IsShown => Card is { } card && card.GameObject.ActiveSelf;

    public static bool IsDone(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return preferences.GetInt(DoneKey, 0) == 1;
    }

    /// <summary>Shows the hints again at the next match (the settings page's button).</summary>
    public static void ShowAgain(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.DeleteKey(DoneKey);
        preferences.Save();
    }

    /// <summary>The keys of a lesson as the keyboard player has them bound, or the touch gesture.</summary>
    public static (string Keys, string Text) Wording(FlightLesson lesson, InputMap map, bool touch)
    {
        ArgumentNullException.ThrowIfNull(map);
        string Axis(string name) => ControlsHintText.AxisKeys(map, name, "  /  ");

        return (lesson, touch) switch
        {
            (FlightLesson.Turn, false) => (Axis("Horizontal"), "Turn your bird"),
            (FlightLesson.Throttle, false) => (Axis("Vertical"), "Speed up  /  slow down"),
            (FlightLesson.Turn, true) => ("Stick", "Your bird turns toward it"),
            (FlightLesson.Throttle, true) => ("Stick", "Push it further to go faster"),
            (FlightLesson.Sink, _) => ("Speed", "Slow birds sink. The ground kills."),
            (FlightLesson.Fire, false) => (map.ButtonKeys("Fire").Take(1).Select(KeyBindings.KeyName).FirstOrDefault() ?? "Fire", "Fire a burst · 2 s reload (the ring)"),
            (FlightLesson.Fire, true) => ("Fire", "Fire a burst · 2 s reload"),
            _ => (string.Empty, string.Empty),
        };
    }

    /// <summary>Marks a lesson as done (its line fades).</summary>
    public void Learn(FlightLesson lesson)
    {
        if (_active && _done.Add(lesson))
        {
            _fades[lesson] = FadeSeconds;
            if (Lines.TryGetValue(lesson, out var line))
            {
                line.Keys.Content = "✓";
                line.Keys.Color = Theme.Positive;
            }
        }
    }

    protected override void Start()
    {
        Card?.GameObject.SetActive(false);
        if (Manager is not null)
        {
            Manager.MatchCompleted += Finish;
        }
    }

    protected override void OnDestroy()
    {
        if (Manager is not null)
        {
            Manager.MatchCompleted -= Finish;
        }
    }

    protected override void Update()
    {
        if (_finished || Card is null)
        {
            return;
        }

        var bird = Manager?.FindLocalHumanBird();
        if (!_active)
        {
            if (bird is not { IsAlive: true, IsSpawning: false } || Manager?.CurrentMode is not { GameStarted: true } || IsDone(App.Preferences))
            {
                return;
            }

            _active = true;
            Card.GameObject.SetActive(true);
            Card.Alpha = 1f;
        }

        var input = Manager?.Input;
        var touch = input?.MobileMode == true;
        if (_touchShown != touch)
        {
            _touchShown = touch;
            Reword(touch);
        }

        var dt = App.Time.UnscaledDeltaTime;
        if (input is not null && bird is { IsAlive: true })
        {
            if (MathF.Abs(input.Horizontal) > 0.5f || (touch && MathF.Abs(input.Vertical) > 0.5f))
            {
                Learn(FlightLesson.Turn);
            }

            if ((!touch && MathF.Abs(input.Vertical) > 0.5f) || (touch && new System.Numerics.Vector2(input.Horizontal, input.Vertical).Length() > 0.8f))
            {
                Learn(FlightLesson.Throttle);
            }

            if (input.FireHeld)
            {
                Learn(FlightLesson.Fire);
            }

            _fast = bird.Speed >= bird.MaxSpeed - 0.01f ? _fast + dt : 0f;
            if (_fast >= FastSeconds)
            {
                Learn(FlightLesson.Sink);
            }
        }

        foreach (var lesson in _done)
        {
            if (_fades.TryGetValue(lesson, out var left) && Lines.TryGetValue(lesson, out var line))
            {
                left = MathF.Max(0f, left - dt);
                _fades[lesson] = left;
                line.Group.Alpha = 0.25f + (0.75f * (left / FadeSeconds));
            }
        }

        if (bird is { IsAlive: true })
        {
            _shown += dt;
        }

        // The card turns see-through while the own bird or a pickup is behind it, and stays out of the way of the
        // respawn panel while the bird is down.
        var down = bird is not { IsAlive: true };
        var behind = false;
        if (Manager?.Camera is { } camera && Card.GetComponent<UIElement>() is { } cardElement)
        {
            var rect = cardElement.GetRect();
            behind = bird is not null && rect.Contains(BirdScreenPoint.ToCanvas(App, camera, bird.Position));
            foreach (var pack in GameObject.FindObjectsOfType<Game.Match.Pickups.PackBase>())
            {
                var at = pack.Transform.Position;
                behind |= rect.Contains(BirdScreenPoint.ToCanvas(App, camera, new System.Numerics.Vector2(at.X, at.Y)));
            }
        }

        _seeThrough = MoveToward(_seeThrough, down ? 0f : behind ? SeeThroughAlpha : 1f, 4f * dt);
        var over = _done.Count == Enum.GetValues<FlightLesson>().Length || _shown >= MaxShownSeconds;
        if (over)
        {
            _cardFade -= dt / FadeSeconds;
        }

        Card.Alpha = Math.Clamp(_cardFade, 0f, 1f) * _seeThrough;
        if (over)
        {
            if (_cardFade <= -0.5f)
            {
                Finish();
            }
        }
    }

    private static float MoveToward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private void Reword(bool touch)
    {
        foreach (var (lesson, line) in Lines)
        {
            var (keys, text) = Wording(lesson, App.Input.Map, touch);
            if (!_done.Contains(lesson))
            {
                line.Keys.Content = keys;
            }

            line.Text.Content = text;
        }
    }

    private void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        Card?.GameObject.SetActive(false);
        if (_active)
        {
            App.Preferences.SetInt(DoneKey, 1);
            App.Preferences.Save();
        }
    }
}
