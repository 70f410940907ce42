namespace ContentBuilder.Painting;

/// <summary>
/// The one anchor grid every bird layer is painted on: a 512 x 512 canvas, the bird in side view facing
/// right, torso centred. Layers are drawn at the same size and pivot, so any stack of traits lines up.
/// </summary>
public static class BirdGrid
{
    public const int Size = 512;

    public const float TorsoX = 250f;
    public const float TorsoY = 300f;
    public const float TorsoRx = 150f;
    public const float TorsoRy = 118f;

    public const float HeadX = 335f;
    public const float HeadY = 205f;
    public const float HeadR = 88f;

    /// <summary>Top of the skull, where headwear sits.</summary>
    public const float CrownX = 330f;
    public const float CrownY = 120f;

    public const float EyeX = 366f;
    public const float EyeY = 190f;
    public const float EyeR = 30f;

    /// <summary>Where the beak meets the face (upper and lower mandible hinge).</summary>
    public const float BeakX = 410f;
    public const float BeakY = 222f;

    /// <summary>The shoulder joint the wings rotate about.</summary>
    public const float ShoulderX = 262f;
    public const float ShoulderY = 262f;

    /// <summary>Throat, where neckwear hangs.</summary>
    public const float NeckX = 352f;
    public const float NeckY = 286f;
}
