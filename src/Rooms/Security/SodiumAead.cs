using System.Runtime.InteropServices;

namespace Rooms.Security;

/// <summary>
/// ChaCha20-Poly1305 (IETF) tags for the session datagrams, straight from the handshake library's native code (the
/// same libsodium), with the key in ordinary memory. Through that library's key objects every key would sit in
/// guarded pages of its own (several memory mappings each: ten thousand sessions passed the system's limit), and the
/// platform's own cipher set up its context for every datagram (it cost the server more than half a core at 360,000
/// datagrams a second). Stateless: callable from any thread.
/// </summary>
internal static class SodiumAead
{
    public const int KeySize = 32;

    private const string Library = "libsodium";

    static SodiumAead()
    {
        // Picks the fastest implementation for this processor; safe to call again (the handshake's library does too).
        if (sodium_init() < 0)
        {
            throw new InvalidOperationException("libsodium could not be initialised.");
        }
    }

    /// <summary>The tag of <paramref name="associated"/> (no encrypted part) under <paramref name="key"/> and <paramref name="nonce"/>.</summary>
    public static void Tag(ReadOnlySpan<byte> key, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> associated, Span<byte> tag)
    {
        Span<byte> nothing = stackalloc byte[1];
        _ = crypto_aead_chacha20poly1305_ietf_encrypt_detached(
            ref MemoryMarshal.GetReference(nothing), ref MemoryMarshal.GetReference(tag), IntPtr.Zero,
            ref MemoryMarshal.GetReference(nothing), 0,
            ref MemoryMarshal.GetReference(associated), (ulong)associated.Length, IntPtr.Zero,
            ref MemoryMarshal.GetReference(nonce), ref MemoryMarshal.GetReference(key));
    }

    /// <summary>Whether <paramref name="tag"/> is the tag of <paramref name="associated"/>.</summary>
    public static bool Verify(ReadOnlySpan<byte> key, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> associated, ReadOnlySpan<byte> tag)
    {
        Span<byte> nothing = stackalloc byte[1];
        return crypto_aead_chacha20poly1305_ietf_decrypt_detached(
            ref MemoryMarshal.GetReference(nothing), IntPtr.Zero,
            ref MemoryMarshal.GetReference(nothing), 0,
            ref MemoryMarshal.GetReference(tag),
            ref MemoryMarshal.GetReference(associated), (ulong)associated.Length,
            ref MemoryMarshal.GetReference(nonce), ref MemoryMarshal.GetReference(key)) == 0;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int sodium_init();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int crypto_aead_chacha20poly1305_ietf_encrypt_detached(
        ref byte c, ref byte mac, IntPtr macLength, ref readonly byte m, ulong mLength, ref readonly byte ad, ulong adLength,
        IntPtr nsec, ref readonly byte npub, ref readonly byte k);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int crypto_aead_chacha20poly1305_ietf_decrypt_detached(
        ref byte m, IntPtr nsec, ref readonly byte c, ulong cLength, ref readonly byte mac, ref readonly byte ad, ulong adLength,
        ref readonly byte npub, ref readonly byte k);
}
