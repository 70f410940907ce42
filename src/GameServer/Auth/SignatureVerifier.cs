using System.Globalization;
using System.Numerics;
using NBitcoin.Secp256k1;
using Nethereum.Util;

namespace GameServer.Auth;

/// <summary>
/// Who signed a message under personal_sign: recovers the signer from a signature "0x" + 130 hexadecimal digits.
/// Signatures are never logged.
/// </summary>
public static class SignatureVerifier
{
    private static readonly BigInteger CurveOrder =
        BigInteger.Parse("0FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFEBAAEDCE6AF48A03BBFD25E8CD0364141", NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static readonly BigInteger HalfCurveOrder = CurveOrder / 2;

    /// <summary>The signer of <paramref name="message"/> under personal_sign (a sign-in message), or null when the
    /// signature is not well formed or recovers to no key. Not cached: each message is signed once.</summary>
    public static string? RecoverMessage(string message, string? signature)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!IsWellFormed(signature))
        {
            return null;
        }

        var bytes = System.Text.Encoding.UTF8.GetBytes(message);
        var prefix = System.Text.Encoding.UTF8.GetBytes("\u0019Ethereum Signed Message:\n" + bytes.Length.ToString(CultureInfo.InvariantCulture));
        return RecoverUncached(signature!.ToLowerInvariant(), Sha3Keccack.Current.CalculateHash([.. prefix, .. bytes]));
    }

    /// <summary>
    /// The signer of a personal_sign hash: secp256k1 public-key recovery over the hash
    /// (libsecp256k1's C# port, several times faster than the general-purpose curve code), then the
    /// address from the key's Keccak hash.
    /// </summary>
    private static string? RecoverUncached(string signature, byte[] hash)
    {
        Span<byte> bytes = stackalloc byte[65];
        if (Convert.FromHexString(signature.AsSpan(2), bytes, out _, out var written) != System.Buffers.OperationStatus.Done || written != 65)
        {
            return null;
        }

        var recoveryId = bytes[64] >= 27 ? bytes[64] - 27 : bytes[64];
        if (!SecpRecoverableECDSASignature.TryCreateFromCompact(bytes[..64], recoveryId, out var recoverable) || recoverable is null
            || !ECPubKey.TryRecover(Context.Instance, recoverable, hash, out var publicKey) || publicKey is null)
        {
            return null;
        }

        Span<byte> uncompressed = stackalloc byte[65];
        publicKey.WriteToSpan(false, uncompressed, out _);
        var keyHash = Sha3Keccack.Current.CalculateHash(uncompressed[1..].ToArray());
        return AddressUtil.Current.ConvertToChecksumAddress(Convert.ToHexStringLower(keyHash.AsSpan(12)));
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
}
