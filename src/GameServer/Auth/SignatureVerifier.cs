using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Caching.Memory;
using NBitcoin.Secp256k1;
using Nethereum.Util;
using Protocol.SignIn;

namespace GameServer.Auth;

/// <summary>
/// Who signed the sign-in greeting: recovers the signer of the greeting under personal_sign from a
/// signature "0x" + 130 hexadecimal digits. Recoveries are kept in a bounded cache (one signature always gives
/// the same signer). Signatures are never logged.
/// </summary>
public sealed class SignatureVerifier : IDisposable
{
    public const string Greeting = SignInGreeting.Text;

    private static readonly BigInteger CurveOrder =
        BigInteger.Parse("0FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFEBAAEDCE6AF48A03BBFD25E8CD0364141", NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static readonly BigInteger HalfCurveOrder = CurveOrder / 2;

    /// <summary>Keccak-256 of "\u0019Ethereum Signed Message:\n18" and the greeting: what the wallet signs.</summary>
    private static readonly byte[] GreetingHash = Sha3Keccack.Current.CalculateHash(
        System.Text.Encoding.UTF8.GetBytes("\u0019Ethereum Signed Message:\n" + System.Text.Encoding.UTF8.GetByteCount(Greeting) + Greeting));

    private readonly MemoryCache _cache;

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

        var address = RecoverUncached(key);
        if (address is null)
        {
            return null;
        }

        _cache.Set(key, address, new MemoryCacheEntryOptions { Size = 1 });
        return address;
    }

    /// <summary>
    /// The signer of the greeting: secp256k1 public-key recovery over the greeting's fixed personal_sign hash
    /// (libsecp256k1's C# port, several times faster than the general-purpose curve code), then the
    /// address from the key's Keccak hash.
    /// </summary>
    private static string? RecoverUncached(string signature)
    {
        Span<byte> bytes = stackalloc byte[65];
        if (Convert.FromHexString(signature.AsSpan(2), bytes, out _, out var written) != System.Buffers.OperationStatus.Done || written != 65)
        {
            return null;
        }

        var recoveryId = bytes[64] >= 27 ? bytes[64] - 27 : bytes[64];
        if (!SecpRecoverableECDSASignature.TryCreateFromCompact(bytes[..64], recoveryId, out var recoverable) || recoverable is null
            || !ECPubKey.TryRecover(Context.Instance, recoverable, GreetingHash, out var publicKey) || publicKey is null)
        {
            return null;
        }

        Span<byte> uncompressed = stackalloc byte[65];
        publicKey.WriteToSpan(false, uncompressed, out _);
        var hash = Sha3Keccack.Current.CalculateHash(uncompressed[1..].ToArray());
        return AddressUtil.Current.ConvertToChecksumAddress(Convert.ToHexStringLower(hash.AsSpan(12)));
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
