/*
 * Builds a bone figure from a motion document and redresses it with pictures from a character
 * atlas and a weapon atlas. Setup comes first: it stores the atlases and clip names, instantiates
 * the figure under this object's transform, then swaps the pictures. Before that, the playback
 * methods do nothing or answer false or null, since boneAnimation is null. Pause, Resume, Speed
 * and IsPause share tmpPauseSpeed, whose content is the paused state.
 */
using System.Numerics;
using Platform;
using Platform.Bones;
using static Platform.Bones.BoneFigure;

namespace Vorel;

/// <summary>
/// A bone-animated fighter: the motion template instantiated and dressed by picture names. The template's
/// body atlas "figure" and its "weapon_motion…" atlas are swapped, bone by bone, for the pictures of the same
/// names in the character's and the weapon's atlases; a bone the replacement lacks is hidden.
/// </summary>
public sealed class FighterBone : Behaviour
{
    public const string FigureAtlasName = "figure";
    /// <summary>
    /// Matched as a prefix, ordinal: the first atlas in the list whose name starts so counts as the
    /// template's weapon atlas.
    /// </summary>
    public const string WeaponAtlasPrefix = "weapon_motion";
    public const string TintShader = "Vorel/Unlite/Transparent Tint Color";

    public BoneAtlas? characterAtlas;
    public BoneAtlas? weaponAtlas;
    public BoneAnimation? boneAnimation;
    public BoneMeshRenderer? meshRenderer;
    /// <summary>
    /// Limits the picture swap to these clips; null or empty swaps without naming a clip.
    /// </summary>
    public string[]? swapClips;
    /// <summary>
    /// Clip name to the speed put aside by Pause. IsPause reads its count, so outside code that
    /// fills or clears it changes whether the fighter counts as paused.
    /// </summary>
    public readonly Dictionary<string, float> tmpPauseSpeed = new(StringComparer.Ordinal);

    public Transform? BoneTransform { get; private set; }
    public Transform? ShadowParts { get; private set; }
    public Transform? BodyParts { get; private set; }
    public float BoneScale { get; private set; }
    public BoneAnimation? Animation => boneAnimation;
    public BoneMeshRenderer? Renderer => meshRenderer;

    /// <summary>
    /// The fields are stored first because SwapBoneTexture reads them. A figure without a
    /// BoneAnimation ends the setup early, with no swap and no trigger registered.
    /// </summary>
    public void Setup(BoneFigureDocument motion, BoneAtlas? characterAtlas, BoneAtlas? weaponAtlas, Action<BoneTriggerEvent>? trigger, string[]? clips)
    {
        swapClips = clips;
        this.characterAtlas = characterAtlas;
        this.weaponAtlas = weaponAtlas;
        InstantiateBoneAnimation(motion);
        if (boneAnimation is null) return;
        SwapBoneTexture();
        boneAnimation.PlayAutomatically = false;
        if (trigger is not null) boneAnimation.RegisterUserTriggerDelegate(trigger);
    }

    /// <summary>
    /// ShadowParts and BodyParts stay null when the template has no object of that name.
    /// </summary>
    private void InstantiateBoneAnimation(BoneFigureDocument motion)
    {
        var go = Build(motion, "Fighter", Transform);
        BoneTransform = go.Transform;
        go.Transform.LocalPosition = Vector3.Zero;
        boneAnimation = go.GetComponent<BoneAnimation>();
        meshRenderer = go.GetComponent<BoneMeshRenderer>();
        ShadowParts = FindFirst(go.Transform, "front");
        BodyParts = FindFirst(go.Transform, "front_body");
    }

    /// <summary>
    /// Depth first, the start object included: the first exact match in child order wins over later
    /// ones.
    /// </summary>
    private static Transform? FindFirst(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindFirst(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Needs boneAnimation, which Setup has checked before the call.
    /// </summary>
    private void SwapBoneTexture()
    {
        var anim = boneAnimation!;
        // Works on a copy and assigns it back when complete. An atlas whose name is already in the
        // list isn't added, so the listed one of that name stays in use.
        var atlases = anim.Atlases.ToList();
        if (characterAtlas is not null && atlases.All(a => a.Name != characterAtlas.Name)) atlases.Add(characterAtlas);
        if (weaponAtlas is not null && atlases.All(a => a.Name != weaponAtlas.Name)) atlases.Add(weaponAtlas);
        foreach (var a in atlases) a.Material.Shader = TintShader;
        anim.Atlases = atlases;
        if (characterAtlas is not null && characterAtlas.Name != FigureAtlasName) SwapTexture(FigureAtlasName, characterAtlas.Name);
        // The template's atlases stand before the appended ones, so with "weapon_motion1" in the
        // template and "weapon_motion5" as replacement the first is found and swapped for the
        // second. If the template has none, the replacement may find itself, and the name test
        // skips the swap.
        var weaponBase = atlases.FirstOrDefault(a => a.Name.StartsWith(WeaponAtlasPrefix, StringComparison.Ordinal))?.Name;
        if (weaponBase is not null && weaponAtlas is not null && weaponAtlas.Name != weaponBase) SwapTexture(weaponBase, weaponAtlas.Name);
        anim.ForceFrame(0, 0);
        SetMaterialColor(new Color(0.5f, 0.5f, 0.5f, 1f));
    }

    /// <summary>
    /// Both atlases are looked up in the animation, so the list must be assigned before this runs;
    /// if either is missing nothing changes.
    /// </summary>
    private void SwapTexture(string baseName, string replaceName)
    {
        var anim = boneAnimation!;
        if (anim.FindAtlas(baseName) is not { } from || anim.FindAtlas(replaceName) is not { } to) return;
        var bones = anim.BoneNames.ToHashSet(StringComparer.Ordinal);
        foreach (var n in from.PictureNames.ToList())
        {
            // Picture and bone are matched by equal names; a picture that names no bone is left
            // alone.
            if (!bones.Contains(n)) continue;
            if (to.Find(n) is null)
            {
                anim.HideBone(n);
                continue;
            }
            // Undoes a hide from an earlier swap, now that a picture exists.
            anim.ShowBone(n);
            if (swapClips is not { Length: > 0 })
            {
                anim.SwapTexture(n, from, n, to, n);
                continue;
            }
            // A clip that refuses the swap is logged, and the remaining clips are still tried.
            foreach (var c in swapClips)
                if (!anim.SwapTexture(c, n, from, n, to, n)) Log.Error("Not Animation " + c);
        }
    }

    /// <summary>
    /// The number is kept even without a figure, but Setup doesn't apply it, so call this after
    /// Setup.
    /// </summary>
    public void SetScale(float value)
    {
        BoneScale = value;
        if (BoneTransform is not null) BoneTransform.LocalScale = new Vector3(value, value, value);
    }

    public void SetMaterialColor(Color color) => boneAnimation?.SetMaterialColor(color);
    public bool Play(string clip) => boneAnimation?.Play(clip) ?? false;
    public BoneClipState? PlayQueued(string clip) => boneAnimation?.PlayQueued(clip);
    public void CrossFade(string clip) => boneAnimation?.CrossFade(clip);
    public BoneClipState? CrossFadeQueued(string clip) => boneAnimation?.CrossFadeQueued(clip);
    public void Stop() => boneAnimation?.Stop();
    public bool IsPlaying() => boneAnimation?.IsPlaying() ?? false;
    public bool IsPlaying(string clip) => boneAnimation?.IsPlaying(clip) ?? false;
    /// <summary>
    /// A pause that recorded no clip reads as not paused.
    /// </summary>
    public bool IsPause => tmpPauseSpeed.Count > 0;

    /// <summary>Stops every clip where it is, keeping its speed for <see cref="Resume"/>; a second pause keeps the first's.</summary>
    public void Pause() => boneAnimation?.PauseInto(tmpPauseSpeed);

    public void Resume() => boneAnimation?.ResumeFrom(tmpPauseSpeed);

    /// <summary>A clip's speed; while paused it is kept and takes effect at <see cref="Resume"/>.</summary>
    public void Speed(string name, float speed)
    {
        // With "run" saved at speed 1 while paused, Speed("run", 2) changes the saved value to 2
        // and leaves the animation alone. A clip that isn't in the table gets its speed at once.
        if (IsPause && tmpPauseSpeed.ContainsKey(name)) tmpPauseSpeed[name] = speed;
        else boneAnimation?.SetSpeed(name, speed);
    }
}
