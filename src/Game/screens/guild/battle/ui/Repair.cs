/*
 * Covers the guild deck repair on screen: the deck pages, the dialog that picks a deck, and the
 * cut-in. RepairDeck.Setup fills the dialog and sizes the carousel, whose events come back to
 * OnUpdateItem to fill a page and to OnFixedScroll to judge the deck in front and record it as the
 * chosen one. The buttons do not repair anything themselves; they set a condition on the guild
 * state. RepairEffect works apart from the dialog: its Setup starts a coroutine that follows the
 * animator, and an animation event can pause the animator for the affection effect.
 */
using System.Collections;
using System.Globalization;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private RepairDeck _repairDeck = null!;
    [SerializeField, Required] private RepairEffect _repairEffect = null!;

    public RepairDeck RepairDeck => _repairDeck;
    public RepairEffect RepairEffect => _repairEffect;
}

/// <summary>One deck as a page of the guild battle's deck carousels: its girls' cards, its name, power and maturity.</summary>
public sealed class Deck : Behaviour
{
    [SerializeField, Required] private DeckWeapon _deckWeapon = null!;
    [SerializeField, Required] private Text _deckName = null!;
    [SerializeField, Required] private Text _powerText = null!;
    [SerializeField, Required] private Text _karmaText = null!;

    public int Sequence { get; private set; }
    public string DeckName => _deckName.Value;
    public DeckWeapon DeckWeapon => _deckWeapon;

    public void Setup(UserDeck deck, QuestEngine.IDeckAsset? pictures)
    {
        Sequence = deck.sequence;
        // Without pictures the cards are left as they are, while the name and numbers are still
        // filled.
        if (pictures is not null) _deckWeapon.Setup(deck.user_weapons, pictures);
        // An unnamed deck is called by its sequence, so sequence 3 gives "デッキ3".
        _deckName.Value = string.IsNullOrEmpty(deck.name) ? "デッキ" + deck.sequence.ToString(CultureInfo.InvariantCulture) : deck.name;
        _powerText.Value = deck.deck_power.ToString("#,0", CultureInfo.InvariantCulture);
        _karmaText.Value = deck.mature.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The cards take their frames and backgrounds once the party's card pictures are in: the pages are filled again then.</summary>
    public static IEnumerator CardsThenRefill(QuestEngine.DeckPictures pictures, InfiniteScroll pages, GameObject screen)
    {
        // With the cards already loaded, the fill made by the carousel's set-up had its pictures,
        // so no second one is needed.
        if (pictures.Cards.Loaded) yield break;
        // Steps the loader by hand and passes on whatever it yields, so the caller's coroutine
        // waits exactly as the loader asks.
        for (var load = pictures.LoadCards(); load.MoveNext();) yield return load.Current;
        // The dialog may have been closed during the load; its pages are filled again by the next
        // Setup.
        if (screen.ActiveInHierarchy) pages.Refresh();
    }
}

/// <summary>A guild deck's row of girls' cards, each able to celebrate an affection growth with its hearts.</summary>
public sealed class DeckWeapon : Behaviour
{
    public PairWeaponButton[] weaponButtons = [];

    public void Setup(UserWeapon?[]? weapons, QuestEngine.IDeckAsset asset) =>
        QuestEngine.UI.DeckRow.Fill(weaponButtons, weapons, asset, (b, w, a) => b.Setup(w, a));

    /// <summary>Card i plays growth i; a list shorter than the row leaves the cards past it still.</summary>
    public void PlayAffectionEffect(IReadOnlyList<AffectionGrowth?>? growths)
    {
        // A null list is treated as empty: nothing plays, and a row that has cards logs the
        // warning.
        var list = growths ?? [];
        if (list.Count < weaponButtons.Length) Log.Warning($"Guild deck cards: {list.Count} affection growths for {weaponButtons.Length} cards");
        // Stops at the shorter of the two. With 5 cards and 3 growths, cards 0 to 2 are
        // considered; growths beyond the row are ignored, and a null entry skips its card.
        for (var i = 0; i < weaponButtons.Length && i < list.Count; i++)
            if (list[i] is { } growth) weaponButtons[i].PlayMemoryUpFx(growth);
    }

    public bool IsPlayingAffectionEffect() => weaponButtons.Any(b => b.IsPlayingMemoryUpFx());
}

/// <summary>A guild deck's girl card with the hearts of an affection growth over it.</summary>
public sealed class PairWeaponButton : QuestEngine.UI.PairWeaponButton
{
    [SerializeField, Required] private MemoryUpFx _memoryUpFx = null!;

    public void PlayMemoryUpFx(AffectionGrowth growth) => _memoryUpFx.Play(growth, 0);

    public bool IsPlayingMemoryUpFx() => _memoryUpFx.IsPlaying;
}

/// <summary>
/// The deck repair's dialog: a carousel of the guild decks with page dots, the repair item's stock before and after, and
/// a submit that is refused (with its reason) when no item is left or the deck in front needs no repair. The deck in
/// front is the one the repair takes.
/// </summary>
public sealed class RepairDeck : GuildWidget
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScrollRect = null!;
    [SerializeField, Required] private FixedScrollPoint _fixedScrollPoint = null!;
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _costText = null!;
    [SerializeField, Required] private Text _beforeText = null!;
    [SerializeField, Required] private Text _afterText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField] private GameObject[] _submitMasks = [];
    [SerializeField] private Image[] _itemIcons = [];

    private readonly AwaitedIcon _itemTexture = new();
    private DialogClose? _close;
    /// <summary>
    /// Deck sequences in page order: the carousel's index i stands for the deck _sequences[i].
    /// </summary>
    private int[] _sequences = [];
    private bool _emptyItem;
    /// <summary>
    /// Why the submit is refused, shown when the refused button is pressed; empty means there is
    /// nothing to tell.
    /// </summary>
    private string _message = "";

    public bool IsOpen => GameObject.ActiveSelf;
    public string Header => _headerText.Value;
    public string Message => _messageText.Value;
    public (string Cost, string Before, string After) Stock => (_costText.Value, _beforeText.Value, _afterText.Value);
    public bool SubmitTaboo => _submitButton.Taboo;
    public string TabooMessage => _message;
    /// <summary>
    /// The scroll position runs negative as pages advance, so position -2 means page 2; hence the
    /// minus sign. With no decks the answer is 0, which avoids wrapping by a length of zero.
    /// </summary>
    public int Page => _sequences.Length == 0 ? 0 : InfiniteScroll.Wrap(-_fixedScrollRect.FixedScrollPosition, _sequences.Length);
    public bool ItemIconShown => _itemIcons.Length > 0 && _itemIcons[0].Enabled;
    public FixedScrollRect Scroll => _fixedScrollRect;

    /// <summary>
    /// Made on first use because it needs _animator, which a field initializer cannot read.
    /// </summary>
    private DialogClose Close_ => _close ??= new DialogClose(_animator);

    protected override void Awake()
    {
        _infiniteScroll.OnUpdateItem.AddListener(e => OnUpdateItem(e.Index, e.Item));
        _fixedScrollRect.OnFixedScroll.AddListener(e => OnFixedScroll(e.ItemIndex, e.ListIndex));
        _submitButton.OnClick.AddListener(BtnSubmit);
        _submitButton.OnTaboo.AddListener(TabooSubmit);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        Close_.Open();
        var data = Data;
        var item = data?.GuildBattleStatus?.repair_item_quantity;
        // A missing item or a negative stock counts as 0, which also makes the submit refused
        // through _emptyItem.
        var quantity = Math.Max(0, item?.quantity ?? 0);
        _headerText.Value = Vorel.Message.Confirm("guild_deck_repair_header");
        _messageText.Value = Vorel.Message.Confirm("guild_deck_repair_confirm", item?.item_name ?? "");
        _costText.Value = "1";
        _emptyItem = quantity == 0;
        _beforeText.Value = quantity.ToString(CultureInfo.InvariantCulture);
        // One repair takes one item: a stock of 5 shows 5 and 4, a stock of 0 shows 0 and 0.
        _afterText.Value = Math.Max(0, quantity - 1).ToString(CultureInfo.InvariantCulture);
        _itemTexture.Await(item is null ? null : GuildManager.Instance?.Parts.Asset.LoadItemSmallIcon(item.item_id), _itemIcons);
        // Set before the carousel, because OnUpdateItem looks up its page index in this array.
        _sequences = data?.DeckSequences ?? [];
        _fixedScrollPoint.Setup(_sequences.Length);
        _fixedScrollPoint.SetActive(_sequences.Length >= 2);
        _infiniteScroll.Setup(_sequences.Length);
        if (GuildManager.Instance?.Parts.Asset.DeckAsset is { } pictures) Coroutine.Start(Deck.CardsThenRefill(pictures, _infiniteScroll, GameObject));
        _fixedScrollRect.Horizontal = _sequences.Length > 1;
        // Opens on the deck last chosen. IndexOf gives -1 for a sequence no longer in the list,
        // and that falls back to page 0 like index 0; index 2 gives position -2.
        var index = Array.IndexOf(_sequences, DeckSelectData.GuildLastSequence);
        _fixedScrollRect.FixedScrollPosition = index < 1 ? 0 : -index;
        _fixedScrollRect.ResetScrollNumber();
        // The carousel tells its page on its next update; the submit stays refused until it has.
        GuildColors.SetTaboo(_submitButton, true);
        // Drops the reason left from the last opening, so a press before the first page report
        // shows no outdated warning.
        _message = "";
        // With no decks the handler is called directly, so that the masks and the message are set
        // as well. Index 0 finds no deck there, and the submit stays refused.
        if (_sequences.Length == 0) OnFixedScroll(0, 0);
    }

    /// <summary>The deck in front, or none.</summary>
    public Deck? GetCurrentDeck() => _infiniteScroll.FindObject(-_fixedScrollRect.FixedScrollPosition)?.GetComponent<Deck>();

    public void OnUpdateItem(int index, GameObject obj)
    {
        if (index < 0 || index >= _sequences.Length) return;
        // If the deck or the page component is missing, the page keeps what it showed before.
        if (Data?.GetUserDeck(_sequences[index]) is { } deck && obj.GetComponent<Deck>() is { } page) page.Setup(deck, GuildManager.Instance?.Parts.Asset.DeckAsset);
    }

    public void OnFixedScroll(int itemIndex, int listIndex)
    {
        _fixedScrollPoint.OnScrollChange(itemIndex, listIndex);
        var deck = itemIndex >= 0 && itemIndex < _sequences.Length ? Data?.GetUserDeck(_sequences[itemIndex]) : null;
        // A deck that is not found gives null, which is not true, so it is refused like one that
        // needs no repair.
        var taboo = _emptyItem || deck?.can_repair != true;
        GuildColors.SetTaboo(_submitButton, taboo);
        foreach (var mask in _submitMasks) mask.SetActive(taboo);
        // The lack of items takes precedence over the deck's own reason, since it holds for
        // whichever deck is in front.
        _message = _emptyItem ? Vorel.Message.FloatingError("guild_repair_item_short") : deck?.repair_error_message ?? "";
        if (deck is null) return;
        // Remembers the deck for the next opening and passes it to the guild state. This is done
        // for a refused deck too; only a page without a deck leaves the former choice standing.
        DeckSelectData.GuildLastSequence = deck.sequence;
        if (GuildManager.State is { } state) state.DeckSequence = deck.sequence;
    }

    public void BtnSubmit()
    {
        // A press during the closing animation must not start a repair after the dialog was
        // cancelled.
        if (Close_.Closing || _submitButton.Taboo) return;
        if (GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.RepairExecute;
    }

    public void TabooSubmit()
    {
        if (!string.IsNullOrEmpty(_message)) SceneFront.TryShowWarn(_message);
    }

    public void BtnCancel()
    {
        // The state goes back only if Close() returns true. Close() comes first in the test, so
        // the dialog is asked to close even when there is no guild state.
        if (Close() && GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.Back;
    }

    public bool Close() => Close_.Close();

    protected override void Update()
    {
        _itemTexture.TryShow(false, 0, _itemIcons);
        // The object stays active until the closing has ended, because this Update is what notices
        // the end.
        if (Close_.Ended()) GameObject.SetActive(false);
    }
}

/// <summary>
/// The repair's cut-in: two comic panels, the caption and its line; when an affection rose, the animation's
/// "PlayAffectionUp" pauses it while the memory effect plays, then it runs to its end.
/// </summary>
public sealed class RepairEffect : Behaviour
{
    public const string PlayState = "Play";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _comic1 = null!;
    [SerializeField, Required] private Image _comic2 = null!;
    [SerializeField, Required] private Image _textLabel = null!;
    [SerializeField, Required] private Image _textBorder = null!;
    [SerializeField, Required] private HomeEngine.UI.ScreenMemoryEffect _screenMemoryEffect = null!;

    private AffectionGrowth _affectionGrowth = new();
    /// <summary>
    /// The animator's speed from before the pause; a value here means that PlayAffectionUp has
    /// paused the cut-in.
    /// </summary>
    private float? _saveSpeed;
    private bool _celebrated;

    public bool IsPlaying { get; private set; }
    public bool Celebrated => _celebrated;
    public bool IsShown => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(RepairAsset asset, AffectionGrowth affection)
    {
        _saveSpeed = null;
        _celebrated = false;
        _waited = 0;
        IsPlaying = true;
        Set(_comic1, asset.Comic1);
        Set(_comic2, asset.Comic2);
        Set(_textLabel, asset.TextLabel);
        Set(_textBorder, asset.TextBorder);
        _affectionGrowth = affection;
        _screenMemoryEffect.GameObject.SetActive(false);
        // The object must be active before the animator is played and the coroutine started, as a
        // coroutine cannot start on an inactive object.
        SetActive(true);
        // A run broken off during its pause would have left the speed at 0.
        _animator.Speed = 1;
        if (_animator.HasController) _animator.Play(PlayState, 0, 0);
        StartCoroutine(Playing());
    }

    private static void Set(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    /// <summary>Called by the cut-in's animation at its middle.</summary>
    public void PlayAffectionUp()
    {
        // Without a growth the event is ignored, and the animation runs through without a stop.
        if (!_affectionGrowth.affection_up) return;
        _saveSpeed = _animator.Speed;
        _animator.Speed = 0;
    }

    // The animator takes a play request up on one of its next updates; one that never does has nothing to play.
    private const int StartFrames = 10;
    /// <summary>
    /// Counts the checks made before the play state is seen. Setup alone resets it, so both waits
    /// in Playing draw on the same allowance.
    /// </summary>
    private int _waited;

    /// <summary>
    /// Tells whether the cut-in still has to be waited for. With orPaused true a pause also ends
    /// the wait, which lets Playing begin the affection effect; with false only the end of the
    /// animation counts, or an animator that cannot run.
    /// </summary>
    private bool Running(bool orPaused)
    {
        if (!_animator.HasController || !_animator.GameObject.ActiveInHierarchy || !_animator.Enabled) return false;
        if (orPaused && _saveSpeed is not null) return false;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // The first nine checks outside the play state answer true and the tenth answers false, so
        // a state that never starts cannot hold the coroutine forever.
        if (!info.IsName(PlayState)) return ++_waited < StartFrames;
        return info.NormalizedTime < 1;
    }

    private IEnumerator Playing()
    {
        while (Running(true)) yield return null;
        // Reached by the pause or by the end of the animation, so a growth is celebrated even if
        // the animation event never came.
        if (_affectionGrowth.affection_up)
        {
            _celebrated = true;
            _screenMemoryEffect.Play(_affectionGrowth);
            while (_screenMemoryEffect.IsPlaying) yield return null;
            _screenMemoryEffect.GameObject.SetActive(false);
            // Only a pause left a speed to restore. Without this the animator would stay at 0 and
            // the last wait would not end.
            if (_saveSpeed is { } speed) _animator.Speed = speed;
            _saveSpeed = null;
        }
        while (Running(false)) yield return null;
        IsPlaying = false;
    }
}
