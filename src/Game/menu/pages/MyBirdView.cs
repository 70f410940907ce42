/*
 * Draws one bird or egg into a grid cell that can be reused for another bird. Render sets the
 * common parts, then either starts DrawEgg, which finishes once the picture has loaded, or draws
 * the hatched bird and its days left at once. It ends by comparing the bird with the session's
 * selected one and calling Select or Deselect. A tap goes through MyBirdsPage.OnItemClicked, which
 * decides whether this cell becomes the selected one.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Settings;
using Game.Signin;
using Game.Util;
using Utils;
using Utils.Models.Responses;

namespace UI;

/// <summary>
/// One cell of the birds page: the bird (still) or its egg, the name, a selection frame, and for a hatched bird the
/// days it stays fed with a feed link once it is hungry. A tap picks the bird through the page.
/// </summary>
public sealed class MyBirdView : Component
{
    public const string EggFolder = "Assets/AddressableSprites/NewSprites/Eggs/";

    /// <summary>
    /// Kept in a field so that OnDisable removes the very delegate that OnEnable added.
    /// </summary>
    private Action? _click;
    /// <summary>
    /// Number of the latest Render. DrawEgg compares its own number with it after loading, so a
    /// picture that arrives after the cell took another bird is dropped.
    /// </summary>
    private int _render;

    public BirdRendererUI? BirdRenderer { get; set; }

    public Text? NameText { get; set; }

    public GameObject? Border { get; set; }

    public Color DefaultText { get; set; } = Color.White;

    public Color SelectedText { get; set; } = Color.White;

    public GameObject? EggContainer { get; set; }

    public Image? EggImage { get; set; }

    public Text? EggNameText { get; set; }

    /// <summary>Shown in place of a missing egg picture (a plain shell with the egg's name).</summary>
    public GameObject? EggFallback { get; set; }

    public GameObject? SatietyContainer { get; set; }

    public Text? SatietyDaysLeftText { get; set; }

    public UrlOpener? FeedLink { get; set; }

    public Button? Button { get; set; }

    public MyBirdsPage? Page { get; set; }

    public BirdModel? BirdModel { get; private set; }

    public bool IsSelected { get; private set; }

    /// <summary>
    /// The result is also the picture's file name in DrawEgg: "Double-Mutated" leads to EggFolder +
    /// "Double-Mutated.png", so a changed caption needs a matching file. A null or unlisted type
    /// gives "Common".
    /// </summary>
    public static string EggName(EggType? type) => type switch
    {
        EggType.Mutated => "Mutated",
        EggType.DoubleMutated => "Double-Mutated",
        EggType.Legendary => "Legendary",
        EggType.DoubleLegendary => "Double-Legendary",
        EggType.LegendaryMutated => "Legendary-Mutated",
        EggType.LegendaryDoubleMutated => "Legendary-Double-Mutated",
        EggType.DoubleLegendaryMutated => "Double-Legendary-Mutated",
        EggType.DoubleLegendaryDoubleMutated => "Double-Legendary-Double-Mutated",
        EggType.Guild => "Guild",
        _ => "Common",
    };

    /// <summary>Days left fed, taken up to the next whole day (2.1 days shows 3); 0 once hungry.</summary>
    public static int FedDays(DateTimeOffset satietyEnd, DateTimeOffset now) =>
        now >= satietyEnd ? 0 : (int)Math.Ceiling((satietyEnd - now).TotalDays);

    public void SetData(BirdModel bird) => Render(bird, ignoreSelection: false);

    public void Render(BirdModel bird, bool ignoreSelection)
    {
        ArgumentNullException.ThrowIfNull(bird);
        var render = ++_render;
        // The cell may still show the previous bird's feeding parts. They are hidden first, and
        // only the hatched branch shows them again.
        FeedLink?.GameObject.SetActive(false);
        SatietyContainer?.SetActive(false);
        if (NameText is not null)
        {
            NameText.Content = bird.Name ?? string.Empty;
        }

        BirdModel = bird;
        if (FeedLink is not null)
        {
            FeedLink.UrlToOpen = App.Services.Get<GameSettings>().Site.BirdPageUrl + bird.Id;
            FeedLink.UrlSource = App.Services.TryGet<UserManager>(out var session) ? session.SignedPageUrl : null;
        }

        if (bird.IsEgg)
        {
            BirdRenderer?.GameObject.SetActive(false);
            // Not awaited: the selection below is set while the picture is still loading, and
            // DrawEgg shows the egg container itself when done.
            _ = DrawEgg(bird, render);
        }
        else
        {
            EggContainer?.SetActive(false);
            if (BirdRenderer is not null)
            {
                BirdRenderer.GameObject.SetActive(true);
                BirdRenderer.PlayAnimation = false;
                BirdRenderer.Render(bird);
            }

            SatietyContainer?.SetActive(true);
            var days = FedDays(bird.SatietyEndDate, WallClock.UtcNow);
            if (SatietyDaysLeftText is not null)
            {
                SatietyDaysLeftText.Content = days.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            // FedDays rounds up, so with 0.2 days left the cell shows 1 and no link; the link
            // appears only once the end date is reached.
            FeedLink?.GameObject.SetActive(days == 0);
        }

        var selected = App.Services.Get<IMatchmakingSession>().GetSelectedBird();
        // With ignoreSelection true the cell is drawn unselected even when it holds the selected
        // bird.
        if (!ignoreSelection && selected is not null && selected.Id == bird.Id)
        {
            Select();
        }
        else
        {
            Deselect();
        }
    }

    public void Select()
    {
        IsSelected = true;
        Border?.SetActive(true);
        if (NameText is not null)
        {
            NameText.Color = SelectedText;
        }

        // Page has to be assigned before SetData, as MyBirdsPage does, or a cell selected while
        // rendering would not be recorded there.
        if (Page is not null)
        {
            Page.Selected = this;
        }
    }

    /// <summary>
    /// Leaves Page.Selected untouched; the page replaces or clears that reference itself.
    /// </summary>
    public void Deselect()
    {
        IsSelected = false;
        Border?.SetActive(false);
        if (NameText is not null)
        {
            NameText.Color = DefaultText;
        }
    }

    protected override void OnEnable()
    {
        _click ??= () => Page?.OnItemClicked(this);
        Button?.OnClick.AddListener(_click);
    }

    protected override void OnDisable()
    {
        if (_click is not null)
        {
            Button?.OnClick.RemoveListener(_click);
        }
    }

    private async Task DrawEgg(BirdModel bird, int render)
    {
        var name = EggName(bird.EggTypeByParent);
        if (EggNameText is not null)
        {
            EggNameText.Content = name + " egg";
        }

        var key = EggFolder + name + ".png";
        // Checking first turns a missing picture into a null sprite, which leads to the fallback
        // shell below instead of a load attempt.
        var sprite = App.Content.Exists(key) ? await App.Content.LoadAsync<Sprite>(key) : null;
        if (IsDestroyed || render != _render)
        {
            return;
        }

        EggContainer?.SetActive(true);
        if (EggImage is not null)
        {
            EggImage.Sprite = sprite;
            // With no sprite the image is made fully transparent, so only the fallback shell is
            // seen.
            EggImage.Color = sprite is null ? Color.White.WithAlpha(0f) : Color.White;
        }

        EggFallback?.SetActive(sprite is null);
        if (sprite is null)
        {
            App.Log.Error("Trait not found: " + name);
        }
    }
}
