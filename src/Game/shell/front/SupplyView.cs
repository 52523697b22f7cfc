using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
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

        public Image? bg;
        public Text? additionHeader;
        public Parts.SupplyWeapon[] weapons = [];
        public Text? mp;
        public Image? mpBar;
        public Text? cost;
        public Button? btnSupplyExecute;
        public Button? btnGoBattle;
        public Button? btnBack;
        public GameObject? mpFrame;
        public GameObject? totalCostFrame;

        private Action<bool>? _closeCallback;
        private Model.UserDeck? _deck;
        private int _currentMp = -1;
        private bool _isStartClose;
        private Routine? _routine;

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
            SetActive(true);
            RefreshWeapons(true);
            RefreshCost();
            _currentMp = -1;
            UpdateMp();
            _routine?.Stop();
            _routine = Coroutine.Start(Play(showing: true));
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

        private static void Place(GameObject g, Vector2 position, float alpha)
        {
            if (g.RectTransform is { } rt) rt.AnchoredPosition = position;
            var group = g.GetComponent<CanvasGroup>() ?? g.AddComponent<CanvasGroup>();
            group.Alpha = alpha;
        }

        private void Finish()
        {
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
                slot.Setup(girl);
                if (callInit) slot.SetupSelect(GameData.AutoSelectSupply && slot.ErrorMessage.Length == 0);
            }
        }

        public void RefreshCost()
        {
            TotalCost = weapons.Where(w => w.Selected && w.UserWeaponId > 0)
                .Sum(w => UserData.FindUserWeaponById(w.UserWeaponId) is { } girl ? Math.Max(0, girl.max_mp - girl.mp) : 0);
            if (cost is not null) cost.Value = TotalCost.ToString(CultureInfo.InvariantCulture);
            if (btnSupplyExecute is not null) btnSupplyExecute.Taboo = TotalCost == 0;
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

        public GameObject? card;
        public GameObject? emptyFrame;
        public Text? nameText;
        public Text? mpText;
        public GameObject? check;
        public GameObject? lockMask;
        public Button? button;

        public int UserWeaponId { get; private set; }
        public bool Selected { get; private set; }
        public string ErrorMessage { get; private set; } = "";
        public bool Locked => ErrorMessage.Length > 0;

        public event Action? SelectEvent;

        protected override void Awake() => button?.OnClick.AddListener(OnSelectSupply);

        public void ClearEvent() => SelectEvent = null;

        public void Setup(Model.UserWeapon? girl)
        {
            if (girl is null)
            {
                UserWeaponId = 0;
                SetupSelect(false);
                ErrorMessage = EmptyKey;
                emptyFrame?.SetActive(true);
                card?.SetActive(false);
                return;
            }
            UserWeaponId = girl.id;
            ErrorMessage = girl.hunting ? HuntingKey : girl.max_mp - girl.mp <= 0 ? FullKey : "";
            emptyFrame?.SetActive(false);
            card?.SetActive(true);
            if (nameText is not null) nameText.Value = girl.TryGetWeapon()?.name ?? "";
            if (mpText is not null) mpText.Value = string.Create(CultureInfo.InvariantCulture, $"MP {girl.mp}/{girl.max_mp}");
            lockMask?.SetActive(Locked);
        }

        public void SetupSelect(bool selected)
        {
            Selected = selected;
            check?.SetActive(selected);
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
    }
}
