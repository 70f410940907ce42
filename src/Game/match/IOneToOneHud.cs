namespace Gameplay;

/// <summary>The heads-up objects only the one-versus-one rules use.</summary>
public interface IOneToOneHud
{
    /// <summary>Writes the time left.</summary>
    void SetTimeText(string text);

    /// <summary>Hides the cancel button, the score and the time; shows the wait text and the go-to-menu button.</summary>
    void ShowEnd();

    void SetWaitText(string text);
}
