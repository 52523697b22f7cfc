using System.Collections;
using System.Numerics;
using AssetLoad;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// A party member's figure on the stage: a bone figure dressed from her job's and weapon's atlases. Its motions take
/// scene time as the rules expect (a blow lands as its attack starts); the bones only show them.
/// </summary>
public sealed class Fighter : IPlayerFighter
{
    public const float AttackSeconds = 0.45f;
    public const float PyrelSeconds = 1.4f;

    private readonly Player _player;
    private readonly RectTransform _spot;
    private FighterBone? _bone;
    private string _last = "";
    private int _attack;
    private float _attackEnds, _pyrelEnds, _fadeFrom, _fadeTo = 1, _fadeTime, _fadeLength;
    private float _alpha = 1;

    public Fighter(Player player, RectTransform spot)
    {
        _player = player;
        _spot = spot;
    }

    public RectTransform Spot => _spot;
    public Player Player => _player;
    public FighterBone? Bone => _bone;
    public bool Visible => _spot.GameObject.ActiveSelf;

    /// <summary>Dresses the figure once its motion and atlases are loaded; a missing one leaves the plain figure.</summary>
    public IEnumerator Dress(SoulsTexture souls, GirlsTexture girls)
    {
        var weapon = _player.Data.Weapon.Data;
        var motion = new BoneMotion(weapon.AttackMotionId >= 1 ? weapon.AttackMotionId : 1);
        var open = motion.LoadBundle();
        while (open.MoveNext()) yield return null;
        var job = souls.LoadAtlas(_player.Data.TextureId, true, false);
        var arms = girls.LoadAtlas(weapon.WeaponId, true, false);
        while (!Loaded(job) || !Loaded(arms)) yield return null;
        var template = motion.LoadMotion();
        if (template is null)
        {
            motion = new BoneMotion(1);
            open = motion.LoadBundle();
            while (open.MoveNext()) yield return null;
            template = motion.LoadMotion();
        }
        if (template is null)
        {
            Log.Warning($"battle: no motion for member {weapon.Id}; she fights without a figure");
            yield break;
        }
        var holder = new GameObject("Figure");
        holder.Transform.SetParent(_spot, false);
        _bone = holder.AddComponent<FighterBone>();
        _bone.Setup(template, job.textureAtlas, arms.textureAtlas, null, null);
        _bone.SetScale(1.3f);
        // She faces the enemies on her left.
        holder.Transform.LocalScale = new Vector3(-1, 1, 1);
        if (_bone.Renderer is { } renderer) renderer.SortingOrder = 40;
        _bone.Play("wait");
        Apply();
    }

    internal static bool Loaded(RVorelTexture h) => h.complete || h is HandleBase { loading: false };

    public bool IsPlayingWait => _last == "wait";
    public bool IsPlayingVictory => _last == "win";
    public bool IsFading => _fadeTime < _fadeLength;
    public bool IsPlayingPyrel => BattleManager.SceneTime < _pyrelEnds;

    public bool IsPlayingAttack(int number) => number == _attack && BattleManager.SceneTime < _attackEnds;

    public void PlayAttack(int number, bool loop)
    {
        _last = "attack";
        _attack = number;
        _attackEnds = BattleManager.SceneTime + AttackSeconds;
        Motion("attack" + Math.Clamp(number, 1, 3), "attack1");
        _player.AddTriggerEvent(new PlayerTrigger("SM_AtkHit"));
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
public sealed class Adversarial : IEnemyFigure, IPointerClickHandlerSink
{
    public const float ClipSeconds = 0.8f;
    private const float DeadSeconds = 0.6f;

    private readonly Enemy _enemy;
    private readonly RectTransform _spot;
    private readonly Image _tap;
    private FighterBone? _bone;
    private string? _clip;
    private float _ends, _flash;
    private bool _paused, _hideWhenFallen;
    private Platform.Tweening.Sequence? _killFade;

    public Adversarial(Enemy enemy, RectTransform spot, Image tap)
    {
        _enemy = enemy;
        _spot = spot;
        _tap = tap;
    }

    public Enemy Enemy => _enemy;
    public RectTransform Spot => _spot;
    public FighterBone? Bone => _bone;

    /// <summary>Where numbers, effects and the target marker go: the middle of the figure.</summary>
    public Vector2 CenterPosition => _spot.AnchoredPosition + new Vector2(0, 90 * _enemy.Data.ScaleSize);

    public bool Gone { get; private set; }

    public IEnumerator Dress()
    {
        var parts = new EnemyParts(_enemy.Data.ImageId);
        var open = parts.LoadBundle();
        while (open.MoveNext()) yield return null;
        var doc = parts.LoadMotion() as Platform.Bones.BoneFigure.BoneFigureDocument;
        if (doc is null)
        {
            Log.Warning($"battle: no figure for enemy image {_enemy.Data.ImageId}");
            yield break;
        }
        var holder = new GameObject("Figure");
        holder.Transform.SetParent(_spot, false);
        _bone = holder.AddComponent<FighterBone>();
        _bone.Setup(doc, null, null, null, null);
        _bone.SetScale(1.2f * MathF.Max(0.3f, _enemy.Data.ScaleSize));
        if (_bone.Renderer is { } renderer) renderer.SortingOrder = 30;
        _bone.Play("wait");
    }

    public void OnClicked()
    {
        if (BattleManager.IsTouchForbid()) return;
        if (BattleManager.Data.Wave.StrikeTroop is not { } troop || !_enemy.IsTargetAttack()) return;
        BattleManager.Data.Basic.RandomTarget = false;
        troop.TopPriority(_enemy);
    }

    public void Hit() => _flash = 0.12f;

    public void Step(float delta)
    {
        if (_flash > 0) _flash -= delta;
        _tap.RaycastTarget = !_enemy.Data.HpEmpty;
        // While it falls its colour is the fall's.
        if (_killFade is not null) return;
        var tint = _flash > 0 ? new Color(1f, 0.45f, 0.45f, 1) : new Color(0.5f, 0.5f, 0.5f, 1);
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
        _killFade = KillFade.Play(_spot, _bone?.Transform, c => _bone?.SetMaterialColor(c), () =>
        {
            if (_hideWhenFallen && !_spot.IsDestroyed) _spot.GameObject.SetActive(false);
        });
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
