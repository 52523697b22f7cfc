/*
 * Evaluates scalar curves through time-sorted keys and loads them from JSON content. A curve first
 * brings the time into its key range by its wrap modes, then finds the segment by binary search
 * and blends the two keys around it. Evaluation relies on a sorted key array, so the constructor
 * and AddKey, the two places that set it, both sort. CurveSet parses a file of named curves, turns
 * parse errors into ContentException, and loads through NamedContent so that repeated loads share
 * one parsed set.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform;

/// <summary>One key of a curve: a value at a time with the slopes on its left and right.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>What a curve does before its first and after its last key.</summary>
public enum WrapMode
{
    Clamp,
    Loop,
    PingPong,
}

/// <summary>
/// A curve through keys joined by cubic Hermite segments. An infinite tangent on either side of a segment
/// holds the left key's value until the right key (a step).
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // Copies the caller's array before sorting, so its order is untouched and later edits to
        // it do not reach the curve. Array.Sort is not stable: keys with equal times can end up in
        // either order.
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Length;

    public void AddKey(Keyframe key)
    {
        _keys = [.. _keys, key];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Both inner tangents get the slope between the keys, which makes the cubic a straight
        // line: from (0, 0) to (2, 10) the slope is 5, and time 1 gives 5 + 1.25 - 1.25 = 5. Equal
        // times would divide by zero, so they get slope 0.
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        // No keys give 0 and a single key gives its value at any time; past here there are at
        // least two, as FindSegment and keys[i + 1] need.
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1) return keys[0].Value;
        var first = keys[0].Time;
        var last = keys[^1].Time;
        if (time < first) time = Wrap(time, first, last, PreWrapMode);
        else if (time > last) time = Wrap(time, first, last, PostWrapMode);

        var i = FindSegment(keys, time);
        return Segment(keys[i], keys[i + 1], time);
    }

    private static float Wrap(float time, float first, float last, WrapMode mode)
    {
        var span = last - first;
        // A zero span has no period to repeat over, so it clamps whatever the mode. With keys from
        // 1 to 3, time 3.5 loops to 1.5 and ping-pongs to 2.5.
        if (mode == WrapMode.Clamp || span <= 0f) return Math.Clamp(time, first, last);
        return first + (mode == WrapMode.Loop ? Mathf.Repeat(time - first, span) : Mathf.PingPong(time - first, span));
    }

    private static int FindSegment(Keyframe[] keys, float time)
    {
        // Finds the last key at or before the time, but stops at the second to last so that a
        // right neighbour exists. With keys at 0, 1, 1, 2, time 1 gives index 2, the later twin,
        // so the jump happens right at that time.
        int lo = 0, hi = keys.Length - 2;
        while (lo < hi)
        {
            // Rounding the middle up lets the search end: with lo = 0 and hi = 1, rounding down
            // would give 0 and lo = mid would not advance.
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        var dt = (double)b.Time - a.Time;
        if (dt <= 0) return b.Value;
        // Has to come before the blend, since an infinite slope times a weight of 0 is NaN.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time >= b.Time ? b.Value : a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        // Tangents are slopes per unit of time while s runs from 0 to 1, so dt scales them.
        return (float)(h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent);
    }

    /// <summary>Reads <c>{ "keys": [[time, value, in, out], ...], "preWrap": "Clamp", "postWrap": "Loop" }</c>.</summary>
    public static AnimationCurve FromJson(JsonElement e, string where, IReadOnlySet<string>? otherKeys = null)
    {
        if (e.ValueKind == JsonValueKind.Array) return new AnimationCurve(ReadKeys(e, where));
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("keys", out var keys))
            throw new ContentException($"{where}: a curve needs \"keys\"");
        var curve = new AnimationCurve(ReadKeys(keys, where));
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "keys": break;
                case "preWrap": curve.PreWrapMode = ReadWrap(p.Value, where); break;
                case "postWrap": curve.PostWrapMode = ReadWrap(p.Value, where); break;
                default:
                    // Names in otherKeys belong to the caller and are skipped; other unknown names
                    // throw, so a misspelt key does not go unnoticed.
                    if (otherKeys?.Contains(p.Name) == true) break;
                    throw new ContentException($"{where}: unknown curve key '{p.Name}'");
            }
        }
        return curve;
    }

    private static WrapMode ReadWrap(JsonElement v, string where) =>
        Enum.TryParse<WrapMode>(v.GetString(), out var m) ? m : throw new ContentException($"{where}: unknown wrap mode '{v.GetString()}'");

    private static Keyframe[] ReadKeys(JsonElement keys, string where)
    {
        if (keys.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}: \"keys\" must be an array");
        var list = new List<Keyframe>();
        foreach (var k in keys.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() is not (2 or 4))
                throw new ContentException($"{where}: a key is [time, value] or [time, value, inTangent, outTangent]");
            var f = k.EnumerateArray().Select(ReadNumber).ToArray();
            list.Add(f.Length == 2 ? new Keyframe(f[0], f[1]) : new Keyframe(f[0], f[1], f[2], f[3]));
        }
        return [.. list];
    }

    // Steps are written as "inf" / "-inf", since JSON has no infinity.
    private static float ReadNumber(JsonElement v) => v.ValueKind == JsonValueKind.String
        ? v.GetString() switch { "inf" => float.PositiveInfinity, "-inf" => float.NegativeInfinity, var s => throw new ContentException($"bad curve number '{s}'") }
        : v.GetSingle();
}

/// <summary>Named curves authored together in content/curves/NAME.json: <c>{ "curves": { "Name": curve, ... } }</c>.</summary>
public sealed class CurveSet
{
    private readonly Dictionary<string, AnimationCurve> _curves;

    private CurveSet(string name, Dictionary<string, AnimationCurve> curves)
    {
        Name = name;
        _curves = curves;
    }

    public string Name { get; }
    public IEnumerable<string> Names => _curves.Keys;

    public AnimationCurve? Get(string name) => _curves.GetValueOrDefault(name);

    public bool TryGet(string name, out AnimationCurve curve) => _curves.TryGetValue(name, out curve!);

    public static CurveSet Parse(string json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("curves", out var curves) || curves.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{path}: expected an object with \"curves\"");
            var map = new Dictionary<string, AnimationCurve>(StringComparer.Ordinal);
            // A name that occurs twice keeps the last curve.
            foreach (var p in curves.EnumerateObject()) map[p.Name] = AnimationCurve.FromJson(p.Value, $"{path} curves.{p.Name}");
            return new CurveSet(Path.GetFileNameWithoutExtension(path), map);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // NamedContent.Load catches only ContentException, so the errors thrown while reading
            // the JSON are converted here.
            throw new ContentException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>One curve of a set as a content asset, "SET/NAME" (curves/SET.json); null when either is missing.</summary>
    public static AnimationCurve? LoadCurve(ContentLoader content, string path)
    {
        // Splits at the last slash, so a set name can itself hold slashes: "ui/menu/pop" is curve
        // "pop" of set "ui/menu".
        var slash = path.LastIndexOf('/');
        if (slash <= 0 || slash == path.Length - 1) throw new ContentException($"a curve is named \"SET/NAME\", not '{path}'");
        // The curve comes from the cached set, so callers share one instance, and a key or wrap
        // mode changed by one shows for the others.
        return Load(content, path[..slash])?.Get(path[(slash + 1)..]);
    }

    /// <summary>The set curves/NAME.json, loaded once per content folder; null (logged) when missing or malformed.</summary>
    public static CurveSet? Load(ContentLoader content, string name) =>
        NamedContent<CurveSet>.Load(content, "curves", name, "Curve set", (json, path) => Parse(json, path));
}
