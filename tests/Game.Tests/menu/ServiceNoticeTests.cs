using Game.Menu.Shell;
using Game.Tests.Lobby;
using UI;

namespace Game.Tests.Menu;

/// <summary>
/// A server that does not answer: the menu says so in words with what still works, and Start never stays locked (a
/// press waits for the room service for a while, says why it gave up, and can be tried again).
/// </summary>
public sealed class ServiceNoticeTests
{
    [Theory]
    [InlineData(0.0, null)]
    [InlineData(5.9, null)]
    [InlineData(6.0, "6s")]
    [InlineData(59.9, "59s")]
    [InlineData(125.0, "2m 05s")]
    public void The_room_notice_waits_out_the_grace_time_and_counts_the_silence(double seconds, string? shown)
    {
        var notice = ServiceNotices.Room("The room server at 10.0.0.2:5055", seconds);
        if (shown is null)
        {
            Assert.Null(notice);
            return;
        }

        Assert.Equal(ServiceNotices.RoomServerTitle, notice!.Title);
        Assert.Equal($"The room server at 10.0.0.2:5055 has not answered for {shown}; the game keeps trying. Matches start once it answers; settings still work offline.", notice.Detail);
    }

    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, ServiceNotices.RoomServerTitle)]
    [InlineData(false, true, ServiceNotices.GameServerTitle)]
    [InlineData(true, true, ServiceNotices.BothTitle)]
    public void One_notice_tells_of_whichever_servers_are_silent(bool room, bool gameServer, string? title)
    {
        var notice = ServiceNotices.Combine(
            room ? ServiceNotices.Room("The room server", 10) : null,
            gameServer ? ServiceNotices.GameServer(10) : null);
        Assert.Equal(title, notice?.Title);
        if (gameServer && !room)
        {
            Assert.Contains("A free game against bots still works.", notice!.Detail, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_silent_room_server_is_named_and_start_waits_for_it_says_why_and_works_once_it_answers()
    {
        using var rig = new MenuRig(new FakeSession(), parts: GameData.Over(new FixtureHttp()), roomServer: "10.0.0.2:5055");
        rig.RoomServerAnswers = false;
        var start = rig.Parts.StartButton;
        var hint = rig.Parts.HomePage.GetComponentInChildren<StartHint>()!;
        var notice = rig.Parts.Header.GetComponentInChildren<ServiceNoticeView>()!;
        rig.Step(60);
        Assert.False(start.Button!.Interactable);
        Assert.Null(notice.Current);

        // Past the lock time Start is pressable again and the header says what is wrong.
        rig.Step((int)(RelayConnectButton.LockSeconds * 60));
        Assert.True(start.Button.Interactable);
        Assert.Equal(ServiceNotices.RoomServerTitle, notice.Current?.Title);
        Assert.StartsWith("The room server at 10.0.0.2:5055 has not answered for ", notice.Current!.Detail, StringComparison.Ordinal);
        Assert.True(notice.Panel!.ActiveInHierarchy);

        // A press waits, says so, then gives up with the reason and the button back.
        using (rig.App.Enter())
        {
            start.Button.Click();
        }

        rig.Step(2);
        Assert.False(start.Button.Interactable);
        Assert.Equal(RoomServiceButton.ConnectingText, hint.Text!.Content);
        rig.Step((int)(RoomServiceButton.WaitSeconds * 60));
        Assert.True(start.Button.Interactable);
        Assert.Equal(RoomServiceButton.NoAnswerText, hint.Text.Content);

        // Pressed again, and the server answers meanwhile: the free game's search starts and the notice goes.
        using (rig.App.Enter())
        {
            start.Button.Click();
        }

        rig.RoomServerAnswers = true;
        Assert.True(rig.RunUntil(() => rig.App.Services.Get<Game.Signin.RelayService>().Client.InRoom, 20), "the search never ran");
        Assert.Null(notice.Current);
        Assert.False(notice.Panel.ActiveInHierarchy);
        Assert.Null(start.WaitText);
    }

    [Fact]
    public void A_game_server_that_takes_requests_and_never_answers_is_told_of_with_what_still_works()
    {
        var http = new SilentHttp();
        using var rig = new MenuRig(new FakeSession(), parts: GameData.Over(new FixtureHttp()) with { Http = http });
        var notice = rig.Parts.Header.GetComponentInChildren<ServiceNoticeView>()!;
        // The first probe's silence counts from when it was sent; it is given up after its answer time.
        rig.Step((int)((GameServerProbe.AnswerSeconds - 1) * 60));
        Assert.Null(notice.Current);
        Assert.True(rig.RunUntil(() => notice.Current is not null, 2));
        Assert.True(http.Sent >= 1);
        Assert.Equal(ServiceNotices.GameServerTitle, notice.Current!.Title);
        Assert.Equal(ServiceNotices.GameServerDetail, notice.Current.Detail);

        // The room service inside the game answers, so Start stays ready for a free game.
        Assert.True(rig.Parts.StartButton.Button!.Interactable);
    }

    [Fact]
    public void A_game_server_that_answers_even_with_a_refusal_gives_no_notice()
    {
        using var rig = new MenuRig(new FakeSession(), parts: GameData.Over(new FixtureHttp()));
        var probe = rig.Parts.Header.GetComponentInChildren<GameServerProbe>()!;
        Assert.True(rig.RunUntil(() => probe.HasResult, 5));
        rig.Step((int)(ServiceNotices.GraceSeconds * 60) + 60);
        Assert.Equal(0, probe.UnansweredSeconds);
        Assert.Null(rig.Parts.Header.GetComponentInChildren<ServiceNoticeView>()!.Current);
    }
}
