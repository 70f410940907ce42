using Engine;
using Engine.Audio;
using Engine.UI;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// Tells the player at once that the own bird was hit: the screen's edge flashes red for a moment and a low thud
/// plays (on top of the hit sound every client hears), stronger when the hit took the last life.
/// </summary>
public sealed class HitFlashView : Component
{
    public const float FlashSeconds = 0.45f;
    public const float FlashAlpha = 0.55f;

    private float _left;
    private float _strength;

    public MatchEventFeed? Feed { get; set; }

    /// <summary>The flash (a full-screen group faded from <see cref="FlashAlpha"/> to nothing).</summary>
    public CanvasGroup? Flash { get; set; }

    public AudioSource? Source { get; set; }

    public AudioClip? Clip { get; set; }

    /// <summary>How many times the own bird has been hit since the scene started.</summary>
    public int Flashes { get; private set; }

    public float Alpha => Flash?.Alpha ?? 0f;

    protected override void Start()
    {
        if (Feed is not null)
        {
            Feed.LivesChanged += OnLivesChanged;
        }

        if (Flash is not null)
        {
            Flash.Alpha = 0f;
            Flash.BlocksRaycasts = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Feed is not null)
        {
            Feed.LivesChanged -= OnLivesChanged;
        }
    }

    protected override void Update()
    {
        if (_left <= 0f || Flash is null)
        {
            return;
        }

        _left = MathF.Max(0f, _left - App.Time.UnscaledDeltaTime);
        Flash.Alpha = FlashAlpha * _strength * (_left / FlashSeconds);
    }

    private void OnLivesChanged(PlayerMove bird, int before, int now)
    {
        if (now >= before || before <= 0 || bird.IsBot || !bird.IsMine)
        {
            return;
        }

        Flashes++;
        _left = FlashSeconds;
        _strength = now <= 0 ? 1f : 0.75f;
        if (Flash is not null)
        {
            Flash.Alpha = FlashAlpha * _strength;
        }

        if (Clip is not null && Source is not null)
        {
            Source.Pitch = now <= 0 ? 0.6f : 0.8f;
            Source.PlayOneShot(Clip);
        }
    }
}
