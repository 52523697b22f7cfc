using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// What the solo and owner buttons share: the deck decides whether the button may be pressed (a forbidden tap lists
/// the deck's own reasons), and a deck needing at least the MP left offers the recovery first when automatic
/// supply is on; a special quest then asks for its item.
/// </summary>
public abstract class EntryButtonBase : Behaviour
{
    [SerializeField, Required] private Button _entryButton = null!;
    // The plain caption that stands in while there is no picture: the picture carries its own words.
    [SerializeField] private GameObject? _label = null;

    private string[] _tabooMessages = [];

    /// <summary>The name of this button's picture in the entry pictures ("btn_solo", "btn_owner").</summary>
    protected abstract string PictureName { get; }

    /// <summary>The picture shown (ordinary or special), handed to the recovery popup too; null without pictures.</summary>
    public Platform.Rendering.Sprite? ButtonSprite { get; private set; }

    protected QuestFSM? State { get; private set; }
    protected QuestData? Data { get; private set; }
    public bool IsSpecial { get; private set; }
    private int? _usingMp;

    /// <summary>
    /// Whether the deck needs at least the MP left, read at the tap: the MP grows while the screen is up and is refilled
    /// from the popup itself, and a popup opened on the figure of the deck's showing would say MP lacks at full MP.
    /// </summary>
    public bool SupplyConfirm => _usingMp is { } usingMp && usingMp >= UserManager.RealMp;
    public bool Forbidden => _entryButton.Taboo;
    public IReadOnlyList<string> TabooMessages => _tabooMessages;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public virtual void Setup(QuestFSM state, QuestData data, Model.UserQuest? userQuest)
    {
        (State, Data) = (state, data);
        IsSpecial = userQuest?.quest?.type == "special";
        ButtonSprite = QuestManager.Asset?.EntryButtons.Get(PictureName, IsSpecial);
        // The picture carries its own colours; the plain colour only stands in while there is none.
        if (ButtonSprite is not null && _entryButton.GetComponent<Image>() is { } image) (image.Sprite, image.Color) = (ButtonSprite, Color.White);
        _label?.SetActive(ButtonSprite is null);
    }

    public virtual void Setup(Model.UserDeck? userDeck)
    {
        _usingMp = userDeck?.using_mp;
        var can = userDeck?.can_quest == true;
        _entryButton.Taboo = !can;
        if (_entryButton.GetComponent<Image>() is { } image) image.TintColor = can ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
        _tabooMessages = [.. (userDeck?.condition_error_messages ?? []).OfType<string>()];
    }

    public void TabooEntry()
    {
        foreach (var message in _tabooMessages) SceneFront.TryShowWarn(message);
    }

    public void BtnEntry()
    {
        if (_entryButton.Taboo)
        {
            TabooEntry();
            return;
        }
        if (GameData.AutoQuestSupply && SupplyConfirm && QuestManager.UIFront is { } front) front.SupplyEntry.Show(ButtonSprite, EntryAction, null);
        else EntryAction();
    }

    private void EntryAction()
    {
        if (State is not { } state || Data is not { } data) return;
        var quest = data.FindUserQuestByQuestId(state.SelectQuestId)?.quest;
        EntryChecks.ItemCost(quest, data, () => ConfirmAction(true));
    }

    /// <summary>The player went on (true) or turned back at the item's question (false: nothing changes).</summary>
    protected virtual void ConfirmAction(bool submit)
    {
        if (submit) BattleEngine.BattleData.StartTapPosition = Platform.Input.MousePosition;
    }
}

/// <summary>The entry of a quest played alone; its condition button shows the quest's entry condition.</summary>
public sealed class SoloEntryButton : EntryButtonBase
{
    protected override string PictureName => "btn_solo";

    [SerializeField, Required] private GameObject _termButton = null!;
    [SerializeField, Required] private GameObject _lockIcon = null!;

    /// <summary>The lock's looks in the entry pictures: the deck may enter, it may not.</summary>
    public static readonly string[] LockPictures = ["icon_lock_off", "icon_lock_on"];

    public string Condition { get; private set; } = "";
    public bool LockShown => _lockIcon.ActiveSelf;
    public bool Locked { get; private set; }

    public override void Setup(QuestFSM state, QuestData data, Model.UserQuest? userQuest)
    {
        base.Setup(state, data, userQuest);
        Condition = userQuest?.quest?.condition_text ?? "";
        // The lock tells whether the deck meets the quest's condition, so it goes with the condition.
        _termButton.SetActive(Condition.Length > 0);
        _lockIcon.SetActive(Condition.Length > 0);
    }

    public override void Setup(Model.UserDeck? userDeck)
    {
        base.Setup(userDeck);
        Locked = Forbidden;
        var look = QuestManager.Asset?.EntryButtons.Get(LockPictures[Locked ? 1 : 0]);
        if (_lockIcon.GetComponent<Image>() is { } image)
        {
            image.Sprite = look;
            image.Color = look is not null ? Color.White : Locked ? new Color(0.13f, 0.13f, 0.13f, 0.88f) : new Color(0.2f, 0.45f, 0.25f, 0.88f);
            if (look is not null) image.SetNativeSize();
        }
        // The mark stands in until the pictures are there.
        if (_lockIcon.Transform.Find("Mark") is { } mark)
        {
            mark.GameObject.SetActive(look is null);
            if (mark.GameObject.GetComponent<Text>() is { } text) text.Value = Locked ? "\uD83D\uDD12" : "\uD83D\uDD13";
        }
    }

    public void BtnTerm()
    {
        if (Condition.Length > 0) QuestManager.UIFront?.TermsConfirm.Show(Condition);
    }

    protected override void ConfirmAction(bool submit)
    {
        if (!submit || State is null) return;
        State.BattleEntry = true;
        SceneFront.TryShowLoading(true, true);
        base.ConfirmAction(submit);
    }
}

/// <summary>The room owner's entry, with the motivation the room asks of its guests (kept for the next room).</summary>
public sealed class OwnerEntryButton : EntryButtonBase
{
    protected override string PictureName => "btn_owner";

    public const string Higher = "Higher";
    public const string Normal = "Normal";

    [SerializeField, Required] private Image _normalImage = null!;
    [SerializeField, Required] private Image _higherImage = null!;
    [SerializeField, Required] private GameObject _normalArrow = null!;
    [SerializeField, Required] private GameObject _higherArrow = null!;

    public static readonly Color Chosen = new(0.95f, 0.75f, 0.25f, 1f);
    public static readonly Color NotChosen = new(0.35f, 0.35f, 0.4f, 1f);

    public override void Setup(QuestFSM state, QuestData data, Model.UserQuest? userQuest)
    {
        base.Setup(state, data, userQuest);
        SetMotivation(GameData.MultiSelectType == Higher);
    }

    public void BtnMotivation(bool higher)
    {
        GameData.MultiSelectType = higher ? Higher : Normal;
        SetMotivation(higher);
    }

    public void BtnNormal() => BtnMotivation(false);
    public void BtnHigher() => BtnMotivation(true);

    private void SetMotivation(bool higher)
    {
        if (State is not null) State.RoomCategory = higher ? ApiCall.RoomCategory.Senior : ApiCall.RoomCategory.Beginner;
        _higherArrow.SetActive(higher);
        _normalArrow.SetActive(!higher);
        _higherImage.Color = higher ? Chosen : NotChosen;
        _normalImage.Color = higher ? NotChosen : Chosen;
    }

    protected override void ConfirmAction(bool submit)
    {
        if (!submit || State is null) return;
        State.RoomEntry = true;
        base.ConfirmAction(submit);
    }
}

/// <summary>A guest's two ways in: a room of anyone, or one by its number from a friend.</summary>
public sealed class GuestEntryButton : Behaviour
{
    public enum GuestEntryType
    {
        Random = 1,
        Friend = 2,
    }

    [SerializeField, Required] private Button _randomButton = null!;
    [SerializeField, Required] private Button _friendButton = null!;
    [SerializeField, Required] private GameObject _randomLock = null!;
    [SerializeField, Required] private GameObject _friendLock = null!;

    private QuestFSM? _state;
    private string[] _tabooMessages = [];

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(QuestFSM state, Model.UserDeck? userDeck)
    {
        _state = state;
        var can = userDeck?.can_quest == true;
        _randomButton.Taboo = _friendButton.Taboo = !can;
        _randomLock.SetActive(!can);
        _friendLock.SetActive(!can);
        _tabooMessages = [.. (userDeck?.condition_error_messages ?? []).OfType<string>()];
    }

    public void BtnEntry(int entryType)
    {
        if (_state is null) return;
        if (_randomButton.Taboo)
        {
            BtnTaboo();
            return;
        }
        switch ((GuestEntryType)entryType)
        {
            case GuestEntryType.Random: _state.SelectEntryType = EntryType.Random; break;
            case GuestEntryType.Friend: _state.SelectEntryType = EntryType.Friend; break;
        }
    }

    public void BtnRandom() => BtnEntry((int)GuestEntryType.Random);
    public void BtnFriend() => BtnEntry((int)GuestEntryType.Friend);

    public void BtnTaboo()
    {
        foreach (var message in _tabooMessages) SceneFront.TryShowWarn(message);
    }
}
