using Game.Server;
using Game.Settings;

namespace DovraBirds.Commands;

/// <summary>What the wallet command was asked for.</summary>
internal sealed class WalletAppOptions
{
    public bool Headless { get; set; }

    public string? Uri { get; set; }

    public bool? ApproveAll { get; set; }

    public int Account { get; set; }

    public string? Password { get; set; }

    public string? DataFolder { get; set; }

    /// <summary>A file of private keys to take into the wallet (one hex key per line).</summary>
    public string? ImportKeysFile { get; set; }

    /// <summary>Where the contracts' ABI files are (the "contracts" folder when not given).</summary>
    public string? AbiFolder { get; set; }

    public double Timeout { get; set; } = 120;

    public GameSettings? Settings { get; set; }

    /// <summary>The wallet's own folder (keystore, sessions): beside the game's data, never inside its profile.</summary>
    public string Folder => DataFolder ?? Path.Combine(ClientFolders.DefaultDataFolder, "wallet");
}
