using System.Text.Json;

namespace Platform.Audio;

/// <summary>Decibel and linear volume conversions on the mixer's range.</summary>
public static class Decibels
{
    public const float Min = -80f;
    public const float Max = 20f;

    /// <summary>-80 dB and below is silence (0); otherwise 10^(dB/20), so 0 dB is 1 and +20 dB is 10.</summary>
    public static float ToLinear(float db) => db <= Min ? 0f : MathF.Pow(10f, MathF.Min(db, Max) / 20f);

    /// <summary>0 and below is -80 dB; otherwise 20·log10(v), kept within -80..20.</summary>
    public static float FromLinear(float linear) => linear <= 0f ? Min : Math.Clamp(20f * MathF.Log10(linear), Min, Max);

    public static float Clamp(float db) => float.IsNaN(db) ? Min : Math.Clamp(db, Min, Max);
}

/// <summary>A node of the mixer: sources send to a group, a group to its parent, and each may be attenuated by one exposed parameter.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed parameter (in dB) that sets this group's volume; null for a group at 0 dB.</summary>
    public string? VolumeParameter { get; }

    /// <summary>The linear gain a source in this group gets: the product of every group's volume up to the master.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
                if (g.VolumeParameter is { } p && Mixer.GetFloat(p, out var db)) gain *= Decibels.ToLinear(db);
            return gain;
        }
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}

/// <summary>
/// A mixer with named groups and exposed float parameters in decibels (-80..20). Authored as JSON:
/// <c>{"name":"Main","parameters":{"User_BGM_Volume":0},"groups":[{"name":"BGM","parent":"Master","volume":"User_BGM_Volume"}]}</c>;
/// the group "Master" always exists and is the root.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _initial = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IReadOnlyCollection<string> ExposedParameters => _values.Keys;

    public void ExposeParameter(string name, float initialDb = 0f)
    {
        _initial[name] = Decibels.Clamp(initialDb);
        _values[name] = _initial[name];
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null); its volume parameter is exposed at 0 dB if new.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        if (FindGroup(name) is not null) throw new ArgumentException($"the mixer already has a group '{name}'", nameof(name));
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("the parent belongs to another mixer", nameof(parent));
        if (volumeParameter is not null && !_values.ContainsKey(volumeParameter)) ExposeParameter(volumeParameter);
        var g = new AudioMixerGroup(this, name, parent ?? Master, volumeParameter);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Groups whose path ("Master/BGM/...") contains <paramref name="subPath"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        [.. _groups.Where(g => g.ToString().Contains(subPath, StringComparison.Ordinal))];

    /// <summary>Sets an exposed parameter, clamped to -80..20 dB; false (logged) for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float db)
    {
        if (!_values.ContainsKey(name))
        {
            Log.Warning($"Mixer '{Name}' has no exposed parameter '{name}'");
            return false;
        }
        _values[name] = Decibels.Clamp(db);
        return true;
    }

    public bool GetFloat(string name, out float db) => _values.TryGetValue(name, out db);

    /// <summary>Returns a parameter to its authored value.</summary>
    public bool ClearFloat(string name)
    {
        if (!_initial.TryGetValue(name, out var v)) return false;
        _values[name] = v;
        return true;
    }

    public static AudioMixer FromJson(string json)
    {
        var doc = JsonSerializer.Deserialize<MixerData>(json, JsonOptions) ?? throw new FormatException("the mixer data is empty");
        var mixer = new AudioMixer(doc.Name ?? "Mixer");
        foreach (var (name, db) in doc.Parameters ?? []) mixer.ExposeParameter(name, db);
        foreach (var g in doc.Groups ?? [])
        {
            if (string.IsNullOrEmpty(g.Name)) throw new FormatException("a mixer group has no name");
            var parent = g.Parent is null ? null : mixer.FindGroup(g.Parent) ??
                throw new FormatException($"group '{g.Name}' names an unknown parent '{g.Parent}' (parents come first)");
            mixer.AddGroup(g.Name, parent, g.Volume);
        }
        return mixer;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    private sealed record MixerData(string? Name, Dictionary<string, float>? Parameters, List<GroupData>? Groups);

    private sealed record GroupData(string? Name, string? Parent, string? Volume);
}
