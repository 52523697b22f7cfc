/*
 * Drives the stage preparation panel and the dialogs that ask before a battle entry or an enemy
 * reset. Setup fills the carousel and picks a starting deck, and from then on OnFixedScroll
 * carries the deck in front into the labels, the entry buttons, the remembered choice and
 * TowerManager.State.DeckSequence, which the skill and party buttons read back. An entry button
 * passes its cost to EntryConfirm.Show. The dialogs start nothing themselves: on OK they write
 * BattleEntryTp or StageReset into the shared state, and a cancel leaves that state as it was.
 */
using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using ButtonEvent = Global.UI.ButtonEvent;
using Material = Platform.Rendering.Material;

namespace Tower.UI;

/// <summary>
/// A stage's preparation: its picture and banner over a snapping carousel of the player's decks, the deck in front's
/// power and maturity, the entry buttons (1, 2 or 3 tower points) and the party screen's formation and supply.
/// </summary>
public sealed class Preparation : Behaviour
{
    [SerializeField, Required] private RawImage _stageImage = null!;
    [SerializeField, Required] private StageItem _stageItem = null!;
    [SerializeField, Required] private Text _powerText = null!;
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScrollRect = null!;
    [SerializeField, Required] private FixedScrollPoint _fixedScrollPoint = null!;
    [SerializeField, Required] private ButtonEvent[] _entryButtons = [];
    [SerializeField] private Material? _grayscale = null;

    /// <summary>
    /// Replaced by OnFixedScroll for the deck in front and shown by TabooEntry, so the warnings
    /// match the deck whose buttons were refused.
    /// </summary>
    private string[] _tabooMessages = [];
    /// <summary>
    /// A position in Sequences, not a deck's sequence number; state.DeckSequence holds the latter.
    /// </summary>
    private int _index;

    public int Index => _index;
    public string Power => _powerText.Value;
    /// <summary>
    /// The first button can answer for the rest because OnFixedScroll gives the whole row the same
    /// Taboo value.
    /// </summary>
    public bool EntryRefused => _entryButtons.Length > 0 && _entryButtons[0].Taboo;
    public FixedScrollRect Carousel => _fixedScrollRect;

    /// <summary>
    /// Read afresh from the tower data on each use. Without data it is empty, so the bounds checks
    /// in the scroll callbacks turn every index away.
    /// </summary>
    private static int[] Sequences => TowerManager.Data?.DeckSequences ?? [];

    protected override void Awake()
    {
        _fixedScrollRect.OnFixedScroll.AddListener(e => OnFixedScroll(e.ItemIndex, e.ListIndex));
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateItem(u.Index, u.Item));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        if (TowerManager.State is not { } state || TowerManager.Data is not { } data) return;
        var texture = TowerManager.Asset?.StageTexture;
        _stageImage.Texture = texture;
        _stageImage.Enabled = texture is not null;
        if (texture is not null) _stageImage.SetNativeSize();
        if (data.GetTowerStage(state.TowerStageId) is { } stage) _stageItem.Setup(stage, false);
        var n = Sequences.Length;
        // With one deck or none there is nothing to wrap round to, so the carousel is clamped and
        // its position marker hidden.
        var loops = n > 1;
        _fixedScrollRect.MovementType = loops ? MovementType.Unrestricted : MovementType.Clamped;
        _fixedScrollPoint.SetActive(loops);
        if (loops) _fixedScrollPoint.Setup(n);
        _infiniteScroll.Setup(n);
        // The cards are filled before their pictures may have arrived; this coroutine refreshes
        // them after loading.
        if (TowerManager.Asset is { } asset) Coroutine.Start(CardsThenRefill((QuestEngine.DeckPictures)asset.DeckAsset));
        // StartIndex uses up state.InitSequence, so a second call in the same Setup could give a
        // different deck.
        _index = StartIndex(state, Sequences);
        // The scroll position runs opposite to the index: deck index 2 sits at position -2.
        _fixedScrollRect.FixedScrollPosition = _index >= 1 ? -_index : 0;
        _fixedScrollRect.ResetScrollNumber();
        // Called directly so that the labels, buttons and state are filled for the starting deck
        // without waiting for a scroll. It may set _index again, so the marker is updated after
        // it.
        OnFixedScroll(_fixedScrollRect.ScrollItemIndex(), _fixedScrollRect.ScrollListIndex());
        if (loops) _fixedScrollPoint.OnScrollChange(_index, 0);
    }

    /// <summary>The deck handed back once, else the one remembered for the stage, else the first.</summary>
    public static int StartIndex(TowerFSM state, int[] sequences)
    {
        var handed = state.InitSequence;
        if (handed > 0)
        {
            // Cleared before the lookup, so a handed sequence that matches no deck is used up as
            // well. With sequences 4, 7, 9, a handed 7 gives index 1, while a handed 5 falls
            // through to the remembered deck.
            state.InitSequence = 0;
            var at = Array.IndexOf(sequences, handed);
            if (at >= 0) return at;
        }
        // IndexOf gives -1 for an unknown sequence, which becomes 0. An empty array gives 0 too,
        // so the result still needs a bounds check before it is used as an index.
        return Math.Max(0, Array.IndexOf(sequences, DeckSelectData.ShowTowerDeckSequence(state.TowerStageId)));
    }

    // The cards take their frames and backgrounds once the party's card pictures are in.
    private System.Collections.IEnumerator CardsThenRefill(QuestEngine.DeckPictures pictures)
    {
        if (pictures.Cards.Loaded) yield break;
        yield return pictures.LoadCards();
        // The panel may have been hidden during the load, and then the refresh is skipped.
        if (GameObject.ActiveInHierarchy) _infiniteScroll.Refresh();
    }

    public void OnFixedScroll(int itemIndex, int listIndex)
    {
        _ = listIndex;
        var seqs = Sequences;
        // Leaves before anything is written, so an index out of range keeps the previous deck's
        // labels and choice.
        if (itemIndex < 0 || itemIndex >= seqs.Length || TowerManager.State is not { } state) return;
        _index = itemIndex;
        var deck = TowerData.GetUserDeck(seqs[itemIndex]);
        _powerText.Value = TowerText.N(deck?.deck_power ?? 0);
        _karmaText.Value = (deck?.mature ?? 0).ToString(CultureInfo.InvariantCulture);
        // A missing deck counts as refused, just like one whose can_quest is not true.
        var refused = deck?.can_quest != true;
        foreach (var button in _entryButtons)
        {
            button.Taboo = refused;
            // The null matters as much as the grey: it restores a button when the carousel goes
            // from a refused deck to an allowed one.
            if (button.TargetGraphic is { } g) g.Material = refused ? _grayscale : null;
        }
        _tabooMessages = deck?.condition_error_messages ?? [];
        // A missing deck has shown zeros and refused entry by now, but it does not replace the
        // remembered deck or state.DeckSequence.
        if (deck is null) return;
        DeckSelectData.SetTowerDeckSequence(state.TowerStageId, deck.sequence);
        state.DeckSequence = seqs[itemIndex];
    }

    public void OnUpdateItem(int index, GameObject obj)
    {
        var seqs = Sequences;
        if (index < 0 || index >= seqs.Length || TowerManager.Asset is not { } asset) return;
        if (TowerData.GetUserDeck(seqs[index]) is { } deck && obj.GetComponent<QuestEngine.UI.Deck>() is { } view) view.Setup(deck, asset.DeckAsset);
    }

    public void BtnNext() => Move(_fixedScrollRect.MoveNext);
    public void BtnPrevious() => Move(_fixedScrollRect.MovePrev);

    private void Move(Action move)
    {
        // Stops before the sound as well, so a lone deck gives no tap feedback for a move that
        // cannot happen.
        if (Sequences.Length < 2) return;
        move();
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }

    /// <summary>
    /// True during a drag and during the scroll animation, when the deck in front may still change;
    /// entry and supply wait for it to end.
    /// </summary>
    private bool Moving => _fixedScrollRect.IsDrag || _fixedScrollRect.IsPlaying;

    /// <summary>An entry button's tap with its cost; nothing while the carousel moves.</summary>
    public void BtnEntry(int point)
    {
        if (Moving) return;
        TowerManager.Front?.EntryConfirm.Show(point);
    }

    public void TabooEntry()
    {
        foreach (var message in _tabooMessages) SceneFront.TryShowWarn(message);
    }

    /// <summary>The centred deck's party skills, refused for a deck without a first girl.</summary>
    public void BtnPartySkill()
    {
        if (TowerManager.State is not { } state) return;
        // The pattern needs a first element that is not null, so a missing deck, a null or empty
        // array and an empty first slot all end in the warning.
        if (TowerData.GetUserDeck(state.DeckSequence)?.user_weapons is not [{ }, ..])
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("skill_confirm_deck_empty"));
            return;
        }
        state.SkillDeckSequence = state.DeckSequence;
    }

    /// <summary>The tower's own supply panel, where girls of every deck may be picked together.</summary>
    public void BtnTowerSupply()
    {
        if (TowerManager.State is { } state && !Moving) state.SupplyState = QuestEngine.SupplyState.Select;
    }

    public void BtnFormation() => SendParty(Party.PartyState.Formation);
    public void BtnSupply() => SendParty(Party.PartyState.Supply);

    /// <summary>The party screen, which comes back to this stage with the deck it ended on.</summary>
    public static void SendParty(Party.PartyState partyState)
    {
        if (TowerManager.State is not { } state) return;
        // The return stage and deck are put into the party parameters before the event is sent, so
        // they are in place when the scene change is requested.
        var back = new TowerParameter { stageId = state.TowerStageId };
        var p = SceneParameter.data.party;
        p.previousTower = back;
        p.state = partyState;
        p.keepBgm = true;
        p.sequence = state.DeckSequence;
        p.previous = SceneSendKey.Tower;
        ShellEvents.TrySendEvent(SceneSendKey.Party);
    }
}

/// <summary>The entry question: the cost and the strength it buys, and when points are short, the diamond that refills them.</summary>
public sealed class EntryConfirm : TowerDialog
{
    public const string ShortTitle = "TPが不足しています";
    public const string EnoughTitle = "出撃確認";

    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private GameObject _itemFlame = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _itemBefore = null!;
    [SerializeField, Required] private Text _itemAfter = null!;
    [SerializeField, Required] private Text _tpBefore = null!;
    [SerializeField, Required] private Text _tpAfter = null!;
    [SerializeField, Required] private ButtonEvent _submitButton = null!;
    [SerializeField, Required] private Image _submitImage = null!;
    [SerializeField] private Sprite?[] _okButtonSprite = [];

    private readonly FadingIcon _icon = new();
    /// <summary>
    /// Kept from Show until BtnAction, which hands it to the state on OK.
    /// </summary>
    private int _battleEntryPt;

    public string Header => _headerText.Value;
    public string Message => _message.Value;
    public (string Before, string After) Diamonds => (_itemBefore.Value, _itemAfter.Value);
    public (string Before, string After) Points => (_tpBefore.Value, _tpAfter.Value);
    public bool DiamondsShown => _itemFlame.ActiveSelf;
    public bool SubmitRefused => _submitButton.Taboo;

    /// <summary>What the dialog says for a cost: its title, message, and the diamonds and points before and after.</summary>
    public sealed record Question(string Title, string Message, bool Short, int DiamondsBefore, int DiamondsAfter, int TpBefore, int TpAfter, bool Refused);

    /// <summary>
    /// Works from its arguments without touching the widgets. With cost 3, 1 point, a maximum of 10
    /// and 5 diamonds, it is short: diamonds go 5 to 4 and points 1 to 8, from 1 + 10 - 3.
    /// </summary>
    public static Question Ask(int point, int tp, int maxTp, int diamonds, string stageName)
    {
        var m = TowerText.Multiplier(point);
        var stageLine = "<color=#E7CB4AFF><size=28>" + stageName + "</size></color>\nに挑戦しますか？";
        // Points equal to the cost are enough and leave 0.
        if (tp < point)
        {
            var text = "ダイヤを<color=#FF0000FF>1</color>消費してTPを<color=#92E535FF>" + maxTp.ToString(CultureInfo.InvariantCulture) + "</color>回復し\n";
            if (m != 1) text += "<color=#92E535FF>パラメーター" + m.ToString(CultureInfo.InvariantCulture) + "倍</color>で\n";
            // The refill adds the maximum to the points already held instead of replacing them.
            // With no diamonds the question is still built but marked refused, and the count after
            // stays at 0.
            return new(ShortTitle, text + stageLine, true, diamonds, Math.Max(0, diamonds - 1), tp, tp + maxTp - point, diamonds <= 0);
        }
        var enough = "TP を " + point.ToString(CultureInfo.InvariantCulture) + " 消費して\n<color=#92E535FF>パラメーター" + m.ToString(CultureInfo.InvariantCulture) + "倍</color>で\n";
        return new(EnoughTitle, enough + stageLine, false, diamonds, diamonds, tp, tp - point, false);
    }

    public void Show(int point)
    {
        Open();
        _battleEntryPt = point;
        if (TowerManager.Asset is { } asset) _icon.Show(_itemIcon, asset.ItemIcon.LoadIcon(ItemTexture.Diamond, true, false));
        // Without a state or a matching stage the question is still shown, with an empty stage
        // name.
        var stage = TowerManager.State is { } state ? TowerManager.Data?.GetTowerStage(state.TowerStageId) : null;
        var q = Ask(point, UserManager.Tp, UserManager.MaxTp, UserManager.Diamond, stage?.tower_stage?.name ?? "");
        _headerText.Value = q.Title;
        _message.Value = q.Message;
        _itemFlame.SetActive(q.Short);
        _itemBefore.Value = TowerText.N(q.DiamondsBefore);
        _itemAfter.Value = TowerText.N(q.DiamondsAfter);
        _tpBefore.Value = q.TpBefore.ToString(CultureInfo.InvariantCulture);
        _tpAfter.Value = q.TpAfter.ToString(CultureInfo.InvariantCulture);
        _tpBefore.Color = q.Short ? new Color(1, 0, 0, 1) : Color.White;
        _submitButton.Taboo = q.Refused;
        // Picture 0 is the normal button and 1 the refused one; with fewer than two pictures the
        // button keeps its own, and Taboo alone marks the refusal.
        if (_okButtonSprite.Length > 1) _submitImage.Sprite = _okButtonSprite[q.Refused ? 1 : 0];
    }

    protected override void Update()
    {
        // The icon is advanced from here each frame, and the base call has to stay so that the
        // dialog's own update still runs.
        _icon.Update();
        base.Update();
    }

    /// <summary>OK (true) or cancel; a second tap finds the dialog closing and does nothing.</summary>
    public void BtnAction(bool submit)
    {
        // SetClose comes first in the test so that a cancel closes the dialog too.
        if (!SetClose() || !submit) return;
        SceneFront.TryShowLoading(true, true);
        BattleEngine.BattleData.StartTapPosition = Platform.Input.MousePosition;
        // Written last, after the loading screen is requested and the tap position stored, so both
        // precede the entry request.
        if (TowerManager.State is { } state) state.BattleEntryTp = _battleEntryPt;
    }

    public void BtnSubmit() => BtnAction(true);
    public void BtnCancel() => BtnAction(false);

    public void BtnSubmitTaboo() => SceneFront.TryShowWarn(TowerText.DiamondShort);
}

/// <summary>The enemy reset question: the resets left and the three diamonds it takes.</summary>
public sealed class ResetConfirm : TowerDialog
{
    public const int DiamondQuantity = 3;

    [SerializeField, Required] private Text _countText = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _itemBefore = null!;
    [SerializeField, Required] private Text _itemAfter = null!;

    private readonly FadingIcon _icon = new();

    public string Count => _countText.Value;
    public (string Before, string After) Diamonds => (_itemBefore.Value, _itemAfter.Value);

    public void Show()
    {
        Open();
        if (TowerManager.Asset is { } asset) _icon.Show(_itemIcon, asset.ItemIcon.LoadIcon(ItemTexture.Diamond, true, false));
        var left = TowerManager.Data?.TowerTop?.rest_reset_count ?? 0;
        _countText.Value = string.Format(CultureInfo.InvariantCulture, "本日のリセット可能回数残り {0} 回", left);
        var diamonds = UserManager.Diamond;
        _itemBefore.Value = TowerText.N(diamonds);
        // Held at 0 for display: 10 diamonds show 7 after, 2 show 0.
        _itemAfter.Value = TowerText.N(Math.Max(0, diamonds - DiamondQuantity));
    }

    protected override void Update()
    {
        _icon.Update();
        base.Update();
    }

    public void BtnAction(bool submit)
    {
        // As in EntryConfirm, both answers close the dialog, and a tap while it is closing goes no
        // further, so one opening requests at most one reset.
        if (!SetClose() || !submit) return;
        SceneFront.TryShowLoading(true, true);
        if (TowerManager.State is { } state) state.StageReset = true;
    }

    public void BtnSubmit() => BtnAction(true);
    public void BtnCancel() => BtnAction(false);
}
