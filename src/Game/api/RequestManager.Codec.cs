using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
using Api.Wire;

namespace Api;

/// <summary>
/// The body codec: MessagePack by field name, enciphered with AES-CBC (PKCS#7) behind a fresh IV once
/// a key is set; enciphered replies may carry gzip inside the cipher.
/// </summary>
public static partial class RequestManager
{
    public const int CipherBlockSize = 128;
    public const int CipherKeySize = 256;
    public const int CipherIVLength = 16;

    public static byte[] Pack(object obj, byte[]? cipherKey) =>
        cipherKey is not null ? EncryptPack(obj, cipherKey) : PackPlain(obj);

    public static byte[] EncryptPack(object obj, byte[] cipherKey)
    {
        ArgumentNullException.ThrowIfNull(cipherKey);
        return EncryptRaw(PackPlain(obj), cipherKey);
    }

    /// <summary>IV, then the cipher text of the given bytes.</summary>
    internal static byte[] EncryptRaw(ReadOnlySpan<byte> plain, byte[] cipherKey)
    {
        using var aes = CreateCipher(cipherKey);
        var output = new byte[CipherIVLength + aes.GetCiphertextLengthCbc(plain.Length, PaddingMode.PKCS7)];
        var iv = output.AsSpan(0, CipherIVLength);
        FillNonZero(iv);
        aes.EncryptCbc(plain, iv, output.AsSpan(CipherIVLength), PaddingMode.PKCS7);
        return output;
    }

    public static T Unpack<T>(byte[] data, byte[]? cipherKey, bool isCompressed) =>
        cipherKey is not null ? DecryptUnpack<T>(data, cipherKey, isCompressed) : WireMapping.Deserialize<T>(data);

    public static T DecryptUnpack<T>(byte[] data, byte[] cipherKey, bool isCompressed)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < CipherIVLength) throw new CryptographicException($"body of {data.Length} bytes is shorter than the IV");
        using var aes = CreateCipher(cipherKey);
        var plain = aes.DecryptCbc(data.AsSpan(CipherIVLength), data.AsSpan(0, CipherIVLength), PaddingMode.PKCS7);
        if (!isCompressed) return WireMapping.Deserialize<T>(plain);
        var inflated = Gunzip(plain, WireMapping.Security.MaximumDecompressedSize);
        return WireMapping.Deserialize<T>(inflated.WrittenMemory);
    }

    private static byte[] PackPlain(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var buffer = new ArrayBufferWriter<byte>(256);
        WireMapping.SerializeAs(buffer, obj);
        return buffer.WrittenSpan.ToArray();
    }

    private static Aes CreateCipher(byte[] key)
    {
        var aes = Aes.Create();
        aes.BlockSize = CipherBlockSize;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        try
        {
            // The key's length decides the final key size; 256 bits is what the API uses.
            aes.Key = key;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
        return aes;
    }

    private static void FillNonZero(Span<byte> iv)
    {
        RandomNumberGenerator.Fill(iv);
        for (var i = 0; i < iv.Length; i++)
            if (iv[i] == 0) iv[i] = (byte)RandomNumberGenerator.GetInt32(1, 256);
    }

    private static ArrayBufferWriter<byte> Gunzip(byte[] data, long maxBytes)
    {
        using var gz = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
        // The gzip trailer gives the inflated size (mod 4 GiB); trusted only as a first guess, never as a limit.
        var hint = data.Length >= 18 ? BitConverter.ToUInt32(data, data.Length - 4) : 0u;
        // Deflate cannot expand more than about 1032 to 1, so a larger hint is a lie.
        var initial = hint > 0 && hint <= maxBytes && hint <= data.Length * 1032L ? (long)hint + 1 : Math.Max(4096, data.Length * 4L);
        var output = new ArrayBufferWriter<byte>((int)Math.Min(initial, maxBytes + 1));
        while (true)
        {
            // Fill what the size hint reserved before asking for more room.
            var span = output.GetSpan(output.FreeCapacity > 0 ? output.FreeCapacity : 65536);
            var n = gz.Read(span);
            if (n == 0) break;
            output.Advance(n);
            if (output.WrittenCount > maxBytes)
                throw new InvalidDataException($"reply inflates past {maxBytes} bytes");
        }
        return output;
    }
}
