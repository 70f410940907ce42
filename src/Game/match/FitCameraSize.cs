using Engine;
using Engine.Rendering;

namespace Gameplay;

/// <summary>Fits the camera to the screen: half height 4.5 in landscape, a fixed half width of 2 in portrait.</summary>
public sealed class FitCameraSize : Component
{
    private Camera? _camera;

    /// <summary>Objects shown only in landscape.</summary>
    public IReadOnlyList<GameObject> LandscapeOverlay { get; set; } = [];

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
    }

    protected override void Start() => Fit(App.Window.Width, App.Window.Height);

    protected override void OnEnable() => App.Ui.ResolutionChanged += Fit;

    protected override void OnDisable() => App.Ui.ResolutionChanged -= Fit;

    /// <summary>Called at start and whenever the screen resolution changes.</summary>
    public void Fit(int screenWidth, int screenHeight)
    {
        var landscape = screenWidth > screenHeight;
        if (_camera is not null)
        {
            _camera.OrthographicSize = OrthographicSize(screenWidth, screenHeight);
        }

        foreach (var overlay in LandscapeOverlay)
        {
            overlay.SetActive(landscape);
        }
    }

    public static float OrthographicSize(int screenWidth, int screenHeight) =>
        screenWidth > screenHeight || screenHeight <= 0 ? 4.5f : 2f / (screenWidth / (float)screenHeight);
}
