using System.Collections;
using Engine;
using Engine.Routines;
using Engine.UI;

namespace Utils;

/// <summary>The loader scene's clouds: fade in one after the other, then out one after the other, for as long as it is enabled.</summary>
public sealed class LoaderCloudAnimation : Component
{
    private const float FadeTime = 1f;
    private const float Stagger = 0.2f;

    private Image[] _images = [];
    private Routine? _animation;

    public Image[] Images { get => _images; set => _images = value ?? []; }

    protected override void OnEnable() => _animation = StartRoutine(Animate());

    protected override void OnDisable()
    {
        StopRoutine(_animation);
        _animation = null;
    }

    private IEnumerator Animate()
    {
        var wait = new WaitForSeconds(Stagger);
        while (true)
        {
            foreach (var target in new[] { 1f, 0f })
            {
                foreach (var image in _images)
                {
                    // Each fade runs on the image's own object, so stopping the loop lets started fades finish.
                    image.StartRoutine(image.TweenAlpha(target, FadeTime));
                    yield return wait;
                }
            }

            if (_images.Length == 0)
            {
                yield break;
            }
        }
    }
}
