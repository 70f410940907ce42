namespace Gameplay;

/// <summary>
/// The arena bounds shared by the birds and the camera. Birds keep inside the player bounds,
/// which are the raw bounds pulled in by the side and top offsets; there is no bottom offset.
/// </summary>
public sealed class WorldBounds
{
    // Arena for a landscape view of half height 4.5 (about 8 wide): four and a half views wide
    // and two and a half high, with room below the spawn area so that a chase rarely ends in
    // the ground; pickups drop from 16.5, above the birds' ceiling of 11.
    public static WorldBounds Default => new(right: 18f, left: -18f, top: 12f, bottom: -10f, playerSideBoundaryOffset: 1f, playerTopBoundaryOffset: 1f);

    private readonly float _right;
    private readonly float _left;
    private readonly float _top;
    private readonly float _bottom;
    private readonly float _playerSideBoundaryOffset;
    private readonly float _playerTopBoundaryOffset;

    public WorldBounds(float right, float left, float top, float bottom, float playerSideBoundaryOffset, float playerTopBoundaryOffset)
    {
        _right = right;
        _left = left;
        _top = top;
        _bottom = bottom;
        _playerSideBoundaryOffset = playerSideBoundaryOffset;
        _playerTopBoundaryOffset = playerTopBoundaryOffset;
    }

    public float Right => _right;

    public float Left => _left;

    public float Top => _top;

    public float Bottom => _bottom;

    public float PlayerRight => _right - _playerSideBoundaryOffset;

    public float PlayerLeft => _left + _playerSideBoundaryOffset;

    public float PlayerTop => _top - _playerTopBoundaryOffset;
}
