using Platform;
using Platform.UI;
using Radaduzo;
using Radaduzo.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The gacha screen against the local server: the top, a paid draw through its presentation and result, what the server kept.</summary>
public sealed class GachaFlowTests : ApiTest
{
    public GachaFlowTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private RadaduzoScene Open()
    {
        Platform.SceneManager.LoadSceneAsync(RadaduzoManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => RadaduzoManager.Scene is not null, "the gacha scene");
        var root = RadaduzoManager.Scene!;
        root.LoadStart();
        RunUntil(() => root.IsReady, "the gacha top: " + string.Join(" | ", Log.Entries.Select(e => e.ToString())));
        root.SetEnable(true);
        RunUntil(() => RadaduzoManager.State!.ChangeSelect is false && RadaduzoManager.UI!.RadaduzoTop.Element is not null, "the first schedule's page");
        // A fresh device reads the first-visit leaflet over the top first.
        if (SceneFront.Instance?.Leaflet is { IsActive: true, AssetId: (int)TutorialLeaflet.Type.Gacha } welcome)
        {
            RunUntil(() => !welcome.IsLoading, "the first-visit leaflet");
            welcome.Close();
            RunUntil(() => !welcome.IsActive, "the first-visit leaflet closed");
        }
        return root;
    }

    [Fact]
    public void A_fresh_device_meets_the_gacha_leaflet_once_over_the_top()
    {
        LogIn();
        Assert.True(TutorialLeaflet.IsFlag(TutorialLeaflet.Type.Gacha) && TutorialLeaflet.IsRead(TutorialLeaflet.Type.Gacha));
        var leaflet = SceneFront.Instance!.Leaflet;
        Platform.SceneManager.LoadSceneAsync(RadaduzoManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => RadaduzoManager.Scene is not null, "the gacha scene");
        var root = RadaduzoManager.Scene!;
        root.LoadStart();
        RunUntil(() => root.IsReady, "the gacha top");
        root.SetEnable(true);
        RunUntil(() => leaflet.IsActive && !leaflet.IsLoading, "the first-visit leaflet");
        Assert.Equal(((int)TutorialLeaflet.Type.Gacha, "魔剣を製造してみよう"), (leaflet.AssetId, leaflet.Title));
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the leaflet closed");
        Assert.False(TutorialLeaflet.IsRead(TutorialLeaflet.Type.Gacha));
        // Back at the top again, this device does not see it twice.
        TutorialLeaflet.Show(TutorialLeaflet.Type.Gacha);
        Assert.False(leaflet.IsActive);
    }

    [Fact]
    public void A_swipe_on_the_schedules_carousel_brings_the_next_schedule_to_the_front()
    {
        LogIn();
        Open();
        const string Carousel = "/Radaduzo/UI/Carousel";
        var banners = RadaduzoManager.UI!.Banners;
        RunUntil(() => FingerDrag.Shown(Carousel + "/Strip/item_1") && banners.FrontIndex >= 0, "the schedules' carousel");
        var front = banners.FrontIndex;
        FingerDrag.TurnsOnePage(Host, FingerDrag.Carousel(Carousel)!, Carousel, new System.Numerics.Vector2(-200, 0), RunUntil);
        Assert.NotEqual(front, banners.FrontIndex);
    }

    /// <summary>Logged in, the gacha's top with the first schedule's single draw asked for, its cost dialog up.</summary>
    private (RadaduzoFSM Fsm, UIFront Front) OpenCostDialog()
    {
        LogIn();
        Open();
        var fsm = RadaduzoManager.State!;
        var front = RadaduzoManager.Front!;
        fsm.GachaId = RadaduzoManager.UI!.RadaduzoTop.Element!.single_gacha!.id;
        fsm.DrawConfirm = true;
        RunUntil(() => front.Confirm.IsActive, "the cost dialog");
        return (fsm, front);
    }

    [Fact]
    public void The_top_offers_the_first_schedule_and_its_confirm_reserves_a_transaction_and_asks_once()
    {
        var (fsm, front) = OpenCostDialog();
        Assert.Equal("×150 → 145", front.Confirm.Quantity);
        Assert.EndsWith("×5を消費して\n製造しますか？", front.Confirm.Message);
        front.Confirm.BtnSubmit();
        front.Confirm.BtnCancel();
        RunUntil(() => !front.Confirm.IsActive, "the dialog to close, " + front.GameObject.ActiveInHierarchy + " " + front.Confirm.GameObject.ActiveInHierarchy);
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "Draw", "the draw state");
        Assert.True(fsm.GachaTransaction > 0);
        Assert.False(fsm.DrawApprove);
        var result = RadaduzoManager.Result!;
        ThroughThePresentation(() => "in " + fsm.Owner!.CurrentRootStateName + " " + string.Join(",", Server.Requests.Select(r => r.Path))
            + " E " + string.Join(" | ", Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.ToString())));
        Assert.Single(Server.Requests, r => r.Path == "/gachas/11/draw");
        Assert.True(result.IconShown(0));
        Assert.True(result.RetryShown);
    }

    /// <summary>Each held stack's row (its picture, name, description and count), then its view's buttons by what is held.</summary>
    [Fact]
    public void The_ticket_list_has_a_row_per_stack_and_the_view_forbids_the_draws_the_stack_cannot_pay()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        void Hold(int item, int count) => Server.Store.Transact(Server.Store.FindAccount(key)!, s => Inventory.Add(s, item, count - Inventory.Count(s, item)));
        (int Item, int Count)[] held = [(4101, 9), (4103, 10)];
        foreach (var (item, count) in held) Hold(item, count);
        Open();
        var fsm = RadaduzoManager.State!;
        var view = RadaduzoManager.UI!;
        var list = RadaduzoManager.Front!.TicketList;
        view.SetupBanners(3);
        RunUntil(() => view.RadaduzoTop.Element?.gacha_schedule_id == 3 && !fsm.ChangeSelect, "the ticket schedule");
        fsm.TicketItemId = -1;
        RunUntil(() => list.GameObject.ActiveInHierarchy && list.Rows.Count() == 2 && list.Rows.All(r => r.IconShown), "the ticket rows with their pictures");
        // A row per stack, in the reply's order.
        Assert.Equal([("製造チケット", "魔剣を1回製造できるチケット。", "9"), ("高級製造チケット", "魔剣を1回製造できる高級なチケット。", "10")],
            list.Rows.OrderBy(r => r.GameObject.Name, StringComparer.Ordinal).Select(r => (r.NameShown, r.DescriptionShown, r.CountShown)));
        Assert.Contains(TicketList.ReceiverKey, RadaduzoManager.Front!.Receiver.Keys);

        foreach (var (item, single, multi) in new[] { (4101, false, true), (4103, false, false) })
        {
            list.Rows.Single(r => r.ItemId == item).Button!.Press();
            RunUntil(() => view.TicketShow.GameObject.ActiveInHierarchy && view.TicketShow.Item.ItemId == item, $"the view of {item}");
            Assert.Equal((single, multi), (view.TicketShow.SingleForbidden, view.TicketShow.MultiForbidden));
            Assert.Equal(0, fsm.TicketCount);
            // A refused confirmation leaves nothing to draw.
            view.TicketShow.SingleGachaClose(false);
            Assert.Equal((0, false), (fsm.TicketCount, fsm.DrawApprove));
            fsm.TicketItemId = -1;
            RunUntil(() => list.GameObject.ActiveInHierarchy && list.Rows.Count() == 2, "the list again");
        }
        // Each entry into the list asks for the tickets again.
        Assert.Equal(3, Server.Requests.Count(r => r.Path == "/user_items/ticket"));
    }

    [Fact]
    public void A_spell_shows_each_reward_in_its_own_window_a_refused_one_its_reason_and_the_list_a_row_per_spell_kind()
    {
        LogIn();
        Open();
        var fsm = RadaduzoManager.State!;
        var front = RadaduzoManager.Front!;
        var view = RadaduzoManager.UI!;
        view.SetupBanners(4);
        RunUntil(() => view.RadaduzoTop.Element?.gacha_schedule_id == 4 && !fsm.ChangeSelect, "the spell schedule");
        fsm.SerialPage = 1;
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "SpellInput", "the spell page");
        Assert.True(view.SpellInput.Forbidden);

        // Two rewards: two windows, one after the other closed, each with its picture; then the field is empty again.
        view.SpellInput.Field.Value = "DOUBLE";
        Assert.False(view.SpellInput.Forbidden);
        view.SpellInput.OnSubmit();
        var shown = new List<string>();
        RunUntil(() =>
        {
            if (front.SpellSuccess.IsActive && front.SpellSuccess.IconShown is not null && (shown.Count == 0 || shown[^1] != front.SpellSuccess.MessageShown))
            {
                shown.Add(front.SpellSuccess.MessageShown);
                front.SpellSuccess.BtnClose();
            }
            return fsm.SerialCode is null && !front.SpellSuccess.IsActive;
        }, "the spell's rewards");
        Assert.Equal(["「製造チケット×1」を\n手に入れました", "「ダイヤ×10」を\n手に入れました"], shown);
        Assert.True(view.SpellInput.Forbidden);
        Assert.Equal("", view.SpellInput.Field.Value);

        // Chanted again: refused, with the fixed text of its reason.
        view.SpellInput.Field.Value = "DOUBLE";
        view.SpellInput.OnSubmit();
        RunUntil(() => front.SpellFailure.IsActive, "the refusal");
        Assert.Equal(new Model.UseSerialCodeResult { error_reason = "AlreadyUsed" }.ErrorMessage(), front.SpellFailure.MessageShown);
        front.SpellFailure.BtnClose();
        RunUntil(() => fsm.SerialCode is null && !front.SpellFailure.IsActive, "the refusal closed");

        // A player's invite spell, chanted: its one reward.
        view.SpellInput.Field.Value = "RIZE00SPELL1";
        view.SpellInput.OnSubmit();
        RunUntil(() => front.SpellSuccess.IsActive, "the invite's reward");
        Assert.Equal("「ルビー×3000」を\n手に入れました", front.SpellSuccess.MessageShown);
        front.SpellSuccess.BtnClose();
        RunUntil(() => fsm.SerialCode is null && !front.SpellSuccess.IsActive, "the invite's reward closed");

        // The list: the invite kind, with whose spell was chanted and when, as the server keeps it.
        view.SpellInput.BtnList();
        RunUntil(() => view.SpellList.GameObject.ActiveSelf && view.SpellList.Scroll.Initialized, "the spell list");
        RunUntil(() => view.SpellList.GetComponentsInChildren<Radaduzo.UI.MySpell>().Count(r => r.GameObject.ActiveSelf) == 1, "a row per spell kind");
        var row = view.SpellList.GetComponentsInChildren<Radaduzo.UI.MySpell>().Single(r => r.GameObject.ActiveSelf);
        Assert.True(row.Used);
        Assert.Equal("お友達招待キャンペーン", row.TitleShown);
        Assert.Equal(Radaduzo.GachaRules.SpellUsedBy("ハル"), row.DescriptionShown);
        var chanted = RadaduzoManager.Data!.InviteSerialList!.used_user_invite_serials![0]!.created_time;
        Assert.True(chanted > 0);
        Assert.Equal(Radaduzo.GachaRules.SpellDate(chanted), row.DateShown);
    }

    /// <summary>
    /// Taps through the draw's presentation until the result offers its buttons. The draw's reply and the pictures
    /// come from the server, so the wait is bounded by real time, not by a count of frames a busy machine can outrun.
    /// </summary>
    private void ThroughThePresentation(Func<string>? where = null, Action? eachFrame = null)
    {
        var result = RadaduzoManager.Result!;
        var done = Host.RunUntilReal(() =>
        {
            RadaduzoManager.Effect!.IsReceived = true;
            eachFrame?.Invoke();
            return result.SubmitShown;
        }, Patience);
        Assert.True(done, "no result" + (where is null ? "" : ", " + where()));
    }

    private static void Select(int scheduleId)
    {
        var fsm = RadaduzoManager.State!;
        fsm.ScheduleId = scheduleId;
        fsm.ScheduleType = GachaRules.ParseType(RadaduzoManager.Data!.FindGachaElement(scheduleId)!.gacha_schedule_type);
        fsm.ChangeSelect = true;
    }

    [Fact]
    public void Back_with_the_rates_box_up_closes_the_box_only_and_a_second_back_leaves_the_gacha()
    {
        LogIn();
        Open();
        var fsm = RadaduzoManager.State!;
        var front = RadaduzoManager.Front!;
        fsm.GachaDetail = RadaduzoManager.UI!.RadaduzoTop.Element!.gacha_schedule_id;
        RunUntil(() => front.Info.IsActive, "the rates box");
        var sent = ShellEvents.SentEvents.Count;
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => !front.Info.IsActive, "the rates box's closing");
        Assert.Equal(sent, ShellEvents.SentEvents.Count);
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => ShellEvents.SentEvents.Count > sent, "the way out of the gacha");
    }

    [Fact]
    public void Back_with_the_cost_dialog_up_does_nothing_and_its_yes_still_draws()
    {
        var (fsm, front) = OpenCostDialog();
        Host.Step(10);
        var sent = ShellEvents.SentEvents.Count;
        Global.UI.BackButton.ExecuteAction();
        Host.Step(30);
        Assert.Equal(sent, ShellEvents.SentEvents.Count);
        Assert.True(front.Confirm.IsActive);
        front.Confirm.BtnSubmit();
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "Draw", "the draw state");
    }

    // Untouched, the machine and every key play through on their own; taps only cut them short.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crystal_draw_fades_in_its_curtain_opens_every_key_shows_a_detail_and_goes_back_to_the_top(bool tapping)
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        // A new player starts with crystals of her own, which a record has to outweigh too.
        var startedWith = Server.Store.Transact(Server.Store.FindAccount(key)!, s => Armory.Materials(s).OfType<System.Text.Json.Nodes.JsonObject>()
            .Select(m => (Kind: m.Int("material_id"), Weight: m["weight"]?.GetValue<double>() ?? 0)).ToArray());
        var master = Ask<Model.MasterDataSet>(ApiCall.GetMasterData, "the master data");
        Vorel.MasterData.Set(master);
        Open();
        var fsm = RadaduzoManager.State!;
        var front = RadaduzoManager.Front!;
        var effect = RadaduzoManager.Effect!;
        var result = RadaduzoManager.Result!;
        Select(5);
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "WeaponTop" && !fsm.ChangeSelect, "the crystal page");
        fsm.GachaId = 52;
        fsm.DrawConfirm = true;
        RunUntil(() => front.Confirm.IsActive, "the cost dialog");
        Assert.True(fsm.MateriaTransaction > 0);
        Assert.EndsWith("×50を消費して\n製造しますか？", front.Confirm.Message);
        front.Confirm.BtnSubmit();
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "MateriaLoad", "the crystal presentation's load");
        // The curtain rises from clear over the top, the loading picture then fades in over it.
        RunUntil(() => effect.CurtainAlpha >= 1 && effect.LoadingPicture is not null, "the curtain and the loading picture");
        Assert.Equal(640, effect.LoadingPicture!.Width); // the loading picture is drawn the screen's width
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "MateriaPlay", "the crystal presentation");
        // The draw's own music, loaded behind the curtain with the effects, plays with the machine.
        Assert.Equal(1405, RadaduzoManager.Data!.MaterialResult!.bgm_id);
        RunUntil(() => Vorel.SoundController.PlayBgmId == 1405, "the draw's music");
        Assert.Contains(Log.Entries, e => e.ToString().Contains("bgm-1405", StringComparison.Ordinal));
        Assert.All(RadaduzoManager.Asset!.Body.All, Assert.NotNull);
        Assert.Equal(0, effect.CurtainAlpha);
        Assert.Null(effect.LoadingPicture);
        RunUntil(() =>
        {
            if (tapping) effect.IsReceived = true;
            return fsm.Owner!.CurrentRootStateName == "MateriaResult";
        }, "the crystal result");
        RunUntil(() => result.SubmitShown, "the result's buttons");
        Assert.Single(Server.Requests, r => r.Path == "/material_gachas/52/execute");
        // The draw's message comes over the result on its own dimmed dialog; its OK plays "Hide" (a second tap changes
        // nothing) and the dialog goes once that has played, its handler called once.
        var message = front.DrawMessage;
        RunUntil(() => message.IsActive, "the draw's message");
        Assert.Equal("製造した記憶結晶は\n倉庫に届いています。", message.Message);
        var filter = GameObject.Find("Radaduzo/Front/MessageFilter");
        Assert.NotNull(filter);
        var closed = 0;
        front.ShowMessage(message.Message, () => closed++);
        message.OnClose();
        message.OnClose();
        Assert.True(message.IsHiding && message.IsActive);
        RunUntil(() => !message.IsActive, "the message's closing");
        Host.Step(2);
        Assert.Equal(1, closed);
        Assert.False(filter.ActiveSelf);
        var drawn = RadaduzoManager.Data!.MaterialResult!.user_materials!;
        Assert.Equal(10, drawn.Length);
        for (var i = 0; i < result.SlotCount; i++) Assert.Same(drawn[i], result.ShownMateria(i));
        // A crystal is new only as the first of its kind, a weight record only when heavier than every earlier one, and
        // it carries its master's rank.
        for (var i = 0; i < drawn.Length; i++)
        {
            var earlier = drawn.Take(i).Where(m => m!.material_id == drawn[i]!.material_id).Select(m => m!.weight)
                .Concat(startedWith.Where(m => m.Kind == drawn[i]!.material_id).Select(m => m.Weight)).ToArray();
            if (earlier.Length == 0) continue;
            Assert.False(drawn[i]!.is_new);
            Assert.Equal(earlier.All(w => w < drawn[i]!.weight), drawn[i]!.new_weight_record);
        }
        Assert.All(drawn, m => Assert.False(string.IsNullOrEmpty(m!.value_rank)));
        // Each slot names its crystal with weight and purity under its class mark; new hides the record mark.
        for (var i = 0; i < drawn.Length; i++)
        {
            var m = drawn[i]!;
            var kind = Vorel.MasterData.GetMaterial(m.material_id)!;
            var icon = result.MateriaIcon(i)!;
            Assert.Equal((kind.name, m.weight.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "g",
                m.purity.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "%"), icon.TextsShown);
            Assert.Equal("icon_materia_class_" + kind.rarity, icon.ClassShown?.Name);
            Assert.Equal((m.is_new, !m.is_new && m.new_weight_record), (icon.NewShown, icon.RecordShown));
            Assert.Equal(m.id, icon.userMateriaId);
            Assert.False(result.GirlIcon(i)!.GameObject.ActiveSelf);
        }
        Assert.True(result.RetryShown);
        Assert.Null(RadaduzoManager.Asset.LoadingMaterial);

        // A tapped crystal opens its detail; closing it comes back to the result.
        var tapped = drawn[1]!;
        fsm.ResultUserMateriaId = tapped.id;
        var detail = front.MaterialResult;
        RunUntil(() => detail.IsOpen, "the crystal's detail");
        var crystal = Vorel.MasterData.GetMaterial(tapped.material_id)!;
        Assert.Equal((crystal.name, tapped.weight.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " g",
            tapped.purity.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "%", $"{tapped.level}/{crystal.max_level}"),
            (detail.NameShown, detail.WeightShown, detail.PurityShown, detail.LevelShown));
        Assert.Equal("icon_materia_class_L_" + crystal.rarity, detail.ClassShown?.Name);
        Assert.Equal("parameter_rank_" + tapped.value_rank, detail.RankShown?.Name);
        Assert.True(detail.PictureShown);
        Assert.Equal((tapped.is_new, tapped.new_weight_record), (detail.NewShown, detail.RecordShown));
        Assert.Contains("materia_result", front.Receiver.Keys);
        Global.UI.BackButton.ExecuteAction();
        Assert.False(detail.IsOpen);
        Assert.DoesNotContain("materia_result", front.Receiver.Keys);
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "MateriaResult" && fsm.ResultUserMateriaId == 0, "the result again");
        result.BtnSubmit();
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "WeaponTop" && RadaduzoManager.UI!.RadaduzoTop.Element?.gacha_schedule_id == 5, "the crystal page again");
    }

    [Fact]
    public void A_second_body_gives_the_first_bodys_sprites_back_and_clear_leaves_nothing_held()
    {
        LogIn();
        Open();
        var asset = RadaduzoManager.Asset!;
        void Drain(System.Collections.IEnumerator routine)
        {
            // Each load fetches from the asset host, so it is waited for in real time; nested steps run in place.
            var steps = Platform.RoutineSteps.Flat(routine);
            RunUntil(() => !steps.MoveNext(), "the load");
        }
        Drain(asset.LoadRadaduzoBody(1));
        var first = asset.Body.All;
        Assert.All(first, s => Assert.True(Platform.Bundles.LoadedObjects.IsAlive(s)));
        Drain(asset.LoadRadaduzoBody(1));
        Assert.All(first, s => Assert.False(Platform.Bundles.LoadedObjects.IsAlive(s)));
        Assert.All(asset.Body.All, s => Assert.True(Platform.Bundles.LoadedObjects.IsAlive(s)));
        Drain(asset.LoadLoadingImage(1));
        var loading = asset.LoadingMaterial!;
        Drain(asset.LoadResultMateria(2));
        var large = asset.ResultMateria!;
        Assert.True(large.complete);
        // A missing body leaves empty sprites, not a failure.
        Drain(asset.LoadRadaduzoBody(99));
        Assert.All(asset.Body.All, Assert.Null);
        // The stamp effect's bundle opens once however often it is asked for, and stays until the clear.
        Drain(asset.LoadStampEffect());
        var burst = asset.StampEffectObj!;
        Assert.NotNull(asset.StampEffectController);
        Drain(asset.LoadStampEffect());
        Assert.Same(burst, asset.StampEffectObj);
        Assert.Single(Log.Entries, e => e.ToString().Contains("/effect-28.", StringComparison.Ordinal));
        asset.Clear();
        Assert.Null(asset.StampEffectObj);
        Assert.Null(asset.LoadingMaterial);
        Assert.Null(asset.ResultMateria);
        Assert.False(Platform.Bundles.LoadedObjects.IsAlive(loading));
        asset.Clear();
    }

    [Fact]
    public void A_panel_schedule_shows_its_sheets_and_a_draw_opens_the_next_panel_with_its_prize()
    {
        LogIn();
        Open();
        var fsm = RadaduzoManager.State!;
        var front = RadaduzoManager.Front!;
        var sheet = front.Sheet;
        Select(6);
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "WeaponTop" && !fsm.ChangeSelect, "the panel page");
        // The lower row: the panels won, then the catalogue, side by side.
        AssertRow(GameObject.Find("Radaduzo/UI/Top/LowerLine")!.RectTransform!, ["PanelCurrent", "PanelList"]);
        // The sheet the player is on, marked on the panel button.
        Assert.Equal("1<size=70%>枚目</size>", RadaduzoManager.UI!.RadaduzoTop.Menu.PanelCountShown);

        fsm.GachaPanelList = 6;
        RunUntil(() => sheet.IsOpen && sheet.Shown is not null, "the sheet catalogue " + string.Join(",", Server.Requests.Select(r => r.Path)) + " " + string.Join(" | ", Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.ToString())));
        Assert.Equal(2, sheet.PageCount);
        Assert.Equal(0, sheet.PageIndex);
        Assert.Equal(360, sheet.Picture!.Width);
        Assert.True(sheet.BalloonShown);
        Assert.Equal(0, sheet.StampsShown);
        // Every sheet sweeps a light over each prize.
        Assert.Equal(6, sheet.Shown!.ShinesShown);
        RunUntil(() => sheet.Sheet1.ActiveButtonShown, "the sheet's buttons");
        GameObject.Find("Radaduzo/Front/Sheet/View/Stage/Next")!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => sheet.PageIndex == 1, "the second sheet");
        Assert.False(sheet.BalloonShown);
        GameObject.Find("Radaduzo/Front/Sheet/View/Buttons/Close")!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => !sheet.IsOpen, "the catalogue closed");
        Assert.False(sheet.IsOpen);

        fsm.GachaId = 61;
        fsm.DrawConfirm = true;
        RunUntil(() => front.Confirm.IsActive, "the cost dialog");
        front.Confirm.BtnSubmit();
        var result = RadaduzoManager.Result!;
        var stamped = 0;
        string? burst = null;
        ThroughThePresentation(eachFrame: () =>
        {
            burst ??= sheet.GetComponentsInChildren<Platform.UI.Image>().FirstOrDefault(i => i.GameObject.Name == "Burst" && i.GameObject.ActiveInHierarchy) is { } shown
                ? Path(shown.Transform) + " " + shown.Sprite?.Name : null;
            if (sheet.WaitsForClose)
            {
                stamped = Math.Max(stamped, sheet.StampsShown);
                sheet.Close();
            }
        });
        // The draw's stamp landed on the sheet in play before the result, with the effect bundle's burst; the player closed it.
        Assert.Equal(1, stamped);
        Assert.NotNull(burst);
        Assert.EndsWith("/controller_m/Burst effect", burst);
        Assert.NotNull(RadaduzoManager.Asset!.StampEffectObj);
        var opened = RadaduzoManager.Data!.GachaResult!.now_opened_gacha_panels!;
        Assert.Single(opened);
        Assert.Equal(1, opened[0].gacha_panel!.sort_order);
        RunUntil(() => front.Bonus.IsActive, "the bonus window");
        Assert.Equal(new BonusContent(3001, "Item", 1, "経験値の結晶", true, false), front.Bonus.Rows.Single());
        RunUntil(() => GameObject.Find("Radaduzo/Front/ResultBonus/Frame/List/Rows/Row0")?.GetComponent<BonusItem>() is { Icon.Sprite: not null }, "the bonus row's picture");
        var row = GameObject.Find("Radaduzo/Front/ResultBonus/Frame/List/Rows/Row0")!.GetComponent<BonusItem>()!;
        Assert.Equal(("経験値の結晶", "1", true, false), (row.ItemName, row.Count, row.PanelShown, row.OnlyFirstShown));
        // The result's buttons drawn below the open box take no tap: the touch blocker and the box's shade stand in front.
        RunUntil(() => result.SubmitShown, "the result's buttons under the box");
        // The gacha runs here without the boot's front layer, which carries the event system.
        if (Platform.EventSystems.EventSystem.Current is null)
        {
            new GameObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
            Host.Step(1);
        }
        foreach (var below in new[] { "/Radaduzo/Result/Buttons/Submit", "/Radaduzo/Result/Buttons/Retry" })
        {
            Assert.True(Platform.Hosting.WidgetLocator.TryScreenCentre(Host.Engine, below, out var point, out var why), why);
            var hits = new List<Platform.EventSystems.RaycastResult>();
            var events = Platform.EventSystems.EventSystem.Current!;
            events.RaycastAll(new Platform.EventSystems.PointerEventData(events) { Position = point }, hits);
            for (var t = hits[0].GameObject!.Transform; t is not null; t = t.Parent) Assert.NotEqual("Buttons", t.GameObject.Name);
            var sent = Server.Requests.Count;
            Host.Engine.Input.Feed(point, true);
            Host.Step(1);
            Host.Engine.Input.Feed(point, false);
            Host.Step(30);
            Assert.True(front.Bonus.IsActive);
            Assert.Equal(sent, Server.Requests.Count);
            Assert.False(front.Confirm.IsActive);
            Assert.True(result.SubmitShown);
        }
        // Back (the chrome's button or Escape) closes the box and leaves the result behind it where it is.
        Assert.True(front.CloseTop());
        Assert.True(front.Bonus.IsActive);
        RunUntil(() => !front.Bonus.IsActive, "the bonus window's hide");
        Host.Step(30);
        Assert.True(result.SubmitShown);
        Assert.DoesNotContain("result_bonus", front.Receiver.Keys);

        fsm.GachaPanelCurrent = 6;
        RunUntil(() => sheet.IsOpen && sheet.Shown is not null, "the open sheets");
        Assert.Equal(1, sheet.StampsShown);
        Assert.Equal(PanelSheet.Step.Current, sheet.Balloon);
        Assert.False(sheet.CompleteShown);
        RunUntil(() => sheet.Sheet1.ActiveButtonShown, "the sheet's buttons");
        GameObject.Find("Radaduzo/Front/Sheet/View/Stage/Next")!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => sheet.PageIndex == 1, "the next sheet");
        Assert.Equal(PanelSheet.Step.Next, sheet.Balloon);
        Assert.Equal(0, sheet.StampsShown);
        sheet.Close();
    }
    // Sheets given to a carousel (texture ids; 99 has no picture), and what it shows: the swipe arrow and the dots,
    // whether it scrolls and how, and its height.
    private static readonly (int[] Textures, bool Open, bool Several, MovementType Movement, float Height)[] CarouselCases =
    [
        ([1, 2], false, true, MovementType.Elastic, 240),
        ([1], false, false, MovementType.Clamped, 240),
        ([], false, false, MovementType.Clamped, 240),
        ([1, 2], true, true, MovementType.Elastic, 240),
        ([2], true, false, MovementType.Clamped, 240),
        // Without any picture the carousel keeps the height it had.
        ([99, 99], false, true, MovementType.Elastic, 240),
    ];

    [Fact]
    public void The_sheet_carousel_shows_its_swipe_arrow_and_dots_only_for_several_sheets_and_stands_as_tall_as_their_pictures()
    {
        var sheet = OpenCatalogue();
        var root = sheet.Sheet1;
        var stage = GameObject.Find("Radaduzo/Front/Sheet/View/Stage")!.RectTransform!;
        var arrow = GameObject.Find("Radaduzo/Front/Sheet/View/ScrollArrow")!;
        // The schedule's own catalogue: two sheets of the bundle's 240-high picture, and its leaflet behind the info button.
        Assert.Equal((true, true, true, 240f, true), (root.ScrollArrowShown, root.DotsShown, root.Scrolls, root.MinHeight, root.InfoShown));
        Assert.Equal(240, stage.Rect.Height);
        Assert.Equal("panel_scroll_arrow", arrow.GetComponent<Image>()!.Sprite?.Name);
        foreach (var (textures, open, several, movement, height) in CarouselCases)
        {
            var name = $"{string.Join(",", textures)} open={open}";
            var sheets = textures.Select((t, i) => new Model.GachaPanelSheet { id = i + 1, texture_id = t, gacha_panels = [] }).ToArray();
            if (open) root.Setup(new Model.UserOpenGachaPanelPageParam { panel_sheets = [.. sheets.Select(s => new Model.UserOpenGachaPanelSheet { gacha_panel_sheet = s, user_open_gacha_panels = [] })] });
            // The catalogue opens on its first sheet, wherever the player is.
            else root.Setup(new Model.GachaPanelSheetList { gacha_panel_sheets = sheets, current_sheet_index = Math.Max(0, sheets.Length - 1) });
            Host.Step(5);
            Assert.Equal(0, root.PageIndex);
            Assert.True((several, several, several, movement) == (root.ScrollArrowShown, root.DotsShown, root.Scrolls, root.Movement), name);
            Assert.True(height == root.MinHeight && height == stage.Rect.Height, $"{name}: {root.MinHeight} {stage.Rect.Height}");
            Assert.False(root.InfoShown, name);
        }
        // A draw's reveal shows its one sheet alone: no arrow, no dots.
        root.Setup(new Model.GachaPanelSheetList { gacha_panel_sheets = [new Model.GachaPanelSheet { id = 1, texture_id = 1, gacha_panels = [] }, new Model.GachaPanelSheet { id = 2, texture_id = 2, gacha_panels = [] }] });
        var reveal = root.Effect(new Model.UserOpenGachaPanelSheet { gacha_panel_sheet = new Model.GachaPanelSheet { id = 1, texture_id = 1, gacha_panels = [] }, user_open_gacha_panels = [] }, []);
        reveal.MoveNext();
        Assert.Equal((false, false, 240f), (root.ScrollArrowShown, root.DotsShown, root.MinHeight));
        sheet.Hide();
    }

    /// <summary>A new player on the panel schedule's page, its sheet catalogue opened from there.</summary>
    private GachaSheet OpenCatalogue()
    {
        LogIn();
        Open();
        var fsm = RadaduzoManager.State!;
        var sheet = RadaduzoManager.Front!.Sheet;
        Select(6);
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "WeaponTop" && !fsm.ChangeSelect, "the panel page");
        fsm.GachaPanelList = 6;
        RunUntil(() => sheet.IsOpen && sheet.Shown is not null, "the sheet catalogue");
        return sheet;
    }

    // An open sheet or a catalogue one, its step, completed.
    private static readonly (bool Open, PanelSheet.Step Step, bool Completed)[] SheetSteps =
    [
        (false, PanelSheet.Step.None, false),
        (false, PanelSheet.Step.Current, false),
        (false, PanelSheet.Step.Next, false),
        (true, PanelSheet.Step.None, false),
        (true, PanelSheet.Step.Current, false),
        (true, PanelSheet.Step.Next, false),
        (true, PanelSheet.Step.None, true),
        (true, PanelSheet.Step.Current, true),
        (true, PanelSheet.Step.Next, true),
    ];

    [Fact]
    public void A_sheet_page_shows_the_balloon_of_its_step_and_a_finished_sheet_its_stamp_as_the_bundle_pictures()
    {
        var sheet = OpenCatalogue();
        var page = sheet.Shown!;
        var layout = new Model.GachaPanelSheet { baloon_x = -90, baloon_y = 104, gacha_panels = [] };
        foreach (var (open, step, completed) in SheetSteps)
        {
            var name = $"{(open ? "open" : "catalogue")} {step} {(completed ? "completed" : "")}";
            if (open) page.Setup(new Model.UserOpenGachaPanelSheet { completed = completed, gacha_panel_sheet = layout, user_open_gacha_panels = [] }, step, null);
            else page.Setup(layout, step, null);
            Host.Step(1);
            Assert.True(step == page.Balloon, name);
            Assert.True((step == PanelSheet.Step.Current, step == PanelSheet.Step.Next) == (page.CurrentIcon.GameObject.ActiveSelf, page.NextIcon.GameObject.ActiveSelf), name);
            var balloon = step == PanelSheet.Step.Next ? page.NextIcon : page.CurrentIcon;
            if (step != PanelSheet.Step.None)
            {
                // The balloon is its picture from the screen's atlas, at its native size, where the sheet places it.
                Assert.Equal(step == PanelSheet.Step.Next ? "panel_balloon_next" : "panel_balloon_current", balloon.Sprite?.Name);
                Assert.Equal(new System.Numerics.Vector2(130, 56), balloon.RectTransform.SizeDelta);
                Assert.Equal(new System.Numerics.Vector2(-90, 104), balloon.RectTransform.AnchoredPosition);
            }
            Assert.True(completed == page.CompleteShown, name);
            if (completed) Assert.Equal("panel_complete", page.CompleteImage.Sprite?.Name);
            Assert.False(page.CompleteEffectShown, name);
        }
        // Copies made for more panels stay under the completed veil, the marks and the balloons authored above the first.
        Model.UserOpenGachaPanel Opened(int id) => new() { id = id, gacha_panel = new() { id = id, stamp_scale = 1, mask_width = 10, mask_height = 10 } };
        page.Setup(new Model.UserOpenGachaPanelSheet { completed = true, gacha_panel_sheet = layout, user_open_gacha_panels = [Opened(1), Opened(2), Opened(3)] }, PanelSheet.Step.Current, null);
        var board = page.CompleteImage.Transform.Parent!;
        var order = Enumerable.Range(0, board.ChildCount).Select(i => board.GetChild(i).GameObject.Name).ToList();
        Assert.Equal(["Picture", "Shine", "Shine1", "Shine2", "Shine3", "Shine4", "Shine5", "Mask", "Mask1", "Mask2", "Stamp", "Stamp1", "Stamp2",
            "Done", "Complete", "Achieved", "Current", "Next"], order);
        sheet.Close();
        RunUntil(() => !sheet.IsOpen, "the catalogue closed");
    }

    [Fact]
    public void A_sheet_completed_by_a_draw_stays_in_play_completed_beside_the_next_until_the_next_draw()
    {
        LogIn();
        Model.GachaResult Draw(int gachaId)
        {
            var confirm = Ask<ApiCall.GachaConfirmResponse>(cb => ApiCall.ConfirmPaymentGacha(gachaId, false, cb), "the draw's transaction");
            return Ask<Model.GachaResult>(cb => ApiCall.DrawPaymentGacha(gachaId, confirm.transaction_id, cb), "the draw");
        }
        Model.UserOpenGachaPanelPageParam Sheets() => Ask<Model.UserOpenGachaPanelPageParam>(cb => ApiCall.GetUserOpenGachaPanelSheet(6, cb), "the open sheets");
        (int Id, bool Completed, int Opened)[] Shown(Model.UserOpenGachaPanelSheet?[]? sheets) =>
            [.. (sheets ?? []).Select(x => (x!.gacha_panel_sheet!.id, x.completed, x.user_open_gacha_panels?.Length ?? 0))];

        Assert.Equal([(601, false, 0), (602, false, 0)], Shown(Sheets().panel_sheets));
        Draw(62);
        var finishing = Draw(62);
        // The second draw of ten fills the first sheet; the reveal shows it, then the next one.
        Assert.Equal((601, true, 6), Shown([finishing.current_gacha_panel_sheet])[0]);
        Assert.Equal([(602, false, 0)], Shown(finishing.next_gacha_panel_sheets));
        var page = Sheets();
        Assert.Equal([(601, true, 6), (602, false, 0)], Shown(page.panel_sheets));
        Assert.Equal(0, Ask<Model.GachaPanelSheetList>(cb => ApiCall.GetGachaPanels(6, cb), "the catalogue").current_sheet_index);

        // The next draw opens the first panel of the next sheet, which is then the one in play.
        var next = Draw(61);
        Assert.Equal(11, next.now_opened_gacha_panels!.Single().gacha_panel!.id);
        Assert.Equal([(602, false, 1)], Shown(Sheets().panel_sheets));
        Assert.Equal(1, Ask<Model.GachaPanelSheetList>(cb => ApiCall.GetGachaPanels(6, cb), "the catalogue").current_sheet_index);
    }

    [Fact]
    public void The_sheet_window_waits_on_its_animator_and_its_shines_sweep_on_their_timer()
    {
        var sheet = OpenCatalogue();
        var root = sheet.Sheet1;
        var animator = root.GetComponent<Platform.Animation.Animator>()!;
        Assert.Equal("PanelSheetRoot", animator.Controller);
        // The buttons wait for "In" to end (0.25 s), not for a timer of their own.
        var frames = 0;
        while (!root.ActiveButtonShown && frames++ < 120) Host.Step(1);
        Assert.True(root.InNormalizeTime >= 1, $"In at {root.InNormalizeTime}");
        Assert.InRange(frames, 14, 20);

        // Each shine rests at its sweep's end, sweeps first a second after its set-up, then a wait after each sweep.
        var shine = sheet.Shown!.Shines[0];
        Assert.Equal("PanelShine", shine.Animator.Controller);
        shine.Setup(0, 110, 90, 1, 20, 30, 3, 1);
        var t = 0;
        var starts = new List<int>();
        var was = false;
        while (starts.Count < 2 && t++ < 600)
        {
            Host.Step(1);
            if (shine.Sweeping && !was) starts.Add(t);
            was = shine.Sweeping;
        }
        Assert.Equal(2, starts.Count);
        Assert.InRange(starts[0], 59, 63);
        // 0.6 s of sweep, then 3 s of wait (plus a frame).
        Assert.InRange(starts[1] - starts[0], 214, 220);

        // A reveal of two new stamps on a sheet they complete: the second starts once the first's "Show" is at 0.8 (0.28 s),
        // then the completion plays to its end.
        var page = sheet.Shown!;
        Model.UserOpenGachaPanel Opened(int id) => new() { id = id, gacha_panel = new() { id = id, stamp_scale = 1, mask_width = 10, mask_height = 10 } };
        var done = new Model.UserOpenGachaPanelSheet { completed = true, gacha_panel_sheet = new() { gacha_panels = [] }, user_open_gacha_panels = [Opened(1), Opened(2)] };
        page.SetEffect(done, [done.user_open_gacha_panels[0], done.user_open_gacha_panels[1]], null);
        Assert.Equal(0, page.StampsShown);
        var reveal = page.Effect(completed: true);
        var second = -1;
        var effectSeen = false;
        for (var f = 0; f < 300 && reveal.MoveNext(); f++)
        {
            if (second < 0 && page.StampsShown == 2) second = f;
            if (page.CompleteEffectShown)
            {
                effectSeen = true;
                // The completion's caption is its ribbon picture, not a text.
                Assert.Equal("panel_sheet_complete", page.GetComponentsInChildren<Image>().First(i => i.GameObject.Name == "Achieved").Sprite?.Name);
            }
            Host.Step(1);
        }
        Assert.InRange(second, 16, 20);
        Assert.True(effectSeen);
        Assert.True(page.CompleteShown);
        Assert.False(reveal.MoveNext());

        // A second close while "Out" plays leaves it playing on; the window goes once "Out" has ended.
        GameObject.Find("Radaduzo/Front/Sheet/View/Buttons/Close")!.GetComponent<Button>()!.OnClick.Invoke();
        Host.Step(4);
        var played = root.OutNormalizeTime;
        Assert.InRange(played, 0.01f, 0.99f);
        root.BtnClose();
        Host.Step(1);
        Assert.True(root.OutNormalizeTime > played, $"Out went back to {root.OutNormalizeTime} from {played}");
        Assert.True(sheet.IsOpen);
        RunUntil(() => !sheet.IsOpen, "the catalogue closed");
    }

    /// <summary>A new player's ten draw, confirmed, up to the presentation's start (the master data held for its girls).</summary>
    private RadaduzoFSM DrawTen()
    {
        LogIn();
        Vorel.MasterData.Set(Ask<Model.MasterDataSet>(ApiCall.GetMasterData, "the master data")!);
        Open();
        var fsm = RadaduzoManager.State!;
        var front = RadaduzoManager.Front!;
        fsm.GachaId = 12;
        fsm.DrawConfirm = true;
        RunUntil(() => front.Confirm.IsActive, "the cost dialog");
        front.Confirm.BtnSubmit();
        RunUntil(() => fsm.Owner!.CurrentRootStateName == "EffectPlay", "the presentation");
        return fsm;
    }

    [Fact]
    public void A_ten_draw_fetches_every_drawn_girls_pictures_before_the_presentation_and_her_icon_shows_in_her_slot()
    {
        DrawTen();
        var drawn = RadaduzoManager.Data!.GachaResult!.user_weapons!;
        Assert.Equal(10, drawn.Length);
        // The presentation is drawn by the effect canvas's own camera, flat: size 1, planes -5 and 5, canvas at 0.
        var effect = RadaduzoManager.Effect!;
        var cam = effect.Camera;
        Assert.True(cam.IsActiveAndEnabled && cam.DepthIsOverlayOrder);
        Assert.Same(cam, effect.Canvas.DrawCamera);
        Assert.Equal((true, 1f, -5f, 5f, 0f, 0f), (cam.Orthographic, cam.OrthographicSize, cam.NearClipPlane, cam.FarClipPlane, effect.Canvas.PlaneDistance, cam.Transform.LocalPosition.Z));
        // Either set-up fills the screen with the canvas: its tap receiver covers it, and a tap there is the player's.
        var receiver = new Platform.Color(0x10 / 255f, 0x08 / 255f, 0x18 / 255f, 0x60 / 255f);
        foreach (var flat in new[] { false, true })
        {
            effect.SetOrthographic(flat);
            Host.Step();
            Assert.Equal((flat, flat ? 0f : -5f), (cam.Orthographic, cam.Transform.LocalPosition.Z));
            var shade = Host.Engine.Renderer.LastFrame.Commands.First(c => c.Kind == Platform.Rendering.DrawKind.Quad && Near(c.Color, receiver));
            Assert.Equal((640f, 1136f), (MathF.Round(shade.Bounds.Width), MathF.Round(shade.Bounds.Height)));
        }
        // Each girl's large stand, name plate and (from rarity 4) speech came onto the device before the machine ran.
        string[] Fetched() => [.. Log.Entries.Select(e => e.ToString()).Where(e => e.Contains("DL: ", StringComparison.Ordinal))];
        foreach (var girl in drawn.DistinctBy(w => w!.weapon_id))
        {
            var weapon = Vorel.MasterData.GetWeapon(girl!.weapon_id)!;
            Assert.Contains(Fetched(), e => e.Contains($"/weapon-stand-ll-{weapon.id}.", StringComparison.Ordinal));
            Assert.Contains(Fetched(), e => e.Contains($"/weapon-name-{weapon.base_id}.", StringComparison.Ordinal));
            if (weapon.rarity > 3) Assert.Contains(Fetched(), e => e.Contains($"/weapon-serif-{weapon.base_id}.", StringComparison.Ordinal));
            Assert.NotNull(RadaduzoManager.Asset!.GetResultWeaponIcon(weapon.id));
        }
        var result = RadaduzoManager.Result!;
        // Every slot's three keys and its back light are the packer's pictures.
        for (var i = 0; i < 10; i++)
        {
            foreach (var path in new[] { $"Key{i}/Silver", $"Key{i}/Gold", $"Key{i}/Rainbow", $"BackLight{i}" })
                Assert.True(result.Transform.Find(path)?.GameObject.GetComponent<Platform.UI.Image>()?.Sprite?.Texture is not null, path + " has no picture");
        }
        ThroughThePresentation();
        Assert.False(cam.IsActiveAndEnabled || effect.GameObject.ActiveSelf);
        for (var i = 0; i < result.SlotCount; i++)
        {
            Assert.NotNull(result.IconPicture(i));
            // A girl's slot wears her rarity plate, weapon type and element from the icon atlas; the crystal icon stays hidden.
            var girl = result.GirlIcon(i)!;
            var kind = MasterData.GetWeapon(girl.uWeapon!.weapon_id)!;
            Assert.Equal((Vorel.UI.IconAtlas.WeaponTypeIcon(kind.weapon_type_id), Vorel.UI.IconAtlas.ElementSmallIcon(kind.element_id)), (girl.TypeShown, girl.ElementShown));
            Assert.NotNull(girl.RarityShown);
            Assert.Equal(girl.uWeapon.new_arrival, girl.NewShown);
            Assert.False(result.MateriaIcon(i)!.GameObject.ActiveSelf);
        }
        // The pictures were fetched, not held: only the icons stay until the screen stands by.
        Assert.Null(RadaduzoManager.Asset!.EffectWeaponImage);
    }

    [Fact]
    public void Skip_runs_past_old_girls_and_a_new_one_without_a_panel_to_the_next_new_girls_panel_and_every_new_girl_gets_hers()
    {
        DrawTen();
        // The draw laid out as the case needs, from the girls it brought (their pictures are loaded): an old girl with a
        // panel, a new one of the lowest rarity (no panel), the old one again, then a new one with a panel.
        var result = RadaduzoManager.Data!.GachaResult!;
        int Rarity(Model.UserWeapon w) => Vorel.MasterData.GetWeapon(w.weapon_id)!.rarity;
        static Model.UserWeapon Copy(Model.UserWeapon w, bool isNew)
        {
            var copy = (Model.UserWeapon)typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(w, null)!;
            copy.new_arrival = isNew;
            return copy;
        }
        var withPanel = result.user_weapons!.First(w => Rarity(w!) >= 2)!;
        var plain = result.user_weapons!.First(w => Rarity(w!) == 1)!;
        result.user_weapons = [Copy(withPanel, false), Copy(plain, true), Copy(withPanel, false), Copy(withPanel, true)];
        var effect = RadaduzoManager.Effect!;
        var seen = new List<string>();
        var lines = Log.Entries.Count;
        ThroughThePresentation(() => string.Join(" | ", seen), () =>
        {
            foreach (var e in Log.Entries.Skip(lines).Select(e => e.Message).Where(m => m.StartsWith("Gacha presentation: ", StringComparison.Ordinal)))
            {
                seen.Add(e["Gacha presentation: ".Length..].Split(' ')[0]);
                // Skip at the first two panels the presentation stops on.
                if (seen.Count <= 2) effect.EffectSkip.BtnSkip();
            }
            lines = Log.Entries.Count;
        });
        var panel = Rarity(withPanel) switch { 2 => "GirlAA", 3 => "GirlS", _ => "GirlSS" };
        // The first skip runs past the old girl and the new one without a panel to the last, new girl's panel; the
        // second ends that; each new girl then has her own panel.
        Assert.Equal([panel, panel, "NewGirl", "NewGirl"], seen);
    }

    private static bool Near(Platform.Color a, Platform.Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 0.02f;

    private static string Path(Platform.Transform t) => t.Parent is { } p ? Path(p) + "/" + t.GameObject.Name : t.GameObject.Name;

    private static int Held(string bundle) => Asset.GirlsModelLoader.Assets.assets.TryGetValue(bundle, out var a) ? a.counter : 0;

    [Fact]
    public void Banners_behind_the_front_one_wear_a_whitened_copy_of_their_own_picture()
    {
        LogIn();
        Open();
        Select(2);
        RunUntil(() => RadaduzoManager.UI!.RadaduzoTop.Element?.gacha_schedule_id == 2, "the daily schedule");
        var items = RadaduzoManager.UI!.Banners.GetComponentsInChildren<BannerImage>(true).Where(b => b.GameObject.ActiveInHierarchy).ToArray();
        RunUntil(() => items.All(b => b.GetComponentsInChildren<RawImage>(true).First(r => r.GameObject.Name == "Picture").GameObject.ActiveSelf), "the banners' pictures");
        Assert.Contains(items, b => !b.IsMask);
        Assert.Contains(items, b => b.IsMask);
        foreach (var b in items)
        {
            var picture = b.GetComponentsInChildren<RawImage>(true).First(r => r.GameObject.Name == "Picture");
            var mask = b.GetComponentsInChildren<RawImage>(true).First(r => r.GameObject.Name == "Mask");
            Assert.Equal(b.IsMask ? picture.Texture : null, b.MaskShown);
            if (!b.IsMask) continue;
            Assert.Equal(picture.RectTransform.SizeDelta, mask.RectTransform.SizeDelta);
            Assert.Equal(Platform.Rendering.Shader.WhiteMask, mask.Material?.Shader.Name);
        }
    }

    [Fact]
    public void The_draw_area_shows_the_schedules_header_limit_sale_mark_and_detail_leaflet_and_pauses_the_slideshow_under_it()
    {
        LogIn();
        Open();
        var top = RadaduzoManager.UI!.RadaduzoTop;
        var leaflet = SceneFront.Instance!.Leaflet;
        // The first schedule has models: its info button reads rates only; no limit, no sale, no detail leaflet.
        Assert.Equal((true, "提供割合", "", false, false), (top.Menu.HeaderFrameShown, top.InfoLabelShown, top.Menu.RestCountShown, top.Menu.DailySaleShown, top.Menu.LeafletShown));
        // A pair of draw buttons stands on its backing, each price a number beside its cost icon.
        Assert.Equal((true, (true, true)), (top.Menu.ButtonSpaceShown, top.Menu.CostIconsShown));
        var price = top.Element!.single_gacha!.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(price, GameObject.Find("Radaduzo/UI/Top/Single/Price")!.GetComponent<Text>()!.Value);

        Select(2);
        RunUntil(() => top.Element?.gacha_schedule_id == 2, "the daily schedule");
        Assert.Equal(("提供割合・説明", "1", true, true), (top.InfoLabelShown, top.Menu.RestCountShown, top.Menu.DailySaleShown, top.Menu.LeafletShown));
        // A lone single draw has no backing.
        Assert.False(top.Menu.ButtonSpaceShown);
        Assert.DoesNotContain("残り", GameObject.Find("Radaduzo/UI/Top/Description")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        GameObject.Find("Radaduzo/UI/Top/Leaflet")!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => leaflet.IsActive && !leaflet.IsLoading, "the detail leaflet");
        Assert.Equal((3040, "日替わり特価製造について"), (leaflet.AssetId, leaflet.Title));
        Assert.False(top.Slideshow.Playing);
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the leaflet closed");
        Assert.True(top.Slideshow.Playing);

        // A schedule that pops its detail leaflet up does so once per device; closing it marks it seen.
        var element = RadaduzoManager.Data!.FindGachaElement(2)!;
        element.auto_popup_detail_leaflet = true;
        element.detail_leaflet = new Model.Leaflet { id = 3040, title = "自動", associated_object_id = 9002 };
        LeafletData.Subscribe(9002, false);
        top.Setup(element);
        Assert.True(leaflet.IsActive);
        Assert.False(top.Slideshow.Playing);
        RunUntil(() => !leaflet.IsLoading, "the popped-up leaflet");
        Assert.Equal("自動", leaflet.Title);
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the popped-up leaflet closed");
        Assert.True(LeafletData.Subscribed(9002));
        Assert.True(top.Slideshow.Playing);
        top.Setup(element);
        Assert.False(leaflet.IsActive);
    }

    [Theory]
    // A used-up limit wins over too few diamonds; the affordable ten draws still asks.
    [InlineData(true, 1_000_000, "gacha_draw_limit", "gacha_draw_limit")]
    [InlineData(false, 1_000_000, "diamond_short", null)]
    public void A_blocked_draw_button_only_warns_with_its_reason_and_asks_for_no_draw(bool limitUsedUp, int singlePrice, string singleWarning, string? multiWarning)
    {
        LogIn();
        Open();
        var top = RadaduzoManager.UI!.RadaduzoTop;
        var fsm = RadaduzoManager.State!;
        var warn = SceneFront.Instance!.Warn;
        var element = RadaduzoManager.Data!.FindGachaElement(1)!;
        (element.has_draw_limit, element.rest_count, element.single_gacha!.price) = (limitUsedUp, limitUsedUp ? 0 : 5, singlePrice);
        top.Setup(element);
        IEnumerable<string> Warnings() => warn.Queued.Concat(warn.Pool.Where(m => m.Number > 0).Select(m => m.Text));

        GameObject.Find("Radaduzo/UI/Top/Single")!.GetComponent<Button>()!.Press();
        Assert.Equal([Message.FloatingError(singleWarning)], Warnings());
        Assert.False(fsm.DrawConfirm);
        GameObject.Find("Radaduzo/UI/Top/Multi")!.GetComponent<Button>()!.Press();
        if (multiWarning is null) Assert.Equal((element.sequential_gacha!.id, true), (fsm.GachaId, fsm.DrawConfirm));
        else
        {
            Assert.Equal([Message.FloatingError(singleWarning), Message.FloatingError(multiWarning)], Warnings());
            Assert.False(fsm.DrawConfirm);
        }
        Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/draw", StringComparison.Ordinal));
    }

    [Fact]
    public void The_draw_buttons_wear_the_default_plates_an_override_set_swaps_them_and_a_plain_schedule_puts_them_back()
    {
        LogIn();
        Open();
        var top = RadaduzoManager.UI!.RadaduzoTop;
        var menu = top.Menu;
        var image = GameObject.Find("Radaduzo/UI/Top/Single/Image")!.GetComponent<Image>()!;
        // The off overlay is hidden while the button is free, so it is reached through its button.
        var off = GameObject.Find("Radaduzo/UI/Top/Single")!.Transform.Children.Single(c => c.GameObject.Name == "Off").GameObject.GetComponent<Image>()!;
        var lot = GameObject.Find("Radaduzo/UI/Top/Single/Lot")!;
        var plate = image.Sprite;
        var offPlate = off.Sprite;
        var size = image.RectTransform.Rect.Size;
        void Plain()
        {
            Assert.Equal((false, false), (menu.SingleOverridden, menu.MultiOverridden));
            Assert.NotNull(plate);
            Assert.NotNull(offPlate);
            Assert.Equal((plate, plate, offPlate), (image.Sprite, menu.MultiLook.Plate, menu.MultiLook.OffPlate));
            Assert.Equal((ImageType.Sliced, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (off.ImageType, off.RectTransform.AnchorMin, off.RectTransform.AnchorMax));
            Assert.Equal(size, image.RectTransform.Rect.Size);
            Assert.True(lot.ActiveSelf);
        }
        Plain();

        // The panel schedule's override set brings its own pictures, with their texts drawn in.
        Select(6);
        RunUntil(() => top.Element?.gacha_schedule_id == 6, "the panel schedule");
        Assert.Equal((true, true), (menu.SingleOverridden, menu.MultiOverridden));
        Assert.NotSame(plate, image.Sprite);
        Assert.False(lot.ActiveSelf);

        Select(1);
        RunUntil(() => top.Element?.gacha_schedule_id == 1, "the first schedule again");
        Plain();

        // A tap is the game's button: its bounce plays, and the draw is asked for.
        var single = GameObject.Find("Radaduzo/UI/Top/Single")!.GetComponent<Global.UI.ButtonEvent>()!;
        single.Press();
        Assert.True(single.EffectPlaying);
        Assert.Equal((top.Element!.single_gacha!.id, true), (RadaduzoManager.State!.GachaId, RadaduzoManager.State!.DrawConfirm));
    }

    [Fact]
    public void A_ticket_page_without_tickets_wears_the_off_overlay_and_only_warns()
    {
        LogIn();
        Open();
        var menu = RadaduzoManager.UI!.RadaduzoTop.Menu;
        var fsm = RadaduzoManager.State!;
        var warn = SceneFront.Instance!.Warn;
        var element = RadaduzoManager.Data!.FindGachaElement(3)!;
        element.has_ticket = false;
        RadaduzoManager.UI!.RadaduzoTop.Setup(element);
        Assert.True(menu.TicketOffShown);
        GameObject.Find("Radaduzo/UI/Top/Ticket")!.GetComponent<Button>()!.Press();
        Assert.Equal([Message.FloatingError("ticket_short")], warn.Queued.Concat(warn.Pool.Where(m => m.Number > 0).Select(m => m.Text)));
        Assert.Equal(0, fsm.TicketItemId);
        element.has_ticket = true;
        RadaduzoManager.UI!.RadaduzoTop.Setup(element);
        Assert.False(menu.TicketOffShown);
    }

    [Fact]
    public void The_machine_draws_the_loaded_body_in_its_parts_and_the_slit_mask_takes_its_shape()
    {
        LogIn();
        Open();
        var load = Platform.RoutineSteps.Flat(RadaduzoManager.Asset!.LoadRadaduzoBody(1));
        RunUntil(() => !load.MoveNext(), "the machine's body");
        var machine = RadaduzoManager.Effect!.DrawRadaduzo;
        machine.Setup();
        var body = RadaduzoManager.Asset!.Body.All;
        Assert.All(body, s => Assert.NotNull(s));
        Assert.Equal(body, machine.Shown);
        // A body that did not load leaves the parts empty rather than showing the last machine.
        RadaduzoManager.Asset!.Body.Clear();
        machine.Setup();
        Assert.All(machine.Shown, s => Assert.Null(s));

        // The machine's event relay plays until its run ends; an event reaches the one callback set, if any.
        var relay = machine.GetComponent<GachaEngine.GachaAnimator>()!;
        RadaduzoManager.Effect!.SetActive(true);
        RadaduzoManager.Effect!.SetMachineActive(true);
        Assert.True(relay.IsPlaying);
        machine.Animator.Play("Show", 0, 1);
        RunUntil(() => !relay.IsPlaying, "the machine's end");
        var keys = new List<string>();
        relay.SetEventAction(keys.Add);
        relay.CallEvent("strike");
        relay.SetEventAction(null);
        relay.CallEvent("ignored");
        Assert.Equal(["strike"], keys);
        RadaduzoManager.Effect!.SetMachineActive(false);
        RadaduzoManager.Effect!.SetActive(false);
    }

    public static TheoryData<int, bool, bool> PanelCases => new()
    {
        // Rarity (its panel), new, limit break.
        { 3, true, false },
        { 4, false, true },
        { 2, true, true },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void A_rarity_panel_shows_her_large_icons_her_new_and_limit_break_marks_and_tints_the_silhouette(int rarity, bool isNew, bool limitBreak)
    {
        LogIn();
        Vorel.MasterData.Set(Ask<Model.MasterDataSet>(ApiCall.GetMasterData, "the master data"));
        Open();
        var panel = RadaduzoManager.Effect!.Panel(rarity)!;
        var master = MasterData.Weapons!.First(w => w.rarity == rarity);
        var colour = master.gacha_silhouette_color ?? "";
        var load = Platform.RoutineSteps.Flat(RadaduzoManager.Asset!.LoadEffectWeapon(master));
        RunUntil(() => !load.MoveNext(), "her pictures");
        var element = Platform.RoutineSteps.Flat(RadaduzoManager.Asset!.LoadEffectElement(master.element_id));
        RunUntil(() => !element.MoveNext(), "her element picture");
        panel.SetActive(true);
        panel.Setup(new Model.UserWeapon { weapon_id = master.id, new_arrival = isNew, auto_limit_break = limitBreak, mature_diff = limitBreak ? 2 : 0 });
        Assert.Equal((Vorel.UI.IconAtlas.RarityBigIcon(rarity), Vorel.UI.IconAtlas.WeaponTypeLargeIcon(master.weapon_type_id), Vorel.UI.IconAtlas.ElementLargeIcon(master.element_id)),
            (panel.RarityShown, panel.TypeShown, panel.ElementShown));
        Assert.NotNull(panel.RarityShown);
        Assert.Equal((isNew, limitBreak ? "2" : ""), (panel.NewShown, panel.KarmaShown));
        // Only the S panel has a silhouette; a colour that does not parse leaves it as authored.
        if (rarity != 3) Assert.Null(panel.SilhouetteShown);
        else if (Color.TryParseHex(colour, out var c)) Assert.Equal(c, panel.SilhouetteShown);
        else Assert.NotNull(panel.SilhouetteShown);
        var stand = RadaduzoManager.Asset!.EffectWeaponImage?.texture;
        Assert.NotNull(stand);
        // The S panel's silhouette is cut out by a soft mask in the shape of her stand, at its pixel size.
        if (panel is Radaduzo.UI.DrawGirlS s)
        {
            var shape = s.GirlMask.GetComponent<RawImage>()!;
            Assert.True(s.GirlMask.GameObject.ActiveSelf);
            Assert.Same(stand, shape.Texture);
            Assert.Equal(new System.Numerics.Vector2(stand.Width, stand.Height), shape.RectTransform.SizeDelta);
            Assert.Same(s.GirlMask.Transform, s.GetComponentsInChildren<Image>(true).First(i => i.GameObject.Name == "Silhouette").Transform.Parent);
        }
        // Only the SS panel speaks her line as a picture.
        if (panel is Radaduzo.UI.DrawGirlSS ss) Assert.Same(RadaduzoManager.Asset!.EffectWeaponSerif?.texture, ss.MessageShown);
        // Every copy of her stand (the stand, its afterimage, its flash) and of her element picture shows the one picture;
        // the AA panel has her stand alone and no element picture.
        var elementPicture = RadaduzoManager.Asset!.EffectElemetIcon;
        Assert.NotNull(elementPicture);
        Assert.Equal(rarity switch { 2 => (1, 0), 3 => (3, 2), _ => (3, 3) }, (panel.GirlsShown.Count, panel.ElementsShown.Count));
        Assert.All(panel.GirlsShown, t => Assert.Same(stand, t));
        Assert.All(panel.ElementsShown, t => Assert.Same(elementPicture, t));

        // The presentation's end lets go of her pictures before they are released: no image keeps a released texture.
        Radaduzo.Task.PresentationLoad.Stop(RadaduzoManager.Instance!);
        Assert.Null(RadaduzoManager.Asset!.EffectWeaponImage);
        Assert.All(panel.GirlsShown.Concat(panel.ElementsShown).Append(panel.NamePlate), t => Assert.Null(t));
        Assert.All(panel.GetComponentsInChildren<RawImage>(true), i => Assert.Null(i.Texture));
        panel.SetActive(false);
    }

    [Fact]
    public void The_model_button_opens_the_schedules_models_one_at_a_time_and_closing_gives_them_back()
    {
        LogIn();
        Open();
        var fsm = RadaduzoManager.State!;
        var top = RadaduzoManager.UI!.RadaduzoTop;
        Assert.Equal(1, top.Element!.gacha_schedule_id);
        Assert.True(top.ModelViewerShown);
        Assert.True(top.ModelAttentionShown);
        // The row: rates, then the model button, then the narrow history button beside it, none overlapping.
        var row = GameObject.Find("Radaduzo/UI/Top/MiddleLine")!.RectTransform!;
        AssertRow(row, ["Info", "ModelViewer", "ModelHistory"]);
        Assert.Equal("ModelHistory", top.HistoryShown?.GameObject.Name);
        GameObject.Find("Radaduzo/UI/Top/MiddleLine/ModelViewer")!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => CharacterViewer.Manager.State?.CurrentState == CharacterViewer.FSM.State.Showing, "the first model shown");
        var viewer = CharacterViewer.Manager.Instance!;
        var ui = viewer.Parts.UI;
        Assert.Equal(2, viewer.Parts.Data.datas!.Count);
        Assert.Equal(Radaduzo.Task.ActionModelViewer.CameraDepth + 1, viewer.Depth);
        Assert.True(ui.ArrowsShown);
        Assert.True(GachaModelData.Subscribed(1));
        Assert.False(top.ModelAttentionShown);
        var first = ui.Girl.modelController!.GameObject;
        // The model widget holds the model, standing on the entry's place.
        Assert.Same(ui.Girl.Transform, first.Transform.Parent);
        Assert.Equal(viewer.Parts.Data.LastViewData!.Position.X, ui.Girl.RectTransform!.AnchoredPosition.X, 1);
        Assert.Equal(1, Held("v222-weapon-stand-model-1"));

        // The second entry is the damaged model; the first one's handles go before it loads.
        ui.OnArrowRight();
        RunUntil(() => viewer.Parts.State.CurrentState == CharacterViewer.FSM.State.Showing && viewer.Parts.Data.Index == 1, "the second model");
        Assert.Equal(0, Held("v222-weapon-stand-model-1"));
        Assert.Equal(1, Held("v222-weapon-damage-model-2"));

        ui.OnBack();
        RunUntil(() => !fsm.ShowModelViewer, "the request cleared");
        Assert.False(CharacterViewer.Manager.IsActive);
        Assert.Equal(0, Held("v222-weapon-damage-model-2"));
        Assert.False(viewer.CameraDepthManager.DepthChenged);

        // A schedule without models has no button.
        Select(2);
        RunUntil(() => top.Element?.gacha_schedule_id == 2, "the second schedule");
        Assert.False(top.ModelViewerShown);
        AssertRow(row, ["Info", "History"]);
        Assert.Equal("History", top.HistoryShown?.GameObject.Name);
    }

    /// <summary>The row's shown buttons, in order left to right, side by side inside the row.</summary>
    private static void AssertRow(RectTransform row, string[] names)
    {
        var shown = row.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => (RectTransform)c).ToArray();
        Assert.Equal(names, shown.Select(c => c.GameObject.Name));
        var edges = row.GetWorldCorners();
        var left = edges[0].X - 0.5f;
        foreach (var b in shown)
        {
            var c = b.GetWorldCorners();
            Assert.True(c[0].X >= left, $"{b.GameObject.Name} overlaps its left neighbour ({c[0].X} < {left})");
            Assert.True(c[2].X - c[0].X > (edges[2].X - edges[0].X) / 6, $"{b.GameObject.Name} is {c[2].X - c[0].X} wide");
            left = c[2].X;
        }
        Assert.True(left <= edges[2].X + 0.5f, $"the row overflows: {left} > {edges[2].X}");
    }

    [Fact]
    public void The_rates_window_has_a_tab_per_page_and_turns_each_table_into_its_edges_and_alternate_lines()
    {
        LogIn();
        Open();
        var info = RadaduzoManager.Front!.Info;
        // The schedule's own window: each tab draws its shape's picture, open or not, with its page's label picture.
        RadaduzoManager.State!.GachaDetail = RadaduzoManager.UI!.RadaduzoTop.Element!.gacha_schedule_id;
        RunUntil(() => info.IsActive, "the rates box");
        Assert.Equal([("tab_left_on", "rate_on"), ("tab_center_off", "explanation_off"), ("tab_right_off", "banner_off")],
            info.Tabs.Where(t => t.GameObject.ActiveSelf).Select(t => (t.BackgroundShown?.Name, t.LabelShown?.Name)));
        info.BtnTab(info.Tabs[2]);
        Assert.Equal(("tab_left_off", "rate_off", "tab_right_on", "banner_on"),
            (info.Tabs[0].BackgroundShown?.Name, info.Tabs[0].LabelShown?.Name, info.Tabs[2].BackgroundShown?.Name, info.Tabs[2].LabelShown?.Name));
        static Model.GachaDetailPage Page(string name, params Model.GachaDetailPageComponent[] components) => new() { button_name = name, components = components };
        var table = new Model.GachaDetailPageComponent
        {
            type = "table",
            table_rows = [new() { name = "炎剣フランメ", pickup = "★", percentage = "1.500%" }, new() { name = "氷剣", pickup = "", percentage = "2.000%" }, new() { name = "雷剣", pickup = "", percentage = "3.000%" }],
        };
        info.Setup(new Model.GachaDetail { pages = [Page("rate", new Model.GachaDetailPageComponent { type = "header", body = "提供割合" }, table), Page("detail"), Page("notes"), Page("banner")] });
        Assert.Equal(["table_upper", "table_white", "table_gray", "table_white", "table_bottom"], info.CurrentRows.Skip(1).Select(r => r.type));
        Assert.Equal([InfoTab.ButtonType.Left, InfoTab.ButtonType.Center, InfoTab.ButtonType.Center, InfoTab.ButtonType.Right], info.Tabs.Select(t => t.Type));
        Assert.Equal([true, false, false, false], info.Tabs.Select(t => t.IsOn));
        // A page without a label picture shows its tab's background and names itself in text.
        Assert.Equal(("tab_center_off", null), (info.Tabs[1].BackgroundShown?.Name, info.Tabs[1].LabelShown?.Name));
        Host.Step(2);
        var grey = GameObject.Find("Radaduzo/Front/GachaInfo/Frame/List/Rows/Row3")!.GetComponent<InfoRow>()!;
        Assert.Equal(("氷剣", "2.000%"), (grey.Text1, grey.Text3));

        // The open tab does nothing; another one shows its own page, empty here.
        info.BtnTab(info.Tabs[0]);
        Assert.Equal("rate", info.CurrentPage);
        info.BtnTab(info.Tabs[3]);
        Assert.Equal(("banner", 0), (info.CurrentPage, info.CurrentRows.Count));

        // One page: no tab bar; fewer pages than tabs hides the rest.
        info.Setup(new Model.GachaDetail { pages = [Page("only", new Model.GachaDetailPageComponent { type = "text", body = "説明" })] });
        Assert.False(GameObject.Find("Radaduzo/Front/GachaInfo/Frame/Tabs")?.ActiveInHierarchy ?? false);
        info.Setup(new Model.GachaDetail { pages = [Page("a"), Page("b")] });
        Assert.Equal([true, true, false, false], info.Tabs.Select(t => t.GameObject.ActiveSelf));
        Assert.Equal([InfoTab.ButtonType.Left, InfoTab.ButtonType.Right], info.Tabs.Take(2).Select(t => t.Type));
    }

    [Fact]
    public void A_history_lists_every_draw_and_a_draws_button_opens_its_detail_over_the_list_until_its_hide_plays()
    {
        LogIn();
        Open();
        var front = RadaduzoManager.Front!;
        var girl = new Model.UserWeapon { id = 1, weapon_id = 1001, weapon_base_id = 1001 };
        var draws = Enumerable.Range(0, 14).Select(i => new Model.WeaponGachaHistory
        {
            draw_time = $"2026/12/{i + 1:00} 10:00", draw_count = 1, gacha_name = "通常製造",
            weapon_gacha_histories = [new Model.WeaponGachaHistoryData { from_mature = 2, to_mature = 5, user_weapon = girl }],
        }).ToArray();
        front.ShowHistory(new Model.WeaponGachaHistoryResult { about_message = "履歴", weapon_gacha_histories = draws });
        var history = front.History;
        Assert.Equal((History.Type.Weapon, 14), (history.WindowType, history.ItemCount));
        Assert.Contains("gacha_history", front.Receiver.Keys);
        Host.Step(2);
        // The far end of the list, as a player scrolls to it: only the rows in view exist.
        history.Scroll.GoToListItem(13);
        Host.Step(2);
        const string Rows = "Radaduzo/Front/History/Frame/List/Rows/";
        var last = GameObject.Find(Rows + "Row13")!.GetComponent<HistoryListPlate>()!;
        Assert.Null(GameObject.Find(Rows + "Row0"));
        Assert.Equal(("通常製造 1回召喚", "2026/12/14 10:00"), (last.NameText, last.Date));
        last.OnOpenDetaul();
        var detail = front.HistoryDetail;
        RunUntil(() => detail.IsOpen && !LoadingShown(), "the draw's detail: " + string.Join(" | ", Log.Entries.Select(e => e.ToString())));
        Host.Step(3);
        var plate = GameObject.Find("Radaduzo/Front/HistoryDetail/Frame/List/Rows/Row0")!.GetComponent<HistoryDetailWeaponPlate>()!;
        Assert.Equal("限界突破 +3", plate.Info);
        Assert.False(detail.Plate.Transform.Find("BtnRoot")!.GameObject.ActiveSelf);
        // Closing plays "Hide" first; the list stays under the detail.
        detail.Close();
        Assert.True(detail.IsOpen);
        RunUntil(() => !detail.IsOpen, "the detail's hide");
        Assert.True(history.IsOpen);
        history.Close();
        RunUntil(() => !history.IsOpen, "the list's hide");
        Assert.DoesNotContain("gacha_history", front.Receiver.Keys);

        // No draw at all: the empty text in place of the list, one line high.
        front.ShowHistory(new Model.MaterialGachaHistoryResult { about_message = "", material_gacha_histories = [] });
        Assert.Equal(History.Type.Material, history.WindowType);
        Assert.NotEmpty(history.EmptyText);
    }

    private static bool LoadingShown() => SceneFront.Instance?.Loading.IsActive ?? false;
}
