/*
 * Drives the guild sort panels through set-up, tapping, confirming and cancelling, and checks what
 * reaches OnClose and what is written into the model. Most tests build a panel by hand: Holder
 * gives an inactive object, Group adds the toggles, the panel's fields are assigned, and only then
 * is the object activated. Taps change only the toggle groups; the model takes over their state
 * when OnAscending or OnDescending confirms. The last test uses the role panel's prefab instead,
 * so it also depends on the names and wiring inside that prefab.
 */
using Game.Tests.CoreUi;
using Global.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Sort;
using Vorel.Sort.UI;
using Vorel.UI;
using Category = Vorel.Sort.GuildEmblemSortFilter.Category;
using ToggleGroup = Vorel.UI.ToggleGroup;

namespace Game.Tests.Rules;

/// <summary>The guild lists' sort panels over their toggle groups: set-up, numbering, write-back and cancel.</summary>
public sealed class GuildSortPanelTests : WidgetTest
{
    /// <summary>
    /// The object starts inactive so that the panel can be added and its fields filled in before it
    /// comes alive; the caller must activate it afterwards.
    /// </summary>
    private static GameObject Holder()
    {
        var go = new GameObject("Panel", typeof(RectTransform));
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Targets and Events share one index per toggle, and Tap relies on it. The initial value is an
    /// index for a plain ToggleGroup but a flag for a MultiToggleGroup, so 0 and 1 respectively
    /// stand for the first toggle.
    /// </summary>
    private static TGroup Group<TGroup>(GameObject parent, string name, int toggles, int initial) where TGroup : ToggleGroup, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var group = go.AddComponent<TGroup>();
        group.InitialSelect = initial;
        var targets = new Image?[toggles];
        var events = new ButtonEvent?[toggles];
        for (var i = 0; i < toggles; i++)
        {
            var t = new GameObject("T" + i, typeof(RectTransform));
            t.Transform.SetParent(go.Transform, false);
            targets[i] = t.AddComponent<Image>();
            events[i] = t.AddComponent<ButtonEvent>();
            events[i]!.IsWait = false;
        }
        group.Targets = targets;
        group.Events = events;
        return group;
    }

    private static void Tap(ToggleGroup group, int index) => group.Events[index]!.Press();

    /// <summary>
    /// Both the group and the panel's reference to it must be in place before the activation.
    /// </summary>
    private static TPanel SingleKey<TPanel, TModel>(int keys) where TPanel : SingleKeyGuildPanel<TModel>, new() where TModel : SortModelBase<TModel>, new()
    {
        var go = Holder();
        var group = Group<ToggleGroup>(go, "Keys", keys, 0);
        var panel = go.AddComponent<TPanel>();
        panel.sortButtons = group;
        go.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Runs one panel through its whole life. The loaded and tapped keys must differ, or the check
    /// after cancel could not tell an untouched model from a written one.
    /// </summary>
    private static void SingleKeyCase<TPanel, TModel>(int keys, TModel loaded, int loadedKey, int tapped, Func<TModel, int> key)
        where TPanel : SingleKeyGuildPanel<TModel>, new() where TModel : SortModelBase<TModel>, new()
    {
        var panel = SingleKey<TPanel, TModel>(keys);
        var handed = new List<TModel?>();
        // No OnClose is assigned yet, so this shows that a confirm without a receiver does not
        // throw.
        panel.OnDescending();
        Assert.Empty(handed);

        panel.OnClose = handed.Add;
        panel.Setup(loaded);
        Assert.Equal(loadedKey, panel.sortButtons.Select);
        Tap(panel.sortButtons, tapped);
        panel.OnCancel();
        // Cancel hands nothing over and leaves the model as the set-up loaded it.
        Assert.Equal(loadedKey, key(panel.Model));
        // Cancel did not reset the toggles, so the tapped key is still selected and these confirms
        // write it.
        panel.OnAscending();
        panel.OnDescending();
        // Cancel hands over null, while both confirms hand over the panel's own model; its order
        // is that of the last confirm.
        Assert.Equal([null, panel.Model, panel.Model], handed);
        Assert.Equal((tapped, Order.Descending), (key(panel.Model), panel.Model.order));

        // Without a source the panel falls back to the defaults of a new model, in the model as
        // well as in the toggles.
        panel.Setup(null);
        Assert.Equal(key(new TModel()), key(panel.Model));
        Assert.Equal(key(new TModel()), panel.sortButtons.Select);
    }

    [Fact]
    public void Each_single_key_panel_shows_the_loaded_key_writes_the_tapped_one_on_confirm_and_resets_without_a_source()
    {
        // The numbers are the toggle count, the loaded key as an index, and the tapped index. Enum
        // values and toggle positions must therefore agree.
        SingleKeyCase<SortGuildMember, GuildMemberSort>(5, new GuildMemberSort { category = GuildMemberSort.Category.Login }, 3, 2, m => (int)m.category);
        SingleKeyCase<SortGuildRole, GuildRoleSort>(2, new GuildRoleSort { sort = GuildRoleSort.Sort.id }, 1, 0, m => (int)m.sort);
        SingleKeyCase<SortSearchGuild, SearchGuildSort>(4, new SearchGuildSort { sort = SearchGuildSort.Sort.member }, 1, 2, m => (int)m.sort);
        SingleKeyCase<SortSearchMember, SearchMemberSort>(4, new SearchMemberSort { sort = SearchMemberSort.Sort.mature }, 3, 1, m => (int)m.sort);
    }

    [Fact]
    public void The_closing_button_events_reach_their_handlers()
    {
        var go = Holder();
        var group = Group<ToggleGroup>(go, "Keys", 5, 0);
        var panel = go.AddComponent<SortGuildMember>();
        panel.sortButtons = group;
        ButtonEvent Button(string name)
        {
            var b = new GameObject(name, typeof(RectTransform));
            b.Transform.SetParent(go.Transform, false);
            var ev = b.AddComponent<ButtonEvent>();
            ev.IsWait = false;
            return ev;
        }
        (panel.cancel, panel.descending, panel.ascending) = (Button("Cancel"), Button("Descending"), Button("Ascending"));
        go.SetActive(true);
        var handed = new List<(GuildMemberSort? Model, Order? Order)>();
        // The order is copied at the time of the call, because the second confirm changes the
        // order held by the panel's model.
        panel.OnClose = m => handed.Add((m, m?.order));
        panel.Setup(null);
        panel.ascending.TapAction();
        panel.descending.TapAction();
        panel.cancel.TapAction();
        Assert.Equal([(panel.Model, Order.Ascending), (panel.Model, Order.Descending), (null, null)], handed);
    }

    /// <summary>
    /// Headers and Numbers are indexed by the value of Category.
    /// </summary>
    private sealed record Emblem(SortFilterGuildEmblem Panel, GameObject[] Headers, Text[] Numbers);

    /// <summary>
    /// Builds the full emblem panel with every multi-toggle group at flag 1. The sprite at index 0
    /// is the off image of the all-types toggle and the one at index 1 the on image.
    /// </summary>
    private Emblem MakeEmblem()
    {
        var go = Holder();
        var headers = Enumerable.Range(0, 5).Select(i =>
        {
            var h = new GameObject("Header" + i, typeof(RectTransform));
            h.Transform.SetParent(go.Transform, false);
            return h;
        }).ToArray();
        var numbers = headers.Select(h => Make<Text>("Number", (RectTransform)h.Transform)).ToArray();
        var panel = go.AddComponent<SortFilterGuildEmblem>();
        panel.headlineObjects = headers;
        panel.headlineNumbers = numbers;
        panel.colors = Group<MultiToggleGroup>(go, "Colors", 5, 1);
        panel.elements = Group<MultiToggleGroup>(go, "Elements", 7, 1);
        panel.weapons = Group<MultiToggleGroup>(go, "Weapons", 7, 1);
        panel.types = Group<MultiToggleGroup>(go, "Types", 4, 1);
        panel.ranges = Group<MultiToggleGroup>(go, "Ranges", 3, 1);
        panel.sort = Group<ToggleGroup>(go, "Sort", 3, 0);
        panel.allTypeToggle = Make<Image>("AllType", (RectTransform)go.Transform);
        panel.toggleSprites = [Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f), 100f),
            Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f), 100f)];
        go.SetActive(true);
        return new Emblem(panel, headers, numbers);
    }

    /// <summary>
    /// Each row pairs the hidden categories with the number expected per category, where null means
    /// hidden. Hiding element and range empties positions 1 and 3, and the remaining three are
    /// numbered one to three.
    /// </summary>
    public static TheoryData<Category[], string?[]> HiddenCases => new()
    {
        { [], ["①", "②", "③", "④", "⑤"] },
        { [Category.emblemColor], [null, "①", "②", "③", "④"] },
        { [Category.element, Category.range], ["①", null, "②", null, "③"] },
    };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void The_emblem_panel_numbers_its_shown_categories_without_gaps_and_writes_back_only_what_it_shows(Category[] hidden, string?[] numbers)
    {
        var (panel, headers, texts) = MakeEmblem();
        panel.Setup(new GuildEmblemSortFilter { emblemColor = 4, element = 6, weaponCategory = 8, effectType = 2, range = 2, hideCategorys = hidden });
        for (var c = 0; c < 5; c++)
        {
            var shown = numbers[c] is not null;
            Assert.Equal(shown, headers[c].ActiveSelf);
            Assert.Equal(shown, texts[c].GameObject.ActiveSelf);
            Assert.Equal(shown, panel.GetCategoryGroup((Category)c)!.GameObject.ActiveSelf);
            if (shown) Assert.Equal(numbers[c], texts[c].Value);
        }
        // The weapon group has no header of its own here and is shown or hidden together with the
        // element category.
        Assert.Equal(!hidden.Contains(Category.element), panel.weapons.GameObject.ActiveSelf);

        // Every group is moved off its loaded value; a confirmed close keeps the hidden categories' values.
        panel.colors.ChangeFromFlag(16, true, true);
        panel.elements.ChangeFromFlag(16, true, true);
        panel.weapons.ChangeFromFlag(2, true, true);
        panel.types.ChangeFromFlag(8, true, true);
        panel.ranges.ChangeFromFlag(4, true, true);
        panel.sort.Change(2);
        panel.OnClose = _ => { };
        panel.OnAscending();
        var m = panel.Model;
        Assert.Equal(hidden.Contains(Category.emblemColor) ? 4 : 20, m.emblemColor);
        Assert.Equal(hidden.Contains(Category.element) ? (6, 8) : (22, 10), (m.element, m.weaponCategory));
        Assert.Equal(hidden.Contains(Category.effectType) ? 2 : 10, m.effectType);
        Assert.Equal(hidden.Contains(Category.range) ? 2 : 6, m.range);
        // The sort key and the order are written whichever categories are hidden.
        Assert.Equal((EmblemSort)2, m.sort);
        Assert.Equal(Order.Ascending, m.order);
    }

    [Fact]
    public void The_emblem_panels_all_types_image_follows_the_element_and_weapon_groups()
    {
        var (panel, _, _) = MakeEmblem();
        // The cast picks the overload that takes a model, since Setup also accepts a list of
        // categories to hide.
        panel.Setup((GuildEmblemSortFilter?)null);
        // Flag 1 is the "all" choice in both groups, and toggle 0 is the one that selects it.
        Assert.Equal((1, 1), (panel.elements.Select, panel.weapons.Select));

        // A tap on one element (its change event) while the weapons stand at all switches the image off.
        Tap(panel.elements, 2);
        Assert.Equal(0, panel.AllTypeSprite);
        Assert.Same(panel.toggleSprites[0], panel.allTypeToggle.Sprite);
        Tap(panel.weapons, 3);
        Assert.Equal(0, panel.AllTypeSprite);

        // The all toggle sets both groups back to 1 and switches the image on in one step.
        panel.OnAllToggle();
        Assert.Equal((1, 1, 1), (panel.AllTypeSprite, panel.elements.Select, panel.weapons.Select));
        Assert.Same(panel.toggleSprites[1], panel.allTypeToggle.Sprite);

        // Back at all in one group while the other is not: the image stays as it was.
        Tap(panel.weapons, 3);
        Assert.Equal(0, panel.AllTypeSprite);
        Tap(panel.elements, 0);
        Assert.Equal(0, panel.AllTypeSprite);
        // The image comes on again only now, when both groups stand at "all".
        Tap(panel.weapons, 0);
        Assert.Equal(1, panel.AllTypeSprite);

        // This overload takes just the categories to hide; they end up in the model and their
        // groups are switched off.
        panel.Setup([Category.emblemColor]);
        Assert.Equal([Category.emblemColor], panel.Model.hideCategorys);
        Assert.False(panel.colors.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The label runs from need to noNeed to unspecified and back. The panel keeps its own
    /// skillCondition, which a confirm leaves out of the model.
    /// </summary>
    [Fact]
    public void The_monster_panels_condition_button_cycles_its_three_labels_and_is_not_written_into_the_model()
    {
        var go = Holder();
        var panel = go.AddComponent<SortFilterGuildMonster>();
        panel.elements = Group<MultiToggleGroup>(go, "Elements", 7, 1);
        panel.growth = Group<MultiToggleGroup>(go, "Growth", 4, 1);
        panel.prayer = Group<MultiToggleGroup>(go, "Prayer", 7, 1);
        panel.skill = Group<MultiToggleGroup>(go, "Skill", 3, 1);
        panel.sort = Group<ToggleGroup>(go, "Sort", 5, 0);
        var button = Make<SdfLabelButton>("Condition", (RectTransform)go.Transform);
        button.LabelText = Make<Text>("Label", button.RectTransform);
        button.Img = button.GameObject.AddComponent<Image>();
        panel.conditionToggle = button;
        go.SetActive(true);

        panel.Setup(new GuildMonsterSortFilter { growth = 4, skillCondition = GuildMonsterSortFilter.SkillCondition.need });
        Assert.Equal((4, "条件あり"), (panel.growth.Select, panel.ConditionLabel));
        var labels = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            panel.OnConditionToggle();
            labels.Add(panel.ConditionLabel);
        }
        Assert.Equal(["条件なし", "指定なし", "条件あり"], labels);

        // A fourth press moves the panel to noNeed, so the panel and the model, still at need,
        // differ when the confirm comes.
        panel.OnConditionToggle();
        Tap(panel.sort, 3);
        panel.OnClose = _ => { };
        panel.OnDescending();
        // The sort key shows that the confirm did write: toggle 3 became rare, while the condition
        // kept its loaded value.
        Assert.Equal((GuildMonsterSortFilter.SkillCondition.need, GuildMonsterSortFilter.Sort.rare), (panel.Model.skillCondition, panel.Model.sort));
        Assert.Equal(GuildMonsterSortFilter.SkillCondition.noNeed, panel.skillCondition);

        panel.Setup(null);
        Assert.Equal(("指定なし", 1, 1), (panel.ConditionLabel, panel.growth.Select, panel.elements.Select));
    }

    /// <summary>
    /// The children are found by name, so renaming ByNumber, ByDate or Descending in the prefab
    /// breaks this test. The sprite names tell the state: toggle_sort_1 is chosen and toggle_sort_0
    /// is not.
    /// </summary>
    [Fact]
    public void The_role_panel_prefab_chooses_by_its_own_toggles_and_shows_the_chosen_key()
    {
        var panel = EngineObject.Instantiate(Platform.Engine.Current.Content.LoadPrefab("SortGuildRole")!, Canvas).GetComponent<SortGuildRole>()!;
        GuildRoleSort? handed = null;
        panel.OnClose = m => handed = m;
        // A default model selects the date key, so ByDate must be lit before anything is pressed.
        panel.Setup(new GuildRoleSort());
        var byNumber = panel.Transform.Find("ByNumber")!.GetComponent<Image>()!;
        var byDate = panel.Transform.Find("ByDate")!.GetComponent<Image>()!;
        Assert.Contains("toggle_sort_1", byDate.Sprite!.Name, StringComparison.Ordinal);
        panel.Transform.Find("ByNumber")!.GetComponent<ButtonEvent>()!.Press();
        Assert.Contains("toggle_sort_1", byNumber.Sprite!.Name, StringComparison.Ordinal);
        Assert.Contains("toggle_sort_0", byDate.Sprite!.Name, StringComparison.Ordinal);
        // This goes through the prefab's own button rather than calling OnDescending, so its link
        // to the handler is tested as well.
        panel.Transform.Find("Descending")!.GetComponent<Button>()!.Press();
        Assert.Equal((GuildRoleSort.Sort.id, Order.Descending), (handed!.sort, handed.order));
    }
}
