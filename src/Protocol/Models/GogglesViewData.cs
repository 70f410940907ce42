/*
 * Pairs a display name with an image name, as filled by Goggles.GetViewData.
 */
namespace Utils.Models.Responses;

public class GogglesViewData
{
    public string? Name { get; set; }

    public string? ImageName { get; set; }
}
