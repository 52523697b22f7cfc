using System.Buffers.Binary;
using System.Text;

namespace Platform.Saves;

/// <summary>How one entry's value is kept on disk.</summary>
internal enum EntryProtection : byte
{
    Plain = 0,
    Aes = 1,
    Obfuscated = 2,
}

/// <summary>
/// One entry as stored: its tag in the clear (so tags can be listed and entries written under another
/// password kept untouched) and its body, rewritten byte for byte unless the entry itself changes.
/// </summary>
internal sealed class SaveRecord
{
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    private SaveRecord(string tag, EntryProtection protection, byte[] body)
    {
        Tag = tag;
        Protection = protection;
        Body = body;
    }

    public string Tag { get; }
    public EntryProtection Protection { get; }

    /// <summary>The whole record body: protection, tag, then the (maybe protected) payload.</summary>
    public byte[] Body { get; }

    private int PayloadStart => 3 + Encoding.UTF8.GetByteCount(Tag);

    public ReadOnlySpan<byte> Salt => Protection == EntryProtection.Plain ? default :
        Body.AsSpan(PayloadStart, SaveCrypto.SaltSize);

    /// <summary>Parses a body; null when it cannot be an entry of this layout.</summary>
    public static SaveRecord? Parse(byte[] body)
    {
        if (body.Length < 3 || body[0] > (byte)EntryProtection.Obfuscated) return null;
        var tagLength = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(1));
        if (3 + tagLength > body.Length) return null;
        string tag;
        try
        {
            tag = StrictUtf8.GetString(body, 3, tagLength);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        var protection = (EntryProtection)body[0];
        var rest = body.Length - 3 - tagLength;
        var minimum = protection switch
        {
            EntryProtection.Aes => SaveCrypto.SaltSize + SaveCrypto.CheckSize + SaveCrypto.NonceSize + SaveCrypto.TagSize,
            EntryProtection.Obfuscated => SaveCrypto.SaltSize + SaveCrypto.CheckSize + SaveCrypto.NonceSize,
            _ => 0,
        };
        return rest < minimum ? null : new SaveRecord(tag, protection, body);
    }

    public static SaveRecord Create(string tag, ReadOnlySpan<byte> payload, SaveFileSettings settings, ReadOnlySpan<byte> salt)
    {
        var tagBytes = Encoding.UTF8.GetBytes(tag);
        if (tagBytes.Length > ushort.MaxValue) throw new ArgumentException("the tag is too long", nameof(tag));
        var protection = !settings.Protects ? EntryProtection.Plain :
            settings.EncryptionType == SaveEncryption.Aes ? EntryProtection.Aes : EntryProtection.Obfuscated;
        var head = new byte[3 + tagBytes.Length];
        head[0] = (byte)protection;
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(1), (ushort)tagBytes.Length);
        tagBytes.CopyTo(head, 3);
        if (protection == EntryProtection.Plain) return new SaveRecord(tag, protection, [.. head, .. payload]);

        var mode = protection == EntryProtection.Aes ? SaveEncryption.Aes : SaveEncryption.Obfuscation;
        var key = SaveCrypto.Key(mode, settings.Password!, salt);
        var nonce = System.Security.Cryptography.RandomNumberGenerator.GetBytes(SaveCrypto.NonceSize);
        var cipher = payload.ToArray();
        byte[] tail;
        if (protection == EntryProtection.Aes)
        {
            var mac = new byte[SaveCrypto.TagSize];
            SaveCrypto.Seal(key, nonce, payload, cipher, mac, Aad(head));
            tail = [.. mac, .. cipher];
        }
        else
        {
            SaveCrypto.Scramble(key, nonce, cipher);
            tail = cipher;
        }
        return new SaveRecord(tag, protection, [.. head, .. salt, .. SaveCrypto.KeyCheck(key), .. nonce, .. tail]);
    }

    // The version, protection and tag are bound to the ciphertext, so an entry cannot be moved to another tag.
    private static byte[] Aad(ReadOnlySpan<byte> head) => [SaveFileImage.CurrentVersion, .. head];

    /// <summary>The plain payload, or the reason it cannot be had with these settings.</summary>
    public SaveReadStatus TryOpen(SaveFileSettings settings, out byte[] payload, out string problem)
    {
        payload = [];
        problem = "";
        var start = PayloadStart;
        if (Protection == EntryProtection.Plain)
        {
            if (settings.Protects)
            {
                problem = "the entry is not encrypted, but its settings expect it to be";
                return SaveReadStatus.WrongPassword;
            }
            payload = Body[start..];
            return SaveReadStatus.Ok;
        }
        if (string.IsNullOrEmpty(settings.Password))
        {
            problem = "the entry is encrypted and no password was given";
            return SaveReadStatus.WrongPassword;
        }
        var mode = Protection == EntryProtection.Aes ? SaveEncryption.Aes : SaveEncryption.Obfuscation;
        var span = Body.AsSpan(start);
        var salt = span[..SaveCrypto.SaltSize];
        var check = span.Slice(SaveCrypto.SaltSize, SaveCrypto.CheckSize);
        var nonce = span.Slice(SaveCrypto.SaltSize + SaveCrypto.CheckSize, SaveCrypto.NonceSize);
        var rest = span[(SaveCrypto.SaltSize + SaveCrypto.CheckSize + SaveCrypto.NonceSize)..];
        var key = SaveCrypto.Key(mode, settings.Password, salt);
        if (!check.SequenceEqual(SaveCrypto.KeyCheck(key)))
        {
            problem = "the entry was written with another password";
            return SaveReadStatus.WrongPassword;
        }
        if (Protection == EntryProtection.Aes)
        {
            var mac = rest[..SaveCrypto.TagSize];
            var cipher = rest[SaveCrypto.TagSize..];
            payload = new byte[cipher.Length];
            if (!SaveCrypto.Open(key, nonce, cipher, mac, payload, Aad(Body.AsSpan(0, start))))
            {
                problem = "the entry does not verify (altered or damaged)";
                payload = [];
                return SaveReadStatus.Corrupt;
            }
            return SaveReadStatus.Ok;
        }
        payload = rest.ToArray();
        SaveCrypto.Scramble(key, nonce, payload);
        return SaveReadStatus.Ok;
    }
}

/// <summary>
/// A save file in memory. Layout (little-endian), version 1:
/// header "VSAV", version byte, three zero bytes, a 16-byte salt, CRC-32 of those 24 bytes;
/// then records, each "VREC", body length (u32), body, CRC-32 of length and body.
/// Records are framed and checked one by one, so damage costs only the entries it touches:
/// the parser skips to the next intact record.
/// </summary>
internal sealed class SaveFileImage
{
    public const byte CurrentVersion = 1;
    internal const int HeaderSize = 28;
    private static readonly byte[] FileMagic = "VSAV"u8.ToArray();
    private static readonly byte[] RecordMagic = "VREC"u8.ToArray();

    private readonly List<SaveRecord> _records = [];

    private SaveFileImage(byte[] salt) => Salt = salt;

    public byte[] Salt { get; private set; }
    public IReadOnlyList<SaveRecord> Records => _records;

    /// <summary>What was wrong with the bytes, when the parser had to skip any; null for an intact file.</summary>
    public string? Damage { get; private set; }

    /// <summary>Written by a newer program: readable by nobody here, and never overwritten.</summary>
    public int? NewerVersion { get; private set; }

    public static SaveFileImage CreateNew() => new(SaveCrypto.NewSalt());

    /// <summary>An empty image with the given salt (a file rewritten whole keeps its salt).</summary>
    public static SaveFileImage CreateNew(ReadOnlySpan<byte> salt) => new(salt.ToArray());

    /// <summary>The salt of an intact header this program can read, or null.</summary>
    public static byte[]? HeaderSalt(ReadOnlySpan<byte> head) =>
        head.Length >= HeaderSize && head[..4].SequenceEqual(FileMagic) && head[4] <= CurrentVersion &&
        Crc32.Compute(head[..24]) == BinaryPrimitives.ReadUInt32LittleEndian(head[24..])
            ? head[8..24].ToArray()
            : null;

    public static SaveFileImage Parse(ReadOnlySpan<byte> data)
    {
        var image = new SaveFileImage([]);
        var pos = 0;
        if (data.Length >= HeaderSize && data[..4].SequenceEqual(FileMagic) &&
            Crc32.Compute(data[..24]) == BinaryPrimitives.ReadUInt32LittleEndian(data[24..]))
        {
            if (data[4] > CurrentVersion)
            {
                image.NewerVersion = data[4];
                return image;
            }
            image.Salt = data[8..24].ToArray();
            pos = HeaderSize;
            if (data[4] != CurrentVersion) image.Damage = $"unknown layout version {data[4]}";
        }
        else image.Damage = data.Length == 0 ? "the file is empty" : "the file header is damaged or missing";

        while (pos < data.Length)
        {
            if (TryRecordAt(data, pos, out var record, out var size))
            {
                image.Put(record);
                pos += size;
                continue;
            }
            image.Damage ??= $"damaged bytes at offset {pos}";
            var next = data[(pos + 1)..].IndexOf(RecordMagic);
            if (next < 0) break;
            pos += 1 + next;
        }

        if (image.Salt.Length == 0)
        {
            var keyed = image._records.FirstOrDefault(r => r.Protection != EntryProtection.Plain);
            image.Salt = keyed is null ? SaveCrypto.NewSalt() : keyed.Salt.ToArray();
        }
        return image;
    }

    private static bool TryRecordAt(ReadOnlySpan<byte> data, int pos, out SaveRecord record, out int size)
    {
        record = null!;
        size = 0;
        if (data.Length - pos < 12 || !data.Slice(pos, 4).SequenceEqual(RecordMagic)) return false;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
        if (length > (uint)(data.Length - pos - 12)) return false;
        var framed = data.Slice(pos + 4, 4 + (int)length);
        if (Crc32.Compute(framed) != BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 8 + (int)length)..])) return false;
        var parsed = SaveRecord.Parse(framed[4..].ToArray());
        if (parsed is null) return false;
        record = parsed;
        size = 12 + (int)length;
        return true;
    }

    public SaveRecord? Find(string tag) => _records.Find(r => r.Tag == tag);

    public void Put(SaveRecord record)
    {
        var i = _records.FindIndex(r => r.Tag == record.Tag);
        if (i >= 0) _records[i] = record;
        else _records.Add(record);
    }

    public bool Remove(string tag) => _records.RemoveAll(r => r.Tag == tag) > 0;

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderSize];
        FileMagic.CopyTo(header);
        header[4] = CurrentVersion;
        Salt.CopyTo(header[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], Crc32.Compute(header[..24]));
        ms.Write(header);
        Span<byte> word = stackalloc byte[4];
        foreach (var r in _records)
        {
            ms.Write(RecordMagic);
            var framed = new byte[4 + r.Body.Length];
            BinaryPrimitives.WriteUInt32LittleEndian(framed, (uint)r.Body.Length);
            r.Body.CopyTo(framed, 4);
            ms.Write(framed);
            BinaryPrimitives.WriteUInt32LittleEndian(word, Crc32.Compute(framed));
            ms.Write(word);
        }
        return ms.ToArray();
    }
}
