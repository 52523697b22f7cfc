using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Party.UI;

/// <summary>
/// A popup of choice rows built under its own object: a caption per row and a button per choice, named
/// ROW + index ("Order0", "Element2" …), plus "Ok" and "Cancel". Chosen buttons are drawn lit each frame.
/// The close runs once per opening: a second tap while closing is ignored.
/// </summary>
public abstract class ChoicePopup<TResult> : Behaviour
{
    private const float Width = 560, Gap = 8, RowGap = 20;

    private static readonly Color Chosen = Color.FromBytes(0xD0, 0x60, 0x30);
    private static readonly Color Unchosen = Color.FromBytes(0x30, 0x40, 0x6A);
    private static readonly Color Plain = Color.FromBytes(0x5A, 0x5A, 0x5A);

    private readonly List<(Image Image, Func<bool> Chosen)> _choices = [];
    private float _y;
    private bool _built;
    private Action<TResult>? _onClose;

    public bool IsOpen => GameObject.ActiveSelf;

    protected abstract string Title { get; }

    /// <summary>The frame's height; the header sits at its top and the closing buttons at its foot.</summary>
    protected virtual float FrameHeight => 820;

    /// <summary>How many choices share a line, and their height.</summary>
    protected virtual int PerLine => 4;

    protected virtual float ButtonHeight => 54;

    protected virtual float CaptionHeight => 34;

    protected virtual int FontSize => 22;

    protected abstract void BuildRows();

    protected abstract void Confirm();

    protected abstract void Cancel();

    /// <summary>Builds the rows once and shows the popup; its close answers <paramref name="onClose"/> once.</summary>
    protected void Show(Action<TResult> onClose)
    {
        Build();
        _onClose = onClose;
        GameObject.SetActive(true);
    }

    /// <summary>Hides the popup and hands the result (default for a cancel) to the opener; ignored while closed.</summary>
    protected void Close(TResult result)
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        var close = _onClose;
        _onClose = null;
        close?.Invoke(result);
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        Box("Frame", new Vector2(0, 0), new Vector2(Width + 40, FrameHeight), Color.FromBytes(0x0C, 0x14, 0x20, 0xF8));
        _y = FrameHeight / 2 - 40;
        Caption("Header", Title, new Vector2(0, _y), new Vector2(Width, 44), 30);
        _y -= 56;
        BuildRows();
        var foot = -FrameHeight / 2 + 50;
        Button("Cancel", "キャンセル", new Vector2(-120, foot), new Vector2(200, 64), Plain, Cancel);
        Button("Ok", "決定", new Vector2(120, foot), new Vector2(200, 64), Color.FromBytes(0x78, 0x3E, 0x00), Confirm);
    }

    /// <summary>A caption, then the choices in lines of four.</summary>
    protected void Row(string name, string caption, string[] labels, Func<int, bool> chosen, Action<int> choose)
    {
        Caption(name + "Caption", caption, new Vector2(0, _y), new Vector2(Width, CaptionHeight - 2), 22);
        _y -= CaptionHeight + ButtonHeight / 2;
        var perLine = PerLine;
        var buttonWidth = perLine == 4 ? 128 : (Width - (perLine - 1) * Gap) / perLine;
        for (var i = 0; i < labels.Length; i++)
        {
            var index = i;
            var column = i % perLine;
            if (i > 0 && column == 0) _y -= ButtonHeight + Gap;
            var left = -(perLine * buttonWidth + (perLine - 1) * Gap) / 2 + buttonWidth / 2;
            var image = Button(name + i, labels[i], new Vector2(left + column * (buttonWidth + Gap), _y), new Vector2(buttonWidth, ButtonHeight), Unchosen, () => choose(index), perLine > 4 ? 18 : 22);
            _choices.Add((image, () => chosen(index)));
        }
        _y -= ButtonHeight / 2 + RowGap;
    }

    protected override void LateUpdate()
    {
        foreach (var (image, chosen) in _choices) image.Color = chosen() ? Chosen : Unchosen;
    }

    private Transform Child(string name, Vector2 centre, Vector2 size) => SortFilterPanel.Child(Transform, name, centre, size);

    private void Box(string name, Vector2 centre, Vector2 size, Color color)
    {
        var image = Child(name, centre, size).GameObject.AddComponent<Image>();
        image.Color = color;
    }

    private Text Caption(string name, string value, Vector2 centre, Vector2 size, int fontSize) => Label(Child(name, centre, size), value, fontSize);

    private static Text Label(Transform parent, string value, int fontSize) => SortFilterPanel.Label(parent, value, fontSize);

    private Image Button(string name, string label, Vector2 centre, Vector2 size, Color color, Action onTap, int fontSize = 22)
    {
        var t = Child(name, centre, size);
        var image = t.GameObject.AddComponent<Image>();
        image.Color = color;
        t.GameObject.AddComponent<Button>().OnClick.AddListener(onTap);
        Label(t, label, fontSize);
        return image;
    }
}

/// <summary>
/// The weapon list's sort: every order, the rank, element and weapon-type filters and the direction, edited on a copy
/// through the weapon menu (rank filter shown, no order held back).
/// </summary>
public sealed class WeaponSortPopup : ChoicePopup<WeaponSort?>
{
    // The seven most used orders first, where the popup has always had them; then the rest in their own order.
    public static readonly (WeaponSort.Order Order, string Label)[] Orders =
    [
        (WeaponSort.Order.Get, "入手順"), (WeaponSort.Order.Level, "レベル"), (WeaponSort.Order.Rank, "レア度"), (WeaponSort.Order.Element, "属性"),
        (WeaponSort.Order.Attack, "攻撃"), (WeaponSort.Order.Hp, "HP"), (WeaponSort.Order.Number, "図鑑順"),
        (WeaponSort.Order.MaxLevel, "最大Lv"), (WeaponSort.Order.WeaponType, "武器種"), (WeaponSort.Order.MaxHP, "最大HP"),
        (WeaponSort.Order.LP, "LP"), (WeaponSort.Order.MaxLP, "最大LP"), (WeaponSort.Order.Hit, "ヒット数"), (WeaponSort.Order.FullHit, "総攻撃"),
        (WeaponSort.Order.Break, "ブレイク"), (WeaponSort.Order.Defense, "防御"), (WeaponSort.Order.Memory, "親愛度"), (WeaponSort.Order.Karma, "業"),
        (WeaponSort.Order.Favorite, "お気に入り"), (WeaponSort.Order.MP, "MP"), (WeaponSort.Order.MaxMP, "最大MP"), (WeaponSort.Order.PDLv, "奥義Lv"),
        (WeaponSort.Order.PDCost, "奥義コスト"), (WeaponSort.Order.Kana, "名前"), (WeaponSort.Order.HpRate, "HP率"), (WeaponSort.Order.LPRate, "LP率"),
        (WeaponSort.Order.Slot, "スロット"), (WeaponSort.Order.Cyouka, "超過業"), (WeaponSort.Order.Zansuu, "残覚醒"), (WeaponSort.Order.Evolve, "進化"),
        (WeaponSort.Order.UsingMP, "消費MP"), (WeaponSort.Order.MemorySlot, "メモリー枠"),
    ];

    public static readonly (Element Element, string Label)[] Elements =
    [
        (Element.Fire, "火"), (Element.Water, "水"), (Element.Wind, "風"), (Element.Light, "光"), (Element.Dark, "闇"), (Element.Physics, "物理"),
    ];

    // Named as the cards' rarity plates name them.
    public static readonly (Rank Rank, string Label)[] Ranks = [(Rank.A, "N"), (Rank.AA, "R"), (Rank.S, "SR"), (Rank.SS, "UR")];

    public static readonly (WeaponType Type, string Label)[] Types =
    [
        (WeaponType.Sword, "剣"), (WeaponType.LongSword, "大剣"), (WeaponType.Katana, "刀"), (WeaponType.Staff, "杖"), (WeaponType.Bowgun, "弓"),
        (WeaponType.Ballista, "砲"), (WeaponType.Axe, "斧"), (WeaponType.Spear, "槍"), (WeaponType.Throw, "投擲"), (WeaponType.Fist, "拳"),
        (WeaponType.Tolvanek, "双刃"), (WeaponType.Scythe, "鎌"),
    ];

    private readonly SortButton<Element> _all = new(Element.None);
    private readonly SortButton<Rank>[] _ranks = [.. Ranks.Select(r => new SortButton<Rank>(r.Rank))];
    private readonly SortButton<Element>[] _elements = [.. Elements.Select(e => new SortButton<Element>(e.Element))];
    private readonly SortButton<WeaponType>[] _types = [.. Types.Select(t => new SortButton<WeaponType>(t.Type))];
    private readonly SortButton<WeaponSort.Order>[] _orders = [.. Orders.Select(o => new SortButton<WeaponSort.Order>(o.Order))];
    private readonly WeaponMenu _menu;

    public WeaponSortPopup() => _menu = new WeaponMenu([_all], _ranks, _elements, _types, _orders, [], null);

    public WeaponSort Editing => _menu.Model;

    protected override string Title => "並び替え・絞り込み";

    // Seven to a line, lower and in a smaller type, so all of it fits the frame the other popups have.
    protected override int PerLine => 7;

    protected override float ButtonHeight => 36;

    protected override float CaptionHeight => 28;

    protected override int FontSize => 14;

    protected override void BuildRows()
    {
        Row("Order", "並び順", [.. Orders.Select(o => o.Label)], i => _orders[i].Pressed, i => _menu.OnWeapon(_orders[i]));
        // The all button clears the rank, element and type filters together.
        Row("Element", "属性", ["すべて", .. Elements.Select(e => e.Label)],
            i => i == 0 ? _all.Pressed : _elements[i - 1].Pressed,
            i => { if (i == 0) _menu.SelectAll(); else _menu.OnElement(_elements[i - 1]); });
        Row("Rank", "レア度", [.. Ranks.Select(r => r.Label)], i => _ranks[i].Pressed, i => _menu.OnRank(_ranks[i]));
        Row("Type", "武器種", [.. Types.Select(t => t.Label)], i => _types[i].Pressed, i => _menu.OnType(_types[i]));
        Row("Direction", "順序", ["降順", "昇順"], i => _menu.Model.reverse == (i == 0), i => _menu.Model.reverse = i == 0);
    }

    public void Open(WeaponSort current, Action<WeaponSort?> onClose)
    {
        _menu.onClose = Close;
        _menu.Setup(current);
        Show(onClose);
    }

    protected override void Confirm() => _menu.OnClose(_menu.Model.reverse);

    protected override void Cancel() => _menu.OnCancel();
}
