/*
 * Fills and shows the marriage registration sheet and the flower list over it. The sheet's tasks
 * call UICanvas.Setup with the contract, which picks the can- or cannot-marry group and has its
 * contents fill themselves, then Show or Hide to fade it. The contract button goes from
 * OnContractStart through two questions to ExecuteContract, then ShowMarriage, whose end callback
 * writes the date into the shared contract and draws the sheet again. FrontCanvas builds a row per
 * flower; a tap stores the choice in Manager.Data, refills the sheet and moves the state machine
 * to close the list.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace MarriageRegistration.UI.Content
{
    /// <summary>One panel of the sheet: filled from the sheet's pictures and the contract, faded in and out with the sheet.</summary>
    public abstract class ContentBase : Behaviour
    {
        /// <summary>
        /// Equal to UICanvas.FadeSeconds, so a panel's fade, joined to the sheet's, starts and ends
        /// with it. A longer time here would stretch the whole sequence and delay its finish
        /// callback.
        /// </summary>
        public const float FadeSeconds = 0.5f;

        [SerializeField, Required] private CanvasGroup _rootGroup = null!;
        [SerializeField] private string _contentNameKey = "";
        [SerializeField] private Text? _labelContentName = null;

        /// <summary>
        /// Looks at the panel's own switch and not at its parents, so a panel in a hidden group can
        /// still count as displayable.
        /// </summary>
        public bool Displayable => GameObject.ActiveSelf;

        public virtual void SetActive(bool v) => GameObject.SetActive(v);

        /// <summary>
        /// Hook for a panel's own filling; a panel with nothing beyond its caption can leave it
        /// empty.
        /// </summary>
        protected virtual void ContentSetup(ExternalData data, Model.MarriageContract apiResult) { }

        public void Setup(ExternalData data, Model.MarriageContract apiResult)
        {
            ContentSetup(data, apiResult);
            // The caption is written when the scene gives both a label and a key; a panel lacking
            // either keeps what it has.
            if (_labelContentName is not null && _contentNameKey.Length > 0) _labelContentName.Value = Message.LabelText(_contentNameKey);
        }

        public Sequence GetShowTween()
        {
            // Alpha and switch are set while the tween is being built, not when it plays. The
            // panel is therefore already active and transparent when the caller joins this to its
            // own sequence.
            _rootGroup.Alpha = 0;
            SetActive(true);
            return Tweens.Sequence().Append(_rootGroup.DOFade(1, FadeSeconds));
        }

        /// <summary>
        /// The panel is switched off after its fade, so it stays on screen until it is fully
        /// transparent.
        /// </summary>
        public Sequence GetHideTween() => Tweens.Sequence().Append(_rootGroup.DOFade(0, FadeSeconds)).OnComplete(() => SetActive(false));
    }

    /// <summary>A group of contents, set up in the scene's order.</summary>
    public sealed class ContentRoot : Behaviour
    {
        [SerializeField, Required] private ContentBase[] _contents = [];

        public IReadOnlyList<ContentBase> Contents => _contents;

        public void SetActive(bool v) => GameObject.SetActive(v);

        public void Setup(ExternalData data, Model.MarriageContract apiResult)
        {
            // Every content is filled, hidden ones included, so one switched on later already has
            // its text and pictures.
            foreach (var c in _contents) c.Setup(data, apiResult);
        }
    }

    /// <summary>The five conditions, ticked from the contract (the memory row from her own record).</summary>
    public sealed class Terms : ContentBase
    {
        [SerializeField, Required] private CheckBoxAndLabel _checkboxRemodel = null!;
        [SerializeField, Required] private CheckBoxAndLabel _checkboxLevel = null!;
        [SerializeField, Required] private CheckBoxAndLabel _checkboxMemory = null!;
        [SerializeField, Required] private CheckBoxAndLabel _checkboxVoice = null!;
        [SerializeField, Required] private CheckBoxAndLabel _checkboxRing = null!;

        /// <summary>
        /// The order is a contract with SheetRules.Terms: row i shows term i. The list is built
        /// anew at each call, which is why ContentSetup keeps it in a local.
        /// </summary>
        public IReadOnlyList<CheckBoxAndLabel> Rows => [_checkboxRemodel, _checkboxLevel, _checkboxMemory, _checkboxVoice, _checkboxRing];

        protected override void ContentSetup(ExternalData data, Model.MarriageContract apiResult)
        {
            var terms = SheetRules.Terms(apiResult);
            var rows = Rows;
            // Runs over the rows and indexes the terms, so the rules must return at least as many
            // terms as there are rows, in the same order.
            for (var i = 0; i < rows.Count; i++)
            {
                rows[i].SetupParts(data.checkBox, data.checkMark);
                rows[i].Setup(Message.LabelText(terms[i].LabelKey, terms[i].LabelParams), terms[i].Ticked);
            }
        }
    }

    /// <summary>The ring slot (a tap on the empty ring goes to the shop) and the flower slot (the list, or the shop).</summary>
    public sealed class Material : ContentBase
    {
        [SerializeField, Required] private MaterialItem _btnRing = null!;
        [SerializeField, Required] private MaterialItem _btnFlower = null!;

        public MaterialItem Ring => _btnRing;
        public MaterialItem Flower => _btnFlower;

        protected override void ContentSetup(ExternalData data, Model.MarriageContract apiResult)
        {
            var sheet = Manager.Data;
            var asset = Manager.Asset;
            // SheetRules works out how the slot looks and whether it takes clicks; this class
            // passes the answer on to the slot.
            var ring = SheetRules.Ring(apiResult);
            _btnRing.SetupParts(data.itemRect);
            _btnRing.Setup(asset?.GetItem(data.emptyRingItemID), data.itemEmptyRing, data.blackLine, ring.Visual, ring.ClickBlock, false, "", ring.NoHaveLabel);
            // The sheet is filled again after shopping, after a flower is chosen and after the
            // ceremony. Without clearing first, each filling would add another handler and one tap
            // would go to the shop several times.
            _btnRing.ClearClickEvent();
            _btnRing.ClickEvent += taboo => Manager.SharedActions?.BtnActionGoShop(taboo);

            // Before the sheet's data exists the slot counts as having no flower chosen, and the
            // picture below falls back to the empty flower.
            var chosen = sheet?.isSelectedFlower ?? false;
            var flower = SheetRules.Flower(apiResult, chosen);
            _btnFlower.SetupParts(data.itemRect);
            _btnFlower.Setup(asset?.GetItem(sheet?.DisplayFlowerItemID ?? data.emptyFlowerItemID), data.itemEmptyFlower, data.blackLine, flower.Visual,
                flower.ClickBlock, flower.Balloon, Message.LabelText("marriage_registration_material_ballon"), Message.LabelText(flower.NoHaveLabel));
            _btnFlower.ClearClickEvent();
            _btnFlower.ClickEvent += taboo =>
            {
                // A forbidden slot leads to the shop. Otherwise the state changes to FlowerSelect,
                // and the task behind that state loads and opens the list.
                if (taboo) Manager.SharedActions?.BtnActionGoShop(true);
                else Manager.Fsm?.ChangeState(State.FlowerSelect);
            };
        }
    }

    /// <summary>What the marriage gives, or what the chosen flower adds.</summary>
    public sealed class Memory : ContentBase
    {
        [SerializeField, Required] private MemoryItem _effectContract = null!;

        public MemoryItem Effect => _effectContract;

        protected override void ContentSetup(ExternalData data, Model.MarriageContract apiResult) =>
            _effectContract.Setup(SheetRules.EffectText(apiResult, Manager.Data?.isSelectedFlower ?? false));
    }

    /// <summary>The contract date: the administrator's stamp always, the permission stamp and the date once she is married.</summary>
    public sealed class ContractDate : ContentBase
    {
        [SerializeField, Required] private RawImage _adminStamp = null!;
        [SerializeField, Required] private RawImage _permissionStamp = null!;
        [SerializeField, Required] private Text _labelAdministration = null!;
        [SerializeField, Required] private Text _labelDate = null!;

        /// <summary>
        /// True when the stamp and its parents are all switched on, so it is false while the panel
        /// is hidden, even for a married girl.
        /// </summary>
        public bool Stamped => _permissionStamp.GameObject.ActiveInHierarchy;
        public string Date => _labelDate.Value;
        /// <summary>The row's parts left to right on screen: the caption, the date, the administrator's and the permission stamps.</summary>
        public RectTransform[] Row => [_labelAdministration.RectTransform, _labelDate.RectTransform, _adminStamp.RectTransform, _permissionStamp.RectTransform];

        protected override void ContentSetup(ExternalData data, Model.MarriageContract apiResult)
        {
            Pictures.Put(_adminStamp, data.adminStamp, true);
            Pictures.Put(_permissionStamp, data.permissionStamp, true);
            // One answer drives both the permission stamp and the date, so they come and go
            // together; the administrator's stamp is not switched here.
            var married = SheetRules.DateStamped(apiResult);
            _permissionStamp.GameObject.SetActive(married);
            _labelDate.GameObject.SetActive(married);
            _labelAdministration.Value = Message.LabelText("marriage_registration_content_contract_date_adomin");
            // Written even while the label is hidden; a contract without a date gives an empty
            // text in place of null.
            _labelDate.Value = apiResult.married_date ?? "";
        }
    }

    /// <summary>The player's name, once the player record has arrived.</summary>
    public sealed class MasterName : ContentBase
    {
        [SerializeField, Required] private Text _labelPlayerName = null!;

        protected override void ContentSetup(ExternalData data, Model.MarriageContract apiResult)
        {
            // If the player record is not there yet, the label keeps its present text and the rest
            // of the sheet is filled all the same. The name is tried again at the next Setup.
            if (UserManager.Ready) _labelPlayerName.Value = UserManager.PlayerName ?? "";
            else Log.Info("can't ready user manager. skip setting player name.");
        }
    }

    /// <summary>Her name.</summary>
    public sealed class ValtorSword : ContentBase
    {
        [SerializeField, Required] private Text _labelGirlName = null!;

        public string GirlName => _labelGirlName.Value;

        protected override void ContentSetup(ExternalData data, Model.MarriageContract apiResult) =>
            _labelGirlName.Value = SheetRules.GirlName(apiResult);
    }

    /// <summary>The flavour picture of the certificate.</summary>
    public sealed class FlavorText : ContentBase
    {
        [SerializeField, Required] private RawImage _img = null!;

        protected override void ContentSetup(ExternalData data, Model.MarriageContract apiResult) => Pictures.Put(_img, data.flavor, true);
    }

    /// <summary>Why she cannot marry yet.</summary>
    public sealed class CanNotMarriageFlavorText : ContentBase
    {
        [SerializeField, Required] private Text _label = null!;

        protected override void ContentSetup(ExternalData data, Model.MarriageContract apiResult) =>
            _label.Value = Message.LabelText("marriage_registration_flavor_cant_marriage");
    }
}

namespace MarriageRegistration.UI
{
    using Content;

    /// <summary>
    /// The certificate: title, her stand picture, the can- or cannot-marry group of contents, the contract date and the
    /// contract button, which asks twice, registers the marriage and hands over to the ceremony.
    /// </summary>
    public sealed class UICanvas : Behaviour
    {
        public const float FadeSeconds = 0.5f;
        /// <summary>
        /// Text key that takes year, month and day, in that order; OnCeremonyEnd uses it to write
        /// the date.
        /// </summary>
        public const string DateFormatKey = "marriage_registration_content_contract_date_format";

        [SerializeField, Required] private Canvas _canvas = null!;
        [SerializeField, Required] private CanvasGroup _group = null!;
        [SerializeField, Required] private RawImage _top = null!;
        [SerializeField, Required] private RawImage _bottom = null!;
        [SerializeField, Required] private RawImage _bg = null!;
        [SerializeField, Required] private RawImage[] _papers = [];
        [SerializeField, Required] private RawImage _shadow = null!;
        [SerializeField, Required] private RawImage _character = null!;
        [SerializeField] private Vector2 _characterPos = Vector2.Zero;
        [SerializeField, Required] private Global.UI.ButtonEvent _btnContractStart = null!;
        [SerializeField, Required] private Text _contractButtonLabel = null!;
        [SerializeField, Required] private Text _labelMarriageRegistrationTitle = null!;
        [SerializeField, Required] private Text _labelCantMarriageFlavorWeaponName = null!;
        [SerializeField, Required] private Text _labelCantMarriageFlavor = null!;
        [SerializeField, Required] private ContentRoot _canMarriageContents = null!;
        [SerializeField, Required] private ContentRoot _cantMarriageContents = null!;
        [SerializeField, Required] private ContentBase _cantMarriageFlavorText = null!;
        [SerializeField, Required] private ContractDate _contractDate = null!;
        [SerializeField] private Color _canMarriageReplaceColor = new(0.35f, 0.2f, 0.1f, 1f);
        [SerializeField] private Color _cantMarriageReplaceColor = new(0.45f, 0.45f, 0.5f, 1f);

        /// <summary>
        /// The group chosen by the last Setup, null before the first one. Show, Hide and
        /// CanMarriageLook all go by it, so Setup has to run again when her eligibility changes.
        /// </summary>
        private ContentRoot? _displayContent;
        /// <summary>
        /// The sheet's one running fade. Show and Hide each kill it before building their own, so a
        /// quick close during opening does not leave two tweens pulling at the same alpha.
        /// </summary>
        private Sequence? _fade;

        public float CameraDepth => _canvas.SortingOrder;
        public CanvasGroup Group => _group;
        public ContentRoot CanMarriageContents => _canMarriageContents;
        public ContentRoot CantMarriageContents => _cantMarriageContents;
        public ContractDate ContractDate => _contractDate;
        /// <summary>
        /// False before the first Setup as well, when no group has been chosen.
        /// </summary>
        public bool CanMarriageLook => _displayContent == _canMarriageContents;
        public string Title => _labelMarriageRegistrationTitle.Value;
        public string ContractLabel => _contractButtonLabel.Value;
        public bool ContractShown => _btnContractStart.GameObject.ActiveSelf;
        public bool ContractGreyed => _btnContractStart.Taboo;
        public Texture? Character => _character.Texture;
        public System.Numerics.Vector3 CharacterScale => _character.RectTransform!.LocalScale;
        public string CantMarriageName => _labelCantMarriageFlavorWeaponName.Value;

        /// <summary>
        /// Looks in the can-marry group while it is the one on show and the panel is switched on.
        /// Otherwise it falls back to the cannot-marry group, where visibility is not asked about,
        /// so a hit there may be hidden.
        /// </summary>
        public T? Find<T>() where T : ContentBase => _canMarriageContents.Contents.OfType<T>().FirstOrDefault(c => c.Displayable && CanMarriageLook)
            ?? _cantMarriageContents.Contents.OfType<T>().FirstOrDefault();

        /// <summary>False for a married girl; otherwise true while she may not marry or holds no ring.</summary>
        public static bool CantExecuteContract(Model.MarriageContract c) => !c.isMarriaged && (!c.CanMarriage || !c.has_marriage_ring);

        /// <summary>
        /// Switches the parts off whichever way the sheet itself goes. Calling it with true
        /// therefore gives a bare sheet, and Show is what brings the parts back.
        /// </summary>
        public void SetActive(bool active)
        {
            GameObject.SetActive(active);
            _bg.GameObject.SetActive(false);
            _canMarriageContents.SetActive(false);
            _cantMarriageContents.SetActive(false);
            _cantMarriageFlavorText.SetActive(false);
            _labelCantMarriageFlavorWeaponName.GameObject.SetActive(false);
            _labelCantMarriageFlavor.GameObject.SetActive(false);
            _contractDate.SetActive(false);
        }

        /// <summary>
        /// Fills the sheet from a contract without fading anything. Pass true for rebuildContent
        /// when the sheet is already up and its labels, panels and button should be switched to
        /// match at once; with false that is left to a separate Show.
        /// </summary>
        public void Setup(Model.MarriageContract apiResult, bool rebuildContent)
        {
            var data = Manager.Asset?.Data;
            // Until the external pictures are loaded there is nothing to draw with, so the sheet
            // stays as it was. Initialize calls this after its loading has finished.
            if (data is null) return;
            var can = apiResult.CanMarriage;
            _labelMarriageRegistrationTitle.Value = Message.LabelText(can ? "marriage_registration_title" : "marriage_registration_title_cant_marrage");
            _labelMarriageRegistrationTitle.Color = _canMarriageReplaceColor;
            _contractButtonLabel.Value = Message.LabelText(apiResult.isMarriaged ? "marriage_registration_contracted" : "marriage_registration_no_contract");
            SetBackGround(Manager.Asset?.GetBG(false));
            // A girl who cannot marry gets the plain dot in both decoration places, tinted with
            // the colour set in the scene, where the real decorations stay untinted.
            Pictures.Put(_top, can ? data.decorationTop : data.dot);
            Pictures.Put(_bottom, can ? data.decorationBottom : data.dot);
            _top.Color = _bottom.Color = can ? Color.White : _cantMarriageReplaceColor;
            Pictures.Put(_shadow, data.frameShadow);
            foreach (var p in _papers) Pictures.Put(p, data.paper);
            // Without a weapon record her picture, place and scale are left alone, and the rest of
            // the sheet is still filled.
            if (apiResult.user_weapon is { } girl)
            {
                girl.GetPositionData(out var position);
                Pictures.Put(_character, Manager.Asset?.GetGirl(), true);
                var rt = _character.RectTransform!;
                // Two offsets are added: one set in the scene for the sheet and one from her own
                // position data.
                rt.AnchoredPosition = _characterPos + position.MarriageContract;
                // A weapon without its contract scale in the master would be drawn at size 0: her own size then.
                var scale = position.MarriageContractScale;
                // Either axis at zero or below sets off the fallback, so a scale of (0.8, 0)
                // becomes (1, 1) and not (0.8, 1).
                if (scale.X <= 0 || scale.Y <= 0)
                {
                    Log.Warning($"Marriage sheet: no contract scale for weapon {girl.weapon_id}; drawn at her own size");
                    scale = Vector3.One;
                }
                rt.LocalScale = scale;
            }
            // Taboo greys the button but leaves it pressable; OnContractStart checks the same
            // condition again and explains a missing ring.
            _btnContractStart.Taboo = CantExecuteContract(apiResult);
            // Chosen before the filling, and the two groups are switched as opposites so that one
            // of them is on. The other group is not filled.
            _displayContent = can ? _canMarriageContents : _cantMarriageContents;
            _canMarriageContents.SetActive(can);
            _cantMarriageContents.SetActive(!can);
            _displayContent.Setup(data, apiResult);
            if (!can)
            {
                _labelCantMarriageFlavorWeaponName.Value = Message.LabelText("marriage_registration_title_cant_marriage_weapon_format", SheetRules.GirlName(apiResult));
                _labelCantMarriageFlavor.Value = Message.LabelText("marriage_registration_title_cant_marriage_flavor");
                // This panel and the contract date stand outside the two groups, so
                // ContentRoot.Setup does not reach them and each is filled by its own call.
                _cantMarriageFlavorText.Setup(data, apiResult);
            }
            _contractDate.Setup(data, apiResult);
            if (rebuildContent) Show(null, false);
        }

        public void SetBackGround(Texture? texture)
        {
            Pictures.Put(_bg, texture);
            _bg.GameObject.SetActive(true);
        }

        /// <summary>
        /// Switches on what the last Setup chose. With animation the sheet's fade, the panels' and
        /// the date's are joined, so all take the same half second; without it everything is
        /// switched on in this call. The finish callback is optional.
        /// </summary>
        public void Show(Action? finish, bool animation)
        {
            _fade?.Kill();
            var s = Tweens.Sequence();
            if (animation)
            {
                _group.Alpha = 0;
                s.Append(_group.DOFade(1, FadeSeconds));
            }
            else _group.Alpha = 1;
            GameObject.SetActive(true);
            var can = CanMarriageLook;
            _displayContent?.SetActive(true);
            _labelCantMarriageFlavorWeaponName.GameObject.SetActive(!can);
            _labelCantMarriageFlavor.GameObject.SetActive(!can);
            _cantMarriageContents.SetActive(!can);
            _cantMarriageFlavorText.SetActive(!can);
            // The contract button belongs to the can-marry look, while the two flavour labels and
            // the flavour panel belong to the other one.
            _btnContractStart.GameObject.SetActive(can);
            _bg.GameObject.SetActive(true);
            foreach (var c in _displayContent?.Contents ?? [])
            {
                if (animation) s.Join(c.GetShowTween());
                else c.SetActive(true);
            }
            if (animation) s.Join(_contractDate.GetShowTween());
            else _contractDate.SetActive(true);
            // Registered before the Complete call below, so that completing the sequence can reach
            // it.
            if (finish is not null) s.OnComplete(finish);
            _fade = s;
            // Without animation nothing was appended and the duration is 0. Completing it here
            // ends the sequence within the call instead of leaving an empty one to be played.
            if (s.Duration == 0) s.Complete();
        }

        public void Hide(Action? finish)
        {
            _fade?.Kill();
            var s = Tweens.Sequence().Append(_group.DOFade(0, FadeSeconds));
            // Covers the group on show and joins the date separately, as Show does, since the date
            // is not among the group's contents.
            foreach (var c in _displayContent?.Contents ?? []) s.Join(c.GetHideTween());
            s.Join(_contractDate.GetHideTween());
            s.OnComplete(() =>
            {
                // The sheet is switched off before the callback runs, so a caller such as the
                // closing task goes on with the sheet already hidden.
                SetActive(false);
                finish?.Invoke();
            });
            _fade = s;
        }

        /// <summary>The contract button: the ceremony again for a married girl, else two questions and the marriage.</summary>
        public void OnContractStart()
        {
            // A press is ignored while the state is Hide, which the closing task sets before its
            // fade, and while no contract has arrived. A press on the fading sheet thus cannot
            // start a marriage.
            if (Manager.Fsm is not { } fsm || fsm.CurrentState == State.Hide || Manager.Data is not { APIResult: { } contract } data) return;
            if (contract.isMarriaged)
            {
                ShowMarriage();
                return;
            }
            if (CantExecuteContract(contract))
            {
                // A missing ring gets a message, even if she could not marry anyway. With a ring
                // in hand and another condition unmet, the press is dropped silently.
                if (!contract.has_marriage_ring) SceneFront.TryShowWarn(Message.FloatingError("marriage_registration_content_name_material_ring_empty"));
                return;
            }
            // An item the master data does not know gives an empty name, so the question can still
            // be asked.
            var name = MasterData.GetItem(data.DisplayFlowerItemID)?.name ?? "";
            var first = Message.Confirm(data.isSelectedFlower ? "marriage_registration_flower_confirm_settinged_flower" : "marriage_registration_flower_confirm_no_set_flower", name);
            // The second question is opened from inside the first one's answer, so a no at either
            // point ends the matter with nothing sent to the server.
            SceneFront.TryShowSelect(first, "", yes =>
            {
                if (!yes) return;
                SceneFront.TryShowSelect(Message.Confirm("marriage_confiram", SheetRules.GirlName(contract)), "", sure =>
                {
                    if (sure) ExecuteContract();
                }, TextAnchor.MiddleCenter);
            }, TextAnchor.MiddleCenter);
        }

        /// <summary>The marriage asked of the server with the chosen flower (0 for none), once both questions were answered yes.</summary>
        public void ExecuteContract()
        {
            // Reads the sheet's data afresh, since time has passed while the questions stood open.
            // Without a contract or a girl nothing is sent.
            if (Manager.Data is not { APIResult: { user_weapon: { } girl } } data) return;
            // Put up before the request goes out; both reply paths below take it down, so a failed
            // request does not leave the screen covered.
            SceneFront.TryShowLoading(true, true);
            var flower = data.isSelectedFlower ? data.DisplayFlowerItemID : 0;
            // Only an accepted marriage opens the ceremony; an "Error" (after its dialog) leaves the sheet as it was.
            ApiCall.MarryWithUserWeapon(girl.id, flower, Replies.Handle<Model.EmptyResponse>(
                _ => { SceneFront.TryShowLoading(false, true); ShowMarriage(); },
                () => SceneFront.TryShowLoading(false, true)));
        }

        /// <summary>The ceremony for her, with the flower she is given (or was married with); its end writes the date.</summary>
        public void ShowMarriage()
        {
            if (Manager.Data is not { APIResult: { user_weapon: { } girl } contract } data) return;
            SoundController.StopVoice(-1, -1, 0);
            var flower = data.isSelectedFlower ? data.DisplayFlowerItemID : 0;
            // Noted before the ceremony and handed to its end, so that watching it again does not
            // overwrite the date of a girl who was already married.
            var wasMarried = contract.isMarriaged;
            Ceremony.Show(girl, flower, data.isBigamy, _ => OnCeremonyEnd(contract, wasMarried));
        }

        private void OnCeremonyEnd(Model.MarriageContract contract, bool wasMarried)
        {
            // The back button comes back in every case, before the early return for a repeated
            // ceremony.
            if (Global.Manager.Lift?.BackButton is { } back) back.GameObject.SetActive(true);
            if (wasMarried || contract.user_weapon is not { } girl) return;
            var now = Ceremony.LocalNow();
            // The date is taken from Ceremony.LocalNow and written into the contract already held;
            // nothing is fetched again. Year, month and day go in as numbers and the text key
            // gives them their form.
            contract.married_date = Message.LabelText(DateFormatKey, now.Year, now.Month, now.Day);
            // Marked on the girl's own record before Setup runs, because the rules and the
            // button's label are worked out from the contract and its girl.
            girl.married = true;
            Setup(contract, false);
            Show(null, false);
        }
    }

    /// <summary>
    /// The flower list over the sheet: a first row that takes the choice away, a row per flower (none held shows red and
    /// is refused), and the shop button right under the last row while the list is short.
    /// </summary>
    public sealed class FrontCanvas : Behaviour
    {
        public const float FadeSeconds = 0.3f;
        /// <summary>
        /// Wraps the count of a flower the player has run out of: "×0" becomes
        /// "&lt;color=red&gt;×0&lt;/color&gt;". It is parsed once here and used by ItemListPlate.
        /// </summary>
        public static readonly System.Text.CompositeFormat ZeroFormat = System.Text.CompositeFormat.Parse("<color=red>{0}</color>");

        [SerializeField, Required] private CanvasGroup _boundsGroup = null!;
        [SerializeField, Required] private RawImage _bg = null!;
        [SerializeField, Required] private ItemListPlate _source = null!;
        [SerializeField, Required] private RectTransform _contentRect = null!;
        [SerializeField, Required] private ScrollRect _scroll = null!;
        [SerializeField, Required] private Text _labelShowShop = null!;
        [SerializeField] private RectTransform? _shopShowButtonRect = null;
        [SerializeField] private Scrollbar? _scrollBar = null;

        private const float ShopGap = 12;
        /// <summary>
        /// The rows of the present list, the removing row first. Setup empties it and fills it
        /// anew.
        /// </summary>
        private readonly List<ItemListPlate> _pool = [];
        /// <summary>
        /// The shop button's place in the scene, noted before it is first moved, so that a long
        /// list shown after a short one can put it back.
        /// </summary>
        private Vector2? _shopPlace;

        /// <summary>Whether the list scrolls (and shows its bar): only when its rows are at least as tall as the view.</summary>
        public bool Scrolls => _scroll.Vertical;
        public RectTransform? ShopButton => _shopShowButtonRect;
        private Tween? _fade;

        /// <summary>
        /// A fresh list of the rows switched on at the time of the call.
        /// </summary>
        public IReadOnlyList<ItemListPlate> Rows => _pool.Where(p => p.GameObject.ActiveSelf).ToList();
        public bool Shown => _boundsGroup.GameObject.ActiveSelf;

        public void SetActive(bool active) => _boundsGroup.GameObject.SetActive(active);

        public void Setup(Model.UserItemList list)
        {
            Pictures.Put(_bg, Manager.Asset?.GetBG(true));
            // The source row is a pattern to copy, so it stays hidden itself.
            _source.GameObject.SetActive(false);
            // Switched off first: a row goes only at the frame's end, and the list is laid out before then.
            foreach (var p in _pool)
            {
                p.GameObject.SetActive(false);
                Destroy(p.GameObject);
            }
            _pool.Clear();
            // The row without a flower comes first and exists even when the reply holds no items,
            // so a choice can still be taken back.
            Row(null);
            foreach (var item in list.user_items ?? []) if (item is not null) Row(item);
            _labelShowShop.Value = Message.LabelText("marriage_registration_show_shop_btn");
            // Measured here for a list that is already up; Show measures again after switching the
            // panel on.
            FitList();
        }

        // The rows' height decides whether the list scrolls and where the shop button stands; laid out only once the
        // panel is up (an inactive panel lays nothing out).
        private void FitList()
        {
            // The rebuild is forced because the rows were added in this same frame and the heights
            // read below would otherwise be stale.
            LayoutRebuilder.ForceRebuildLayoutImmediate(_contentRect);
            var viewport = (RectTransform)_scroll.Transform;
            LayoutRebuilder.ForceRebuildLayoutImmediate(viewport);
            var content = _contentRect.Rect.Height;
            var view = viewport.Rect.Height;
            // Equal heights count as scrolling. With a view of 480, rows of 480 or 500 scroll and
            // show the bar, while rows of 300 do neither.
            _scroll.Vertical = content >= view;
            _scrollBar?.GameObject.SetActive(_scroll.Vertical);
            // 1 is the top in a scroll view, so each opening starts at the first row.
            _scroll.VerticalNormalizedPosition = 1;
            PlaceShopButton(viewport, content, view);
        }

        // A short list has its shop button just under its last row; a list that fills the view leaves it in its place.
        private void PlaceShopButton(RectTransform viewport, float content, float view)
        {
            if (_shopShowButtonRect is not { } shop) return;
            _shopPlace ??= shop.AnchoredPosition;
            if (content >= view)
            {
                shop.AnchoredPosition = _shopPlace.Value;
                return;
            }
            // The viewport's top edge, found from its anchored position and pivot: at position 0,
            // height 600 and pivot 0.5 it lies at 300.
            var listTop = viewport.AnchoredPosition.Y + view * (1 - viewport.Pivot.Y);
            // Going down from there with rows of 200, the gap of 12 and a button 60 high with
            // pivot 0.5 gives 300 − 200 − 12 − 30 = 58. The sum treats both anchored positions as
            // measured in one frame, so viewport and button must share their anchoring.
            var y = listTop - content - ShopGap - shop.Rect.Height * (1 - shop.Pivot.Y);
            shop.AnchoredPosition = new Vector2(_shopPlace.Value.X, y);
        }

        private void Row(Model.UserItem? item)
        {
            // The copy starts out inactive like its source, is filled while hidden and is then
            // switched on. Its name takes the pool's count before it is added, hence Row0 for the
            // first.
            var row = Instantiate(_source, _contentRect, false);
            // Row0 takes the choice away; Row1… are the flowers in the reply's order.
            row.GameObject.Name = "Row" + _pool.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.CLickEvent += ScrollItemCallback;
            row.Setup(item);
            row.GameObject.SetActive(true);
            _pool.Add(row);
        }

        /// <summary>
        /// Switches the panel on while it is transparent, measures the list, then fades in, so the
        /// player does not see the shop button jump to its place.
        /// </summary>
        public void Show(Action? finish)
        {
            _boundsGroup.Alpha = 0;
            SetActive(true);
            FitList();
            _fade?.Kill();
            _fade = _boundsGroup.DOFade(1, FadeSeconds).OnComplete(() => finish?.Invoke());
        }

        public void Hide(Action? finish)
        {
            // Stops a fade-in that is still running, then switches the panel off before telling
            // the caller. CloseList waits for that callback before it returns to the waiting
            // state.
            _fade?.Kill();
            _fade = _boundsGroup.DOFade(0, FadeSeconds).OnComplete(() =>
            {
                SetActive(false);
                finish?.Invoke();
            });
        }

        /// <summary>A row's tap: a flower none of which is held is refused; otherwise the choice is taken and the list closes.</summary>
        public void ScrollItemCallback(bool isTaboo, Model.UserItem? item)
        {
            // Refusal is settled first and changes nothing: the list stays open and the earlier
            // choice stands.
            if (isTaboo)
            {
                SceneFront.TryShowWarn(Message.FloatingError("marriage_registration_select_zero_flower"));
                return;
            }
            // A tap that arrives in any other state, for instance while the list is already fading
            // out, is ignored.
            if (Manager.Data is not { } data || Manager.Fsm?.CurrentState != State.FlowerSelect) return;
            // A null item clears the choice. For a flower the record in the reply is preferred,
            // with the master data looked up by id when the reply has none.
            data.SetSelectFlower(item is null ? null : item.item ?? MasterData.GetItem(item.item_id));
            // The sheet behind the list is refilled first, so the new flower is there when the
            // list fades away.
            if (data.APIResult is { } contract) Manager.UI?.Setup(contract, false);
            Manager.Fsm?.ChangeState(State.Hide);
        }

        public void OnShowShop()
        {
            // The stored list is dropped because the flower task asks the server only when there
            // is none. Flowers bought in the shop thus show up at the next opening.
            if (Manager.Data is { } data) data.FlowerList = null;
            Manager.SharedActions?.BtnActionGoShop(true);
            Manager.Fsm?.ChangeState(State.Hide);
        }
    }

    /// <summary>One row of the flower list: the flower with its icon and count, or the row that takes the choice away.</summary>
    public sealed class ItemListPlate : Behaviour
    {
        [SerializeField, Required] private Global.UI.ButtonEvent _partsButton = null!;
        [SerializeField, Required] private GameObject _partsItems = null!;
        [SerializeField, Required] private RawImage _icon = null!;
        [SerializeField, Required] private Text _labelName = null!;
        [SerializeField, Required] private Text _labelQuantity = null!;
        [SerializeField, Required] private Text _labelRemove = null!;
        [SerializeField] private Text? _labelDescription = null;

        public Model.UserItem? Item { get; private set; }
        public string QuantityText => _labelQuantity.Value;
        public string Description => _labelDescription?.Value ?? "";
        public bool Forbidden => _partsButton.Taboo;
        /// <summary>
        /// Carries whether the flower is refused, and the row's item or null for the removing row.
        /// </summary>
        public event Action<bool, Model.UserItem?>? CLickEvent;

        public void ClearCallback() => CLickEvent = null;

        public void Setup(Model.UserItem? item)
        {
            Item = item;
            _partsItems.SetActive(item is not null);
            _labelRemove.GameObject.SetActive(item is null);
            if (item is null)
            {
                // The removing row can be tapped at all times, so the flag is cleared; there is no
                // name, count or icon to fill and the method stops here.
                _partsButton.Taboo = false;
                return;
            }
            // A flower unknown to both the reply and the master data still gets a row, with an
            // empty name and description.
            var master = item.item ?? MasterData.GetItem(item.item_id);
            _labelName.Value = master?.name ?? "";
            if (_labelDescription is not null) _labelDescription.Value = master?.description ?? "";
            var count = "×" + item.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _labelQuantity.Value = item.quantity > 0 ? count : string.Format(System.Globalization.CultureInfo.InvariantCulture, FrontCanvas.ZeroFormat, count);
            Pictures.Put(_icon, Manager.Asset?.GetItem(item.item_id));
            // Fewer than one held, negative counts included, forbids the row; the count is red
            // under the same condition.
            _partsButton.Taboo = item.quantity < 1;
        }

        /// <summary>
        /// The row passes its flag on and does not judge the tap itself; refusing or choosing is
        /// left to FrontCanvas.ScrollItemCallback.
        /// </summary>
        public void OnPlateSelect() => CLickEvent?.Invoke(_partsButton.Taboo, Item);
    }
}
