using System.Collections;
using System.Numerics;
using Platform;
using BattleEngine;
using Platform.Bones;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace DebugScene.UI;

/// <summary>The enemy viewer's entry panel: motion, enemy character and weapon ids.</summary>
public sealed class EnemyDebugTop : FigureEntryPanel
{
    /// <summary>All three filled with whole numbers: stored and the stage asked for; anything else is refused, logged.</summary>
    public void Submit()
    {
        Tap();
        if (MotionIdInput.Text.Length == 0 || NpcIdInput.Text.Length == 0 || WeaponIdInput.Text.Length == 0) return;
        if (DebugManager.Data is not { } data || DebugManager.State is not { } state) return;
        if (!DebugInput.Whole(WeaponIdInput.Text, out var weapon) || !DebugInput.Whole(MotionIdInput.Text, out var motion) ||
            !DebugInput.Whole(NpcIdInput.Text, out var npc))
        {
            Log.Warning(PlayerDebugTop.RefusedLine);
            return;
        }
        (data.WeaponId, data.MotionId, data.NpcId) = (weapon, motion, npc);
        state.DebugMotion = true;
    }
}

/// <summary>The enemy's stage: builds the figure from the viewer's choices and steps its play routine two steps a frame.</summary>
public sealed class EnemyMotionField : FigureStage
{
    [SerializeField, Required] private EnemyMaker _enemyMaker = null!;

    public EnemyMaker enemyMaker => _enemyMaker;

    public void Setup()
    {
        if (DebugManager.State is { } state) state.DebugMotion = true;
    }

    public void CreateEnemy()
    {
        if (DebugManager.Data is { } d) _enemyMaker.Make(d.MotionId, d.NpcId, d.WeaponId);
    }

    public void PlayMotion() => Begin(_enemyMaker.Play());
}

/// <summary>
/// Builds an enemy figure from an enemy motion, an enemy character's atlas and a weapon's atlas, with the weapon
/// spirit's stand picture on its "enemy_girl" material; its buttons play the figure's clips.
/// </summary>
public sealed class EnemyMaker : Behaviour
{
    public static readonly Vector3 CloneAt = new(-130, 50, 0);
    public const float EnemyScale = 0.7f;
    public const string Wait = "wait", Dead = "dead", Damage = "damage", AttackClip = "attack", SpecialClip = "special", Miss = "miss";

    [SerializeField, Required] private TriggerEvent _motionTrigger = null!;
    [SerializeField] private TextAnchor _triggerTextAnchor = TextAnchor.MiddleRight;

    private readonly GirlsTexture _girls = new();
    private GameObject? _clone;
    private EnemyBone? _bone;
    private int _standId;
    private Platform.Tweening.Sequence? _killFade;

    public GirlsTexture girls => _girls;
    public object? GirlStandTexture { get; private set; }
    public EnemyBone? bone => _bone;
    public GameObject? Clone => _clone;
    public TriggerEvent motionTrigger => _motionTrigger;

    /// <summary>
    /// A figure on the stage in place of the one there (its picture use given back too, so a second build leaves one
    /// figure and one use); none without its motion.
    /// </summary>
    public EnemyBone? Make(int motionId, int npcId, int weaponId)
    {
        RemoveFigure();
        if (DebugManager.EnemyAsset?.GetEnemyMotionObject(motionId) is not { } motion)
        {
            Log.Warning($"Debug viewer: no enemy motion {motionId}; no figure");
            return null;
        }
        _clone = new GameObject("Enemy");
        var rect = _clone.AddComponent<RectTransform>();
        rect.SetParent(Transform, false);
        rect.LocalScale = Vector3.One;
        rect.LocalPosition = CloneAt;
        var holder = new GameObject("Figure");
        holder.Transform.SetParent(rect, false);
        _bone = holder.AddComponent<EnemyBone>();
        _bone.Setup(motion, DebugManager.EnemyAsset.GetEnemyNpcAtlas(npcId), DebugManager.PlayerAsset?.GetWeaponAtlas(weaponId), TriggerHandler);
        // Counted once per build; a picture still loading leaves the material as it is until the next build.
        _standId = weaponId;
        GirlStandTexture = _girls.LoadStand(weaponId, false, false, false).texture;
        _bone.SetGirlTexture(GirlStandTexture);
        _clone.SetLayerRecursively(GameObject.Layer);
        if (_bone.Renderer is { } renderer) renderer.SortingOrder = 40;
        _bone.SetScale(EnemyScale);
        _bone.Play(Wait);
        if (_bone.ClipLength(Wait) is var length and > 0) _bone.SetTime(Wait, RandomSource.Shared.Range(0f, length));
        return _bone;
    }

    /// <summary>Logged as the figure shows: a walk waits on it.</summary>
    public const string ShownLine = "Debug viewer: enemy figure shown";

    /// <summary>Shows the figure, then ends.</summary>
    public IEnumerator Play()
    {
        if (_clone is null) yield break;
        _clone.SetActive(true);
        Log.Debug(ShownLine);
    }

    public void PlayWait() => _bone?.CrossFade(Wait);

    public void PlayDead() => _bone?.Play(Dead);

    /// <summary>Only while idling in "wait" and not paused.</summary>
    public void PlayDamaged()
    {
        if (_bone is null || _bone.IsPause || !_bone.IsPlaying(Wait)) return;
        _bone.Play(Damage);
        _bone.PlayQueued(Wait);
    }

    public void PlayKillFade()
    {
        if (_clone is null || _bone is null) return;
        _killFade?.Kill();
        _killFade = BattleEngine.UI.KillFade.Play(_clone.Transform, _bone.Transform, c => _bone?.SetMaterialColor(c), null);
    }

    public void Attack() => _bone?.Play(AttackClip);

    public void PlaySpecial() => _bone?.Play(SpecialClip);

    public void PlayMiss() => _bone?.Play(Miss);

    /// <summary>Every child of the maker destroyed, the figure's picture use given back, and one figure made again.</summary>
    public void ResetBone()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child != _clone) Destroy(child);
        }
        RemoveFigure();
        if (DebugManager.Data is { } d) Make(d.MotionId, d.NpcId, d.WeaponId);
    }

    public void TriggerHandler(BoneTriggerEvent e)
    {
        var parts = e.Tag.Split(',');
        if (parts.Length > 0) _motionTrigger.Spawn(parts[0], _triggerTextAnchor);
    }

    private void RemoveFigure()
    {
        _killFade?.Kill();
        _killFade = null;
        if (_clone is not null)
        {
            Destroy(_clone);
            _girls.ReleaseStand(_standId, false);
        }
        _clone = null;
        _bone = null;
        GirlStandTexture = null;
    }

    public void Clear() => RemoveFigure();

    protected override void OnDestroy()
    {
        _girls.AllRelease();
        base.OnDestroy();
    }
}
