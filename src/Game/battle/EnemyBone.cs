using System.Numerics;
using Platform;
using Platform.Bones;
using static Platform.Bones.BoneFigure;

namespace BattleEngine;

/// <summary>An enemy figure that shows its enemy through a bone model (the battle screen's figure offers it here).</summary>
public interface IEnemyBoneFigure
{
    EnemyBone? Bone { get; }
}

/// <summary>
/// An enemy's bone figure: the motion template instantiated, an NPC's or weapon girl's own atlases swapped in for the
/// template's placeholders ("enemy_figure", "weapon_motion…"), every material replaced by a tint-shader copy, and
/// the playback the enemy's tasks use. A monster's template carries its own pictures and keeps them.
/// </summary>
public sealed class EnemyBone : Behaviour
{
    public const string FigureAtlasName = "enemy_figure";
    public const string GirlTextureName = "enemy_girl";
    public const string WeaponAtlasPrefix = "weapon_motion";
    public const string TintShader = "Vorel/Unlite/Transparent Tint Color";

    /// <summary>The colour every material gets once the figure is dressed.</summary>
    public static readonly Color NeutralColor = new(0.5f, 0.5f, 0.5f, 1f);

    public BoneAtlas? characterAtlas;
    public BoneAtlas? weaponAtlas;
    public BoneAnimation? boneAnimation;
    public BoneMeshRenderer? meshRenderer;
    private readonly Dictionary<string, float> _tmpPauseSpeed = new(StringComparer.Ordinal);

    public Transform? BoneTransform { get; private set; }

    /// <summary>Where drops start: the figure's "Root/drop"; none when the template has no such child.</summary>
    public Transform? DropTransform { get; private set; }

    public float BoneScale { get; private set; }
    public BoneMeshRenderer? Renderer => meshRenderer;
    public BoneAnimation? Animation => boneAnimation;
    public bool IsPause => _tmpPauseSpeed.Count > 0;

    /// <summary>Builds the figure from the template and dresses it; a trigger callback hears the figure's trigger marks.</summary>
    public void Setup(BoneFigureDocument motion, BoneAtlas? characterAtlas, BoneAtlas? weaponAtlas, Action<BoneTriggerEvent>? trigger)
    {
        this.characterAtlas = characterAtlas;
        this.weaponAtlas = weaponAtlas;
        InstantiateBoneAnimation(motion);
        SwapBoneTexture();
        boneAnimation!.PlayAutomatically = false;
        if (trigger is not null) boneAnimation.RegisterUserTriggerDelegate(trigger);
    }

    private void InstantiateBoneAnimation(BoneFigureDocument motion)
    {
        var go = Build(motion, "EnemyBone", Transform);
        BoneTransform = go.Transform;
        go.Transform.LocalPosition = Vector3.Zero;
        DropTransform = go.Transform.Find("Root/drop");
        boneAnimation = go.GetComponent<BoneAnimation>();
        meshRenderer = go.GetComponent<BoneMeshRenderer>();
    }

    private void SwapBoneTexture()
    {
        var anim = boneAnimation!;
        if (characterAtlas is null && weaponAtlas is null) AddTextureAtlases();
        else
        {
            var authored = anim.Materials.ToList();
            AddTextureAtlases();
            SwapCharacterTexture();
            SwapWeaponTexture();
            MergeMaterials(anim, authored);
        }
        MakeMaterialShader();
        anim.ForceFrame(0, 0);
        SetMaterialColor(NeutralColor);
    }

    /// <summary>
    /// The swaps appended the new atlases' materials; a material of the same name as an authored one is that one, and
    /// keys that changed material point into the merged list.
    /// </summary>
    private static void MergeMaterials(BoneAnimation anim, List<BoneMaterial> merged)
    {
        var map = new int[anim.Materials.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var m = anim.Materials[i];
            var j = merged.FindIndex(x => x.Name == m.Name);
            if (j < 0)
            {
                merged.Add(m);
                j = merged.Count - 1;
            }
            map[i] = j;
        }
        foreach (var clip in anim.Clips)
            foreach (var frame in clip.Frames)
                foreach (var key in frame.Keys)
                    if (key.MaterialIndex != key.OriginalMaterialIndex && key.MaterialIndex >= 0 && key.MaterialIndex < map.Length)
                        key.MaterialIndex = map[key.MaterialIndex];
        anim.Materials = merged;
    }

    private void AddTextureAtlases()
    {
        var atlases = boneAnimation!.Atlases;
        foreach (var atlas in new[] { characterAtlas, weaponAtlas })
            if (atlas is not null && atlases.TrueForAll(a => a.Name != atlas.Name)) atlases.Add(atlas);
    }

    private void SwapCharacterTexture()
    {
        if (characterAtlas is not null && characterAtlas.Name != FigureAtlasName) SwapTexture(FigureAtlasName, characterAtlas.Name);
    }

    private void SwapWeaponTexture()
    {
        if (GetWeaponTextureAtlasName() is { } name && weaponAtlas is not null && weaponAtlas.Name != name) SwapTexture(name, weaponAtlas.Name);
    }

    private string? GetWeaponTextureAtlasName() =>
        boneAnimation!.Atlases.Find(a => a.Name.StartsWith(WeaponAtlasPrefix, StringComparison.Ordinal))?.Name;

    private BoneAtlas? GetTextureAtlas(string name) => boneAnimation!.FindAtlas(name);

    // A picture the enemy's atlas lacks is hidden rather than shown from the placeholder.
    private void SwapTexture(string baseName, string replaceName)
    {
        Log.Debug($"Enemy SwapTexture : {baseName} -> {replaceName}");
        if (GetTextureAtlas(baseName) is not { } from || GetTextureAtlas(replaceName) is not { } to) return;
        var anim = boneAnimation!;
        var bones = anim.BoneNames.ToHashSet(StringComparer.Ordinal);
        foreach (var t in from.PictureNames.ToList())
        {
            if (!bones.Contains(t)) continue;
            if (to.Find(t) is null) anim.HideBone(t);
            else
            {
                anim.ShowBone(t);
                anim.SwapTexture(t, from, t, to, t);
            }
        }
    }

    /// <summary>Every material becomes a copy on the tint shader with the old one's picture and name.</summary>
    private void MakeMaterialShader()
    {
        var anim = boneAnimation!;
        var materials = anim.Materials;
        for (var i = 0; i < materials.Count; i++)
        {
            try
            {
                var old = materials[i];
                var copy = new BoneMaterial { Name = old.Name, Texture = old.Texture, MainTexture = old.MainTexture, MainColor = old.MainColor, Shader = TintShader };
                materials[i] = copy;
                // An atlas draws through its material: the copy takes its place there too.
                foreach (var atlas in anim.Atlases)
                    if (ReferenceEquals(atlas.Material, old)) atlas.Material = copy;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                var crashes = Vorel.Initialize.CrashReporter;
                crashes?.LeaveBreadcrumb("load error boneAnimation:" + anim.GameObject.Name);
                crashes?.LeaveBreadcrumb($"material for loop : {i}/{materials.Count}");
                Log.Error(e.Message);
                throw;
            }
        }
        anim.RegenerateMesh();
    }

    public void SetScale(float value)
    {
        BoneScale = value;
        if (BoneTransform is not null) BoneTransform.LocalScale = new Vector3(value, value, value);
    }

    /// <summary>Shows the weapon girl's picture on the figure's "enemy_girl" material (when it has one).</summary>
    public void SetGirlTexture(object? texture)
    {
        if (texture is null || boneAnimation is null) return;
        if (boneAnimation.Materials.Find(m => m.Name == GirlTextureName) is { } girl)
        {
            Log.Debug($"SwapMaterialTexture: {girl.Name}");
            girl.MainTexture = texture;
        }
        boneAnimation.RegenerateMesh();
    }

    public void SetMaterialColor(Color color) => boneAnimation?.SetMaterialColor(color);
    public bool Play(string clip) => boneAnimation?.Play(clip) ?? false;
    public BoneClipState? PlayQueued(string clip) => boneAnimation?.PlayQueued(clip);
    public void CrossFade(string clip) => boneAnimation?.CrossFade(clip);
    public BoneClipState? CrossFadeQueued(string clip) => boneAnimation?.CrossFadeQueued(clip);
    public void Stop() => boneAnimation?.Stop();
    public bool IsPlaying() => boneAnimation?.IsPlaying() ?? false;
    public bool IsPlaying(string clip) => boneAnimation?.IsPlaying(clip) ?? false;
    public void SetTime(string clip, float time) => boneAnimation?.SetTime(clip, time);
    public float ClipLength(string clip) => boneAnimation?.ClipLength(clip) ?? 0f;

    /// <summary>Stops every clip where it is, keeping its speed for <see cref="Resume"/>; a second pause keeps the first's.</summary>
    public void Pause() => boneAnimation?.PauseInto(_tmpPauseSpeed);

    public void Resume() => boneAnimation?.ResumeFrom(_tmpPauseSpeed);

    // The material copies are this figure's own.
    protected override void OnDestroy() => boneAnimation?.Materials.Clear();
}
