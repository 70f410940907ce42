/*
 * Builds the GameSettings record from configuration and hands it out only when no problem was
 * recorded. Bind fills each section's record through BindSection, copies the demo and diagnostics
 * values into GameServer, lets Normalize tidy the texts and then has the validator check the
 * result. One problems list travels through binding and validation, so a single SettingsException
 * can report unknown keys and bad values together. KnownKeys offers the same key sets that
 * BindSection enforces, so a check made before binding agrees with the binding itself.
 */
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Game.Settings;

/// <summary>Turns configuration sections into the settings records: unknown keys inside a section are refused,
/// base URLs get their closing "/", and the result is checked by <see cref="SettingsValidator"/>.</summary>
internal static class SettingsBinder
{
    /// <summary>The keys of the GameServer section: its base URLs (the rest of the record comes from other sections).</summary>
    private static readonly string[] GameServerKeys = [nameof(GameServerSettings.GameServerApiBase), nameof(GameServerSettings.MatchApiBase)];

    /// <summary>
    /// Binding and checking add to the shared list rather than stop at the first unknown key or
    /// malformed value.
    /// </summary>
    public static GameSettings Bind(IConfiguration configuration)
    {
        var problems = new List<string>();
        // Demo and Diagnostics are bound before the whole record is built because their values are
        // also copied into GameServer below.
        var demo = BindSection<DemoAccountSettings>(configuration, nameof(GameSettings.Demo), problems);
        var diagnostics = BindSection<DiagnosticsSettings>(configuration, nameof(GameSettings.Diagnostics), problems);
        // The key limit makes an entry such as GameServer:DemoKeySeed an unknown setting although
        // the record has that property; the value is taken from Demo:KeySeed.
        var gameServer = BindSection<GameServerSettings>(
            configuration,
            nameof(GameSettings.GameServer),
            problems,
            GameServerKeys);
        // The copied values replace the defaults that GameServerSettings declares, even when the
        // Demo or Diagnostics section is absent and yields empty texts, which the validator then
        // reports.
        var settings = new GameSettings
        {
            GameServer = gameServer with
            {
                DemoAccountNumber = demo.Address,
                DemoKeySeed = demo.KeySeed,
                WalletClientStackMarker = diagnostics.WalletClientStackMarker,
                ContentLoaderStackMarker = diagnostics.ContentLoaderStackMarker,
            },
            Rooms = BindSection<RoomServiceSettings>(configuration, nameof(GameSettings.Rooms), problems),
            Content = BindSection<ContentSettings>(configuration, nameof(GameSettings.Content), problems),
            Chain = BindSection<ChainSettings>(configuration, nameof(GameSettings.Chain), problems),
            Demo = demo,
            Bots = BindSection<BotSettings>(configuration, nameof(GameSettings.Bots), problems),
            Site = BindSection<SiteSettings>(configuration, nameof(GameSettings.Site), problems),
            Diagnostics = diagnostics,
            Wallet = BindSection<WalletSettings>(configuration, nameof(GameSettings.Wallet), problems),
        };

        // Has to come before validation: a Rooms:Server of only spaces becomes empty here and so
        // selects the embedded service, while untrimmed it would fail the host and port check.
        settings = Normalize(settings);
        SettingsValidator.Validate(settings, problems);
        if (problems.Count > 0)
        {
            throw new SettingsException(
                $"The settings are not valid (fix them in {GameSettings.FileName}, with {GameSettings.EnvironmentPrefix}Section__Key or with --Section:Key=value):",
                problems);
        }

        return settings;
    }

    /// <summary>Every section and the keys it may hold, as the command line and the environment may name them.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> KnownKeys() => new Dictionary<string, IReadOnlyList<string>>(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(GameSettings.GameServer)] = GameServerKeys,
        [nameof(GameSettings.Rooms)] = KeysOf<RoomServiceSettings>(),
        [nameof(GameSettings.Content)] = KeysOf<ContentSettings>(),
        [nameof(GameSettings.Chain)] = KeysOf<ChainSettings>(),
        [nameof(GameSettings.Demo)] = KeysOf<DemoAccountSettings>(),
        [nameof(GameSettings.Bots)] = KeysOf<BotSettings>(),
        [nameof(GameSettings.Site)] = KeysOf<SiteSettings>(),
        [nameof(GameSettings.Diagnostics)] = KeysOf<DiagnosticsSettings>(),
        [nameof(GameSettings.Wallet)] = KeysOf<WalletSettings>(),
    };

    /// <summary>The keys a section bound to <typeparamref name="T"/> may hold: its writable properties.</summary>
    private static string[] KeysOf<T>() =>
        [.. typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).Select(p => p.Name)];

    /// <summary>Binds one section; <paramref name="keys"/> limits the keys it may hold (all writable properties
    /// of <typeparamref name="T"/> when absent).</summary>

    private static T BindSection<T>(IConfiguration configuration, string name, List<string> problems, string[]? keys = null)
        where T : new()
    {
        // A missing section has no children, so it adds no problem here and leaves the record at
        // its defaults.
        var section = configuration.GetSection(name);
        var known = (keys ?? KeysOf<T>()).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var child in section.GetChildren())
        {
            // Direct children alone are compared, so Bots:BirdAddresses:0 is checked as
            // BirdAddresses. A property without a setter is not a key, so Rooms:IsEmbedded is
            // refused.
            if (!known.Contains(child.Key))
            {
                problems.Add($"{child.Path}: unknown setting (the keys of {name} are {string.Join(", ", known.Order(StringComparer.Ordinal))}).");
            }
        }

        var value = new T();
        // Absent keys keep the record's initial values, for example 3 for
        // Rooms:DisconnectTimeoutSeconds.
        section.Bind(value);
        return value;
    }

    private static GameSettings Normalize(GameSettings settings) => settings with
    {
        GameServer = settings.GameServer with
        {
            GameServerApiBase = WithClosingSlash(settings.GameServer.GameServerApiBase),
            MatchApiBase = WithClosingSlash(settings.GameServer.MatchApiBase),
        },
        Rooms = settings.Rooms with { Server = settings.Rooms.Server.Trim() },
        Content = settings.Content with { ContentFolderUrl = WithClosingSlash(settings.Content.ContentFolderUrl) },
        Site = settings.Site with { BirdPageUrl = WithClosingSlash(settings.Site.BirdPageUrl) },
        Wallet = settings.Wallet with { RelayUrl = settings.Wallet.RelayUrl.Trim(), ProjectId = settings.Wallet.ProjectId.Trim() },
    };

    private static string WithClosingSlash(string url)
    {
        var trimmed = url.Trim();
        return trimmed.Length == 0 || trimmed.EndsWith('/') ? trimmed : trimmed + "/";
    }
}
