/*
 * Keeps the array given to Initialize and an index into it that wraps at both ends. Initialize,
 * the two buttons and a selection made elsewhere all end in RenderCurrent, which draws the bird,
 * raises ValueChanged and then stores the bird in the matchmaking session. In the other direction,
 * UserManager's SelectedBirdChanged moves the index to the session's bird, and comparing ids keeps
 * the two directions from echoing each other.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Signin;
using Utils;
using Utils.Models.Responses;

namespace UI.Pages.Quests;

/// <summary>
/// Pages through the player's hatched birds on the quests page; the bird shown is the one the player flies. A hungry
/// bird dims the quest lists.
/// </summary>
public sealed class BirdSelector : Component
{
    public const float HungryStateAlphaValue = 0.5f;
    public const float NonHungryStateAlphaValue = 1.0f;

    private BirdModel[] _birds = [];
    private Action? _previous;
    private Action? _next;
    private Action? _hungry;
    private Action? _selectionChanged;

    public BirdSelectorBirdView? View { get; set; }

    public Button? PreviousButton { get; set; }

    public Button? NextButton { get; set; }

    public Text? CurrentCount { get; set; }

    /// <summary>The group whose opacity dims the quest lists.</summary>
    public CanvasGroup? Quests { get; set; }

    public int CurrentIndex { get; private set; }

    /// <summary>
    /// Null for an empty list, because the index is then 0 and 0 &lt; 0 fails.
    /// </summary>
    public BirdModel? Current => CurrentIndex < _birds.Length ? _birds[CurrentIndex] : null;

    public event Action<BirdModel>? ValueChanged;

    public void Initialize(BirdModel[] birds, int selectedIndex)
    {
        _birds = birds ?? [];
        // An index outside the list, such as the -1 QuestsPanel passes when its search finds
        // nothing, falls back to the first bird.
        CurrentIndex = selectedIndex < 0 || selectedIndex >= _birds.Length ? 0 : selectedIndex;
        PreviousButton?.GameObject.SetActive(_birds.Length > 1);
        NextButton?.GameObject.SetActive(_birds.Length > 1);
        RenderCurrent();
    }

    public void Next()
    {
        if (_birds.Length == 0)
        {
            return;
        }

        // With three birds, index 2 is followed by 0.
        CurrentIndex = CurrentIndex == _birds.Length - 1 ? 0 : CurrentIndex + 1;
        RenderCurrent();
    }

    public void Previous()
    {
        if (_birds.Length == 0)
        {
            return;
        }

        CurrentIndex = CurrentIndex == 0 ? _birds.Length - 1 : CurrentIndex - 1;
        RenderCurrent();
    }

    protected override void OnEnable()
    {
        _previous ??= Previous;
        _next ??= Next;
        // Kept in a field because a fresh lambda would be a different delegate, and OnDisable
        // could then not remove it.
        _hungry ??= () => SetAlpha(HungryStateAlphaValue);
        _selectionChanged ??= OnSelectedBirdChanged;
        PreviousButton?.OnClick.AddListener(_previous);
        NextButton?.OnClick.AddListener(_next);
        if (View is not null)
        {
            View.SatietyFinished += _hungry;
        }

        App.Services.Get<UserManager>().SelectedBirdChanged += _selectionChanged;
    }

    protected override void OnDisable()
    {
        PreviousButton?.OnClick.RemoveListener(_previous!);
        NextButton?.OnClick.RemoveListener(_next!);
        if (View is not null)
        {
            View.SatietyFinished -= _hungry;
        }

        App.Services.Get<UserManager>().SelectedBirdChanged -= _selectionChanged;
    }

    private void RenderCurrent()
    {
        if (Current is not { } bird)
        {
            return;
        }

        // Full opacity comes before the view renders, so a SatietyFinished raised from then on
        // still has the last word and dims the lists.
        SetAlpha(NonHungryStateAlphaValue);
        View?.Render(bird);
        if (CurrentCount is not null)
        {
            CurrentCount.Content = string.Create(CultureInfo.InvariantCulture, $"{CurrentIndex + 1}/{_birds.Length}");
        }

        ValueChanged?.Invoke(bird);
        App.Services.Get<IMatchmakingSession>().SetSelectedBird(bird);
    }

    private void OnSelectedBirdChanged()
    {
        var selected = App.Services.Get<IMatchmakingSession>().GetSelectedBird();
        // Stops here when the change came from RenderCurrent's own SetSelectedBird, which would
        // otherwise render the same bird again.
        if (selected is null || selected.Id == Current?.Id)
        {
            return;
        }

        var index = Array.FindIndex(_birds, b => b.Id == selected.Id);
        // A selected bird that is not in the list leaves the shown one in place.
        if (index >= 0)
        {
            CurrentIndex = index;
            RenderCurrent();
        }
    }

    private void SetAlpha(float alpha)
    {
        if (Quests is not null)
        {
            Quests.Alpha = alpha;
        }
    }
}
