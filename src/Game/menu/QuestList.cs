using Utils.Models.Responses;

namespace UI;

/// <summary>The list of a bird's quests; each row is handed the bird the list shows.</summary>
public partial class QuestList : ListRenderer<QuestProgress, QuestView>
{
    public BirdModel BirdModel { get; set; } = new();

    protected override void InitializeView(QuestView view, QuestProgress data)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Render(data, BirdModel);
    }
}
