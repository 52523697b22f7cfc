using Platform;
using Platform.Rendering;
using Platform.UI;

namespace CollectionEngine.UI;

/// <summary>An element or weapon-type choice of a filter menu; its id is set on the scene object.</summary>
public sealed class SelectButton : Behaviour
{
    [SerializeField, Required] private Image _buttonImage = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private int _id = 0;

    public int Id => _id;

    public Button Button => _button;

    public Sprite? Sprite => _buttonImage.Sprite;

    public void SetSprite(Sprite? sprite)
    {
        _buttonImage.Sprite = sprite;
        if (sprite is not null) _buttonImage.SetNativeSize();
    }
}

/// <summary>A sort choice of the weapon menu: its frame and, where it has one, its label picture.</summary>
public sealed class SortButton : Behaviour
{
    [SerializeField, Required] private Image _buttonImage = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private Image? _buttonLabel = null;
    // Atlas names of the label, unselected then selected.
    [SerializeField] private string[] _labels = [];

    public Button Button => _button;

    public Sprite? Frame => _buttonImage.Sprite;

    public void Set(Sprite? frame, int index)
    {
        _buttonImage.Sprite = frame;
        if (_buttonLabel is null || index >= _labels.Length) return;
        _buttonLabel.Sprite = Vorel.UI.IconAtlas.Find(_labels[index]);
        if (_buttonLabel.Sprite is not null) _buttonLabel.SetNativeSize();
    }
}

/// <summary>A three-state filter button: its picture and a label for each state, set on the scene object.</summary>
public sealed class StatusButton : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField, Required] private Text _status = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private string _textOn = "";
    [SerializeField] private string _textOff = "";
    [SerializeField] private string _textNone = "";

    public Button Button => _button;

    public string Label => _status.Value;

    public Sprite? Sprite => _image.Sprite;

    public void Set(Sprite? sprite, WeaponSearch.Select select) => Set(sprite, (int)select);

    public void Set(Sprite? sprite, JobFilter.Select select) => Set(sprite, (int)select);

    public void Set(Sprite? sprite, WeaponBook.WeaponNarrow.Select select) => Set(sprite, (int)select);

    public void Set(Sprite? sprite, int select)
    {
        _image.Sprite = sprite;
        if (sprite is not null) _image.SetNativeSize();
        _status.Value = select switch
        {
            (int)WeaponSearch.Select.On => _textOn,
            (int)WeaponSearch.Select.Off => _textOff,
            _ => _textNone,
        };
    }
}

/// <summary>A fixed mark whose picture is an atlas sprite named on the scene object.</summary>
public sealed class AtlasMark : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField, Required] private string _sprite = "";

    protected override void Awake() => _image.Sprite = Vorel.UI.IconAtlas.Find(_sprite);
}
