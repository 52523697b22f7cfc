/*
 * Runs the two list pages of the weapon house, one to choose a girl and one to choose a crystal to
 * give her, together with the rows they draw. A page is reset with Setup and opened with Show,
 * whose coroutine fetches what the shared house data lacks, sorts it into an array of ids and has
 * the scroll rect rebuild. The scroll rect then asks the controller for rows by index, and a row
 * is filled from the cached entry for the id at that index. Rows report taps through callbacks; a
 * choice goes into the house data first, and a flag on the controller then says the page is done.
 */
using System.Collections;
using Api;
using Global;
using Platform;
using Platform.UI;
using Platform.Rendering;
using Platform.Tweening;
using Vorel.UI;
using Vorel;
using Vorel.Sort;

namespace WeaponHouse.Controller
{
    /// <summary>
    /// The house's girl list: every girl sorted by the saved house sort; broken and depot girls refused (the broken
    /// ones say so), a long press opens her status overlay, a choice becomes the house's girl and is saved.
    /// </summary>
    public sealed class SelectWeaponController : Behaviour, IController, IContentFiller
    {
        public const string BrokenRefusal = "魔核崩壊した魔剣は選択できません";

        [SerializeField, Required] private GameObject _page = null!;
        /// <summary>
        /// The template the rows are copied from; it stays inactive itself, so each copy has to be
        /// switched on in GetListItem.
        /// </summary>
        [SerializeField, Required] private UI.WeaponListItem _listItem = null!;
        [SerializeField, Required] private GameObject _emptyItem = null!;
        [SerializeField, Required] private ListScrollRect _scrollRect = null!;
        [SerializeField, Required] private Image _equipImage = null!;
        /// <summary>
        /// Index 0 is the picture for equipped-first off, index 1 for on; an array too short for
        /// the state gives no sprite.
        /// </summary>
        [SerializeField] private string[] _equipBtnSprites = [];
        [SerializeField, Required] private Platform.Animation.Animator _pageAnimator = null!;

        /// <summary>
        /// Row index to weapon base id. It has to be replaced before the scroll rect rebuilds,
        /// because the row count and each row's girl are read from it.
        /// </summary>
        private int[] _sortedWeaponBaseIds = [];
        private WeaponSort _weaponSort = new();
        private Routine? _showing;
        private Routine? _hiding;
        // Whether a show or hide of this list has the house's blocker up: a routine stopped with its object
        // (standby, the canvas hidden) never reaches its own release, so the list lets go for it.
        private bool _holdsBlocker;

        /// <summary>Equipped girls first; the saved sort's choice when the list opens.</summary>
        public bool IsBtnEquipOn { get; private set; }
        /// <summary>
        /// While true, GetListItem gives out rows with alpha 0. ShowAnim clears it as soon as the
        /// row animations are scheduled, so rows scrolled in after that appear at once.
        /// </summary>
        public bool IsPlayingShowAnim { get; private set; }
        public WeaponSort WeaponSort => _weaponSort;

        /// <summary>
        /// Set by a tap on a girl and cleared by the next Show; hiding the list leaves it as it is.
        /// </summary>
        public bool IsEndRequest { get; private set; }
        /// <summary>The girls never came (the failure told the player): the list is given up as a back would.</summary>
        public bool GaveUp { get; private set; }
        /// <summary>
        /// True once the rows have been asked for, which is before the show animation has ended;
        /// false again as soon as a hide begins.
        /// </summary>
        public bool IsReady { get; private set; }
        /// <summary>The rows in view, first row first; the list reuses them as it scrolls.</summary>
        public IReadOnlyList<UI.WeaponListItem> Rows => _scrollRect.VisibleItems<UI.WeaponListItem>();
        public IReadOnlyList<int> SortedWeaponBaseIds => _sortedWeaponBaseIds;
        public ListScrollRect Scroll => _scrollRect;
        public float PageAlpha => _page.GetComponent<CanvasGroup>()?.Alpha ?? 1;

        private static MainData Data => WeaponHouseManager.Data!;

        /// <summary>
        /// Leaves the controller's own object active and switches off just the page below it, since
        /// the coroutines run on this object and would stop with it.
        /// </summary>
        public void Setup()
        {
            IsReady = false;
            GameObject.SetActive(true);
            _page.SetActive(false);
            _weaponSort = SortMenuData.WeaponHouseSort;
        }

        /// <summary>
        /// The immediate way out, with no animation: the sort goes back to the saved menu data,
        /// running animations stop and the blocker is let go.
        /// </summary>
        public void Hide()
        {
            SortMenuData.WeaponHouseSort = _weaponSort;
            StopAnims();
            _page.SetActive(false);
            IsReady = false;
        }

        protected override void OnDisable() => StopAnims();

        /// <summary>
        /// Stopping a routine skips the rest of its body, so what its end would have done, clearing
        /// the flag and releasing the blocker, is done here.
        /// </summary>
        private void StopAnims()
        {
            if (_showing is not null) StopCoroutine(_showing);
            if (_hiding is not null) StopCoroutine(_hiding);
            (_showing, _hiding) = (null, null);
            IsPlayingShowAnim = false;
            ReleaseBlocker();
        }

        private void HoldBlocker()
        {
            _holdsBlocker = true;
            WeaponHouseManager.SetEnableTouch(false);
        }

        private void ReleaseBlocker()
        {
            // The blocker is shared by the whole house. Without this test, hiding an idle list
            // would also lower a blocker some other code had raised.
            if (!_holdsBlocker) return;
            _holdsBlocker = false;
            WeaponHouseManager.SetEnableTouch(true);
        }

        /// <summary>
        /// A show that is cut short keeps its hold on the blocker; the hide takes it again and
        /// releases it once at its end, so no taps get through between the two.
        /// </summary>
        public void HideAnim()
        {
            // With the page already off there is nothing to animate, and the plain hide still
            // saves the sort and clears the flags.
            if (!_page.ActiveSelf) { Hide(); return; }
            if (_showing is not null) StopCoroutine(_showing);
            if (_hiding is not null) StopCoroutine(_hiding);
            _showing = null;
            IsPlayingShowAnim = false;
            _hiding = StartCoroutine(HideAnimProcess());
        }

        /// <summary>
        /// Both results are cleared before the process starts, so the outcome of an earlier showing
        /// cannot be taken for this one's.
        /// </summary>
        public void Show()
        {
            IsEndRequest = false;
            GaveUp = false;
            StartCoroutine(ExecuteProcess());
        }

        /// <summary>
        /// Sets the header, back button and navigation first, then gets the list, then fills the
        /// page. The title is therefore already right while the request is running.
        /// </summary>
        private IEnumerator ExecuteProcess()
        {
            Global.Manager.SetHideKey(HideKey.WeaponHouse, HideType.Header);
            Global.Manager.SetBackButton(BackButtonKey.WeaponHouse, ButtonPosition.Top, true);
            Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Top, MainDefine.SelectWeaponTitle, MainDefine.SelectWeaponNavi, 0);
            // A list already held is used again without a request unless the data says it is due
            // for a refresh.
            if (Data.HouseUserWeaponList is null || Data.IsNeedToRefreshTime)
            {
                SceneFront.TryShowLoading(true, true);
                var wait = Replies.Wait<Model.HouseUserWeaponList>(ApiCall.GetHouseUserWeapons);
                yield return wait;
                // Taken down before the reply is examined, so success and failure both end the
                // loading indicator.
                SceneFront.TryShowLoading(false, true);
                if (!wait.Arrived)
                {
                    // The page was never switched on and IsReady stays false; this flag is the
                    // sign that the show ended without a list.
                    GaveUp = true;
                    yield break;
                }
                Data.SetHouseUserWeaponList(wait.Value!);
            }
            // Called only when there is a list to show, so a failed request leaves the main canvas
            // as it was.
            WeaponHouseManager.CanvasMain!.Hide(this);
            // Has to precede Fill, which picks the equip button's picture from this flag.
            IsBtnEquipOn = _weaponSort.equip;
            Fill(SortUserWeapon(Data.HouseUserWeaponList!));
            IsReady = true;
        }

        /// <summary>The weapon base ids in display order, by the house's own sort.</summary>
        public int[] SortUserWeapon(Model.HouseUserWeaponList list) => SortedBaseIds(list, _weaponSort);

        /// <summary>The house's own entries are sorted, not their bare spirits: the memory-slot order reads the entries' slots being unlocked.</summary>
        public static int[] SortedBaseIds(Model.HouseUserWeaponList list, Vorel.Sort.WeaponSort sort) =>
            (list.house_user_weapons ?? []).OfType<Model.HouseUserWeapon>().SortIds(sort, h => h.user_weapon!.weapon_base_id);

        /// <summary>Equipped girls first, or not: re-sorted and shown again from the top.</summary>
        public void OnBtnEquip()
        {
            // Without a list the toggle does nothing at all, so the button state and the sort's
            // equip flag cannot drift apart.
            if (Data.HouseUserWeaponList is not { } list) return;
            IsBtnEquipOn = !IsBtnEquipOn;
            _weaponSort.equip = IsBtnEquipOn;
            Fill(SortUserWeapon(list));
            Log.Info($"WeaponHouse: girls sorted, equipped first {IsBtnEquipOn}");
        }

        /// <summary>The sort popup; a sort it hands back becomes the list's, none leaves it as it was.</summary>
        public void OnBtnSort()
        {
            if (WeaponHouseManager.CanvasFrontPopup?.SortWeapon is not { } popup) return;
            popup.Open(_weaponSort, sort =>
            {
                // This runs when the popup answers, which may be much later than the opening, so
                // the list is looked up again here.
                if (sort is null || Data.HouseUserWeaponList is not { } list) return;
                _weaponSort = sort;
                IsBtnEquipOn = sort.equip;
                Fill(SortUserWeapon(list));
                Log.Info($"WeaponHouse: girls sorted by {sort.order}");
            });
        }

        /// <summary>
        /// The one path by which a new order reaches the screen, used by the first show, the equip
        /// toggle and the sort popup. The ids and the hidden-row flag are set before the rebuild
        /// because GetListItem reads both.
        /// </summary>
        private void Fill(int[] ids)
        {
            _sortedWeaponBaseIds = ids;
            // Rows made now stay hidden until the show animation reaches them.
            IsPlayingShowAnim = true;
            _page.SetActive(true);
            // With equipped-first on, index 1 is wanted and the array needs at least two names;
            // off needs at least one. Otherwise the sprite is null.
            _equipImage.Sprite = _equipBtnSprites.Length > (IsBtnEquipOn ? 1 : 0) ? IconAtlas.Find(_equipBtnSprites[IsBtnEquipOn ? 1 : 0]) : null;
            _listItem.GameObject.SetActive(false);
            _emptyItem.SetActive(ids.Length == 0);
            // Rows are reused for other girls, so a delayed show or hide still pending from the
            // old order would otherwise play on the new content.
            foreach (var row in Rows) row.KillAnim();
            _scrollRect.StopMovement();
            _scrollRect.RebuildWhenShown();
            // A hide still playing out would take the page away under the new rows.
            if (_hiding is not null) StopCoroutine(_hiding);
            // A show that was waiting is replaced, not left to run beside the new one; its hold on
            // the blocker passes to the new ShowAnim, which releases it.
            if (_showing is not null) StopCoroutine(_showing);
            _hiding = null;
            _showing = StartCoroutine(ShowAnim());
        }

        public int GetItemCount() => _sortedWeaponBaseIds.Length;

        public int GetItemType(int index) => 0;

        /// <summary>
        /// Called by the scroll rect for a row coming into view. A null obj means a new row has to
        /// be made; otherwise the given row is refilled for the new index.
        /// </summary>
        public GameObject? GetListItem(int index, int itemType, GameObject? obj)
        {
            // An index outside the current ids hands the object back untouched, null included.
            if (index < 0 || index >= _sortedWeaponBaseIds.Length) return obj;
            var row = (obj ?? _scrollRect.InstantiateContent(_listItem.GameObject)).GetComponent<UI.WeaponListItem>()!;
            // Handlers are attached once, when the row is made. They receive the row and read its
            // current entry, so a reused row needs no new ones.
            if (obj is null)
            {
                row.Click = OnWeaponListBtnClick;
                row.Taboo = OnWeaponListBtnClickTaboo;
                row.LongPress = OnWeaponListBtnLong;
            }
            row.GameObject.Name = "Row" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Stops what the row was playing for its former girl before it is filled for the next
            // one.
            row.KillAnim();
            row.GameObject.SetActive(true);
            // The entry is looked up in the cache by base id, not by its place in the server's
            // list, because the display order differs from that list.
            if (Data.CachedUserWeapons?.TryGetValue(_sortedWeaponBaseIds[index], out var entry) == true) row.Setup(entry);
            // Has to come after Setup, which ends by making the row fully visible.
            if (IsPlayingShowAnim) row.SetIsVisible(false);
            return row.GameObject;
        }

        /// <summary>
        /// Waits 0.1 s with touch blocked, then schedules the rows in view. Touch returns once they
        /// are scheduled, not once they have finished moving.
        /// </summary>
        private IEnumerator ShowAnim()
        {
            IsPlayingShowAnim = true;
            HoldBlocker();
            yield return new WaitForSeconds(UI.ListAnim.ShowWait);
            _pageAnimator.Play("Show", 0, 0);
            // The rows in view, top first, come in one after another.
            var visible = Rows;
            // Delays grow by 0.024 s a row: the first row starts at once and the fourth, i = 3,
            // after 0.072 s.
            for (var i = 0; i < visible.Count; i++) visible[i].PlayShowAnim(UI.ListAnim.RowTime, UI.ListAnim.Delay(i));
            IsPlayingShowAnim = false;
            ReleaseBlocker();
            // A finished routine is forgotten, so StopAnims and Fill do not try to stop it later.
            _showing = null;
        }

        /// <summary>The list leaves last row first, then the page goes.</summary>
        public IEnumerator HideAnimProcess()
        {
            // Saved at the start of the hide, so the sort is kept even if the routine is stopped
            // before its end.
            SortMenuData.WeaponHouseSort = _weaponSort;
            IsReady = false;
            HoldBlocker();
            _pageAnimator.Play("Hide", 0, 0);
            var visible = Rows;
            var n = visible.Count;
            // Counts from the bottom. With five rows in view, b = 0 is row 4 with no delay and b =
            // 4 is row 0 with a delay of 0.096 s.
            for (var b = 0; b < n; b++) visible[n - 1 - b].PlayHideAnim(UI.ListAnim.RowTime, UI.ListAnim.Delay(b));
            // For five rows this waits 5 × 0.024 + 0.16 = 0.28 s. The last row to leave is done at
            // 0.096 + 0.16 = 0.256 s, so the page goes one step after it.
            yield return new WaitForSeconds(UI.ListAnim.HideDuration(n));
            ReleaseBlocker();
            _page.SetActive(false);
            _hiding = null;
        }

        /// <summary>
        /// Broken and depot girls come through the taboo handler instead, because the row marks its
        /// button taboo for them.
        /// </summary>
        public void OnWeaponListBtnClick(UI.WeaponListItem row)
        {
            if (row.HouseUserWeapon?.user_weapon is not { } u) return;
            Data.SelectedUserWeaponId = u.id;
            WeaponHouseData.SetLastSelectedUserWeaponId(u.id);
            // Set last, so that whoever sees the flag already finds the chosen girl's id in the
            // data.
            IsEndRequest = true;
        }

        public void OnWeaponListBtnClickTaboo(UI.WeaponListItem row)
        {
            // A girl refused only because she is in the depot gives no message; the text is for
            // broken ones.
            if (row.HouseUserWeapon?.user_weapon is { } u && UI.TopRules.IsBroken(u)) SceneFront.TryShowWarn(BrokenRefusal);
        }

        /// <summary>
        /// Neither this handler nor the row tests whether the girl may be chosen, so the overlay
        /// can be opened for refused girls too. It does not touch the selection.
        /// </summary>
        public void OnWeaponListBtnLong(UI.WeaponListItem row)
        {
            if (row.HouseUserWeapon?.user_weapon is not { } u) return;
            SoundController.PlaySE(Vorel.Sound.SE.TapNext);
            WeaponStatus.StatusManager.ShowUserWeapon(u.id, null);
        }
    }

    /// <summary>
    /// The crystals to give: every crystal with the memory it adds for this girl; carried and protected ones shadowed and
    /// refused; a choice returns to the present view.
    /// </summary>
    public sealed class SelectPresentMaterialController : Behaviour, IController, IContentFiller
    {
        [SerializeField, Required] private GameObject _page = null!;
        [SerializeField, Required] private UI.MaterialListItem _listItem = null!;
        [SerializeField, Required] private GameObject _emptyItem = null!;
        [SerializeField, Required] private ListScrollRect _scrollRect = null!;

        [SerializeField, Required] private Image _viewLabel = null!;

        /// <summary>
        /// Row index to user material id, cut down in Fill to ids that have a cached entry.
        /// </summary>
        private int[] _sortedMaterialIds = [];
        private MateriaSort _materialSort = new();

        /// <summary>
        /// True from Show until a crystal is chosen, a load fails or the page is hidden. Popup
        /// answers test it before redrawing, since they may come after the page has gone.
        /// </summary>
        public bool IsShowing { get; private set; }
        /// <summary>True once the page has been shown this visit.</summary>
        public bool IsReady { get; private set; }
        public MateriaSort MaterialSort => _materialSort;
        public Materia.GridViewLabel ViewLabel { get; private set; } = Materia.GridViewLabel.Level;
        /// <summary>
        /// Reads the name from the picture really shown, which can lag behind ViewLabel when no
        /// sprite is found for the new value.
        /// </summary>
        public string? ViewLabelShown => _viewLabel.Sprite?.Name;
        /// <summary>The rows in view, first row first; the list reuses them as it scrolls.</summary>
        public IReadOnlyList<UI.MaterialListItem> Rows => _scrollRect.VisibleItems<UI.MaterialListItem>();
        public IReadOnlyList<int> SortedMaterialIds => _sortedMaterialIds;
        public ListScrollRect Scroll => _scrollRect;

        private static MainData Data => WeaponHouseManager.Data!;

        /// <summary>
        /// Unlike the girl list, which takes up its saved sort, this page starts over with a
        /// default sort and the level label.
        /// </summary>
        public void Setup()
        {
            IsShowing = false;
            IsReady = false;
            _materialSort = new MateriaSort();
            ViewLabel = Materia.GridViewLabel.Level;
            GameObject.SetActive(true);
            _page.SetActive(false);
        }

        public void Show()
        {
            // Set before the coroutine starts, because the coroutine clears it on its early exits
            // and a later assignment would undo that.
            IsShowing = true;
            StartCoroutine(ShowExecute());
        }

        public void Hide()
        {
            IsShowing = false;
            _page.SetActive(false);
        }

        /// <summary>
        /// Takes the page off without an animation and leaves IsShowing alone; Hide is the call
        /// that also ends the showing.
        /// </summary>
        public void HideAnim() => _page.SetActive(false);

        /// <summary>
        /// Three loads come before the page: this girl's crystals, the player's girls and the
        /// cells' bundle. If the girl is missing or a request fails, IsShowing goes false with the
        /// page still unfilled.
        /// </summary>
        private IEnumerator ShowExecute()
        {
            // The crystal request is made with this girl's id, so nothing can be listed without
            // her.
            if (Data.HouseTop?.user_weapon is not { } girl) { IsShowing = false; yield break; }
            // The crystal cells' bundle loads while the lists are asked for.
            var parts = WeaponHouseManager.Asset is { } asset ? StartCoroutine(asset.LoadMaterialParts()) : null;
            // As with the girls, a crystal list already held serves again until a refresh is due.
            if (Data.HouseUserMaterialList is null || Data.IsNeedToRefreshTime)
            {
                SceneFront.TryShowLoading(true, true);
                var wait = Replies.Wait<Model.HouseUserMaterialList>(h => ApiCall.GetHouseUserMaterials(girl.id, h));
                yield return wait;
                SceneFront.TryShowLoading(false, true);
                if (!wait.Arrived) { IsShowing = false; yield break; }
                Data.SetHouseUserMaterialList(wait.Value!);
            }
            if (!Data.IsLoadWeaponsForMaterialList)
            {
                // The flag is set as the request goes: one girl list per visit.
                Data.IsLoadWeaponsForMaterialList = true;
                SceneFront.TryShowLoading(true, true);
                var weapons = Replies.Wait<Model.UserWeaponList>(ApiCall.GetUserWeapons);
                yield return weapons;
                SceneFront.TryShowLoading(false, true);
                if (!weapons.Arrived) { IsShowing = false; yield break; }
                // Has to happen before Fill, because each row looks up the girl carrying its
                // crystal in this user data.
                UserData.UpdateUserWeapons(weapons.Value!.user_weapons);
            }
            // The wait comes after both requests, so the bundle loads alongside them and only the
            // remainder is waited for here. Without an asset holder there is no routine to wait
            // for.
            if (parts is not null)
            {
                SceneFront.TryShowLoading(true, false);
                yield return parts;
                SceneFront.TryShowLoading(false, false);
            }
            // Set only after every load has succeeded, so a failed show leaves the previous header
            // and navigation in place.
            Global.Manager.SetHideKey(HideKey.WeaponHouse, HideType.Header);
            Global.Manager.SetBackButton(BackButtonKey.WeaponHouse, ButtonPosition.Top, true);
            Global.Manager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Top, MainDefine.SceneName, "記憶結晶を選択してください", 0);
            Fill();
            IsReady = true;
        }

        /// <summary>The ids to list: crystals with a master, filtered and ordered by the page's sort.</summary>
        public int[] SortUserMaterial(Model.HouseUserMaterialList list) =>
            (list.house_user_materials ?? []).Where(e => e?.user_material?.Material() is not null).Select(e => e!).SortIds(_materialSort);

        public void OnBtnSort()
        {
            if (WeaponHouseManager.CanvasFrontPopup?.SortMaterial is not { } popup) return;
            popup.Open(_materialSort, sort =>
            {
                // The sort is stored even when the page has gone in the meantime; only a page
                // still showing is redrawn.
                _materialSort = sort;
                if (IsShowing) Fill();
                Log.Info($"WeaponHouse: crystals sorted by {sort.order}");
            });
        }

        /// <summary>The next value the label names; the device keeps it for the crystal lists.</summary>
        public void OnBtnChangeLabel()
        {
            ViewLabel = ViewLabel.Next();
            GameData.MateriaGrindView = ViewLabel;
            ShowLabel();
        }

        private void ShowLabel()
        {
            // A label without a sprite in the atlas keeps the previous picture instead of leaving
            // the image blank.
            if (IconAtlas.Find(ViewLabel.ImageName()) is { } sprite) _viewLabel.Sprite = sprite;
        }

        // The ids in list order, the list drawn again from the top.
        private void Fill()
        {
            var list = Data.HouseUserMaterialList;
            // Ids without a cached entry are dropped, so the row count matches what GetListItem
            // can fill. With no list at all the array is empty and the empty sign shows.
            _sortedMaterialIds = list is null ? [] : [.. SortUserMaterial(list).Where(id => Data.CachedUserMaterials?.ContainsKey(id) == true)];
            ShowLabel();
            _page.SetActive(true);
            _listItem.GameObject.SetActive(false);
            _emptyItem.SetActive(_sortedMaterialIds.Length == 0);
            _scrollRect.StopMovement();
            _scrollRect.RebuildWhenShown();
        }

        public int GetItemCount() => _sortedMaterialIds.Length;

        public int GetItemType(int index) => 0;

        public GameObject? GetListItem(int index, int itemType, GameObject? obj)
        {
            if (index < 0 || index >= _sortedMaterialIds.Length) return obj;
            var row = (obj ?? _scrollRect.InstantiateContent(_listItem.GameObject)).GetComponent<UI.MaterialListItem>()!;
            // As in the girl list, handlers go on when a row is made and find the current crystal
            // through the row passed to them.
            if (obj is null)
            {
                row.Click = OnBtnMaterialListItem;
                row.LongPress = OnBtnLongMaterialListItem;
            }
            row.GameObject.Name = "Row" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.GameObject.SetActive(true);
            if (Data.CachedUserMaterials?.GetValueOrDefault(_sortedMaterialIds[index]) is { } entry) row.Setup(entry);
            return row.GameObject;
        }

        public void OnBtnMaterialListItem(UI.MaterialListItem row)
        {
            // The rule is tested again here besides the row's taboo mark, which was set when the
            // row was last filled.
            if (row.Entry?.user_material is not { } m || !UI.PresentRules.CanPick(m)) return;
            Data.SelectedUserMaterialId = m.id;
            // This ends the showing and so signals the choice; the selected id is written before
            // it for that reason.
            IsShowing = false;
        }

        public const string ProtectTitle = "記憶結晶保護";

        /// <summary>The message after a crystal's protection was turned on or off.</summary>
        public static string ProtectMessage(string name, bool protect) =>
            protect ? $"「{name}」を\n保護しました！" : $"「{name}」の\n保護をやめました！";

        /// <summary>A long press turns the crystal's protection over.</summary>
        public void OnBtnLongMaterialListItem(UI.MaterialListItem row)
        {
            // The crystal is fetched from the house data by id, and the toggle starts from that
            // copy's protect flag, not from the row's entry.
            if (row.Entry?.user_material is not { } m || Data.GetUserMaterial(m.id) is not { } held) return;
            StartCoroutine(LockMateria(held));
        }

        /// <summary>Protection asked of the server; the flag and the rows change only once it has agreed.</summary>
        public IEnumerator LockMateria(Model.UserMaterial userMaterial)
        {
            // Worked out once before the request. The request, the stored change and the message
            // all use this value, so they agree even if the object changes while waiting.
            var protect = !userMaterial.protect;
            var id = userMaterial.id;
            SceneFront.TryShowLoading(true, true);
            var wait = Replies.Wait<Model.EmptyResponse>(h => ApiCall.ProtectMaterial(id, protect, h));
            yield return wait;
            SceneFront.TryShowLoading(false, true);
            // A failed request ends here with the flag, the selection and the rows as they were.
            if (!wait.Arrived) yield break;
            // Drops any crystal chosen before, whichever way the protection was turned; 0 stands
            // for no choice.
            Data.SelectedUserMaterialId = 0;
            Data.ChangeMateriaData(id, m => m.protect = protect);
            var popup = WeaponHouseManager.CanvasFrontPopup!.Confirm;
            // The message has a single button, so the answer is ignored. The rows are redrawn when
            // it is closed, and only if the page is still showing.
            popup.Show(ProtectTitle, ProtectMessage(userMaterial.Material()?.name ?? "", protect), _ =>
            {
                popup.Hide();
                if (IsShowing) Fill();
            }, UI.PopupConfirm.YesNo.YesOnly);
        }
    }
}

namespace WeaponHouse.UI
{
    /// <summary>The crystal sort sheet's choices as the house's crystal sort, and back: bit 0 of a block is "all".</summary>
    public static class MaterialSortRules
    {
        /// <summary>
        /// Turns sheet values into typed ones and replaces those out of range: a condition outside
        /// 0 to 2 becomes All, and an undefined sort becomes Effect.
        /// </summary>
        public static MateriaSort FromMenu(SortFilterDataMateria data) => new()
        {
            types = Bits<MateriaType>(data.effectType),
            elements = Bits<Vorel.Sort.Element>(data.element),
            weaponTypes = Bits<WeaponType>(data.weapon),
            condition = data.effectConditional is >= 0 and <= 2 ? (MateriaCondition)data.effectConditional : MateriaCondition.All,
            order = Enum.IsDefined((MateriaSort.Order)data.sort) ? (MateriaSort.Order)data.sort : MateriaSort.Order.Effect,
            reverse = data.order == Order.Descending,
        };

        /// <summary>
        /// The reverse of FromMenu. An empty set becomes the "all" bit, so a sheet mask of 0 comes
        /// back as 1 after a round trip.
        /// </summary>
        public static SortFilterDataMateria ToMenu(MateriaSort sort) => new()
        {
            effectType = Mask(sort.types.Select(t => (int)t)),
            element = Mask(sort.elements.Select(e => (int)e)),
            weapon = Mask(sort.weaponTypes.Select(w => (int)w)),
            effectConditional = (int)sort.condition,
            sort = (int)sort.order,
            order = sort.reverse ? Order.Descending : Order.Ascending,
        };

        /// <summary>
        /// Bit i stands for the enum value i. A mask of 10 (bits 1 and 3) gives the values 1 and 3,
        /// with no check that the enum defines them.
        /// </summary>
        private static HashSet<T> Bits<T>(int mask) where T : struct, Enum
        {
            var set = new HashSet<T>();
            // An empty set means no restriction. Bit 0 wins over the others, so a mask of 11 (bits
            // 0, 1 and 3) also gives the empty set.
            if ((mask & 1) != 0) return set;
            for (var i = 1; i < 31; i++)
                if ((mask & (1 << i)) != 0) set.Add((T)Enum.ToObject(typeof(T), i));
            return set;
        }

        /// <summary>
        /// Values 1 and 3 give 2 + 8 = 10. Values outside 1 to 30 are skipped, and if nothing is
        /// left the result is 1, the "all" bit.
        /// </summary>
        private static int Mask(IEnumerable<int> values)
        {
            var mask = 0;
            foreach (var v in values)
                if (v is >= 1 and < 31) mask |= 1 << v;
            return mask == 0 ? 1 : mask;
        }
    }

    /// <summary>The girl list's animation timings and the test of which rows the viewport shows.</summary>
    public static class ListAnim
    {
        public const float ShowWait = 0.1f;
        public const float RowTime = 0.16f;
        public const float RowStep = 0.024f;
        /// <summary>
        /// How far a row travels vertically, in anchored-position units: up into place on show,
        /// down on hide.
        /// </summary>
        public const float Drop = 60f;
        public const float FaceFade = 0.3f;

        /// <summary>
        /// In seconds, counted from 0, so the first row in the order starts without delay.
        /// </summary>
        public static float Delay(int order) => order * RowStep;

        /// <summary>The whole hide: the last row's delay plus its own time.</summary>
        public static float HideDuration(int rows) => rows * RowStep + RowTime;

        /// <summary>
        /// Compares vertical extents only. The bounds are strict, so a row spanning 100 to 160 does
        /// not meet a view starting at 160, while one reaching 161 does.
        /// </summary>
        public static bool Meets(RectTransform row, RectTransform view)
        {
            Span<System.Numerics.Vector3> a = stackalloc System.Numerics.Vector3[4];
            Span<System.Numerics.Vector3> v = stackalloc System.Numerics.Vector3[4];
            row.GetWorldCorners(a);
            view.GetWorldCorners(v);
            // Corners 0 and 2 are diagonally opposite, so their Y values span the height; taking
            // min and max keeps this right when the rectangle is flipped.
            float aMin = MathF.Min(a[0].Y, a[2].Y), aMax = MathF.Max(a[0].Y, a[2].Y);
            float vMin = MathF.Min(v[0].Y, v[2].Y), vMax = MathF.Max(v[0].Y, v[2].Y);
            return aMax > vMin && aMin < vMax;
        }
    }

    /// <summary>One girl row: her face, name, rarity, type, element, memory, level, maturity, opened slots, whether a
    /// crystal may be given, ready slots.</summary>
    public sealed class WeaponListItem : Behaviour
    {
        [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
        [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;
        [SerializeField, Required] private CanvasGroup _rootCanvasGroup = null!;
        [SerializeField, Required] private RectTransform _rootRectTrans = null!;
        [SerializeField, Required] private RawImage _faceImage = null!;
        [SerializeField, Required] private GameObject _faceLoading = null!;
        [SerializeField, Required] private Text _weaponName = null!;
        [SerializeField, Required] private Image _rarityIcon = null!;
        [SerializeField, Required] private Image _typeIcon = null!;
        [SerializeField, Required] private Image _elementIcon = null!;
        [SerializeField, Required] private AffectionIcon _affectionIcon = null!;
        [SerializeField, Required] private Text _memoryValue = null!;
        [SerializeField, Required] private Text _textLevel = null!;
        [SerializeField, Required] private Text _textMature = null!;
        [SerializeField, Required] private Text _textMemorySlot = null!;
        [SerializeField, Required] private Text _textSendMaterial = null!;
        [SerializeField, Required] private GameObject _blackFilter = null!;
        [SerializeField, Required] private GameObject _batchIconMemorySlot = null!;
        [SerializeField, Required] private Text _batchNum = null!;

        /// <summary>
        /// The handle for the current girl's face. Its picture may still be loading, so Update
        /// keeps checking it until the face is in.
        /// </summary>
        private RVorelTexture? _faceTexture;

        public Model.HouseUserWeapon? HouseUserWeapon { get; private set; }
        public Action<WeaponListItem>? Click { get; set; }
        public Action<WeaponListItem>? Taboo { get; set; }
        public Action<WeaponListItem>? LongPress { get; set; }
        public bool Forbidden => _buttonEvent.Taboo;
        public string MemoryShown => _memoryValue.Value;
        public float Alpha => _rootCanvasGroup.Alpha;
        public float FaceAlpha => _faceImage.Color.A;
        public bool FaceShown => _faceImage.Enabled;
        public RectTransform RootRect => _rootRectTrans;
        public string? RarityIconName => _rarityIcon.Sprite?.Name;

        // A long press opens her overlay; the release that ends it is no choice.
        private bool _longPressed;

        /// <summary>
        /// A press clears the long-press mark, a long press sets it, and the click or taboo at
        /// release is dropped while it is set. The next press makes the row respond again.
        /// </summary>
        protected override void Awake()
        {
            _tapEvent.OnPress.AddListener(() => _longPressed = false);
            _buttonEvent.OnClick.AddListener(() => { if (!_longPressed) Click?.Invoke(this); });
            _buttonEvent.OnTaboo.AddListener(() => { if (!_longPressed) Taboo?.Invoke(this); });
            _tapEvent.OnLongPress.AddListener(() =>
            {
                _longPressed = true;
                LongPress?.Invoke(this);
            });
        }

        /// <summary>
        /// Refills the whole row, since it may have shown another girl before; whatever is not set
        /// here would carry over from her.
        /// </summary>
        public void Setup(Model.HouseUserWeapon entry)
        {
            HouseUserWeapon = entry;
            var u = entry.user_weapon!;
            var forbidden = TopRules.IsBroken(u) || u.in_depot;
            _buttonEvent.SetTaboo(forbidden);
            var weapon = u.TryGetWeapon();
            // Stays on until SetupFaceImage has a picture to show, so it also covers a face that
            // never arrives.
            _faceLoading.SetActive(true);
            // The undamaged face is asked for in every case; a broken girl is told apart by the
            // dark filter, not by her picture.
            _faceTexture = WeaponHouseManager.Asset?.LoadGirlFaceIcon(u.weapon_texture_id, false);
            KillFaceFade();
            // The disabled image is also the sign that the face is still to be set. Left enabled,
            // SetupFaceImage would return early and the previous girl's face would remain.
            _faceImage.Enabled = false;
            // A picture that is already loaded goes in at once without a fade; otherwise Update
            // picks it up later.
            SetupFaceImage(false);
            _blackFilter.SetActive(forbidden);
            _weaponName.Value = weapon?.name ?? "";
            // A girl without master data gets no rarity, type or element icon, and her name above
            // is empty; the rest comes from the user's own record.
            Icon(_rarityIcon, weapon?.rarity_code is { } rarity ? IconAtlas.RarityIcon(rarity) : null);
            Icon(_typeIcon, weapon is null ? null : IconAtlas.WeaponTypeLargeIcon(weapon.weapon_type_id));
            Icon(_elementIcon, weapon is null ? null : IconAtlas.ElementListIcon(weapon.element_id));
            _affectionIcon.GameObject.SetActive(true);
            _affectionIcon.Setup(u);
            _memoryValue.Value = Fmt.Thousands(u.affection);
            _textLevel.Value = "Lv." + u.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _textMature.Value = "成熟 " + u.mature.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _textMemorySlot.Value = "潜在 " + entry.unlocked_memory_slot_quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _textSendMaterial.Value = entry.can_present_material ? "可能" : "済";
            _batchIconMemorySlot.SetActive(entry.unlocking_memory_slot_quantity > 0);
            _batchNum.Value = entry.unlocking_memory_slot_quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Undoes the zero alpha a hide animation leaves behind. A caller wanting the row
            // hidden has to say so after Setup.
            SetIsVisible(true);
        }

        private static void Icon(Image image, Sprite? sprite)
        {
            image.GameObject.SetActive(sprite is not null);
            image.Sprite = sprite;
            if (sprite is not null) image.SetNativeSize();
        }

        // A face that arrives after the row was set up fades in.
        protected override void Update() => SetupFaceImage(true);

        /// <summary>Puts the face in once its picture is loaded: at once, or fading in over 0.3 s.</summary>
        public void SetupFaceImage(bool fade)
        {
            // Update comes here every frame, and the enabled test makes the work happen once per
            // Setup. A finished load without a texture also returns, leaving the loading sign on.
            if (_faceImage.Enabled || _faceTexture is not { complete: true } handle || handle.texture is not { } texture) return;
            _faceImage.Texture = texture;
            // The face keeps the card's frame: placeholder faces are larger than it.
            _faceImage.Enabled = true;
            KillFaceFade();
            var c = _faceImage.Color;
            // Sets the alpha outright, because a fade killed midway would have left it somewhere
            // between 0 and 1.
            _faceImage.Color = c with { A = fade ? 0 : 1 };
            if (fade) _faceImage.DOFade(1, ListAnim.FaceFade);
            _faceLoading.SetActive(false);
        }

        public void KillFaceFade() => Tweens.Kill(_faceImage);

        public void SetIsVisible(bool isVisible) => _rootCanvasGroup.Alpha = isVisible ? 1 : 0;

        /// <summary>
        /// Stops the fade, the move and the delayed call that would start them, which is tagged
        /// with this row as its id. Without the last, a waiting animation would still begin. The
        /// face's fade is separate.
        /// </summary>
        public void KillAnim()
        {
            Tweens.Kill(_rootCanvasGroup);
            Tweens.Kill(_rootRectTrans);
            Tweens.Kill(this);
        }

        /// <summary>
        /// Expects the row to be invisible already, as GetListItem leaves it during a show; the
        /// alpha is not reset here before fading to 1.
        /// </summary>
        public void PlayShowAnim(float animTime, float delay) => Tweens.DelayedCall(delay, () =>
        {
            if (IsDestroyed) return;
            // The resting position is read when the delay is over, not when the call is made, so a
            // layout change in between is respected.
            var p = _rootRectTrans.AnchoredPosition;
            _rootCanvasGroup.DOFade(1, animTime);
            _rootRectTrans.AnchoredPosition = p - new System.Numerics.Vector2(0, ListAnim.Drop);
            _rootRectTrans.DOAnchorPos(p, animTime);
        }).SetId(this);

        public void PlayHideAnim(float animTime, float delay) => Tweens.DelayedCall(delay, () =>
        {
            if (IsDestroyed) return;
            var p = _rootRectTrans.AnchoredPosition;
            _rootCanvasGroup.DOFade(0, animTime);
            // The row sinks 60 units while fading, then is put back at its resting position so it
            // can be reused. Its alpha stays 0 until it is set up or made visible again.
            _rootRectTrans.DOAnchorPos(p - new System.Numerics.Vector2(0, ListAnim.Drop), animTime).OnComplete(() => _rootRectTrans.AnchoredPosition = p);
        }).SetId(this);
    }

    /// <summary>The house's crystal row: the crystal screen's cell, with the memory the crystal would add.</summary>
    public sealed class MateriaListParts : Behaviour
    {
        [SerializeField, Required] private Materia.UI.MateriaListParts _parts = null!;
        [SerializeField, Required] private Text _addMemory = null!;

        public Materia.UI.MateriaListParts Parts => _parts;
        public bool AddMemoryShown => _addMemory.GameObject.ActiveSelf;
        public string AddMemoryText => _addMemory.Value;

        public void Setup(Model.HouseUserMaterial entry, RVorelTexture? texture, bool showLock, bool showNew, bool showRecord)
        {
            var m = entry.user_material!;
            _parts.Setup(m, texture, showLock, showNew, showRecord);
            _addMemory.Value = "+" + entry.fixed_affection.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The gain is hidden only for a protected crystal whose lock is being shown; with
            // showLock false it is shown even if the crystal is protected.
            _addMemory.GameObject.SetActive(!(showLock && m.protect));
        }

        /// <summary>
        /// Has to be called after Setup, which may switch the added-memory text back on; a carried
        /// crystal shows its girl in place of the gain.
        /// </summary>
        public void SetGirl(RVorelTexture? texture, Model.Weapon? weapon)
        {
            _parts.SetGirl(texture, weapon);
            _addMemory.GameObject.SetActive(false);
        }
    }

    /// <summary>One row of the crystal list; carried and protected crystals are shadowed and cannot be chosen.</summary>
    public sealed class MaterialListItem : Behaviour
    {
        [SerializeField, Required] private MateriaListParts _parts = null!;
        [SerializeField, Required] private Global.UI.ButtonEvent _btnClick = null!;
        [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;

        public Model.HouseUserMaterial? Entry { get; private set; }
        public Action<MaterialListItem>? Click { get; set; }
        public Action<MaterialListItem>? LongPress { get; set; }
        public MateriaListParts Parts => _parts;
        public Global.UI.ButtonEvent Button => _btnClick;
        public bool Forbidden => _btnClick.Taboo;

        // The release that ends a long press is no choice.
        private bool _longPressed;

        protected override void Awake()
        {
            // The row's button chooses (a forbidden one only sounds); the cell's tap event keeps the long press.
            _parts.Parts.onClick = null;
            _tapEvent.OnPress.AddListener(() => _longPressed = false);
            _btnClick.OnClick.AddListener(() => { if (!_longPressed) Click?.Invoke(this); });
            // Mirrors the girl row, except that the long press comes from the crystal cell while
            // the press that resets the mark comes from the row's tap event.
            _parts.Parts.onLongPress = _ =>
            {
                _longPressed = true;
                LongPress?.Invoke(this);
            };
        }

        public void Setup(Model.HouseUserMaterial entry)
        {
            Entry = entry;
            var m = entry.user_material!;
            var icon = WeaponHouseManager.Asset?.LoadMaterialIcon(m.material_id, true);
            _parts.Setup(entry, icon, true, false, false);
            // Goes from crystal to the carrier's base id and from there to the user's girl; null
            // means there is no carrier to show.
            var carrier = UserData.FindUserWeaponByBaseId(UserData.MaterialEquipWeaponBaseId(m.id));
            var pickable = PresentRules.CanPick(m);
            // The shadow and the button's taboo follow the same rule, while the cell's own click
            // setting stays on either way.
            _parts.Parts.EnableShadow(!pickable);
            _parts.Parts.EnableClick(true);
            _btnClick.SetTaboo(!pickable);
            // Comes after the cell's Setup because it hides the added memory that Setup may have
            // just shown.
            if (carrier is not null) _parts.SetGirl(WeaponHouseManager.Asset?.LoadGirlIcon(carrier.weapon_texture_id, false), carrier.TryGetWeapon());
        }
    }
}
