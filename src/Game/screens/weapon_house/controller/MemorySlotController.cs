/*
 * Runs the page where a weapon's memory slots are opened and given skills. Show fetches the
 * weapon's HouseTop when the shared MainData asks for it, sets up the weapon view and page, then
 * draws through Refresh. A tapped cell reaches OnBtnSelectSlot: an open slot goes to the skill
 * popup, a closed one through confirmation, the unlock request, the release effect and the cell
 * animations before the same popup. Replies are written to MainData before anything is redrawn,
 * because Refresh and the cells read their state from there. Setup comes before Show, and IsReady
 * tells when the page stands.
 */
using Platform.Tweening;
using Platform.Animation;
using System.Collections;
using Api;
using Global;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace WeaponHouse.Controller
{
    /// <summary>
    /// The memory slots ("潜在解放"): the visible slots with a "next" row, opening every closed visible slot up to the one
    /// tapped in one request, and setting, changing or removing a slot's skill.
    /// </summary>
    public sealed class MemorySlotController : Behaviour, IController
    {
        [SerializeField, Required] private GameObject _header = null!;
        [SerializeField, Required] private UI.HeaderMemory _headerMemory = null!;
        [SerializeField, Required] private UI.HeaderItem _headerItem = null!;
        [SerializeField, Required] private UI.PageMemorySlot _pageView = null!;

        public const string SkillSetLine = "WeaponHouse: a slot's skill was set";

        /// <summary>
        /// False from Setup or Show until ShowExecute reaches its end. It stays false when no
        /// weapon is selected or the fetch brings no reply, so a waiter needs another way out for
        /// those cases.
        /// </summary>
        public bool IsReady { get; private set; }
        public UI.PageMemorySlot PageView => _pageView;
        /// <summary>The slot cells in view; the list reuses them as it scrolls.</summary>
        public IReadOnlyList<UI.MemorySlotListItem> Cells => _pageView.Cells;
        public bool EmptyShown => _pageView.EmptyShown;
        public UI.HeaderItem HeaderItem => _headerItem;
        public UI.WeaponName WeaponName => _pageView.WeaponName;
        public UI.HeaderMemory HeaderMemory => _headerMemory;
        public string NextRowShown => _pageView.NextRowShown;

        /// <summary>
        /// Shared by the screen's controllers through the manager; it has to exist before Show,
        /// Refresh or a slot tap runs.
        /// </summary>
        private static MainData Data => WeaponHouseManager.Data!;
        private static UI.PageWeapon Girl => WeaponHouseManager.CanvasMain!.Weapon.PageWeapon;

        protected override void Awake() => _pageView.SlotClick = OnBtnSelectSlot;

        public void Setup()
        {
            // Hide turns off the header and the page view but not this object, which has to stay
            // active to run the coroutines started by Show and the slot taps.
            IsReady = false;
            GameObject.SetActive(true);
            Hide();
        }

        public void Hide()
        {
            _header.SetActive(false);
            _pageView.Hide();
        }

        /// <summary>
        /// Returns at once; the work goes on in ShowExecute over several frames, so callers poll
        /// IsReady. The flag chooses between the appear animation and the idle pose with a short
        /// fade.
        /// </summary>
        public void Show(bool isUseShowAnim)
        {
            IsReady = false;
            StartCoroutine(ShowExecute(isUseShowAnim));
        }

        private IEnumerator ShowExecute(bool isUseShowAnim)
        {
            var id = Data.SelectedUserWeaponId;
            // An id of 0 means no weapon is selected: nothing is drawn and IsReady stays false.
            if (id == 0) yield break;
            if (Data.IsNeedToUpdateHouseTop(id))
            {
                SceneFront.TryShowLoading(true, true);
                Data.ClearHouseTop();
                var wait = Replies.Wait<HouseTop>(h => ApiCall.GetHouseTop(id, h));
                yield return wait;
                // Without a reply there is nothing to draw, so the loading cover is taken down
                // first and TopController takes over; the code below relies on HouseTop being
                // filled.
                if (!wait.Arrived)
                {
                    SceneFront.TryShowLoading(false, true);
                    TopController.GiveUp();
                    yield break;
                }
                Data.SetHouseTop(wait.Value!);
                Girl.Place(wait.Value!);
                // The loading cover stays up until the weapon view reports ready, so the page does
                // not appear around a half-built weapon.
                Girl.Setup(wait.Value!.user_weapon!, wait.Value.long_tap_message);
                while (!Girl.IsReady) yield return null;
                SceneFront.TryShowLoading(false, true);
            }
            else if (Data.HouseTop?.user_weapon is { } u)
            {
                // The data held is still good, so the weapon view is set up from it with no
                // request and no loading cover.
                Girl.Setup(u, Data.HouseTop.long_tap_message);
                while (!Girl.IsReady) yield return null;
            }
            WeaponHouseManager.CanvasMain!.Hide(this, WeaponHouseManager.CanvasMain.Weapon);
            _header.SetActive(true);
            // The page gets its HouseTop here, before Refresh redraws it and sets the shared
            // header, back button and navigation.
            _pageView.Show(Data.HouseTop!);
            Refresh(false);
            Girl.MoveMemorySlotPos(isUseShowAnim);
            if (isUseShowAnim)
            {
                _pageView.ShowAnim();
                Girl.PlayMemorySlotAppear();
            }
            else
            {
                Girl.PlayMemorySlotIdle();
                Girl.PlayFade(0.46f);
            }
            IsReady = true;
        }

        /// <summary>
        /// Redraws from Data.HouseTop and takes no slot data itself, so a caller stores a reply in
        /// Data first. The flag is handed to the page view; the calls in this class pass false
        /// after opening a slot or setting a skill, keeping the scroll position out of the reset.
        /// </summary>
        public void Refresh(bool isResetScrollBar)
        {
            // Leaves the screen as it is when no house data or no weapon is loaded.
            if (Data.HouseTop is not { user_weapon: { } girl } top) return;
            Global.Manager.SetHideKey(HideKey.WeaponHouse, HideType.Header);
            Global.Manager.SetBackButton(BackButtonKey.WeaponHouse, ButtonPosition.Top, true);
            Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, MainDefine.MemorySlotTitle, MainDefine.MemorySlotNavi, 0);
            _headerMemory.Refresh(girl);
            // A missing list of owned items is treated as an empty one.
            _headerItem.Setup([.. top.user_owned_force_item_quantities ?? []]);
            _pageView.Refresh(isResetScrollBar);
        }

        /// <summary>The row after the visible slots, naming the last visible slot's threshold; none when all are shown.</summary>
        public static string? NextRow(HouseTop top)
        {
            var slots = top.user_weapon_memory_slots ?? [];
            var visible = top.GetVisibleSlotCount();
            // With 10 slots and 4 visible, the row names the threshold of slots[3]. With 10
            // visible, or 0, there is no row; the lower check also keeps the index below from
            // becoming -1.
            if (visible >= slots.Length || visible < 1) return null;
            var memory = slots[visible - 1]?.memory_slot?.affection_threshold ?? 0;
            return UI.MemorySlotNextListItem.Message(memory);
        }

        public void OnBtnSelectSlot(UI.MemorySlotListItem cell)
        {
            // A cell whose index lies past the slot array has no slot, and its tap is ignored.
            if (cell.UserWeaponMemorySlot is not { } slot) return;
            StartCoroutine(slot.IsUnLocked() ? StartSelectSkill(cell) : StartConfirmSkill(cell));
        }

        /// <summary>
        /// Opens the tapped slot together with the closed ones before it, then leads straight on to
        /// choosing a skill for the tapped one. Touch is off from the confirmation until the
        /// animations end, so each way out after that point has to turn it on again.
        /// </summary>
        private IEnumerator StartConfirmSkill(UI.MemorySlotListItem cell)
        {
            var top = Data.HouseTop!;
            var popup = WeaponHouseManager.CanvasFrontPopup!.ConfirmSkill;
            UI.PopupConfirmSkill.EndState? end = null;
            // The popup answers through this callback; until then end stays null and the loop
            // below waits frame by frame.
            popup.Show(top, cell.UserWeaponMemorySlot!, (_, e) => end = e);
            while (end is null) yield return null;
            popup.Hide();
            if (end == UI.PopupConfirmSkill.EndState.Close) yield break;
            WeaponHouseManager.SetEnableTouch(false);
            var masterId = cell.UserWeaponMemorySlot!.memory_slot!.id;
            // Collected before the request, while these slots still count as locked; the ids then
            // pick the cells to animate.
            var opening = top.GetLockMemorySlotList(masterId).Select(s => s.memory_slot!.id).ToArray();
            var ok = false;
            // An iterator cannot return a value or take an out parameter, so the result comes back
            // through the callback.
            yield return StartOpenMemorySlot(masterId, r => ok = r);
            if (!ok)
            {
                // A refused or failed request leaves no blocker up.
                WeaponHouseManager.SetEnableTouch(true);
                yield break;
            }
            // The opened cells still look closed: each turns open at its animation's mid-point.
            foreach (var c in _pageView.GetListItems([.. opening])) c.PlayUnlockAnim();
            yield return null;
            while (cell.IsPlayingUnlockAnim()) yield return null;
            // Redraws the whole page after the tapped cell's animation, which also brings the
            // header's item counts and the remaining cells up to date.
            Refresh(false);
            yield return new WaitForSeconds(0.6f);
            // Touch has to be back before the skill popup opens, since that popup waits for the
            // player's answer.
            WeaponHouseManager.SetEnableTouch(true);
            yield return StartSelectSkill(cell);
        }

        /// <summary>
        /// Calls done once on either path: with false when no reply arrives, or with true after the
        /// reply is stored and the effect and blind have finished. The caller can therefore start
        /// the cell animations as soon as this ends.
        /// </summary>
        private IEnumerator StartOpenMemorySlot(int masterId, Action<bool> done)
        {
            var top = Data.HouseTop!;
            SceneFront.TryShowLoading(true, true);
            var wait = Replies.Wait<BulkUnlockMemorySlotResult>(h => ApiCall.BulkUnlockMemorySlot(top.user_weapon!.id, masterId, h));
            yield return wait;
            SceneFront.TryShowLoading(false, true);
            if (!wait.Arrived) { done(false); yield break; }
            // Stored before the effect plays, but without a Refresh, so the cells keep their
            // closed look until their own animation turns them.
            Data.UpdateByUnlockMemorySlotResponse(wait.Value!);
            var blind = WeaponHouseManager.CanvasFrontDirection!.MemorySlotBlind;
            blind.Show();
            var effect = _pageView.MemorySlotReleaseEffect;
            effect.Play();
            while (effect.IsPlaying) yield return null;
            // Waits for the blind's own closing routine, so the cells do not start to unfold
            // behind it.
            yield return blind.Hide();
            done(true);
        }

        /// <summary>
        /// Reached from a tap on an open slot and from the end of an unlock. A declined popup or a
        /// missing reply ends it with the slot's data untouched.
        /// </summary>
        private IEnumerator StartSelectSkill(UI.MemorySlotListItem cell)
        {
            var top = Data.HouseTop!;
            var slot = cell.UserWeaponMemorySlot!;
            var popup = WeaponHouseManager.CanvasFrontPopup!.SelectSkill;
            (bool Yes, int Skill)? answer = null;
            popup.Show(top, slot, (yes, skill) => answer = (yes, skill));
            while (answer is null) yield return null;
            popup.Hide();
            if (!answer.Value.Yes) yield break;
            SceneFront.TryShowLoading(true, true);
            // Sends the id of the user's slot, whereas the unlock request sends the master slot id
            // from memory_slot; the two are not interchangeable.
            var wait = Replies.Wait<SetSkillToMemorySlotResult>(h => ApiCall.SetSkillToMemorySlot(top.user_weapon!.id, slot.id, answer.Value.Skill, h));
            yield return wait;
            SceneFront.TryShowLoading(false, true);
            if (!wait.Arrived) yield break;
            // The slot's data has to change before Refresh, which would otherwise draw the
            // previous skill again.
            Data.UpdateBySetSkillResponse(slot, wait.Value!);
            Log.Debug(SkillSetLine);
            Girl.PlayHeartLightAnim();
            cell.PlaySetSkillAnim();
            Refresh(false);
        }

        public void OnBtnWeaponDetail()
        {
            if (Data.HouseTop?.user_weapon is not { } u) return;
            // The callback runs on the way back from the status screen. It clears the weapon data
            // before Show, since Show decides from that data whether to fetch, and it skips the
            // appear animation.
            WeaponStatus.StatusManager.ShowUserWeapon(u.id, () =>
            {
                Data.ClearWeaponRelatingData();
                Show(false);
            });
        }

        public void OnBtnChangeWeapon()
        {
            // Posts a request on the state object and changes nothing here; without a state object
            // the tap does nothing.
            if (WeaponHouseManager.State is { } s) s.StateReq = StateRequest.WeaponSelect;
        }

        public void OnBtnWeaponHouse()
        {
            if (WeaponHouseManager.State is { } s) s.StateReq = StateRequest.Top;
        }

        /// <summary>The keys' shop, which comes back to this page when left.</summary>
        public void OnBtnAddItem()
        {
            // The shop id and the way back are written before the event is sent, so they are in
            // place when the shop scene reads them.
            var shop = SceneParameter.data.shop;
            (shop.shopId, shop.previous) = (KeyShopId, SceneSendKey.WeaponHouse);
            Vorel.SceneManager.TrySendEvent(SceneSendKey.Shop);
        }

        /// <summary>The shop that sells the potential keys.</summary>
        public const int KeyShopId = 1;
    }
}

namespace WeaponHouse.UI
{
    /// <summary>Icon-atlas sprites by skill category: each name ends in "_" and the category it stands for.</summary>
    public sealed class SkillIcon : Behaviour
    {
        /// <summary>
        /// Order matters: the first name in each list is the fallback for an unknown category.
        /// </summary>
        [SerializeField] private string[] _skillTypeSprites = [];
        [SerializeField] private string[] _skillGroupSprites = [];
        [SerializeField] private string _starSprite = "";

        /// <summary>The star a skill-type category carries.</summary>
        public Sprite? StarSprite => string.IsNullOrEmpty(_starSprite) ? null : Vorel.UI.IconAtlas.Find(_starSprite);

        /// <summary>
        /// The match is case-sensitive, and null counts as no skill. It decides both the trimming
        /// of the category name and whether the star is shown.
        /// </summary>
        public static bool IsSkill(string? paramName) => paramName?.Contains("Skill", StringComparison.Ordinal) == true;

        /// <summary>The sprite name of a skill's category ("AttackSkill" and "Attack" name one sprite); the first when none matches.</summary>
        public string? GetSkillTypeName(string? paramName) =>
            Pick(_skillTypeSprites, IsSkill(paramName) ? paramName!.Replace("Skill", "", StringComparison.Ordinal) : paramName);

        /// <summary>
        /// Unlike the type lookup, this does not strip "Skill": "AttackSkill" looks for a name
        /// ending in "_AttackSkill".
        /// </summary>
        public string? GetSkillGroupName(string? paramName) => Pick(_skillGroupSprites, paramName);

        public Sprite? GetSkillTypeByName(string? paramName) => Find(GetSkillTypeName(paramName));

        public Sprite? GetSkillGroupType(string? paramName) => Find(GetSkillGroupName(paramName));

        /// <summary>
        /// With the names "a_Guard" and "a_Attack", "Attack" gives the second, while "Heal" or null
        /// falls back to the first; an empty list gives null. The underscore in the suffix keeps
        /// "Attack" from matching "a_CounterAttack".
        /// </summary>
        private static string? Pick(string[] names, string? category) =>
            Array.Find(names, n => category is not null && n.EndsWith("_" + category, StringComparison.Ordinal)) ?? names.FirstOrDefault();

        private static Sprite? Find(string? name) => name is null ? null : Vorel.UI.IconAtlas.Find(name);
    }

    /// <summary>One requirement of a closed slot: an item and its count, or the memory it waits for.</summary>
    public sealed class SlotConditionLine : Behaviour
    {
        public const float FadeSeconds = 0.5f;

        [SerializeField, Required] private RawImage _conditionItem = null!;
        [SerializeField, Required] private Image _conditionHeart = null!;
        [SerializeField, Required] private Text _condition = null!;
        // Icon-atlas name of the memory heart.
        [SerializeField] private string _heartSprite = "";

        /// <summary>
        /// Together with NeedItem this records what the line shows now; LoadIcon compares both
        /// after its wait to notice that the line has been reused.
        /// </summary>
        public int UserSlotId { get; private set; }
        public ItemQuantity? NeedItem { get; private set; }
        public string Shown => _condition.Value;
        public Color ShownColor => _condition.Color;
        public bool ItemShown => _conditionItem.Enabled && _conditionItem.GameObject.ActiveSelf;
        /// <summary>
        /// Set when an icon is actually put on the line, so it still holds the previous item's id
        /// while a new icon loads.
        /// </summary>
        public int IconItemId { get; private set; }

        /// <summary>
        /// Shows an item requirement. isOverMemory affects just the text colour; a missing quantity
        /// shows "×0" and loads no icon.
        /// </summary>
        public void Setup(int userSlotId, ItemQuantity? itemQuantity, bool isOverMemory)
        {
            var color = isOverMemory ? MemorySlotListItem.Reached : MemorySlotListItem.Condition;
            UserSlotId = userSlotId;
            NeedItem = itemQuantity;
            GameObject.SetActive(true);
            _condition.Value = "×" + Fmt.Thousands(itemQuantity?.quantity ?? 0);
            _condition.Color = color;
            _conditionItem.GameObject.SetActive(true);
            // Kept disabled until LoadIcon has the texture, so a reused line does not show the
            // last item's picture beside the new count.
            _conditionItem.Enabled = false;
            _conditionHeart.GameObject.SetActive(false);
            if (itemQuantity is not null) Coroutine.Start(LoadIcon(userSlotId, itemQuantity.item_id));
        }

        public void SetupForNeedMemory(int userSlotId, int needMemory)
        {
            UserSlotId = userSlotId;
            NeedItem = null;
            GameObject.SetActive(true);
            // Groups the digits the same way in every locale: 12000 gives "12,000で解放", and 0 still
            // prints a digit.
            _condition.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0}で解放", needMemory);
            _condition.Color = MemorySlotListItem.Condition;
            _conditionItem.GameObject.SetActive(false);
            // The heart is looked up while the image has no sprite; if the atlas lacks it, the
            // next setup tries again.
            if (_conditionHeart.Sprite is null && Vorel.UI.IconAtlas.Find(_heartSprite) is { } heart) _conditionHeart.Sprite = heart;
            _conditionHeart.GameObject.SetActive(true);
        }

        // Runs beside the scene's routines so a hidden page does not leave it half done; a reused line drops a late icon.
        private IEnumerator LoadIcon(int userSlotId, int itemId)
        {
            var handle = WeaponHouseManager.Asset?.LoadItemIcon(itemId, true);
            while (handle is { complete: false }) yield return null;
            // If the line moved from item 10 to item 11 during the load, 11 differs from 10 and
            // the icon for 10 is dropped. SetupForNeedMemory sets NeedItem to null, which fails
            // the same test.
            if (UserSlotId != userSlotId || NeedItem?.item_id != itemId || IsDestroyed) yield break;
            if (handle?.texture is not { } texture)
            {
                Log.Warning($"WeaponHouse: item {itemId} has no icon");
                yield break;
            }
            // Made transparent before it is enabled, so the fade starts from nothing instead of
            // flashing the full icon.
            _conditionItem.Color = Color.White.WithAlpha(0f);
            _conditionItem.Texture = texture;
            _conditionItem.Enabled = true;
            IconItemId = itemId;
            _conditionItem.DOFade(1f, FadeSeconds);
        }
    }

    /// <summary>One memory slot: its threshold, and what opening costs (closed) or the skill it holds (open).</summary>
    public sealed class MemorySlotListItem : Behaviour
    {
        public static readonly Color Below = Hex("#74abd6");
        public static readonly Color Reached = Hex("#e05286");
        public static readonly Color Condition = Hex("#4090f2");

        /// <summary>
        /// A colour string that does not parse gives white.
        /// </summary>
        private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

        /// <summary>The cell's left part: the skill's icon and frame, or the slot's group icon while closed.</summary>
        [Serializable]
        public sealed class SlotState
        {
            [SerializeField] private Image? _skillIcon = null;
            [SerializeField] private Image? _skillIconStar = null;
            [SerializeField] private Image? _skillFrame = null;
            [SerializeField] private Image? _skillGroupIcon = null;
            [SerializeField] private GameObject? _nodeIconSkill = null;
            [SerializeField] private GameObject? _nodeSkillEmpty = null;
            [SerializeField] private GameObject? _nodeSkillGroup = null;
            // Icon-atlas names: 0 no skill, 1 a skill set.
            [SerializeField] private string[] _skillFrameList = [];

            public bool StarShown => _skillIconStar?.GameObject.ActiveSelf == true;
            public bool SkillIconShown => _nodeIconSkill?.ActiveSelf == true;
            public bool GroupShown => _nodeSkillGroup?.ActiveSelf == true;
            public string? SkillIconName { get; private set; }
            public string? GroupIconName { get; private set; }

            /// <summary>
            /// Turns off all three nodes. Each Show method calls this first and then turns on its
            /// own node, so a reused cell does not show two states at once.
            /// </summary>
            public void Hide()
            {
                _nodeIconSkill?.SetActive(false);
                _nodeSkillEmpty?.SetActive(false);
                _nodeSkillGroup?.SetActive(false);
            }

            public void ShowEmpty()
            {
                Hide();
                _nodeSkillEmpty?.SetActive(true);
                SetFrame(0);
            }

            public void ShowSkill(SkillIcon? table, string? category)
            {
                Hide();
                _nodeIconSkill?.SetActive(true);
                // The name is recorded even if the atlas has no such sprite; in that case the
                // image below keeps its earlier picture.
                SkillIconName = table?.GetSkillTypeName(category);
                if (_skillIcon is not null && table?.GetSkillTypeByName(category) is { } icon) _skillIcon.Sprite = icon;
                // The star is the same for every skill, so its sprite is filled in once, while it
                // is still empty; the next line decides per category whether it is visible.
                if (_skillIconStar is { Sprite: null } star && table?.StarSprite is { } starSprite) star.Sprite = starSprite;
                _skillIconStar?.GameObject.SetActive(SkillIcon.IsSkill(category));
                SetFrame(1);
            }

            public void ShowGroup(SkillIcon? table, string? category)
            {
                Hide();
                _nodeSkillGroup?.SetActive(true);
                GroupIconName = table?.GetSkillGroupName(category);
                if (_skillGroupIcon is not null && table?.GetSkillGroupType(category) is { } icon)
                {
                    _skillGroupIcon.Sprite = icon;
                    // Resizes the image to the new sprite, because the size left from the previous
                    // icon would stretch it.
                    _skillGroupIcon.SetNativeSize();
                }
                SetFrame(0);
            }

            private void SetFrame(int index)
            {
                // A short list or a name missing from the atlas leaves the current frame in place.
                if (_skillFrame is not null && index < _skillFrameList.Length && Vorel.UI.IconAtlas.Find(_skillFrameList[index]) is { } frame) _skillFrame.Sprite = frame;
            }
        }

        [SerializeField, Required] private Animator _animList = null!;
        [SerializeField, Required] private RectTransform _rootTr = null!;
        [SerializeField, Required] private Text _memoryValue = null!;
        [SerializeField, Required] private Image _line = null!;
        [SerializeField, Required] private Image _bgFrame = null!;
        [SerializeField, Required] private Image _memoryFrame = null!;
        [SerializeField, Required] private Text _skillName = null!;
        [SerializeField, Required] private Text _skillDesc = null!;
        [SerializeField, Required] private GameObject _skillNode = null!;
        [SerializeField, Required] private GameObject _skillEmptyNode = null!;
        [SerializeField, Required] private GameObject _conditionNode = null!;
        [SerializeField, Required] private GameObject _forceItemConditionNode = null!;
        [SerializeField, Required] private SlotConditionLine _conditionLine = null!;
        [SerializeField, Required] private SlotConditionLine _forceItemLine = null!;
        [SerializeField, Required] private GameObject _forceOpenMark = null!;
        [SerializeField, Required] private GameObject _cautionMsgNode = null!;
        [SerializeField, Required] private Text _cautionMsg = null!;
        [SerializeField] private GameObject?[] _maskFrameObjs = [];
        [SerializeField, Required] private Global.UI.ButtonEvent _btnEvent = null!;
        [SerializeField, Required] private SkillIcon _skillIcon = null!;
        [SerializeField] private SlotState _slotState = new();
        // Icon-atlas names, index 0 below the threshold and 1 reached.
        [SerializeField] private string[] _bgFrameSpriteList = [];
        [SerializeField] private string[] _bgFrameDecoSpriteList = [];
        [SerializeField] private string[] _memoryFrameSpriteList = [];

        /// <summary>
        /// True from PlayUnlockAnim until the animation's end callback; the unlock routine polls it
        /// through IsPlayingUnlockAnim.
        /// </summary>
        private bool _unlockPlaying;

        public int Index { get; private set; }
        public HouseTop? HouseTop { get; private set; }
        /// <summary>
        /// Looked up on each read instead of being stored, so a change to this HouseTop's slots is
        /// seen by the next Refreash without a new Setup. An index past the array gives null.
        /// </summary>
        public UserWeaponMemorySlot? UserWeaponMemorySlot => HouseTop?.user_weapon_memory_slots is { } s && Index < s.Length ? s[Index] : null;
        public Action<MemorySlotListItem>? Click { get; set; }
        public string SkillShown => _skillNode.ActiveSelf ? _skillName.Value : _skillEmptyNode.ActiveSelf ? "潜在能力未設定" : "";
        public bool IsOpenShown { get; private set; }
        public SlotState State => _slotState;
        public SlotConditionLine ConditionLine => _conditionLine;
        public SlotConditionLine ForceItemLine => _forceItemLine;
        public bool ForceLineShown => _forceItemConditionNode.ActiveSelf;
        public bool CautionShown => _cautionMsgNode.ActiveSelf;
        public string CautionText => _cautionMsg.Value;
        public bool MaskShown => _maskFrameObjs.Any(o => o?.ActiveSelf == true);
        public bool ForceMarkShown => _forceOpenMark.ActiveSelf;

        protected override void Awake()
        {
            // The animator stays off outside the unlock animation; PlayUnlockAnim turns it on and
            // its end callback turns it off again.
            _animList.Enabled = false;
            _btnEvent.OnClick.AddListener(() => Click?.Invoke(this));
        }

        public void Setup(int index, HouseTop houseTop)
        {
            Index = index;
            HouseTop = houseTop;
            Refreash();
        }

        /// <summary>
        /// Draws the whole cell from its slot's current data; Setup and the unlock animation's
        /// mid-point both come here. Since cells are reused, each branch has to set or clear
        /// whatever the other one may have left on.
        /// </summary>
        public void Refreash()
        {
            if (UserWeaponMemorySlot is not { memory_slot: { } master } s || HouseTop is null) return;
            var m = HouseTop.user_weapon?.affection ?? 0;
            var t = master.affection_threshold;
            // Equality counts: affection 500 against a threshold of 500 is reached and picks
            // sprite index 1, while 499 picks 0. A missing weapon counts as affection 0.
            var reached = m >= t;
            var r = reached ? 1 : 0;
            _memoryValue.Value = Fmt.Thousands(t);
            // Holds the state as drawn, which trails the data between the unlock reply and the
            // animation's mid-point.
            IsOpenShown = s.IsUnLocked();
            SetSprite(_memoryFrame, _memoryFrameSpriteList, r);
            _line.Color = reached ? Reached : Below;
            ResetMessages();
            if (IsOpenShown)
            {
                // Marks a slot opened early by force. The mark goes away once affection reaches
                // the threshold, although is_force_unlocked may still be set.
                _forceOpenMark.SetActive(!reached && s.is_force_unlocked);
                _forceItemConditionNode.SetActive(false);
                SetIsVisibleMaskObj(false);
                _cautionMsgNode.SetActive(false);
                // The plain frame goes on first. A slot with a skill replaces it with the
                // decorated one further down, and keeps the plain one if that sprite is missing.
                SetSprite(_bgFrame, _bgFrameSpriteList, r);
                if (s.weapon_skill is not { } skill)
                {
                    _skillEmptyNode.SetActive(true);
                    _slotState.ShowEmpty();
                    return;
                }
                _skillNode.SetActive(true);
                _skillName.Value = skill.name ?? "";
                _skillDesc.Value = skill.description ?? "";
                _slotState.ShowSkill(_skillIcon, skill.category_for_memory_slot);
                SetSprite(_bgFrame, _bgFrameDecoSpriteList, r);
                return;
            }
            _forceOpenMark.SetActive(false);
            SetEnableBtnAnim(true);
            SetSprite(_bgFrame, _bgFrameSpriteList, 0);
            _slotState.ShowGroup(_skillIcon, master.skill_group_category);
            _conditionNode.SetActive(true);
            var o = master.GetOpenItem();
            var enough = HouseTop.IsEnableUnlockSlots(master.id);
            // The shortage message needs both conditions: below the threshold a slot that cannot
            // be opened gets the mask but no message, because there the missing affection is what
            // the condition line shows.
            _cautionMsgNode.SetActive(reached && !enough);
            _cautionMsg.Value = o?.item_name + "が足りていません";
            SetIsVisibleMaskObj(!enough);
            // Below the threshold two ways are listed: the affection to wait for, and the item
            // that forces the slot open now. Once it is reached, one line with the normal item
            // remains, in the reached colour.
            if (!reached)
            {
                _conditionLine.SetupForNeedMemory(s.id, t);
                _forceItemConditionNode.SetActive(true);
                _forceItemLine.Setup(s.id, master.GetForceOpenItem(), false);
            }
            else
            {
                SetSprite(_bgFrame, _bgFrameSpriteList, 1);
                _conditionLine.Setup(s.id, o, true);
                _forceItemConditionNode.SetActive(false);
            }
        }

        /// <summary>
        /// Clears all three text areas so that the branch taken in Refreash turns on just the one
        /// it needs.
        /// </summary>
        private void ResetMessages()
        {
            _skillNode.SetActive(false);
            _skillEmptyNode.SetActive(false);
            _conditionNode.SetActive(false);
        }

        private static void SetSprite(Image image, string[] names, int index)
        {
            if (index < names.Length && Vorel.UI.IconAtlas.Find(names[index]) is { } sprite) image.Sprite = sprite;
        }

        public void SetIsVisibleMaskObj(bool value)
        {
            foreach (var o in _maskFrameObjs) o?.SetActive(value);
        }

        public void SetEnableBtnAnim(bool value) => _btnEvent.Effect = value ? Global.UI.ButtonEffect.Press2 : Global.UI.ButtonEffect.None;

        /// <summary>
        /// The flag is set before the animation starts, so a poll right after this call already
        /// sees it. The end callback has to run: StartConfirmSkill waits for it with touch
        /// disabled.
        /// </summary>
        public void PlayUnlockAnim()
        {
            _animList.Enabled = true;
            _unlockPlaying = true;
            _animList.PlayAnim("Unlock", 0, () =>
            {
                _unlockPlaying = false;
                _animList.Enabled = false;
            });
        }

        /// <summary>"Unlock"'s mid-point: the cell turns open while it is folded away.</summary>
        public void OnUnlockAnimEvent() => Refreash();

        public bool IsPlayingUnlockAnim() => _unlockPlaying;

        public void PlaySetSkillAnim() => _rootTr.DOShakeAnchorPos(0.3f, 20, 50, 90, true);
    }

    /// <summary>The release effect over the opened slots: its own music cue and sound, then the house music again.</summary>
    public sealed class MemorySlotReleaseEffect : Behaviour
    {
        [SerializeField, Required] private Animator _animator = null!;
        [SerializeField] private Platform.Rendering.ParticleSystem? _sparks = null;

        /// <summary>
        /// Goes true in Play itself, before the routine runs, so StartOpenMemorySlot can poll it
        /// straight after the call.
        /// </summary>
        public bool IsPlaying { get; private set; }
        public Platform.Rendering.ParticleSystem? Sparks => _sparks;

        public void Play()
        {
            IsPlaying = true;
            // The object turns itself off at the end of each run, so it has to be active again
            // before its coroutine starts.
            GameObject.SetActive(true);
            if (_sparks is not null)
            {
                Vorel.UiParticles.PlaceAbove(_sparks);
                _sparks.Play();
            }
            SoundController.StopBGM(2f);
            StartCoroutine(Release());
        }

        private IEnumerator Release()
        {
            var done = false;
            _animator.PlayAnim("Release", 0, () => done = true);
            // The sound comes one second in, whatever the animation's length, and the effect ends
            // at the later of the two: a 0.6 second animation still takes 1 second, a 3 second one
            // takes 3.
            yield return new WaitForSeconds(1f);
            SoundController.PlaySE(Vorel.Sound.SE.MemorySlotRelease);
            while (!done) yield return null;
            IsPlaying = false;
            // Hiding the object also ends its coroutines at their next yield, so the music restart
            // has to follow with no yield in between, or the house would stay silent after Play
            // stopped the music.
            GameObject.SetActive(false);
            SoundController.PlayBGM(Task.ActionSetup.BgmId, -1);
        }
    }
}
