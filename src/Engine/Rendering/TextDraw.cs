using System.Numerics;

namespace Engine.Rendering;

/// <summary>One run of text in render space: <see cref="Position"/> is the top-left of the run's line box.</summary>
public readonly record struct TextDraw(string Text, Vector2 Position, float FontSize, Color Color, bool Bold = false, string? Font = null);
