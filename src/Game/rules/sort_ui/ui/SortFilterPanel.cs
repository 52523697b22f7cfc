using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.Sort.UI;

/// <summary>
/// The slide-in sheet that draws a <see cref="SortFilterMenu"/>: a numbered header and a row of toggles per block
/// (named block name + index, "Element2"), an optional on/off switch per block (block name + "Switch"), and the
/// closing buttons "Descending", "Ascending" and "Cancel". It holds no list and no sort logic: the opener puts the
/// saved choices in and reads them back in the close callback. Drawing follows the menu's state every frame.
/// </summary>
public sealed class SortFilterPanel : Behaviour
{
    /// <summary>One block: its kind, the object name of its toggles, its title, toggle labels and optional switch.</summary>
    public sealed record Block(SortFilterMenu.ContentType Type, string Name, string Title, string[] Labels, bool Multi = false, string? Switch = null);

    /// <summary>The picture list's blocks: elements (several at once, 0 = all), the sort key and "in force now only".</summary>
    public static readonly Block[] PictureLayout =
    [
        new(SortFilterMenu.ContentType.Elements, "Element", "属性", ["すべて", "火", "水", "風", "光", "闇", "物理"], Multi: true),
        new(SortFilterMenu.ContentType.Sort, "Sort", "並び順", ["レアリティ", "スキル値", "入手順"]),
        new(SortFilterMenu.ContentType.EffectTimes, "Time", "効果時間", ["すべて"], Multi: true, Switch: "発動中のみ"),
    ];

    /// <summary>The job lists' blocks: elements (several at once, 0 = all) and the sort key; the direction is the closing button.</summary>
    public static readonly Block[] JobLayout =
    [
        new(SortFilterMenu.ContentType.Elements, "Element", "属性", ["すべて", "火", "水", "風", "光", "闇", "物理"], Multi: true),
        new(SortFilterMenu.ContentType.Sort, "Sort", "並び順", ["レベル", "クラス", "スキル数", "名前", "入手順", "相性"]),
    ];

    /// <summary>The labels of a layout's sort block.</summary>
    public static string SortLabel(IReadOnlyList<Block> layout, int key)
    {
        var labels = layout.First(b => b.Type == SortFilterMenu.ContentType.Sort).Labels;
        return key >= 0 && key < labels.Length ? labels[key] : "";
    }

    /// <summary>The sheet's picture choices over <paramref name="before"/>; a filter the sheet has no block for keeps its
    /// value instead of becoming the missing block's −1, which would let nothing through.</summary>
    public static SortFilterDataPicture ReadPicture(SortFilterMenu menu, SortFilterDataPicture before)
    {
        var data = before;
        menu.GenerateSortFilterDataPicture(ref data);
        if (menu.GetTargetContent(SortFilterMenu.ContentType.Weapons) is null) data.weapon = before.weapon;
        if (menu.GetTargetContent(SortFilterMenu.ContentType.EffectCategorys) is null) data.effectType = before.effectType;
        if (menu.GetTargetContent(SortFilterMenu.ContentType.EffectTimes) is null) (data.effectTime, data.inActiveEffect) = (before.effectTime, before.inActiveEffect);
        return data;
    }

    /// <summary>The sheet's job choices over <paramref name="before"/>, missing blocks keeping their value likewise.</summary>
    public static SortFilterDataJob ReadJob(SortFilterMenu menu, SortFilterDataJob before)
    {
        var data = before;
        menu.GenerateSortFilterDataJob(ref data);
        if (menu.GetTargetContent(SortFilterMenu.ContentType.Weapons) is null) (data.weapon, data.effectCondition) = (before.weapon, before.effectCondition);
        if (menu.GetTargetContent(SortFilterMenu.ContentType.Elements) is null) data.element = before.element;
        return data;
    }

    private const float Width = 560, ButtonHeight = 48, Gap = 8;
    private static readonly Color Chosen = Color.FromBytes(0xD0, 0x60, 0x30);
    private static readonly Color Unchosen = Color.FromBytes(0x30, 0x40, 0x6A);
    private static readonly Color Disabled = Color.FromBytes(0x40, 0x40, 0x48);
    private static readonly Color Plain = Color.FromBytes(0x5A, 0x5A, 0x5A);

    private readonly List<Action> _redraws = [];
    private SortFilterMenu? _menu;
    private RectTransform? _rect;
    private CanvasGroup? _group;
    private Vector2 _rest;
    private float _t;

    public SortFilterMenu? Menu => _menu;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Builds the blocks of <paramref name="layout"/> once, shows the sheet and lets <paramref name="open"/>
    /// put the saved choices in and call the menu's Show with its close callback.</summary>
    public void Show(IReadOnlyList<Block> layout, Action<SortFilterMenu> open)
    {
        if (_menu is { isShowing: true }) return;
        _menu ??= Build(layout);
        open(_menu);
        _t = 0;
        GameObject.SetActive(true);
        Animate();
    }

    private SortFilterMenu Build(IReadOnlyList<Block> layout)
    {
        _rect = (RectTransform)Transform;
        _rest = _rect.AnchoredPosition;
        _group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        var contents = layout.Select(b => new SortFilterContent(b.Type, b.Multi ? new MultiToggleState() : new ToggleState(),
            b.Switch is null ? [] : [new OnOffStateButton()]) { headerLabelText = b.Title }).ToArray();
        var menu = new SortFilterMenu(contents);
        foreach (var c in contents) c.Setup(true);

        var height = ((RectTransform)Transform).SizeDelta.Y;
        Box("Frame", Vector2.Zero, new Vector2(Width + 40, height), Color.FromBytes(0x0C, 0x14, 0x20, 0xF8), null);
        var y = height / 2 - 40;
        Label(Box("Header", new Vector2(0, y), new Vector2(Width, 44), null, null), "並び替え・絞り込み", 30);
        y -= 60;
        for (var b = 0; b < layout.Count; b++)
        {
            var block = layout[b];
            var content = contents[b];
            Label(Box(block.Name + "Caption", new Vector2(0, y), new Vector2(Width, 30), null, null), content.HeaderNumberText + content.HeaderTitle, 22);
            y -= 30 + ButtonHeight / 2;
            const int perLine = 4;
            var width = (Width - (perLine - 1) * Gap) / perLine;
            var items = block.Labels.Length + (block.Switch is null ? 0 : 1);
            for (var i = 0; i < items; i++)
            {
                var column = i % perLine;
                if (i > 0 && column == 0) y -= ButtonHeight + Gap;
                var centre = new Vector2(-Width / 2 + width / 2 + column * (width + Gap), y);
                var size = new Vector2(width, ButtonHeight);
                if (i < block.Labels.Length)
                {
                    var index = i;
                    var image = Box(block.Name + i, centre, size, Unchosen, () => { if (content.Toggle.Enabled) content.Click(index); }).GameObject.GetComponent<Image>()!;
                    Label(image.Transform, block.Labels[i], 20);
                    _redraws.Add(() => image.Color = !content.Toggle.Enabled ? Disabled : IsChosen(content, block, index) ? Chosen : Unchosen);
                }
                else
                {
                    var part = content.GetUniqueParts<OnOffStateButton>()!;
                    var image = Box(block.Name + "Switch", centre, size, Unchosen, part.OnSelectThis).GameObject.GetComponent<Image>()!;
                    Label(image.Transform, block.Switch!, 20);
                    _redraws.Add(() => image.Color = part.NowStep == OnOffStateButton.Step.ON ? Chosen : Unchosen);
                }
            }
            y -= ButtonHeight / 2 + 20;
        }
        var foot = -height / 2 + 50;
        Label(Box("Cancel", new Vector2(-180, foot), new Vector2(160, 64), Plain, () => _menu?.OnCancel()), "キャンセル", 22);
        Label(Box("Descending", new Vector2(0, foot), new Vector2(160, 64), Color.FromBytes(0x78, 0x3E, 0x00), () => _menu?.OnDescending()), "降順", 22);
        Label(Box("Ascending", new Vector2(180, foot), new Vector2(160, 64), Color.FromBytes(0x78, 0x3E, 0x00), () => _menu?.OnAscending()), "昇順", 22);
        return menu;
    }

    /// <summary>A plain block's toggle is lit when it is the selection; a multi block's when its bit is set.</summary>
    public static bool IsChosen(SortFilterContent content, Block block, int index) =>
        block.Multi ? (content.SelectedToggle & (1 << index)) != 0 : content.SelectedToggle == index;

    protected override void LateUpdate()
    {
        if (_menu is null) return;
        foreach (var redraw in _redraws) redraw();
        _t += Time.UnscaledDeltaTime;
        Animate();
    }

    // Slides in from the right while fading in; once the menu closes it slides back out and hides.
    private void Animate()
    {
        if (_menu is null || _rect is null || _group is null) return;
        var k = _menu.animationTime <= 0 ? 1 : Math.Clamp(_t / _menu.animationTime, 0, 1);
        if (!_menu.IsClosing)
        {
            _rect.AnchoredPosition = _rest + new Vector2(SortFilterMenu.MoveRange * (1 - k), 0);
            _group.Alpha = k;
            return;
        }
        if (_closing is null) { _closing = 0; }
        _closing += Time.UnscaledDeltaTime;
        var c = _menu.animationTime <= 0 ? 1 : Math.Clamp(_closing.Value / _menu.animationTime, 0, 1);
        _rect.AnchoredPosition = _rest + new Vector2(SortFilterMenu.MoveRange * c, 0);
        _group.Alpha = 1 - c;
        if (c < 1) return;
        _closing = null;
        _menu.OnCloseAnimationEnd();
        _rect.AnchoredPosition = _rest;
        GameObject.SetActive(false);
    }

    private float? _closing;

    /// <summary>A child of <paramref name="parent"/> of that size, centred at <paramref name="centre"/>.</summary>
    public static Transform Child(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return go.Transform;
    }

    private Transform Box(string name, Vector2 centre, Vector2 size, Color? color, Action? onTap)
    {
        var go = Child(Transform, name, centre, size).GameObject;
        if (color is { } c) go.AddComponent<Image>().Color = c;
        if (onTap is not null) go.AddComponent<Button>().OnClick.AddListener(onTap);
        return go.Transform;
    }

    /// <summary>A white centred caption filling <paramref name="parent"/>, blind to taps.</summary>
    public static Text Label(Transform parent, string value, int fontSize)
    {
        var go = new GameObject("Label", typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = Color.FromBytes(0xFF, 0xFF, 0xFF);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
