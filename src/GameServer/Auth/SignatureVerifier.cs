using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Caching.Memory;
using Nethereum.Signer;
using Nethereum.Util;

namespace GameServer.Auth;

/// <summary>
/// Who signed the sign-in greeting: recovers the signer of "0x Hi Dovra Birds!" under personal_sign from a
/// signature "0x" + 130 hexadecimal digits. Recoveries are kept in a bounded cache (one signature always gives
/// the same signer). Signatures are never logged.
/// </summary>
public sealed class SignatureVerifier : IDisposable
{
    public const string Greeting = "0x Hi Dovra Birds!";

    private static readonly BigInteger CurveOrder =
        BigInteger.Parse("0FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFEBAAEDCE6AF48A03BBFD25E8CD0364141", NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static readonly BigInteger HalfCurveOrder = CurveOrder / 2;

    private readonly MemoryCache _cache;
    private readonly EthereumMessageSigner _signer = new();

    public SignatureVerifier(long cacheSize = 100_000)
    {
        _cache = new MemoryCache(new MemoryCacheOptions { SizeLimit = cacheSize, CompactionPercentage = 0.25 });
    }

    /// <summary>The signer's address in checksum spelling, or null when the text is not a recoverable signature.</summary>
    public string? Recover(string? signature)
    {
        if (!IsWellFormed(signature))
        {
            return null;
        }

        var key = signature!.ToLowerInvariant();
        if (_cache.TryGetValue(key, out string? known))
        {
            return known;
        }

        string? address;
        try
        {
            address = _signer.EncodeUTF8AndEcRecover(Greeting, key);
        }
#pragma warning disable CA1031 // Any failure of the curve arithmetic means: not a signature.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }

        if (string.IsNullOrEmpty(address) || !AddressUtil.Current.IsValidEthereumAddressHexFormat(address))
        {
            return null;
        }

        address = AddressUtil.Current.ConvertToChecksumAddress(address);
        _cache.Set(key, address, new MemoryCacheEntryOptions { Size = 1 });
        return address;
    }

    /// <summary>
    /// "0x", 64 digits of r, 64 of s and a recovery byte of 27, 28, 0 or 1, with r and s in the curve's range and
    /// s in its lower half, as every standard wallet signs (a signature and its high-s twin would otherwise both pass).
    /// </summary>
    public static bool IsWellFormed(string? signature)
    {
        if (signature is null || signature.Length != 132 || signature[0] != '0' || (signature[1] != 'x' && signature[1] != 'X'))
        {
            return false;
        }

        for (var i = 2; i < signature.Length; i++)
        {
            if (!char.IsAsciiHexDigit(signature[i]))
            {
                return false;
            }
        }

        var v = Convert.ToByte(signature[130..], 16);
        if (v is not (27 or 28 or 0 or 1))
        {
            return false;
        }

        var r = BigInteger.Parse("0" + signature[2..66], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var s = BigInteger.Parse("0" + signature[66..130], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return r > 0 && r < CurveOrder && s > 0 && s <= HalfCurveOrder;
    }


    public void Dispose() => _cache.Dispose();
}
