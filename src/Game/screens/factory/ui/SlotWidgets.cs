/*
 * Draws the pot list, one pot's machine, its contents text and a draw's result, and turns taps
 * into shared state or a graph event. A tapped row writes SlotId, the machine mirrors its counter
 * into SlotCount, and the run button sends SlotDraw; ActionSlot then reads both values for the
 * request and hands the reply to SlotResult. Pictures may arrive late, so Setup disables the
 * images and Update retries until they can be shown. The contents, machine and result panels close
 * through an animator flag and deactivate themselves once the hide state has played out.
 */
using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Factory.UI;

/// <summary>
/// The pots, narrowed to the searched ones when a link searched, in the pooled list: only the rows in view exist,
/// named "Row" and their place, filled by index. A tap on one opens its machine.
/// </summary>
public sealed class SlotList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private SlotItem _itemObject = null!;

    /// <summary>
    /// The list Setup last ran with. PresentList and ListBack compare it through ShowsCurrent and
    /// skip the rebuild while Data still holds that list.
    /// </summary>
    private Model.SlotMachineList? _shown;

    public ListScrollRect Scroll => _scroll;
    public bool IsActive => GameObject.ActiveSelf;

    /// <summary>Set up from the pot list now held (an entry on one pot leaves it unset until the list is wanted).</summary>
    public bool ShowsCurrent => _shown is not null && _shown == FactoryManager.Data?.SlotList;

    /// <summary>
    /// Sorted by index, so the rows come in list order however the scroll view stores them. The
    /// list is built anew on each read.
    /// </summary>
    public IReadOnlyList<SlotItem> Rows =>
        [.. _scroll.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<SlotItem>()!)];

    /// <summary>
    /// The authored row is a template for GetListItem to copy, so it is hidden itself.
    /// </summary>
    protected override void Awake() => _itemObject.GameObject.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        _shown = FactoryManager.Data?.SlotList;
        // Searches again here because the ids may have changed since the list was loaded:
        // ActionSlot.OnBack clears them. With ids 3 and 7 just those pots are listed; with null or
        // no ids, all of them.
        if (FactoryManager.Data is { } data)
            data.SearchSlotList = SlotRules.Search(data.SlotList?.slot_machines, FactoryManager.State?.SearchSlotIds);
        // Ends any scrolling still under way, so that it does not carry on into the rebuilt list.
        _scroll.StopMovement();
        _scroll.RebuildWhenShown(0);
    }

    private static Model.SlotMachine[] Pots => FactoryManager.Data?.SearchSlotList ?? [];

    public int GetItemCount() => Pots.Length;

    /// <summary>
    /// One type for all indexes: any pooled row can serve any pot.
    /// </summary>
    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // A null obj means there is no row to reuse. A reused one still carries its former name
        // and pot, so both are overwritten below.
        obj ??= _scroll.InstantiateContent(_itemObject.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        obj.GetComponent<SlotItem>()!.UpdateItem(index);
        return obj;
    }
}

/// <summary>One pot of the list: its large icon, name, description and what a run costs.</summary>
public sealed class SlotItem : Behaviour
{
    [SerializeField, Required] private Image _slotIcon = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _slotName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _itemCount = null!;
    [SerializeField, Required] private Button _button = null!;

    /// <summary>
    /// Kept for the retries in Update; 0 when the pot has no cost, and then no icon is requested.
    /// </summary>
    private int _costItemId;

    public int SlotId { get; private set; }
    public string NameShown => _slotName.Value;
    public string CountShown => _itemCount.Value;
    public bool SlotIconShown => _slotIcon.Enabled;

    protected override void Awake() => _button.OnClick.AddListener(OnSlot);

    /// <summary>
    /// Accepts 0 to Length - 1; any other index leaves the row as it was.
    /// </summary>
    public void UpdateItem(int index)
    {
        var pots = FactoryManager.Data?.SearchSlotList ?? [];
        if (index >= 0 && index < pots.Length) Setup(pots[index]);
    }

    public void Setup(Model.SlotMachine slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        SlotId = slot.id;
        _slotName.Value = slot.name ?? "";
        _description.Value = slot.description ?? "";
        _itemCount.Value = "×" + (slot.cost?.quantity ?? 0).ToString(CultureInfo.InvariantCulture);
        // A reused row would otherwise keep the former pot's picture, and UpdateIcons looks up the
        // pot's icon just while this image is disabled.
        _slotIcon.Enabled = false;
        _itemIcon.Enabled = false;
        _costItemId = slot.cost?.item_id ?? 0;
        // Starts the load without waiting; UpdateIcons picks the picture up, now or in a later
        // frame.
        if (_costItemId > 0) FactoryManager.Asset?.ItemIcons.LoadIcon(_costItemId, true, false);
        UpdateIcons();
    }

    protected override void Update() => UpdateIcons();

    private void UpdateIcons()
    {
        if (FactoryManager.Asset is not { } asset) return;
        // ActionSlot.Load has already waited for the large icons, but that wait also ends for a
        // missing picture. The image then stays disabled and the lookup repeats each frame.
        if (!_slotIcon.Enabled) SlotPictures.Show(_slotIcon, asset.GetLargeSlotIcon(SlotId));
        ItemEngine.UI.ItemStackAction.UpdateIcon(_itemIcon, asset.ItemIcons, _costItemId);
    }

    public void OnSlot()
    {
        // Records the choice and opens nothing; ActionSlot's Select looks the id up and sets the
        // machine up.
        if (FactoryManager.State is { } state) state.SlotId = SlotId;
    }
}

/// <summary>
/// Turns a texture handle into a visible image for rows, the machine and prize cells. Callers test
/// image.Enabled first, because each successful call asks the handle for a sprite and sets the
/// image again.
/// </summary>
internal static class SlotPictures
{
    /// <summary>Shows a loaded picture, at its own size or the authored one; false while it is not there.</summary>
    public static bool Show(Image image, RVorelTexture? handle, bool nativeSize = true)
    {
        // A finished load is not enough: it may hold no picture, so a sprite must also come out of
        // it. Otherwise the image is left untouched.
        if (handle is not { complete: true } || handle.CreateSprite(false) is not { } sprite) return false;
        image.Sprite = sprite;
        if (nativeSize) image.SetNativeSize();
        // Set last, as it doubles as the mark that stops the callers' retries.
        image.Enabled = true;
        return true;
    }
}

/// <summary>What a pot can give, as a scrolling text over the machine; it hides itself once closed.</summary>
public sealed class SlotDetail : Behaviour
{
    public const string CloseFlag = "IsClose";
    public const string HideState = "Hide";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Vorel.UI.UIScrollRect _scrollRect = null!;
    [SerializeField, Required] private Text _uiText = null!;
    [SerializeField, Required] private Button _close = null!;

    public string Shown => _uiText.Value;
    public Vorel.UI.UIScrollRect ScrollRect => _scrollRect;

    protected override void Awake() => _close.OnClick.AddListener(Close);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Sets the text first, then halts leftover scrolling and returns to the top, where 1 is the
    /// top and 0 the bottom. Without this a long text would open where the last one was left.
    /// </summary>
    public void Setup(string contents)
    {
        _uiText.Value = contents;
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public void Close()
    {
        // Only starts the closing animation; Update deactivates the object when the hide state has
        // ended.
        if (_animator.IsActiveAndEnabled) _animator.SetBool(CloseFlag, true);
    }

    protected override void Update() => PanelSteps.HideAfter(this, _animator, HideState);
}

internal static class PanelSteps
{
    /// <summary>A panel goes once its closing state has played to its end.</summary>
    public static void HideAfter(Behaviour panel, Platform.Animation.Animator animator, string state)
    {
        // Called from the panels' Update. The name alone would hide the panel on the state's first
        // frame, so the time must also reach 1: at 0.4 the panel stays, at 1.0 it goes.
        if (!animator.IsActiveAndEnabled) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName(state) && info.NormalizedTime >= 1) panel.GameObject.SetActive(false);
    }
}

/// <summary>
/// One pot: what the player owns of its cost item, the runs set (at most what they can pay for, and 20) and what they
/// cost. The run button hands the count to the graph; a greyed-out button says why it does nothing.
/// </summary>
public sealed class SlotMachine : Behaviour
{
    public const string CloseFlag = "IsClose";
    public const string HideState = "Hide";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Text _slotName = null!;
    [SerializeField, Required] private Text _itemQuantity = null!;
    [SerializeField, Required] private Text _itemUseCount = null!;
    [SerializeField, Required] private Text _slotCount = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Image _useIcon = null!;
    [SerializeField, Required] private Image _slotIcon = null!;
    [SerializeField, Required] private Button _increment1 = null!;
    [SerializeField, Required] private Button _increment5 = null!;
    [SerializeField, Required] private Button _decrement1 = null!;
    [SerializeField, Required] private Button _decrement5 = null!;
    [SerializeField, Required] private Button _resetButton = null!;
    [SerializeField, Required] private Button _maxButton = null!;
    [SerializeField, Required] private Button _submitButton = null!;
    [SerializeField, Required] private Button _contentsButton = null!;
    [SerializeField, Required] private Material _grayscale = null!;
    [SerializeField, Required] private Platform.Animation.Animator _slotAnim = null!;

    private int _costItemId;
    private int _slotId;

    /// <summary>
    /// The stack as it was at the last Setup; running a draw does not lower it here. ActionSlot
    /// merges the changed stacks into the list, and the next Setup brings the new figure.
    /// </summary>
    public int Quantity { get; private set; }
    public int Counter { get; private set; }
    public int Cost { get; private set; }
    public string Contents { get; private set; } = "";
    /// <summary>
    /// Worked out on each read from Quantity and Cost. Owning 47 at a cost of 5 gives 9 runs, 500
    /// gives 100 cut to 20, and a cost of 0 gives 0.
    /// </summary>
    public int Maximum => SlotRules.Maximum(Quantity, Cost);
    public string QuantityShown => _itemQuantity.Value;
    public string UseShown => _itemUseCount.Value;
    public string CountShown => _slotCount.Value;
    public Button Submit => _submitButton;
    public Button Increment1 => _increment1;
    public Button Decrement1 => _decrement1;
    public Button MaxButton => _maxButton;
    public Platform.Animation.Animator CounterAnimator => _slotAnim;

    private static readonly EngineSlot<Action<string>> WarnSlot = new(static text => SceneFront.TryShowWarn(text));

    /// <summary>Warnings shown (the front layer's banner); tests read it.</summary>
    public static Action<string> Warn { get => WarnSlot.Value; set => WarnSlot.Value = value; }

    protected override void Awake()
    {
        foreach (var (button, step) in Steps)
        {
            // The step is a function called at the click, because reset needs minus the Counter of
            // that moment; evaluated here it would be fixed for good.
            button.OnClick.AddListener(() => AddCount(step()));
            button.OnTaboo.AddListener(TabooAddCount);
        }
        _submitButton.OnClick.AddListener(OnDraw);
        _submitButton.OnTaboo.AddListener(TabooDraw);
        _contentsButton.OnClick.AddListener(OnContents);
    }

    // Reset and max step to 0 and to the top; the clamp in Refresh brings every step into 0..maximum.
    private (Button Button, Func<int> Step)[] Steps =>
    [
        (_increment1, () => 1), (_increment5, () => 5), (_decrement1, () => -1), (_decrement5, () => -5),
        (_resetButton, () => -Counter), (_maxButton, () => SlotRules.MaxRuns),
    ];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Starts the machine over for one pot and the stack that pays for it; neither may be null.
    /// Quantity, Cost and Counter must be set before Refresh, which derives the limit and the
    /// buttons from them.
    /// </summary>
    public void Setup(Model.SlotMachine slot, Model.UserItem uItem)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(uItem);
        // Opened again while its closing still plays: it starts over rather than hiding itself at the end.
        _animator.SetBool(CloseFlag, false);
        // Plays from time 0, so a panel caught halfway through another state opens from the
        // beginning.
        if (_animator.IsActiveAndEnabled) _animator.Play("Show", 0, 0);
        Quantity = uItem.quantity;
        Cost = slot.cost?.quantity ?? 0;
        // The count does not carry over between openings; Refresh then writes the 0 into the
        // shared state too.
        Counter = 0;
        Contents = slot.contents_text ?? "";
        _slotId = slot.id;
        _slotName.Value = slot.name ?? "";
        _itemQuantity.Value = SlotRules.Owned(Quantity);
        // Disabled images tell UpdateIcons what is still to be shown, and keep the former pot's
        // pictures out of sight meanwhile.
        _itemIcon.Enabled = false;
        _useIcon.Enabled = false;
        _slotIcon.Enabled = false;
        _costItemId = slot.cost?.item_id ?? 0;
        if (_costItemId > 0) FactoryManager.Asset?.ItemIcons.LoadIcon(_costItemId, true, false);
        UpdateIcons();
        Refresh();
    }

    protected override void Update()
    {
        UpdateIcons();
        PanelSteps.HideAfter(this, _animator, HideState);
    }

    private void UpdateIcons()
    {
        if (FactoryManager.Asset is not { } asset) return;
        if (!_slotIcon.Enabled) SlotPictures.Show(_slotIcon, asset.GetMediumSlotIcon(_slotId));
        // The same sprite serves the owned amount and the price, so it is copied once the first
        // image has it. After that the enabled _itemIcon ends the retries.
        if (!_itemIcon.Enabled && ItemEngine.UI.ItemStackAction.UpdateIcon(_itemIcon, asset.ItemIcons, _costItemId))
        {
            _useIcon.Sprite = _itemIcon.Sprite;
            _useIcon.Enabled = true;
        }
    }

    /// <summary>
    /// Brings Counter back into 0 to maximum, then updates state, texts and buttons from it, so a
    /// change of Counter must be followed by this call. With a maximum of 9, 7 plus 5 becomes 9,
    /// and 3 minus 5 becomes 0.
    /// </summary>
    public void Refresh()
    {
        var maximum = Maximum;
        Counter = SlotRules.Clamp(Counter, maximum);
        // ActionSlot.Draw sends this value and not the panel's own, so it has to follow each
        // change.
        if (FactoryManager.State is { } state) state.SlotCount = Counter;
        _slotCount.Value = Counter.ToString(CultureInfo.InvariantCulture);
        _itemUseCount.Value = SlotRules.Total(Counter, Cost);
        // At 0 there is nothing to lower, reset or run. If the maximum is 0 as well, the next line
        // forbids the raising buttons too, which leaves the contents button.
        foreach (var b in new[] { _decrement1, _decrement5, _resetButton, _submitButton }) Forbid(b, Counter < 1);
        foreach (var b in new[] { _increment1, _increment5, _maxButton }) Forbid(b, Counter >= maximum);
    }

    private void Forbid(Button button, bool taboo)
    {
        button.Taboo = taboo;
        // A null material gives the image its default look back. A button without an Image on its
        // own object just gets the flag.
        if (button.GetComponent<Image>() is { } look) look.Material = taboo ? _grayscale : null;
    }

    public void AddCount(int value)
    {
        // May leave the range for a moment, for example when the max button adds 20; Refresh
        // clamps it before it is shown.
        Counter += value;
        Refresh();
        // Chosen by the step asked for, not by the change that remained after clamping; a step of
        // 0 counts as "Minus".
        _slotAnim.Play(value < 1 ? "Minus" : "Plus", 0, 0);
    }

    public void TabooAddCount()
    {
        // Serves raising and lowering buttons alike, by asking whether one more run could be paid.
        // At a cost of 5, owning 47 with 9 runs set warns, as 47 is below 50; owning 500 with 20
        // set stays silent, as 105 is covered.
        if (SlotRules.CountTaboo(Quantity, Cost, Counter) is { } warning) Warn(warning);
    }

    /// <summary>
    /// Carries no arguments: pot and count travel through the shared state, which Refresh keeps
    /// current.
    /// </summary>
    public void OnDraw() => FactoryManager.State?.SendEvent(Task.FactorySendKey.SlotDraw);

    /// <summary>
    /// The run button is forbidden at a count of 0, so the owned quantity decides the text: none
    /// owned reports the shortage, otherwise the player is asked to set a count.
    /// </summary>
    public void TabooDraw() => Warn(SlotRules.DrawTaboo(Quantity, Counter));

    public void OnContents()
    {
        if (FactoryManager.Front is not { } front) return;
        front.SlotDetail.SetActive(true);
        front.SlotDetail.Setup(Contents);
    }

    /// <summary>
    /// Used by ListBack and by Draw before its request. The panel stays active until Update sees
    /// the hide state finished.
    /// </summary>
    public void Close()
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool(CloseFlag, true);
    }
}

/// <summary>
/// A draw's result: its title and one cell per prize, each starting when the one before is half-way through its
/// rank's animation, with the rank's sound. A tap skips to the end; the next closes the panel.
/// </summary>
public sealed class SlotResult : Behaviour
{
    public const string CloseFlag = "IsClose";
    public const string ShowState = "Show";
    public const string HideState = "Hide";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private RectTransform _layout = null!;
    [SerializeField, Required] private Text _title = null!;
    /// <summary>
    /// Needs at least one authored cell, because Setup copies the first when a result has more
    /// prizes than cells. Copies are kept for later results.
    /// </summary>
    [SerializeField, Required] private List<SlotDrop> _drops = null!;
    [SerializeField, Required] private Button _tap = null!;

    /// <summary>
    /// The running sequence, stepped by Update; null once it has ended. OnClose uses that to tell a
    /// skip from a close.
    /// </summary>
    private IEnumerator? _enumerator;
    /// <summary>
    /// Set by a tap and read when Sequence takes its next step.
    /// </summary>
    private bool _dropSkip;

    public IReadOnlyList<SlotDrop> Drops => _drops;
    public bool Running => _enumerator is not null;
    public string TitleShown => _title.Value;

    protected override void Awake() => _tap.OnClick.AddListener(OnClose);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.SlotMachineResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Hides the cells of an earlier, longer result. Their animators are then inactive, so
        // Sequence passes over them.
        foreach (var drop in _drops) drop.SetActive(false);
        _title.Value = result.result_text ?? "";
        var items = (result.result_items ?? []).OfType<Model.SlotMachineResultItem>().ToArray();
        for (var i = 0; i < items.Length; i++)
        {
            // Adds one cell per missing prize: with 10 cells and 12 prizes, indexes 10 and 11 each
            // append a copy, so _drops[i] exists below.
            if (i >= _drops.Count)
            {
                var copy = Instantiate(_drops[0], _layout);
                copy.Transform.LocalScale = System.Numerics.Vector3.One;
                copy.GameObject.Name = "Drop" + i.ToString(CultureInfo.InvariantCulture);
                _drops.Add(copy);
            }
            _drops[i].SetActive(true);
            _drops[i].Setup(items[i]);
        }
        _dropSkip = false;
        // Assigned after the cells are filled, because from here on Update advances the sequence
        // and a tap means skip.
        _enumerator = RoutineSteps.Flat(Sequence());
    }

    protected override void Update()
    {
        if (_enumerator is not null)
        {
            // One step a frame. The return keeps the hide check from running while prizes are
            // still being shown.
            if (!_enumerator.MoveNext()) _enumerator = null;
            return;
        }
        PanelSteps.HideAfter(this, _animator, HideState);
    }

    private IEnumerator Sequence()
    {
        while (!(_animator.GetCurrentAnimatorStateInfo(0) is var s && s.IsName(ShowState) && s.NormalizedTime > 1)) yield return null;
        // Drops a tap made while the panel was still opening; skipping counts from the first prize
        // on.
        _dropSkip = false;
        SlotDrop? last = null;
        foreach (var drop in _drops)
        {
            // False for a hidden cell, which therefore causes no wait.
            if (!drop.PlayAnimation()) continue;
            last = drop;
            // Holds the next prize until this one is halfway: with an animation of one second, the
            // next starts after about half a second.
            while (drop.normalizedTime < 0.5f)
            {
                if (_dropSkip)
                {
                    // Also brings the cells that have not started to their end, without their
                    // sounds, since those are played by PlayAnimation.
                    FinishAll();
                    yield break;
                }
                yield return null;
            }
        }
        // Stays null when no cell could play, and then there is no last animation to wait for.
        if (last is not null)
            while (last && last.normalizedTime < 1) yield return null;
        if (_dropSkip) FinishAll();
    }

    private void FinishAll()
    {
        foreach (var drop in _drops) drop.FinishAnimation();
    }

    public void OnClose()
    {
        // A tap during the sequence just asks for the skip; closing takes another tap after the
        // sequence has ended.
        if (_enumerator is not null)
        {
            _dropSkip = true;
            return;
        }
        if (!GameObject.ActiveSelf) return;
        _animator.SetBool(CloseFlag, true);
        // Clears the count the draw was made with as soon as the panel begins to close.
        if (FactoryManager.State is { } state) state.SlotCount = 0;
    }
}

/// <summary>One prize: its rank's frame and the item with its quantity; its rank's animation and sound.</summary>
public sealed class SlotDrop : Behaviour
{
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Image _noneIcon = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemCount = null!;

    /// <summary>
    /// Name of the animator state to play, such as "Rank3" for rarity 3; it has to match a state in
    /// the cell's animator.
    /// </summary>
    private string _rankName = "";
    private int _itemId;
    private int _rarity;

    public Vorel.Sound.SE Sound { get; private set; }
    public string RankName => _rankName;
    public string CountShown => _itemCount.Value;
    public bool IconShown => _itemIcon.Enabled;
    public int ItemId => _itemId;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.SlotMachineResultItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _itemId = item.item_id;
        _rarity = item.rarity;
        _noneIcon.Enabled = false;
        _itemIcon.Enabled = false;
        // Needs _itemId and _rarity set above. ActionSlot.Draw waits for these icons to finish
        // loading before the result is set up, so they can show at once; Update covers the rest.
        ShowIcons();
        _itemCount.Value = "×" + item.quantity.ToString(CultureInfo.InvariantCulture);
        _rankName = SlotRules.RankState(item.rarity);
        Sound = SlotRules.DropSound(item.rarity);
    }

    protected override void Update() => ShowIcons();

    private void ShowIcons()
    {
        if (FactoryManager.Asset is not { } asset) return;
        // The rank's frame shows round the item: both keep the cell's sizes rather than the pictures' own.
        if (!_noneIcon.Enabled) SlotPictures.Show(_noneIcon, asset.ItemIcons.GetNoneIcon(_rarity), nativeSize: false);
        if (!_itemIcon.Enabled) SlotPictures.Show(_itemIcon, asset.ItemIcons.GetIcon(_itemId), nativeSize: false);
    }

    /// <summary>
    /// Starts the rank's animation from the beginning, with its sound if it has one. The result
    /// tells Sequence whether there is anything to wait for.
    /// </summary>
    public bool PlayAnimation()
    {
        if (!_animator.IsActiveAndEnabled) return false;
        _animator.Play(_rankName, 0, 0);
        if (Sound != Vorel.Sound.SE.None) SoundController.PlaySE(Sound);
        return true;
    }

    public void FinishAnimation()
    {
        if (!_animator.IsActiveAndEnabled) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // Jumps to time 1, the end of the state. A cell at 0.3 or not yet started is moved there;
        // one already finished is left alone.
        if (!info.IsName(_rankName) || info.NormalizedTime < 1) _animator.Play(_rankName, 0, 1);
    }

    /// <summary>
    /// Progress of the rank's animation, where 1 is one full play. It reads 0 while another state
    /// is current, so time spent in that state is not mistaken for progress of the prize.
    /// </summary>
    public float normalizedTime
    {
        get
        {
            if (!_animator.IsActiveAndEnabled) return 0;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            return info.IsName(_rankName) ? info.NormalizedTime : 0;
        }
    }
}
