using Engine;
using Engine.Audio;
using Game.Match;
using Gameplay;

namespace Game.MatchUi;

/// <summary>
/// Plays the match's sounds: each sound the match controller raises becomes a one-shot of its
/// clip on the one sound source. The match decides when a sound happens; this view only plays it.
/// </summary>
public sealed class MatchAudioView : Component
{
    private RoomManager? _manager;

    public RoomManager? Manager { get; set; }

    public AudioSource? AudioSource { get; set; }

    public AudioClip? ShootClip { get; set; }

    public AudioClip? HealClip { get; set; }

    public AudioClip? HitClip { get; set; }

    public AudioClip? PlayerHitClip { get; set; }

    public AudioClip? PlayerDiedClip { get; set; }

    public AudioClip? PlayerCrashedClip { get; set; }

    public AudioClip? SniperCollectedClip { get; set; }

    public AudioClip? SniperShoot { get; set; }

    public AudioClip? GuardiansShieldClip { get; set; }

    public AudioClip? FeebleStickShieldClip { get; set; }

    public AudioClip? WoodenShieldClip { get; set; }

    protected override void OnEnable()
    {
        _manager = Manager ?? RoomManager.Current;
        if (_manager is not null)
        {
            _manager.SoundPlayed += Play;
        }
    }

    protected override void OnDisable()
    {
        if (_manager is not null)
        {
            _manager.SoundPlayed -= Play;
            _manager = null;
        }
    }

    /// <summary>The clip of a match sound, or none when the designer left it unset.</summary>
    public AudioClip? ClipFor(MatchSound sound) => sound switch
    {
        MatchSound.Shoot => ShootClip,
        MatchSound.Heal => HealClip,
        MatchSound.Hit => HitClip,
        MatchSound.PlayerHit => PlayerHitClip,
        MatchSound.PlayerDied => PlayerDiedClip,
        MatchSound.PlayerCrashed => PlayerCrashedClip,
        MatchSound.SniperCollected => SniperCollectedClip,
        MatchSound.SniperShoot => SniperShoot,
        MatchSound.GuardiansShield => GuardiansShieldClip,
        MatchSound.FeebleStickShield => FeebleStickShieldClip,
        MatchSound.WoodenShield => WoodenShieldClip,
        _ => null,
    };

    private void Play(MatchSound sound)
    {
        if (ClipFor(sound) is { } clip)
        {
            AudioSource?.PlayOneShot(clip);
        }
    }
}
