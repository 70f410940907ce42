using System.Collections;
using Engine;
using Engine.Routines;
using Engine.UI;

namespace Utils;

/// <summary>The loader scene's bar: steps its fill through designer-set values, one per delay (it does not follow real progress).</summary>
public sealed class LoadingBar : Component
{
    private Image? _progressImage;
    private float[] _fillValues = [0.15f, 0.35f, 0.5f, 0.7f, 0.85f, 1f];
    private float _stepDelay = 0.2f;

    public Image? ProgressImage { get => _progressImage; set => _progressImage = value; }

    public float[] FillValues { get => _fillValues; set => _fillValues = value ?? []; }

    public float StepDelay { get => _stepDelay; set => _stepDelay = value; }

    protected override void Start() => StartRoutine(Fill());

    private IEnumerator Fill()
    {
        foreach (var value in _fillValues)
        {
            if (_progressImage is not null)
            {
                _progressImage.FillAmount = value;
            }

            yield return new WaitForSeconds(_stepDelay);
        }
    }
}
