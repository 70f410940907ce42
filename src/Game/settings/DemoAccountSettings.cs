namespace Game.Settings;

/// <summary>
/// The demo account of development servers (the embedded setup with the local chain, "--sign-in demo"): a wallet
/// address and the public seed text its throwaway key is derived from (Keccak-256 of the text). It guards nothing:
/// a game server started for real refuses the demo address and never seeds it. The game signs the server's sign-in
/// message with the key like any wallet would.
/// </summary>
public sealed record DemoAccountSettings
{
    public const string DefaultKeySeed = "dovra-birds demo account";

    /// <summary>The demo wallet address, "0x" and 40 hexadecimal digits.</summary>
    public string Address { get; init; } = string.Empty;

    /// <summary>The text the demo key is derived from; its address must be <see cref="Address"/>.</summary>
    public string KeySeed { get; init; } = string.Empty;

    /// <summary>The throwaway key derived from <paramref name="seed"/>.</summary>
    public static Nethereum.Signer.EthECKey KeyOf(string seed) =>
        new(Nethereum.Util.Sha3Keccack.Current.CalculateHash(System.Text.Encoding.UTF8.GetBytes(seed ?? string.Empty)), true);
}
