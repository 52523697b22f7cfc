using System.Collections;
using Platform;
using Platform.UI;
using Vorel.QuestSelectPopParts;

namespace Vorel.UI;

/// <summary>
/// Draws the next-quest chooser of the front layer: under the loading indicator until the area tag labels and
/// every area banner have loaded, then a pooled list with one entry per proposed area (its banner cell, then a row
/// per quest). A row answers the chooser with its area and quest; the cancel button (also the back key) closes it.
/// Labels and banners are given back on close.
/// </summary>
public sealed class QuestSelectView : Behaviour, IContentFiller
{
    /// <summary>Seconds the chooser waits for its pictures before it opens without the missing ones.</summary>
    public const float BannerWait = 10f;

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private AreaContent _scrollSource = null!;
    [SerializeField, Required] private Platform.Animation.Animator _anim = null!;
    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private Button _cancel = null!;

    private readonly AreaTexture _areaTexture = new();
    private readonly AssetLoad.AreaTagLabelAssets _areaTagLabelAssets = new();
    private readonly List<RVorelTexture> _banners = [];
    // The rows' star, lock and story marks: their sheet is the quest screen's, which is not loaded here.
    private readonly BundleSprites _marks = new(Quest.QuestAsset.MarksBundle);
    private IEnumerator? _opening;
    private bool _open;
    private int _openings;

    private static readonly EngineSlot<Func<AreaTexture, int, RVorelTexture>> BannerSourceSlot = new(static (cache, id) => cache.LoadBanner(id, true, false));

    /// <summary>How a banner is asked for (by the area master's picture id); tests hand in pictures of their own.</summary>
    public static Func<AreaTexture, int, RVorelTexture> BannerSource { get => BannerSourceSlot.Value; set => BannerSourceSlot.Value = value; }

    private static readonly EngineSlot<Func<AssetLoad.AreaTagLabelAssets, IEnumerator>> TagLabelSourceSlot = new(static labels => labels.Load());

    /// <summary>How the area tag labels are loaded; tests without bundles load none.</summary>
    public static Func<AssetLoad.AreaTagLabelAssets, IEnumerator> TagLabelSource { get => TagLabelSourceSlot.Value; set => TagLabelSourceSlot.Value = value; }

    private static readonly EngineSlot<Func<BundleSprites, IEnumerator>> MarkSourceSlot = new(static marks => marks.Load());

    /// <summary>How the rows' marks are loaded; tests without bundles load none.</summary>
    public static Func<BundleSprites, IEnumerator> MarkSource { get => MarkSourceSlot.Value; set => MarkSourceSlot.Value = value; }

    private static QuestSelectPop? Pop => SceneFront.Instance?.QuestSelectPop;

    public bool Shown => _panel.ActiveSelf;

    public ListScrollRect Scroll => _scroll;

    /// <summary>The entries made so far (shown or pooled).</summary>
    public IReadOnlyList<AreaContent> Entries => _scroll.VisibleItems<AreaContent>();

    protected override void Awake()
    {
        _cancel.OnClick.AddListener(() => Pop?.OnSelectCancel());
        _scrollSource.SetActive(false);
        _receiver.SetActive(false);
        _panel.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Pop is not { } pop) return;
        // An opening made while the last one was closing starts over from its loading.
        if (pop.IsOpened && _open && _openings != pop.Openings) Close();
        if (pop.IsOpened && !_open) Open(pop);
        else if (!pop.IsOpened && _open) Close();
        if (_opening is not null && !_opening.MoveNext()) _opening = null;
    }

    private const string IsClose = "IsClose";

    // Closing plays the panel's "Hide"; a panel not shown yet (pictures still loading) has nothing to play.
    private void StartHide()
    {
        if (_anim.IsActiveAndEnabled) _anim.SetBool(IsClose, true);
    }

    private bool HidePlayed()
    {
        if (!_anim.IsActiveAndEnabled || !_anim.GetBool(IsClose)) return true;
        var info = _anim.GetCurrentAnimatorStateInfo(0);
        return info.IsName("Hide") && info.NormalizedTime >= 1f;
    }

    private void Open(QuestSelectPop pop)
    {
        _open = true;
        _openings = pop.Openings;
        pop.HideStarted = StartHide;
        pop.HidePlayed = HidePlayed;
        _receiver.SetActive(true);
        _opening = RoutineSteps.Flat(Opening(pop));
    }

    private IEnumerator Opening(QuestSelectPop pop)
    {
        SceneFront.TryShowLoading(true, false);
        yield return null;
        _scroll.StopMovement();
        _scroll.VerticalNormalizedPosition = 1;
        _scroll.RebuildWhenShown();
        var labels = RoutineSteps.Flat(TagLabelSource(_areaTagLabelAssets));
        var labelsLoading = true;
        var marks = RoutineSteps.Flat(MarkSource(_marks));
        var marksLoading = true;
        _banners.Clear();
        foreach (var tree in pop.Data ?? [])
            if (tree?.user_area?.area is { } area) _banners.Add(BannerSource(_areaTexture, area.texture_id));
        var start = Time.IoSeconds;
        while (true)
        {
            if (labelsLoading) labelsLoading = labels.MoveNext();
            if (marksLoading) marksLoading = marks.MoveNext();
            if (!labelsLoading && !marksLoading && _banners.All(b => b.complete)) break;
            // A picture that never arrives must not keep the player under the indicator.
            if (Time.IoSeconds - start > BannerWait)
            {
                Log.Warning("Quest chooser pictures did not arrive; opening without them");
                break;
            }
            yield return null;
        }
        SceneFront.TryShowLoading(false, false);
        Quest.UI.QuestMark.Lent = _marks;
        _panel.SetActive(true);
        _anim.SetBool(IsClose, false);
    }

    private void Close()
    {
        _open = false;
        if (Pop is { } pop) (pop.HideStarted, pop.HidePlayed) = (null, null);
        if (_opening is not null) SceneFront.TryShowLoading(false, false);
        _opening = null;
        if (_anim.IsActiveAndEnabled) _anim.SetBool(IsClose, false);
        _panel.SetActive(false);
        _receiver.SetActive(false);
        // A list never shown has no rows and no filler yet: nothing to empty.
        if (_scroll.ContentFillerInterface is not null) _scroll.RebuildContent();
        _banners.Clear();
        _areaTagLabelAssets.Release();
        if (ReferenceEquals(Quest.UI.QuestMark.Lent, _marks)) Quest.UI.QuestMark.Lent = null;
        _marks.Release();
        _areaTexture.AllRelease();
    }

    /// <summary>Shows or hides the popup; the entry template always stays hidden.</summary>
    public void SetActive(bool active)
    {
        _panel.SetActive(active);
        _scrollSource.SetActive(false);
    }

    public int GetItemCount() => Shown && Pop?.Data is { } data ? data.Length : 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (!Shown || Pop is not { Data: { } data } pop || index < 0 || index >= data.Length) return obj;
        obj ??= _scroll.InstantiateContent(_scrollSource.GameObject);
        obj.Name = "Area" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        obj.SetActive(true);
        var entry = obj.GetComponent<AreaContent>()!;
        entry.Setup(data[index], _areaTexture, _areaTagLabelAssets);
        entry.ClearCallback();
        if (pop.QuestSelectCallback is { } select) entry.SelectCallback += select;
        return obj;
    }
}
