using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>How one trait name is painted: a shape family of its kind and the trait's palette.</summary>
public sealed record TraitLook(string Shape, SKColor Main, SKColor Second, SKColor Accent);
