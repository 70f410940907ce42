/*
 * Feeds errors to the menu scene's ExceptionManager and checks whether the banner slides in, what
 * it says and when it leaves. The errors are passed in directly with invented stack text, so
 * nothing has to fail for real. Time advances only through _rig.Step, at 60 steps to the second,
 * and the animation's current clip tells whether the banner was last shown or hidden.
 */
using Engine.Logging;
using Engine.UI;
using UI;
using Utils;

namespace Game.Tests.Menu;

/// <summary>The error path placed in the menu scene: log watcher, presenter and the real banner.</summary>
public sealed class ErrorBannerTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_remote_content_failure_slides_the_banner_in_with_its_text_and_out_five_seconds_after_the_last_error()
    {
        var banner = _rig.Parts.Banner;
        ExceptionManager manager;
        using (_rig.App.Enter())
        {
            Assert.True(_rig.App.Services.TryGet(out manager!));
            manager.HandleException("download failed", "   at Engine.Content.RemoteContentSource.FetchAsync()", LogLevel.Error);
        }

        _rig.Step(30);
        Assert.Equal("NETWORK ERROR", banner.Message!.Content);
        var animation = banner.GetComponent<PositionAnimation>()!;
        Assert.Equal(MessageDisplay.ShowAnimation, animation.CurrentClip);
        Assert.True(banner.Message.GetComponent<UIElement>()!.GetRect().YMax <= 1080, "the shown banner is on the screen");

        // A second error three seconds later keeps it up until five seconds after that one.
        _rig.Step(150);
        using (_rig.App.Enter())
        {
            manager.HandleException("wallet failed", "   at Game.Signin.Wallet.Session.Send()", LogLevel.Exception);
        }

        // Seven seconds after the first error but four after the second, so a timer that was not
        // restarted would already have hidden the banner.
        _rig.Step(60 * 4);
        Assert.Equal("WALLET ERROR", banner.Message.Content);
        Assert.Equal(MessageDisplay.ShowAnimation, animation.CurrentClip);
        // 240 + 90 steps make 5.5 seconds since the second error, just past the limit.
        _rig.Step(90);
        Assert.Equal(MessageDisplay.HideAnimation, animation.CurrentClip);
    }

    [Fact]
    public void A_missing_local_file_or_a_failed_server_call_shows_nothing()
    {
        using (_rig.App.Enter())
        {
            _rig.App.Services.TryGet<ExceptionManager>(out var manager);
            manager!.HandleException("ContentStore: the file 'a.png' of 'A' is missing", "   at Engine.Content.ContentStore.LoadEntryAsync()", LogLevel.Error);
            manager.HandleException("JsonException", "   at GameServerClient.GetRequest()", LogLevel.Exception);
        }

        _rig.Step(30);
        // A null clip means that neither the show nor the hide animation was ever started.
        Assert.Null(_rig.Parts.Banner.GetComponent<PositionAnimation>()!.CurrentClip);
    }
}
