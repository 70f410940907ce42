/*
 * Runs whole matches through MatchSimulation with the gameplay scene presented on each client, and
 * checks what each player's screen reports: pips, cooldown ring, flashes, hit markers, kill feed,
 * death causes and departures. Started builds the match up to the first spawn, and Find fetches a
 * view from one client. A test then causes an event on the client that owns it, lets the
 * simulation settle so that the others hear of it, and compares the views on both sides. What a
 * view shows depends on whose screen it is, so most checks come in host and guest pairs.
 */
using Engine;
using Game.Match;
using Game.MatchUi.Feel;
using Game.Scenes;
using Game.Tests.Match;
using Game.Ui;
using Gameplay;
using Gameplay.Simulation;
using UI;
using Utils;

namespace Game.Tests.MatchUi;

/// <summary>The views that tell the player what happens, driven through the real gameplay scene.</summary>
public class MatchFeelTests
{
    /// <summary>
    /// Gather and the run to the first spawn come before the return, so callers can ask for birds
    /// at once; the extra step gives the presented views one more frame to show them. The power-ups
    /// are a function from player index to item bytes, and null keeps the simulation's own choice.
    /// </summary>
    private static MatchSimulation Started(int players, int bots, int seed, Func<int, byte[]>? powerUps = null)
    {
        var simulation = new MatchSimulation(
            new SimulationOptions { Players = players, Bots = bots, Seed = seed, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                // The input is set before Present because the scene wraps it: tests later reach
                // this SteadyInput as the Inner of a PausableBirdInput. Autopilot is off so that
                // the birds of the human players do only what a test tells them.
                parts.Manager.Input = new SteadyInput();
                GameplayScene.Present(App.Current, parts);
            });
        // Set before Gather, so the choice is in place before any bird spawns.
        if (powerUps is not null)
        {
            simulation.PlayerPowerUps = powerUps;
        }

        Assert.True(simulation.Gather());
        MatchTestHelpers.RunToFirstSpawn(simulation);
        simulation.Step();
        return simulation;
    }

    /// <summary>
    /// The search goes through Run because every client has its own app and its own copy of each
    /// view. A missing view is not reported here: the null comes back and fails where the caller
    /// first uses it.
    /// </summary>
    private static T Find<T>(SimulatedClient client)
        where T : Component => client.Run(() => GameObject.FindObjectOfType<T>(true)!);

    /// <summary>
    /// The hollow signs in the expected text stand for lost pips. The first three pips are lives
    /// and the rest shields, so 3 of 5 is three full hearts and two lost shields.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "♥♥♥")]
    [InlineData(2, 3, "♥♥♡")]
    [InlineData(5, 5, "♥♥♥◆◆")]
    [InlineData(3, 5, "♥♥♥◇◇")]
    [InlineData(0, 4, "♡♡♡◇")]
    public void Pips_show_lives_then_shields_with_the_lost_ones_faint(int health, int max, string expected)
    {
        var text = Engine.UI.RichText.Strip(OwnBirdStatusView.PipsFor(health, max));
        // Counts coloured runs, not characters, so each lost pip has to be a run of its own: 3 of
        // 5 must give two faint runs.
        var faint = Engine.UI.RichText.Parse(OwnBirdStatusView.PipsFor(health, max), Theme.Cream, false, true)
            .Count(run => run.Color == OwnBirdStatusView.LostPip);
        // The view draws lost pips with the same filled signs and only changes their colour, so
        // the hollow ones are filled in before the text is compared.
        var shape = expected.Replace('♡', '♥').Replace('◇', '◆');
        Assert.Equal(shape, text);
        Assert.Equal(expected.Count(c => c is '♡' or '◇'), faint);
    }

    [Fact]
    public void Pips_follow_lives_and_shields_and_a_hit_flashes_the_screen_of_the_bird_hit()
    {
        // Only player 0, the host, carries a shield, which makes its health 4: three lives and one
        // shield.
        using var simulation = Started(2, 0, 21, i => i == 0 ? [(byte)Items.WoodenShield] : []);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        var hostBird = MatchTestHelpers.OwnBird(host);
        var guestBird = MatchTestHelpers.OwnBird(guest);
        var status = Find<OwnBirdStatusView>(host);
        string Pips() => Engine.UI.RichText.Strip(status.PipsText!.Content);
        Assert.Equal(4, hostBird.Health);
        Assert.Equal("♥♥♥◆", Pips());

        // The shot is played out in the guest's world, so both birds are passed as the guest's
        // copies. The host's real bird loses health only once the hit has reached it, hence the
        // settling before the checks.
        MatchTestHelpers.ShootAndHit(guest, MatchTestHelpers.Copy(guest, guestBird), MatchTestHelpers.Copy(guest, hostBird), 501, 1);
        MatchTestHelpers.Settle(simulation);
        Assert.Equal(3, hostBird.Health);
        // The stripped text is the same as before the hit, since a lost pip keeps its sign; the
        // colour count that follows is what shows the loss.
        Assert.Equal("♥♥♥◆", Pips());
        Assert.Equal(1, Engine.UI.RichText.Parse(status.PipsText!.Content, Theme.Cream, false, true).Count(r => r.Color == OwnBirdStatusView.LostPip));
        Assert.Equal(1, Find<HitFlashView>(host).Flashes);
        Assert.Equal(0, Find<HitFlashView>(guest).Flashes);

        // The shooter sees a hit marker; the bird that was hit does not.
        Assert.Equal(1, Find<HitMarkerView>(guest).Hits);
        Assert.Equal(0, Find<HitMarkerView>(host).Hits);
    }

    [Fact]
    public void The_cooldown_ring_closes_over_two_seconds_after_a_burst()
    {
        using var simulation = Started(1, 0, 22);
        var host = simulation.Host;
        var status = Find<OwnBirdStatusView>(host);
        var input = (SteadyInput)((PausableBirdInput)host.Manager!.Input!).Inner;
        MatchTestHelpers.Settle(simulation, 1.2);
        Assert.False(status.CooldownRing!.GameObject.ActiveSelf);

        // Fire is held for a single step and then let go, so that no second burst restarts the
        // cooldown during the waits.
        input.FireHeld = true;
        simulation.Step();
        input.FireHeld = false;
        MatchTestHelpers.Settle(simulation, 0.5);
        Assert.True(status.CooldownRing.GameObject.ActiveSelf);
        Assert.InRange(status.CooldownRing.FillAmount, 0.1f, 0.5f);
        // The two waits add up to 2.3 seconds, which is past the two second cooldown, so the ring
        // must be hidden again.
        MatchTestHelpers.Settle(simulation, 1.8);
        Assert.False(status.CooldownRing.GameObject.ActiveSelf);
        // The argument is the cooldown time still left: the full cooldown gives 0, and a value
        // below zero is held at 1.
        Assert.Equal(1f, OwnBirdStatusView.CooldownProgress(-3f));
        Assert.Equal(0f, OwnBirdStatusView.CooldownProgress(MatchRules.Standard.ShootCooldown));
    }

    [Fact]
    public void A_shot_down_bird_is_in_every_feed_and_its_player_is_told_who_shot()
    {
        using var simulation = Started(2, 0, 23);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        var hostBird = MatchTestHelpers.OwnBird(host);
        var guestBird = MatchTestHelpers.OwnBird(guest);
        // The name is worked out inside the host's app because it is compared with the host's
        // feed; the guest's feed is checked against a name worked out on the guest.
        var guestName = host.Run(() => MatchEventFeed.NameOf(MatchTestHelpers.Copy(host, guestBird)));
        Assert.StartsWith("Guest ", guestName);

        // A hit worth all the base lives brings the bird down in one go.
        MatchTestHelpers.ShootAndHit(host, hostBird, MatchTestHelpers.Copy(host, guestBird), 601, MatchRules.Standard.BaseLives);
        MatchTestHelpers.Settle(simulation);

        Assert.False(guestBird.IsAlive);
        Assert.Equal($"You shot down {guestName}", Find<KillFeedView>(host).Lines[0]);
        var hostName = guest.Run(() => MatchEventFeed.NameOf(MatchTestHelpers.Copy(guest, hostBird)));
        Assert.Equal($"{hostName} shot you down", Find<KillFeedView>(guest).Lines[0]);
        var cause = Find<RespawnCauseView>(guest);
        Assert.Equal($"Shot down by {hostName}", cause.CauseText!.Content);
        Assert.Contains("Keep turning", cause.TipText!.Content);
        Assert.True(guest.Run(() => GameObject.FindObjectOfType<RespawnView>(true)!.GameObject.ActiveSelf));
        // The cause view keeps only the death of its own player's bird, so the shooter's has none.
        Assert.Null(Find<RespawnCauseView>(host).LastDeath);

        // The feed line goes after a few seconds.
        MatchTestHelpers.Settle(simulation, KillFeedView.LineSeconds + 0.5);
        Assert.Empty(Find<KillFeedView>(host).Lines);
    }

    [Fact]
    public void A_crash_into_the_ground_is_told_as_a_crash_with_advice()
    {
        using var simulation = Started(2, 0, 24);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        var guestBird = MatchTestHelpers.OwnBird(guest);
        // A crash travels the same road as a shot: it is a hit with the ground's bullet id, raised
        // on the client that owns the bird.
        guest.Run(() => guestBird.HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage));
        MatchTestHelpers.Settle(simulation);

        Assert.Equal("You crashed into the ground", Find<KillFeedView>(guest).Lines[0]);
        var guestName = host.Run(() => MatchEventFeed.NameOf(MatchTestHelpers.Copy(host, guestBird)));
        Assert.Equal($"{guestName} crashed into the ground", Find<KillFeedView>(host).Lines[0]);
        var cause = Find<RespawnCauseView>(guest);
        Assert.Equal("Crashed into the ground", cause.CauseText!.Content);
        Assert.True(cause.TipText!.GameObject.ActiveSelf);
        Assert.Contains("Slow birds sink", cause.TipText.Content);
    }

    [Fact]
    public void A_bot_kill_names_the_bot_by_its_shortened_address()
    {
        using var simulation = Started(1, 1, 25);
        var host = simulation.Host;
        var bird = MatchTestHelpers.OwnBird(host);
        var bot = host.Manager!.Birds.Values.Single(b => b.IsBot);
        var botName = ScoreboardItemView.Label(false, bot.AiModel!.Address);
        // The short form is 0x, three dots and three more characters, as in 0x...a1c.
        Assert.Matches(@"^0x\.\.\..{3}$", botName);

        MatchTestHelpers.ShootAndHit(host, bot, bird, 701, MatchRules.Standard.BaseLives);
        MatchTestHelpers.Settle(simulation);

        Assert.Equal($"{botName} shot you down", Find<KillFeedView>(host).Lines[0]);
        Assert.Equal($"Shot down by {botName}", Find<RespawnCauseView>(host).CauseText!.Content);
        // The bot is run by the host's client, yet its hits must not count as hits by the host's
        // player.
        Assert.Equal(0, Find<HitMarkerView>(host).Hits);
    }

    [Fact]
    public void A_player_who_leaves_is_marked_on_the_others_scoreboard()
    {
        using var simulation = Started(2, 1, 26);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        // Read before the guest leaves, while its own bird can still be looked up.
        var guestId = MatchTestHelpers.OwnBird(guest).RelayViewId;
        guest.Run(() => guest.Manager!.GoToMenu());
        MatchTestHelpers.Settle(simulation, 1);

        var marker = Find<LeftPlayerMarker>(host);
        // The client may have several scoreboards; the one wanted is the only one with a manager,
        // and Single fails if there is none or more than one.
        var header = host.Run(() => GameObject.FindObjectsOfType<Scoreboard>().Single(s => s.Manager is not null));
        Assert.Contains(guestId, marker.Left);
        Assert.Single(marker.Left);
        var row = header.Views.SingleOrDefault(v => v.RelayViewId == guestId);
        // The header may no longer hold a row for the player who left, so the label is looked for
        // only when there is one. The marker's own list is checked in either case.
        if (row is not null)
        {
            Assert.NotNull(row.Transform.Find(LeftPlayerMarker.LeftLabelName));
        }
    }
}
