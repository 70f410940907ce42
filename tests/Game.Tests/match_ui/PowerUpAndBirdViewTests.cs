/*
 * Checks the views that show a bird and its power-ups outside a match. Static helpers are tested
 * directly for icon keys and satiety text, and the components are built by hand in a TestApp,
 * stepped once and then given data. MakeList builds the power-up list that both the list test and
 * the bird test use. Bird data comes as a dictionary of loosely typed values, some of which may be
 * absent.
 */
using Engine;
using Engine.UI;
using Game.Tests.Util;
using UI;
using Utils;

namespace Game.Tests.MatchUi;

public class PowerUpAndBirdViewTests
{
    /// <summary>
    /// The keys keep the exact spelling of the files, capitals included: "Magic potion" but
    /// "Guardians Shield", so they cannot be had by splitting the item's name at its capitals. A
    /// value that names no item gives null.
    /// </summary>
    [Theory]
    [InlineData(Items.MagicPotion, "Assets/Sprites/Resources/Magic potion.png")]
    [InlineData(Items.GuardiansShield, "Assets/Sprites/Resources/Guardians Shield.png")]
    [InlineData(Items.Stick, "Assets/Sprites/Resources/Stick.png")]
    [InlineData((Items)200, null)]
    public void Icon_keys_follow_the_sprite_names(Items item, string? key) =>
        Assert.Equal(key, PowerUpItemView.SpriteKey(item));

    /// <summary>
    /// Needs a running TestApp, since it creates objects. The template gets its own Image before
    /// the list uses it, and the flag decides whether the list follows SetCurrentItems or shows
    /// only what RenderItems gives it.
    /// </summary>
    private static (PowerUpItemsListView List, Transform Container) MakeList(bool useCurrent)
    {
        var holder = new GameObject("List");
        var list = holder.AddComponent<PowerUpItemsListView>();
        var template = GameObject.CreateTemplate("Icon");
        var icon = template.AddComponent<PowerUpItemView>();
        icon.Image = template.AddComponent<Image>();
        list.ViewTemplate = icon;
        list.Container = holder.Transform;
        list.UseCurrentItems = useCurrent;
        return (list, holder.Transform);
    }

    [Fact]
    public void Lists_that_follow_the_current_items_refresh_and_the_others_ignore_them()
    {
        using var test = new TestApp();
        var following = MakeList(useCurrent: true);
        var owned = MakeList(useCurrent: false);
        test.App.Step();
        // The call is static and names no list, so the lists made with the flag have to pick it up
        // themselves. An empty set clears them.
        PowerUpItemsListView.SetCurrentItems([Items.Stick, Items.Potion]);
        Assert.Equal(2, following.List.Count);
        Assert.Equal(0, owned.List.Count);
        PowerUpItemsListView.SetCurrentItems([]);
        Assert.Equal(0, following.List.Count);

        // A peer's byte that names no item is left out; the rest still show.
        owned.List.RenderItems([Items.Gum, (Items)77, Items.Wire]);
        Assert.Equal(2, owned.List.Count);
        owned.List.ClearItems();
        Assert.Equal(0, owned.List.Count);
    }

    /// <summary>
    /// The 2d 5h case has 3 minutes and 9 seconds more, which are dropped, not rounded. Minutes
    /// after hours take two digits and stay even when zero; below a minute only the seconds are
    /// left.
    /// </summary>
    [Theory]
    [InlineData(9, "9s")]
    [InlineData((2 * 86400) + (5 * 3600) + (3 * 60) + 9, "2d 5h")]
    [InlineData(3600, "1h 00m")]
    public void Satiety_reads_the_two_largest_units(long seconds, string expected) =>
        Assert.Equal(expected, BirdSelectorBirdView.FormatSatiety(seconds));

    [Fact]
    public void A_fed_bird_counts_down_and_a_hungry_one_shows_the_feed_link()
    {
        using var test = new TestApp();
        var holder = new GameObject("Bird View");
        var view = holder.AddComponent<BirdSelectorBirdView>();
        var name = new GameObject("Name", holder.Transform).AddComponent<Text>();
        var satiety = new GameObject("Satiety", holder.Transform).AddComponent<Text>();
        var link = new GameObject("Feed", holder.Transform).AddComponent<UrlOpener>();
        view.Names = [name];
        view.SatietyTimeLeftText = satiety;
        view.FeedLink = link;
        view.FeedLinkPrefix = "https://example.test/nest/bird/";
        test.App.Step();
        var hungry = 0;
        // Attached before the first Render, so the final count of 1 also shows that the fed bird
        // raised nothing.
        view.SatietyFinished += () => hungry++;

        view.Render(new Dictionary<string, object?>
        {
            ["BirdId"] = "42",
            ["BirdName"] = "Skye",
            ["SatietyEndDate"] = DateTimeOffset.UtcNow.AddSeconds(3725).ToString("O"),
        });
        Assert.Equal("Skye", name.Content);
        // 3725 seconds is 1h 2m 5s. The view reads the clock a little later than the test does, so
        // 01 is accepted in case more than those five spare seconds have gone by.
        Assert.Matches(@"^1h 0[12]m$", satiety.Content);
        Assert.False(link.GameObject.ActiveSelf);
        Assert.Equal("https://example.test/nest/bird/42", link.UrlToOpen);

        // The end date is a minute in the past, so Render itself must show the bird as hungry and
        // raise the event; no step follows it.
        view.Render(new Dictionary<string, object?>
        {
            ["BirdId"] = "7",
            ["BirdName"] = "Pip",
            ["SatietyEndDate"] = DateTimeOffset.UtcNow.AddMinutes(-1).ToString("O"),
        });
        Assert.Equal(BirdSelectorBirdView.HungryText, satiety.Content);
        Assert.True(link.GameObject.ActiveSelf);
        Assert.Equal(1, hungry);
    }

    [Fact]
    public void A_bird_without_a_feed_date_still_shows_its_power_ups()
    {
        using var test = new TestApp();
        var view = new GameObject("Bird View").AddComponent<BirdSelectorBirdView>();
        var (powerUps, _) = MakeList(useCurrent: false);
        view.PowerUpsListView = powerUps;
        test.App.Step();

        // Neither a feed date nor the text and link fields are set, and Render must still get as
        // far as the list. The items arrive as raw bytes under a key that starts with a small
        // letter, unlike the others.
        view.Render(new Dictionary<string, object?>
        {
            ["BirdName"] = "Default",
            ["powerUps"] = new byte[] { (byte)Items.WoodenShield, (byte)Items.Slingshot },
        });
        Assert.Equal(2, powerUps.Count);
    }
}
