using System.Collections;
using Api;
using Global;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace WeaponHouse.Controller
{
    /// <summary>
    /// The house's girl list: every girl sorted by the saved house sort; broken and depot girls refused (the broken
    /// ones say so), a long press opens her status overlay, a choice becomes the house's girl and is saved.
    /// </summary>
    public sealed class SelectWeaponController : Behaviour, IController
    {
        public const string BrokenRefusal = "魔核崩壊した魔剣は選択できません";

        [SerializeField, Required] private GameObject _page = null!;
        [SerializeField, Required] private UI.WeaponListItem _listItem = null!;
        [SerializeField, Required] private GameObject _emptyItem = null!;
        [SerializeField, Required] private ScrollRect _scrollRect = null!;

        private readonly List<UI.WeaponListItem> _rows = [];
        private WeaponSort _weaponSort = new();

        public bool IsEndRequest { get; private set; }
        public bool IsReady { get; private set; }
        public IReadOnlyList<UI.WeaponListItem> Rows => _rows;

        private static MainData Data => WeaponHouseManager.Data!;

        public void Setup()
        {
            IsReady = false;
            GameObject.SetActive(true);
            _page.SetActive(false);
            _weaponSort = SortMenuData.WeaponHouseSort;
        }

        public void Hide()
        {
            SortMenuData.WeaponHouseSort = _weaponSort;
            _page.SetActive(false);
            IsReady = false;
        }

        public void HideAnim() => Hide();

        public void Show()
        {
            IsEndRequest = false;
            StartCoroutine(ExecuteProcess());
        }

        private IEnumerator ExecuteProcess()
        {
            GlobalManager.SetHideKey(HideKey.WeaponHouse, HideType.Header);
            GlobalManager.SetBackButton(BackButtonKey.WeaponHouse, ButtonPosition.Top, true);
            GlobalManager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Top, MainDefine.SelectWeaponTitle, MainDefine.SelectWeaponNavi, 0);
            if (Data.HouseUserWeaponList is null || Data.IsNeedToRefreshTime)
            {
                SceneFront.TryShowLoading(true, true);
                var wait = Replies.Wait<Model.HouseUserWeaponList>(ApiCall.GetHouseUserWeapons);
                yield return wait;
                SceneFront.TryShowLoading(false, true);
                if (!wait.Arrived) yield break;
                Data.SetHouseUserWeaponList(wait.Value!);
            }
            WeaponHouseManager.CanvasMain!.Hide(this);
            Fill(SortUserWeapon(Data.HouseUserWeaponList!));
            IsReady = true;
        }

        /// <summary>The weapon base ids in display order, by the house's own sort.</summary>
        public int[] SortUserWeapon(Model.HouseUserWeaponList list)
        {
            var weapons = (list.house_user_weapons ?? []).Where(e => e?.user_weapon is not null).Select(e => e!.user_weapon!).ToList();
            return [.. weapons.SortIds(_weaponSort, u => u.weapon_base_id)];
        }

        private void Fill(int[] ids)
        {
            _page.SetActive(true);
            _listItem.GameObject.SetActive(false);
            _emptyItem.SetActive(ids.Length == 0);
            while (_rows.Count < ids.Length)
            {
                var row = Instantiate(_listItem.GameObject, _listItem.Transform.Parent!).GetComponent<UI.WeaponListItem>()!;
                row.GameObject.Name = $"Row{_rows.Count}";
                row.Click = OnWeaponListBtnClick;
                row.Taboo = OnWeaponListBtnClickTaboo;
                row.LongPress = OnWeaponListBtnLong;
                _rows.Add(row);
            }
            for (var i = 0; i < _rows.Count; i++)
            {
                _rows[i].GameObject.SetActive(i < ids.Length);
                if (i < ids.Length && Data.CachedUserWeapons!.TryGetValue(ids[i], out var entry)) _rows[i].Setup(entry);
            }
            _scrollRect.VerticalNormalizedPosition = 1;
        }

        public void OnWeaponListBtnClick(UI.WeaponListItem row)
        {
            if (row.HouseUserWeapon?.user_weapon is not { } u) return;
            Data.SelectedUserWeaponId = u.id;
            WeaponHouseData.SetLastSelectedUserWeaponId(u.id);
            IsEndRequest = true;
        }

        public void OnWeaponListBtnClickTaboo(UI.WeaponListItem row)
        {
            if (row.HouseUserWeapon?.user_weapon is { } u && UI.TopRules.IsBroken(u)) SceneFront.TryShowWarn(BrokenRefusal);
        }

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
    public sealed class SelectPresentMaterialController : Behaviour, IController
    {
        [SerializeField, Required] private GameObject _page = null!;
        [SerializeField, Required] private UI.MaterialListItem _listItem = null!;
        [SerializeField, Required] private GameObject _emptyItem = null!;

        private readonly List<UI.MaterialListItem> _rows = [];

        public bool IsShowing { get; private set; }
        public IReadOnlyList<UI.MaterialListItem> Rows => _rows;

        private static MainData Data => WeaponHouseManager.Data!;

        public void Setup()
        {
            IsShowing = false;
            GameObject.SetActive(true);
            _page.SetActive(false);
        }

        public void Show()
        {
            IsShowing = true;
            StartCoroutine(ShowExecute());
        }

        public void Hide()
        {
            IsShowing = false;
            _page.SetActive(false);
        }

        public void HideAnim() => _page.SetActive(false);

        private IEnumerator ShowExecute()
        {
            if (Data.HouseTop?.user_weapon is not { } girl) { IsShowing = false; yield break; }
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
                UserData.UpdateUserWeapons(weapons.Value!.user_weapons);
            }
            GlobalManager.SetNavigation(NavigationKey.WeaponHouse, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Top, MainDefine.SceneName, "記憶結晶を選択してください", 0);
            Fill();
        }

        private void Fill()
        {
            var entries = (Data.HouseUserMaterialList?.house_user_materials ?? []).Where(e => e?.user_material?.Material() is not null).Select(e => e!).ToList();
            _page.SetActive(true);
            _listItem.GameObject.SetActive(false);
            _emptyItem.SetActive(entries.Count == 0);
            while (_rows.Count < entries.Count)
            {
                var row = Instantiate(_listItem.GameObject, _listItem.Transform.Parent!).GetComponent<UI.MaterialListItem>()!;
                row.GameObject.Name = $"Row{_rows.Count}";
                row.Click = OnBtnMaterialListItem;
                _rows.Add(row);
            }
            for (var i = 0; i < _rows.Count; i++)
            {
                _rows[i].GameObject.SetActive(i < entries.Count);
                if (i < entries.Count) _rows[i].Setup(entries[i]);
            }
        }

        public void OnBtnMaterialListItem(UI.MaterialListItem row)
        {
            if (row.Entry?.user_material is not { } m || !UI.PresentRules.CanPick(m)) return;
            Data.SelectedUserMaterialId = m.id;
            IsShowing = false;
        }
    }
}

namespace WeaponHouse.UI
{
    /// <summary>One girl row: her name, memory, level, opened slots, whether a crystal may be given, ready slots.</summary>
    public sealed class WeaponListItem : Behaviour
    {
        [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
        [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;
        [SerializeField, Required] private RawImage _faceImage = null!;
        [SerializeField, Required] private Text _weaponName = null!;
        [SerializeField, Required] private Text _memoryValue = null!;
        [SerializeField, Required] private Text _textLevel = null!;
        [SerializeField, Required] private Text _textMemorySlot = null!;
        [SerializeField, Required] private Text _textSendMaterial = null!;
        [SerializeField, Required] private GameObject _blackFilter = null!;
        [SerializeField, Required] private GameObject _batchIconMemorySlot = null!;
        [SerializeField, Required] private Text _batchNum = null!;

        public Model.HouseUserWeapon? HouseUserWeapon { get; private set; }
        public Action<WeaponListItem>? Click { get; set; }
        public Action<WeaponListItem>? Taboo { get; set; }
        public Action<WeaponListItem>? LongPress { get; set; }
        public bool Forbidden => _buttonEvent.Taboo;
        public string MemoryShown => _memoryValue.Value;

        // A long press opens her overlay; the release that ends it is no choice.
        private bool _longPressed;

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

        public void Setup(Model.HouseUserWeapon entry)
        {
            HouseUserWeapon = entry;
            var u = entry.user_weapon!;
            var forbidden = TopRules.IsBroken(u) || u.in_depot;
            _buttonEvent.SetTaboo(forbidden);
            _blackFilter.SetActive(forbidden);
            _weaponName.Value = u.TryGetWeapon()?.name ?? "";
            _memoryValue.Value = Fmt.Thousands(u.affection);
            _textLevel.Value = "Lv." + u.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _textMemorySlot.Value = "潜在 " + entry.unlocked_memory_slot_quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _textSendMaterial.Value = entry.can_present_material ? "可能" : "済";
            _batchIconMemorySlot.SetActive(entry.unlocking_memory_slot_quantity > 0);
            _batchNum.Value = entry.unlocking_memory_slot_quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
            StartCoroutine(LoadFace(u));
        }

        private IEnumerator LoadFace(Model.UserWeapon u)
        {
            _faceImage.Enabled = false;
            var handle = WeaponHouseManager.Asset?.LoadGirlFaceIcon(u.weapon_texture_id, false);
            while (handle is { complete: false }) yield return null;
            if (!ReferenceEquals(HouseUserWeapon?.user_weapon, u) || handle?.texture is not { } t) yield break;
            _faceImage.Texture = t;
            _faceImage.Enabled = true;
        }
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
            _addMemory.GameObject.SetActive(!(showLock && m.protect));
        }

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

        public Model.HouseUserMaterial? Entry { get; private set; }
        public Action<MaterialListItem>? Click { get; set; }
        public MateriaListParts Parts => _parts;

        protected override void Awake() => _parts.Parts.onClick = _ => Click?.Invoke(this);

        public void Setup(Model.HouseUserMaterial entry)
        {
            Entry = entry;
            var m = entry.user_material!;
            var icon = WeaponHouseManager.Asset?.LoadMaterialIcon(m.material_id, true);
            _parts.Setup(entry, icon, true, false, false);
            var carrier = UserData.FindUserWeaponByBaseId(UserData.MaterialEquipWeaponBaseId(m.id));
            var pickable = PresentRules.CanPick(m);
            _parts.Parts.EnableShadow(!pickable);
            _parts.Parts.EnableClick(true);
            if (carrier is not null) _parts.SetGirl(WeaponHouseManager.Asset?.LoadGirlIcon(carrier.weapon_texture_id, false), carrier.TryGetWeapon());
        }
    }
}
