namespace Engine.UI;

/// <summary>How an image shows a <c>FillAmount</c> below 1.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>From the left (or right with origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom (or top with origin 1).</summary>
    Vertical,

    /// <summary>A pie swept from the top, clockwise unless set otherwise.</summary>
    Radial360,
}
