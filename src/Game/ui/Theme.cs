/*
 * Holds the shared colours, sizes and ready-made text, button and panel looks as static values,
 * with no behaviour of its own. The looks are built from the colours and sizes above them, and
 * static fields are set in the order they are written, so a colour must stay above each field that
 * reads it; moved below, it would be read while still at its default value. The looks are records,
 * so WithColor or WithSize on a text look gives a changed copy and leaves the shared one as it is.
 */
using Engine;

namespace Game.Ui;

/// <summary>
/// The look of every screen of the game, in one place: the palette, the text sizes, the spacing and the shared
/// button and panel looks. Screens take their colours and sizes from here, never from numbers of their own.
/// </summary>
public static class Theme
{
    // Palette.
    public static readonly Color Ink = Color.FromHex("#0B1E3DFF");
    public static readonly Color Cream = Color.FromHex("#FFF6DFFF");
    public static readonly Color Gold = Color.FromHex("#FFD23FFF");
    public static readonly Color Orange = Color.FromHex("#FF9F1CFF");
    public static readonly Color Teal = Color.FromHex("#2EC4B6FF");
    public static readonly Color Slate = Color.FromHex("#3A4A6BFF");
    public static readonly Color Positive = Color.FromHex("#5BE37DFF");
    public static readonly Color Negative = Color.FromHex("#FF6B5BFF");
    /// <summary>
    /// Cream with alpha C0, 192 of 255 or about 75%. The digits are written out, so a change to
    /// Cream does not carry over to this colour.
    /// </summary>
    public static readonly Color Muted = Color.FromHex("#FFF6DFC0");
    public static readonly Color Faint = Color.FromHex("#FFF6DF60");

    // Surfaces.
    public static readonly Color CardFill = Color.FromHex("#0B1E3DEE");
    /// <summary>
    /// Equal to Faint but set separately, so panel outlines can change without touching Faint.
    /// </summary>
    public static readonly Color CardLine = Color.FromHex("#FFF6DF60");
    /// <summary>
    /// Ink's colour at alpha 8C, 140 of 255, so a little under half of what lies behind shows
    /// through.
    /// </summary>
    public static readonly Color ShadeFill = Color.FromHex("#0B1E3D8C");
    public static readonly Color OverlayFill = Color.FromHex("#0B1E3DE0");
    public static readonly Color GlassFill = Color.FromHex("#FFFFFF18");
    public static readonly Color RowFill = Color.FromHex("#FFFFFF12");
    public static readonly Color LocalRowFill = Color.FromHex("#FFD23F40");
    public static readonly Color HeaderFill = Color.FromHex("#0B1E3DB0");
    public static readonly Color TextShadow = Color.FromHex("#0B1E3D8C");
    /// <summary>
    /// Reads the Gold field itself, so it follows any change to Gold.
    /// </summary>
    public static readonly Color FocusRing = Gold;

    // Text sizes (virtual units on the 1920 x 1080 canvas).
    public const float DisplaySize = 128f;
    public const float TitleSize = 84f;
    public const float HeadingSize = 48f;
    public const float LargeSize = 40f;
    public const float BodySize = 32f;
    public const float CaptionSize = 26f;
    public const float SmallSize = 22f;

    // Spacing.
    public const float Margin = 40f;
    public const float Gap = 24f;
    public const float SmallGap = 12f;
    public const float Padding = 24f;
    public const float OutlineThickness = 3f;
    public const float FocusThickness = 8f;

    // Text looks.
    public static readonly TextStyle Display = new(DisplaySize, true, Cream, Shadow: true);
    public static readonly TextStyle Title = new(TitleSize, true, Gold);
    public static readonly TextStyle Heading = new(HeadingSize, true, Cream);
    public static readonly TextStyle Large = new(LargeSize, false, Cream);
    public static readonly TextStyle Body = new(BodySize, false, Cream);
    public static readonly TextStyle Caption = new(CaptionSize, false, Cream);
    public static readonly TextStyle Small = new(SmallSize, false, Cream);
    /// <summary>
    /// Differs from Caption only in its colour.
    /// </summary>
    public static readonly TextStyle Label = new(CaptionSize, false, Muted);
    public static readonly TextStyle Value = new(LargeSize, true, Gold);

    // Button looks.
    public static readonly ButtonStyle Primary = new(Orange, Ink, 52f);
    public static readonly ButtonStyle Secondary = new(Teal, Ink, 44f);
    public static readonly ButtonStyle Accent = new(Gold, Ink, 44f);
    public static readonly ButtonStyle Quiet = new(Slate, Cream, 40f);
    public static readonly ButtonStyle Light = new(Cream, Ink, 40f);
    /// <summary>
    /// Passes its own outline of 3; the other button looks take ButtonStyle's default of 4.
    /// </summary>
    public static readonly ButtonStyle Compact = new(Slate, Cream, 28f, 3f);

    // Panel looks.
    public static readonly PanelStyle Card = new(CardFill, CardLine, OutlineThickness);
    /// <summary>
    /// No thickness is given, so PanelStyle's default of 0 applies and CardLine is only carried
    /// along as the outline colour. Shade, Overlay, Row and Header do the same.
    /// </summary>
    public static readonly PanelStyle Glass = new(GlassFill, CardLine);
    public static readonly PanelStyle Shade = new(ShadeFill, CardLine);
    public static readonly PanelStyle Overlay = new(OverlayFill, CardLine);
    public static readonly PanelStyle Row = new(RowFill, CardLine);
    public static readonly PanelStyle LocalRow = new(LocalRowFill, Gold, OutlineThickness);
    public static readonly PanelStyle Header = new(HeaderFill, CardLine);
}
