/*
 * Runs the main page of the weapon house and its switch to the present view. ShowTop starts a
 * coroutine that goes through LoadSetup, which makes sure a HouseTop is held and the girl's
 * picture is loaded, and only then turns the page on and lets Refresh through. ChangeView swaps
 * the two views, and RefreshPage fills the top view from the held HouseTop, using the scene-free
 * rules in TopRules. Update recomputes the countdown from the last HouseTop drawn. The button
 * handlers either open pop-ups over the page or leave a request in the shared house state.
 */
using Platform.Animation;
using System.Collections;
using Api;
using Global;
using Platform;
using Platform.UI;
using Platform.Tweening;
using Vorel;

namespace WeaponHouse.UI
{
    /// <summary>The top page's two views.</summary>
    public enum PageView
    {
        Top = 0,
        MemoryUp = 1,
    }

    /// <summary>What the top page decides without the scene: ranks, the countdown, the refusals.</summary>
    public static class TopRules
    {
        /// <summary>
        /// Indexed by the server's rank number, so the order matters: 0 gives "D", 5 gives "B+", 10
        /// gives "SS". Rank clamps to this array's length, so 12 also reads "SS" and -1 reads "D".
        /// </summary>
        public static readonly string[] ParamRanks = ["D", "D+", "C", "C+", "B", "B+", "A", "A+", "S", "S+", "SS"];

        public const string DepotMemorySlot = "倉庫中の魔剣は潜在解放できません";
        public const string BrokenMemorySlot = "魔核崩壊した魔剣は潜在解放できません";
        public const string DepotPresent = "倉庫中の魔剣にプレゼントはできません";
        public const string BrokenPresent = "魔核崩壊した魔剣にプレゼントはできません";

        /// <summary>A rank letter; a number outside 0–10 is clamped rather than faulting the page.</summary>
        public static string Rank(int rank) => ParamRanks[Math.Clamp(rank, 0, ParamRanks.Length - 1)];

        /// <summary>
        /// Broken is not a stored flag: it is worked out from the current and maximum LP each time
        /// it is asked.
        /// </summary>
        public static bool IsBroken(Model.UserWeapon u) => WeaponHealth.LpCheck(u.lp, u.max_lp) == WeaponHealth.Status.Broken;

        /// <summary>Why she cannot take presents or open slots, the depot first; none when she can.</summary>
        public static string? Refusal(Model.UserWeapon u, bool present) =>
            u.in_depot ? (present ? DepotPresent : DepotMemorySlot)
            : IsBroken(u) ? (present ? BrokenPresent : BrokenMemorySlot)
            : null;

        /// <summary>The today-only countdown: shown while a today-only gift is held and time is left.</summary>
        public static string? Countdown(Model.HouseTop top, long now)
        {
            // Both times are in seconds. With a delete time of 1000 and now at 940, 60 seconds are
            // left; at 1000 exactly the countdown is already gone.
            var left = top.affection_item_next_delete_time - now;
            // A missing list counts as an empty one, and entries with a quantity of 0 do not keep
            // the countdown up.
            if (left <= 0 || !(top.affection_item_quantities_only_today ?? []).Any(q => q is { quantity: > 0 })) return null;
            return TimeSpan.FromSeconds(left).ToShortHourView();
        }
    }
}

namespace WeaponHouse.Controller
{
    /// <summary>
    /// The top page: loads the girl's house top, places her, shows her memory, ranks and today-only countdown, and
    /// leads to the present view, the memory slots, the girl list and her status overlay.
    /// </summary>
    public sealed class TopController : Behaviour, IController
    {
        [SerializeField, Required] private GameObject _page = null!;
        [SerializeField, Required] private GameObject _topView = null!;
        [SerializeField, Required] private UI.TopPresentView _presentView = null!;
        [SerializeField, Required] private Vorel.UI.AffectionIcon _affectionIcon = null!;
        [SerializeField, Required] private Text _currentMemory = null!;
        [SerializeField, Required] private Text _memoryUpRank = null!;
        [SerializeField, Required] private Text _memoryDropRank = null!;
        [SerializeField, Required] private GameObject _iconItemPossession = null!;
        [SerializeField, Required] private GameObject _todayItem = null!;
        [SerializeField, Required] private Text _todayItemText = null!;
        [SerializeField, Required] private Global.UI.ButtonEvent _btnMemorySlot = null!;
        [SerializeField, Required] private Global.UI.ButtonEvent _btnMemoryUp = null!;
        [SerializeField, Required] private UI.WeaponName _weaponName = null!;
        [SerializeField, Required] private Animator _pageAnimator = null!;
        [SerializeField, Required] private GameObject _memoryBonusTip = null!;
        [SerializeField, Required] private GameObject _dropBonusTip = null!;
        [SerializeField, Required] private GameObject _btnDebug = null!;

        public const string ChangeTopState = "ChangeTop";
        public const string ChangePresentState = "ChangePresent";

        /// <summary>
        /// The reply RefreshPage last drew. Update counts down from this one, not from the held
        /// data, so clearing the held HouseTop does not blank the countdown while a new one is
        /// loading.
        /// </summary>
        private Model.HouseTop? _shown;
        // The frame a tip opened on: the press that opened it is not the one that closes it.
        private int _tipFrame = -1;

        /// <summary>
        /// False from Setup or ShowTop until ShowExecute has finished; a failed load leaves it
        /// false, and Refresh does nothing in the meantime.
        /// </summary>
        public bool IsReady { get; private set; }
        public UI.PageView PageView { get; private set; }
        public UI.TopPresentView PresentView => _presentView;
        public UI.WeaponName WeaponName => _weaponName;
        public bool MemoryBonusTipShown => _memoryBonusTip.ActiveSelf;
        public bool DropBonusTipShown => _dropBonusTip.ActiveSelf;
        /// <summary>
        /// The state last requested through PlayPage, not read back from the animator, so it
        /// already names the new state while the animation is still running.
        /// </summary>
        public string PageAnimState { get; private set; } = "";
        public string MemoryShown => _currentMemory.Value;
        public string UpRankShown => _memoryUpRank.Value;
        /// <summary>
        /// Goes by the object's visibility because the text keeps its last value after the
        /// countdown is hidden.
        /// </summary>
        public string CountdownShown => _todayItem.ActiveSelf ? _todayItemText.Value : "";

        /// <summary>
        /// Requires the manager's data to exist already. MarriageClose, which runs as a callback,
        /// reads the manager null-safely instead.
        /// </summary>
        private static MainData Data => WeaponHouseManager.Data!;
        private static UI.PageWeapon Girl => WeaponHouseManager.CanvasMain!.Weapon.PageWeapon;

        /// <summary>
        /// Resets to a hidden page: this object is switched on so that it can run, while _page
        /// stays off until ShowExecute has something to show.
        /// </summary>
        public void Setup()
        {
            IsReady = false;
            GameObject.SetActive(true);
            PageView = UI.PageView.Top;
            HideTips();
            _topView.SetActive(false);
            _presentView.GameObject.SetActive(false);
            _btnDebug.SetActive(BuildSettings.Current.Develop);
            Hide();
        }

        /// <summary>
        /// Turns off only the page object; PageView and IsReady keep their values. Update sees the
        /// page inactive and hides the countdown too.
        /// </summary>
        public void Hide() => _page.SetActive(false);

        public void ShowTop(bool isFromMemorySlot)
        {
            // Cleared before the coroutine starts, so a Refresh arriving during the load cannot
            // draw a half-loaded page.
            IsReady = false;
            StartCoroutine(ShowExecute(isFromMemorySlot));
        }

        /// <summary>The house top of the chosen girl, fetched unless the held one is hers and fresh.</summary>
        public static IEnumerator LoadSetup(Action<bool> done)
        {
            // The data and the girl's id are read once, so the request, the saved-id check and the
            // stored reply all concern the same girl even if the selection changes during the
            // wait.
            var data = Data;
            var id = data.SelectedUserWeaponId;
            SceneFront.TryShowLoading(true, true);
            if (data.IsNeedToUpdateHouseTop(id))
            {
                // The old reply goes before the request is made, so a failure leaves no other
                // girl's data behind.
                data.ClearHouseTop();
                // If this girl is the remembered one, the memory of her is dropped for the length
                // of the request and put back only once the reply is stored. A failed load
                // therefore leaves no remembered girl.
                var saved = WeaponHouseData.GetLastSelectedUserWeaponId();
                if (saved == id) WeaponHouseData.ClearLastSelectedUserWeaponId();
                var wait = Replies.Wait<Model.HouseTop>(h => ApiCall.GetHouseTop(id, h));
                yield return wait;
                if (!wait.Arrived)
                {
                    // Each way out must take the loading display down and call done, since
                    // ShowExecute decides from that result.
                    SceneFront.TryShowLoading(false, true);
                    done(false);
                    yield break;
                }
                data.SetHouseTop(wait.Value!);
                if (saved == id) WeaponHouseData.SetLastSelectedUserWeaponId(id);
                // Her places change only with a new reply; when the held one is reused, those set
                // by the earlier Place still stand.
                Girl.Place(wait.Value!);
            }
            // Runs for a reused reply as well, because PageWeapon.Hide clears her IsReady and
            // switches her object off. The loop then waits for her picture to settle, which also
            // happens when no picture was found.
            if (data.HouseTop?.user_weapon is { } girl)
            {
                Girl.Setup(girl, data.HouseTop.long_tap_message);
                while (!Girl.IsReady) yield return null;
            }
            SceneFront.TryShowLoading(false, true);
            // A reply that arrived without a girl counts as a failure, just like no reply.
            done(data.HouseTop?.user_weapon is not null);
        }

        private IEnumerator ShowExecute(bool isFromMemorySlot)
        {
            var ok = false;
            // The nested coroutine runs to its end before the next line, so ok already holds the
            // result when it is tested.
            yield return LoadSetup(r => ok = r);
            if (!ok)
            {
                GiveUp();
                yield break;
            }
            // Comes before the girl's entrance: should this reach WeaponController.Hide, her
            // object is switched off, and PlayTopAppear below switches it on again.
            WeaponHouseManager.CanvasMain!.Hide(this);
            _page.SetActive(true);
            ChangeView(UI.PageView.Top, isFromMemorySlot);
            Girl.PlayTopAppear(isFromMemorySlot);
            TutorialLeaflet.Show(TutorialLeaflet.Type.WeaponHouse);
            IsReady = true;
        }

        /// <summary>Without her house top the house gives way to home, as a screen whose first request failed.</summary>
        public static void GiveUp()
        {
            // The house may already be gone, so the root is disabled only if a manager exists; the
            // move to home is requested either way.
            if (WeaponHouseManager.Instance is { } m) m.Root.SetEnable(false);
            ShellEvents.TrySendEvent(SceneSendKey.Home);
        }

        /// <summary>
        /// Puts the shell's header, back button and navigation back for the current view and
        /// redraws from held data without a request. On the top view the memory figure counts up
        /// again.
        /// </summary>
        public void Refresh()
        {
            if (!IsReady) return;
            if (PageView == UI.PageView.MemoryUp)
                Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Position.Top, MainDefine.SceneName, MainDefine.PresentNavi, 0);
            else
            {
                Global.Manager.SetHideKey(HideKey.WeaponHouse, HideType.Header);
                Global.Manager.SetBackButton(BackButtonKey.WeaponHouse, ButtonPosition.Top, true);
                Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Top, MainDefine.SceneName, MainDefine.TopNavi, 0);
            }
            RefreshPage(true);
        }

        /// <summary>
        /// Passing false chooses the ordinary one-second move of the girl rather than the return
        /// from the memory slots.
        /// </summary>
        public void ChangePageView(UI.PageView view) => ChangeView(view, false);

        private void ChangeView(UI.PageView view, bool isFromMemorySlot)
        {
            // Set first because RefreshPage, called further down, branches on it.
            PageView = view;
            HideTips();
            if (view == UI.PageView.MemoryUp)
            {
                Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Position.Top, MainDefine.SceneName, MainDefine.PresentNavi, 0);
                Girl.MovePresentPos();
                _topView.SetActive(false);
                _presentView.GameObject.SetActive(true);
                _presentView.Refresh(true);
                PlayPage(ChangePresentState);
                return;
            }
            Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Top, MainDefine.SceneName, MainDefine.TopNavi, 0);
            Girl.MoveDefaultPos(isFromMemorySlot);
            _presentView.GameObject.SetActive(false);
            _topView.SetActive(true);
            RefreshPage(true);
            PlayPage(ChangeTopState);
        }

        private void PlayPage(string state)
        {
            PageAnimState = state;
            _pageAnimator.PlayAnim(state, 0, () => { });
        }

        private void RefreshPage(bool isPlayAnim)
        {
            if (PageView == UI.PageView.MemoryUp)
            {
                _presentView.Refresh(true);
                return;
            }
            // Without a girl the page keeps what it last drew, and _shown stays as it was.
            if (Data.HouseTop is not { user_weapon: { } girl } top) return;
            _shown = top;
            _affectionIcon.Setup(girl);
            UpdateMemory(girl.affection, isPlayAnim);
            _memoryUpRank.Value = UI.TopRules.Rank(top.affection_increase_scale_rank);
            _memoryDropRank.Value = UI.TopRules.Rank(top.affection_drop_scale_rank);
            // Goes by the number of entries alone, while Countdown also asks for a quantity above
            // zero.
            _iconItemPossession.SetActive((top.affection_item_quantities_only_today ?? []).Length > 0);
            // Both buttons use the same Refusal as their Taboo handlers, so the blocked look and
            // the warning text agree on the reason.
            _btnMemorySlot.SetTaboo(UI.TopRules.Refusal(girl, false) is not null);
            _btnMemoryUp.SetTaboo(UI.TopRules.Refusal(girl, true) is not null);
            _weaponName.Setup(girl);
        }

        public const float MemoryCountSeconds = 0.5f;

        private int _memoryCount;
        /// <summary>
        /// Kept so that a new figure can stop the running count; two tweens would otherwise write
        /// to the same text in turn.
        /// </summary>
        private Platform.Tweening.Tweener<int>? _memoryTween;

        public bool IsCountingMemory => _memoryTween is { IsActive: true };

        // With the animation the figure counts up from 0; the exact value is written when the count ends.
        private void UpdateMemory(int affection, bool isPlayAnim)
        {
            // Must come before either branch: a count left running would overwrite the new figure,
            // and its completion would write the old total.
            _memoryTween?.Kill();
            _memoryTween = null;
            // Zero or less has nothing to count up to and is written at once.
            if (!isPlayAnim || affection <= 0)
            {
                _currentMemory.Value = Fmt.Thousands(affection);
                return;
            }
            _memoryCount = 0;
            _currentMemory.Value = Fmt.Thousands(0);
            // Eased at both ends: for 12,000 the figure starts at 0, passes about 6,000 after a
            // quarter of a second and reaches the total at half a second.
            _memoryTween = Platform.Tweening.Tweens.To(() => _memoryCount, v =>
                {
                    _memoryCount = v;
                    _currentMemory.Value = Fmt.Thousands(v);
                }, affection, MemoryCountSeconds).SetEase(Platform.Tweening.Ease.InOutCubic).SetTarget(this)
                .OnComplete(() => _currentMemory.Value = Fmt.Thousands(affection));
        }

        protected override void Update()
        {
            // Recomputed each frame from the server's clock, so the label disappears by itself
            // when the time runs out. It only hides; fetching the new state is left to Reload.
            var text = _shown is null || !_page.ActiveSelf ? null : UI.TopRules.Countdown(_shown, ServerClock.UnixNow);
            _todayItem.SetActive(text is not null);
            if (text is not null) _todayItemText.Value = text;
            if ((_memoryBonusTip.ActiveSelf || _dropBonusTip.ActiveSelf) && Input.GetMouseButtonDown(0) && Time.FrameCount != _tipFrame) HideTips();
        }

        public void OnPressMemoryButton() => ShowTip(_memoryBonusTip);

        public void OnPressDropButton() => ShowTip(_dropBonusTip);

        private void ShowTip(GameObject tip)
        {
            tip.SetActive(true);
            // One frame number serves both tips, because HideTips puts them away together.
            _tipFrame = Time.FrameCount;
        }

        /// <summary>The next press anywhere puts both tips away.</summary>
        public void HideTips()
        {
            _memoryBonusTip.SetActive(false);
            _dropBonusTip.SetActive(false);
        }

        public void OnBtnRecord() => WeaponHouseManager.CanvasFrontPopup?.Record.Show();

        /// <summary>A development run's debug pop-up; with the weapon-adjust switch on, its OK opens the picture panel.</summary>
        public void OnBtnDebug()
        {
            if (WeaponHouseManager.CanvasFrontPopup is not { } popups) return;
            popups.DebugMenuTop.Show(() =>
            {
                // The switch is read when OK is pressed, not when the pop-up opens, so a change
                // made in between counts.
                if (WeaponHouseManager.DebugData?.IsWeaponAdjust == true) popups.DebugTop.Execute(null);
            });
        }

        /// <summary>The house's leaflet from its first page the server names, read again at will.</summary>
        public void OnBtnLeaflet()
        {
            // Does nothing unless the reply names a leaflet; a missing title is passed as empty
            // text.
            if (SceneFront.Instance is not { } front || Data.HouseTop?.leaflet is not { } leaflet) return;
            front.Leaflet.Show(leaflet.id, leaflet.title ?? "", leaflet.index, false, null);
        }

        /// <summary>
        /// Only records the request in the house's shared state; the page is neither hidden nor
        /// changed here.
        /// </summary>
        public void OnBtnGoToMemorySlot()
        {
            if (WeaponHouseManager.State is not { } state) return;
            state.StateReq = StateRequest.MemorySlot;
            state.PreviousScene = "";
        }

        /// <summary>
        /// Works the reason out again at the press, so it stays silent if the held girl is no
        /// longer refused.
        /// </summary>
        public void OnBtnGoToMemorySlotTaboo()
        {
            if (Data.HouseTop?.user_weapon is { } u && UI.TopRules.Refusal(u, false) is { } why) SceneFront.TryShowWarn(why);
        }

        public void OnBtnGoToMemoryUp() => StartCoroutine(GoToMemoryUp());

        public void OnBtnGoToMemoryUpTaboo()
        {
            if (Data.HouseTop?.user_weapon is { } u && UI.TopRules.Refusal(u, true) is { } why) SceneFront.TryShowWarn(why);
        }

        public void OnBtnChangeWeapon()
        {
            if (WeaponHouseManager.State is { } state) state.StateReq = StateRequest.WeaponSelect;
        }

        public void OnBtnWeaponDetail()
        {
            if (Data.HouseTop?.user_weapon is { } u) WeaponStatus.StatusManager.ShowUserWeapon(u.id, null);
        }

        /// <summary>Her marriage contract over the house; a marriage registered there replaces the house's record of her.</summary>
        public void OnBtnMarriage()
        {
            if (Data.HouseTop?.user_weapon is not { } u) return;
            MarriageRegistration.Manager.Show(u.id, MarriageClose);
        }

        /// <summary>
        /// Replaces the held record only for the same girl and only when her married flag differs,
        /// so closing the contract without marrying changes nothing. Nothing is redrawn here; the
        /// next RefreshPage reads the new record.
        /// </summary>
        public static void MarriageClose(Model.UserWeapon result)
        {
            if (WeaponHouseManager.Data?.HouseTop is { user_weapon: { } shown } top && shown.id == result.id && shown.married != result.married)
                top.user_weapon = result;
        }

        /// <summary>The gift and crystal lists, each fetched unless held and fresh, then the present view.</summary>
        private IEnumerator GoToMemoryUp()
        {
            var data = Data;
            if (data.HouseTop?.user_weapon is not { } girl) yield break;
            var id = girl.id;
            // Both checks are made before the first wait, so one loading display covers either or
            // both requests.
            var needItems = data.IsNeedToUpdateHouseUserItem();
            var needMaterials = data.IsNeedToUpdateUserMaterial();
            if (needItems || needMaterials) SceneFront.TryShowLoading(true, true);
            if (needItems)
            {
                var items = Replies.Wait<Model.HouseUserItemList>(h => ApiCall.GetHouseUserItems(id, h));
                yield return items;
                if (!items.Arrived) { SceneFront.TryShowLoading(false, true); yield break; }
                data.SetHouseUserItemList(items.Value!);
            }
            if (needMaterials)
            {
                var materials = Replies.Wait<Model.HouseUserMaterialList>(h => ApiCall.GetHouseUserMaterials(id, h));
                yield return materials;
                // A failure leaves the player on the top view; a gift list stored just above stays
                // held.
                if (!materials.Arrived) { SceneFront.TryShowLoading(false, true); yield break; }
                data.SetHouseUserMaterialList(materials.Value!);
            }
            SceneFront.TryShowLoading(false, true);
            // Set up before the switch, because ChangeView refreshes the present view as soon as
            // it is active.
            _presentView.Setup();
            ChangePageView(UI.PageView.MemoryUp);
        }

        /// <summary>Starts the top again from the server (after expired gifts).</summary>
        public void Reload()
        {
            // Both held replies are dropped before ShowTop, so expired gifts are not drawn again
            // from memory. The page comes back on the top view even when called from the present
            // view.
            Data.ClearHouseUserItemList();
            Data.ClearHouseTop();
            ShowTop(false);
        }
    }
}
