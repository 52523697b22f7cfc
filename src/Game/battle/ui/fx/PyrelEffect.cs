using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Bones;

namespace BattleEngine.UI;

/// <summary>
/// The drive's own bone animation over the field (<c>Stage/Field/Shaker/Drive</c>): one figure per drive clip, made from
/// the loaded drive effect the first time that clip drives and kept, hidden, for the rest of the battle.
/// </summary>
public sealed class PyrelEffect : Behaviour
{
    public const int EffectSortingOrder = 95;
    public const string ClipName = "special";
    public const string ShaderName = "Unlit/Transparent Colored";

    /// <summary>Logged as a drive effect starts, for scripted runs.</summary>
    public const string PlayLine = "Drive effect: playing";

    private readonly List<BoneAnimation> _animations = [];

    /// <summary>Where the drive effects come from; the battle's asset cache unless a test says otherwise.</summary>
    public Func<int, BoneFigure.BoneFigureDocument?> Templates { get; set; } =
        id => BattleManager.HasBattle ? BattleManager.Asset.GetPyrelDrive(id) : null;

    public IReadOnlyList<BoneAnimation> Animations => _animations;

    public static string EffectName(int clipId) => "effect" + clipId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Plays the member's drive effect, one step a frame, and hides it when its clip has played.</summary>
    public IEnumerator PlayEffect(Player player)
    {
        var clipId = player.Data.Pyrel.ClipId;
        var name = EffectName(clipId);
        var anim = _animations.Find(a => !a.IsDestroyed && a.GameObject.Name == name) ?? Create(clipId, name);
        if (anim is null) yield break;
        anim.GameObject.SetActive(true);
        Log.Debug($"{PlayLine} {name}, {anim.ClipLength(ClipName)} s");
        if (!anim.Play(ClipName)) Log.Warning($"battle: the drive effect {clipId} has no clip '{ClipName}'");
        while (anim.IsPlaying(ClipName)) yield return null;
        anim.GameObject.SetActive(false);
    }

    private BoneAnimation? Create(int clipId, string name)
    {
        if (Templates(clipId) is not { } template)
        {
            Log.Warning($"battle: the drive effect {clipId} is not loaded; the drive plays without it");
            return null;
        }
        GameObject go;
        try
        {
            go = BoneFigure.Build(template, name, Transform);
        }
        catch (ContentException e)
        {
            Log.Warning($"battle: the drive effect {clipId} cannot be built ({e.Message}); the drive plays without it");
            return null;
        }
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = Vector3.Zero;
        if (go.GetComponent<BoneMeshRenderer>() is { } renderer) renderer.SortingOrder = EffectSortingOrder;
        var anim = go.GetComponent<BoneAnimation>()!;
        anim.PlayAutomatically = false;
        foreach (var m in anim.Materials) m.Shader = ShaderName;
        go.SetActive(false);
        _animations.Add(anim);
        return anim;
    }

    /// <summary>Hides every drive effect made so far (the result takes the field).</summary>
    public void DisableEffect()
    {
        foreach (var a in _animations)
            if (!a.IsDestroyed) a.GameObject.SetActive(false);
    }
}
