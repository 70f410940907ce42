using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Menu.Title;

/// <summary>
/// Runs the title screen: fades it in, pulses the start hint, starts the game on Space, Enter, a click or a
/// touch (or says what comes next while nothing is plugged in), quits on Escape, and swaps the painted
/// stand-ins for the content folder's art once it has loaded.
/// </summary>
public sealed class TitleSceneController : Component
{
    /// <summary>Seconds the notice stays up after a start with nothing to start.</summary>
    public const float NoticeSeconds = 4f;

    /// <summary>What a start does; null shows <see cref="NotWiredNotice"/>.</summary>
    public Action? StartGame { get; set; }

    public string NotWiredNotice { get; set; } = "The match is coming next: this build shows the title screen only.";

    public Text? Hint { get; set; }

    public Panel? HintBackground { get; set; }

    public Text? Notice { get; set; }

    public Text? NoticeShadow { get; set; }

    public Panel? Fade { get; set; }

    /// <summary>Seconds of the fade from black.</summary>
    public float FadeSeconds { get; set; } = 0.6f;

    public TitleSceneLayers? Layers { get; set; }

    private float _noticeLeft;
    private float _age;
    private bool _started;

    protected override void Start()
    {
        if (Layers is not null)
        {
            _ = ApplyContentAsync(Layers);
        }
    }

    protected override void Update()
    {
        var dt = App.Time.UnscaledDeltaTime;
        _age += dt;
        if (Fade is not null)
        {
            var a = FadeSeconds <= 0f ? 0f : Math.Clamp(1f - (_age / FadeSeconds), 0f, 1f);
            Fade.SetAlpha(a);
            Fade.GameObject.SetActive(a > 0f);
        }

        if (Hint is not null)
        {
            var pulse = 0.78f + (0.22f * MathF.Sin(_age * 3.2f));
            Hint.SetAlpha(pulse);
        }

        var input = App.Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            App.Quit();
            return;
        }

        var clicked = input.GetPointerButtonDown(0) || input.Touches.Any(t => t.Phase == TouchPhase.Began);
        if (!_started && (input.GetKeyDown(KeyCode.Space) || input.GetButtonDown("Submit") || input.GetButtonDown("Fire") || clicked))
        {
            Begin();
        }

        if (_noticeLeft > 0f)
        {
            _noticeLeft -= dt;
            var alpha = Math.Clamp(_noticeLeft / 0.5f, 0f, 1f);
            foreach (var text in new[] { Notice, NoticeShadow })
            {
                if (text is not null)
                {
                    text.Color = text.Color.WithAlpha(alpha * (text == NoticeShadow ? 0.8f : 1f));
                    text.GameObject.SetActive(_noticeLeft > 0f);
                }
            }
        }
    }

    private void Begin()
    {
        if (StartGame is { } start)
        {
            _started = true;
            start();
            return;
        }

        _noticeLeft = NoticeSeconds;
        foreach (var text in new[] { Notice, NoticeShadow })
        {
            if (text is not null)
            {
                text.Content = NotWiredNotice;
                text.GameObject.SetActive(true);
            }
        }
    }

    private async Task ApplyContentAsync(TitleSceneLayers layers)
    {
        try
        {
            await layers.ApplyContentAsync(App);
        }
        catch (Exception ex)
        {
            // The painted stand-ins stay; the title screen works without the content folder.
            App.Log.Exception(ex);
        }
    }
}
