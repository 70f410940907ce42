namespace Utils.Models.Responses;

public class QuestProgress
{
    public QuestType QuestType { get; set; }

    /// <summary>The target.</summary>
    public int ProgressForCompletion { get; set; }

    public int CurrentProgress { get; set; }

    /// <summary>The quest's index in the server reply, set by the client; also the quest number on chain.</summary>
    public int OrderId { get; set; }

    public void SetOrderId(int orderId)
    {
        OrderId = orderId;
    }
}
