using Engine;
using Game.Server;
using Game.Settings;

namespace Game.Menu.Shell;

/// <summary>
/// Keeps asking whether the game server answers at all: a GET of its API base now and then, where any status line
/// (even a refusal) counts as an answer and silence past <see cref="AnswerSeconds"/> or a failed connection does not.
/// The menu's notice reads <see cref="UnansweredSeconds"/>.
/// </summary>
public sealed class GameServerProbe : Component
{
    /// <summary>The longest a probe waits for the status line.</summary>
    public const double AnswerSeconds = 8;

    /// <summary>Seconds between probes while the server answers, and while it does not.</summary>
    public const double AnsweringInterval = 20;

    public const double SilentInterval = 4;

    /// <summary>The path probed under the API base: a public read that any game server serves.</summary>
    public const string ProbePath = "v1/configuration";

    private CancellationTokenSource? _running;
    private double _sentAt;
    private double _nextProbe;
    private double _silentSince = -1;

    /// <summary>True once a probe has come back (answered or not).</summary>
    public bool HasResult { get; private set; }

    /// <summary>Seconds since the first unanswered probe of the current silence was sent; 0 while the server answers.</summary>
    public double UnansweredSeconds => _silentSince < 0 ? 0 : App.Time.UnscaledTime - _silentSince;

    /// <summary>Probes at once on the next frame (a player asked to try again).</summary>
    public void ProbeNow() => _nextProbe = 0;

    protected override void Update()
    {
        var now = App.Time.UnscaledTime;
        if (_running is not null)
        {
            if (now - _sentAt >= AnswerSeconds)
            {
                _running.Cancel();
            }

            return;
        }

        if (now >= _nextProbe)
        {
            _ = Probe(now);
        }
    }

    protected override void OnDestroy() => _running?.Cancel();

    private async Task Probe(double now)
    {
        using var running = new CancellationTokenSource();
        _running = running;
        _sentAt = now;
        var answered = false;
        try
        {
            using var request = App.Services.Get<IHttpGetClient>().CreateGet(App.Services.Get<GameServerSettings>().GameServerApiBase + ProbePath);
            await request.SendAsync(running.Token);
            answered = request.StatusCode > 0;
        }
        catch (OperationCanceledException)
        {
            answered = false;
        }
#pragma warning disable CA1031 // A probe that fails in any way is a server that did not answer.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            App.Log.Info("Game server probe: " + ex.Message);
        }
        finally
        {
            _running = null;
        }

        if (IsDestroyed)
        {
            return;
        }

        HasResult = true;
        var at = App.Time.UnscaledTime;
        if (answered)
        {
            _silentSince = -1;
        }
        else if (_silentSince < 0)
        {
            // Silent since the probe was sent, not since it gave up.
            _silentSince = now;
        }

        _nextProbe = at + (answered ? AnsweringInterval : SilentInterval);
    }
}
