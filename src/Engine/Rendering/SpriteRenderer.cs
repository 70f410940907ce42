namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's transform. Higher sorting layers, then higher orders, draw on top.</summary>
public sealed class SpriteRenderer : Component
{
    [NonSerialized]
    internal int DrawSlot = -1;

    [NonSerialized]
    internal long DrawSequence;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    internal override void EngineEnable() => App.Drawing.AddSprite(this);

    internal override void EngineDisable() => App.Drawing.RemoveSprite(this);
}
