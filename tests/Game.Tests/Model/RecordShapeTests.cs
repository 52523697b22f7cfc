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
            .Where(t => IsRecord(t) && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    public static TheoryData<string> RecordNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in RecordTypes()) data.Add(t.FullName!);
        return data;
    }

    [Fact]
    public void The_model_holds_every_domain_record()
    {
        var names = RecordTypes().Select(t => t.Name).ToHashSet();
        // A few from each domain; a lost file or a renamed class shows here.
        foreach (var name in new[] { "MyData", "MasterDataSet", "Weapon", "UserWeapon", "UserDeck", "Item", "User", "Area", "Quest",
                     "HouseTop", "BattleSession", "GuildBattleSession", "TowerBattleResult", "RoomUser", "GachaResult", "ShopTop",
                     "MyGuild", "GuildUserListWithRoles", "GuildBattleStatus", "Monster", "EventTop", "Voting", "Message",
                     "GuildMessage", "UserDeck_Member", "Room_Status", "Part", "ItemQuantity", "Content", "AffectionGrowth", "ExpGrowth",
                     "Leaflet", "ApiError", "UserAccount", "InformationData", "Banner", "HomeIcon", "Notification", "EvolveCharacter",
                     "KinemoCostumeMotion", "KinemoCostumeTapAction" })
            Assert.Contains(name, names);
        Assert.True(names.Count >= 450, $"only {names.Count} records");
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

    [Fact]
    public void Derived_records_carry_their_base_fields()
    {
        Assert.Equal(typeof(global::Model.BattleSession), typeof(global::Model.GuildBattleSession).BaseType);
        Assert.Equal(typeof(global::Model.BattleSession), typeof(global::Model.TowerBattleSession).BaseType);
        Assert.Equal(typeof(global::Model.BattleResult), typeof(global::Model.TowerBattleResult).BaseType);
        Assert.Equal(typeof(global::Model.User), typeof(global::Model.RoomUser).BaseType);
        Assert.Equal(typeof(global::Model.GuildUserList), typeof(global::Model.GuildUserListWithRoles).BaseType);
        Assert.Equal(typeof(global::Model.Message), typeof(global::Model.GuildMessage).BaseType);
        Assert.Equal(typeof(global::Model.Message), typeof(global::Model.GuildBattleMessage).BaseType);
        Assert.NotNull(typeof(global::Model.RoomUser).GetField("leader_user_weapon"));
    }

    private static bool IsWireType(Type type)
    {
        if (Scalars.Contains(type)) return true;
        if (type.IsArray) return type.GetArrayRank() == 1 && IsWireType(type.GetElementType()!);
        return IsRecord(type);
    }

    private static bool IsRecord(Type type) => type.IsClass && type.Namespace == "Model" && !IsStatic(type);

    private static bool IsStatic(Type type) => type.IsAbstract && type.IsSealed;

    // The one record member that is a property: its stored value travels under "description".
    private static bool IsDescriptionBackingField(Type type, FieldInfo field) =>
        type.Name == "ItemQuantity" && field.Name.Contains("description", StringComparison.Ordinal);
}
