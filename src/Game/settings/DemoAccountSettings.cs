namespace Game.Settings;

/// <summary>
/// The demo account the update manifest can enable: a wallet address and its personal_sign signature of the
/// sign-in greeting. The default pair comes from a throwaway key made only for this purpose (derived from the
/// public seed text "dovra-birds demo account"); it guards nothing, and the signature belongs to no real player.
/// </summary>
public sealed record DemoAccountSettings
{
    /// <summary>The demo wallet address, "0x" and 40 hexadecimal digits.</summary>
    public string Address { get; init; } = string.Empty;

    /// <summary>The demo address's signature of the greeting, "0x" and 130 hexadecimal digits.</summary>
    public string Signature { get; init; } = string.Empty;
}
