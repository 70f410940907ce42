using System.Collections;
using Engine;
using Engine.Routines;
using Gameplay;

namespace Game.Appearance.Gallery;

/// <summary>Switches a gallery bird to its sniper eyes once its sprites have arrived.</summary>
public sealed class GallerySniper : Component
{
    protected override void Start() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        var renderer = GetComponent<BirdRenderer>();
        if (renderer is null)
        {
            yield break;
        }

        yield return new WaitUntil(() => renderer.SniperEyesSprite is not null && renderer.PendingLoads == 0);
        renderer.EnableSniperEyes();
    }
}
