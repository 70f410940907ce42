using ContentBuilder.Painting;
using Utils;

namespace ContentBuilder.Building;

/// <summary>One named trait of one art generation and how it is painted.</summary>
public sealed record Trait(int Generation, TraitType Kind, string Name, TraitLook Look);
