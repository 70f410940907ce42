namespace ContentBuilder.Painting;

/// <summary>An item kind as the art knows it: its byte, member name, sprite name and shield animation name.</summary>
public sealed record ItemInfo(byte Value, string Member, string SpriteName, string? AnimationName);
