using System.Numerics;

namespace Engine.Input;

/// <summary>One finger on the screen this frame; positions in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
