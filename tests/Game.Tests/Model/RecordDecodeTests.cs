/*
 * Tests decoding against bytes that are written key by key with MessagePackWriter, so a mistake
 * shared by the codec's packing and unpacking cannot cancel out. For each record type, half of the
 * fields are sent between two unknown keys, the result is unpacked through reflection, and all
 * fields are then checked. WriteSample and AssertSample must agree on the value for each type.
 */
using System.Buffers;
using System.Reflection;
using MessagePack;

namespace Game.Tests.Model;

/// <summary>
/// Every record decodes from a map written by hand, not by the codec's own writer: the keys it carries
/// are set, the ones it lacks stay zero, and keys the record does not know are skipped.
/// </summary>
public class RecordDecodeTests
{
    public static TheoryData<string> RecordNames() => RecordShapeTests.RecordNames();

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void A_reply_map_sets_the_keys_it_carries_and_skips_unknown_ones(string typeName)
    {
        var type = typeof(global::Model.MyData).Assembly.GetType(typeName)!;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        // Every second field is sent, starting with the first, so one map tests both present and
        // missing keys.
        var sent = fields.Where((_, i) => i % 2 == 0).ToList();

        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer) { OldSpec = true };
        // The header must count the two unknown keys as well, or the reader would stop before the
        // end of the map.
        w.WriteMapHeader(sent.Count + 2);
        w.Write("zz_unknown_first");
        // The unknown value is nested, [1, {"x": "y"}], so skipping has to consume it whole;
        // otherwise the next key would be read from its inside.
        w.WriteArrayHeader(2);
        w.Write(1);
        w.WriteMapHeader(1);
        w.Write("x");
        w.Write("y");
        foreach (var field in sent)
        {
            w.Write(field.Name);
            WriteSample(ref w, field.FieldType);
        }
        w.Write("zz_unknown_last");
        w.WriteNil();
        w.Flush();

        // Unpack is generic and the type is known only at run time, so the method is closed over
        // it by reflection.
        var unpack = typeof(global::Api.RequestManager).GetMethod(nameof(global::Api.RequestManager.Unpack))!.MakeGenericMethod(type);
        var record = unpack.Invoke(null, [buffer.WrittenSpan.ToArray(), null, false])!;

        foreach (var field in fields)
        {
            var value = field.GetValue(record);
            if (sent.Contains(field)) AssertSample(field.FieldType, value, $"{typeName}.{field.Name}");
            else Assert.True(Equals(value, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null), $"{typeName}.{field.Name} is {value}");
        }
    }

    private static void WriteSample(ref MessagePackWriter w, Type type)
    {
        // No scalar sample is its type's default, so a field that was not read cannot pass. The
        // long, 2 to the 40th, does not fit in an int and would expose a narrowing read.
        if (type == typeof(int)) w.Write(-7);
        else if (type == typeof(long)) w.Write(1L << 40);
        else if (type == typeof(double)) w.Write(2.5);
        else if (type == typeof(bool)) w.Write(true);
        else if (type == typeof(string)) w.Write("ぶき");
        else if (type.IsArray)
        {
            w.WriteArrayHeader(1);
            WriteSample(ref w, type.GetElementType()!);
        }
        else w.WriteMapHeader(0); // a nested record with no keys
    }

    /// <summary>
    /// Mirrors WriteSample branch by branch; a type added to one needs the same value in the other.
    /// The path names the failing field.
    /// </summary>
    private static void AssertSample(Type type, object? value, string path)
    {
        if (type == typeof(int)) Assert.True(Equals(-7, value), path);
        else if (type == typeof(long)) Assert.True(Equals(1L << 40, value), path);
        else if (type == typeof(double)) Assert.True(Equals(2.5, value), path);
        else if (type == typeof(bool)) Assert.True(Equals(true, value), path);
        else if (type == typeof(string)) Assert.True(Equals("ぶき", value), path);
        else if (type.IsArray)
        {
            var array = Assert.IsAssignableFrom<Array>(value);
            AssertSample(type.GetElementType()!, Assert.Single(array.Cast<object?>()), path + "[0]");
        }
        else Assert.True(value is not null && value.GetType() == type, $"{path} is {value}");
    }
}
