using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace SupplyView
{
    /// <summary>
    /// The deck supply popup of the front layer: the deck's girls to tick, the total cost and the player's MP, and
    /// supply, go-to-battle and back. The caller's close action learns once per opening whether the player went
    /// back (true) or to battle (false), before the exit animation starts.
    /// </summary>
    public sealed class SupplyView : Behaviour
    {
        public const float StepSeconds = 0.115f;
        public const float Offset = 30f;

        public RawImage? bg;
        public Text? additionHeader;
        public Parts.SupplyWeapon[] weapons = [];
        public Text? mp;
        public Image? mpBar;
        public Text? cost;
        public Button? btnSupplyExecute;

        /// <summary>The supply button's pictures: 0 while something can be supplied, 1 at a total of 0.</summary>
        public Sprite[] btnSupplyExecuteSprites = [];
        public Button? btnGoBattle;
        public Button? btnBack;
        public GameObject? mpFrame;
        public GameObject? totalCostFrame;

        private Action<bool>? _closeCallback;
        private Model.UserDeck? _deck;
        private int _currentMp = -1;
        private bool _isStartClose;
        private Routine? _routine;
        private readonly GirlsTexture _girl = new();
        // The cards' check marks and frames: the pop-up opens over screens that hold no card pictures of their own.
        private readonly Party.CardPictures _cards = new();
        private bool _cardsDone;
        private Parts.SupplyEffect? _effect;
        private Texture2D? _bgTexture;

        private static readonly Color Shade = new(0.06f, 0.06f, 0.09f, 1f);

        public const int BackgroundId = 1;
        public const string BackgroundName = "zqz_black";

        public bool Showing { get; private set; }
        public int TotalCost { get; private set; }

        /// <summary>Runs while a tween sequence plays; tests read it to see the order.</summary>
        public IReadOnlyList<(string Name, float Start)> LastSequence { get; private set; } = [];

        protected override void Awake()
        {
            btnSupplyExecute?.OnClick.AddListener(OnExecuteSupply);
            btnGoBattle?.OnClick.AddListener(OnGotoBattle);
            btnBack?.OnClick.AddListener(OnCancel);
        }

        public void SetActive(bool value) => GameObject.SetActive(value);

        public void Show(Model.UserDeck deck, Action<bool>? close, string? headerText)
        {
            _isStartClose = false;
            Showing = true;
            _closeCallback = close;
            _deck = deck;
            if (additionHeader is not null) additionHeader.Value = headerText ?? "";
            _routine?.Stop();
            _routine = Coroutine.Start(Open());
        }

        /// <summary>How long the pop-up waits for its effect, background and card pictures before it opens without what has not come.</summary>
        public const float LoadPatienceSeconds = 5f;

        private int _opening;
        private bool _backgroundDone;

        /// <summary>
        /// The effect and the background load side by side; either missing is logged and the pop-up opens without it.
        /// An asset host that stops answering costs the patience, never the pop-up: what arrives later is still put on.
        /// </summary>
        private IEnumerator Open()
        {
            SceneFront.TryShowLoading(true, true);
            _effect ??= Parts.SupplyEffect.Load(null);
            _backgroundDone = false;
            ShowBackground(null);
            Coroutine.Start(LoadBackground(++_opening));
            _cardsDone = false;
            Coroutine.Start(LoadCards());
            var waited = 0f;
            while (!(_backgroundDone && _effect.Done && _cardsDone))
            {
                if (waited >= LoadPatienceSeconds)
                {
                    Log.Warning("Supply: the effect, the background or the cards' pictures have not loaded; the pop-up opens without them");
                    break;
                }
                yield return null;
                waited += Time.UnscaledDeltaTime;
            }
            RefreshWeapons(true);
            RefreshCost();
            _currentMp = -1;
            UpdateMp();
            SetActive(true);
            yield return Play(showing: true);
        }

        private IEnumerator LoadCards()
        {
            yield return _cards.Load();
            // Arrived after the pop-up closed: nobody will release them.
            if (!Showing) _cards.Release();
            _cardsDone = true;
        }

        private IEnumerator LoadBackground(int opening)
        {
            var parts = new AssetLoad.BackgroundParts(BackgroundId);
            try
            {
                yield return parts.LoadBundle();
                var found = new AssetLoad.LoadResult();
                var load = AssetLoad.LoadSteps.Drain(parts.LoadTextureAsync(BackgroundName), found);
                yield return load;
                // Arrived after its opening closed: nobody will release it.
                if (opening != _opening || !Showing)
                {
                    AssetLoad.Unloader.Texture(found.Value as Texture2D);
                    yield break;
                }
                AssetLoad.Unloader.Texture(_bgTexture);
                _bgTexture = found.Value as Texture2D;
                if (_bgTexture is null)
                    Log.Error($"can't load background. (id:{BackgroundId.ToString(CultureInfo.InvariantCulture)},name:{BackgroundName})");
                ShowBackground(_bgTexture);
                Log.Debug(_bgTexture is null ? "Supply: background missing" : BackgroundShownLine);
            }
            finally
            {
                parts.Dispose();
                if (opening == _opening) _backgroundDone = true;
            }
        }

        public const string BackgroundShownLine = "Supply: background shown";

        // Until (or without) the picture a plain shade covers the screen behind the pop-up.
        private void ShowBackground(Texture2D? picture)
        {
            if (bg is null) return;
            bg.Texture = picture ?? Texture2D.WhiteTexture;
            // The picture is drawn at the screen's size, which is its own; native sizing would pin it to a corner of the stretched rect.
            bg.Color = picture is null ? Shade : Color.White;
        }

        private bool HasHeader => additionHeader is not null && additionHeader.Value.Length > 0;

        /// <summary>
        /// The entrance (or exit) in the order the player reads it: the background, the header, the MP, the slots
        /// one by one, then the cost and the buttons. Each element takes <see cref="StepSeconds"/>; a joined one
        /// starts with the one before it, an appended one after everything before it.
        /// </summary>
        private List<(GameObject Target, Vector2 Move, float Start)> Sequence(bool showing)
        {
            var up = new Vector2(0, Offset);
            var side = new Vector2(-Offset, 0);
            var list = new List<(GameObject, Vector2, float)>();
            float lastStart = 0, end = 0;
            void Add(GameObject? g, Vector2 move, bool join)
            {
                if (g is null) return;
                var start = join ? lastStart : end;
                list.Add((g, move, start));
                lastStart = start;
                end = Math.Max(end, start + StepSeconds);
            }
            if (showing) Add(bg?.GameObject, Vector2.Zero, false);
            if (!HasHeader) Add(mpFrame, up, showing);
            else
            {
                Add(additionHeader?.GameObject, up, showing);
                Add(mpFrame, up, false);
            }
            for (var i = 0; i < weapons.Length; i++) Add(weapons[i].GameObject, side, i == 0);
            Add(totalCostFrame, up, false);
            Add(btnSupplyExecute?.GameObject, up, true);
            Add(btnGoBattle?.GameObject, up, true);
            Add(btnBack?.GameObject, side, true);
            if (!showing) Add(bg?.GameObject, Vector2.Zero, false);
            return list;
        }

        private IEnumerator Play(bool showing)
        {
            if (showing) SceneFront.TryShowLoading(true, true);
            var steps = Sequence(showing);
            LastSequence = [.. steps.Select(s => (s.Target.Name, s.Start))];
            var homes = steps.Select(s => s.Target.RectTransform?.AnchoredPosition ?? Vector2.Zero).ToArray();
            var total = steps.Count == 0 ? 0 : steps.Max(s => s.Start) + StepSeconds;
            var elapsed = 0f;
            while (true)
            {
                for (var i = 0; i < steps.Count; i++)
                {
                    var t = Math.Clamp((elapsed - steps[i].Start) / StepSeconds, 0f, 1f);
                    // Entering: from home − move to home, fading in; leaving: from home to home + move, fading out.
                    var shift = showing ? -(1 - t) : t;
                    Place(steps[i].Target, homes[i] + steps[i].Move * shift, showing ? t : 1 - t);
                }
                if (elapsed >= total) break;
                yield return null;
                elapsed += Time.DeltaTime;
            }
            for (var i = 0; i < steps.Count; i++) Place(steps[i].Target, homes[i], 1);
            if (showing)
            {
                SceneFront.TryShowLoading(false, true);
                yield break;
            }
            SetActive(false);
            Finish();
        }

        /// <summary>What one opening loaded goes: the effect's bundle, the cards' pictures and the background.</summary>
        public void Release()
        {
            _effect?.Release();
            _effect = null;
            _girl.AllRelease();
            _cards.Release();
            AssetLoad.Unloader.Texture(_bgTexture);
            _bgTexture = null;
            if (bg is not null) bg.Texture = null;
        }

        private static void Place(GameObject g, Vector2 position, float alpha)
        {
            if (g.RectTransform is { } rt) rt.AnchoredPosition = position;
            var group = g.GetComponent<CanvasGroup>() ?? g.AddComponent<CanvasGroup>();
            group.Alpha = alpha;
        }

        private void Finish()
        {
            Release();
            _isStartClose = false;
            Showing = false;
            _routine = null;
        }

        protected override void Update() => UpdateMp();

        public void RefreshWeapons(bool callInit)
        {
            var girls = _deck?.user_weapons ?? [];
            for (var i = 0; i < weapons.Length; i++)
            {
                var slot = weapons[i];
                var girl = i < girls.Length ? girls[i] : null;
                if (callInit)
                {
                    slot.ClearEvent();
                    slot.SelectEvent += RefreshCost;
                }
                if (slot.supplyWeapon is { } card) card.Pictures = _cards;
                slot.Setup(girl, _girl);
                if (callInit) slot.SetupSelect(GameData.AutoSelectSupply && slot.ErrorMessage.Length == 0);
            }
        }

        public void RefreshCost()
        {
            TotalCost = weapons.Where(w => w.Selected && w.UserWeaponId > 0)
                .Sum(w => UserData.FindUserWeaponById(w.UserWeaponId) is { } girl ? Math.Max(0, girl.max_mp - girl.mp) : 0);
            if (cost is not null) cost.Value = TotalCost.ToString(CultureInfo.InvariantCulture);
            if (btnSupplyExecute is null) return;
            btnSupplyExecute.Taboo = TotalCost == 0;
            var look = TotalCost > 0 ? 0 : 1;
            if (look < btnSupplyExecuteSprites.Length && btnSupplyExecuteSprites[look] is { } sprite && btnSupplyExecute.GetComponent<Image>() is { } image)
            {
                image.Sprite = sprite;
                image.SetNativeSize();
            }
        }

        public void UpdateMp()
        {
            if (UserManager.RealMp == _currentMp) return;
            _currentMp = UserManager.RealMp;
            if (mpBar is not null) mpBar.FillAmount = Math.Clamp(UserManager.RealMpRate, 0f, 1f);
            if (mp is not null) mp.Value = $"{_currentMp.ToString(CultureInfo.InvariantCulture)}/{UserManager.MaxMP.ToString(CultureInfo.InvariantCulture)}";
        }

        public void OnExecuteSupply()
        {
            if (TotalCost == 0 || _isStartClose) return;
            // Measured against the MP on show (with the recovery since the last reply), so a player who sees enough is not
            // sent to the recovery dialog; the server counts the same recovery.
            if (UserManager.RealMp < TotalCost)
            {
                if (SceneFront.Instance is { } front) front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Standard);
                return;
            }
            var targets = weapons.Where(w => w.Selected && w.UserWeaponId > 0).ToArray();
            if (targets.Length == 0) return;
            SceneFront.TryShowLoading(true, true);
            ApiCall.SupplyUserWeapon([.. targets.Select(t => t.UserWeaponId)],
                Replies.Handle<Model.SupplyResult>(reply => Supplied(reply, targets), () => SceneFront.TryShowLoading(false, true)));
        }

        private void Supplied(Model.SupplyResult reply, Parts.SupplyWeapon[] targets)
        {
            UserManager.SetSupplyResult(reply);
            UserData.UpdateUserWeapons(reply.user_weapons);
            if (_deck?.user_weapons is { } girls)
            {
                for (var i = 0; i < girls.Length; i++)
                {
                    if (girls[i] is { } g && UserData.FindUserWeaponById(g.id) is { } fresh) girls[i] = fresh;
                }
            }
            var voiced = targets[RandomSource.Shared.Range(0, targets.Length)];
            if (UserData.FindUserWeaponById(voiced.UserWeaponId) is { } girl)
                WeaponVoice.PlayVoice(girl.weapon_voice_id, (int)Vorel.Sound.Voice.WeaponGirl.Charge, raise: true, groupId: 0);
            RefreshWeapons(false);
            RefreshCost();
            UpdateMp();
            SceneFront.TryShowLoading(false, true);
            var growths = reply.affection_growths ?? [];
            for (var i = 0; i < targets.Length; i++) targets[i].ShowEffect(_effect?.Controller, _effect?.Sprite, i < growths.Length ? growths[i] : null);
        }

        public void OnGotoBattle() => StartClose(false);

        public void OnCancel() => StartClose(true);

        private void StartClose(bool cancel)
        {
            if (_isStartClose || !Showing) return;
            _isStartClose = true;
            var close = _closeCallback;
            _closeCallback = null;
            close?.Invoke(cancel);
            _routine?.Stop();
            _routine = Coroutine.Start(Play(showing: false));
        }
    }
}

namespace SupplyView.Parts
{
    /// <summary>One deck position of the supply popup: a girl to tick, or a locked or empty slot that only warns.</summary>
    public sealed class SupplyWeapon : Behaviour
    {
        public const string HuntingKey = "supply_hunting";
        public const string FullKey = "supply_full_charge";
        public const string EmptyKey = "supply_empty_slot";
        public Party.UI.SupplyWeapon? supplyWeapon;
        public Party.UI.EmptyFrame? emptyFrame;
        public Vorel.UI.MemoryUpFx? memoryUpFx;
        public RectTransform? effectRect;
        public Button? button;

        private readonly CardEffect _effect = new();

        public int UserWeaponId { get; private set; }
        public bool Selected { get; private set; }
        public string ErrorMessage { get; private set; } = "";
        public bool Locked => ErrorMessage.Length > 0;
        public Platform.Animation.Animator? EffectAnimator => _effect.Animator;
        public bool MemoryUpWaiting => _effect.MemoryUpWaiting;

        public event Action? SelectEvent;

        protected override void Awake() => button?.OnClick.AddListener(OnSelectSupply);

        public void ClearEvent() => SelectEvent = null;

        public void Setup(Model.UserWeapon? girl, GirlsTexture pictures)
        {
            if (girl is null)
            {
                UserWeaponId = 0;
                SetupSelect(false);
                ErrorMessage = EmptyKey;
                emptyFrame?.SetActive(true);
                emptyFrame?.SetLabel(false);
                emptyFrame?.SetLock(false);
                supplyWeapon?.SetActive(false);
                return;
            }
            UserWeaponId = girl.id;
            ErrorMessage = girl.hunting ? HuntingKey : girl.SupplyCost() == 0 ? FullKey : "";
            var texture = pictures.LoadStand(girl.weapon_texture_id, girl.IsBreak(), true, false);
            emptyFrame?.SetActive(false);
            if (supplyWeapon is null) return;
            supplyWeapon.SetActive(true);
            supplyWeapon.Setup(girl, texture);
            supplyWeapon.Select(Selected);
            supplyWeapon.Lock(Locked);
        }

        public void SetupSelect(bool selected)
        {
            Selected = selected;
            if (UserWeaponId > 0) supplyWeapon?.Select(selected);
        }

        public void OnSelectSupply()
        {
            if (Locked) SceneFront.TryShowWarn(ErrorMessage);
            else if (SelectEvent is not null)
            {
                SetupSelect(!Selected);
                SelectEvent?.Invoke();
            }
            SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        }

        /// <summary>Held down: nothing, so a long press is not a tap.</summary>
        public void LongSelect() { }

        /// <summary>The supply effect at once (made on first use), and the affection effect a second later when she grew.</summary>
        public void ShowEffect(Platform.Animation.AnimatorController? controller, Platform.Rendering.Sprite? sprite, Model.AffectionGrowth? growth) =>
            _effect.Show(this, controller, sprite, effectRect ?? GameObject.RectTransform, growth, memoryUpFx);

        public void StopEffect() => _effect.Stop();

        protected override void OnDisable() => StopEffect();
    }

    /// <summary>
    /// A supply card's effects: the supply effect's object, made on first use and kept for later supplies, and the
    /// affection rise a second after the supply when she grew. The party's supply panel and the pop-up share it.
    /// </summary>
    public sealed class CardEffect
    {
        public const float MemoryUpDelay = 1f;

        private Platform.Animation.Animator? _animator;
        private Routine? _memoryUp;

        public Platform.Animation.Animator? Animator => _animator;
        public bool MemoryUpWaiting => _memoryUp is { IsRunning: true };

        public void Show(Behaviour host, Platform.Animation.AnimatorController? controller, Platform.Rendering.Sprite? sprite, RectTransform? parent, Model.AffectionGrowth? growth, Vorel.UI.MemoryUpFx? memoryUp)
        {
            _animator ??= SupplyEffect.Instantiate(controller, sprite, parent);
            _animator?.GameObject.SetActive(true);
            Log.Debug($"Supply effect on {host.GameObject.Name}: {(_animator is null ? "not loaded" : "playing")}");
            if (growth is not { affection_up: true }) return;
            _memoryUp?.Stop();
            _memoryUp = host.StartCoroutine(MemoryUp(growth, memoryUp));
        }

        private IEnumerator MemoryUp(Model.AffectionGrowth growth, Vorel.UI.MemoryUpFx? memoryUp)
        {
            yield return new WaitForSeconds(MemoryUpDelay);
            _memoryUp = null;
            memoryUp?.Play(growth, 0);
        }

        public void Stop()
        {
            _memoryUp?.Stop();
            _memoryUp = null;
            if (_animator is not null) EngineObject.Destroy(_animator.GameObject);
            _animator = null;
        }
    }

    /// <summary>The supply effect's controller from its bundle (effect 13), loaded once per opening.</summary>
    public sealed class SupplyEffect
    {
        public const int EffectId = 13;

        private AssetLoad.EffectAnimation? _supplyEffectAsset;

        public Platform.Animation.AnimatorController? Controller { get; private set; }

        /// <summary>The frame of the effect's strip the sparkle draws; without it the effect plays unseen.</summary>
        public Platform.Rendering.Sprite? Sprite { get; private set; }

        public bool IsReady => Controller is not null;

        /// <summary>The loading has ended, with or without the controller.</summary>
        public bool Done { get; private set; }

        public static SupplyEffect Load(Action? finish)
        {
            var holder = new SupplyEffect();
            Coroutine.Start(holder.Loading(finish));
            return holder;
        }

        private IEnumerator Loading(Action? finish)
        {
            if (_supplyEffectAsset is not null) yield break;
            var loader = _supplyEffectAsset = new AssetLoad.EffectAnimation(EffectId);
            try
            {
                yield return loader.LoadBundle();
                var found = new AssetLoad.LoadResult();
                var load = AssetLoad.LoadSteps.Drain(loader.LoadEffectAsync(AssetLoad.EffectAnimation.Medium), found);
                yield return load;
                // A release during the load dropped this loader; what it found is not kept.
                if (!ReferenceEquals(_supplyEffectAsset, loader)) yield break;
                Controller = found.Value as Platform.Animation.AnimatorController;
                Sprite = loader.FindSubAsset<Platform.Rendering.Sprite>(QuestEngine.DeckPictures.SupplyEffectFrame);
                if (Controller is null) Log.Warning($"Supply: '{AssetLoad.EffectAnimation.Medium}' is missing from {loader.FileName}; no supply effect");
                else finish?.Invoke();
            }
            finally
            {
                Done = true;
            }
        }

        /// <summary>An effect object under <paramref name="parent"/>, drawn with the canvas that holds it; none before the controller has loaded.</summary>
        public static Platform.Animation.Animator? Instantiate(Platform.Animation.AnimatorController? controller, Platform.Rendering.Sprite? sprite, RectTransform? parent) =>
            controller is null || parent is null ? null : Party.UI.SupplyEffect.Create(controller, sprite, parent, EffectScale);

        public const float EffectScale = 2.4f;

        public void Release()
        {
            Controller = null;
            Sprite = null;
            _supplyEffectAsset?.Close(null);
            _supplyEffectAsset = null;
        }
    }
}
