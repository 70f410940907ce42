using Engine;
using UI;

namespace Game.Menu;

/// <summary>Presses a menu button once it can be pressed.</summary>
public sealed class MenuAutopilotPress : Component
{
    private bool _pressed;

    public ButtonHandler? Target { get; set; }

    protected override void Update()
    {
        if (!_pressed && Target?.Button is { } button && button.IsInteractable())
        {
            _pressed = true;
            button.Click();
        }
    }
}
