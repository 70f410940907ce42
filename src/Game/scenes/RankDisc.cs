using Engine.Rendering;

namespace Game.Scenes;

/// <summary>The white disc the rank badges are tinted from, painted once per client.</summary>
internal sealed record RankDisc(Sprite? Sprite);
