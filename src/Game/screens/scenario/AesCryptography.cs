using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;

namespace Vorel;

/// <summary>
/// The scenario package cipher: Rijndael with 32-byte blocks and a 32-byte key, chained blocks, zero padding.
/// .NET's AES only has 16-byte blocks, so the block cipher comes from BouncyCastle. Key and vector are the build's
/// scenario settings; neither is ever put in a message.
/// </summary>
public sealed class AesCryptography
{
    public const int BlockBytes = 32;

    private readonly byte[] _key;
    private readonly byte[] _iv;

    public AesCryptography(string key, string iv)
    {
        _key = Encoding.UTF8.GetBytes(key);
        _iv = Encoding.UTF8.GetBytes(iv);
        if (_key.Length != BlockBytes || _iv.Length != BlockBytes)
            throw new ArgumentException("the scenario cipher needs a key and a vector of 32 bytes each");
    }

    /// <summary>The cipher of the build's settings.</summary>
    public static AesCryptography FromSettings() => new(BuildSettings.Current.ScenarioKey, BuildSettings.Current.ScenarioIv);

    private CbcBlockCipher Cipher(bool encrypt)
    {
        var cbc = new CbcBlockCipher(new RijndaelEngine(BlockBytes * 8));
        cbc.Init(encrypt, new ParametersWithIV(new KeyParameter(_key), _iv));
        return cbc;
    }

    /// <summary>
    /// Deciphers a whole package into a buffer as long as the input; the zero padding stays at its end. The
    /// buffer is filled completely (a stream read may return less than asked, so nothing relies on one read).
    /// </summary>
    public byte[] Decrypt(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length % BlockBytes != 0) throw new InvalidDataException("a scenario package is a whole number of 32-byte blocks");
        var output = new byte[bytes.Length];
        var cbc = Cipher(encrypt: false);
        for (var at = 0; at < bytes.Length; at += BlockBytes) cbc.ProcessBlock(bytes, at, output, at);
        return output;
    }

    /// <summary>Enciphers, zero-padding the last block up to 32 bytes (an input of whole blocks gets no extra block).</summary>
    public byte[] Encrypt(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var padded = new byte[(bytes.Length + BlockBytes - 1) / BlockBytes * BlockBytes];
        bytes.CopyTo(padded, 0);
        var output = new byte[padded.Length];
        var cbc = Cipher(encrypt: true);
        for (var at = 0; at < padded.Length; at += BlockBytes) cbc.ProcessBlock(padded, at, output, at);
        return output;
    }
}
