using Engine;
using Engine.UI;
using Game.Match.Input;

namespace Game.MatchUi.Feel;

/// <summary>
/// Shows the on-screen joystick and fire button only to a player who uses them. On a touch screen they are always
/// there. With a mouse they stay invisible (but still answer a press, so the first press on them works) until the
/// mouse or a finger is used in the match or the joystick takes over the steering; after keyboard or pad steering
/// with no pointer use for a few seconds they fade out again, so keyboard and pad players see the whole arena.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    public const float HideAfterSeconds = 4f;
    public const float FadePerSecond = 4f;

    private float _sinceTouchUse = float.MaxValue;

    /// <summary>The groups of the joystick and the fire button.</summary>
    public IReadOnlyList<CanvasGroup> Groups { get; set; } = [];

    /// <summary>The keyboard hint, shown instead of the touch controls.</summary>
    public GameObject? KeysHint { get; set; }

    /// <summary>Whether the touch controls are meant to be seen now (they fade toward it).</summary>
    public bool Wanted { get; private set; }

    protected override void Start()
    {
        Refresh(immediate: true);
    }

    protected override void Update() => Refresh(immediate: false);

    private void Refresh(bool immediate)
    {
        var input = App.Input;
        var controls = App.Services.Get<TouchControls>();
        var touchUsed = input.Touches.Count > 0 || controls.MobileMode || (input.GetPointerButton(0) && PointerOnControls());
        _sinceTouchUse = touchUsed ? 0f : _sinceTouchUse + App.Time.UnscaledDeltaTime;
        Wanted = !input.MousePresent || _sinceTouchUse < HideAfterSeconds;
        var target = Wanted ? 1f : 0f;
        foreach (var group in Groups)
        {
            group.Alpha = immediate ? target : MoveToward(group.Alpha, target, FadePerSecond * App.Time.UnscaledDeltaTime);
        }

        KeysHint?.SetActive(input.MousePresent && !Wanted);
    }

    // The pointer is held on the joystick or the fire button (not on a menu or anywhere else).
    private bool PointerOnControls()
    {
        var hit = App.Ui.Raycast(App.Ui.ScreenToVirtual(App.Input.PointerPosition));
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var group in Groups)
            {
                if (group.Transform == t)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static float MoveToward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
