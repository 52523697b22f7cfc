/*
 * Packs a filled instance of each record type, unpacks it and compares the two field by field.
 * Fill builds the sample by recursion with a running seed, and AssertSame walks both object trees
 * in the same way. Both get their fields from Fields, so a field is compared exactly when it was
 * filled.
 */
using System.Reflection;

namespace Game.Tests.Model;

/// <summary>Every record survives the wire codec: filled with sample values, packed, unpacked and compared.</summary>
public class RecordRoundTripTests
{
    /// <summary>
    /// Limits recursion, which would not end for records that contain their own type. The root is
    /// built at depth 2 and nested records down to depth 0; below that they stay null.
    /// </summary>
    private const int NestingDepth = 2;

    public static TheoryData<string> RecordNames() => RecordShapeTests.RecordNames();

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void A_filled_record_round_trips_through_the_codec(string typeName)
    {
        var type = typeof(global::Model.MyData).Assembly.GetType(typeName)!;
        var seed = 1;
        var sample = Fill(type, ref seed, NestingDepth)!;

        var bytes = global::Api.RequestManager.Pack(sample, null);
        var unpack = typeof(global::Api.RequestManager).GetMethod(nameof(global::Api.RequestManager.Unpack))!.MakeGenericMethod(type);
        var back = unpack.Invoke(null, [bytes, null, false])!;

        AssertSame(sample, back, typeName);
    }

    [Fact]
    public void A_derived_record_carries_its_base_fields_on_the_wire()
    {
        // The base type's id and name are set along with the derived stamp_texture_id, so losing
        // either group on the wire shows up.
        var room = new global::Model.RoomUser { id = 5, name = "リオ", stamp_texture_id = 9, error_type = "" };
        var back = global::Api.RequestManager.Unpack<global::Model.RoomUser>(global::Api.RequestManager.Pack(room, null), null, false);
        Assert.Equal((5, "リオ", 9), (back.id, back.name, back.stamp_texture_id));
    }

    /// <summary>
    /// The seed is passed by reference and grows on each call, so neighbouring numbers and strings
    /// differ and swapped fields are noticed. The long is shifted by 33 bits, which leaves nothing
    /// in its lower 32 bits, so cutting it to an int would give 0.
    /// </summary>
    private static object? Fill(Type type, ref int seed, int depth)
    {
        seed++;
        if (type == typeof(int)) return seed;
        if (type == typeof(long)) return (long)seed << 33;
        if (type == typeof(double)) return seed + 0.25;
        if (type == typeof(bool)) return seed % 2 == 0;
        if (type == typeof(string)) return "値" + seed;
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Elements are filled one level deeper, so at depth 0 an array of records would hold
            // only nulls; the field is left null instead. Arrays of scalars are filled at any
            // depth.
            if (!IsScalar(element) && depth <= 0) return null;
            var array = Array.CreateInstance(element, 2);
            for (var i = 0; i < array.Length; i++) array.SetValue(Fill(element, ref seed, depth - 1), i);
            return array;
        }
        if (depth < 0) return null;
        var record = Activator.CreateInstance(type)!;
        foreach (var field in Fields(type)) field.SetValue(record, Fill(field.FieldType, ref seed, depth - 1));
        return record;
    }

    private static void AssertSame(object? expected, object? actual, string path)
    {
        // Fields cut off by the depth limit are null and must come back as null, not as an empty
        // record or array.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected} became {actual}");
            return;
        }
        var type = expected.GetType();
        // The types must match before the walk goes on, because the same FieldInfo objects are
        // then used to read both sides.
        Assert.True(type == actual.GetType(), $"{path}: {type.Name} became {actual.GetType().Name}");
        if (IsScalar(type))
        {
            Assert.True(Equals(expected, actual), $"{path}: {expected} became {actual}");
            return;
        }
        if (expected is Array a)
        {
            var b = (Array)actual;
            Assert.True(a.Length == b.Length, $"{path}: length {a.Length} became {b.Length}");
            for (var i = 0; i < a.Length; i++) AssertSame(a.GetValue(i), b.GetValue(i), $"{path}[{i}]");
            return;
        }
        foreach (var field in Fields(type)) AssertSame(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
    }

    private static bool IsScalar(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(double) || type == typeof(bool) || type == typeof(string);

    private static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
}
