/*
 * Exercises small UI components on objects built by hand in an app without a menu scene. The usual
 * pattern is to wire a component up, show, click or change something, and check the effect on the
 * neighbouring object it points to. Work happens inside _app.Enter(), so that new objects belong
 * to this test's app. Components that react to being shown are tested by switching SetActive,
 * while the caption fade needs frames to run.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Client;
using Game.Ui;
using UI;
using Utils;

namespace Game.Tests.Menu;

/// <summary>The small display components: each acts while its object is shown and undoes it when hidden.</summary>
public sealed class DisplayComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the app and its services, such
    /// as the signed-in user, are not shared between tests.
    /// </summary>
    private readonly App _app = new(new AppOptions { Seed = 1 });

    public DisplayComponentTests() => GameClient.Build(_app);

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Overlay_colour_alignment_and_mask_follow_the_object_being_shown()
    {
        using (_app.Enter())
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            var overlay = new GameObject("overlay", canvas.Transform);
            overlay.SetActive(false);
            var text = new GameObject("text", canvas.Transform).AddComponent<Text>();
            var mask = new GameObject("mask", canvas.Transform).AddComponent<UIElement>();
            mask.ClipChildren = true;
            var image = mask.GameObject.AddComponent<Image>();

            var host = new GameObject("host", canvas.Transform);
            // The host stays hidden while components are added and their references set, so the
            // first time they are shown they already have their targets.
            host.SetActive(false);
            host.AddComponent<PanelWithOverlay>().Overlay = overlay;
            var colour = host.AddComponent<TextColorChanger>();
            colour.Text = text;
            colour.Default = Theme.Cream;
            colour.ChangeTo = Theme.Gold;
            var align = host.AddComponent<TextAlignmentChanger>();
            align.Text = text;
            align.Default = TextAlignment.MiddleLeft;
            align.ChangeTo = TextAlignment.MiddleRight;
            var masks = host.AddComponent<MaskDisabler>();
            masks.Mask = mask;
            masks.Image = image;

            // Showing the one host triggers the four components together; each works on a
            // different target or property, so their effects can be checked independently.
            host.SetActive(true);
            Assert.True(overlay.ActiveSelf);
            Assert.Equal(Theme.Gold, text.Color);
            Assert.Equal(TextAlignment.MiddleRight, text.Alignment);
            Assert.False(mask.ClipChildren);
            Assert.False(image.Enabled);

            // The text returns to the Default values given above, which are set explicitly because
            // the text object was never assigned them itself.
            host.SetActive(false);
            Assert.False(overlay.ActiveSelf);
            Assert.Equal(Theme.Cream, text.Color);
            Assert.Equal(TextAlignment.MiddleLeft, text.Alignment);
            Assert.True(mask.ClipChildren);
            Assert.True(image.Enabled);
        }
    }

    [Fact]
    public void A_guest_gets_the_leaderboard_tab_and_a_locked_tournament_tab_a_signed_in_player_an_open_one()
    {
        using (_app.Enter())
        {
            var leaderboard = new GameObject("leaderboard").AddComponent<Toggle>();
            var tournament = new GameObject("tournament").AddComponent<Toggle>();
            var host = new GameObject("host");
            // Hidden until both toggles are assigned, since the enabler sets them when it is
            // shown.
            host.SetActive(false);
            var enabler = host.AddComponent<LandscapeLeaderboardEnabler>();
            enabler.LeaderboardToggle = leaderboard;
            enabler.TournamentToggle = tournament;
            host.SetActive(true);
            Assert.True(leaderboard.IsOn);
            Assert.False(tournament.Interactable);

            // The signature changes while the host is hidden, and showing it again makes the
            // enabler look at the sign-in state afresh. A non-empty signature is enough here to
            // unlock the tournament tab.
            host.SetActive(false);
            _app.Services.Get<UserManager>().Signature = "0xsig";
            host.SetActive(true);
            Assert.True(tournament.Interactable);
        }
    }

    [Fact]
    public void A_checkbox_click_toggles_the_mark_and_reports_set_value_stays_quiet_and_first_sibling_moves_up()
    {
        using (_app.Enter())
        {
            var box = new GameObject("box");
            box.AddComponent<Panel>();
            var button = box.AddComponent<Button>();
            var mark = new GameObject("mark", box.Transform);
            mark.SetActive(false);
            var check = box.AddComponent<Checkbox>();
            check.CheckMark = mark;
            var seen = new List<bool>();
            check.ValueChanged += seen.Add;

            button.Click();
            // SetValue must change the state without raising ValueChanged. Had it raised the
            // event, seen would be true, false, true; had it left the state alone, the second
            // click would report false.
            check.SetValue(false);
            button.Click();
            Assert.Equal([true, true], seen);
            Assert.True(mark.ActiveSelf);

            var parent = new GameObject("parent");
            new GameObject("a", parent.Transform);
            var last = new GameObject("b", parent.Transform);
            var mover = new GameObject("mover", parent.Transform);
            // The mover is inactive while Target is set, because the reordering happens when it
            // becomes active. Its target starts as the second child, after "a", and must end up at
            // index 0.
            mover.SetActive(false);
            mover.AddComponent<FirstSiblingChanger>().Target = last.Transform;
            mover.SetActive(true);
            Assert.Same(last.Transform, parent.Transform.GetChild(0));
        }
    }

    [Fact]
    public void Set_second_logs_and_makes_the_second_element_what_the_scroll_view_scrolls()
    {
        using (_app.Enter())
        {
            var logged = new List<string>();
            // The handler collects everything the app logs from here on, so the exact comparison
            // below also rules out extra messages.
            _app.Log.MessageReceived += (message, _, _) => logged.Add(message);
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            var viewport = new GameObject("viewport", canvas.Transform);
            viewport.AddComponent<UIElement>().Place(Anchor.Center, new System.Numerics.Vector2(400, 300));
            var view = viewport.AddComponent<ScrollView>();
            var first = new GameObject("first", viewport.Transform).AddComponent<UIElement>();
            first.Place(Anchor.Center, new System.Numerics.Vector2(400, 900));
            var second = new GameObject("second", viewport.Transform).AddComponent<UIElement>();
            second.Place(Anchor.Center, new System.Numerics.Vector2(400, 500));
            view.Content = first;
            // An offset of 500 fits the first element, which can scroll 900 - 300 = 600, but
            // exceeds the second one's range, so keeping it after the swap would leave the view
            // scrolled past the end.
            view.ScrollOffset = 500;

            var changer = new GameObject("changer").AddComponent<ChangeScrollScript>();
            changer.Rect = view;
            changer.SecondTransform = second;
            changer.SetSecond();

            Assert.Equal([ChangeScrollScript.LogText], logged);
            Assert.Equal("set-second", ChangeScrollScript.LogText);
            Assert.Same(second, view.Content);
            Assert.Equal(0f, view.ScrollOffset);
            // The range now comes from the second element: its height of 500 less the viewport's
            // 300 gives 200.
            Assert.Equal(200f, view.MaxOffset, 3);

            // Without a scroll view it still logs and changes nothing else.
            new GameObject("loose").AddComponent<ChangeScrollScript>().SetSecond();
            Assert.Equal(2, logged.Count);
        }
    }

    [Fact]
    public void A_locked_button_fades_its_caption_and_keeps_the_colour_other_code_gave_it()
    {
        using (_app.Enter())
        {
            var go = new GameObject("button");
            go.AddComponent<Panel>();
            var button = go.AddComponent<Button>();
            var caption = new GameObject("caption", go.Transform).AddComponent<Text>();
            caption.Color = Theme.Cream;
            var fade = go.AddComponent<CaptionFade>();
            fade.Button = button;
            fade.Caption = caption;

            button.Interactable = false;
            // The fade is applied during a frame, so changing Interactable has no visible effect
            // on the caption until one has run.
            _app.RunFrames(1);
            Assert.Equal(Theme.Cream.WithAlpha(fade.DisabledAlpha), caption.Color);

            // Another colour is assigned while the caption is faded. The component must take it as
            // the new base and fade that, not put back the cream it saw first.
            caption.Color = Theme.Gold;
            _app.RunFrames(1);
            Assert.Equal(Theme.Gold.WithAlpha(fade.DisabledAlpha), caption.Color);

            button.Interactable = true;
            _app.RunFrames(1);
            // Unlocking restores the latest base colour at its own alpha, so gold returns and
            // neither cream nor a faded gold remains.
            Assert.Equal(Theme.Gold, caption.Color);
        }
    }
}
