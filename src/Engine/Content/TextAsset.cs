namespace Engine.Content;

/// <summary>A text file of the content store (JSON data and object templates).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;

    public override string ToString() => Name;
}
