using Engine;
using Engine.UI;
using Game.Ui;

namespace Game.MatchUi.Feel;

/// <summary>
/// The kill feed: one line per death ("A shot down B", "B crashed") for a few seconds, newest at the top, the lines
/// that concern the local player in gold. Lines are kept in a small pool of rows built by the scene.
/// </summary>
public sealed class KillFeedView : Component
{
    public const float LineSeconds = 5f;
    public const float FadeSeconds = 0.6f;
    public const float MaxWidth = 900f;
    public const float TextPadding = 18f;

    private readonly List<(string Text, bool Mine, float Left)> _lines = [];

    public MatchEventFeed? Feed { get; set; }

    /// <summary>The match controller: the feed empties when the match is over (the end screen covers it).</summary>
    public Gameplay.RoomManager? Manager { get; set; }

    /// <summary>The rows, top first; each has a group for fading and a text.</summary>
    public IReadOnlyList<(CanvasGroup Group, Text Text)> Rows { get; set; } = [];

    /// <summary>The lines shown now, newest first.</summary>
    public IReadOnlyList<string> Lines => [.. _lines.Select(l => l.Text)];

    public void Add(string text, bool mine)
    {
        _lines.Insert(0, (text, mine, LineSeconds));
        if (_lines.Count > Math.Max(1, Rows.Count))
        {
            _lines.RemoveAt(_lines.Count - 1);
        }

        Refresh();
    }

    protected override void Start()
    {
        if (Feed is not null)
        {
            Feed.Died += OnDied;
        }

        if (Manager is not null)
        {
            Manager.MatchCompleted += Clear;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Feed is not null)
        {
            Feed.Died -= OnDied;
        }

        if (Manager is not null)
        {
            Manager.MatchCompleted -= Clear;
        }
    }

    /// <summary>Takes every line away.</summary>
    public void Clear()
    {
        _lines.Clear();
        Refresh();
    }

    protected override void Update()
    {
        if (_lines.Count == 0)
        {
            return;
        }

        var dt = App.Time.UnscaledDeltaTime;
        for (var i = 0; i < _lines.Count; i++)
        {
            _lines[i] = _lines[i] with { Left = _lines[i].Left - dt };
        }

        var expired = _lines.RemoveAll(l => l.Left <= 0f) > 0;
        if (expired)
        {
            Refresh();
        }
        else
        {
            for (var i = 0; i < _lines.Count && i < Rows.Count; i++)
            {
                Rows[i].Group.Alpha = MathF.Min(1f, _lines[i].Left / FadeSeconds);
            }
        }
    }

    private void OnDied(DeathReport death) => Add(death.FeedText, death.LocalDied || death.LocalKilled);

    private void Refresh()
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            var (group, text) = Rows[i];
            var shown = i < _lines.Count;
            group.GameObject.SetActive(shown);
            if (shown)
            {
                text.Content = _lines[i].Text;
                text.Color = _lines[i].Mine ? Theme.Gold : Theme.Cream;
                if (group.GetComponent<UIElement>() is { } row)
                {
                    // Each line is as wide as its text, right-aligned under the header.
                    var width = text.Measure(App.FontMetrics, 10000f).X + (2 * TextPadding);
                    row.SizeDelta = new System.Numerics.Vector2(Math.Clamp(width, 120f, MaxWidth), row.SizeDelta.Y);
                }

                group.Alpha = MathF.Min(1f, _lines[i].Left / FadeSeconds);
            }
        }
    }
}
