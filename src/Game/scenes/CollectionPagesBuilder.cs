/*
 * Assembles the widget trees of the collection pages and wires them into the components that fill
 * them later. BuildBirds and BuildInventory each frame a page, build its content, assign the
 * references to components and leave the content hidden. Scroll grids and item lists receive a
 * template made by one of the private cell or row methods, so a cell's look is defined once and
 * its view component holds the parts that change. Explanation builds a panel that BuildBirds
 * places beside the grid as the alternative content. Several sizes depend on each other across
 * methods, so a change to a cell usually needs a matching change where its grid is set up.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Settings;
using Game.Signin;
using Game.Ui;
using UI;
using Utils;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>Builds the birds page (a pooled grid of birds and eggs), the inventory page and the no-birds explanation.</summary>
internal static class CollectionPagesBuilder
{
    /// <summary>
    /// Shared by the grid and its cell template, so the slots and the cells that fill them keep the
    /// same size.
    /// </summary>
    private static readonly Vector2 BirdCell = new(320, 330);

    /// <summary>
    /// Returns the container that holds the three things the page can show: the bird grid, the
    /// loader and the no-birds explanation. Grid and explanation both start hidden.
    /// </summary>
    public static MyBirdsPageContainer BuildBirds(App app, Page page, PageStack pages)
    {
        var card = MenuPageFrame.Build(page, "MY BIRDS", pages);
        var viewport = Fill(card, "Birds Grid", Insets.All(20));
        viewport.AddComponent<Panel>().Color = Color.White.WithAlpha(0f);
        var grid = viewport.AddComponent<ScrollGrid>();
        grid.CellTemplate = BirdCellTemplate(app);
        grid.CellSize = BirdCell;
        // Five cells of 320 and four gaps of 24 take 1696 units of width, before the padding.
        grid.Columns = 5;
        grid.Spacing = new Vector2(24, 24);
        grid.Padding = 12;
        // One wheel step moves half a cell, 165 units, so part of the previous row stays in view.
        grid.WheelStep = BirdCell.Y / 2;
        var birds = viewport.AddComponent<MyBirdsPage>();
        birds.BirdsScrollRectController = grid;
        viewport.SetActive(false);
        // The container sits on the page's object, not on the viewport, so it is unaffected when
        // the viewport is deactivated. MyBirdsPage, by contrast, goes inactive together with the
        // grid.
        var container = page.GameObject.AddComponent<MyBirdsPageContainer>();
        container.HasBirdsContent = birds;
        container.Loader = RecordPagesBuilder.Loader(card);
        var explanation = Explanation(app, card, "No Birds", authenticated: true);
        // The explanation was rendered once for a signed-in player while being built. The session
        // can change after that, so its state is read again on each entry to the page.
        page.Entered += () => explanation.Render(app.Services.Get<IMatchmakingSession>().IsAuthenticated);
        container.NoBirdsContent = explanation.GameObject;
        container.NoBirdsContent.SetActive(false);
        return container;
    }

    /// <summary>
    /// Fills the page from top to bottom with a row of token cards and a row of three lists, and
    /// hands each part to the InventoryPage component, which is returned.
    /// </summary>
    public static InventoryPage BuildInventory(Page page, PageStack pages)
    {
        var card = MenuPageFrame.Build(page, "INVENTORY", pages);
        var content = Column(card, "Inventory Content", MenuPageFrame.ContentSize, Theme.Gap, Anchor.Center, align: Anchor.Top, padding: new Insets(30, 20, 30, 24));
        var inventory = page.GameObject.AddComponent<InventoryPage>();
        inventory.Content = content.GameObject;
        inventory.Loader = RecordPagesBuilder.Loader(card);

        // Four cards of 407 take 1628 of the 1700 units, which leaves 72 for the three gaps.
        var tokens = Row(content.Transform, "Tokens", new Vector2(1700, 110), Theme.Gap, align: Anchor.Left);
        inventory.View = TokenCard(tokens.Transform, "EARNED REWARDS");
        inventory.DVXView = TokenCard(tokens.Transform, "DVX");
        inventory.SDVXView = TokenCard(tokens.Transform, "sDVX");
        inventory.USDCView = TokenCard(tokens.Transform, "USDC");

        var lists = Row(content.Transform, "Lists", new Vector2(1700, 520), Theme.Gap, align: Anchor.TopLeft);
        inventory.ResourceItems = ItemList(lists.Transform, "RESOURCES", new Vector2(540, 520));
        inventory.PowerUpItems = ItemList(lists.Transform, "POWER-UPS", new Vector2(640, 520));
        var gogglesColumn = Column(lists.Transform, "Goggles", new Vector2(488, 520), 8f, align: Anchor.TopLeft);
        Label(gogglesColumn.Transform, "Goggles Title", "GOGGLES", Theme.Heading.WithSize(32f).WithColor(Theme.Gold), new Vector2(488, 50), alignment: TextAlignment.MiddleLeft);
        // The title's 50, the spacing of 8 and this 456 come to 514, within the column's 520.
        var gogglesViewport = Node(gogglesColumn.Transform, "Goggles Grid", new Vector2(488, 456));
        gogglesViewport.AddComponent<Panel>().Color = Theme.RowFill;
        var goggles = gogglesViewport.AddComponent<ScrollGrid>();
        goggles.CellTemplate = GogglesCell();
        // Must match the size GogglesCell gives its template. Three cells of 144 and two gaps of
        // 12 take 456 of the 488 units, leaving 32 for the padding.
        goggles.CellSize = new Vector2(144, 170);
        goggles.Columns = 3;
        goggles.Spacing = new Vector2(12, 12);
        goggles.Padding = 10;
        inventory.GogglesGridController = goggles;
        var noGoggles = Label(gogglesViewport.Transform, "No Goggles", "No goggles yet", Theme.Body.WithColor(Theme.Faint), new Vector2(440, 60)).GameObject;
        // Keeps the message out of its parent's layout, so it does not take up space meant for a
        // cell.
        noGoggles.AddComponent<LayoutElement>().IgnoreLayout = true;
        inventory.NoGoggles = noGoggles;
        // Laid over the lists instead of beside them: 1180 is the width of the first two lists
        // together (540 + 640), and the offset of 70 puts it below their 50 high titles. It
        // ignores the row's layout, as it would otherwise count as a fourth column.
        var notice = Label(lists.Transform, "Chain Notice", string.Empty, Theme.Body.WithColor(Theme.Gold), new Vector2(1180, 140), Anchor.TopLeft, new Vector2(0, -70), TextAlignment.UpperLeft);
        notice.WordWrap = true;
        notice.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        notice.GameObject.SetActive(false);
        inventory.ChainNotice = notice;
        // Hidden only after the parts are wired. The InventoryPage component lives on the page's
        // object, so it stays active while its content is not.
        content.GameObject.SetActive(false);
        return inventory;
    }

    /// <summary>The explanation for guests and birdless players, with its place for the wallet's connect button.</summary>
    public static NoSelectedBirdPanel Explanation(App app, Transform parent, string name, bool authenticated)
    {
        var column = Column(parent, name, new Vector2(1400, 420), Theme.Gap, Anchor.Center, align: Anchor.Center);
        var picture = Bird(column.Transform, "Picture", new Vector2(200, 200), playWings: true);
        picture.RenderOnEnable = true;
        var text = Label(column.Transform, "Text", string.Empty, Theme.Large.Strong, new Vector2(1400, 120));
        text.WordWrap = true;
        var links = Row(column.Transform, "Links", new Vector2(1000, 90), Theme.Gap);
        // Read once while building; both link buttons get this same address.
        var site = app.Services.Get<GameSettings>().Site.BaseUrl;
        var rent = Button(links.Transform, "Rent", "RENT A BIRD", Theme.Secondary with { CaptionSize = 34f }, new Vector2(320, 84));
        rent.GameObject.AddComponent<LinkButton>().Link = site;
        var market = Button(links.Transform, "Marketplace", "MARKETPLACE", Theme.Accent with { CaptionSize = 34f }, new Vector2(320, 84));
        market.GameObject.AddComponent<LinkButton>().Link = site;
        // Takes its name from MenuScene's constant; keep the constant here so that the two cannot
        // drift apart.
        var connect = Node(column.Transform, MenuScene.ConnectSlotName, new Vector2(420, 90));
        Label(connect.Transform, "Hint", "Connect your wallet from the top of the menu", Theme.Caption.WithColor(Theme.Muted), new Vector2(900, 60));
        var panel = column.GameObject.AddComponent<NoSelectedBirdPanel>();
        panel.Text = text;
        // The single entry is the row itself, so showing or hiding it affects both buttons
        // together.
        panel.LinkButtons = new[] { links.GameObject };
        panel.ConnectButton = connect;
        // Comes last because the text, the links and the connect slot have to be assigned before
        // the panel renders.
        panel.Render(authenticated);
        return panel;
    }

    /// <summary>
    /// Builds one card and returns its view; only the amount is handed over, since the caption
    /// stays fixed. It reads "0" until the view is given a value.
    /// </summary>
    private static InventoryTokenView TokenCard(Transform row, string caption)
    {
        var card = Panel(row, caption, Theme.Glass, new Vector2(407, 110));
        Label(card.Transform, "Caption", caption, Theme.Caption.WithColor(Theme.Muted), new Vector2(380, 36), Anchor.Top, new Vector2(0, -10));
        var view = card.GameObject.AddComponent<InventoryTokenView>();
        view.RewardsText = Label(card.Transform, "Amount", "0", Theme.Value, new Vector2(380, 56), Anchor.Bottom, new Vector2(0, 10));
        return view;
    }

    private static InventoryItemList ItemList(Transform row, string title, Vector2 size)
    {
        var column = Column(row, title, size, 8f, align: Anchor.TopLeft);
        Label(column.Transform, "Title", title, Theme.Heading.WithSize(32f).WithColor(Theme.Gold), new Vector2(size.X, 50), alignment: TextAlignment.MiddleLeft);
        // The 58 taken off is the title's height of 50 plus the column's spacing of 8, so a 520
        // high list keeps 462 for its rows.
        var rows = Column(column.Transform, "Rows", new Vector2(size.X, size.Y - 58), 6f, align: Anchor.TopLeft);
        var list = rows.GameObject.AddComponent<InventoryItemList>();
        list.Container = rows.Transform;
        // Each list gets a template of its own, because the row's layout depends on the list's
        // width.
        list.ViewTemplate = ItemRow(size.X);
        return list;
    }

    private static InventoryItemView ItemRow(float width)
    {
        var row = GameObject.CreateTemplate("Item Row");
        row.AddComponent<UIElement>().Place(Anchor.TopLeft, new Vector2(width, 56));
        row.AddComponent<Panel>().Color = Theme.RowFill;
        var view = row.AddComponent<InventoryItemView>();
        view.Image = Image(row.Transform, "Icon", null, new Vector2(46, 46), Anchor.Left, new Vector2(8, 0));
        view.NameText = Label(row.Transform, "Name", string.Empty, Theme.Body.WithSize(28f), new Vector2(300, 50), Anchor.Left, new Vector2(64, 0), TextAlignment.MiddleLeft);
        // In the 640 wide list the amount ends 160 units from the right edge, clear of the button,
        // which takes the last 138 (130 plus a margin of 8). The 540 wide list puts it 12 from the
        // edge, where it has room only while the button stays hidden.
        view.AmountText = Label(row.Transform, "Amount", string.Empty, Theme.Body.WithSize(28f).Strong, new Vector2(130, 50), Anchor.Right, new Vector2(width > 600 ? -160 : -12, 0), TextAlignment.MiddleRight);
        var button = Button(row.Transform, "Use", InventoryItemView.UseText, Theme.Secondary with { CaptionSize = 26f, Outline = 3f }, new Vector2(130, 46), Anchor.Right, new Vector2(-8, 0));
        view.Button = button;
        view.ButtonText = Caption(button);
        // "Active" is a locked button that states a fact: a gold caption at full strength on the darkened plate.
        button.GetComponent<CaptionFade>()!.DisabledAlpha = 1f;
        // Captured from the finished caption before anything recolours it, so the view can return
        // to the button's normal colour after showing the active one.
        view.UseCaptionColor = view.ButtonText!.Color;
        view.ActiveCaptionColor = Theme.Gold;
        // Rows start without a button; the view holds the reference and can bring it back for
        // items that need it.
        button.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// The size here repeats the grid's CellSize in BuildInventory, so change both together. The
    /// picture ends 118 units from the top and the name starts at 124, leaving 6 between them.
    /// </summary>
    private static GameObject GogglesCell()
    {
        var cell = GameObject.CreateTemplate("Goggles Cell");
        cell.AddComponent<UIElement>().Place(Anchor.TopLeft, new Vector2(144, 170));
        cell.AddComponent<Panel>().Color = Theme.GlassFill;
        var view = cell.AddComponent<GogglesView>();
        view.Image = Image(cell.Transform, "Picture", null, new Vector2(110, 110), Anchor.Top, new Vector2(0, -8));
        view.NameText = Label(cell.Transform, "Name", string.Empty, Theme.Small, new Vector2(140, 40), Anchor.Bottom, new Vector2(0, 6));
        return cell;
    }

    /// <summary>
    /// Builds one cell that can show either a bird or an egg. Both occupy the same 230 square at
    /// the top, and the egg starts hidden.
    /// </summary>
    private static GameObject BirdCellTemplate(App app)
    {
        var cell = GameObject.CreateTemplate("Bird Cell");
        cell.AddComponent<UIElement>().Place(Anchor.TopLeft, BirdCell);
        var plate = cell.AddComponent<Panel>();
        plate.Color = Theme.GlassFill;
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = plate;
        // The fill is fully transparent, so selection shows as a gold outline with the cell still
        // visible inside it.
        var border = FillPanel(cell.Transform, "Selected", new PanelStyle(Color.White.WithAlpha(0f), Theme.Gold, Theme.FocusThickness));
        var view = cell.AddComponent<MyBirdView>();
        view.Button = button;
        view.Border = border.GameObject;
        view.BirdRenderer = Bird(cell.Transform, "Bird", new Vector2(230, 230), Anchor.Top, new Vector2(0, -10), card: true);
        var egg = Node(cell.Transform, "Egg", new Vector2(230, 230), Anchor.Top, new Vector2(0, -10));
        var disc = app.Services.Get(() => new RankDisc(DiscSprite.Create(app, 128, 0f)));
        var fallback = Fill(egg.Transform, "Fallback");
        var shell = Image(fallback.Transform, "Shell", disc.Sprite, new Vector2(150, 190));
        // Lets the disc stretch to 150 by 190, which gives it the shape of an egg; with the aspect
        // kept it would not fill that box.
        shell.PreserveAspect = false;
        shell.Color = Theme.Cream.WithAlpha(0.9f);
        view.EggNameText = Label(fallback.Transform, "Egg Name", string.Empty, Theme.Small.Strong.WithColor(Theme.Ink), new Vector2(220, 40));
        view.EggFallback = fallback;
        // Separate from the fallback and as large as the egg's whole area, so the view can switch
        // between a real picture and the drawn shell with its name.
        view.EggImage = Image(egg.Transform, "Picture", null, new Vector2(230, 230));
        view.EggContainer = egg;
        egg.SetActive(false);
        // Measured from the bottom, the satiety row fills 8 to 44, the name 44 to 88, and the bird
        // starts at 90. Making any of them taller means moving the others.
        view.NameText = Label(cell.Transform, "Name", string.Empty, Theme.Body.Strong, new Vector2(300, 44), Anchor.Bottom, new Vector2(0, 44));
        view.DefaultText = Theme.Cream;
        view.SelectedText = Theme.Gold;
        var satiety = Row(cell.Transform, "Satiety", new Vector2(300, 36), 8f, Anchor.Bottom, new Vector2(0, 8));
        Label(satiety.Transform, "Caption", "Fed days", Theme.Small.WithColor(Theme.Muted), new Vector2(110, 36), alignment: TextAlignment.MiddleRight);
        view.SatietyDaysLeftText = Label(satiety.Transform, "Days", "0", Theme.Body.Strong.WithColor(Theme.Gold), new Vector2(50, 36), alignment: TextAlignment.MiddleLeft);
        var feed = Button(satiety.Transform, "Feed", "FEED", Theme.Primary with { CaptionSize = 22f, Outline = 2f }, new Vector2(90, 34));
        // No address is set here; the view gets the opener so that one can be supplied for the
        // bird being shown.
        view.FeedLink = feed.GameObject.AddComponent<UrlOpener>();
        // Handing over the whole row lets the view hide caption, day count and feed button in one
        // step.
        view.SatietyContainer = satiety.GameObject;
        return cell;
    }
}
