using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ui;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>
/// The frame every menu page other than home shares: a dim over the sky, the page's title under the header, a card
/// for the content and a Back button in the bottom-left corner that the back key presses too.
/// </summary>
internal static class MenuPageFrame
{
    public static readonly Vector2 ContentSize = new(1760, 720);

    /// <summary>The title's band: from the header's foot down to the content card's top.</summary>
    private const float TitleTop = 120f;
    private const float TitleHeight = 100f;

    /// <summary>Builds the frame on <paramref name="page"/> and answers the content card.</summary>
    public static Transform Build(Page page, string title, PageStack pages)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(pages);
        FillPanel(page.Transform, "Dim", new PanelStyle(Theme.Ink.WithAlpha(0.45f), Theme.CardLine));
        // Under the header strip, not beside it: the wallet and sound buttons take the header's right half.
        Label(page.Transform, "Page Title", title, Theme.Title.Shadowed, new Vector2(1400, TitleHeight), Anchor.Top, new Vector2(0, -TitleTop));
        var card = Panel(page.Transform, "Content", Theme.Card, ContentSize, Anchor.Center, new Vector2(0, -40));
        var back = Button(page.Transform, "Back", "BACK", Theme.Quiet with { CaptionSize = 40f }, new Vector2(240, 84), Anchor.BottomLeft, new Vector2(Theme.Margin, 24));
        back.OnClick.AddListener(() => pages.Back());
        page.BackButton = back;
        return card.Transform;
    }
}
