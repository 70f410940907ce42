/*
 * OnEnable subscribes to its sources, shows the loader and starts Open, which loads the birds and
 * hands the hatched ones to BirdSelector. The selector's ValueChanged leads back to
 * OnSelectedBirdChanged, which draws the cached answer or calls UpdateQuests to fetch one. The
 * daily refresh and a switched quest also go through UpdateQuests, while the chain coming online
 * only rereads the potions and redraws. The awaits can outlast the showing that began them, so the
 * code after them checks the panel's state again.
 */
using Engine;
using Game.Chain;
using Game.Signin;
using Utils;
using Utils.Models.Responses;

namespace UI.Pages.Quests;

/// <summary>
/// The quests of the player's birds: the bird selector over the hatched birds and the panel of the selected bird's
/// quests, each bird's answer fetched once per showing; refreshed when a refresh time passes, a quest is switched or
/// the player signs in again. The potions behind the switch buttons are read again when the chain comes online
/// (it starts in the background, so a page opened at once read no potions).
/// </summary>
public sealed class QuestsPanel : Component
{
    /// <summary>
    /// Keyed by bird id. A bird without an id is stored under the empty string but not looked up,
    /// so it is fetched at each selection.
    /// </summary>
    private readonly Dictionary<string, QuestResponse> _cachedData = [];
    private Action<BirdModel>? _birdChanged;
    private Action? _timerFinished;
    private Action<BirdModel>? _questChanged;
    private Action? _chainChanged;
    /// <summary>
    /// Number of the latest opening, by which an older Open still waiting for its birds recognizes
    /// that it has been superseded.
    /// </summary>
    private int _opening;

    public QuestsHasBirdsPanel? QuestsHasBirdsPanel { get; set; }

    public BirdSelector? BirdSelector { get; set; }

    public GameObject? Loader { get; set; }

    public BirdModel? SelectedBird { get; private set; }

    public Task? Opening { get; private set; }

    public Task? Updating { get; private set; }

    protected override void OnEnable()
    {
        _birdChanged ??= OnSelectedBirdChanged;
        _timerFinished ??= () =>
        {
            // The refresh concerns every bird, so all answers go; only the selected bird is
            // fetched now, the others when they are selected.
            _cachedData.Clear();
            if (SelectedBird is not null)
            {
                Updating = UpdateQuests(SelectedBird);
            }
        };
        _questChanged ??= bird => Updating = UpdateQuests(bird);
        if (BirdSelector is not null)
        {
            BirdSelector.ValueChanged += _birdChanged;
        }

        if (QuestsHasBirdsPanel is not null)
        {
            QuestsHasBirdsPanel.TimerFinished += _timerFinished;
        }

        App.Services.Get<QuestChangeState>().QuestChanged += _questChanged;
        _chainChanged ??= () =>
        {
            if (App.Services.Get<ChainStatus>().State == ChainState.Online)
            {
                Updating = RefreshPotions();
            }
        };
        App.Services.Get<ChainStatus>().Changed += _chainChanged;
        _cachedData.Clear();
        // Stays inactive until the birds are loaded; activating it in Open is also what starts its
        // countdowns, through its OnEnable.
        QuestsHasBirdsPanel?.GameObject.SetActive(false);
        Loader?.SetActive(true);
        Opening = Open(++_opening);
    }

    protected override void OnDisable()
    {
        if (BirdSelector is not null)
        {
            BirdSelector.ValueChanged -= _birdChanged;
        }

        if (QuestsHasBirdsPanel is not null)
        {
            QuestsHasBirdsPanel.TimerFinished -= _timerFinished;
        }

        App.Services.Get<QuestChangeState>().QuestChanged -= _questChanged;
        if (_chainChanged is not null)
        {
            App.Services.Get<ChainStatus>().Changed -= _chainChanged;
        }

        _cachedData.Clear();
        // Empties the potions with the answers; the next UpdateQuests reads them again before it
        // renders.
        App.Services.Get<QuestChangeState>().ClearPotionsCache();
    }

    /// <summary>Reads the potions again and shows the selected bird's quests with the switch buttons they allow.</summary>
    private async Task RefreshPotions()
    {
        await App.Services.Get<QuestChangeState>().UpdatePotionsCache(App);
        // The page may have been closed during the read, in which case there is nothing to redraw.
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }

        // Without a cached answer nothing is drawn here; a fetch that completes later reads the
        // potions itself.
        if (SelectedBird is { Id: { } id } bird && _cachedData.TryGetValue(id, out var cached))
        {
            QuestsHasBirdsPanel?.Render(cached, bird);
        }
    }

    private async Task Open(int opening)
    {
        BirdModel[] birds;
        try
        {
            birds = await App.Services.Get<UserManager>().GetMyBirds();
        }
#pragma warning disable CA1031 // A failed opening keeps the loader up.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            App.Log.Exception(ex);
            return;
        }

        // Closing and reopening during the load leaves two Open calls running; only the one with
        // the latest number may go on.
        if (IsDestroyed || opening != _opening || !IsActiveAndEnabled)
        {
            return;
        }

        // The pattern drops null entries along with the eggs.
        var hatched = birds.Where(b => b is { IsEgg: false }).ToArray();
        var selected = App.Services.Get<IMatchmakingSession>().GetSelectedBird();
        var index = selected is null ? -1 : Array.FindIndex(hatched, b => b.Id == selected.Id);
        QuestsHasBirdsPanel?.GameObject.SetActive(true);
        Loader?.SetActive(false);
        // Comes last because it raises ValueChanged before returning, which starts the first
        // render or fetch. With no hatched birds it raises nothing.
        BirdSelector?.Initialize(hatched, index);
    }

    private void OnSelectedBirdChanged(BirdModel bird)
    {
        SelectedBird = bird;
        if (bird.Id is { } id && _cachedData.TryGetValue(id, out var cached))
        {
            QuestsHasBirdsPanel?.Render(cached, bird);
            return;
        }

        Updating = UpdateQuests(bird);
    }

    private async Task UpdateQuests(BirdModel bird)
    {
        var answer = await App.Services.Get<UserManager>().GetQuests(bird.Id ?? string.Empty);
        if (answer is null || IsDestroyed)
        {
            return;
        }

        // Must precede Render: the rows read the potions cache while rendering, and would
        // otherwise offer switch buttons for the earlier potions.
        await App.Services.Get<QuestChangeState>().UpdatePotionsCache(App);
        if (IsDestroyed)
        {
            return;
        }

        _cachedData[bird.Id ?? string.Empty] = answer;
        // The player may have paged on during the fetch. The answer is kept for its own bird but
        // drawn only if that bird is still selected.
        if (SelectedBird?.Id == bird.Id)
        {
            QuestsHasBirdsPanel?.Render(answer, bird);
        }
    }
}
