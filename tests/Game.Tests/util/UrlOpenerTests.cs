/*
 * Checks the component that opens a web page when its button is clicked. Each test builds a button
 * in a TestApp and steps a frame before using it; a RecordingUrlOpener stands in for the browser
 * where addresses matter.
 */
using Engine;
using Engine.Hosting;
using Engine.Net;
using Engine.Timing;
using Engine.UI;
using Game.Settings;
using Utils;

namespace Game.Tests.Util;

public class UrlOpenerTests
{
    [Fact]
    public void Click_OpensTheSiteRootByDefault_OrThePageSetByTheScene()
    {
        var opened = new RecordingUrlOpener();
        using var test = new TestApp(new AppOptions { Seed = 1, Clock = new ManualClock(0.1), UrlOpener = opened });
        var settings = test.App.Services.Get<GameSettings>();
        var button = new GameObject("site").AddComponent<Button>();
        var opener = button.GameObject.AddComponent<UrlOpener>();
        test.App.Step();

        button.Click();
        // The address is read at the time of the click, so a change after the first click takes
        // effect on the second.
        opener.UrlToOpen = settings.Site.BirdPageUrl + "42";
        button.Click();

        Assert.Equal([settings.Site.BaseUrl, settings.Site.BirdPageUrl + "42"], opened.Opened);
    }

    [Fact]
    public void Destroying_RemovesEveryClickHandlerOfItsButton()
    {
        using var test = new TestApp();
        var button = new GameObject("site").AddComponent<Button>();
        button.GameObject.AddComponent<UrlOpener>();
        button.OnClick.AddListener(() => { });
        test.App.Step();
        Assert.Equal(2, button.OnClick.ListenerCount);

        GameObject.Destroy(button.GameObject.GetComponent<UrlOpener>());
        test.App.Step();

        // Both listeners are gone, including the one the test added itself, so destroying the
        // component clears the whole click event.
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
