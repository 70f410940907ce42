namespace Utils.Models.Responses;

/// <summary>The nine traits of a bird; any of them may be absent.</summary>
public class BirdAttributes
{
    public AttributeModel? Accessory { get; set; }

    public AttributeModel? Background { get; set; }

    public AttributeModel? Beak { get; set; }

    public AttributeModel? Body { get; set; }

    public AttributeModel? Eyes { get; set; }

    public AttributeModel? Head { get; set; }

    public AttributeModel? Wings { get; set; }

    /// <summary>The trail; its display text is the trail name.</summary>
    public AttributeModel? Mutation { get; set; }

    /// <summary>Its display text is the cloak colour.</summary>
    public AttributeModel? Cloak { get; set; }
}
