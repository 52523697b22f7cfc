using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests.Model;

/// <summary>
/// The codec maps records by field name and makes them without constructors, so a record must be
/// plain public fields of wire types, and a fresh record must equal an undecoded one.
/// </summary>
public class RecordShapeTests
{
    private static readonly HashSet<Type> Scalars = [typeof(int), typeof(long), typeof(double), typeof(bool), typeof(string)];

    public static IEnumerable<Type> RecordTypes() =>
        typeof(global::Model.MyData).Assembly.GetTypes()
            .Where(t => (IsRecord(t) || IsReply(t)) && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    public static TheoryData<string> RecordNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in RecordTypes()) data.Add(t.FullName!);
        return data;
    }

    /// <summary>
    /// The shape, decode and round-trip checks run over <see cref="RecordTypes"/>; a class a reply can carry that
    /// the list misses (another namespace, a nested type) would go unchecked.
    /// </summary>
    [Fact]
    public void The_record_checks_cover_every_class_a_reply_can_carry()
    {
        var covered = RecordTypes().ToHashSet();
        var replies = typeof(global::Model.MyData).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(global::Model.ApiResponse)) && !t.IsAbstract).ToList();
        Assert.NotEmpty(replies);
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(replies);
        while (pending.TryPop(out var type))
        {
            if (!seen.Add(type)) continue;
            Assert.True(covered.Contains(type), $"{type.FullName} travels in a reply but is not among the checked records");
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var t = field.FieldType.IsArray ? field.FieldType.GetElementType()! : field.FieldType;
                if (t.IsClass && t != typeof(string)) pending.Push(t);
            }
        }
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void A_record_is_public_fields_of_wire_types_and_starts_empty(string typeName)
    {
        var type = typeof(global::Model.MyData).Assembly.GetType(typeName)!;
        var hidden = type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(f => !IsDescriptionBackingField(type, f)).Select(f => f.Name).ToList();
        Assert.True(hidden.Count == 0, $"{typeName} has non-public instance fields: {string.Join(", ", hidden)}");

        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            Assert.True(IsWireType(field.FieldType), $"{typeName}.{field.Name} is a {field.FieldType.Name}");

        var fresh = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var value = field.GetValue(fresh);
            var empty = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            Assert.True(Equals(value, empty), $"{typeName}.{field.Name} starts as {value}");
        }
    }

    public static TheoryData<Type, Type> DerivedRecords() => new()
    {
        { typeof(global::Model.GuildBattleSession), typeof(global::Model.BattleSession) },
        { typeof(global::Model.TowerBattleSession), typeof(global::Model.BattleSession) },
        { typeof(global::Model.TowerBattleResult), typeof(global::Model.BattleResult) },
        { typeof(global::Model.RoomUser), typeof(global::Model.User) },
        { typeof(global::Model.GuildUserListWithRoles), typeof(global::Model.GuildUserList) },
        { typeof(global::Model.GuildMessage), typeof(global::Model.Message) },
        { typeof(global::Model.GuildBattleMessage), typeof(global::Model.Message) },
    };

    /// <summary>A reply written in the base record's shape reads into the derived record with every base field kept.</summary>
    [Theory]
    [MemberData(nameof(DerivedRecords))]
    public void A_derived_record_reads_the_base_record_s_fields_from_the_wire(Type derived, Type baseType)
    {
        var sent = Activator.CreateInstance(baseType)!;
        var fields = baseType.GetFields(BindingFlags.Instance | BindingFlags.Public);
        var seed = 0;
        foreach (var field in fields) field.SetValue(sent, Sample(field.FieldType, ++seed));

        var unpack = typeof(global::Api.RequestManager).GetMethod(nameof(global::Api.RequestManager.Unpack))!.MakeGenericMethod(derived);
        var back = unpack.Invoke(null, [global::Api.RequestManager.Pack(sent, null), null, false])!;

        var missing = derived.GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name).ToHashSet();
        foreach (var field in fields)
        {
            Assert.True(missing.Contains(field.Name), $"{derived.Name} has no field {field.Name}");
            var got = derived.GetField(field.Name)!.GetValue(back);
            Assert.True(got is not null, $"{derived.Name}.{field.Name} was not read");
            if (Scalars.Contains(field.FieldType)) Assert.Equal(field.GetValue(sent), got);
        }
    }

    // A non-default value of a wire type: scalars from the seed, a record or an array of one empty element.
    private static object Sample(Type type, int seed)
    {
        if (type == typeof(int)) return seed;
        if (type == typeof(long)) return seed * 10_000_000_000L;
        if (type == typeof(double)) return seed + 0.5;
        if (type == typeof(bool)) return true;
        if (type == typeof(string)) return "値" + seed;
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 1);
            array.SetValue(Sample(type.GetElementType()!, seed), 0);
            return array;
        }
        return Activator.CreateInstance(type)!;
    }

    private static bool IsWireType(Type type)
    {
        if (Scalars.Contains(type)) return true;
        if (type.IsArray) return type.GetArrayRank() == 1 && IsWireType(type.GetElementType()!);
        return IsRecord(type);
    }

    private static bool IsRecord(Type type) => type.IsClass && type.Namespace == "Model" && !IsStatic(type);

    private static bool IsStatic(Type type) => type.IsAbstract && type.IsSealed;

    // Replies declared beside their endpoints, outside the model's namespace.
    private static bool IsReply(Type type) => type.IsClass && !type.IsAbstract && type.IsSubclassOf(typeof(global::Model.ApiResponse));

    // The one record member that is a property: its stored value travels under "description".
    private static bool IsDescriptionBackingField(Type type, FieldInfo field) =>
        type.Name == "ItemQuantity" && field.Name.Contains("description", StringComparison.Ordinal);
}
