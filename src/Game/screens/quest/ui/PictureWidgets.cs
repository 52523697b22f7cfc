using Platform;
using Vorel;

namespace Quest.UI;

/// <summary>The quest screen's picture slot (the shared one under its own name).</summary>
public sealed class PictureSlot : QuestEngine.UI.PictureSlot;

/// <summary>A weapon card of the quest deck page; a long press keeps quiet during the tutorial.</summary>
public sealed class PairWeaponButton : QuestEngine.UI.PairWeaponButton
{
    protected override bool AnswersLongPress => !GameData.IsTutee;
}

/// <summary>A job card of the quest deck page; a long press keeps quiet during the tutorial.</summary>
public sealed class PairJobButton : QuestEngine.UI.PairJobButton
{
    protected override bool AnswersLongPress => !GameData.IsTutee;
}

/// <summary>A picture card of the quest deck page; a long press keeps quiet during the tutorial.</summary>
public sealed class PairPictureButton : QuestEngine.UI.PairPictureButton
{
    protected override bool AnswersLongPress => !GameData.IsTutee;
}

/// <summary>The weapons row of the quest deck page.</summary>
public sealed class DeckWeapon : QuestEngine.UI.DeckWeapon;

/// <summary>The jobs row of the quest deck page.</summary>
public sealed class DeckJob : QuestEngine.UI.DeckJob;

/// <summary>The pictures row of the quest deck page.</summary>
public sealed class DeckPicture : QuestEngine.UI.DeckPicture;

/// <summary>The deck shown on the deck list page: its weapons, jobs and pictures rows, any of which the scene may leave out.</summary>
public sealed class DeckItem : Behaviour
{
    [SerializeField] private DeckWeapon? _deckWeapon = null;
    [SerializeField] private DeckJob? _deckJob = null;
    [SerializeField] private DeckPicture? _deckPicture = null;

    public IReadOnlyList<QuestEngine.UI.PairWeaponButton> Weapons => _deckWeapon?.weaponButtons ?? [];
    public IReadOnlyList<QuestEngine.UI.PairJobButton> Jobs => _deckJob?.jobButtons ?? [];
    public IReadOnlyList<QuestEngine.UI.PairPictureButton> Pictures => _deckPicture?.pictureButtons ?? [];

    public void Setup(Model.UserDeck? deck, IDeckAsset asset)
    {
        _deckWeapon?.Setup(deck?.user_weapons, asset);
        _deckJob?.Setup(deck?.user_jobs, asset);
        _deckPicture?.Setup(deck?.user_pictures, deck?.user_weapons, asset);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// A fixed mark of the quest screen (lock, medal, timer …) from its mark sheet by name, taken once the sheet is there;
/// until then, or without the sheet, the image keeps its authored plain colour.
/// </summary>
public sealed class QuestMark : Behaviour
{
    [SerializeField, Required] private Platform.UI.Image _image = null!;
    [SerializeField, Required] private string _sprite = "";
    [SerializeField] private bool _keepColor = false;

    public bool Shown { get; private set; }

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (!Shown) Apply();
    }

    private static readonly EngineSlot<BundleSprites?> LentSlot = new(null);

    /// <summary>
    /// A copy of the marks' sheet lent by a view that shows quest rows without the quest screen (the next-quest
    /// chooser); null when none is lent.
    /// </summary>
    public static BundleSprites? Lent { get => LentSlot.Value; set => LentSlot.Value = value; }

    public static Platform.Rendering.Sprite? Find(string name) => QuestManager.Asset?.Marks.Get(name) ?? Lent?.Get(name);

    // A row hidden and shown again (a pooled list) looks its mark up anew: the sheet it came from may be gone.
    protected override void OnDisable() => Shown = false;

    private void Apply()
    {
        if (Shown || Find(_sprite) is not { } sprite) return;
        _image.Sprite = sprite;
        if (!_keepColor) _image.Color = Color.White;
        Shown = true;
    }
}
