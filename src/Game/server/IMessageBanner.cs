namespace Game.Server;

/// <summary>The message banner as the error presenter drives it.</summary>
public interface IMessageBanner
{
    void SetMessage(string text);

    void Show();

    void Hide();
}
