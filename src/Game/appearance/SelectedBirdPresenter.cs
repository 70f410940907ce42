/*
 * Shows the session's selected bird by subscribing to SelectedBirdChanged while enabled and
 * redrawing the view and name on each change.
 */
using Engine;
using Engine.UI;
using Utils;

namespace UI;

/// <summary>Keeps a bird view and a name text bound to the session's selected bird while enabled.</summary>
public sealed class SelectedBirdPresenter : Component
{
    public const string NoBirdsText = "NO BIRDS ON YOUR WALLET. PLAY WITH A DEMO BIRD";

    private UserManager? _session;

    public BirdRendererUI? BirdRenderer { get; set; }

    public Text? BirdName { get; set; }

    protected override void OnEnable()
    {
        _session = App.Services.Get<UserManager>();
        _session.SelectedBirdChanged += OnSelectedBirdChanged;
        // The event reports only later changes, so the current selection is drawn here.
        OnSelectedBirdChanged();
    }

    protected override void OnDisable()
    {
        if (_session is not null)
        {
            // Unsubscribes from the same instance OnEnable subscribed to, so the session no longer
            // calls or holds this component.
            _session.SelectedBirdChanged -= OnSelectedBirdChanged;
            _session = null;
        }
    }

    private void OnSelectedBirdChanged()
    {
        var bird = _session?.GetSelectedBird();
        BirdRenderer?.Render(bird);
        if (BirdName is not null)
        {
            // A selected bird with a null name shows empty text; the no-birds message appears only
            // when there is no bird.
            BirdName.Content = bird is null ? NoBirdsText : bird.Name ?? string.Empty;
        }
    }
}
