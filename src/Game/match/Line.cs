using System.Numerics;

namespace Gameplay;

/// <summary>A line through two points.</summary>
public readonly record struct Line(Vector3 A, Vector3 B);
