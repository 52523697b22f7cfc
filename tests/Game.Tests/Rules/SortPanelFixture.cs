/*
 * Builds sort menus and their filter blocks in memory, so that tests can press toggles without
 * loading a scene. Menu makes the root object and calls Block for each record; Block makes the
 * toggle group, header, labels and parts beneath it and hands back the wired content. Objects and
 * references are put in place first, and the binding, parsing and applying calls follow, so a new
 * child or field belongs before those calls. Tap then drives a finished block through a button's
 * click event.
 */
using System.Numerics;
using Global.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Sort.UI;
using MultiToggleGroup = Vorel.UI.MultiToggleGroup;
using ToggleGroup = Vorel.UI.ToggleGroup;

namespace Game.Tests.Rules;

/// <summary>A sort and filter panel put together as a scene would hold it: blocks with toggle groups and state buttons.</summary>
public static class SortPanelFixture
{
    /// <summary>One block: its kind, whether its group holds a bit set, its toggles, header and the state buttons under it.</summary>
    public sealed record B(SortFilterMenu.ContentType Type, bool Multi = true, int Toggles = 7, bool Header = true, string Key = "", params Type[] Parts);

    public static SortFilterMenu Menu(Transform parent, params B[] blocks)
    {
        var go = new GameObject("Menu", typeof(RectTransform), typeof(CanvasGroup));
        go.Transform.SetParent(parent, false);
        // Switched off before the menu component is added, and no line here switches it back on; a
        // test that needs the menu active has to do that itself.
        go.SetActive(false);
        var rect = (RectTransform)go.Transform;
        rect.AnchoredPosition = new Vector2(20, -10);
        var menu = go.AddComponent<SortFilterMenu>();
        menu.rectTransform = rect;
        menu.group = go.GetComponent<CanvasGroup>();
        menu.contents = [.. blocks.Select(b => Block(go.Transform, b))];
        menu.ApplyAuthoredValues();
        return menu;
    }

    public static SortFilterContent Block(Transform parent, B b)
    {
        var go = new GameObject(b.Type.ToString(), typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        ToggleGroup group = b.Multi ? go.AddComponent<MultiToggleGroup>() : go.AddComponent<ToggleGroup>();
        // Read as a bit set, 1 has just bit 0 set; a plain group starts from 0 instead.
        group.InitialSelect = b.Multi ? 1 : 0;
        group.SelectReset(false);
        var events = new ButtonEvent?[b.Toggles];
        for (var i = 0; i < b.Toggles; i++)
        {
            var t = new GameObject("T" + i, typeof(RectTransform));
            t.Transform.SetParent(go.Transform, false);
            t.AddComponent<Image>();
            events[i] = t.AddComponent<ButtonEvent>();
            events[i]!.IsWait = false;
        }
        // The group gets the array once it is full. Slot i holds the button of object "T" + i, the
        // same index that Tap takes; zero toggles give an empty array.
        group.Events = events;
        var header = new GameObject("Header", typeof(RectTransform));
        header.Transform.SetParent(go.Transform, false);
        var content = go.AddComponent<SortFilterContent>();
        content.contentType = b.Type;
        content.activeHeader = b.Header;
        content.headerLabelMessageKey = b.Key;
        content.headerLabelText = "title";
        content.headerRect = (RectTransform)header.Transform;
        content.headerNumberLabel = Text(header.Transform, "Number");
        content.headerLabel = Text(header.Transform, "Title");
        content.toggle = group;
        // Comes after the group, its buttons and the labels are assigned, so that the binding
        // finds them in place.
        content.BindToggle();
        foreach (var part in b.Parts)
        {
            var p = new GameObject(part.Name, typeof(RectTransform));
            p.Transform.SetParent(go.Transform, false);
            p.AddComponent(part);
        }
        // Runs last because the part objects must already hang under the block; a record without
        // parts reaches it with just the toggles, header and labels.
        content.ParseChiledUniqueParts();
        return content;
    }

    private static Text Text(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        return go.AddComponent<Text>();
    }

    /// <summary>The player's tap on toggle <paramref name="index"/> of the block.</summary>
    public static void Tap(SortFilterContent content, int index) => content.toggle!.Events[index]!.OnClick.Invoke();
}
