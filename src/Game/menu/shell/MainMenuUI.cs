using System.Collections;
using Engine;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Game.Menu.Settings;
using Game.Menu.Shell;
using Game.Signin;
using Utils;

namespace UI;

/// <summary>
/// Starts the menu: the frame rate, the sign-in (the "CryptoLogic" scene's, loaded additively the first time, or the
/// session's own state without it), which controls work only when signed in, the refresh of the active power-ups
/// every minute and on every sign-in change, and the search that Play again asked for.
/// </summary>
public sealed class MainMenuUI : Component
{
    public const string CryptoLogicScene = "CryptoLogic";
    public const float PowerUpRefreshSeconds = 60f;

    private ISignInStatus? _status;
    private Action? _stateUpdated;
    private Action? _updatePowerUps;
    private Action<Scene, LoadMode>? _sceneLoaded;
    private Routine? _refresh;
    private int _powerUpRefreshes;

    public static IReadOnlyList<Items> EmptyPowerUps { get; } = [];

    /// <summary>Controls that work only for a signed-in player (designer-set).</summary>
    public IReadOnlyList<Selectable> MobileMenuToggles { get; set; } = [];

    public IReadOnlyList<Selectable> HomePageButtons { get; set; } = [];

    /// <summary>The sign-in the menu follows, once found.</summary>
    public ISignInStatus? Status => _status;

    /// <summary>How many power-up refreshes have completed (for tests and diagnostics).</summary>
    public int PowerUpRefreshes => _powerUpRefreshes;

    /// <summary>Raised once the sign-in is found and followed (the wallet's connect buttons initialise here).</summary>
    public event Action<ISignInStatus>? Connected;

    protected override void Awake()
    {
        if (!App.Services.TryGet<DisplayLaunchOverrides>(out var overrides) || !overrides.FrameCap)
        {
            App.Window.TargetFrameRate = DisplaySettings.FrameCap(App.Preferences);
        }

        if (App.Services.TryGet<ISignInStatus>(out var status))
        {
            ConnectToWallet(status);
            return;
        }

        if (App.Scenes.IsRegistered(CryptoLogicScene) && !App.Scenes.IsLoaded(CryptoLogicScene))
        {
            _sceneLoaded = OnSceneLoaded;
            App.Scenes.SceneLoaded += _sceneLoaded;
            App.Scenes.Load(CryptoLogicScene, LoadMode.Additive);
            return;
        }

        ConnectToWallet(App.Services.Get<ISignInStatus>());
    }

    protected override void OnDestroy()
    {
        if (_sceneLoaded is not null)
        {
            App.Scenes.SceneLoaded -= _sceneLoaded;
        }

        if (_status is not null)
        {
            _status.OnStateUpdated -= _stateUpdated;
            _status.OnStateUpdated -= _updatePowerUps;
        }
    }

    /// <summary>Follows the sign-in: subscriptions, the state applied once, and the power-up refresh loop.</summary>
    public void ConnectToWallet(ISignInStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        if (_status is not null)
        {
            return;
        }

        _status = status;
        _stateUpdated = StateUpdated;
        _updatePowerUps = UpdatePowerUps;
        status.OnStateUpdated += _stateUpdated;
        status.OnStateUpdated += _updatePowerUps;
        Connected?.Invoke(status);
        StateUpdated();
        _refresh = StartRoutine(RefreshPowerUps());
    }

    /// <summary>Applies the sign-in state: which controls work, and the search Play again asked for.</summary>
    public void StateUpdated() => _ = StateUpdatedAsync();

    public async Task StateUpdatedAsync()
    {
        if (_status is null)
        {
            return;
        }

        App.Log.Info("==Current state:" + _status.StateName);
        var start = App.Services.Get<AutoStartManager>();
        if (!_status.IsAuthenticated)
        {
            SetInteractable(false);

            // A guest's Play again: a new free game at once, as the Start button gives a guest.
            if (start.Mode != AutoStartMode.None)
            {
                start.Mode = AutoStartMode.None;
                StartRoutine(SearchWhenReady(isRanked: false, isFree: true));
            }

            return;
        }

        await App.Services.Get<IMatchmakingSession>().SetInitialSelectedBird();
        if (IsDestroyed)
        {
            return;
        }

        SetInteractable(true);
        switch (start.Mode)
        {
            case AutoStartMode.Normal:
                StartRoutine(SearchWhenReady(isRanked: false, isFree: false));
                break;
            case AutoStartMode.Ranked:
                StartRoutine(SearchWhenReady(isRanked: true, isFree: false));
                break;
        }

        start.Mode = AutoStartMode.None;
    }

    /// <summary>Refreshes the active power-ups: none for a guest, the server's for a signed-in player.</summary>
    public void UpdatePowerUps() => _ = UpdatePowerUpsAsync();

    public async Task UpdatePowerUpsAsync()
    {
        if (_status is not { IsAuthenticated: true })
        {
            PowerUpItemsListView.SetCurrentItems(EmptyPowerUps);
            _powerUpRefreshes++;
            return;
        }

        var active = await App.Services.Get<UserManager>().GetPowerUps();
        if (IsDestroyed)
        {
            return;
        }

        var known = active.Where(p => p?.Item is not null).ToList();
        PowerUpItemsListView.SetCurrentItems(known.Select(p => p.Item!.Value));
        PowerUpItemsListView.CurrentPowerUpIds = [.. known.Select(p => p.Id ?? string.Empty)];
        _powerUpRefreshes++;
    }

    /// <summary>Waits for the next refresh of the power-ups (the routine runs until the menu is destroyed).</summary>
    public IEnumerator WaitPowerups()
    {
        var seen = _powerUpRefreshes;
        while (_powerUpRefreshes == seen)
        {
            yield return null;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (scene.Name != CryptoLogicScene)
        {
            return;
        }

        App.Scenes.SceneLoaded -= _sceneLoaded;
        _sceneLoaded = null;
        ConnectToWallet(App.Services.Get<ISignInStatus>());
    }

    private IEnumerator RefreshPowerUps()
    {
        while (true)
        {
            UpdatePowerUps();
            yield return new WaitForSecondsRealtime(PowerUpRefreshSeconds);
        }
    }

    /// <summary>Searches once the room client is ready (at once when it already is, as after a match).</summary>
    private IEnumerator SearchWhenReady(bool isRanked, bool isFree)
    {
        var client = App.Services.Get<RelayService>().Client;
        while (!client.IsConnectedAndReady)
        {
            yield return null;
        }

        RoomConnectionManager.Connect(isRanked, isFree);
    }

    private void SetInteractable(bool value)
    {
        foreach (var control in MobileMenuToggles.Concat(HomePageButtons))
        {
            if (!control.IsDestroyed)
            {
                control.Interactable = value;
            }
        }
    }
}
