using System.Numerics;

namespace Platform.Bones;

/// <summary>What a bone's picture is drawn with: the sheet picture, a main colour and a shader name.</summary>
[Serializable]
public sealed class BoneMaterial
{
    public string Name { get; set; } = string.Empty;
    /// <summary>The picture name of the whole sheet, for <see cref="Pictures"/>.</summary>
    public string Texture { get; set; } = string.Empty;
    /// <summary>A picture object put on the material at run time; drawn instead of <see cref="Texture"/>.</summary>
    public object? MainTexture { get; set; }
    public Color MainColor { get; set; } = Color.White;
    public string Shader { get; set; } = string.Empty;

    private Rendering.BlendMode? _blend;

    /// <summary>How its pictures mix with what is under them: as set, else as the shader's name implies.</summary>
    public Rendering.BlendMode Blend
    {
        get => _blend ?? Rendering.BlendModes.FromShaderName(Shader);
        set => _blend = value;
    }

    /// <summary>Tint shaders treat grey as neutral, so their main colour counts double.</summary>
    public float ColorScale => Shader.Contains("Tint", StringComparison.Ordinal) ? 2f : 1f;
}

/// <summary>One named picture of an atlas: its rectangle on the sheet (pixels, origin lower left), drawn size and pivot.</summary>
[Serializable]
public sealed class BonePicture
{
    public string Name { get; set; } = string.Empty;
    public Rect Region { get; set; }
    public Vector2 Size { get; set; } = new(32, 32);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Drawn as a solid quad of this colour while the sheet has no real picture.</summary>
    public Color Placeholder { get; set; } = Color.White;
}

/// <summary>A sheet of named pictures that bones show; figures are dressed by swapping pictures of equal names.</summary>
[Serializable]
public sealed class BoneAtlas
{
    public string Name { get; set; } = string.Empty;
    public BoneMaterial Material { get; set; } = new();
    public Vector2 SheetSize { get; set; } = new(256, 256);
    public List<BonePicture> Pictures { get; set; } = [];

    public IEnumerable<string> PictureNames => Pictures.Select(p => p.Name);

    public BonePicture? Find(string name)
    {
        foreach (var p in Pictures)
            if (p.Name == name) return p;
        return null;
    }
}

/// <summary>One bone's pose and picture at a frame. The material index is the figure's; its authored value is kept.</summary>
[Serializable]
public sealed class BoneKey
{
    public string Bone { get; set; } = string.Empty;
    public Vector2 Position { get; set; }
    public float Rotation { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public string Atlas { get; set; } = string.Empty;
    public string Picture { get; set; } = string.Empty;
    public bool Hidden { get; set; }
    public int MaterialIndex { get; set; } = -1;
    public int OriginalMaterialIndex { get; set; } = -1;
}

[Serializable]
public sealed class BoneFrame
{
    public float Time { get; set; }
    public List<BoneKey> Keys { get; set; } = [];
}

/// <summary>A timed user trigger: the clip tells the game something (a hit) with a text tag.</summary>
[Serializable]
public sealed class BoneTrigger
{
    public float Time { get; set; }
    public string Tag { get; set; } = string.Empty;
}

public enum BoneWrapMode
{
    Once,
    Loop,
    ClampForever,
}

[Serializable]
public sealed class BoneClip
{
    public string Name { get; set; } = string.Empty;
    public float Length { get; set; } = 1f;
    public BoneWrapMode Wrap { get; set; } = BoneWrapMode.Loop;
    public List<BoneFrame> Frames { get; set; } = [];
    public List<BoneTrigger> Triggers { get; set; } = [];
}

/// <summary>The authored set-up of one bone: its parent, rest pose, draw order place and default picture.</summary>
[Serializable]
public sealed class BoneSetup
{
    public string Name { get; set; } = string.Empty;
    public string Parent { get; set; } = string.Empty;
    public Vector2 Position { get; set; }
    public float Rotation { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public string Atlas { get; set; } = string.Empty;
    public string Picture { get; set; } = string.Empty;
}

/// <summary>A clip's playing state: its speed (1 is normal), time in seconds and weight.</summary>
public sealed class BoneClipState
{
    internal BoneClipState(BoneClip clip) => Clip = clip;

    public BoneClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    public float Speed { get; set; } = 1f;
    public float Time { get; set; }
    public bool Enabled { get; internal set; }
    public float Weight { get; internal set; }

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }
}

public readonly record struct BoneTriggerEvent(string Tag, string Clip, float Time);
