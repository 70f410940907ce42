using Engine;
using Engine.UI;
using Game.Server;

namespace UI;

/// <summary>The message banner: a text that slides in and out with the "Show" and "Hide" moves of its position animation.</summary>
public sealed class MessageDisplay : Component, IMessageBanner
{
    public const string ShowAnimation = "Show";
    public const string HideAnimation = "Hide";

    private PositionAnimation? _animator;

    public Text? Message { get; set; }

    public void SetMessage(string text)
    {
        if (Message is not null)
        {
            Message.Content = text ?? string.Empty;
        }
    }

    public void Show()
    {
        GameObject.SetActive(true);
        _animator?.Play(ShowAnimation);
    }

    public void Hide()
    {
        if (_animator is not null)
        {
            _animator.Play(HideAnimation);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Awake() => _animator = GetComponent<PositionAnimation>();
}
