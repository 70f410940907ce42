using Engine.UI;
using Game.Signin;
using Utils;

namespace UI;

/// <summary>Opens the quests page for a player with a playable bird, otherwise the no-birds explanation.</summary>
public sealed class QuestsButton : ButtonHandler
{
    public PageStack? Pages { get; set; }

    /// <summary>The quests page (the quests tab).</summary>
    public Page? Toggle { get; set; }

    public Page? NoBirdsPanel { get; set; }

    public override void OnButtonClick()
    {
        var playable = App.Services.Get<IMatchmakingSession>().IsAuthenticated && App.Services.Get<UserManager>().HasPlayableBirds;
        var target = playable ? Toggle : NoBirdsPanel;
        if (target is not null)
        {
            Pages?.Push(target);
        }
    }
}
