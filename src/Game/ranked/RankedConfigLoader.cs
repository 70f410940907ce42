using Engine;
using Game.Ranked;

namespace Ranked;

/// <summary>
/// Loads the league table from the content when its object wakes and publishes it to
/// <see cref="RankedService"/>. A table that cannot be loaded is logged and stays unpublished.
/// </summary>
public sealed class RankedConfigLoader : Component
{
    /// <summary>The content key of the league table.</summary>
    public const string ConfigKey = RankedConfigReader.ContentKey;

    /// <summary>Completes when the load has finished; true when the table was published.</summary>
    public Task<bool>? Loading { get; private set; }

    protected override void Awake()
    {
        var app = App;
        var state = app.Services.Get<RankedServiceState>();
        if (state.HasConfig)
        {
            // The table is loaded once per client; a later scene's loader has nothing to do.
            Loading = Task.FromResult(false);
            return;
        }

        Loading = RankedConfigReader.LoadAsync(
            ConfigKey,
            () => app.Content.LoadAsync<string>(ConfigKey),
            config => state.SetConfig(config),
            message => app.Log.Error($"RankedConfigLoader: {message}"));
    }
}
