/*
 * Loads pictures, effects, models and motions from bundles that are mostly named whole by the
 * caller through NamedParts. The classes add the fixed object names to look up inside, and the
 * reading itself is inherited. EffectAnimation and the two character classes build the bundle name
 * from an id instead. An effect takes two steps: load a controller by its size name, then pass it
 * to CreateObject for a game object that carries it.
 */
using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace AssetLoad;

/// <summary>Opens any named bundle; the keyed picture loaders read through it.</summary>
public sealed class ImageLoader(string name) : NamedParts(name);

/// <summary>The bundle of a model, a motion or a drive effect, held open while its handle is used.</summary>
public sealed class BundleLoader(string name) : NamedParts(name), Vorel.IBundleLoader;

public sealed class CommonLoader(string bundleName) : NamedParts(bundleName)
{
    public string bundleName { get; } = bundleName;
}

public sealed class RichLeafletLoader(string file) : NamedParts(file)
{
    public string file { get; } = file;
}

/// <summary>
/// The constants are bundle names for the constructor; the object inside is called "Cutscene"
/// whichever bundle is opened.
/// </summary>
public sealed class CutsceneParts(string name) : NamedParts(name)
{
    public const string GachaWeapon = "cutscene-gacha-weapon";
    public const string GachaMateria = "cutscene-gacha-materia";
    public object? LoadCutscene() => LoadObject("Cutscene");
    public IEnumerator LoadCutsceneAsync() => LoadObjectAsync("Cutscene");
}

public sealed class EventDecorationPartsGuildIcon(string name) : NamedParts(name)
{
    public const string IconName = "guild-icon";
    public const string IconBarrierName = "guild-icon-barrier";
    public const string IconOpenName = "guild-icon-open";
    /// <summary>
    /// False for a null or empty name. The getters do not consult it, so the caller checks it
    /// before opening the bundle.
    /// </summary>
    public bool EnableDecoration { get; } = !string.IsNullOrEmpty(name);
    public Sprite? GetBaseIcon() => FindSubAsset<Sprite>(IconName);
    public Sprite? GetBarrierIcon() => FindSubAsset<Sprite>(IconBarrierName);
    public Sprite? GetOpenIcon() => FindSubAsset<Sprite>(IconOpenName);
}

public sealed class EventDecorationPartsShopIcon(string name) : NamedParts(name)
{
    public const string IconName = "shop-icon";
    public bool EnableDecoration { get; } = !string.IsNullOrEmpty(name);
    public Sprite? GetIcon() => FindSubAsset<Sprite>(IconName);
}

public sealed class EventDecorationPartsShopAdditional(string name) : NamedParts(name)
{
    public string iconName { get; } = "add-icon";
    public Sprite? GetSprite() => FindSubAsset<Sprite>(iconName);
}

public sealed class LinkShopButtonParts(string name) : NamedParts(name)
{
    public const string SpriteName = "button";
    public Sprite? GetButtonSprite() => FindSubAsset<Sprite>(SpriteName);
}

/// <summary>
/// The caller gives only the part after the prefix: "red" opens "team-red".
/// </summary>
public sealed class TeamParts(string name) : NamedParts("team-" + name)
{
    public static readonly string PartsNameIcon = "icon";
    public static readonly string PartsNameBaseFrame = "m_base";
    public static readonly string PartsNameRankFrame = "m_rank";
}

/// <summary>One effect's bundle: animator controllers by size, and the game object that plays one.</summary>
public sealed class EffectAnimation : PartsLoader
{
    /// <summary>
    /// Neither constructor compares its id with this bound; that is left to the caller.
    /// </summary>
    public const int MinEffectID = 3;
    public const string Small = "controller_s";
    public const string Medium = "controller_m";
    public const string Large = "controller_l";
    public const string Pyrel = "effect_special";

    /// <summary>
    /// Turns the number into culture-independent text without padding: 12 gives the bundle
    /// "effect-12".
    /// </summary>
    public EffectAnimation(int id) => AssetId = Id.Plain(id);

    /// <summary>
    /// Takes the text as it stands, so "012" opens "effect-012", a different bundle from the one
    /// the number 12 opens.
    /// </summary>
    public EffectAnimation(string id) => AssetId = id;

    public string AssetId { get; }
    public override string FileName => "effect-" + AssetId;

    public AnimatorController? LoadEffect(string name) => LoadAsset<AnimatorController>(name);
    public IEnumerator LoadEffectAsync(string name) => LoadAssetAsync<AnimatorController>(name);

    /// <summary>
    /// The new object belongs to the caller. A null controller, as LoadEffect may return, still
    /// gives an object, with an Animator that has nothing to play.
    /// </summary>
    public static GameObject CreateObject(AnimatorController? controller)
    {
        var go = new GameObject("effect");
        go.AddComponent<Platform.Rendering.SpriteRenderer>();
        go.AddComponent<Animator>().RuntimeAnimatorController = controller;
        return go;
    }
}

/// <summary>An event character's deformable model.</summary>
public sealed class CharacterModelParts(int id) : IdParts("lumiva-model-", Id.Four(id))
{
    /// <summary>
    /// The id selects only the bundle, padded to four digits (7 opens "lumiva-model-0007"); the
    /// object name is the same in each.
    /// </summary>
    public IEnumerator LoadModelAsync() => LoadObjectAsync("ImportModel");
}

/// <summary>An event character's animator controller.</summary>
public sealed class CharacterMotionParts(int id) : IdParts("lumiva-motion-", Id.Four(id))
{
    /// <summary>
    /// Both forms ask for the same object; this one returns it directly, and the other is a routine
    /// to be run.
    /// </summary>
    public AnimatorController? LoadAnimator() => LoadAsset<AnimatorController>("Animator");
    public IEnumerator LoadAnimatorAsync() => LoadAssetAsync<AnimatorController>("Animator");
}
