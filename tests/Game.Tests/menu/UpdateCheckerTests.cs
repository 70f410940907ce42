/*
 * Checks how version numbers parse and compare, and when the menu prompts for an update. The
 * prompt tests go through Rig, which serves a manifest from a fixture HTTP client to a menu built
 * with a chosen version, then step frames until the check has had its effect. The version tests
 * need no menu and call AppVersion directly.
 */
using Game.Client;
using Game.Menu.Shell;
using Game.Settings;
using UI;

namespace Game.Tests.Menu;

public sealed class UpdateCheckerTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, and 1.2 is below 1.2.0 because an absent
    /// part ranks under a zero.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.9", "1.3", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2.0.0.1", "2.0.0.1", 0)]
    public void Version_numbers_compare_from_the_left_a_missing_part_lowest(string a, string b, int sign)
    {
        Assert.True(AppVersion.TryParse(a, out var x));
        Assert.True(AppVersion.TryParse(b, out var y));
        // Only the sign is compared, because CompareTo may return any positive or negative number.
        Assert.Equal(sign, Math.Sign(x!.CompareTo(y)));
    }

    /// <summary>
    /// One part is too few and five are too many, while a negative or non-numeric part rejects the
    /// whole text.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.-2")]
    [InlineData("1.x")]
    [InlineData("")]
    public void Text_that_is_not_a_version_does_not_parse(string text) => Assert.False(AppVersion.TryParse(text, out _));

    [Fact]
    public void A_required_update_shows_the_prompt_without_a_close_button_at_every_start()
    {
        for (var start = 0; start < 2; start++)
        {
            // Version 1.2.9 is below the minimum 1.3, which makes the update required. The
            // platform key is lower case here and capitalised in the other manifests, so both
            // spellings must be read.
            using var rig = Rig("""{"android":{"MinimalVersion":"1.3","RecommendedVersion":"1.3","LatestVersion":"1.3.1","DownloadUrl":"https://example.test/get","IsDemoModeEnabled":true}}""", "1.2.9");
            var modal = rig.Parts.UpdatePrompt;
            Assert.True(rig.RunUntil(() => modal.GameObject.ActiveSelf), "no prompt");
            Assert.Equal(AppUpdateModal.RequiredStateText, modal.Message!.Content);
            Assert.Equal("Current version: 1.2.9", modal.CurrentVersion!.Content);
            Assert.Equal("Latest version: 1.3.1", modal.LatestVersion!.Content);
            Assert.False(modal.CloseButton!.GameObject.ActiveSelf);
            Assert.True(rig.Parts.Updates.IsDemoModeEnabled);
        }
    }

    [Fact]
    public void A_recommended_update_is_offered_once_per_recommended_version()
    {
        // Version 1.2 meets the minimum 1.0 but is below the recommended 1.3, so the prompt can be
        // closed.
        using var rig = Rig("""{"Android":{"MinimalVersion":"1.0","RecommendedVersion":"1.3","LatestVersion":"1.3"}}""", "1.2");
        var modal = rig.Parts.UpdatePrompt;
        Assert.True(rig.RunUntil(() => modal.GameObject.ActiveSelf));
        Assert.Equal(AppUpdateModal.RecommendedStateText, modal.Message!.Content);
        Assert.True(modal.CloseButton!.GameObject.ActiveSelf);
        modal.CloseButton.Click();
        Assert.False(modal.GameObject.ActiveSelf);
        Assert.Equal("1.3", rig.App.Preferences.GetString(UpdateChecker.LatestRecommendedVersionKey));

        var checker = rig.Parts.Updates;
        using (rig.App.Enter())
        {
            // The stored 1.3 equals this recommendation, so the prompt stays hidden; 1.4 below
            // differs from it and brings the prompt back.
            checker.Apply(new ApplicationVersions { MinimalVersion = "1.0", RecommendedVersion = "1.3" });
            Assert.False(modal.GameObject.ActiveSelf);
            checker.Apply(new ApplicationVersions { MinimalVersion = "1.0", RecommendedVersion = "1.4" });
            Assert.True(modal.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("""{"Android":{"MinimalVersion":"1.2","RecommendedVersion":"1.2"}}""")]
    [InlineData("""{"IOS":{"MinimalVersion":"9.0"}}""")]
    [InlineData("""not json""")]
    [InlineData("""{"Android":{"MinimalVersion":"one","RecommendedVersion":""}}""")]
    public void Equal_versions_and_unreadable_or_incomplete_manifests_show_nothing(string manifest)
    {
        using var rig = Rig(manifest, "1.2");
        // A prompt that must not appear cannot be waited for, so the test waits for the check
        // itself to finish, then steps two more frames to give a late prompt time to show.
        Assert.True(rig.RunUntil(() => rig.Parts.Updates.Check is { IsCompleted: true }));
        rig.Step(2);
        Assert.False(rig.Parts.UpdatePrompt.GameObject.ActiveSelf);
        Assert.False(rig.Parts.Updates.IsDemoModeEnabled);
    }

    private static MenuRig Rig(string manifest, string version)
    {
        // The route must match the folder in ContentFolderUrl below plus the manifest name, or the
        // check would not get this manifest.
        var http = new FixtureHttp().On("/DovraDoruve/" + UpdateChecker.ManifestName, manifest);
        var rig = new MenuRig(parts: new GameClientParts
        {
            Settings = new GameSettings { Content = new ContentSettings { ContentFolderUrl = "http://content.test/DovraDoruve/" } },
            Http = http,
            Version = new BuildVersion(version),
        });
        return rig;
    }
}
