using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// A ticker of event item counts: one item at a time, the next after the player record's switch interval (an
/// interval of 0 or less stays on the item shown). An empty list hides it until items come back.
/// </summary>
public abstract class ItemTicker : Behaviour
{
    [SerializeField, Required] private Text _text = null!;

    private int _itemIndex = -1;
    private float _itemTimer;

    public int ItemIndex => _itemIndex;
    public string Shown => _text.GameObject.ActiveSelf ? _text.Value : "";

    /// <summary>The counts shown, in the reply's order.</summary>
    public abstract Model.ItemQuantity?[]? Quantities();

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Restart()
    {
        _text.GameObject.SetActive(false);
        _itemIndex = -1;
    }

    public void ItemTimerReset() => _itemTimer = 0.01f;

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float delta)
    {
        var list = Quantities();
        if (list is not { Length: > 0 })
        {
            if (_itemIndex < 0) return;
            _text.GameObject.SetActive(false);
            _itemIndex = -1;
            return;
        }
        if (_itemIndex < 0)
        {
            _text.GameObject.SetActive(true);
            _itemTimer = 0;
            _itemIndex = 0;
        }
        else
        {
            if (_itemTimer <= 0) return;
            _itemTimer -= delta;
            if (_itemTimer > 0) return;
            _itemIndex = (_itemIndex + 1) % list.Length;
        }
        _itemIndex = Math.Min(_itemIndex, list.Length - 1);
        _itemTimer = UserManager.ItemSwitchInterval;
        var item = list[_itemIndex];
        _text.Value = item is null ? "" : string.Create(CultureInfo.InvariantCulture,
            $"{(string.IsNullOrEmpty(item.item_name) ? QuestMenu.ItemName(item.item_id) : item.item_name)}×{item.quantity}");
    }
}

/// <summary>The area list's ticker: the event items of the area list reply.</summary>
public sealed class AreaItemQuantity : ItemTicker
{
    public override Model.ItemQuantity?[]? Quantities() => QuestManager.Data?.AreaList?.item_quantities;
}

/// <summary>The dungeon page's ticker: the event items of the current dungeon's quest list.</summary>
public sealed class DungeonItemQuantity : ItemTicker
{
    public override Model.ItemQuantity?[]? Quantities() => QuestManager.Data?.QuestList?.item_quantities;
}
