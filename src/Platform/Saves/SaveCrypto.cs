using System.Security.Cryptography;
using System.Text;

namespace Platform.Saves;

/// <summary>
/// Protection of single entries. Each entry carries the salt it was keyed with and a short key check,
/// so a reader can tell "another password" from "damaged" and two writers with different passwords
/// can share one file without touching each other's entries.
/// </summary>
internal static class SaveCrypto
{
    public const int SaltSize = 16;
    public const int NonceSize = 12;
    public const int TagSize = 16;
    public const int CheckSize = 8;
    public const int Pbkdf2Iterations = 60_000;

    private static readonly byte[] CheckLabel = "vorel-save-key-check"u8.ToArray();
    private static readonly Dictionary<string, byte[]> KeyCache = [];
    private static readonly object CacheGate = new();

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltSize);

    /// <summary>The entry key for a password and salt; stretched keys are kept so a file costs one derivation per run.</summary>
    public static byte[] Key(SaveEncryption mode, string password, ReadOnlySpan<byte> salt)
    {
        var pw = Encoding.UTF8.GetBytes(password);
        var id = CacheId(mode, pw, salt);
        lock (CacheGate)
        {
            if (KeyCache.TryGetValue(id, out var cached)) return cached;
        }
        var key = mode == SaveEncryption.Aes
            ? Rfc2898DeriveBytes.Pbkdf2(pw, salt, Pbkdf2Iterations, HashAlgorithmName.SHA256, 32)
            : SHA256.HashData([.. "obfuscation"u8, .. salt, .. pw]);
        CryptographicOperations.ZeroMemory(pw);
        lock (CacheGate) KeyCache[id] = key;
        return key;
    }

    /// <summary>Whether a key for this password and salt was stretched already this run.</summary>
    internal static bool IsKeyMade(SaveEncryption mode, string password, ReadOnlySpan<byte> salt)
    {
        var id = CacheId(mode, Encoding.UTF8.GetBytes(password), salt);
        lock (CacheGate) return KeyCache.ContainsKey(id);
    }

    // The cache is keyed by a hash, so the password itself is not held as a dictionary key.
    private static string CacheId(SaveEncryption mode, byte[] pw, ReadOnlySpan<byte> salt) =>
        $"{(int)mode}:{Convert.ToHexString(SHA256.HashData([.. salt, 0, .. pw]))}";

    public static byte[] KeyCheck(byte[] key) => HMACSHA256.HashData(key, CheckLabel)[..CheckSize];

    public static void Seal(byte[] key, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> plain, Span<byte> cipher, Span<byte> tag, ReadOnlySpan<byte> aad)
    {
        using var gcm = new AesGcm(key, TagSize);
        gcm.Encrypt(nonce, plain, cipher, tag, aad);
    }

    /// <summary>False when the tag does not verify (the entry was altered).</summary>
    public static bool Open(byte[] key, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> tag, Span<byte> plain, ReadOnlySpan<byte> aad)
    {
        using var gcm = new AesGcm(key, TagSize);
        try
        {
            gcm.Decrypt(nonce, cipher, tag, plain, aad);
            return true;
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
    }

    /// <summary>XORs a SHA-256 counter keystream over the data; applying it twice restores the data.</summary>
    public static void Scramble(byte[] key, ReadOnlySpan<byte> nonce, Span<byte> data)
    {
        Span<byte> block = stackalloc byte[32];
        var input = new byte[key.Length + nonce.Length + 4];
        key.CopyTo(input, 0);
        nonce.CopyTo(input.AsSpan(key.Length));
        for (var offset = 0; offset < data.Length; offset += 32)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(input.AsSpan(input.Length - 4), offset / 32);
            SHA256.HashData(input, block);
            var n = Math.Min(32, data.Length - offset);
            for (var i = 0; i < n; i++) data[offset + i] ^= block[i];
        }
    }
}
