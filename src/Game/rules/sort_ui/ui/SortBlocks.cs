using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.Sort.UI;

/// <summary>
/// A sort sheet's button block: the value it stands for and its picture, pressed or not. The sheet sizes its buttons to
/// its rows, so the pictures (sliced) keep the button's size rather than their own.
/// </summary>
public abstract class SortBlock : Behaviour
{
    [SerializeField] private Image? _buttonImage = null;
    [SerializeField] private Sprite? _onButton = null;
    [SerializeField] private Sprite? _offButton = null;

    public bool PressShown { get; private set; }

    public void Bind(Image buttonImage, Sprite? onButton, Sprite? offButton) => (_buttonImage, _onButton, _offButton) = (buttonImage, onButton, offButton);

    public void SetPress(bool on)
    {
        PressShown = on;
        if (_buttonImage is not null) _buttonImage.Sprite = on ? _onButton : _offButton;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

public sealed class SelectElement : SortBlock
{
    public Element element;
}

public sealed class SelectRank : SortBlock
{
    public Rank rank;
}

public sealed class SelectType : SortBlock
{
    public WeaponType type;
}

/// <summary>A sort key of a weapon list.</summary>
public sealed class SelectWeapon : SortBlock
{
    public WeaponSort.Order order;
}

public sealed class SelectSkillCategory : SortBlock
{
    public SkillCategory skillCategory;
}

/// <summary>A three-way switch (skill, favourite): on, off, or neither (any other value).</summary>
public sealed class SelectSwitch : Behaviour
{
    [SerializeField] private Image? _buttonImage = null;
    [SerializeField] private Sprite? _noneButton = null;
    [SerializeField] private Sprite? _onButton = null;
    [SerializeField] private Sprite? _offButton = null;

    public Switch TypeShown { get; private set; }

    public void Bind(Image buttonImage, Sprite? noneButton, Sprite? onButton, Sprite? offButton) =>
        (_buttonImage, _noneButton, _onButton, _offButton) = (buttonImage, noneButton, onButton, offButton);

    public void SetType(Switch value)
    {
        TypeShown = value is Switch.On or Switch.Off ? value : Switch.None;
        if (_buttonImage is not null) _buttonImage.Sprite = TypeShown switch { Switch.On => _onButton, Switch.Off => _offButton, _ => _noneButton };
    }
}
