namespace ContentBuilder.Building;

/// <summary>The seven catalogued trait kinds of a bird (mutations and cloaks are addressed apart).</summary>
public enum TraitKind
{
    Accessory,
    Background,
    Beak,
    Body,
    Eyes,
    Head,
    Wings,
}
