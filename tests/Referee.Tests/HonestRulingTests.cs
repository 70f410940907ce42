using System.Numerics;
using Gameplay;

namespace Referee.Tests;

/// <summary>
/// What the referee makes of honest clients' messages that the network reorders, repeats or loses: a kill goes to the
/// bird its victim names, a death sent twice counts once, a killer's score writes that trail its kills stand, and what
/// a silent link may have lost is held against nobody.
/// </summary>
public class HonestRulingTests
{
    [Fact]
    public void A_kill_goes_to_the_bird_its_victim_names_and_a_death_sent_again_counts_once()
    {
        using var match = new ScriptedMatch(3);
        HitHome(match, 0, 2, livesAfter: 2);
        HitHome(match, 0, 2, livesAfter: 1);

        // The first player's lethal bullet, then the second's, reach the server before the third player's client,
        // dying of the first, says so.
        var lethal = match.Shoot(0);
        var late = match.Shoot(1);
        match.Run(0.05);
        match.Hit(0, lethal, 2);
        match.Hit(1, late, 2);
        match.Run(0.05);
        match.Lives(2, 0, killer: 0);
        match.Dies(2, killer: 0);
        match.Run(0.1);
        match.WritesScore(0, 1);
        match.Run(0.5);

        // Back from a lost link, the victim's client sends its death again.
        match.Dies(2, killer: 0);
        match.Run(0.5);

        Assert.Empty(match.Refusals(0));
        Assert.Equal(1, match.RoomProperty(RoomProperties.ScoreKey(match.Bird(0))));
        var killer = match.Report(0);
        Assert.Equal((1, 1), ((int)killer[RefereeReportKeys.Kills]!, (int)killer[RefereeReportKeys.Score]!));
        Assert.Equal(1, match.Report(2)[RefereeReportKeys.Deaths]);
        Assert.Equal(["that bird is already dead"], match.Refusals(2));
        Assert.Empty(match.Flags);
    }

    [Fact]
    public void A_killers_score_write_that_trails_its_next_kill_stands()
    {
        using var match = new ScriptedMatch(3);
        foreach (var victim in new[] { 1, 2 })
        {
            HitHome(match, 0, victim, livesAfter: 2);
            HitHome(match, 0, victim, livesAfter: 1);
        }

        var first = match.Shoot(0);
        var second = match.Shoot(0);
        match.Run(0.05);
        match.Hit(0, first, 1);
        match.Hit(0, second, 2);
        match.Run(0.05);
        foreach (var victim in new[] { 1, 2 })
        {
            match.Lives(victim, 0, killer: 0);
            match.Dies(victim, killer: 0);
        }

        // The killer's client writes its score as it hears of each death: its first write comes after the referee
        // counted both kills.
        match.Run(0.05);
        match.WritesScore(0, 1);
        match.Run(0.05);
        match.WritesScore(0, 2);
        match.Run(0.5);

        Assert.Empty(match.Refusals(0));
        Assert.Equal(2, match.RoomProperty(RoomProperties.ScoreKey(match.Bird(0))));
        Assert.Equal(2, match.Report(0)[RefereeReportKeys.Kills]);
    }

    [Fact]
    public void What_a_silent_link_may_have_lost_is_held_against_nobody()
    {
        using var match = new ScriptedMatch(3);

        // The second player's bird is at its last life when the first player's link goes silent with a bullet in
        // flight; that bullet's hit comes late, and the victim's client, which had given the bullet up, does not take it.
        HitHome(match, 0, 1, livesAfter: 2);
        HitHome(match, 0, 1, livesAfter: 1);
        var held = match.Shoot(0);
        match.Run(0.05);
        match.Silence(0);
        match.Run(1.5);
        match.Speak(0);
        match.Hit(0, held, 1);
        match.Run(6);

        // The third player's bird dies, and its link is silent through the respawn: the spawn, and a sniper pack it
        // collected, never reach the server. Its next lives and one sniper shot are taken as they come.
        HitHome(match, 0, 2, livesAfter: 2);
        HitHome(match, 0, 2, livesAfter: 1);
        HitHome(match, 0, 2, livesAfter: 0);
        match.Dies(2, killer: 0);
        match.Run(0.1);
        match.Silence(2);
        match.Run(3);
        match.Speak(2);
        HitHome(match, 0, 2, livesAfter: 2);
        match.SniperShoot(2);
        match.Run(0.5);
        Assert.Empty(match.Flags);
        Assert.Empty(match.Refusals(2));

        // One shot, not two.
        match.SniperShoot(2);
        match.Run(0.5);
        Assert.Equal([RefereeRules.FireRate], match.Flags.Select(f => f.Rule));
    }

    [Theory]
    [InlineData(0f, 0.2f, false)]
    [InlineData(0f, 0.5f, false)]
    [InlineData(0f, 1.5f, true)]
    [InlineData(0.3f, 2.5f, true)]
    public void A_claimed_hit_its_victim_does_not_take_is_owed_only_when_the_bullet_touched_its_track(float ahead, float above, bool refusable)
    {
        using var match = new ScriptedMatch(2);

        // The victim flies where the shooter's bullets pass at the claimed moment of contact, or above them; its client
        // takes none of the three hits that would have been its last life.
        match.Park(1, new Vector2(0.05f * 15f + ahead, 5f + above));
        match.Run(0.3);
        for (var i = 0; i < 3; i++)
        {
            var bullet = match.Shoot(0);
            match.Run(0.05);
            match.HitNow(0, bullet, 1);
            match.Run(0.3);
        }

        match.Run(6);
        if (refusable)
        {
            Assert.Empty(match.Flags);
        }
        else
        {
            Assert.Equal([RefereeRules.Death], match.Flags.Select(f => f.Rule));
        }
    }

    // A bullet of the shooter's hits the victim, whose client takes the life off.
    private static void HitHome(ScriptedMatch match, int shooter, int victim, int livesAfter)
    {
        var bullet = match.Shoot(shooter);
        match.Run(0.05);
        match.Hit(shooter, bullet, victim);
        match.Run(0.05);
        match.Lives(victim, livesAfter, shooter);
        match.Run(0.05);
    }
}
