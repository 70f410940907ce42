/*
 * Assembles object trees and wires references; behaviour is left to the PauseMenu component. Build
 * raises a canvas, puts a PageStack with three sibling pages on it, hands that stack to the
 * navigator, fills the pause page and then delegates the settings page to SettingsPageBuilder. The
 * stack, navigator and pages are shared by reference between PauseMenu and the settings page, so
 * they have to exist before either is wired.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.MatchUi.Feel;
using Game.Ui;
using Gameplay;
using UI;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>
/// Builds the pause menu of the gameplay scene on its own canvas over the heads-up display: a page stack whose root is
/// the bare match, the pause page (Resume, Settings, Leave match) and the settings page the menu scene uses too.
/// </summary>
internal static class PauseMenuBuilder
{
    public static PauseMenu Build(RoomManager manager, FocusNavigator navigator)
    {
        var canvasObject = new GameObject("Pause Canvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 30;
        canvasObject.AddComponent<UIElement>().Stretch();
        var pagesObject = Fill(canvasObject.Transform, "Pause Pages");
        var pages = pagesObject.AddComponent<PageStack>();
        navigator.Pages = pages;

        // Gets no content: while this page shows, the match is seen through it.
        var playing = Page(pagesObject.Transform, "Playing");
        var pause = Page(pagesObject.Transform, "Pause Page");
        var settingsPage = Page(pagesObject.Transform, "Settings Page");

        // The references are set after the component is added, so PauseMenu cannot read them at
        // the moment of AddComponent.
        var menu = pagesObject.AddComponent<PauseMenu>();
        menu.Manager = manager;
        menu.Pages = pages;
        menu.Navigator = navigator;
        menu.PlayingPage = playing;
        menu.PausePage = pause;
        menu.SettingsPage = settingsPage;

        var dim = FillPanel(pause.Transform, "Dim", new PanelStyle(Theme.Ink.WithAlpha(0.55f), Theme.CardLine));
        // Takes the pointer over the whole page, so a click beside the card does not reach what
        // lies under the menu.
        dim.RaycastTarget = true;
        var card = Panel(pause.Transform, "Card", Theme.Card, new Vector2(760, 720));
        var column = Column(card.Transform, "Pause Column", new Vector2(760, 720), Theme.Gap, Anchor.Center, align: Anchor.Top, padding: Insets.Symmetric(0, 40));
        Label(column.Transform, "Pause Title", "PAUSED", Theme.Title, new Vector2(700, 100));
        var note = Label(column.Transform, "Pause Note", PauseMenu.SharedText, Theme.Caption.WithColor(Theme.Muted), new Vector2(680, 80));
        note.WordWrap = true;
        menu.Note = note;
        var size = new Vector2(480, 96);
        menu.ResumeButton = Button(column.Transform, "Resume", "RESUME", Theme.Primary with { CaptionSize = 44f }, size);
        menu.SettingsButton = Button(column.Transform, "Settings", "SETTINGS", Theme.Secondary, size);
        menu.LeaveButton = Button(column.Transform, "Leave", "LEAVE MATCH", Theme.Quiet, size);
        Label(column.Transform, "Leave Note", "Leaving ends your match: the score so far counts.", Theme.Small.WithColor(Theme.Muted), new Vector2(680, 40));
        pause.BackButton = null;

        // An AppVolume that already exists is reused, so the settings sliders do not drive a
        // second one; a new object is made when the search returns null.
        var volume = GameObject.FindObjectOfType<AppVolume>(true) ?? new GameObject("App Volume").AddComponent<AppVolume>();
        SettingsPageBuilder.Build(settingsPage, pages, navigator, volume);
        return menu;
    }
}
