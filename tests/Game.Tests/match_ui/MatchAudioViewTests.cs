/*
 * Runs a MatchAudioView in an App with a silent device and checks, by the device's play count,
 * which controller sounds reach the speaker.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.MatchUi;
using Gameplay;
using Utils;

namespace Game.Tests.MatchUi;

public class MatchAudioViewTests
{
    [Fact]
    public void Each_match_sound_the_controller_raises_is_played_once_as_its_clip_and_a_sound_without_a_clip_plays_nothing()
    {
        var device = new SilentAudioDevice();
        using var app = new App(new AppOptions { Seed = 1, AudioDevice = device });
        using (app.Enter())
        {
            var manager = new GameObject("RoomManager").AddComponent<RoomManager>();
            var audio = new GameObject("Match Sounds");
            var source = audio.AddComponent<AudioSource>();
            var view = audio.AddComponent<MatchAudioView>();
            view.Manager = manager;
            view.AudioSource = source;
            view.ShootClip = new AudioClip("shoot", 0.2f);
            view.WoodenShieldClip = new AudioClip("wood", 0.2f);
        }

        // The objects are wired inside Enter, then one step runs before any sound is raised, so
        // the view starts with its manager, source and clips already set.
        app.Step();
        using (app.Enter())
        {
            var manager = RoomManager.Current!;
            manager.OnPlayerShoot();
            manager.OnPlayerHit(Items.WoodenShield);
            Assert.Equal(2, device.PlayCount);

            // Only the shoot and wooden shield clips were assigned, so these two calls must leave
            // the count at 2.
            manager.OnPlayerHealed();
            manager.OnPlayerHit(Items.Slingshot);
            Assert.Equal(2, device.PlayCount);
        }
    }
}
