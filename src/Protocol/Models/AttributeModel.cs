namespace Utils.Models.Responses;

/// <summary>One trait of a bird.</summary>
public class AttributeModel
{
    /// <summary>The server's technical value; the client does not read it.</summary>
    public string? Technical { get; set; }

    /// <summary>The trait's name: names its sprites and is published in the room.</summary>
    public string? Display { get; set; }
}
