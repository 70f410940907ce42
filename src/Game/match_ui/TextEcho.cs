using Engine;
using Engine.UI;

namespace Game.MatchUi;

/// <summary>Keeps a shadow text in step with its text (content, size and fade).</summary>
public sealed class TextEcho : Component
{
    private Text? _source;
    private Text? _echo;
    private float _alpha = 1f;

    public void Set(Text source, Text echo)
    {
        _source = source;
        _echo = echo;
        _alpha = echo.Color.A;
    }

    protected override void LateUpdate()
    {
        if (_source is null || _echo is null)
        {
            return;
        }

        _echo.Content = _source.Content;
        _echo.FontSize = _source.FontSize;
        _echo.Color = _echo.Color with { A = _alpha * _source.Color.A };
    }
}
