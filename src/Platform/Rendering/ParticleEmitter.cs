using System.Numerics;

namespace Platform.Rendering;

public enum EmitterShape
{
    /// <summary>From the emitter's origin, in directions spread about <see cref="ParticleEmitter.Direction"/>.</summary>
    Point,
    /// <summary>From anywhere in a disc of <see cref="ParticleEmitter.Radius"/>, straight outwards.</summary>
    Circle,
    /// <summary>From the origin, within <see cref="ParticleEmitter.Angle"/> degrees about the direction.</summary>
    Cone,
    /// <summary>From anywhere in a box of <see cref="ParticleEmitter.Box"/>, along the direction (spread about it).</summary>
    Box,
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each pass.</summary>
public sealed record ParticleBurst(float Time, int Count);

/// <summary>
/// What an emitter makes, authored as content/particles/NAME.json:
/// <c>{ "duration": 1, "loop": false, "prewarm": false, "rate": 30, "bursts": [{ "time": 0, "count": 12 }],
/// "lifetime": [0.4, 0.6], "speed": [80, 160], "size": [16, 4], "color": ["#FFE080FF", "#FF400000"],
/// "gravity": [0, -200], "shape": "cone", "direction": 90, "angle": 30, "radius": 0, "box": [0, 0],
/// "space": "world", "blend": "additive", "seed": 1, "maxParticles": 200 }</c>.
/// Size and colour are stops spread evenly over a particle's life; one value holds for all of it.
/// </summary>
public sealed class ParticleEmitter
{
    public const int MaxParticlesLimit = 10_000;

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    /// <summary>A looping emitter that starts as if it had played a whole pass already.</summary>
    public bool Prewarm { get; set; }
    public float Rate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = [];
    public float LifetimeMin { get; set; } = 5f;
    public float LifetimeMax { get; set; } = 5f;
    public float SpeedMin { get; set; } = 50f;
    public float SpeedMax { get; set; } = 50f;
    public float[] Sizes { get; set; } = [8f];
    public Color[] Colors { get; set; } = [Color.White];
    public Vector2 Gravity { get; set; }
    public EmitterShape Shape { get; set; }
    /// <summary>Degrees, 0 to the right, 90 up.</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>The cone's full angle, or the spread of the other shapes' directions (360 for point and circle unless set).</summary>
    public float Angle { get; set; } = 360f;
    public float Radius { get; set; }
    public Vector2 Box { get; set; }
    public ParticleSpace Space { get; set; }
    public BlendMode Blend { get; set; }
    public int Seed { get; set; } = 1;
    public int MaxParticles { get; set; } = 1000;

    public ParticleEmitter Copy()
    {
        var c = (ParticleEmitter)MemberwiseClone();
        c.Bursts = [.. Bursts];
        return c;
    }

    /// <summary>The value of stops spread evenly over 0..1 at <paramref name="t"/>.</summary>
    internal static float Over(float[] stops, float t)
    {
        if (stops.Length == 1) return stops[0];
        var x = Math.Clamp(t, 0, 1) * (stops.Length - 1);
        var i = Math.Min((int)x, stops.Length - 2);
        return stops[i] + (stops[i + 1] - stops[i]) * (x - i);
    }

    internal static Color Over(Color[] stops, float t)
    {
        if (stops.Length == 1) return stops[0];
        var x = Math.Clamp(t, 0, 1) * (stops.Length - 1);
        var i = Math.Min((int)x, stops.Length - 2);
        var k = x - i;
        var (a, b) = (stops[i], stops[i + 1]);
        return new Color(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k);
    }

    /// <summary>An emitter from content by name ("particles/NAME.json"); null when missing or malformed (logged).</summary>
    public static ParticleEmitter? Load(ContentLoader content, string name)
    {
        if (!content.CanLoad(typeof(ParticleEmitter)))
            content.RegisterLoader((c, p) => c.TryReadText(p) is { } text ? Parse(text, p) : null);
        return content.Load<ParticleEmitter>(PathOf(name));
    }

    public static string PathOf(string name) => name.EndsWith(".json", StringComparison.Ordinal) ? name : $"particles/{name}.json";

    /// <summary>Reads an emitter document; a value out of its range is a <see cref="ContentException"/> naming it.</summary>
    public static ParticleEmitter Parse(string json, string source)
    {
        var d = RuntimeJson.Parse<Document>(json, source);
        string Where(string field) => $"{source}: '{field}'";
        (float, float) Range(float[]? a, float fallback, string field, float min)
        {
            if (a is null) return (fallback, fallback);
            if (a.Length is < 1 or > 2) throw new ContentException($"{Where(field)} is one number or [min, max]");
            var (lo, hi) = (a[0], a[^1]);
            if (!float.IsFinite(lo) || !float.IsFinite(hi) || lo < min || hi < lo) throw new ContentException($"{Where(field)} must be at least {min} with min ≤ max");
            return (lo, hi);
        }
        var e = new ParticleEmitter
        {
            Duration = d.Duration ?? 5f,
            Loop = d.Loop ?? true,
            Prewarm = d.Prewarm ?? false,
            Rate = d.Rate ?? 10f,
            Direction = d.Direction ?? 90f,
            Radius = d.Radius ?? 0f,
            Seed = d.Seed ?? 1,
            MaxParticles = d.MaxParticles ?? 1000,
        };
        if (!(e.Duration > 0) || !float.IsFinite(e.Duration)) throw new ContentException($"{Where("duration")} must be above 0");
        if (!(e.Rate >= 0) || !float.IsFinite(e.Rate)) throw new ContentException($"{Where("rate")} must be 0 or more");
        if (e.MaxParticles is < 1 or > MaxParticlesLimit) throw new ContentException($"{Where("maxParticles")} must be 1 to {MaxParticlesLimit}");
        if (!(e.Radius >= 0)) throw new ContentException($"{Where("radius")} must be 0 or more");
        (e.LifetimeMin, e.LifetimeMax) = Range(d.Lifetime, 5f, "lifetime", 0.001f);
        (e.SpeedMin, e.SpeedMax) = Range(d.Speed, 50f, "speed", float.MinValue);
        foreach (var b in d.Bursts ?? [])
        {
            if (b.Count is < 0 or > MaxParticlesLimit || !(b.Time >= 0)) throw new ContentException($"{Where("bursts")}: a burst needs a time of 0 or more and a count of 0 to {MaxParticlesLimit}");
            e.Bursts.Add(new ParticleBurst(b.Time, b.Count));
        }
        e.Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (d.Size is { } sizes)
        {
            if (sizes.Length == 0 || sizes.Any(s => !(s >= 0))) throw new ContentException($"{Where("size")} needs sizes of 0 or more");
            e.Sizes = sizes;
        }
        if (d.Color is { } colors)
        {
            if (colors.Length == 0) throw new ContentException($"{Where("color")} needs at least one colour");
            e.Colors = colors.Select(c => Color.TryParseHex(c, out var col) ? col : throw new ContentException($"{Where("color")}: '{c}' is not #RRGGBB or #RRGGBBAA")).ToArray();
        }
        e.Gravity = RuntimeJson.Vector(d.Gravity, Vector2.Zero);
        e.Box = RuntimeJson.Vector(d.Box, Vector2.Zero);
        e.Shape = d.Shape?.ToLowerInvariant() switch
        {
            null or "point" => EmitterShape.Point,
            "circle" => EmitterShape.Circle,
            "cone" => EmitterShape.Cone,
            "box" => EmitterShape.Box,
            _ => throw new ContentException($"{Where("shape")}: '{d.Shape}' is not point, circle, cone or box"),
        };
        e.Angle = d.Angle ?? e.Shape switch { EmitterShape.Cone => 30f, EmitterShape.Box => 0f, _ => 360f };
        e.Space = d.Space?.ToLowerInvariant() switch
        {
            null or "world" => ParticleSpace.World,
            "local" => ParticleSpace.Local,
            _ => throw new ContentException($"{Where("space")}: '{d.Space}' is not world or local"),
        };
        e.Blend = d.Blend is null ? BlendMode.Normal
            : BlendModes.Parse(d.Blend) ?? throw new ContentException($"{Where("blend")}: '{d.Blend}' is not normal, additive, multiply or screen");
        return e;
    }

    // A misspelt field is refused, not ignored.
    [System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
    internal sealed class Document
    {
        public float? Duration { get; set; }
        public bool? Loop { get; set; }
        public bool? Prewarm { get; set; }
        public float? Rate { get; set; }
        public List<BurstDocument>? Bursts { get; set; }
        [System.Text.Json.Serialization.JsonConverter(typeof(NumbersConverter))]
        public float[]? Lifetime { get; set; }
        [System.Text.Json.Serialization.JsonConverter(typeof(NumbersConverter))]
        public float[]? Speed { get; set; }
        [System.Text.Json.Serialization.JsonConverter(typeof(NumbersConverter))]
        public float[]? Size { get; set; }
        public string[]? Color { get; set; }
        public float[]? Gravity { get; set; }
        public string? Shape { get; set; }
        public float? Direction { get; set; }
        public float? Angle { get; set; }
        public float? Radius { get; set; }
        public float[]? Box { get; set; }
        public string? Space { get; set; }
        public string? Blend { get; set; }
        public int? Seed { get; set; }
        public int? MaxParticles { get; set; }
    }

    // "lifetime": 0.5 and "lifetime": [0.4, 0.6] both read.
    internal sealed class NumbersConverter : System.Text.Json.Serialization.JsonConverter<float[]>
    {
        public override float[] Read(ref System.Text.Json.Utf8JsonReader reader, Type type, System.Text.Json.JsonSerializerOptions options) =>
            reader.TokenType == System.Text.Json.JsonTokenType.Number ? [reader.GetSingle()]
                : System.Text.Json.JsonSerializer.Deserialize(ref reader, options.GetTypeInfo(typeof(float[]))) as float[] ?? [];

        public override void Write(System.Text.Json.Utf8JsonWriter writer, float[] value, System.Text.Json.JsonSerializerOptions options) =>
            System.Text.Json.JsonSerializer.Serialize(writer, value);
    }

    [System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
    internal sealed class BurstDocument
    {
        public float Time { get; set; }
        public int Count { get; set; }
    }
}
