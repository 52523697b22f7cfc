using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;

namespace Vorel.SceneConverter;

/// <summary>What a component field holds when content leaves it out, as the JSON that would set it.</summary>
public sealed class DefaultValues
{
    /// <summary>Stands for a default with no JSON form (a reference, a runtime object).</summary>
    public static readonly JsonNode Unknown = new JsonObject { ["$unknown"] = true };

    private readonly Dictionary<Type, Component?> _instances = [];

    /// <summary>The default as JSON (null for a JSON null), or <see cref="Unknown"/>.</summary>
    public JsonNode? Get(string typeName, string field)
    {
        Type type;
        try { type = ComponentTypes.Resolve(typeName); }
        catch (ContentException) { return Unknown; }
        var member = SerializedMembers.Find(type, field);
        if (member is null) return Unknown;
        if (!_instances.TryGetValue(type, out var instance))
        {
            try { instance = type.GetConstructor(Type.EmptyTypes) is null ? null : (Component)Activator.CreateInstance(type)!; }
            catch (System.Reflection.TargetInvocationException) { instance = null; }
            _instances[type] = instance;
        }
        if (instance is null) return Unknown;
        var value = member.Get(instance);
        return value is null ? null : ToJson(value) ?? Unknown;
    }

    private static JsonNode? ToJson(object? value) => value switch
    {
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => Num(f),
        double d => JsonNode.Parse(d.ToString("R", CultureInfo.InvariantCulture)),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(e.ToString()),
        Vector2 v => new JsonArray(Num(v.X), Num(v.Y)),
        Vector3 v => new JsonArray(Num(v.X), Num(v.Y), Num(v.Z)),
        Vector4 v => new JsonArray(Num(v.X), Num(v.Y), Num(v.Z), Num(v.W)),
        Color c => new JsonArray(Num(c.R), Num(c.G), Num(c.B), Num(c.A)),
        _ => null,
    };

    private static JsonNode Num(float f) => JsonNode.Parse(f.ToString("R", CultureInfo.InvariantCulture))!;
}
