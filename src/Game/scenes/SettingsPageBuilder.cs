/*
 * Builds the settings controls and hands them to the SettingsPage component, which is left to fill
 * them with values and react to them. Build makes two columns in the menu's page frame and adds
 * rows in the order they appear; LabelledRow supplies the caption part and VolumeRow, CheckRow and
 * ChoiceRow add a control to it. The volume, page stack and navigator come from the caller, so the
 * page can serve more than one scene. Only the flight hints button carries its own click action
 * here.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.MatchUi.Feel;
using Game.Menu.Settings;
using Game.Ui;
using UI;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>Builds the settings page: sound and display on the left, the match controls on the right.</summary>
internal static class SettingsPageBuilder
{
    private const float ColumnWidth = 800f;
    private const float RowHeight = 72f;
    private const float LabelWidth = 280f;

    public static SettingsPage Build(Page page, PageStack pages, FocusNavigator navigator, AppVolume volume)
    {
        var card = MenuPageFrame.Build(page, "SETTINGS", pages);
        // Two columns of 800 and the gap of 80 make 1680 across.
        var columns = Row(card, "Columns", MenuPageFrame.ContentSize, 80f, Anchor.Center, align: Anchor.TopLeft);
        var left = Column(columns.Transform, "Sound And Display", new Vector2(ColumnWidth, 660), 8f, align: Anchor.TopLeft);
        var right = Column(columns.Transform, "Controls", new Vector2(ColumnWidth, 660), 8f, align: Anchor.TopLeft);
        // The left column's ten entries add up to 656, and nine gaps of 8 bring that to 728, more
        // than the 660 asked for. Fitting to content is therefore switched on for both columns and
        // the row that holds them.
        left.FitContent = true;
        right.FitContent = true;
        columns.FitContent = true;

        var settings = page.GameObject.AddComponent<SettingsPage>();
        settings.AppVolume = volume;
        Heading(left.Transform, "SOUND");
        (settings.MusicSlider, settings.MusicValueText) = VolumeRow(left.Transform, "Music");
        (settings.EffectsSlider, settings.EffectsValueText) = VolumeRow(left.Transform, "Effects");
        Heading(left.Transform, "DISPLAY");
        settings.FullScreenToggle = CheckRow(left.Transform, "Full screen");
        settings.WindowSizeSelector = ChoiceRow(left.Transform, "Window size");
        settings.FrameCapSelector = ChoiceRow(left.Transform, "Frame cap");
        var hintsRow = LabelledRow(left.Transform, "Flight hints");
        var showHints = Button(hintsRow, "Show Hints", "SHOW AGAIN", Theme.Compact with { CaptionSize = 28f }, new Vector2(300, 56));
        showHints.OnClick.AddListener(() =>
        {
            // Preferences are looked up on the click and not while building, so the page needs its
            // App only by then.
            FirstFlightHints.ShowAgain(page.App.Preferences);
            // Tells the player when the hints return. Nothing here puts the old caption back, so
            // it stays for as long as this page exists; further clicks repeat the same call.
            Caption(showHints)!.Content = "NEXT MATCH";
        });

        // Where a player finds what to send with a report.
        Heading(left.Transform, "LOGS");
        Label(left.Transform, "Log Folder", "Logs and crash files are in " + Game.Server.ClientFolders.Shown(Game.Server.ClientFolders.LogFolder),
            Theme.Small.WithColor(Theme.Muted), new Vector2(ColumnWidth, 56), alignment: TextAlignment.MiddleLeft);

        Heading(right.Transform, "CONTROLS");
        var keys = new List<KeyBindingButton>();
        // One row per action, in the order of KeyBindings.Actions, so an action added there gets
        // its row and button here without further work. The key's own text is left to
        // KeyBindingButton, which gets the button's caption to write to.
        foreach (var action in KeyBindings.Actions)
        {
            var row = LabelledRow(right.Transform, KeyBindings.Label(action));
            var button = Button(row, "Key", string.Empty, Theme.Light with { CaptionSize = 30f }, new Vector2(420, 60));
            var key = button.GameObject.AddComponent<KeyBindingButton>();
            key.Button = button;
            key.Action = action;
            key.KeyText = Caption(button);
            key.Navigator = navigator;
            key.Pages = pages;
            keys.Add(key);
        }

        // The list keeps the order of the rows and is handed over complete, so the page can go
        // through all the key buttons, for instance after a reset.
        settings.KeyButtons = keys;
        // A plain node and not a labelled row, because the hint is wider than the 280 a caption
        // gets. The hint's 440 on the left and the button's 300 on the right leave 60 between
        // them.
        var resetRow = Node(right.Transform, "Reset Row", new Vector2(ColumnWidth, RowHeight + 10));
        settings.ResetKeysButton = Button(resetRow.Transform, "Reset Keys", "RESET KEYS", Theme.Compact with { CaptionSize = 30f }, new Vector2(300, 60), Anchor.Right);
        Label(resetRow.Transform, "Keys Hint", "Click a key, then press the new one", Theme.Small.WithColor(Theme.Muted), new Vector2(440, 60), Anchor.Left, alignment: TextAlignment.MiddleLeft);
        return settings;
    }

    private static void Heading(Transform column, string text) =>
        Label(column, text, text, Theme.Heading.WithSize(36f).WithColor(Theme.Gold), new Vector2(ColumnWidth, 56), alignment: TextAlignment.MiddleLeft);

    /// <summary>A row with its caption on the left; the control goes in the row's right-hand part (answered).</summary>
    private static Transform LabelledRow(Transform column, string caption)
    {
        var row = Row(column, caption, new Vector2(ColumnWidth, RowHeight), Theme.Gap, align: Anchor.Left);
        Label(row.Transform, "Caption", caption, Theme.Body, new Vector2(LabelWidth, RowHeight), alignment: TextAlignment.MiddleLeft);
        return row.Transform;
    }

    /// <summary>
    /// Caption, track and value take 280 + 360 + 110 = 750 of the row's 800, which leaves 50 for
    /// two gaps. The tuple's order, slider first and text second, is what the callers' assignments
    /// rely on.
    /// </summary>
    private static (Slider, Text) VolumeRow(Transform column, string caption)
    {
        var row = LabelledRow(column, caption);
        var track = Panel(row, "Track", new PanelStyle(Theme.Ink.WithAlpha(0.6f), Theme.CardLine, 2f), new Vector2(360, 30));
        track.RaycastTarget = true;
        var fill = FillPanel(track.Transform, "Fill", new PanelStyle(Theme.Teal, Theme.Teal));
        // A handle on the fill's end, so the bar reads as something to drag (it rides along as the fill grows).
        var handle = Panel(fill.Transform, "Handle", new PanelStyle(Theme.Cream, Theme.Ink, 3f), new Vector2(26, 50), Anchor.Right, new Vector2(13, 0));
        // Presses on the handle fall through to the track, which is the slider's target. The
        // handle's offset of 13 is half its width of 26, which centres it on the end of the fill.
        handle.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        // The slider resizes this element to show its value, and the handle, being its child,
        // moves along.
        slider.FillRect = fill.Element;
        var value = Label(row, "Value", "100%", Theme.Body.Strong, new Vector2(110, RowHeight), alignment: TextAlignment.MiddleRight);
        return (slider, value);
    }

    /// <summary>
    /// Button and Checkbox share the box's object: the button takes the click and highlight, the
    /// checkbox shows or hides the mark. The box itself stays visible in both states.
    /// </summary>
    private static Checkbox CheckRow(Transform column, string caption)
    {
        var row = LabelledRow(column, caption);
        var box = Panel(row, "Box", new PanelStyle(Theme.Ink.WithAlpha(0.6f), Theme.Cream, 3f), new Vector2(56, 56));
        box.RaycastTarget = true;
        var mark = FillLabel(box.Transform, "Check", "✓", new TextStyle(44f, true, Theme.Gold));
        // Starts unticked; the real state has to be set on the checkbox afterwards.
        mark.GameObject.SetActive(false);
        var button = box.GameObject.AddComponent<Button>();
        button.TargetGraphic = box;
        button.HighlightedColor = new Color(1.15f, 1.15f, 1.15f, 1f);
        var checkbox = box.GameObject.AddComponent<Checkbox>();
        checkbox.CheckMark = mark.GameObject;
        return checkbox;
    }

    /// <summary>
    /// The parts are added in reading order, since the row places its children from left to right.
    /// Caption and parts take 280 + 64 + 260 + 64 = 668 of 800, leaving 132 for three gaps. The
    /// selector is returned without any choices, so the settings page has to supply them.
    /// </summary>
    private static ChoiceSelector ChoiceRow(Transform column, string caption)
    {
        var row = LabelledRow(column, caption);
        var previous = Button(row, "Previous", "◀", Theme.Compact, new Vector2(64, 56));
        var value = Label(row, "Value", string.Empty, Theme.Body.Strong, new Vector2(260, RowHeight));
        var next = Button(row, "Next", "▶", Theme.Compact, new Vector2(64, 56));
        var selector = row.GameObject.AddComponent<ChoiceSelector>();
        selector.PreviousButton = previous;
        selector.NextButton = next;
        selector.ValueText = value;
        return selector;
    }
}
