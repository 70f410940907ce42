namespace Utils.Models.Responses;

/// <summary>
/// Base of the records that the pooled, recycling list views show as rows. It carries nothing
/// of its own and adds nothing to the JSON.
/// </summary>
public abstract class ListItemData
{
}
