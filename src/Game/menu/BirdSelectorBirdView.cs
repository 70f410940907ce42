/*
 * Shows one bird's name and picture and counts down to its feed date, then swaps the countdown for
 * a hungry label and a feed link. Both Render overloads lead to Show, which stores the feed date
 * and lets HandleFeedState choose between GoHungry and a new timer; property sets without a feed
 * date stop short of that. The timer lives only while the view is enabled: disabling drops it, and
 * enabling recomputes the time left from the stored date.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Settings;
using Game.Util;
using Gameplay;
using Utils;
using Utils.Models.Responses;

namespace UI;

/// <summary>
/// A bird with its name and hunger: the satiety countdown until the feed date, then "Hungry" and the
/// link to the page where the bird is fed.
/// </summary>
public sealed class BirdSelectorBirdView : Component
{
    public const string HungryText = "<color=#F35F4B>Hungry</color>";

    private Timer? _timer;
    private DateTimeOffset _feedDate;
    /// <summary>
    /// True once Show has stored a feed date; it keeps OnEnable from treating the default date as a
    /// bird that is already hungry.
    /// </summary>
    private bool _hasBird;

    public BirdRendererUI? BirdRenderer { get; set; }

    public IReadOnlyList<Text> Names { get; set; } = [];

    public Text? SatietyTimeLeftText { get; set; }

    public UrlOpener? FeedLink { get; set; }

    public PowerUpItemsListView? PowerUpsListView { get; set; }

    /// <summary>The feed page prefix; the bird id is appended (the site setting when not set).</summary>
    public string? FeedLinkPrefix { get; set; }

    /// <summary>
    /// Raised on each pass through GoHungry, so enabling or rendering an already hungry bird raises
    /// it again; handlers must tolerate repeats.
    /// </summary>
    public event Action? SatietyFinished;

    /// <summary>The satiety time left, in the menus' duration form ("2d 5h").</summary>
    public static string FormatSatiety(long seconds) => TimeText.Duration(seconds);

    public void Render(BirdModel bird)
    {
        ArgumentNullException.ThrowIfNull(bird);
        BirdRenderer?.Render(bird);
        Show(bird.Id, bird.Name, bird.SatietyEndDate);
    }

    public void Render(IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        BirdRenderer?.Render(properties);
        var id = properties.TryGetValue(PlayerProperties.BirdId, out var i) ? Convert.ToString(i, CultureInfo.InvariantCulture) : null;
        var name = properties.TryGetValue(PlayerProperties.BirdName, out var n) ? n as string : null;
        // A bird without a feed date (the default bird) never gets hungry: no satiety is shown for it.
        var hasFeedDate = properties.TryGetValue(PlayerProperties.SatietyEndDate, out var d) && d is string { Length: > 0 };
        SatietyTimeLeftText?.GameObject.SetActive(hasFeedDate);
        // Text without an offset is read as UTC, to match the clock it is compared with. Text that
        // does not parse becomes the minimum date, so the bird shows as hungry at once.
        var feedDate = hasFeedDate && d is string text
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed)
            ? parsed
            : DateTimeOffset.MinValue;

        // Power-ups belong to the seat, fed or not: a bird without a feed date shows them too.
        if (PowerUpsListView is not null)
        {
            PowerUpsListView.RenderItems(properties.TryGetValue(PlayerProperties.PowerUps, out var bytes) ? ItemsMapper.FromBytes(bytes) : []);
        }

        if (!hasFeedDate)
        {
            // Ends the countdown of a bird rendered earlier, which would otherwise keep ticking
            // and could still reveal the feed link.
            StopTimer();
            _hasBird = false;
            foreach (var t in Names)
            {
                t.Content = name ?? string.Empty;
            }

            return;
        }

        Show(id, name, feedDate);
    }

    protected override void OnEnable()
    {
        if (_hasBird)
        {
            HandleFeedState();
        }
    }

    protected override void OnDisable() => StopTimer();

    private void Show(string? id, string? name, DateTimeOffset feedDate)
    {
        _hasBird = true;
        if (FeedLink is not null)
        {
            // Hidden before the feed state is evaluated, because only GoHungry turns it on again.
            FeedLink.GameObject.SetActive(false);
            var prefix = FeedLinkPrefix ?? (App.Services.TryGet<GameSettings>(out var settings) ? settings.Site.BirdPageUrl : string.Empty);
            FeedLink.UrlToOpen = prefix + (id ?? string.Empty);
            FeedLink.UrlSource = App.Services.TryGet<UserManager>(out var session) ? session.SignedPageUrl : null;
        }

        foreach (var text in Names)
        {
            text.Content = name ?? string.Empty;
        }

        _feedDate = feedDate;
        HandleFeedState();
    }

    private void HandleFeedState()
    {
        if (WallClock.UtcNow >= _feedDate)
        {
            GoHungry();
            return;
        }

        StopTimer();
        // Rounds down to whole seconds: 90.7 s left starts at 90, while 0.4 s left gives 0 and
        // goes hungry right away.
        var seconds = (long)Math.Floor((_feedDate - WallClock.UtcNow).TotalSeconds);
        // Fills the text without waiting for a tick, even on an inactive view that gets no timer.
        OnSeconds(seconds);
        if (!IsActiveAndEnabled || seconds <= 0)
        {
            return;
        }

        _timer = new Timer(seconds, this);
        _timer.ValueChanged += OnSeconds;
        _timer.Start();
    }

    private void OnSeconds(long seconds)
    {
        if (seconds <= 0)
        {
            GoHungry();
            return;
        }

        if (SatietyTimeLeftText is not null)
        {
            SatietyTimeLeftText.Content = FormatSatiety(seconds);
        }
    }

    private void GoHungry()
    {
        StopTimer();
        if (SatietyTimeLeftText is not null)
        {
            SatietyTimeLeftText.Content = HungryText;
        }

        FeedLink?.GameObject.SetActive(true);
        SatietyFinished?.Invoke();
    }

    private void StopTimer()
    {
        if (_timer is not null)
        {
            // Unsubscribes before dropping the timer, so a replaced countdown cannot write over
            // the current bird's text.
            _timer.ValueChanged -= OnSeconds;
            _timer.Stop();
            _timer = null;
        }
    }
}
