/*
 * Drives the guild's emblem and storage screens through the running client and compares what they
 * show with what the server has stored. A test enters through EnterGuild, which makes a fresh
 * account under _key, and then moves by pressing buttons or calling their handlers, waiting with
 * RunUntil on the guild graph's state name before touching the next screen. The Stored helpers
 * read the account back from the server's store, so client and server are checked separately. The
 * three error sweeps at the end rebuild the account for each run, and two of them use
 * DriveInvestment and DriveGift, which choose the next press from the state the screens are in.
 */
using System.Text.Json.Nodes;
using Guild;
using Guild.UI;
using Platform.Graphs;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The emblem and storage screens against the server, driven by taps from the guild menu: a slot swapped, an emblem
/// reinforced with Platinum (the cut-in played, the purse the reply's), a gift to the storage; each failed request
/// shows its dialog and changes nothing.
/// </summary>
public sealed class GuildEmblemFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// The item id by which the chooser's rows and the form's CurrentSelectItemId are matched to
    /// Platinum.
    /// </summary>
    private const int Platinum = 2004;

    /// <summary>
    /// Empty while there is no guild manager or graph, so a wait can poll it across a scene change.
    /// UI and GuildFront have no such fallback, which is why the waits test GraphState first and
    /// let &amp;&amp; skip the rest.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";

    private static BaseCanvas UI => GuildManager.UIBase!;

    private static FrontCanvas GuildFront => GuildManager.UIFront!;

    /// <summary>
    /// Names the account of the current run. EnterGuild replaces it, so the Stored helpers read
    /// whichever account entered last.
    /// </summary>
    private string _key = "";

    private void EnterGuild(int platinum)
    {
        // A new key gives each entry its own account, so a sweep that enters many times does not
        // meet the emblems, stock or purse left by an earlier run.
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // The amount is written on both sides: first in the server's store, which investments are
        // charged against, then in the client's purse, which was already filled on entering home
        // and would otherwise keep its old value.
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Player["platinum_amount"] = platinum);
        UserManager.UpdatePlatinumAmount(platinum);
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "GuildMenu", "the guild menu");
    }

    /// <summary>
    /// The path is relative to the guild menu's own object, so this works only while UI exists. A
    /// wrong path or an object without a Button throws here instead of leaving a later wait unmet.
    /// </summary>
    private static void Tap(string path) =>
        UI.GuildMenu.GameObject.Transform.Find(path)!.GetComponent<Platform.UI.Button>()!.Press();

    /// <summary>
    /// Returns guild 500's record as a deep clone, so the caller can read it after the transaction
    /// without holding the store's own nodes. The record must already exist; StoredExp and
    /// StoredStock are the readers that accept a missing one.
    /// </summary>
    private JsonObject Stored() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json("guild_emblem")["guilds"]!["500"]!.DeepClone());

    private void ReachTop()
    {
        // Must start from the guild menu. The state name alone is not enough to go on, because the
        // loading cover can still be up when the graph has already reached EmblemTop.
        Tap("Emblem");
        RunUntil(() => GraphState == "EmblemTop" && SceneFront.Instance?.Loading.IsActive != true, "the emblem top");
    }

    /// <summary>
    /// Slot positions count from 1 while the Slots list counts from 0, so Slots[2] is slot 3, the
    /// green one. After the swap the client's emblem ids must equal the server's equipped array in
    /// the same order, which shows that the right slot changed and the other three stayed.
    /// </summary>
    [Fact]
    public void A_master_swaps_a_slot_for_another_emblem_of_its_colour()
    {
        EnterGuild(0);
        ReachTop();
        var slots = UI.GuildEmblem.Slots;
        Assert.Equal([1, 2, 3, 4], slots.Select(s => s.Position));
        Assert.All(slots, s => Assert.True(s.EquipShown));
        Assert.Equal("Lv 1<size=80%><color=#DFDFDFFF>/10</color></size>", slots[0].LevelShown);
        Assert.Equal("翠風の翼", slots[2].NameShown);
        // Icons arrive after the texts, so they are waited for, while names and levels can be
        // asserted at once.
        RunUntil(() => slots.All(s => s.IconShown), "the slot icons");
        Assert.Equal(4, UI.GuildEmblem.ArtTitle.BadgesShown);

        slots[2].BtnEquip();
        RunUntil(() => GraphState == "EmblemEquipList" && UI.EmblemList.Rows.Count == 2, "slot 3's equip list");
        var rows = UI.EmblemList.Rows;
        // Only green emblems, the equipped one first and marked.
        Assert.Equal(["翠風の翼", "森羅の葉"], rows.Select(r => r.NameShown));
        Assert.Equal([true, false], rows.Select(r => r.Selected));
        rows[1].Button.Press();
        RunUntil(() => GraphState == "EmblemTop" && UI.GuildEmblem.Slots[2].NameShown == "森羅の葉", "the swapped slot");
        var equipped = Stored()["equipped"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
        Assert.Equal(GuildManager.Data!.MyGuild!.guild_detail!.guild_emblems!.Select(e => e.id), equipped);
    }

    /// <summary>
    /// Reads the sorted ids from the guild's data and not from the rows, giving the whole order
    /// even where fewer rows are built. Ids not yet sorted count as an empty list.
    /// </summary>
    private static string[] ListedNames() =>
        [.. (GuildManager.Data!.SortedEmblemIds ?? []).Select(id => GuildManager.Data.FindGuildEmblemById(id)!.emblem!.name!)];

    /// <summary>A tap on one toggle of a panel's group, as the player's finger would.</summary>
    private void TapToggle(Vorel.UI.ToggleGroup group, int index)
    {
        // The tap is judged by the group's Select changing, so the index must be one whose press
        // alters it. Tapping the choice that already stands alone would leave the last wait unmet.
        var before = group.Select;
        // A toggle ignores a tap while its last bounce plays.
        var toggle = group.Events[index]!;
        RunUntil(() => !toggle.EffectPlaying, "the toggle's bounce");
        toggle.Press();
        RunUntil(() => group.Select != before, $"toggle {index} of {group.GameObject.Name}");
    }

    /// <summary>
    /// Needs an emblem list on screen with its sort button shown. It returns the panel inside the
    /// menu once open; callers fetch it anew for each opening and finish with Close.
    /// </summary>
    private Vorel.Sort.UI.SortFilterGuildEmblem OpenSortMenu()
    {
        Assert.True(UI.EmblemList.SortButton.GameObject.ActiveSelf);
        UI.EmblemList.SortButton.GameObject.GetComponent<Platform.UI.Button>()!.Press();
        var menu = GuildFront.SortEmblemMenu;
        RunUntil(() => menu.IsOpen, "the emblem sort menu");
        return menu.Menu;
    }

    /// <summary>From the sheet's top edge down to the top of a category's heading, and down to its title.</summary>
    private static (float Heading, float Title) TopGap(Vorel.Sort.UI.SortFilterGuildEmblem panel, int category)
    {
        // Positions are measured from the sheet's centre with y upwards, so half the height minus
        // the element's top edge is the gap. With a height of 800, a y of 300 and a size of 40,
        // the top edge is at 320 and the gap is 80.
        float Gap(Platform.RectTransform r) => panel.Height / 2 - (r.AnchoredPosition.Y + r.SizeDelta.Y / 2);
        return (Gap(panel.headlineObjects[category]!.RectTransform!), Gap(panel.GameObject.Transform.Find("Title")!.GameObject.RectTransform!));
    }

    /// <summary>From the sheet's bottom edge up to its closing buttons.</summary>
    private static float ButtonsLift(Vorel.Sort.UI.SortFilterGuildEmblem panel) =>
        panel.GameObject.Transform.Find("Descending")!.GameObject.RectTransform!.AnchoredPosition.Y + panel.Height / 2;

    /// <summary>
    /// Presses one of the panel's closing buttons, waits until the menu's object is inactive, and
    /// checks the outcome in three places: the sorted ids, the rows and the empty notice. The rows
    /// are held against the same number of names from the front of the expected list, since the
    /// list may build fewer rows than it has ids.
    /// </summary>
    private void Close(Action press, string[] listed)
    {
        press();
        RunUntil(() => !GuildFront.SortEmblemMenu.GameObject.ActiveSelf, "the sort menu gone");
        Assert.Equal(listed, ListedNames());
        Assert.Equal(listed.Take(UI.EmblemList.Rows.Count), UI.EmblemList.Rows.Select(r => r.NameShown));
        Assert.Equal(listed.Length == 0, UI.EmblemList.EmptyShown);
    }

    /// <summary>
    /// One account goes through the openings in sequence, so each step starts from the sort and
    /// filters the previous one left. The asserts on Select at each reopening check that the panel
    /// shows the stored choice.
    /// </summary>
    [Fact]
    public void The_emblem_lists_sort_menu_filters_and_orders_the_rows_equipped_first_and_a_slots_list_offers_no_colour()
    {
        EnterGuild(0);
        ReachTop();
        UI.GuildEmblem.BtnReinforce();
        RunUntil(() => GraphState == "EmblemReinforceList" && UI.EmblemList.Rows.Count > 0, "the list to reinforce");
        // The first four names are the equipped emblems and the last four the others. Sorting
        // works inside each group, so the newest-first order further down is each half reversed,
        // not the whole list.
        string[] byLevel = ["黄金の獅子", "蒼海の盾", "翠風の翼", "紅蓮の剣", "陽光の冠", "氷雨の紋", "森羅の葉", "緋色の月"];
        Assert.Equal(byLevel, ListedNames());

        // Every category is offered, numbered in turn; a cancel keeps the order even after a toggle was moved.
        var panel = OpenSortMenu();
        Assert.Equal(["①", "②", "③", "④", "⑤"], panel.headlineNumbers.Select(t => t!.Value));
        Assert.True(panel.colors.GameObject.ActiveInHierarchy);
        // Taken while the colour section is present, as the measure for the slot's panel below,
        // where the sheet is shorter but its top gap and button height must come out the same.
        var full = (Height: panel.Height, Top: TopGap(panel, 0), Buttons: ButtonsLift(panel));
        TapToggle(panel.sort, (int)Vorel.Sort.EmblemSort.getDate);
        // The toggle was moved to getDate but cancelled, so both the listed order and the stored
        // sort must still be those of level.
        Close(panel.OnCancel, byLevel);
        Assert.Equal(Vorel.Sort.EmblemSort.level, GuildManager.Data!.GuildEmblemSortFilter.sort);

        // Newest first, the equipped ones ahead of the rest.
        panel = OpenSortMenu();
        Assert.Equal((int)Vorel.Sort.EmblemSort.level, panel.sort.Select);
        TapToggle(panel.sort, (int)Vorel.Sort.EmblemSort.getDate);
        Close(panel.OnDescending, ["紅蓮の剣", "翠風の翼", "蒼海の盾", "黄金の獅子", "緋色の月", "森羅の葉", "氷雨の紋", "陽光の冠"]);

        // Attack emblems that work always: one left. Then red defence: none, and the list says so.
        panel = OpenSortMenu();
        Assert.Equal((int)Vorel.Sort.EmblemSort.getDate, panel.sort.Select);
        TapToggle(panel.types, 1);
        TapToggle(panel.ranges, 1);
        Close(panel.OnAscending, ["緋色の月"]);
        Assert.Equal(Vorel.Sort.Order.Ascending, GuildManager.Data.GuildEmblemSortFilter.order);
        panel = OpenSortMenu();
        // The panel still holds the attack and range choices of the step before. Range goes back
        // to 0, then type 2 is tapped before type 1 is tapped a second time, so attack is taken
        // off only once defence is on.
        TapToggle(panel.ranges, 0);
        TapToggle(panel.types, 2);
        TapToggle(panel.types, 1);
        TapToggle(panel.colors, 4);
        Close(panel.OnDescending, []);

        // A slot's list: its colour is fixed, so the menu has none to offer and numbers the rest from ①.
        Back();
        RunUntil(() => GraphState == "EmblemTop", "the emblem top");
        UI.GuildEmblem.Slots[2].BtnEquip();
        RunUntil(() => GraphState == "EmblemEquipList" && UI.EmblemList.Rows.Count == 2, "slot 3's equip list");
        panel = OpenSortMenu();
        Assert.False(panel.colors.GameObject.ActiveInHierarchy);
        Assert.False(panel.headlineObjects[0]!.ActiveSelf);
        Assert.Equal("①", panel.headlineNumbers[1]!.Value);
        // No gap at its top: the element section stands where the colour stood, the sheet shorter by the colour's
        // room, its buttons where they were.
        var colourRoom = panel.headlineObjects[0]!.RectTransform!.AnchoredPosition.Y - panel.headlineObjects[1]!.RectTransform!.AnchoredPosition.Y;
        // Checked first because a room of zero would let the height comparison pass with nothing
        // having moved. Y grows upwards, so the colour heading, standing higher, has the larger
        // value.
        Assert.True(colourRoom > 0);
        Assert.Equal(full.Height - colourRoom, panel.Height, 0.01f);
        Assert.Equal(full.Top, TopGap(panel, 1));
        Assert.Equal(full.Buttons, ButtonsLift(panel), 0.01f);
        TapToggle(panel.ranges, 1);
        Close(panel.OnDescending, ["森羅の葉"]);
        // The slot's colour is put in the filter itself although the panel offers no colour to
        // choose.
        Assert.Equal((int)Vorel.Sort.EmblemColor.green, GuildManager.Data.GuildEmblemSortFilter.emblemColor);
    }

    /// <summary>
    /// Follows one investment from the empty form to the stored result. The first two amount
    /// buttons stand for 100 and 1000, so pressing each once adds 1100: the purse goes from 5000 to
    /// 3900, and emblem 101 gains 1100 exp and reaches level 2.
    /// </summary>
    [Fact]
    public void Platinum_invested_plays_the_cut_in_and_leaves_the_purse_at_the_reply()
    {
        EnterGuild(5000);
        ReachTop();
        UI.GuildEmblem.BtnReinforce();
        RunUntil(() => GraphState == "EmblemReinforceList" && UI.EmblemList.Rows.Count > 0, "the list to reinforce");
        var row = UI.EmblemList.Rows.First(r => r.NameShown == "黄金の獅子");
        row.Button.Press();
        var form = UI.EmblemReinforce;
        RunUntil(() => GraphState == "EmblemReinforceItem" && form.GameObject.ActiveInHierarchy && SceneFront.Instance?.Loading.IsActive != true, "the form");
        // Two items (Platinum and the guild's): none chosen yet, every step opens the chooser.
        Assert.Equal(0, form.CurrentSelectItemId);
        Assert.True(form.MessageFrameShown);
        Assert.All(form.AmountButtons, b => Assert.False(b.IsTaboo));

        // With no item chosen, an amount button opens the chooser and adds nothing, which is why
        // Additive later counts only the two presses made after Platinum is picked.
        form.AmountButtons[0].Button.Press();
        var chooser = GuildFront.ItemChooser;
        RunUntil(() => chooser.IsOpen && chooser.Rows.Count == 2, "the item chooser");
        chooser.OnSelectItem(chooser.Rows.First(r => r.ItemData!.ItemQuantity.item_id == Platinum));
        RunUntil(() => !chooser.IsOpen && form.CurrentSelectItemId == Platinum, "Platinum chosen");

        form.AmountButtons[1].Button.Press();
        form.BtnItemElement(form.AmountButtons[0]);
        Assert.Equal(1100, form.Additive);
        Assert.Equal("2", form.AfterLevel);
        // The gauge moves by a tween, so its scale is read only once the tween is gone or
        // inactive. The comparison is to two decimals.
        RunUntil(() => form.GaugeTween is null || !form.GaugeTween.IsActive, "the gauge tween");
        Assert.Equal(1.05f, form.GaugeScale, 2);
        form.BtnSubmit();
        RunUntil(() => GuildFront.EmblemEffect.IsPlaying, "the cut-in");
        Assert.All(GuildFront.EmblemEffect.Pages, p => Assert.NotNull(p.Sprite));
        // The cut-in being hidden is not the end: the form has to be back and the loading cover
        // down before its level and purse can be trusted to be the reply's. The chosen item
        // survives the return, and the level reached is now the starting one.
        RunUntil(() => !GuildFront.EmblemEffect.IsShown && GraphState == "EmblemReinforceItem" && SceneFront.Instance?.Loading.IsActive != true, "back on the form");
        Assert.Equal(3900, UserManager.Platinum);
        Assert.Equal(Platinum, form.CurrentSelectItemId);
        Assert.Equal("2", form.BeforeLevel);
        Assert.Equal(1100, Stored()["emblems"]!.AsArray().First(e => e!["emblem_id"]!.GetValue<int>() == 101)!["exp"]!.GetValue<int>());
    }

    /// <summary>
    /// A warning may still be queued or already be on one of the pooled messages, so both are
    /// searched. Pool entries whose Number is not above zero are left out, so that text remaining
    /// on them does not count.
    /// </summary>
    private static bool Warned(string text) =>
        SceneFront.Instance!.Warn.Queued.Concat(SceneFront.Instance.Warn.Pool.Where(m => m.Number > 0).Select(m => m.Text)).Contains(text);

    /// <summary>
    /// A plain member who joined by play and holds no Platinum: each row of the chooser she may not pick says why and
    /// closes it, the form's item left unchosen; the Platinum a guild battle's entry pays then invests, with the cut-in.
    /// </summary>
    [Fact]
    public void A_plain_members_refused_row_closes_the_chooser_and_platinum_won_in_the_guild_battle_plays_the_cut_in()
    {
        // EnterGuild is not used, because the change of guild has to happen before the guild
        // screen is first opened, and the purse must stay as the server made it.
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // She leaves the guild the server made her and joins the scripted one that takes players at once.
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(500, 900002, cb), "remove the member");
        // The other member and the pending request are dealt with first, then guild 500 is left,
        // and only then is 600 joined. These replies are not checked here; the assert that the
        // user is no admin of her guild shows that the sequence took effect.
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RejectGuildJoinRequest(500, 900003, cb), "reject");
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(500, cb), "dissolve");
        AskIncludingErrors<Model.GuildJoinResult>(cb => ApiCall.JoinGuild(600, cb), "join");
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "GuildMenu", "the guild menu");
        Assert.False(GuildManager.Data!.MyGuild!.guild_user!.IsAdmin());
        ReachTop();
        UI.GuildEmblem.BtnReinforce();
        RunUntil(() => GraphState == "EmblemReinforceList" && UI.EmblemList.Rows.Count > 0, "the list to reinforce");
        UI.EmblemList.Rows[0].Button.Press();
        var form = UI.EmblemReinforce;
        RunUntil(() => GraphState == "EmblemReinforceItem" && form.GameObject.ActiveInHierarchy && SceneFront.Instance?.Loading.IsActive != true, "the form");

        var chooser = GuildFront.ItemChooser;
        // Maps each item she may not choose to the warning expected for it: Platinum because she
        // is short of it, the guild's reinforcement item because she may not select it.
        var refusals = new Dictionary<int, string>
        {
            [Platinum] = Vorel.Message.FloatingError("item_short", "プラチナ"),
            [GuildManager.Data.MyGuild.guild_reinforce_item_id] = Vorel.Message.FloatingError("emblem_disable_select_item"),
        };
        var met = new List<int>();
        foreach (var (itemId, text) in refusals)
        {
            form.BtnChangeInvestItem();
            RunUntil(() => chooser.IsOpen && chooser.Rows.Count > 0 && Settled, "the item chooser");
            // A row that is not offered is skipped and its id stays out of met, so the comparison
            // after the loop fails. Without that comparison a chooser lacking both rows would
            // pass.
            if (chooser.Rows.FirstOrDefault(r => r.ItemData?.ItemQuantity.item_id == itemId) is not { } row) continue;
            Assert.True(row.Masked);
            row.Button.Press();
            RunUntil(() => !chooser.IsOpen, "the chooser closed by the refusal of " + itemId);
            Assert.True(Warned(text), text);
            Assert.Equal(0, form.CurrentSelectItemId);
            met.Add(itemId);
        }
        Assert.Equal(refusals.Keys, met);

        // A paid entry of the guild battle pays Platinum.
        var token = Ask<Model.GuildBattleToken>(cb => ApiCall.PrepareGuildBattle(1, false, cb), "the entry's token")!;
        // The entry is requested directly and not played through the battle screens, so the
        // client's purse is afterwards set by hand from the server's stored amount. That also
        // makes the Platinum row selectable when the chooser reopens.
        Ask<Model.GuildBattleSession>(cb => ApiCall.StartGuildBattle(1, 1, token.token, 0, 0, false, false, cb), "the entry");
        var earned = StoredPlatinum();
        Assert.True(earned > 0);
        UserManager.UpdatePlatinumAmount(earned);
        form.BtnChangeInvestItem();
        RunUntil(() => chooser.IsOpen && chooser.Rows.Count > 0 && Settled, "the item chooser again");
        chooser.OnSelectItem(chooser.Rows.First(r => r.ItemData!.ItemQuantity.item_id == Platinum));
        RunUntil(() => !chooser.IsOpen && form.CurrentSelectItemId == Platinum, "Platinum chosen");
        form.BtnItemElement(form.AmountButtons[0]);
        form.BtnSubmit();
        RunUntil(() => GuildFront.EmblemEffect.IsPlaying, "the cut-in");
        RunUntil(() => !GuildFront.EmblemEffect.IsShown && GraphState == "EmblemReinforceItem" && Settled, "back on the form");
        // One press of the first amount button invests 100, and the store must have lost exactly
        // that from what the entry paid.
        Assert.Equal(earned - 100, StoredPlatinum());
    }

    /// <summary>
    /// The trails behind the emblem screens: the top's on its own background, its lights run by the screen's animation
    /// (the light turned anew each round); the form's on the reinforcement background in the colour of the emblem's
    /// slot. The backgrounds load once a visit and go with the guild's pictures.
    /// </summary>
    [Fact]
    public void The_emblem_screens_trails_run_on_their_backgrounds_in_the_slots_colour()
    {
        EnterGuild(0);
        ReachTop();
        var pictures = GuildManager.Instance!.Parts.Asset.BaseAsset;
        // The count of picture sets opened so far, taken with the top's set already in. It is
        // compared at the end, after two visits to the form.
        var opened = pictures.Opened;
        var trail = UI.GuildEmblem.Trail;
        Assert.NotNull(pictures.EmblemTop);
        Assert.Same(pictures.EmblemTop, trail.Sprite);
        var material = trail.TrailMaterial!;
        Assert.Equal(Platform.Rendering.Shader.EmblemTrail, material.Shader.Name);
        Assert.Same(pictures.EmblemTopLine, material.GetTexture(GuildEmblemTrail.TrailTex));
        Assert.Same(pictures.EmblemTopMask, material.GetTexture(GuildEmblemTrail.MaskTex));
        Assert.Equal(Platform.Color.White, material.GetColor(GuildEmblemTrail.ColorR));
        // Each light's head runs past its path's end, one after another, and the round starts again.
        foreach (var progress in new[] { GuildEmblemTrail.ProgressR, GuildEmblemTrail.ProgressG, GuildEmblemTrail.ProgressB })
            RunUntil(() => material.GetFloat(progress) > 1, progress + " past the path's end");
        RunUntil(() => material.GetFloat(GuildEmblemTrail.ProgressR) is > 0 and < 0.5f, "the next round");
        var light = UI.GuildEmblem.GameObject.GetComponentInChildren<GuildEmblemLight>()!;
        var angle = light.Angle;
        RunUntil(() => light.Angle != angle, "the light turned anew");

        // The form of a green emblem, then of a yellow one: its trail in the slot's colour.
        UI.GuildEmblem.BtnReinforce();
        // Each pass begins on the list and Back returns there for the next. The form is the same
        // object both times, so the wait also checks the emblem's name; otherwise the second pass
        // could read the green emblem's trail.
        foreach (var (name, colour) in new[] { ("翠風の翼", "#50E070FF"), ("黄金の獅子", "#FFD040FF") })
        {
            RunUntil(() => GraphState == "EmblemReinforceList" && UI.EmblemList.IsActive && SceneFront.Instance?.Loading.IsActive != true
                && UI.EmblemList.Rows.Any(r => r.NameShown == name), "the list to reinforce");
            UI.EmblemList.Rows.First(r => r.NameShown == name).Button.Press();
            var form = UI.EmblemReinforce;
            RunUntil(() => GraphState == "EmblemReinforceItem" && form.Emblem?.emblem?.name == name && SceneFront.Instance?.Loading.IsActive != true, "the form");
            Assert.Same(pictures.EmblemReinforce, form.Trail.Sprite);
            var formMaterial = form.Trail.TrailMaterial!;
            // A material shared with the top screen would let the slot's colour set here tint the
            // top's trail, which was white above.
            Assert.NotSame(material, formMaterial);
            Assert.Same(pictures.EmblemReinforceMask, formMaterial.GetTexture(GuildEmblemTrail.MaskTex));
            Assert.True(HtmlColor.TryParse(colour, out var expected));
            Assert.Equal(expected, formMaterial.GetColor(GuildEmblemTrail.ColorR));
            Back();
        }
        RunUntil(() => GraphState == "EmblemReinforceList" && UI.EmblemList.IsActive, "the list again");
        // The top's set was in already; the form's is read once, however often they were shown.
        Assert.Equal(opened + 1, pictures.Opened);
        Assert.NotNull(pictures.EmblemReinforceLine);
    }

    /// <summary>
    /// One gift costs 3 of the held item. With 10 held the most that can be given is 3, since 10 /
    /// 3 rounds down; giving them takes 9, leaves 1 and raises the stock from 40 to 43.
    /// </summary>
    [Fact]
    public void A_gift_declined_once_reopens_on_its_count_and_once_confirmed_fills_the_stock()
    {
        EnterGuild(0);
        Tap("Storage");
        RunUntil(() => GraphState == "StorageList" && UI.Storage.Rows.Count == 4, "the storage");
        var rows = UI.Storage.Rows;
        // The label is read only where the button is shown, so the fourth row's pair uses an empty
        // string in its place.
        Assert.Equal([(true, StorageItem.GiveLabel), (true, StorageItem.UseLabel), (true, StorageItem.UseLabel), (false, "")], rows.Select(r => (r.ButtonShown, r.ButtonShown ? r.ButtonLabel : "")));
        RunUntil(() => UI.ItemQuantity.NameShown == "鋼の欠片" && UI.ItemQuantity.QuantityShown == "10", "the header's held give item");

        UI.Storage.Rows.First(r => r.ItemId == 5001).Button.Press();
        var stock = GuildFront.StorageStock;
        RunUntil(() => stock.IsOpen && GraphState == "StorageStock", "the amount dialog");
        Assert.Equal((3, 0), (stock.Maximum, stock.Count));
        // The step buttons wear the faces of the cost (3), the counts their small icons.
        Assert.Equal(["btn_item_use_minus3", "btn_item_use_minus3_5", "btn_item_use_plus3", "btn_item_use_plus3_5"],
            stock.StepFaces.Select(f => Path.GetFileNameWithoutExtension(f.Picture)));
        RunUntil(() => stock.SmallIconsShown == (true, true), "the counts' small icons");
        // Held down, plus repeats up to the most that can be given, and each repeat past it is called off; minus back to none.
        var held = new HeldDown();
        // Five repeats from 0 count 1, 2, 3 and are then called off twice, giving (3, 2). Five
        // back count 2, 1, 0 and are called off twice more; Cancels is never reset, hence 4.
        for (var i = 0; i < 5; i++) stock.OnBarragePlus(1, held);
        Assert.Equal((3, 2), (stock.Count, held.Cancels));
        for (var i = 0; i < 5; i++) stock.OnBarrageMinus(1, held);
        Assert.Equal((0, 4), (stock.Count, held.Cancels));
        // A step of five from 0 stops at the maximum of 3 instead of being refused.
        stock.BtnPlus5();
        Assert.Equal(("3", "43", "1"), (stock.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), stock.StockAfterShown, stock.QuantityAfterShown));
        stock.BtnOk();
        var confirm = GuildFront.StorageConfirm;
        RunUntil(() => confirm.IsOpen && GraphState == "StorageConfirm", "the confirmation");
        RunUntil(() => confirm.IconsShown == (true, true), "the confirmation's small icons");
        // Cancelling returns to the amount dialog with its count kept, so the second BtnOk
        // confirms the same 3 without choosing them again.
        confirm.BtnCancel();
        RunUntil(() => stock.IsOpen && !confirm.IsOpen && GraphState == "StorageStock", "the amount dialog again");
        Assert.Equal(3, stock.Count);
        stock.BtnOk();
        RunUntil(() => confirm.IsOpen && GraphState == "StorageConfirm", "the confirmation again");
        confirm.BtnOk();
        RunUntil(() => Dialogs.Current is not null, "the gift's pop-up");
        Dialogs.PressOk();
        // The state and row count alone would already be met by the list as it stood before the
        // gift, so the wait also asks for the new stock on the row.
        RunUntil(() => GraphState == "StorageList" && UI.Storage.Rows.Count == 4 && UI.Storage.Rows.Any(r => r.ItemId == 5001 && r.QuantityShown.EndsWith("43", StringComparison.Ordinal)), "the stock after the gift");
        Assert.Equal(43, Stored()["storage"]!["5001"]!.GetValue<int>());
    }

    /// <summary>
    /// The wallpaper's id is compared at three points: first storage, emblem top, storage again. At
    /// both storage visits the alpha must also be 1, so a wallpaper still fading in does not count.
    /// </summary>
    [Fact]
    public void The_storage_reached_again_from_the_emblem_top_of_its_use_link_stands_on_the_guilds_wallpaper()
    {
        EnterGuild(0);
        var background = UI.Background;
        var wallpaper = GuildManager.Data!.MyGuild!.guild_detail!.guild_background_texture_id;
        // Rules out a guild without a wallpaper, for which the id comparisons below would say
        // nothing.
        Assert.True(wallpaper > 0);
        Tap("Storage");
        RunUntil(() => GraphState == "StorageList" && UI.Storage.Rows.Count == 4, "the storage");
        RunUntil(() => background.FrontShown && background.FrontWallpaperId == wallpaper && background.FrontAlpha == 1f, "the wallpaper behind the storage");
        // The use link restarts the guild screen on the emblem top, whose back restarts it on the storage.
        UI.Storage.Rows.First(r => r.LinkTo == "Scene,Guild,Emblem").Button.Press();
        RunUntil(() => GraphState == "EmblemTop" && SceneFront.Instance?.Loading.IsActive != true, "the emblem top of the link");
        RunUntil(() => background.GameObject.ActiveInHierarchy && background.FrontShown && background.FrontWallpaperId == wallpaper, "the wallpaper behind the emblem top");
        Back();
        RunUntil(() => GraphState == "StorageList" && UI.Storage.Rows.Count == 4 && SceneFront.Instance?.Loading.IsActive != true, "the storage again");
        RunUntil(() => background.GameObject.ActiveInHierarchy && background.FrontShown && background.FrontWallpaperId == wallpaper && background.FrontAlpha == 1f,
            "the wallpaper behind the storage again");
    }

    /// <summary>
    /// A stock whose item is got elsewhere carries its item's link: its use goes through the link router to the guild's
    /// shop, and leaving the shop reopens the storage.
    /// </summary>
    [Fact]
    public void A_stock_used_by_its_items_link_opens_the_guilds_shop_whose_back_returns_to_the_storage()
    {
        EnterGuild(0);
        Tap("Storage");
        RunUntil(() => GraphState == "StorageList" && UI.Storage.Rows.Count == 4 && Settled, "the storage");
        var lamp = UI.Storage.Rows.Single(r => r.NameShown == "祝福の灯火");
        // This stock has no item id to give, so it is found by name and its button takes the
        // player to shop 501 through LinkTo.
        Assert.Equal(("Scene,Shop,501", 0, StorageItem.UseLabel), (lamp.LinkTo, lamp.ItemId, lamp.ButtonLabel));
        lamp.Button.Press();
        RunUntil(() => Shown == SceneSendKey.Shop && ShopEngine.ShopManager.Data?.ItemList?.shop?.id == 501, "the guild's shop");
        // The shop has noted the guild as the scene it was opened from; the back event sent next
        // must lead there, and to the storage, not the guild menu.
        Assert.Equal(SceneSendKey.Guild, ShopEngine.ShopManager.Data!.Opened.Previous);
        ShopEngine.Task.ShopActionTask.BackSendEvent();
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "StorageList" && UI.Storage.IsActive && Settled, "the storage again");
    }

    /// <summary>A held-down button's repeater, counting the times it is called off.</summary>
    private sealed class HeldDown : Global.UI.ILongBarrage
    {
        public int Cancels { get; private set; }
        public void Cancel() => Cancels++;
    }

    /// <summary>
    /// False while any dialog is up, so the drivers below do nothing until an error's dialog has
    /// been taken away.
    /// </summary>
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    /// <summary>
    /// Gives emblem 101's exp, or 0 when nothing is stored for the guild yet, as when a run's first
    /// request failed. If the emblems are stored, 101 must be among them or First throws.
    /// </summary>
    private int StoredExp() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        s.Json("guild_emblem")["guilds"]?["500"]?["emblems"]?.AsArray().First(e => e!["emblem_id"]!.GetValue<int>() == 101)!["exp"]!.GetValue<int>() ?? 0);

    private int StoredPlatinum() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Player["platinum_amount"]!.GetValue<int>());

    /// <summary>The player's part of an investment, one step a frame from wherever the screens stand.</summary>
    private void DriveInvestment()
    {
        // Keeps no memory of its own: the next press follows from the graph's state and the form's
        // values, so a run thrown back to an earlier screen by a failure simply carries on from
        // there.
        if (!Settled) return;
        var form = UI.EmblemReinforce;
        var chooser = GuildFront.ItemChooser;
        switch (GraphState)
        {
            case "GuildMenu": Tap("Emblem"); break;
            case "EmblemTop" when UI.GuildEmblem.GameObject.ActiveInHierarchy: UI.GuildEmblem.BtnReinforce(); break;
            case "EmblemReinforceList" when UI.EmblemList.Rows.FirstOrDefault(r => r.NameShown == "黄金の獅子") is { } row: row.BtnSelect(); break;
            case "EmblemReinforceItem" when form.GameObject.ActiveInHierarchy && !GuildFront.EmblemEffect.IsShown:
                if (chooser.IsOpen)
                {
                    // PressSubmit is checked so that a row already chosen is not chosen again on
                    // the frames before the chooser closes.
                    if (chooser.Rows.FirstOrDefault(r => r.ItemData?.ItemQuantity.item_id == Platinum) is { } p && !chooser.PressSubmit) chooser.OnSelectItem(p);
                }
                else if (form.CurrentSelectItemId == 0) form.BtnChangeInvestItem();
                else if (form.Additive == 0 && UserManager.Platinum == 5000) form.BtnItemElement(form.AmountButtons[1]);
                else if (form.Additive > 0) form.BtnSubmit();
                break;
        }
    }

    /// <summary>
    /// Here only the second amount button is used, so one investment takes 5000 to 4000.
    /// DriveInvestment adds an amount only while the purse reads 5000, so after a successful
    /// investment it presses nothing more and Finished can be met.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_an_investment_shows_its_dialog_and_invests_nothing()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild(5000);
            },
            Start = () => Tap("Emblem"),
            Include = r => ErrorSweep.IsApiRequest(r) && (r.Path.Contains("emblem", StringComparison.Ordinal) || r.Path == "/guild_shared_items"),
            Drive = DriveInvestment,
            Finished = () => StoredPlatinum() == 4000 && UserManager.Platinum == 4000 && GraphState == "EmblemReinforceItem"
                && !GuildFront.EmblemEffect.IsShown && Settled,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The form's reload after the investment comes once the Platinum is spent.
                if (c.Path.EndsWith("/parameter_changes", StringComparison.Ordinal) && c.Occurrence > 0) return;
                Assert.Equal(5000, UserManager.Platinum);
                // The emblem list may not have been loaded when an early request failed; it then
                // counts as empty and the check passes.
                Assert.All(GuildManager.Data?.GuildEmblemList?.guild_emblems ?? [], e => Assert.Equal(0, e.exp));
                // A refusal or a failure on the server rolls its work back; a cut reply comes after it was done.
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                Assert.Equal(0, StoredExp());
                Assert.Equal(5000, StoredPlatinum());
            },
        };
        var cases = sweep.Run();
        // The sweep takes its cases from the requests that Include lets through, so these asserts
        // make sure the expected ones were among them and the test did not pass on an empty or
        // shortened set.
        Assert.Contains(cases, c => c.Path == "/guilds/500/guild_emblems/invest");
        Assert.Contains(cases, c => c.Path.EndsWith("/parameter_changes", StringComparison.Ordinal));
        Assert.Contains(cases, c => c.Path == "/guilds/500/guild_emblems");
        Assert.Contains(cases, c => c.Path == "/guild_shared_items");
    }

    /// <summary>
    /// Falls back to 40, the stock the guild starts with, when the account has no stored value yet;
    /// a gift of 3 then makes 43.
    /// </summary>
    private int StoredStock() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Json("guild_emblem")["guilds"]?["500"]?["storage"]?["5001"]?.GetValue<int>() ?? 40);

    /// <summary>
    /// Counts item 3101, the one a gift is paid with; 10 are held at the start, and a refused gift
    /// must leave all of them.
    /// </summary>
    private int Held() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => Vorel.TestServer.Inventory.Count(s, 3101));

    /// <summary>
    /// Set when the gift's completion dialog is seen and cleared for each new run. It keeps
    /// DriveGift from opening the row a second time and tells NothingStored whether a gift went
    /// through.
    /// </summary>
    private bool _gave;

    private void DriveGift()
    {
        // Handled before the Settled check, because Settled is false while this dialog is up and
        // the driver would never press it. Other dialogs are not pressed here; the driver waits
        // until they are gone.
        if (Dialogs.Current is { } d && d.Text.Contains("納品完了", StringComparison.Ordinal))
        {
            _gave = true;
            Dialogs.PressOk();
            return;
        }
        if (!Settled) return;
        var stock = GuildFront.StorageStock;
        var confirm = GuildFront.StorageConfirm;
        switch (GraphState)
        {
            case "GuildMenu": Tap("Storage"); break;
            case "StorageList" when !_gave && UI.Storage.Rows.FirstOrDefault(r => r.ItemId == 5001) is { } row: row.BtnEvent(); break;
            // The order of the two StorageStock cases matters: a count of 0 is first raised to the
            // maximum, and a later call, finding it above 0, submits. Swapped, the dialog would be
            // submitted with nothing chosen.
            case "StorageStock" when stock.IsOpen && stock.Count == 0: stock.BtnMax(); break;
            case "StorageStock" when stock.IsOpen: stock.BtnOk(); break;
            case "StorageConfirm" when confirm.IsOpen: confirm.BtnOk(); break;
        }
    }

    [Fact]
    public void Each_failed_request_of_a_gift_shows_its_dialog_and_gives_nothing()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild(0);
                _gave = false;
            },
            Start = () => Tap("Storage"),
            Include = r => r.Path.StartsWith("/guild_shared_items", StringComparison.Ordinal),
            Drive = DriveGift,
            Finished = () => _gave && StoredStock() == 43 && GraphState == "StorageList" && Settled
                && UI.Storage.Rows.Any(r => r.ItemId == 5001 && r.QuantityShown.EndsWith("43", StringComparison.Ordinal)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A repeated request other than the give is the list read again, which can come
                // after the gift is stored, so the starting amounts no longer apply.
                if (c.Path != "/guild_shared_items/give" && c.Occurrence > 0) return;
                Assert.False(_gave);
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                Assert.Equal(40, StoredStock());
                Assert.Equal(10, Held());
            },
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path == "/guild_shared_items/give");
    }

    /// <summary>A slot's swap failed in turn: its dialog, the slot keeps its emblem on the screen and, for a refusal, on the server.</summary>
    [Fact]
    public void Each_failed_swap_shows_its_dialog_and_keeps_the_slots_emblem()
    {
        const string path = "/guilds/500/guild_emblems/replace";
        // Shared by the lambdas below and reset in NewRun: whether the row was pressed, whether a
        // dialog has appeared, and for how many checks in a row the screen has rested since.
        var (tapped, sawDialog, quiet) = (false, false, 0);
        int[] before = [];
        int[] Equipped() => [.. Stored()["equipped"]!.AsArray().Select(n => n!.GetValue<int>())];
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild(0);
                ReachTop();
                before = Equipped();
                (tapped, sawDialog, quiet) = (false, false, 0);
            },
            Start = () => UI.GuildEmblem.Slots[2].BtnEquip(),
            Include = r => r.Path == path,
            Drive = () =>
            {
                // Noted before the early return, since a dialog makes Settled false and would
                // otherwise go unseen.
                sawDialog |= Dialogs.Current is not null;
                if (tapped || !Settled || GraphState != "EmblemEquipList" || UI.EmblemList.Rows.Count != 2) return;
                // The row is pressed once per run, so a failed swap is not tried again by this
                // driver.
                tapped = true;
                UI.EmblemList.Rows[1].Button.Press();
            },
            Describe = () => $"state {GraphState}, tapped {tapped}, dialog seen {sawDialog}, slot {UI.GuildEmblem.Slots[2].NameShown}",
            Finished = () => (GraphState == "EmblemTop" && Settled && UI.GuildEmblem.Slots[2].NameShown == "森羅の葉")
                || (quiet = tapped && sawDialog && Settled && GraphState is "EmblemTop" or "EmblemEquipList" ? quiet + 1 : 0) > 60,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The client must keep slot 3's old emblem after any kind of failure, while the
                // server's equipped ids are compared only for a refusal.
                Assert.Equal("翠風の翼", GuildManager.Data?.MyGuild?.guild_detail?.guild_emblems?[2]?.emblem?.name);
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.Equal(before, Equipped());
            },
        };
        // Requires that the sweep found cases and that all of them were for the replace request.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
