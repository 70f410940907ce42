using Engine.UI;
using Game.Signin;

namespace UI;

/// <summary>Opens the birds page, or the no-birds explanation for a player without birds.</summary>
public sealed class MyBirdsButton : ButtonHandler
{
    public PageStack? Pages { get; set; }

    public Page? MyBirdsPage { get; set; }

    public Page? NoBirdsPanel { get; set; }

    public override void OnButtonClick()
    {
        var target = App.Services.Get<IMatchmakingSession>().HasBirdsInInventory ? MyBirdsPage : NoBirdsPanel;
        if (target is not null)
        {
            Pages?.Push(target);
        }
    }
}
