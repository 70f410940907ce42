using System.Collections;
using Engine;
using Engine.Routines;
using Gameplay;

namespace Game.Appearance.Gallery;

/// <summary>Brings in a gallery bird's shield once its sprites have arrived, as a spawn does in a match.</summary>
public sealed class GalleryShieldStarter : Component
{
    public int Health { get; set; } = ShieldRenderer.BaseHealth;

    protected override void Start() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        var shields = GetComponent<ShieldRenderer>();
        if (shields is null)
        {
            yield break;
        }

        yield return new WaitUntil(() => shields.SpritesLoaded);
        shields.PlayNewAnimation(Health);
    }
}
