using System.Collections;
using System.Numerics;
using AssetLoad;
using Platform;
using Platform.Bones;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// A party member's figure on the stage: a bone figure dressed from her job's and weapon's atlases. Its motions take
/// scene time as the rules expect (a blow lands as its attack starts); the bones only show them. A figure made with
/// <see cref="Preview"/> fights for no member (the weapon status's attack preview): there each clip runs its own length
/// and the motion's triggers go to the caller.
/// </summary>
public sealed class Fighter : IPlayerFighter
{
    public const float AttackSeconds = 0.45f;
    public const float PyrelSeconds = 1.4f;
    /// <summary>The bones' scale on the stage for a troop fighter scale of 1 (the troops' usual value).</summary>
    public const float StageScale = 1.3f;

    private readonly Player? _player;
    private readonly RectTransform _spot;
    private FighterBone? _bone;
    private string _last = "";
    private int _attack;
    private float _attackEnds, _pyrelEnds, _fadeFrom, _fadeTo = 1, _fadeTime, _fadeLength;
    private float _alpha = 1;
    private float _troopScale = 1;
    private Platform.Tweening.Tween? _alphaTween;

    public Fighter(Player player, RectTransform spot)
    {
        _player = player;
        _spot = spot;
        var weapon = player.Data.Weapon.Data;
        SetAttackSpeed(weapon.AttackMotionSpeed(1), weapon.AttackMotionSpeed(2), weapon.AttackMotionSpeed(3));
    }

    private Fighter(RectTransform spot) => _spot = spot;

    public RectTransform Spot => _spot;
    public Player Player => _player ?? throw new InvalidOperationException("a preview figure fights for no member");
    public FighterBone? Bone => _bone;
    public bool Visible => _spot.GameObject.ActiveSelf;
    public Transform Transform => _spot;

    /// <summary>
    /// A figure outside a battle, dressed at once from a loaded motion and atlases on <paramref name="spot"/>; the
    /// motion's triggers go to <paramref name="trigger"/>.
    /// </summary>
    public static Fighter Preview(RectTransform spot, BoneFigure.BoneFigureDocument template, BoneAtlas? job, BoneAtlas? arms, Action<BoneTriggerEvent>? trigger)
    {
        var fighter = new Fighter(spot);
        fighter.Build(template, job, arms, trigger);
        return fighter;
    }

    // Her figure under the spot, facing the enemies on her left, at rest.
    internal void Build(BoneFigure.BoneFigureDocument template, BoneAtlas? job, BoneAtlas? arms, Action<BoneTriggerEvent>? trigger)
    {
        var holder = new GameObject("Figure");
        holder.Transform.SetParent(_spot, false);
        _bone = holder.AddComponent<FighterBone>();
        _bone.Setup(template, job, arms, trigger, null);
        _bone.SetScale(StageScale * (_player is null ? 1 : _troopScale));
        holder.Transform.LocalScale = new Vector3(-1, 1, 1);
        if (_bone.Renderer is { } renderer) renderer.SortingOrder = 40;
        for (var i = 1; i <= 3; i++) _bone.Speed(AttackClip(i), _clipSpeeds[i - 1]);
        _bone.Play("wait");
        Apply();
    }

    /// <summary>Dresses the figure once its motion and atlases are loaded; a missing one leaves the plain figure.</summary>
    public IEnumerator Dress(SoulsTexture souls, GirlsTexture girls)
    {
        if (_player is null) yield break;
        var weapon = _player.Data.Weapon.Data;
        var motion = new BoneMotion(weapon.AttackMotionId >= 1 ? weapon.AttackMotionId : 1);
        yield return motion.LoadBundle();
        var job = souls.LoadAtlas(_player.Data.TextureId, true, false);
        var arms = girls.LoadAtlas(weapon.WeaponId, true, false);
        while (!Loaded(job) || !Loaded(arms)) yield return null;
        var template = motion.LoadMotion();
        if (template is null)
        {
            motion = new BoneMotion(1);
            yield return motion.LoadBundle();
            template = motion.LoadMotion();
        }
        if (template is null)
        {
            Log.Warning($"battle: no motion for member {weapon.Id}; she fights without a figure");
            yield break;
        }
        Build(template, job.textureAtlas, arms.textureAtlas, null);
    }

    internal static bool Loaded(RVorelTexture h) => h.complete || h is HandleBase { loading: false };

    public bool IsPlayingWait => _player is null ? _bone?.IsPlaying("wait") ?? false : _last == "wait";
    public bool IsPlayingVictory => _last == "win";
    public bool IsFading => _fadeTime < _fadeLength;
    public bool IsPlayingPyrel => BattleManager.SceneTime < _pyrelEnds;

    /// <summary>
    /// In a battle the attack lasts its fixed time at the speed its clip plays (her weapon's speed of that motion, times
    /// her motion-speed factor); a preview's lasts as long as its clip.
    /// </summary>
    public bool IsPlayingAttack(int number) => number == _attack &&
        (_player is null ? _bone?.IsPlaying(AttackClip(number)) ?? false : BattleManager.SceneTime < _attackEnds);

    private static string AttackClip(int number) => "attack" + Math.Clamp(number, 1, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void PlayAttack(int number, bool loop)
    {
        _last = "attack";
        _attack = number;
        _attackEnds = BattleManager.SceneTime + AttackSeconds / AttackSpeed(number);
        Motion(AttackClip(number), "attack1");
        // A preview's blows come from its motion's own triggers.
        _player?.AddTriggerEvent(new PlayerTrigger("SM_AtkHit"));
    }

    /// <summary>The figure from its first frame, at full strength, at rest.</summary>
    public void PlaySetup()
    {
        _alphaTween?.Kill(complete: false);
        _alpha = 1;
        Apply();
        _bone?.Resume();
        _last = "";
        _attack = 0;
    }

    public void PlaySetupMotion()
    {
        _last = "setup";
        Motion("setup", "wait");
        PlayWait(queued: true);
    }

    /// <summary>Rest, now or (<paramref name="queued"/>) once the clip playing ends.</summary>
    public void PlayWait(bool queued)
    {
        if (!queued || _bone is null || !_bone.IsPlaying()) PlayWait();
        else
        {
            _last = "wait";
            _bone.PlayQueued("wait");
        }
    }

    /// <summary>Guard, now or (<paramref name="queued"/>) once the clip playing ends.</summary>
    public void PlayGuard(bool queued)
    {
        if (!queued || _bone is null || !_bone.IsPlaying()) PlayGuard();
        else
        {
            _last = "guard";
            _bone.PlayQueued("guard");
        }
    }

    private float _boost = 1;
    // The weapon's base speed of each attack motion, and the speed each clip plays at now (a figure still loading
    // takes them when it is built).
    private readonly float[] _attackSpeeds = [1, 1, 1];
    private readonly float[] _clipSpeeds = [1, 1, 1];

    /// <summary>The speed attack <paramref name="number"/> plays at now.</summary>
    public float AttackSpeed(int number) => _clipSpeeds[Math.Clamp(number, 1, 3) - 1];

    /// <summary>
    /// Her attack clips and their blows at their base speeds times her motion-speed factor; called every frame, it
    /// touches the figure only when the factor changes.
    /// </summary>
    public void BoostAttackSpeed(float rate)
    {
        rate = rate > 0 ? rate : 1;
        if (MathF.Abs(rate - _boost) < 1e-6f) return;
        _boost = rate;
        for (var i = 0; i < 3; i++) SetClipSpeed(i, _attackSpeeds[i] * rate);
    }

    /// <summary>
    /// Each attack clip's base speed (a speed of 0 or less plays it as made), set as it stands: the factor a boost
    /// stored is kept but not applied until it changes.
    /// </summary>
    public void SetAttackSpeed(float speed1, float speed2, float speed3)
    {
        _attackSpeeds[0] = speed1 > 0 ? speed1 : 1f;
        _attackSpeeds[1] = speed2 > 0 ? speed2 : 1f;
        _attackSpeeds[2] = speed3 > 0 ? speed3 : 1f;
        for (var i = 0; i < 3; i++) SetClipSpeed(i, _attackSpeeds[i]);
    }

    private void SetClipSpeed(int index, float speed)
    {
        _clipSpeeds[index] = speed;
        _bone?.Speed(AttackClip(index + 1), speed);
    }

    /// <summary>
    /// A member's figure takes the troop's fighter scale on the stage's own size (a figure still loading keeps it for
    /// its bones); a preview's value is its bones' own scale.
    /// </summary>
    public void SetScale(float value)
    {
        if (_player is not null)
        {
            _troopScale = value;
            value *= StageScale;
        }
        if (_bone is null) return;
        _bone.SetScale(value);
        SetBoundsSize();
    }

    /// <summary>The spot takes the size of the figure's pictures as they stand now.</summary>
    public void SetBoundsSize()
    {
        if (_bone?.Renderer is not { } renderer || !renderer.IsActiveAndEnabled) return;
        var b = renderer.Bounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var min = _spot.InverseTransformPoint(new Vector3(b.X, b.Y, 0));
        var max = _spot.InverseTransformPoint(new Vector3(b.X + b.Width, b.Y + b.Height, 0));
        _spot.SizeDelta = new Vector2(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    /// <summary>Fades the figure out over <paramref name="duration"/> seconds of a tween (the preview's close).</summary>
    public void HideAlphaTween(float duration)
    {
        _alphaTween?.Kill(complete: false);
        _alphaTween = Platform.Tweening.Tweens.To(() => _alpha, a => { _alpha = a; Apply(); }, 0f, duration);
    }

    public void PlayPyrel(Player p)
    {
        _last = "special";
        _pyrelEnds = BattleManager.SceneTime + PyrelSeconds;
        Motion("special", "attack1");
        p.AddTriggerEvent(new PlayerTrigger("SM_PyrelHit"));
    }

    public void PlayWait()
    {
        _last = "wait";
        Motion("wait", "wait");
    }

    /// <summary>The clip of her run; a motion names it so.</summary>
    public const string RunningClip = "running";

    /// <summary>Running in (a guild member's card); a motion without its run rests instead.</summary>
    public void PlayDash()
    {
        _last = RunningClip;
        Motion(RunningClip, "wait");
    }

    public bool IsPlayingDash => _last == RunningClip && (_bone?.IsPlaying(RunningClip) ?? false);

    public void PlayGuard()
    {
        _last = "guard";
        Motion("guard", "wait");
    }

    public void PlayVictory()
    {
        _last = "win";
        Motion("win", "wait");
    }

    public void ForceWait()
    {
        _bone?.Resume();
        PlayWait();
    }

    public void Stop()
    {
        _last = "";
        _bone?.Stop();
    }

    public void Fade(bool show, float seconds)
    {
        if (show) _spot.GameObject.SetActive(true);
        _fadeFrom = show ? 0 : _alpha;
        _fadeTo = show ? 1 : 0;
        _fadeTime = 0;
        _fadeLength = MathF.Max(0.01f, seconds);
        if (show) ForceWait();
    }

    public void CompleteFade(bool show)
    {
        _fadeTime = _fadeLength = 0;
        _alpha = show ? 1 : 0;
        _spot.GameObject.SetActive(show);
        if (show) ForceWait();
        Apply();
    }

    /// <summary>The fade runs on scaled time, as the member switch does.</summary>
    public void Step(float delta)
    {
        if (_fadeTime >= _fadeLength) return;
        _fadeTime += delta;
        var t = Math.Clamp(_fadeTime / _fadeLength, 0, 1);
        _alpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1 && _fadeTo <= 0) _spot.GameObject.SetActive(false);
        Apply();
    }

    public bool IsShown => _spot.GameObject.ActiveSelf && _alpha > 0;

    public void SetActive(bool value)
    {
        var was = _spot.GameObject.ActiveSelf;
        _spot.GameObject.SetActive(value);
        if (value && !was) ForceWait();
    }

    private void Apply() => _bone?.SetMaterialColor(new Color(0.5f, 0.5f, 0.5f, _alpha));

    private void Motion(string clip, string fallback)
    {
        if (_bone is null) return;
        if (!_bone.Play(clip)) _bone.Play(fallback);
    }
}

/// <summary>
/// One enemy on the stage: its bone figure from the enemy bundle, a tap area that makes it the party's first
/// target, and its clips timed on scene time. Hits flash it; its fall fades it out.
/// </summary>
public sealed class Adversarial : IEnemyFigure, IEnemyBoneFigure, IPointerClickHandlerSink
{
    public const float ClipSeconds = 0.8f;

    /// <summary>The log line of a tap that locks the party on an enemy (window walks wait on it).</summary>
    public const string LockedLine = "Battle: target locked on";
    private const float DeadSeconds = 0.6f;

    private readonly Enemy _enemy;
    private readonly RectTransform _spot;
    private readonly Image _tap;
    private EnemyBone? _bone;
    private string? _clip;
    private float _ends, _flash;
    private bool _paused, _hideWhenFallen, _fading;
    private bool _selectable = true;
    private Platform.Tweening.Sequence? _killFade, _runaway, _entry;
    private Vector3? _slot;

    public Adversarial(Enemy enemy, RectTransform spot, Image tap)
    {
        _enemy = enemy;
        _spot = spot;
        _tap = tap;
    }

    public Enemy Enemy => _enemy;
    public RectTransform Spot => _spot;
    public EnemyBone? Bone => _bone;

    /// <summary>Where numbers, effects and the target marker go: the middle of the figure.</summary>
    public Vector2 CenterPosition => _spot.AnchoredPosition + new Vector2(0, 90 * _enemy.Data.ScaleSize);

    /// <summary>The figure's drawn box in its layer's units: the tap area, grown with the enemy's scale.</summary>
    public Rect GraphicRect
    {
        get
        {
            var size = _spot.SizeDelta * MathF.Max(0.3f, _enemy.Data.ScaleSize);
            var c = CenterPosition;
            return new Rect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
        }
    }

    public bool Gone { get; private set; }

    public IEnumerator Dress()
    {
        var d = _enemy.Data;
        Platform.Bones.BoneFigure.BoneFigureDocument? doc;
        Platform.Bones.BoneAtlas? character = null, weapon = null;
        if (d.IsEnemyNPC && BattleManager.HasBattle)
        {
            // An NPC or weapon girl shares a motion template; her own atlases loaded with the battle dress it.
            var asset = BattleManager.Asset;
            doc = asset.EnemyMotion(d.MotionId);
            character = asset.EnemyNPC(d.NpcId);
            weapon = asset.WeaponAtlas(d.WeaponId);
        }
        else
        {
            var parts = new EnemyParts(d.ImageId);
            yield return parts.LoadBundle();
            doc = parts.LoadMotion() as Platform.Bones.BoneFigure.BoneFigureDocument;
        }
        if (doc is null)
        {
            Log.Warning(d.IsEnemyNPC ? $"battle: no figure for enemy motion {d.MotionId}" : $"battle: no figure for enemy image {d.ImageId}");
            yield break;
        }
        var holder = new GameObject("Figure");
        holder.Transform.SetParent(_spot, false);
        _bone = holder.AddComponent<EnemyBone>();
        // Blows land when the attack clip starts (Play), so the figure's own marks are not relayed.
        _bone.Setup(doc, character, weapon, null);
        _bone.SetScale(1.2f * MathF.Max(0.3f, d.ScaleSize));
        if (_bone.Renderer is { } renderer) renderer.SortingOrder = 30;
        _bone.Play("wait");
        if (d.WeaponId != 0) SetGirlPicture(d.IsBreak);
    }

    public void OnClicked()
    {
        if (BattleManager.IsTouchForbid()) return;
        if (BattleManager.Data.Wave.StrikeTroop is not { } troop || !_enemy.IsTargetAttack()) return;
        if (BattleScreen.Current?.View?.EnemyPanel is { } panel) panel.EnableRandomTarget(false);
        else BattleManager.Data.Basic.RandomTarget = false;
        troop.TopPriority(_enemy);
        Log.Info($"{LockedLine} {_spot.GameObject.Name}");
    }

    /// <summary>Whether a tap picks this enemy; the locked-on target refuses it until random targeting is back.</summary>
    public void SelectEnable(bool value) => _selectable = value;

    public bool IsSelectable => _selectable;

    public void Hit() => _flash = 0.12f;

    public void Step(float delta)
    {
        if (_flash > 0) _flash -= delta;
        _tap.RaycastTarget = _selectable && !_enemy.Data.HpEmpty;
        // While it falls its colour is the fall's; while its attack's warning blinks, the blink's.
        if (_killFade is not null) return;
        if (_flash <= 0 && _enemy.State is { IsBlinking: true }) return;
        var tint = _flash > 0 ? new Color(1f, 0.45f, 0.45f, 1) : _enemy.Data.GuildMonsterColorChanged ? Enemy.GuildMonsterRed : EnemyBone.NeutralColor;
        _bone?.SetMaterialColor(tint);
    }

    public float DeadLength => DeadSeconds;

    public bool IsPlaying() => _clip is not null && (_paused || BattleManager.SceneTime < _ends);

    public bool IsPlaying(string clip) => _clip == clip && IsPlaying();

    public void Play(string clip)
    {
        _clip = clip;
        _ends = BattleManager.SceneTime + ClipSeconds;
        if (_bone is not null && !_bone.Play(clip)) _bone.Play("attack1");
        _enemy.AddUserTriggerEvent("SM_AtkHit");
    }

    public void PlayWait()
    {
        _clip = null;
        _bone?.Play("wait");
    }

    public void PlayDead()
    {
        _clip = null;
        if (_killFade is not null) return;
        _fading = true;
        _killFade = KillFade.Play(_spot, _bone?.Transform, c => _bone?.SetMaterialColor(c), () =>
        {
            _fading = false;
            if (_hideWhenFallen && !_spot.IsDestroyed) _spot.GameObject.SetActive(false);
        });
    }

    public bool IsFading => _fading;

    /// <summary>Back to the make side's x with the step-in's eases, hopping toward y 150 on the way.</summary>
    public void PlayRunaway(float seconds)
    {
        PlayWait();
        _runaway?.Kill();
        _runaway = Platform.Tweening.Tweens.Sequence()
            .Insert(0, _spot.DOLocalMoveX(_enemy.Data.MakePosition.X, seconds).SetEase(FieldEnemyMaker.StepInCurveX))
            .Insert(0, _spot.DOLocalMoveY(FieldEnemyMaker.StepInHopY, seconds).SetEase(FieldEnemyMaker.StepInCurveY));
    }

    public bool IsRunning => _runaway is { IsActive: true, IsComplete: false };

    public void PlayEntry(float seconds, bool hop)
    {
        // The slot the stage gave it is where every entry ends.
        _slot ??= _spot.LocalPosition;
        var home = _slot.Value;
        _spot.LocalPosition = home with { X = _enemy.Data.MakePosition.X };
        _entry?.Kill();
        var move = _spot.DOLocalMoveX(home.X, seconds);
        if (hop) move.SetEase(FieldEnemyMaker.StepInCurveX);
        else move.SetEase(Ease.OutQuad);
        var sequence = Tweens.Sequence().Insert(0, move);
        if (hop) sequence.Insert(0, _spot.DOLocalMoveY(FieldEnemyMaker.StepInHopY, seconds).SetEase(FieldEnemyMaker.StepInCurveY));
        else sequence.OnComplete(() =>
        {
            if (BattleScreen.Current?.Field.Shaker is { IsPlaying: false } shaker) shaker.Shake();
        });
        _entry = sequence;
    }

    public bool IsEntering => _entry is { IsActive: true, IsComplete: false };

    /// <summary>The weapon girl's stand or damaged picture on the figure; a picture not loaded leaves it as it is.</summary>
    public void SetGirlPicture(bool damaged)
    {
        if (!BattleManager.HasBattle) return;
        var id = _enemy.Data.WeaponTextureId;
        var picture = damaged ? BattleManager.Asset.WeaponDamageLL(id) : BattleManager.Asset.WeaponStandLL(id);
        if (picture?.texture is { } texture) _bone?.SetGirlTexture(texture);
        else Log.Warning($"battle: no {(damaged ? "damaged" : "standing")} picture for enemy girl {id}");
    }

    /// <summary>The level-up in the guild result: its clip, back to waiting after, and the golden flash that lifts the fall's dark.</summary>
    public void PlayLevelUp()
    {
        if (_bone is not null && _bone.Play("levelup")) _bone.CrossFadeQueued("wait");
        Guild.GuildBoss.LevelUp(_enemy);
    }

    public void Pause()
    {
        _paused = true;
        _bone?.Pause();
    }

    public void Resume()
    {
        _paused = false;
        _bone?.Resume();
    }

    public void Inactive()
    {
        _clip = null;
        // The rules move on before the fall has played out; the figure leaves when it has.
        if (_killFade is { IsActive: true, IsComplete: false }) _hideWhenFallen = true;
        else _spot.GameObject.SetActive(false);
    }

    public void Destroy()
    {
        _clip = null;
        _killFade?.Kill();
        _runaway?.Kill();
        _entry?.Kill();
        // A killed fall never completes: nothing may keep waiting on it.
        _fading = false;
        Gone = true;
        if (!_spot.IsDestroyed) EngineObject.Destroy(_spot.GameObject);
    }
}

/// <summary>Receives the tap on an enemy's area and hands it to its figure.</summary>
public interface IPointerClickHandlerSink
{
    void OnClicked();
}

/// <summary>The invisible tap area over an enemy figure.</summary>
public sealed class EnemyTapArea : Behaviour, Platform.EventSystems.IPointerClickHandler
{
    internal IPointerClickHandlerSink? Sink { get; set; }

    public void OnPointerClick(Platform.EventSystems.PointerEventData eventData) => Sink?.OnClicked();
}
