using Engine.Rendering;

namespace Game.Scenes;

/// <summary>The joystick's disc and ring, painted once per client.</summary>
public sealed record JoystickArt(Sprite? Disc, Sprite? Ring);
