/*
 * Recomputes every seat's position in each LateUpdate from the current view count, so added or
 * removed seats are re-centred without any call from outside.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace UI.Pages.Lobby;

/// <summary>Lays the seat views out in rows of five (four for a ranked room), centred, in their list order.</summary>
public sealed class SeatGrid : Component
{
    public static readonly Vector2 SeatSize = new(270, 310);

    public float Spacing { get; set; } = 24f;

    protected override void LateUpdate()
    {
        var seats = GetComponent<JoinedPlayersList>();
        if (seats is null)
        {
            return;
        }

        var views = seats.Views;
        var columns = views.Count <= 4 ? views.Count : 5;
        if (columns == 0)
        {
            return;
        }

        // Rounds up: seven seats in five columns give (7 + 4) / 5 = 2 rows.
        var rows = (views.Count + columns - 1) / columns;
        var width = (columns * SeatSize.X) + ((columns - 1) * Spacing);
        var height = (rows * SeatSize.Y) + ((rows - 1) * Spacing);
        for (var i = 0; i < views.Count; i++)
        {
            var element = views[i].GetComponent<UIElement>();
            if (element is null)
            {
                continue;
            }

            var row = i / columns;
            var column = i % columns;
            // Offsets are from the centre to the seat's middle. With five columns and the default
            // spacing the width is 1446, so column 0 sits at -723 + 135 = -588.
            var x = (-width / 2f) + (SeatSize.X / 2f) + (column * (SeatSize.X + Spacing));
            var y = (height / 2f) - (SeatSize.Y / 2f) - (row * (SeatSize.Y + Spacing));
            element.Place(new Vector2(0.5f, 0.5f), SeatSize, new Vector2(x, y));
        }
    }
}
