using Microsoft.Extensions.Configuration;

namespace Game.Settings;

/// <summary>
/// Every deployment value of the game, read once at start-up. The defaults, for the embedded setup, are in
/// "settings.json" next to the executable; environment variables named DOVRA_Section__Key override them, and the
/// command line ("--Section:Key=value", "--Section:Key value" or one of <see cref="SwitchMappings"/>) overrides both.
/// </summary>
public sealed record GameSettings
{
    /// <summary>Name of the settings file in the base directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>Prefix of the environment variables that override settings.</summary>
    public const string EnvironmentPrefix = "DOVRA_";

    /// <summary>Short command-line switches and the settings key each one sets.</summary>
    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["--room-server"] = "Rooms:Server",
    };

    /// <summary>Every settings section and the keys it holds ("Rooms" holds "Server", ...), for checking a
    /// "--Section:Key=value" before it is read.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> Keys { get; } = SettingsBinder.KnownKeys();

    /// <summary>The game-server client's values: the two base URLs of the GameServer section, with the demo
    /// account of <see cref="Demo"/> and the stack markers of <see cref="Diagnostics"/> filled in.</summary>
    public GameServerSettings GameServer { get; init; } = new();

    public RoomServiceSettings Rooms { get; init; } = new();

    public ContentSettings Content { get; init; } = new();

    public ChainSettings Chain { get; init; } = new();

    public DemoAccountSettings Demo { get; init; } = new();

    public BotSettings Bots { get; init; } = new();

    public SiteSettings Site { get; init; } = new();

    public DiagnosticsSettings Diagnostics { get; init; } = new();

    public WalletSettings Wallet { get; init; } = new();

    /// <summary>
    /// Reads the settings file in <paramref name="baseDirectory"/> (the executable's folder when null), applies the
    /// environment and the command line, and checks the result.
    /// </summary>
    /// <exception cref="SettingsException">The file is missing or unreadable, or a value is malformed; the message
    /// names every faulty key.</exception>
    public static GameSettings Load(string[] args, string? baseDirectory)
    {
        ArgumentNullException.ThrowIfNull(args);
        var directory = baseDirectory ?? AppContext.BaseDirectory;
        var path = Path.GetFullPath(Path.Combine(directory, FileName));
        if (!File.Exists(path))
        {
            throw new SettingsException($"The settings file \"{path}\" was not found.");
        }

        var settingsArguments = SelectSettingsArguments(args);
        IConfigurationRoot configuration;
        try
        {
            configuration = new ConfigurationBuilder()
                .AddJsonFile(path, optional: false, reloadOnChange: false)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(settingsArguments, new Dictionary<string, string>(SwitchMappings, StringComparer.OrdinalIgnoreCase))
                .Build();
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException)
        {
            throw new SettingsException($"The settings file \"{path}\" could not be read: {ex.Message}", ex);
        }

        return FromConfiguration(configuration);
    }

    /// <summary>
    /// The arguments that set settings: "--Section:Key=value", "--Section:Key value" and the switches of
    /// <see cref="SwitchMappings"/>. Everything else (subcommands, flags such as "--headless", other tools' options)
    /// is left out, so a flag without a value can never swallow the setting after it.
    /// </summary>
    private static string[] SelectSettingsArguments(string[] args)
    {
        var selected = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is null || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                continue;
            }

            var separator = arg.IndexOf('=', StringComparison.Ordinal);
            var key = separator < 0 ? arg : arg[..separator];
            if (!key.Contains(':', StringComparison.Ordinal) && !SwitchMappings.ContainsKey(key))
            {
                continue;
            }

            if (separator >= 0)
            {
                selected.Add(arg);
            }
            else if (i + 1 < args.Length)
            {
                selected.Add(arg);
                selected.Add(args[++i]);
            }
            else
            {
                throw new SettingsException($"The command-line setting \"{arg}\" has no value (write {arg}=value).");
            }
        }

        return [.. selected];
    }

    /// <summary>Binds and checks the settings held by an existing configuration (the sections of this record at
    /// its root). Keys outside these sections are left to their owners.</summary>
    /// <exception cref="SettingsException">A key inside a section is unknown or a value is malformed.</exception>
    public static GameSettings FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return SettingsBinder.Bind(configuration);
    }
}
