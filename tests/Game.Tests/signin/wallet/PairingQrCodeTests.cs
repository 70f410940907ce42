using Game.Signin.Wallet;
using SkiaSharp;
using TestSupport;
using WalletConnect.Protocol;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Game.Tests.Signin.Wallet;

/// <summary>The phone path: the QR code the game shows reads back, with a decoder, as a link the SDKs parse.</summary>
public sealed class PairingQrCodeTests
{
    private static string Decode(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png).Copy(SKColorType.Rgba8888);
        var source = new RGBLuminanceSource(bitmap.Bytes, bitmap.Width, bitmap.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var result = new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)));
        return result?.Text ?? throw new InvalidOperationException("No QR code found.");
    }

    [Theory]
    [InlineData(8)] // as the phone panel draws it
    [InlineData(3)] // small, as on a low-resolution screen
    public async Task TheCodeReadsBackAsTheLinkAndTheSdkParsesItsTopicKeyRelayAndExpiry(int pixelsPerModule)
    {
        var symKey = WcCrypto.RandomSymKey();
        var link = new PairingUri(WcCrypto.TopicOf(symKey), symKey, "irn", 1_800_000_300).ToString();

        var read = Decode(PairingQrCode.Png(link, pixelsPerModule));
        Assert.Equal(link, read);
        var ours = PairingUri.Parse(read);
        Assert.Equal(symKey, ours.SymKey);

        using var sdk = SdkScript.Start("sdk-uri.cjs", "--uri", read);
        var parsed = await sdk.NextAsync("parsed");
        Assert.Equal(ours.Topic, parsed["topic"]!.GetValue<string>());
        Assert.Equal(2, parsed["version"]!.GetValue<int>());
        Assert.Equal(Hex.Encode(symKey), parsed["symKey"]!.GetValue<string>());
        Assert.Equal("irn", parsed["relay"]!["protocol"]!.GetValue<string>());
        Assert.Equal(1_800_000_300, parsed["expiryTimestamp"]!.GetValue<long>());
    }
}
