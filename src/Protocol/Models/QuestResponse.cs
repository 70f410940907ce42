namespace Utils.Models.Responses;

/// <summary>The quests of one bird.</summary>
public class QuestResponse
{
    public QuestProgress[]? QuestsProgress { get; set; }
}
