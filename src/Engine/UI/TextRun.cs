namespace Engine.UI;

/// <summary>A piece of text with one style.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color Color);
