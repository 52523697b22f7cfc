using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

/// <summary>
/// Choosing the deck for a guild battle (or a training battle) and its entry option: the decks in a snapping carousel
/// with page dots, each page the deck's cards; the deck in front with its power and maturity, and one entry button per
/// option the guild offers.
/// </summary>
public sealed class Preparation : Behaviour, IBaseUI
{
    [SerializeField, Required] private Text _deckName = null!;
    [SerializeField, Required] private Text _powerText = null!;
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScrollRect = null!;
    [SerializeField, Required] private FixedScrollPoint _fixedScrollPoint = null!;
    [SerializeField, Required] private Transform _buttonParent = null!;
    [SerializeField, Required] private EntryButton _entryTemplate = null!;
    [SerializeField, Required] private GameObject _lockIconRoot = null!;
    [SerializeField, Required] private Image _shieldButton = null!;
    [SerializeField, Required] private Button _conditionButton = null!;
    // The training barrier switch's looks: off, on.
    [SerializeField, Required] private Sprite[] _toggleSprites = [];

    public const string LockIconName = "LockIcon";
    // Three options stand above the back button under the guild header.
    private const float EntryPitch = 94;

    private readonly List<EntryButton> _entryButtons = [];
    private string[] _tabooMessages = [];
    private int _index;
    private EntryButton? _pendingEntry;

    public IReadOnlyList<EntryButton> EntryButtons => _entryButtons;
    public string DeckName => _deckName.Value;
    public string PowerText => _powerText.Value;
    public int DeckIndex => _index;
    public FixedScrollRect Carousel => _fixedScrollRect;
    public bool ShieldSwitchShown => _shieldButton.GameObject.ActiveSelf;
    /// <summary>The switch's look: 1 on, 0 off, -1 neither.</summary>
    public int ShieldSwitchLook => Array.IndexOf(_toggleSprites, _shieldButton.Sprite);
    public bool ConditionButtonShown => _conditionButton.GameObject.ActiveSelf;

    /// <summary>The carousel's pages standing now, each with the sequence of the deck it shows.</summary>
    public IEnumerable<(int Sequence, QuestEngine.UI.Deck Page)> Pages
    {
        get
        {
            var sequences = Data?.DeckSequences ?? [];
            for (var i = 0; i < sequences.Length; i++)
                if (_infiniteScroll.FindObject(i)?.GetComponent<QuestEngine.UI.Deck>() is { } page)
                    yield return (sequences[i], page);
        }
    }

    private static GuildData? Data => GuildManager.Data;
    private static GuildFSM? State => GuildManager.State;
    private static bool Training => BattleEngine.BattleData.IsTraining;

    protected override void Awake()
    {
        _entryTemplate.GameObject.SetActive(false);
        _lockIconRoot.SetActive(false);
        _fixedScrollRect.OnFixedScroll.AddListener(e => OnFixedScroll(e.ItemIndex, e.ListIndex));
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateItem(u.Index, u.Item));
    }

    public void Setup()
    {
        _shieldButton.GameObject.SetActive(Training);
        SetToggleButton(BattleEngine.BattleData.IsTrainingShield, _shieldButton);
        var sequences = Data?.DeckSequences ?? [];
        var n = sequences.Length;
        var loops = n > 1;
        _fixedScrollRect.MovementType = loops ? MovementType.Unrestricted : MovementType.Clamped;
        _fixedScrollPoint.SetActive(loops);
        if (loops) _fixedScrollPoint.Setup(n);
        _infiniteScroll.Setup(n);
        if (GuildManager.Instance?.Parts.Asset.DeckAsset is { } pictures) Coroutine.Start(Deck.CardsThenRefill(pictures, _infiniteScroll, GameObject));
        _index = StartIndex(State, sequences);
        _fixedScrollRect.FixedScrollPosition = _index >= 1 ? -_index : 0;
        _fixedScrollRect.ResetScrollNumber();
        // The guild's entry conditions bind its battles, never a training.
        _conditionButton.GameObject.SetActive(!string.IsNullOrEmpty(Data?.MyGuild?.condition_text) && !Training);
        SetEntryButton();
        OnFixedScroll(_index, 0);
    }

    /// <summary>
    /// The deck to open on: the one handed over on entry (consumed), else the last guild deck, else the first.
    /// </summary>
    public static int StartIndex(GuildFSM? state, int[] sequences)
    {
        var position = -1;
        if (state is { InitDeckSequence: >= 1 })
        {
            position = Array.IndexOf(sequences, state.InitDeckSequence);
            state.InitDeckSequence = 0;
        }
        if (position < 0) position = Array.IndexOf(sequences, DeckSelectData.GuildLastSequence);
        return position < 1 ? 0 : position;
    }

    /// <summary>A carousel page comes into view: it shows the deck of its place.</summary>
    public void OnUpdateItem(int index, GameObject item)
    {
        var sequences = Data?.DeckSequences ?? [];
        if (index < 0 || index >= sequences.Length || GuildManager.Instance?.Parts.Asset.DeckAsset is not { } pictures) return;
        if (Data?.GetUserDeck(sequences[index]) is { } deck && item.GetComponent<QuestEngine.UI.Deck>() is { } view) view.Setup(deck, pictures);
    }

    /// <summary>
    /// One button per option from the template it names, made once and kept (made again when the option names another
    /// template); those past a shorter list are hidden.
    /// </summary>
    public void SetEntryButton()
    {
        var costs = Data?.MyGuild?.guild_battle_costs ?? [];
        var templates = GuildManager.Instance?.Parts.Asset.EntryAsset;
        var k = Math.Max(costs.Length, _entryButtons.Count);
        for (var i = 0; i < k; i++)
        {
            if (i >= costs.Length)
            {
                _entryButtons[i].SetActive(false);
                continue;
            }
            var cost = costs[i].Clone();
            // A training battle is never charged.
            if (Training) cost.guild_battle_point_cost = 0;
            var name = EntryAsset.ButtonName(cost);
            if (i < _entryButtons.Count && _entryButtons[i].TemplateName != name)
            {
                Destroy(_entryButtons[i].GameObject);
                _entryButtons[i] = MakeEntry(i, cost, templates);
            }
            else if (i >= _entryButtons.Count) _entryButtons.Add(MakeEntry(i, cost, templates));
            _entryButtons[i].Setup(cost);
            _entryButtons[i].SetActive(true);
        }
    }

    private EntryButton MakeEntry(int i, GuildBattleCost cost, EntryAsset? templates)
    {
        var template = templates?.GetButton(cost);
        if (template is null) Log.Warning($"Guild battle entry: no template {EntryAsset.ButtonName(cost)}; the plain button stands in");
        var made = Instantiate(template ?? _entryTemplate, _buttonParent);
        made.GameObject.Name = "Entry" + i.ToString(CultureInfo.InvariantCulture);
        made.TemplateName = EntryAsset.ButtonName(cost);
        made.RectTransform.AnchoredPosition = new Vector2(0, -i * EntryPitch);
        made.Event.OnClick.AddListener(() => OnEntryButton(made));
        made.Event.OnTaboo.AddListener(() => TabooEntry(made));
        var mark = Instantiate(_lockIconRoot, made.Transform);
        mark.Name = LockIconName;
        return made;
    }

    public void BtnNext() => Move(_fixedScrollRect.MoveNext);
    public void BtnPrevious() => Move(_fixedScrollRect.MovePrev);

    private void Move(Action move)
    {
        if ((Data?.DeckSequences?.Length ?? 0) < 2) return;
        move();
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }

    private bool Moving => _fixedScrollRect.IsDrag || _fixedScrollRect.IsPlaying;

    /// <summary>The deck at <paramref name="itemIndex"/> comes to the front: its numbers, which entries it may take, and it is remembered.</summary>
    public void OnFixedScroll(int itemIndex, int listIndex)
    {
        var sequences = Data?.DeckSequences ?? [];
        if (sequences.Length > 1) _fixedScrollPoint.OnScrollChange(itemIndex, listIndex);
        if (sequences.Length == 0 || Data is not { } data)
        {
            _deckName.Value = _powerText.Value = _karmaText.Value = "";
            foreach (var b in _entryButtons) b.SetTaboo(true);
            return;
        }
        _index = Math.Clamp(itemIndex, 0, sequences.Length - 1);
        var seq = sequences[_index];
        var deck = data.GetUserDeck(seq);
        _deckName.Value = string.IsNullOrEmpty(deck?.name) ? "デッキ" + seq.ToString(CultureInfo.InvariantCulture) : deck.name;
        _powerText.Value = (deck?.deck_power ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        _karmaText.Value = (deck?.mature ?? 0).ToString(CultureInfo.InvariantCulture);
        var guild = data.MyGuild;
        var points = guild?.guild_battle_point ?? 0;
        // Under the guild's entry conditions each button says whether this deck meets them; a training has none.
        var conditioned = !string.IsNullOrEmpty(guild?.condition_text) && !Training;
        foreach (var b in _entryButtons)
        {
            b.SetTaboo(deck?.can_quest != true || !(data.IsEnableRecoveryGP() || points >= b.UseGP));
            b.SetLock(conditioned, deck?.can_quest == true);
        }
        _tabooMessages = deck?.condition_error_messages ?? [];
        if (deck is not null) DeckSelectData.GuildLastSequence = deck.sequence;
        if (State is { } state) state.DeckSequence = seq;
    }

    // A tap while the carousel still moves would enter with a deck the player has not settled on.
    private void OnEntryButton(EntryButton button)
    {
        if (!Moving) BtnEntry(button);
    }

    /// <summary>A forbidden entry says why: GP short with no refill left, then the deck's own reasons.</summary>
    public void TabooEntry(EntryButton button)
    {
        var guild = Data?.MyGuild;
        if (Data?.IsEnableRecoveryGP() != true && (guild?.guild_battle_point ?? 0) < button.UseGP)
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_lack_of_gp"));
        foreach (var m in _tabooMessages) SceneFront.TryShowWarn(m);
    }

    /// <summary>
    /// Enters with GP enough; short of GP offers the refill first (the entry follows it), never spending diamonds
    /// without the player's yes.
    /// </summary>
    public void BtnEntry(EntryButton button)
    {
        if (State is not { } state || Data is not { MyGuild: { } guild } data) return;
        state.GuildPoint = button.OptionNumber;
        if (guild.guild_battle_point >= button.UseGP)
        {
            EntrySubmitAction();
            return;
        }
        if (!data.IsEnableRecoveryGP())
        {
            SceneFront.TryShowWarn(GuildBattleRules.GpShort);
            return;
        }
        GuildManager.UIFront?.GuildPointRecovery.Setup(Vorel.Message.Confirm("guild_point_short_header"),
            Vorel.Message.Confirm("guild_point_short_message", guild.guild_battle_point_recovery_diamond, guild.max_guild_battle_point), 0, () =>
            {
                _pendingEntry = button;
                BattleEngine.BattleData.StartTapPosition = Input.MousePosition;
                state.GuildPointRecovery = true;
            }, null);
    }

    /// <summary>The refill asked for by an entry has ended: the entry goes on when GP now reaches its cost.</summary>
    public void RecoveryEnded()
    {
        var pending = _pendingEntry;
        _pendingEntry = null;
        if (pending is null || Data?.MyGuild is not { } guild) return;
        if (guild.guild_battle_point >= pending.UseGP) EntrySubmitAction();
    }

    private void EntrySubmitAction()
    {
        BattleEngine.BattleData.StartTapPosition = Input.MousePosition;
        if (State is { } state) state.Condition = GuildFSM.ConditionKey.Entry;
    }

    public void SetToggleButton(bool on, Image image)
    {
        if (_toggleSprites.ElementAtOrDefault(on ? 1 : 0) is { } sprite) image.Sprite = sprite;
    }

    /// <summary>The training battle's barrier, on or off; the device keeps the choice for the next training.</summary>
    public void BtnShield()
    {
        var on = !BattleEngine.BattleData.IsTrainingShield;
        BattleEngine.BattleData.IsTrainingShield = on;
        SetToggleButton(on, _shieldButton);
    }

    public void OnConditionButton()
    {
        if (Data?.MyGuild?.condition_text is { Length: > 0 } text) GuildManager.UIFront?.TermsConfirm.Show(text);
    }

    public void BtnFormation() => SendParty(Party.PartyState.Formation);
    public void BtnSupply() => SendParty(Party.PartyState.Supply);

    /// <summary>The party screen on the deck in front; the carousel opens on it again through the remembered last deck.</summary>
    private void SendParty(Party.PartyState partyState)
    {
        // The way back reopens the battle screen.
        var guild = new GuildParameter { battle = true };
        var party = SceneParameter.data.party;
        party.previousGuild = guild;
        party.state = partyState;
        party.keepBgm = true;
        party.sequence = State?.DeckSequence ?? 0;
        party.previous = SceneSendKey.Guild;
        ShellEvents.TrySendEvent(SceneSendKey.Party);
    }
}

/// <summary>One entry option's button: its option number, GP cost and label.</summary>
public sealed class EntryButton : Behaviour
{
    [SerializeField, Required] private Button _buttonEvent = null!;
    [SerializeField, Required] private Text _useGpLabel = null!;

    public int OptionNumber { get; private set; }
    public int UseGP { get; private set; }
    /// <summary>The template this button was made from.</summary>
    public string TemplateName { get; set; } = "";
    public Button Event => _buttonEvent;
    public string Label => _useGpLabel.Value;
    public bool Taboo => _buttonEvent.Taboo;
    public RectTransform RectTransform => (RectTransform)Transform;

    public void Setup(GuildBattleCost cost)
    {
        OptionNumber = cost.option_number;
        UseGP = cost.guild_battle_point_cost;
        _useGpLabel.Value = GuildBattleRules.GpCost(cost.guild_battle_point_cost);
    }

    public void SetTaboo(bool value) => GuildColors.SetTaboo(_buttonEvent, value);

    /// <summary>The lock mark: shown under entry conditions, shut when the deck may not enter.</summary>
    public void SetLock(bool shown, bool open)
    {
        if (Transform.Find(Preparation.LockIconName) is not { } mark) return;
        mark.GameObject.SetActive(shown);
        mark.Find("Lock")?.GameObject.SetActive(!open);
        mark.Find("UnLock")?.GameObject.SetActive(open);
    }

    /// <summary>"Lock", "UnLock", or "" while the mark is hidden.</summary>
    public string LockShown => Transform.Find(Preparation.LockIconName) is { GameObject.ActiveSelf: true } mark
        ? mark.Find("Lock") is { GameObject.ActiveSelf: true } ? "Lock" : "UnLock"
        : "";

    public void SetActive(bool value) => GameObject.SetActive(value);
}
