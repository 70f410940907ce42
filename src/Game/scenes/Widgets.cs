using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Ui;
using UI;

namespace Game.Scenes;

/// <summary>
/// The one set of builders for every screen: nodes pinned at named anchors, panels, labels and buttons in the
/// looks of <see cref="Theme"/>, layout containers, pages, and the composite views (menu bird, league badge,
/// power-up icons) the screens share. Sizes are virtual units of the 1920 x 1080 canvas; an offset moves a widget
/// from its anchor point (x right, y up).
/// </summary>
internal static class Widgets
{
    /// <summary>Room left on each side of a button's caption, which shrinks to fit rather than spill out.</summary>
    private const float ButtonCaptionInset = 10f;

    public static GameObject Node(Transform parent, string name, Vector2 size, Anchor anchor = Anchor.Center, Vector2 offset = default)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIElement>().Place(anchor, size, offset);
        return go;
    }

    public static GameObject Fill(Transform parent, string name, Insets insets = default)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIElement>().Stretch(insets);
        return go;
    }

    public static Panel Panel(Transform parent, string name, PanelStyle style, Vector2 size, Anchor anchor = Anchor.Center, Vector2 offset = default) =>
        Look(Node(parent, name, size, anchor, offset).AddComponent<Panel>(), style);

    public static Panel FillPanel(Transform parent, string name, PanelStyle style, Insets insets = default) =>
        Look(Fill(parent, name, insets).AddComponent<Panel>(), style);

    public static Text Label(Transform parent, string name, string content, TextStyle style, Vector2 size,
        Anchor anchor = Anchor.Center, Vector2 offset = default, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Look(Node(parent, name, size, anchor, offset).AddComponent<Text>(), content, style, alignment);

    public static Text FillLabel(Transform parent, string name, string content, TextStyle style,
        TextAlignment alignment = TextAlignment.MiddleCenter, Insets insets = default) =>
        Look(Fill(parent, name, insets).AddComponent<Text>(), content, style, alignment);

    /// <summary>A button: a plate in the style's colour with an outline, a lip along its foot and a caption.</summary>
    public static Button Button(Transform parent, string name, string caption, ButtonStyle style, Vector2 size,
        Anchor anchor = Anchor.Center, Vector2 offset = default)
    {
        var go = Node(parent, name, size, anchor, offset);
        var plate = go.AddComponent<Panel>();
        plate.Color = style.Plate;
        plate.OutlineThickness = style.Outline;
        plate.OutlineColor = Theme.Ink.WithAlpha(0.85f);
        var lip = Panel(go.Transform, "Lip", new PanelStyle(Theme.Ink.WithAlpha(0.25f), Theme.Ink), new Vector2(size.X - 8, 10), Anchor.Bottom, new Vector2(0, 4));
        lip.RaycastTarget = false;
        var label = FillLabel(go.Transform, "Caption", caption, new TextStyle(style.CaptionSize, true, style.Caption), insets: Insets.Symmetric(ButtonCaptionInset, 0));
        label.ShrinkToFit = true;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = plate;
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        // Locked: a darker plate that stays opaque (a see-through one took the colour of what lies behind it) and a
        // faded caption.
        button.DisabledColor = new Color(0.68f, 0.68f, 0.74f, 1f);
        var fade = go.AddComponent<CaptionFade>();
        fade.Button = button;
        fade.Caption = label;
        return button;
    }

    /// <summary>The caption text of a button built here.</summary>
    public static Text? Caption(Button button) => button.Transform.Find("Caption")?.GameObject.GetComponent<Text>();

    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 size, Anchor anchor = Anchor.Center, Vector2 offset = default)
    {
        var image = Node(parent, name, size, anchor, offset).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    public static RowLayout Row(Transform parent, string name, Vector2 size, float spacing, Anchor anchor = Anchor.Center,
        Vector2 offset = default, Anchor align = Anchor.Center, Insets padding = default)
    {
        var row = Node(parent, name, size, anchor, offset).AddComponent<RowLayout>();
        row.Spacing = spacing;
        row.ChildAlignment = align;
        row.Padding = padding;
        return row;
    }

    public static ColumnLayout Column(Transform parent, string name, Vector2 size, float spacing, Anchor anchor = Anchor.Center,
        Vector2 offset = default, Anchor align = Anchor.Top, Insets padding = default)
    {
        var column = Node(parent, name, size, anchor, offset).AddComponent<ColumnLayout>();
        column.Spacing = spacing;
        column.ChildAlignment = align;
        column.Padding = padding;
        return column;
    }

    public static GridLayout Grid(Transform parent, string name, Vector2 size, Vector2 cell, int columns, float spacing,
        Anchor anchor = Anchor.Center, Vector2 offset = default, Anchor align = Anchor.Top)
    {
        var grid = Node(parent, name, size, anchor, offset).AddComponent<GridLayout>();
        grid.CellSize = cell;
        grid.Columns = columns;
        grid.Spacing = spacing;
        grid.RowSpacing = spacing;
        grid.ChildAlignment = align;
        return grid;
    }

    /// <summary>A full-screen page for a <see cref="PageStack"/>, hidden until the stack shows it.</summary>
    public static Page Page(Transform parent, string name)
    {
        var go = Fill(parent, name);
        var page = go.AddComponent<Page>();
        page.Title = name;
        go.SetActive(false);
        return page;
    }

    /// <summary>A caption on the left and a value on the right of one line (stat tables, rating breakdowns).</summary>
    public static Text StatLine(Transform parent, string caption, TextStyle captionStyle, TextStyle valueStyle, Vector2 size)
    {
        var line = Node(parent, caption + " Line", size);
        Label(line.Transform, caption + " Caption", caption, captionStyle, size, Anchor.Left, alignment: TextAlignment.MiddleLeft);
        return Label(line.Transform, caption, "0", valueStyle, size, Anchor.Right, alignment: TextAlignment.MiddleRight);
    }

    /// <summary>A menu bird: eight stacked layers, back to front, each keeping the art's aspect.</summary>
    /// <summary>The mutation badge's art.</summary>
    public const string MutationBadgeKey = "Assets/Sprites/UI/DNA.png";

    /// <summary>
    /// A bird drawn as stacked images. On a <paramref name="card"/> (the pages that show a player's own birds) it is
    /// drawn on its background card, and a mutated bird shows the mutation badge in the card's top-right corner.
    /// </summary>
    public static BirdRendererUI Bird(Transform parent, string name, Vector2 size, Anchor anchor = Anchor.Center, Vector2 offset = default, bool playWings = false, bool card = false)
    {
        var root = Node(parent, name, size, anchor, offset);
        var renderer = root.AddComponent<BirdRendererUI>();
        Image Layer(string layer)
        {
            var image = Fill(root.Transform, layer).AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.Color = Color.White.WithAlpha(0f);
            return image;
        }

        renderer.Background = Layer("Background");
        renderer.Body = Layer("Body");
        renderer.Cloak = Layer("Cloak");
        renderer.Beak = Layer("Beak");
        renderer.Eyes = Layer("Eyes");
        renderer.Accessory = Layer("Accessory");
        renderer.Headwear = Layer("Head");
        renderer.Wings = Layer("Wings");
        renderer.PlayAnimation = playWings;
        if (card)
        {
            renderer.RenderBackground = true;
            renderer.Background.PreserveAspect = false;
            var badgeSize = MathF.Round(size.X * 0.22f);
            var badge = Image(root.Transform, "DNA", null, new Vector2(badgeSize, badgeSize), Anchor.TopRight, new Vector2(-badgeSize * 0.15f, -badgeSize * 0.15f));
            badge.RaycastTarget = false;
            _ = LoadSprite(badge, MutationBadgeKey);
            badge.GameObject.SetActive(false);
            renderer.DNA = badge.GameObject;
        }

        return renderer;
    }

    /// <summary>Loads <paramref name="key"/> from the content into <paramref name="image"/> (kept empty when it is missing).</summary>
    public static async Task LoadSprite(Image image, string key)
    {
        var sprite = await image.App.Content.LoadAsync<Sprite>(key);
        if (!image.IsDestroyed)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>A league badge: the league picture on a dark disc, its frame and the sub-league numeral.</summary>
    public static LeagueView LeagueBadge(Transform parent, Vector2 size, Anchor anchor = Anchor.Center, Vector2 offset = default)
    {
        var holder = Node(parent, "League", size, anchor, offset);

        // An image without a sprite draws its colour: the dark disc the badge stands on, shown with the league.
        var background = Image(holder.Transform, "Background", null, size * 0.7f);
        background.Color = Theme.Ink.WithAlpha(0.5f);
        background.PreserveAspect = false;
        background.RaycastTarget = false;
        Image Layer(string name, Vector2 layerSize, Vector2 at)
        {
            var image = Image(holder.Transform, name, null, layerSize, Anchor.Center, at);
            image.RaycastTarget = false;
            return image;
        }

        var view = holder.AddComponent<LeagueView>();
        view.Background = background;
        view.LeagueImage = Layer("League Picture", size * 0.7f, Vector2.Zero);
        view.TopLeagueScale = 1f / 0.7f;
        view.FrameImage = Layer("Frame", size, Vector2.Zero);
        view.SubLeagueNumberImage = Layer("Numeral", size * 0.32f, new Vector2(0, -size.Y * 0.36f));
        return view;
    }

    /// <summary>A row of power-up icons driven by its owner.</summary>
    public static PowerUpItemsListView PowerUpIcons(Transform parent, Vector2 size, float iconSize, Anchor anchor = Anchor.Center, Vector2 offset = default)
    {
        var row = Row(parent, "Power Ups", size, Theme.SmallGap * 0.5f, anchor, offset, Anchor.Center);
        var icons = row.GameObject.AddComponent<PowerUpItemsListView>();
        icons.Container = row.Transform;
        icons.ViewTemplate = PowerUpIcon(iconSize);
        return icons;
    }

    /// <summary>A column of small power-up icons driven by its owner (the scoreboard rows).</summary>
    public static PowerUpItemsListView PowerUpColumn(Transform parent, Vector2 size, float iconSize, Anchor anchor = Anchor.Center, Vector2 offset = default)
    {
        var column = Column(parent, "Power Ups", size, 2f, anchor, offset);
        var icons = column.GameObject.AddComponent<PowerUpItemsListView>();
        icons.Container = column.Transform;
        icons.ViewTemplate = PowerUpIcon(iconSize);
        return icons;
    }

    private static PowerUpItemView PowerUpIcon(float size)
    {
        var icon = GameObject.CreateTemplate("Power Up");
        icon.AddComponent<UIElement>().Place(Anchor.Left, new Vector2(size, size));
        var image = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var view = icon.AddComponent<PowerUpItemView>();
        view.Image = image;
        return view;
    }

    private static Panel Look(Panel panel, PanelStyle style)
    {
        panel.Color = style.Fill;
        panel.OutlineThickness = style.OutlineThickness;
        panel.OutlineColor = style.Outline;
        panel.RaycastTarget = false;
        return panel;
    }

    private static Text Look(Text text, string content, TextStyle style, TextAlignment alignment)
    {
        text.Content = content;
        text.FontSize = style.Size;
        text.Bold = style.Bold;
        text.Color = style.Color;
        text.Alignment = alignment;
        text.WordWrap = false;
        text.RaycastTarget = false;
        if (style.Shadow)
        {
            text.ShadowColor = Theme.TextShadow;
        }

        return text;
    }
}
