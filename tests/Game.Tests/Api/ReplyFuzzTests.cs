using System.IO.Compression;
using System.Text;
using Api;
using Api.Wire;
using MessagePack;
using Model;
using Vorel.Testing;

namespace Game.Tests.Api;

/// <summary>Mutated replies, plain and as they arrive enciphered and gzipped: a reply or the decoder's one failure.</summary>
public class ReplyFuzzTests
{
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("0123456789abcdefghijklmnopqrstuv");

    private static byte[][] Seeds()
    {
        var login = new LoginResult
        {
            user_id = 42, session_id = "s-1", error_type = "", resource_version = 3,
            voices = [new LoginResult_Voice { voice_asset_id = 1, voice_id = 2 }],
            blur_settings = [new BlurSetting { level = 2, size = 1.5, iteration = 3 }],
            user_options = new UserOptions { bgm_volume = 55, enable_gyro = true },
            notices = [new Notice { title = "お知らせ", body = "メンテナンス" }, new Notice { icon_id = 7 }],
        };
        return [RequestManager.Pack(login, null), RequestManager.Pack(new EmptyResponse { error_type = "Maintenance", notices = [null!, null!] }, null)];
    }

    private static long Budget(byte[] input) => 16L * 1024 * 1024 + 4096L * input.Length;

    [Fact]
    public void Mutated_plain_replies_decode_or_fail_as_malformed()
    {
        Fuzz.Run("replies", Seeds(), Fuzz.Inputs(4000), input =>
        {
            try
            {
                RequestManager.Unpack<LoginResult>(input, null, isCompressed: false);
            }
            catch (MessagePackSerializationException)
            {
            }
        }, Budget);
    }

    [Fact]
    public void Mutated_compressed_replies_decode_or_fail_on_the_envelope_or_as_malformed()
    {
        var seeds = Seeds().Select(Gzip).ToArray();
        Fuzz.Run("compressed replies", seeds, Fuzz.Inputs(3000), input =>
        {
            try
            {
                RequestManager.Unpack<LoginResult>(RequestManager.EncryptRaw(input, Key), Key, isCompressed: true);
            }
            catch (Exception e) when (e is MessagePackSerializationException or InvalidDataException)
            {
            }
        }, Budget);
    }

    /// <summary>Every reply type an operation of the catalogue decodes (the catalogue test holds it to the code).</summary>
    public static IReadOnlyList<Type> CatalogueReplyTypes()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Api", "Endpoints", "endpoints.tsv");
        // The catalogue writes a nested type's name with dots.
        var byName = typeof(ApiResponse).Assembly.GetTypes().Where(t => t.FullName is not null).ToLookup(t => t.FullName!.Replace('+', '.'), StringComparer.Ordinal);
        return [.. File.ReadLines(path).Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('\t')[4]).Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal).Select(name => byName[name].SingleOrDefault() ?? throw new Xunit.Sdk.XunitException($"endpoints.tsv names {name}, which is no type"))];
    }

    /// <summary>
    /// A reply of the type with every field filled (numbers, texts, flags, one element in each list, nested records a few
    /// levels deep), so the mutations reach the shapes a real reply has rather than an empty map.
    /// </summary>
    private static object Filled(Type type, int depth)
    {
        var o = Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            if (!f.IsInitOnly && Sample(f.FieldType, depth) is { } value) f.SetValue(o, value);
        return o;
    }

    private static object? Sample(Type t, int depth)
    {
        var u = Nullable.GetUnderlyingType(t) ?? t;
        if (u == typeof(string)) return "あa1";
        if (u == typeof(bool)) return true;
        if (u.IsEnum) return Enum.GetValues(u).GetValue(Enum.GetValues(u).Length - 1);
        if (u == typeof(double)) return 1.5;
        if (u == typeof(float)) return 2.5f;
        if (u.IsPrimitive) return Convert.ChangeType(7, u, System.Globalization.CultureInfo.InvariantCulture);
        if (depth <= 0) return null;
        if (u.IsArray && u.GetArrayRank() == 1)
        {
            var element = Sample(u.GetElementType()!, depth - 1);
            var array = Array.CreateInstance(u.GetElementType()!, element is null ? 0 : 1);
            if (element is not null) array.SetValue(element, 0);
            return array;
        }
        if (u.IsGenericType && u.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(u)!;
            if (Sample(u.GetGenericArguments()[0], depth - 1) is { } element) list.Add(element);
            return list;
        }
        if (u.IsGenericType && u.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (System.Collections.IDictionary)Activator.CreateInstance(u)!;
            var (k, v) = (Sample(u.GetGenericArguments()[0], 0), Sample(u.GetGenericArguments()[1], depth - 1));
            if (k is not null && v is not null) map[k] = v;
            return map;
        }
        return u.IsClass && u.Namespace == typeof(ApiResponse).Namespace && u.GetConstructor(Type.EmptyTypes) is not null ? Filled(u, depth - 1) : null;
    }

    /// <summary>
    /// Each reply type the screens decode, filled and mutated, decoded as that type: a reply or the decoder's one
    /// failure, never another exception, a hang or an allocation past the budget. A few dozen inputs a type keep CI within seconds.
    /// </summary>
    [Fact]
    public void Mutated_replies_of_every_catalogue_type_decode_or_fail_as_malformed()
    {
        var types = CatalogueReplyTypes();
        Assert.True(types.Count > 50, $"only {types.Count} reply types");
        var unpack = typeof(RequestManager).GetMethod(nameof(RequestManager.Unpack))!;
        var each = Math.Max(1, Fuzz.Inputs(types.Count * 30) / types.Count);
        foreach (var type in types)
        {
            var decode = unpack.MakeGenericMethod(type);
            byte[][] seeds = [RequestManager.Pack(Filled(type, 3), null), RequestManager.Pack(Activator.CreateInstance(type)!, null)];
            Fuzz.Run("reply " + type.Name, seeds, each, input =>
            {
                try
                {
                    decode.Invoke(null, System.Reflection.BindingFlags.DoNotWrapExceptions, null, [input, null, false], null);
                }
                catch (MessagePackSerializationException)
                {
                }
            }, Budget);
        }
    }

    private static byte[] Gzip(byte[] plain)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(plain);
        return ms.ToArray();
    }
}
