using QRCoder;

namespace Game.Signin.Wallet;

/// <summary>The pairing link as a QR code image (PNG, black on white, with the standard quiet zone).</summary>
public static class PairingQrCode
{
    public static byte[] Png(string pairingUri, int pixelsPerModule = 8)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(pairingUri, QRCodeGenerator.ECCLevel.M);
        return new PngByteQRCode(data).GetGraphic(pixelsPerModule);
    }
}
