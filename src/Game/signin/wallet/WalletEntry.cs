namespace Game.Signin.Wallet;

/// <summary>A wallet the player can choose to connect with.</summary>
public sealed record WalletEntry(string Name, WalletEntryKind Kind)
{
    public static readonly WalletEntry Desktop = new("Dovra Wallet (this computer)", WalletEntryKind.DesktopApp);

    public static readonly WalletEntry Phone = new("Phone wallet (QR code)", WalletEntryKind.PhoneQrCode);
}
