using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The background behind the figures, per wave: an animated background whose clip follows the troop's background
/// states, or the troop's picture anchored at the bottom centre. A change keeps the old one under <c>previous</c> while
/// the layer's "Change" cross-fades; secret waves draw every battle picture through the filter material. At the
/// result the layer plays "Idle", "Finish" (which brings the rank girls in) or "GuildFinish".
/// </summary>
public sealed class CanvasBG : Behaviour
{
    /// <summary>The filter's mask texture property.</summary>
    public const string MaskProperty = "_MaskTex";

    /// <summary>The tint the filter takes toward where its mask is bright.</summary>
    public static readonly Color SecretTint = new(0.62f, 0.38f, 0.95f, 1);

    [SerializeField, Required] private RawImage _imagePrefab = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RankGirls _rankGirls = null!;
    [SerializeField, Required] private RectTransform _background = null!;
    [SerializeField, Required] private RectTransform _previous = null!;
    [SerializeField] private Material? _secretMaterial = null;
    private bool _isSecret;
    private Animator? _bgAnimator;
    private int _backgroundId;
    private int _previousId;
    private float _changeTime;
    private string? _clipName;
    private string? _overrideClipName;

    /// <summary>The troop whose background states choose the clip; the battle's present troop unless a test sets it.</summary>
    public Func<TroopData?> Troop { get; set; } = PresentTroop;

    /// <summary>The battle's asset cache, or none (nothing loaded: every background is an empty picture).</summary>
    public Func<BattleAsset?> Assets { get; set; } = static () => BattleManager.HasBattle ? BattleManager.Asset : null;

    public int BackgroundId => _backgroundId;
    public int PreviousId => _previousId;
    public bool Changing => _previous.GameObject.ActiveSelf;
    public bool IsSecret => _isSecret;
    public bool IsNext { get; private set; }
    public string? ClipName => _clipName;
    public string? OverrideClipName => _overrideClipName;
    public Animator? BgAnimator => _bgAnimator;
    public RankGirls Girls => _rankGirls;
    public Material? SecretMaterial => _secretMaterial;

    /// <summary>The plain picture of the current background, or none when it is animated.</summary>
    public RawImage? Current => _bgAnimator is null && _background.ChildCount > 0
        ? _background.GetChild(_background.ChildCount - 1).GameObject.GetComponent<RawImage>() : null;

    protected override void Awake()
    {
        // A material named in a scene is shared by every load of it; this battle's mask and tint stay its own.
        if (_secretMaterial is { } shared) _secretMaterial = new Material(shared) { Color = SecretTint };
    }

    private static TroopData? PresentTroop() => BattleManager.HasBattle ? BattleManager.Data.Wave.StrikeTroop?.Data : null;

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup >= _changeTime) ChangeAnimation();
    }

    /// <summary>The first background of a battle; the filter flag goes off (what has it keeps it).</summary>
    public void SetBG(int id)
    {
        CreateBG(id);
        _isSecret = false;
    }

    /// <summary>Keeps the old background as the previous one and makes the new one.</summary>
    public void ChangeBG(int id)
    {
        _previous.GameObject.SetActive(true);
        _previousId = _backgroundId;
        while (_background.ChildCount > 0) _background.GetChild(0).SetParent(_previous, false);
        CreateBG(id);
    }

    /// <summary>The layer's cross-fade; its end event is <see cref="FinishChange"/>.</summary>
    public void PlayChange()
    {
        if (_previous.GameObject.ActiveSelf) _animator.Play("Change", 0, 0);
    }

    /// <summary>End of the cross-fade: the old background goes and its assets are released.</summary>
    public void FinishChange()
    {
        _previous.GameObject.SetActive(false);
        DestroyChildren(_previous);
        if (_previousId > 0 && Assets() is { } assets) StartCoroutine(assets.UnloadBackground(_previousId));
    }

    public void PlayBattle() => _animator.Play("Battle", 0, 0);

    public void PlayIdle() => _animator.Play("Idle", 0, 0);

    public void PlayGuildFinish() => _animator.Play("GuildFinish", 0, 0);

    /// <summary>The result's finish: <see cref="IsNext"/> is raised by the animation's <see cref="OnNext"/>.</summary>
    public void PlayFinish()
    {
        IsNext = false;
        _animator.Play("Finish", 0, 0);
    }

    public void OnNext() => IsNext = true;

    public void OnGirl(int index)
    {
        if (index >= 0 && index < _rankGirls.Count) _rankGirls.Item(index).Float();
    }

    /// <summary>Freezes the animated background where it stands.</summary>
    public void StopBgEffectAnimation()
    {
        if (_bgAnimator is not null) _bgAnimator.Enabled = false;
    }

    /// <summary>Forces a clip (an enemy's action), or with "reset" hands the clip back to the troop's states.</summary>
    public void SetOverrideClip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        _overrideClipName = string.Equals(name, "reset", StringComparison.OrdinalIgnoreCase) ? null : name;
        ChangeAnimation();
    }

    public void SetSecretFilter(bool on)
    {
        _isSecret = on;
        if (!on) return;
        SetMaskTexture();
        SetSecretMaterial(_background);
        SetSecretMaterial(_previous);
    }

    /// <summary>The filter's mask, once per battle: the battle's wave mask.</summary>
    public void SetMaskTexture()
    {
        if (_secretMaterial is not { } m || m.GetTexture(MaskProperty) is not null) return;
        if (Assets()?.WaveMaskTexture() is { } mask) m.SetTexture(MaskProperty, mask);
    }

    /// <summary>Removes every background and releases what it loaded.</summary>
    public IEnumerator ClearBG()
    {
        DestroyChildren(_background);
        DestroyChildren(_previous);
        _bgAnimator = null;
        _clipName = null;
        var assets = Assets();
        if (_backgroundId >= 1 && assets is not null) yield return assets.UnloadBackground(_backgroundId);
        _backgroundId = 0;
        if (_previousId >= 1 && assets is not null) yield return assets.UnloadBackground(_previousId);
        _previousId = 0;
    }

    /// <summary>The background clip: the override, else the troop's state in force, read at most once a second.</summary>
    public void ChangeAnimation()
    {
        if (_bgAnimator is null) return;
        if (_overrideClipName is { } forced)
        {
            if (forced != _clipName) Play(forced);
            return;
        }
        if (Troop() is not { } troop) return;
        if (troop.PlayState() is { } state && state.ClipName != _clipName) Play(state.ClipName);
        _changeTime = Time.RealtimeSinceStartup + 1;
    }

    private void Play(string clip)
    {
        _clipName = clip;
        _bgAnimator!.Play(clip);
    }

    private void CreateBG(int id)
    {
        _backgroundId = id;
        _background.GameObject.SetActive(true);
        _clipName = null;
        var assets = Assets();
        if (assets?.BgAnimation(id) is { } template)
        {
            var made = Instantiate(template, _background);
            made.Name = "Animation" + id.ToString(CultureInfo.InvariantCulture);
            made.SetActive(true);
            var rt = (RectTransform)made.Transform;
            rt.AnchoredPosition = Vector2.Zero;
            rt.LocalScale = Vector3.One;
            rt.LocalRotation = Quaternion.Identity;
            _bgAnimator = made.GetComponent<Animator>();
            if (_bgAnimator is not null && template.GetComponent<BackgroundMotion>() is { Controller: { } controller })
                _bgAnimator.RuntimeAnimatorController = controller;
            ChangeAnimation();
        }
        else
        {
            _bgAnimator = null;
            var texture = assets?.BgTexture(id);
            var image = Instantiate(_imagePrefab, _background);
            image.GameObject.Name = "Background" + id.ToString(CultureInfo.InvariantCulture);
            image.GameObject.SetActive(true);
            var rt = image.RectTransform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0);
            rt.AnchoredPosition = Vector2.Zero;
            rt.LocalScale = Vector3.One;
            image.Texture = texture;
            image.Enabled = texture is not null;
            if (texture is not null) rt.SizeDelta = CoverSize(texture, Math.Max(_background.Rect.Width, Stage.BackdropWidth));
        }
        if (_isSecret) SetSecretMaterial(_background);
    }

    /// <summary>Placeholder pictures are smaller than the stage: the native size, scaled up to cover its width.</summary>
    internal static Vector2 CoverSize(Texture texture, float width)
    {
        var scale = texture.Width > 0 && width > texture.Width ? width / texture.Width : 1f;
        return new Vector2(texture.Width * scale, texture.Height * scale);
    }

    /// <summary>The filter on every picture under the parent whose texture is one of the battle's own.</summary>
    private void SetSecretMaterial(Transform parent)
    {
        if (_secretMaterial is null) return;
        Log.Debug("SetSecretMaterial " + parent.GameObject.Name);
        foreach (var raw in parent.GameObject.GetComponentsInChildren<RawImage>(true))
        {
            if (raw.Texture is not { } t || !t.Name.Contains("battle", StringComparison.Ordinal)) continue;
            Log.Debug("-> " + raw.GameObject.Name);
            raw.Material = _secretMaterial;
        }
        foreach (var image in parent.GameObject.GetComponentsInChildren<Image>(true))
        {
            if (image.Sprite?.Texture is not { } t || !t.Name.Contains("battle", StringComparison.Ordinal)) continue;
            Log.Debug("=> " + image.GameObject.Name);
            image.Material = _secretMaterial;
        }
    }

    private static void DestroyChildren(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
    }
}

/// <summary>The row of the party's weapon-girl pictures the result's finish brings in over the background.</summary>
public sealed class RankGirls : Behaviour
{
    [SerializeField, Required] private FinishGirl[] _girls = [];

    public int Count => _girls.Length;

    public FinishGirl Item(int i) => _girls[i];

    public void Clear()
    {
        foreach (var g in _girls) g.Clear();
    }
}

/// <summary>One picture of the rank row; once shown by the finish, it floats up and down.</summary>
public sealed class FinishGirl : Behaviour
{
    [SerializeField, Required] private RawImage _image = null!;

    public RawImage Image => _image;

    public void SetImage(Texture? texture)
    {
        _image.Texture = texture;
        _image.Enabled = texture is not null;
    }

    public void Clear() => SetImage(null);

    /// <summary>An endless rise of 20 units and back over 4 s; each call adds another.</summary>
    public Tween Float()
    {
        var t = _image.RectTransform;
        var y = t.LocalPosition.Y;
        return t.DOLocalMoveY(y + 20, 4).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
