using System.Collections;
using System.Globalization;
using Platform;
using Platform.Tweening;

namespace Vorel;

/// <summary>The small loading indicator: on or off with its dimming shadow, and a full-screen colour mask.</summary>
public sealed class NowLoading
{
    public bool IsActive { get; private set; }
    public bool IsShadow { get; private set; }

    /// <summary>How often the indicator went on or off or was shown again: one who put it up and finds the count unchanged still holds it alone.</summary>
    public int Switches { get; private set; }

    /// <summary>The colour cover's colour while it shows, else null.</summary>
    public Color? Mask { get; private set; }

    /// <summary>Which mascot picture shows (0 or 1; 2 is the resting one).</summary>
    public int MascotSprite { get; private set; } = 2;

    /// <summary>How often hiding put the mascot back to rest.</summary>
    public int MascotResets { get; private set; }

    public void Show(bool value, bool shadow)
    {
        SetActive(value);
        SetShadow(shadow);
    }

    public void SetActive(bool value)
    {
        // Shown again while up, it has a second holder: the first no longer finds the count unchanged.
        if (value && IsActive) Switches++;
        if (IsActive == value) return;
        IsActive = value;
        Switches++;
        if (Moments.Tracing) Moments.Trace(value ? "loading indicator on" : "loading indicator off");
        if (value) Mask = null;
        else
        {
            MascotSprite = 2;
            MascotResets++;
        }
    }

    public void SetShadow(bool value) => IsShadow = value;

    /// <summary>Covers the screen in the colour: at once with the colour's own alpha, or fading in to opaque over time seconds; then calls back.</summary>
    public void ShowMask(float time, Color color, Action? onFinish)
    {
        if (time <= 0)
        {
            Mask = color;
            onFinish?.Invoke();
            return;
        }
        Mask = color with { A = 0f };
        Tweens.Value(0f, 1f, time, a => Mask = color with { A = a })
            .SetEase(Ease.Linear).SetUpdate(true).OnComplete(() => onFinish?.Invoke());
    }

    public void SwitchMascot() => MascotSprite = MascotSprite == 0 ? 1 : 0;

    public static void OnClick() => Log.Debug("NowLoading Touch");
}

/// <summary>One loading-screen tip.</summary>
public sealed class TipsData(string title, string body, string character, string face)
{
    public string Title { get; } = title;
    public string Body { get; } = body;
    public string Character { get; } = character;
    public string Face { get; } = face;
    public bool IsRead { get; set; }
}

/// <summary>
/// The full-screen loading screen shown while a battle is prepared: one tip at a time from the server's list
/// (kept for the whole run), the next on each tap, and a last tap that closes it once the battle is ready.
/// </summary>
public sealed class TipsLoading
{
    private readonly List<TipsData> _tipsList = [];
    private IEnumerator? _loadTips;
    private IEnumerator? _loadBG;
    private IEnumerator? _setupTips;

    public NowLoading NowLoading { get; } = new();

    public bool IsActive { get; private set; }
    public bool IsClose { get; set; }
    public bool TouchStartShown { get; private set; }
    public int WeaponTextureId { get; private set; }
    public TipsData? Current { get; private set; }
    public IReadOnlyList<TipsData> Tips => _tipsList;

    public bool IsLoadTips => _loadTips is not null;
    public bool IsSetupTips => _setupTips is not null;

    /// <summary>The tip panel of the front layer's scene (none headless: the tip is then only chosen).</summary>
    public UI.TipsAnimator? TipsAnimator { get; set; }

    /// <summary>The screen's background, the "tactics_bar" look of the first background bundle, once loaded.</summary>
    public Platform.Rendering.Material? Background { get; private set; }
    public bool IsCompleted => !IsLoadTips && !IsSetupTips;

    /// <summary>The tip request (the server's hint list); tests replace it.</summary>
    public Action<ReplyHandler<Model.HintList>> RequestHints { get; set; } = callback => ApiCall.GetHints(callback);

    public void SetActive(bool value)
    {
        if (value)
        {
            IsClose = false;
            TipsAnimator?.GameObject.SetActive(false);
            _loadBG = RoutineSteps.Flat(LoadBackground());
            LoadingEnable(true);
        }
        else
        {
            _loadBG = null;
            _setupTips = null;
            TipsAnimator?.Reset();
            AssetLoad.Unloader.Material(Background);
            Background = null;
            Current = null;
            LoadingEnable(false);
        }
        IsActive = value;
    }

    public void LoadingEnable(bool value)
    {
        NowLoading.SetActive(value);
        NowLoading.SetShadow(!value);
        TouchStartShown = !value;
    }

    public void Init(int textureId)
    {
        WeaponTextureId = textureId;
        var unread = _tipsList.Where(t => !t.IsRead).ToList();
        if (unread.Count > 0) SetTips(unread);
        else _loadTips = RoutineSteps.Flat(LoadTips());
    }

    /// <summary>A tap: closes when the battle is ready, else shows another tip.</summary>
    public void TipsRead()
    {
        if (!IsCompleted) return;
        if (IsClose)
        {
            SetActive(false);
            return;
        }
        var unread = _tipsList.Where(t => !t.IsRead).ToList();
        SetTips(unread.Count > 0 ? unread : _tipsList);
    }

    internal void Step()
    {
        if (_loadBG is not null && !_loadBG.MoveNext()) _loadBG = null;
        if (_loadTips is not null && !_loadTips.MoveNext()) _loadTips = null;
        if (_setupTips is not null && !_setupTips.MoveNext()) _setupTips = null;
    }

    private IEnumerator LoadBackground()
    {
        var parts = new AssetLoad.BackgroundParts(0);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadYCgACoAsync(AssetLoad.BackgroundParts.TacticsBar));
            yield return found;
            if (!IsActive) yield break;
            Background = found.Value as Platform.Rendering.Material;
        }
        finally
        {
            parts.Dispose();
        }
    }

    private void SetTips(List<TipsData> from)
    {
        if (from.Count == 0) return;
        var tip = from[RandomSource.Shared.Range(0, from.Count)];
        Current = tip;
        if (TipsAnimator is not { } panel)
        {
            tip.IsRead = true;
            return;
        }
        // The panel opens with its first tip; later ones change in place.
        _setupTips = RoutineSteps.Flat(panel.GameObject.ActiveSelf ? panel.SetTips(tip, WeaponTextureId) : panel.StartTips(tip, WeaponTextureId));
        if (!_setupTips.MoveNext()) _setupTips = null;
    }

    private IEnumerator LoadTips()
    {
        var reply = Replies.Wait(RequestHints);
        while (!reply.IsDone) yield return null;
        if (reply.Failed) yield break;
        _tipsList.Clear();
        foreach (var h in reply.Value!.hints ?? [])
            _tipsList.Add(new TipsData(h.title ?? "", h.body ?? "", h.davu_character_id ?? "",
                h.davu_face_id.ToString("000", CultureInfo.InvariantCulture)));
        if (_tipsList.Count > 0) SetTips(_tipsList);
    }
}
