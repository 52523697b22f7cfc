using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>The quest screen's supply menu: a picture is applied to the entry button only when one is given.</summary>
public sealed class SupplyEntryMenu : QuestEngine.UI.SupplyMenuBase
{
    protected override bool AlwaysApplySprite => false;
}

/// <summary>
/// The quest screen's MP popup before an entry: the entry runs at most once per showing and never after the
/// closing began; the close action runs once the popup has finished closing.
/// </summary>
public sealed class SupplyEntry : QuestEngine.UI.SupplyPopupBase
{
    [SerializeField, Required] private SupplyEntryMenu _entryMenu = null!;

    public SupplyEntryMenu EntryMenu => _entryMenu;

    public void Show(Sprite? sprite, Action? entryAction, Action? closeAction) => Begin(_entryMenu, sprite, entryAction, closeAction);
}

/// <summary>A quest's entry condition in a small notice.</summary>
public sealed class TermsConfirm : AnimatedBox
{
    [SerializeField, Required] private Text _message = null!;

    public string MessageText => _message.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(string text)
    {
        if (Transform.Parent?.GameObject is { } canvas) canvas.SetActive(true);
        Open(null);
        _message.Value = text;
    }
}
