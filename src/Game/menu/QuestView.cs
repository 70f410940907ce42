using Engine;
using Utils.Models.Responses;

namespace UI;

/// <summary>A quest row: the menu's and the gameplay scene's rows draw the same progress record.</summary>
public abstract class QuestView : Component
{
    public abstract void Render(QuestProgress data, BirdModel birdModel);
}
