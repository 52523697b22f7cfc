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

/// <summary>The deck shown on the deck list page: the weapons row, and the job and picture rows the scene gives it.</summary>
public sealed class DeckItem : Behaviour
{
    [SerializeField, Required] private PairWeaponButton _weapon1 = null!;
    [SerializeField, Required] private PairWeaponButton _weapon2 = null!;
    [SerializeField, Required] private PairWeaponButton _weapon3 = null!;
    public PairJobButton[] jobButtons = [];
    public PairPictureButton[] pictureButtons = [];

    public IReadOnlyList<PairWeaponButton> Weapons => [_weapon1, _weapon2, _weapon3];

    public void Setup(Model.UserDeck? deck, IDeckAsset asset)
    {
        QuestEngine.UI.DeckRow.Fill(Weapons, deck?.user_weapons, asset, (b, w, a) => b.Setup(w, a));
        QuestEngine.UI.DeckRow.Fill(jobButtons, deck?.user_jobs, asset, (b, j, a) => b.Setup(j, a));
        QuestEngine.UI.DeckRow.Fill(pictureButtons, deck?.user_pictures, asset, (b, p, a) => b.Setup(p, a));
    }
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

    private void Apply()
    {
        if (Shown || QuestManager.Asset?.Marks.Get(_sprite) is not { } sprite) return;
        _image.Sprite = sprite;
        if (!_keepColor) _image.Color = Color.White;
        Shown = true;
    }
}
