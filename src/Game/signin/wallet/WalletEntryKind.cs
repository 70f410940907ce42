namespace Game.Signin.Wallet;

/// <summary>How the game reaches a wallet app.</summary>
public enum WalletEntryKind
{
    /// <summary>The desktop wallet app on this machine, started (or handed the link) by deep link.</summary>
    DesktopApp,

    /// <summary>A wallet on a phone: the game shows the pairing link as a QR code to scan.</summary>
    PhoneQrCode,
}
