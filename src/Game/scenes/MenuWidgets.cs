/*
 * Builds menu interface objects in code and styles them from one small palette. Node and Fill
 * create the bare object, the first with a fixed size and place, the second stretched over its
 * parent; Panel, Label and Button add graphics on top of those. Label and Button pass their text
 * through Configure, so type settings stay uniform. Apart from the constant colours no state is
 * kept between calls, and a caller may adjust what it gets back.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>Small builders for the menu's widgets: panels, labels with a drop shadow, buttons with a caption.</summary>
internal static class MenuWidgets
{
    public static readonly Color Ink = Color.FromHex("#0B1E3D");
    public static readonly Color Cream = Color.FromHex("#FFF6DF");
    /// <summary>
    /// Card repeats the six digits of Ink and CardLine those of Cream, each with two more digits,
    /// so a change to Ink or Cream has to be copied here by hand.
    /// </summary>
    public static readonly Color Card = Color.FromHex("#0B1E3DC8");
    public static readonly Color CardLine = Color.FromHex("#FFF6DF60");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Slate = Color.FromHex("#3A4A6B");

    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIElement>().Place(anchor, size, position);
        return go;
    }

    public static GameObject Fill(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UIElement>().Stretch();
        return go;
    }

    public static Panel Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, float outline = 0f)
    {
        var panel = Node(parent, name, anchor, size, position).AddComponent<Panel>();
        panel.Color = color;
        panel.OutlineThickness = outline;
        panel.OutlineColor = CardLine;
        // Panels start as decoration that the pointer passes through; a caller that needs one to
        // catch clicks has to set this to true.
        panel.RaycastTarget = false;
        return panel;
    }

    /// <summary>A label centred on its rectangle, with an optional shadow behind it.</summary>
    public static Text Label(Transform parent, string name, string content, float size, bool bold, Color color,
        Vector2 anchor, Vector2 box, Vector2 position, TextAlignment alignment = TextAlignment.MiddleCenter, bool shadow = false)
    {
        if (shadow)
        {
            // Created before the label, so it is the earlier sibling and stays behind. A label at
            // (0, 100) gets its shadow at (4, 95). Only the front text is returned, so a later
            // change of its Content does not reach the shadow.
            var back = Node(parent, name + " Shadow", anchor, box, position + new Vector2(4, -5)).AddComponent<Text>();
            Configure(back, content, size, bold, Ink.WithAlpha(0.55f), alignment);
        }

        var text = Node(parent, name, anchor, box, position).AddComponent<Text>();
        Configure(text, content, size, bold, color, alignment);
        return text;
    }

    /// <summary>A button: a coloured plate with an outline and a caption.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, Color captionColor, float captionSize)
    {
        var go = Node(parent, name, anchor, size, position);
        var plate = go.AddComponent<Panel>();
        plate.Color = color;
        plate.OutlineThickness = 4f;
        plate.OutlineColor = Ink.WithAlpha(0.85f);
        // The strip is 8 narrower than the button, 4 for each side, the same as the outline: a 300
        // wide button gets a 292 wide strip. Moving the pivot to the bottom edge makes the offset
        // of 4 count from there.
        var lip = Panel(go.Transform, "Lip", new Vector2(0.5f, 0f), new Vector2(size.X - 8, 10), new Vector2(0, 4), Ink.WithAlpha(0.25f));
        lip.Element.Pivot = new Vector2(0.5f, 0f);
        var label = Fill(go.Transform, "Caption").AddComponent<Text>();
        Configure(label, caption, captionSize, true, captionColor, TextAlignment.MiddleCenter);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = plate;
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        button.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 0.75f);
        return button;
    }

    private static void Configure(Text text, string content, float size, bool bold, Color color, TextAlignment alignment)
    {
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color;
        text.Alignment = alignment;
        text.WordWrap = false;
    }
}
