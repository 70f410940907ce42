using Engine;

namespace Game.Ui;

/// <summary>How a kind of button looks: the plate's colour, its caption and outline.</summary>
public sealed record ButtonStyle(Color Plate, Color Caption, float CaptionSize, float Outline = 4f);
