using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform;

/// <summary>How the model, bone and movie runtimes read their authored JSON: names in any case, comments and trailing commas allowed.</summary>
internal static class RuntimeJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        // The documents the first scenes and home read have their readers written at build time: building them by
        // reflection was a tenth of the main thread's time before the title. Any other type still reads by reflection.
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            RuntimeJsonContext.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The documents whose readers are written at build time (<see cref="RuntimeJsonContext"/>).</summary>
    public static readonly Type[] DocumentTypes =
    [
        typeof(Rendering.ParticleEmitter.Document), typeof(Models.ModelBuilder.ModelDocument), typeof(Models.ModelMotion),
        typeof(Models.ModelPhysicsRig), typeof(Bones.BoneFigure.BoneFigureDocument), typeof(Bones.BoneFigure.AtlasDocument),
    ];

    public static T Parse<T>(string json, string source) where T : class
    {
        T doc;
        try { doc = JsonSerializer.Deserialize<T>(json, Options) ?? throw new ContentException($"{source}: empty document"); }
        catch (JsonException e) { throw new ContentException($"{source}: {e.Message}", e); }
        // These documents also arrive in downloaded bundles: a null where the readers count on a value is refused
        // here, as a content error, instead of failing somewhere in a build.
        NoNulls(doc, source, "");
        return doc;
    }

    private static readonly NullabilityInfoContext Nullability = new();
    private static readonly Dictionary<Type, (PropertyInfo Property, bool NotNull, bool ElementsNotNull)[]> Members = [];

    private static void NoNulls(object doc, string source, string path)
    {
        foreach (var (property, notNull, elementsNotNull) in MembersOf(doc.GetType()))
        {
            var where = path.Length == 0 ? property.Name : path + "." + property.Name;
            var value = property.GetValue(doc);
            if (value is null)
            {
                if (notNull) throw new ContentException($"{source}: '{where}' must not be null");
                continue;
            }
            if (value is System.Collections.IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } element) { if (IsDocument(element.GetType())) NoNulls(element, source, $"{where}[{i}]"); }
                    else if (elementsNotNull) throw new ContentException($"{source}: '{where}[{i}]' must not be null");
                }
            }
            else if (IsDocument(value.GetType())) NoNulls(value, source, where);
        }
    }

    private static bool IsDocument(Type t) => t.IsClass && t != typeof(string) && t.Assembly == typeof(RuntimeJson).Assembly;

    private static (PropertyInfo, bool, bool)[] MembersOf(Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var known)) return known;
            var found = new List<(PropertyInfo, bool, bool)>();
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is null || p.SetMethod is null) continue;
                var t = p.PropertyType;
                var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
                if (t.IsValueType || (element is null && t != typeof(string) && !IsDocument(t))) continue;
                // Without the annotations (a trimmed build, which also turns the reader of them off), nothing is refused.
                NullabilityInfo info;
                try { info = Nullability.Create(p); }
                catch (InvalidOperationException) { continue; }
                var elementInfo = t.IsArray ? info.ElementType : element is not null ? info.GenericTypeArguments[0] : null;
                found.Add((p, info.WriteState == NullabilityState.NotNull,
                    element is { IsValueType: false } && elementInfo?.ReadState == NullabilityState.NotNull));
            }
            return Members[type] = [.. found];
        }
    }

    /// <summary>An authored [x, y] pair, or the fallback when it is absent or short.</summary>
    public static System.Numerics.Vector2 Vector(float[]? a, System.Numerics.Vector2 fallback) =>
        a is { Length: >= 2 } ? new System.Numerics.Vector2(a[0], a[1]) : fallback;

    /// <summary>The axis-aligned box around points (empty for none).</summary>
    public static Rect Bounds(IReadOnlyList<System.Numerics.Vector2> points)
    {
        if (points.Count == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = System.Numerics.Vector2.Min(min, p);
            max = System.Numerics.Vector2.Max(max, p);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Loads a document through the content loader's cache, registering the reader on first use.</summary>
    public static T? Load<T>(ContentLoader content, string path) where T : class
    {
        if (!content.CanLoad(typeof(T)))
            content.RegisterLoader((c, p) => c.TryReadText(p) is { } text ? Parse<T>(text, p) : null);
        return content.Load<T>(path);
    }
}

[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(Rendering.ParticleEmitter.Document))]
[JsonSerializable(typeof(Models.ModelBuilder.ModelDocument))]
[JsonSerializable(typeof(Models.ModelMotion))]
[JsonSerializable(typeof(Models.ModelPhysicsRig))]
[JsonSerializable(typeof(Bones.BoneFigure.BoneFigureDocument))]
[JsonSerializable(typeof(Bones.BoneFigure.AtlasDocument))]
internal sealed partial class RuntimeJsonContext : JsonSerializerContext;
