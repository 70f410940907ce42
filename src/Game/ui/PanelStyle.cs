using Engine;

namespace Game.Ui;

/// <summary>How a kind of panel looks: fill and outline.</summary>
public sealed record PanelStyle(Color Fill, Color Outline, float OutlineThickness = 0f);
