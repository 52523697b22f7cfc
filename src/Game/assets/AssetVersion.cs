using System.IO.Compression;
using Api.Wire;

namespace AssetLoad;

/// <summary>One version list of the asset host: its number and one entry per bundle.</summary>
public sealed class AssetVersion
{
    public int version;
    public AssetInfo[] files = [];
}

/// <summary>One bundle of a version list.</summary>
public sealed class AssetInfo
{
    public string name = "";
    public string? md5;
    public int size;
    public int version;
    public bool removable;
}

/// <summary>Reading a version list file: gzip around one by-name MessagePack map.</summary>
public static class AssetVersionFile
{
    /// <summary>Inflated lists larger than this are refused: a real list is a few hundred kilobytes.</summary>
    public const int MaxInflatedBytes = 16 * 1024 * 1024;

    /// <summary>The list in the bytes; throws <see cref="InvalidDataException"/> when they are not a usable list.</summary>
    public static AssetVersion Decode(byte[] gzipped)
    {
        ArgumentNullException.ThrowIfNull(gzipped);
        var plain = Gunzip(gzipped);
        AssetVersion list;
        try
        {
            list = WireMapping.Deserialize<AssetVersion>(plain);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("the version list does not decode: " + e.Message, e);
        }
        if (list is null) throw new InvalidDataException("the version list is empty");
        list.files ??= [];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in list.files)
        {
            // A list that names one bundle twice (or names none) cannot be indexed by name.
            if (f is null || string.IsNullOrEmpty(f.name)) throw new InvalidDataException("the version list has an entry without a name");
            if (!names.Add(f.name)) throw new InvalidDataException($"the version list names '{f.name}' twice");
        }
        return list;
    }

    public static byte[] Encode(AssetVersion list)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(WireMapping.Serialize(list));
        return ms.ToArray();
    }

    private static byte[] Gunzip(byte[] data)
    {
        try
        {
            using var gz = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = gz.Read(buffer)) > 0)
            {
                if (output.Length + n > MaxInflatedBytes) throw new InvalidDataException("the version list inflates beyond its limit");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("the version list is not gzip: " + e.Message, e);
        }
    }
}
