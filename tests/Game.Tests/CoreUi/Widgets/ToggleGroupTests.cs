/*
 * Checks single and multiple choice toggle groups: which selection a click, reset or saved flag
 * leads to, and how pictures, labels, touch areas and child marks follow it. Group builds a group
 * in code and Shown turns its pictures into a string of ones and zeros, so state and display can
 * be compared together. A single group keeps the index of its toggle in Select, while a multi
 * group keeps a bit mask there. One test builds its group from scene data instead, to check that
 * the document's names reach the right fields.
 */
using System.Numerics;
using Global.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Data.LabelSetting;
using Vorel.UI;
using ToggleGroup = Vorel.UI.ToggleGroup;

namespace Game.Tests.CoreUi.Widgets;

public class ToggleGroupTests : WidgetTest
{
    /// <summary>
    /// Shared by the tests and told apart by identity, so the sprites must not be altered by a
    /// test.
    /// </summary>
    private static readonly Sprite Normal = new(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f)) { Name = "normal" };
    private static readonly Sprite Selected = new(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f)) { Name = "selected" };

    /// <summary>
    /// The width of 80.4 is fractional on purpose, so rounding of the touch area can be seen, and
    /// the buttons start at 10 by 10 so any resizing shows. The initial selection of -1 means
    /// nothing for a single group and everything for a multi group.
    /// </summary>
    private T Group<T>(int count = 4, int initial = -1) where T : ToggleGroup
    {
        var group = Make<T>("Group");
        group.InitialSelect = initial;
        group.NormalSprtie = Normal;
        group.SelectSprite = Selected;
        group.Targets = [.. Enumerable.Range(0, count).Select(i => Make<Image>("T" + i, size: new Vector2(80.4f, 40)))];
        group.Events = [.. group.Targets.Select(t => Make<ButtonEvent>("B", t!.RectTransform, new Vector2(10, 10)))];
        return group;
    }

    /// <summary>
    /// Toggle 0 is the leftmost character, the reverse of a binary literal: the mask 0b0100 reads
    /// "0010".
    /// </summary>
    private static string Shown(ToggleGroup g) => string.Concat(g.Targets.Select(t => t!.Sprite == Selected ? '1' : '0'));

    [Fact]
    public void A_fresh_single_group_resets_to_the_first_toggle_and_a_click_selects_its_button()
    {
        var group = Group<ToggleGroup>();
        var changes = 0;
        group.ChangeEvent = new UIEvent();
        group.ChangeEvent.AddListener(() => changes++);
        // Without an initial selection the reset falls to toggle 0, and it does not raise the
        // change event; only the click below counts.
        group.SelectReset(true);
        Assert.Equal((0, "1000"), (group.Select, Shown(group)));
        Assert.Equal(0, changes);

        group.OnClick(group.Events[2]!);
        Assert.Equal((2, "0010", 1), (group.Select, Shown(group), changes));
        // Touch areas follow the pictures, rounded up to whole units.
        Assert.Equal(new Vector2(81, 40), group.Events[2]!.GameObject.GetComponent<RectTransform>()!.SizeDelta);

        // A button outside the group has no index, so the selection becomes -1 and every picture
        // goes back to normal.
        group.OnClick(Make<ButtonEvent>("Stranger"));
        Assert.Equal((-1, "0000"), (group.Select, Shown(group)));
    }

    /// <summary>
    /// Toggle i stands for bit 1 &lt;&lt; i. Toggle 0 clears the others (0110 to 0001) and is
    /// cleared by them (0001 to 0100). With containsFlagChange a chosen bit is removed (0110 to
    /// 0010), and removing the last one returns to the initial -1. Without it a chosen bit stays,
    /// and a new one is added (0100 to 0110).
    /// </summary>
    [Theory]
    // start bits, toggle index, containsFlagChange, expected bits (initial selection -1)
    [InlineData(0b0110, 0, true, 0b0001)]
    [InlineData(0b0001, 2, true, 0b0100)]
    [InlineData(0b0110, 2, true, 0b0010)]
    [InlineData(0b0100, 2, true, -1)]
    [InlineData(0b0100, 2, false, 0b0100)]
    [InlineData(0b0100, 1, false, 0b0110)]
    public void A_multi_group_adds_and_removes_bits_and_toggle_zero_stands_for_all(int start, int index, bool contains, int expected)
    {
        var group = Group<MultiToggleGroup>();
        group.ChangeFromFlag(start, false, false);
        if (start == 1) group.ChangeFromFlag(1, false, false);
        group.Change(index, contains);
        Assert.Equal(expected, group.Select);
    }

    [Fact]
    public void Removing_the_last_choice_with_initial_all_shows_every_toggle_and_an_unknown_button_stands_for_bit_31()
    {
        var group = Group<MultiToggleGroup>();
        group.SelectReset(false);
        // With -1 as the initial selection, the first saved flag narrows "all" to its own bit
        // instead of being merged into it.
        group.ChangeFromFlag(0b0100, false, true);
        Assert.Equal("0010", Shown(group));
        group.Change(2);
        Assert.Equal((-1, "1111"), (group.Select, Shown(group)));

        var other = Group<MultiToggleGroup>(initial: 1);
        other.SelectReset(true);
        other.OnClick(Make<ButtonEvent>("Stranger"));
        // C# uses only the low five bits of an int's shift count, so 1 << -1, the shift for a
        // button that was not found, equals 1 << 31.
        Assert.Equal(1 << 31, other.Select);
    }

    [Fact]
    public void Saved_filters_are_added_to_the_initial_selection()
    {
        var group = Group<MultiToggleGroup>(initial: 0b1000);
        group.SelectReset(false);
        // The saved bits are combined with the initial ones: 1000 and 0010 give 1010.
        group.ChangeFromFlag(0b0010, false, true);
        Assert.Equal(0b1010, group.Select);
    }

    [Fact]
    public void Labels_are_restyled_only_when_they_match_the_targets_and_two_styles_are_given()
    {
        var group = Group<ToggleGroup>(count: 2);
        group.Labels = [Make<Text>("L0"), Make<Text>("L1")];
        // The first style is for toggles that are not selected and the second for the selected
        // one, so choosing toggle 1 gives black, then red.
        group.LabelDatas = [new SdfLabelSettingData { Text = Color.Black }, new SdfLabelSettingData { Text = Color.Red }];
        group.Change(1);
        Assert.Equal((Color.Black, Color.Red), (group.Labels[0]!.Color, group.Labels[1]!.Color));

        var mismatched = Group<ToggleGroup>(count: 2);
        // One label for two targets is a mismatch, so no label is restyled and the text keeps its
        // white. The group below has matching labels but a single style, with the same outcome.
        mismatched.Labels = [Make<Text>("Only")];
        mismatched.LabelDatas = group.LabelDatas;
        mismatched.Change(0);
        Assert.Equal(Color.White, mismatched.Labels[0]!.Color);

        var oneStyle = Group<ToggleGroup>(count: 1);
        oneStyle.Labels = [Make<Text>("L")];
        oneStyle.LabelDatas = [new SdfLabelSettingData { Text = Color.Red }];
        oneStyle.Change(0);
        Assert.Equal(Color.White, oneStyle.Labels[0]!.Color);
    }

    [Fact]
    public void A_zero_sized_picture_leaves_its_touch_area_alone()
    {
        var group = Group<ToggleGroup>(count: 1);
        // A picture of size zero gives no usable area, so the button keeps its 10 by 10 and does
        // not shrink to nothing.
        group.Targets[0]!.RectTransform.SizeDelta = Vector2.Zero;
        group.Change(0);
        Assert.Equal(new Vector2(10, 10), group.Events[0]!.GameObject.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void Toggle_children_show_their_bit_for_single_and_multi_groups()
    {
        var single = Group<ToggleGroup>();
        var child = Make<ToggleChiledImageChanger>("Child");
        child.ChangeTarget = child.GameObject.AddComponent<Image>();
        child.On = Selected;
        child.Off = Normal;
        // Bit 2 matches toggle 2 in the single group, whose index is turned into a bit for its
        // children. The multi group passes its mask, and 0110 contains the same bit.
        child.OverrideTargetFlag(1 << 2);
        single.Chileds = [child];
        single.Change(2);
        Assert.Same(Selected, child.ChangeTarget.Sprite);
        single.Change(1);
        Assert.Same(Normal, child.ChangeTarget.Sprite);

        var multi = Group<MultiToggleGroup>();
        multi.Chileds = [child];
        multi.ChangeFromFlag(0b0110, false, true);
        Assert.Same(Selected, child.ChangeTarget.Sprite);

        // The list accepts a group as a child, but a multi group casts each child it refreshes to
        // an image changer, so this one throws as soon as the selection changes.
        multi.Chileds = [multi];
        Assert.Throws<InvalidCastException>(() => multi.Change(1));
    }

    [Fact]
    public void Scene_data_wires_the_change_event_and_the_children_under_their_own_names()
    {
        // The keys "change" and "refreshChileds" have to fill ChangeEvent and Chileds. The mark
        // carries Flag1, so it should light up for the second toggle.
        const string doc = """
            { "objects": [ { "name": "Group", "rect": { "size": [200, 40] }, "components": [
                { "type": "Vorel.UI.ToggleGroup", "initialSelect": 0,
                  "targets": [ { "$ref": "Group/A" }, { "$ref": "Group/B" } ],
                  "events": [ { "$ref": "Group/A" }, { "$ref": "Group/B" } ],
                  "change": { "calls": [ { "target": { "$ref": "Group" }, "component": "Vorel.UI.ToggleGroup", "method": "RefreshToggles" } ] },
                  "refreshChileds": [ { "$ref": "Group/Mark", "$component": "Vorel.UI.ToggleChiledImageChanger" } ] }
              ], "children": [
                { "name": "A", "rect": { "size": [80, 40] }, "components": [ { "type": "Image" }, { "type": "Global.UI.ButtonEvent" } ] },
                { "name": "B", "rect": { "size": [80, 40] }, "components": [ { "type": "Image" }, { "type": "Global.UI.ButtonEvent" } ] },
                { "name": "Mark", "rect": { "size": [20, 20] }, "components": [ { "type": "Image" },
                  { "type": "Vorel.UI.ToggleChiledImageChanger", "flag": "Flag1", "changeTarget": { "$ref": "Group/Mark" } } ] }
              ] } ] }
            """;
        var scene = Host.Engine.Scenes.CreateScene("ToggleFixture");
        Platform.SceneBuilder.Build(Platform.SceneDocument.Parse(doc, "scenes/ToggleFixture.json"), scene, null, Host.Engine.Content);
        Host.Step(1);
        var group = scene.RootObjects.Single().GetComponent<ToggleGroup>()!;
        var mark = group.Chileds.Single() as ToggleChiledImageChanger;
        Assert.NotNull(mark);
        Assert.True(group.ChangeEvent?.ContainsCall(group.GameObject, "RefreshToggles"));
        // The document names no sprites for the mark, so they are assigned here before the click
        // that makes it choose one.
        mark.On = Selected;
        mark.Off = Normal;
        group.OnClick(group.Events[1]!);
        Assert.Same(Selected, mark.ChangeTarget!.Sprite);
    }

    [Fact]
    public void The_authoring_aid_numbers_children_in_discovery_order()
    {
        var group = Group<ToggleGroup>(count: 0);
        var rect = group.GameObject.GetComponent<RectTransform>()!;
        var a = Make<ToggleChiledImageChanger>("A", rect);
        var b = Make<ToggleChiledImageChanger>("B", rect);
        // Finds the changers beneath the group, lists them in the order they were created here and
        // numbers their flags from Flag0, replacing hand-set values.
        group.ParseRefreshToggleChiled();
        Assert.Equal([a, b], group.Chileds);
        Assert.Equal((CheckFlag.Flag0, CheckFlag.Flag1), (a.Flag, b.Flag));
    }

    [Fact]
    public void Group_enable_goes_to_every_button_and_is_logged()
    {
        var group = Group<ToggleGroup>(count: 0);
        var button = Make<SdfLabelButton>("Button");
        button.Ev = button.GameObject.AddComponent<ButtonEvent>();
        // The null entry must be passed over, as an empty slot would otherwise stop the loop with
        // an exception.
        group.ToggleButtons = [button, null];
        group.SetGroupEnable(false);
        Assert.False(button.Ev.HitEnabled);
        Assert.Contains(Log.Entries, e => e.Message == "ToggleGroup SetGroupEnabled:False");
    }
}
