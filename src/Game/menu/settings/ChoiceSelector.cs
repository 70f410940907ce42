/*
 * Keeps an index into Options and shows the option's name. The buttons go through Step, which
 * wraps and raises ValueChanged, while SetIndexWithoutNotify clamps and stays silent, for showing
 * a value the player did not just pick.
 */
using Engine;
using Engine.UI;

namespace Game.Menu.Settings;

/// <summary>A value picked from a short list with previous and next buttons around its name (wrapping at the ends).</summary>
public sealed class ChoiceSelector : Component
{
    private Action? _previous;
    private Action? _next;

    public Button? PreviousButton { get; set; }

    public Button? NextButton { get; set; }

    public Text? ValueText { get; set; }

    public IReadOnlyList<string> Options { get; set; } = [];

    public int Index { get; private set; }

    /// <summary>Raised with the new index after the player changed it.</summary>
    public event Action<int>? ValueChanged;

    public void SetIndexWithoutNotify(int index)
    {
        // Clamps to the options present now, so Options has to be set first; an empty list gives
        // index 0 and a blank text.
        Index = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (ValueText is not null)
        {
            ValueText.Content = Options.Count == 0 ? string.Empty : Options[Index];
        }
    }

    public void Step(int delta)
    {
        if (Options.Count == 0)
        {
            return;
        }

        // The remainder in C# keeps the sign, hence the added Count: from 0 back by one among four
        // gives -1, then 3.
        SetIndexWithoutNotify((((Index + delta) % Options.Count) + Options.Count) % Options.Count);
        // Raised after Index and the text are updated, so a listener reads the new state.
        ValueChanged?.Invoke(Index);
    }

    protected override void OnEnable()
    {
        // Held in fields so that OnDisable removes the very delegates added here; otherwise each
        // showing would add another step per click.
        _previous ??= () => Step(-1);
        _next ??= () => Step(1);
        PreviousButton?.OnClick.AddListener(_previous);
        NextButton?.OnClick.AddListener(_next);
    }

    protected override void OnDisable()
    {
        if (_previous is not null)
        {
            PreviousButton?.OnClick.RemoveListener(_previous);
        }

        if (_next is not null)
        {
            NextButton?.OnClick.RemoveListener(_next);
        }
    }
}
