using System.Text.Json.Nodes;
using MarriageRegistration;
using MarriageRegistration.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The marriage contract sheet against the built-in server: her conditions as the server judges them, the flower list,
/// the two questions and the marriage the server keeps, the married look after the ceremony, and each request failed in turn.
/// </summary>
public sealed class MarriageSheetTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int Girl = 11;
    private const int Ring = 9101;
    private const int Lily = 9201;
    private const int Rose = 9202;

    private string _key = "";
    private readonly List<Model.UserWeapon> _closed = [];
    private readonly List<(int Girl, int Flower)> _ceremonies = [];

    private static string StateName => Manager.Fsm?.Owner?.CurrentRootStateName ?? "";
    private static MarriageRegistration.UI.UICanvas Sheet => Manager.UI!;

    private T Stored<T>(Func<PlayerState, T> work) => Server.Store.Transact(Server.Store.FindAccount(_key)!, work);

    /// <summary>Home for a new player whose girl 11 is ready to marry but for what the arguments take away.</summary>
    private void Home(int rings = 1, int lilies = 2, int affection = 100)
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // Home's chain starts its music as it ends; the sheet opens over a settled home.
        RunUntil(() => HomeEngine.HomeManager.State is { IsHomeTop: true }, "the home top");
        Stored(s =>
        {
            var girl = Armory.Weapon(s, Girl)!;
            girl["level"] = 60;
            girl["affection"] = affection;
            girl["max_affection"] = 100;
            Inventory.Add(s, Ring, rings - Inventory.Count(s, Ring));
            Inventory.Add(s, Lily, lilies - Inventory.Count(s, Lily));
            return 0;
        });
        _closed.Clear();
        _ceremonies.Clear();
        // The ceremony's own scene stands apart; here it only says who it was for and ends.
        Ceremony.Show = (girl, flower, _, end) =>
        {
            _ceremonies.Add((girl.id, flower));
            end(true);
        };
    }

    private void Open()
    {
        Manager.Show(Girl, _closed.Add);
        RunUntil(() => StateName == "Waiting" && Manager.Fsm!.CurrentState == State.Wait, "the sheet waiting");
    }

    private void Close()
    {
        Manager.Fsm!.BackAction();
        RunUntil(() => StateName == "Standby" && !Manager.IsActive, "the sheet closed");
    }

    private void Answer(bool yes, string what)
    {
        RunUntil(() => Dialogs.Current?.Kind == FrontDialogKind.Select, what);
        if (yes) Dialogs.PressOk();
        else Dialogs.PressNo();
    }

    private MarriageRegistration.UI.Content.Material Slots => (Sheet.CanMarriageLook ? Sheet.CanMarriageContents : Sheet.CantMarriageContents).Contents.OfType<MarriageRegistration.UI.Content.Material>().Single();
    private MarriageRegistration.UI.Content.Terms Terms => (Sheet.CanMarriageLook ? Sheet.CanMarriageContents : Sheet.CantMarriageContents).Contents.OfType<MarriageRegistration.UI.Content.Terms>().Single();

    [Fact]
    public void A_flower_is_chosen_the_two_questions_answered_and_the_server_keeps_the_marriage_the_sheet_then_shows()
    {
        Home();
        var homeMusic = SoundController.PlayBgmId;
        Open();
        Assert.True(Sheet.CanMarriageLook);
        Assert.Equal(Message.LabelText("marriage_registration_title"), Sheet.Title);
        Assert.All(Terms.Rows, r => Assert.True(r.Checked, r.Label));
        Assert.Equal(SheetRules.MemoryKey, Terms.Rows[2].Label);
        Assert.Equal((VisualType.Possession, VisualType.NoSelected), (Slots.Ring.Visual, Slots.Flower.Visual));
        Assert.True(Slots.Flower.BalloonShown);
        Assert.False(Sheet.ContractDate.Stamped);
        Assert.NotNull(Sheet.Character);
        // Her name from the master (the reply's girl names only her weapon) and her picture at its contract scale, never 0.
        var name = MasterData.GetWeapon(Stored(s => Armory.Weapon(s, Girl)!.Int("weapon_id")))!.base_name;
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(name, Sheet.CanMarriageContents.Contents.OfType<MarriageRegistration.UI.Content.ValtorSword>().Single().GirlName);
        Assert.True(Sheet.CharacterScale.X > 0 && Sheet.CharacterScale.Y > 0, $"her picture's scale {Sheet.CharacterScale}");
        Assert.True((int)Vorel.Sound.BGM.Marriage == SoundController.PlayBgmId, $"music {SoundController.PlayBgmId}, before {Manager.Data!.LastPlayingBGM}");

        // The list: the remove row first, then each flower with what is held (0 in red, refused).
        Slots.Flower.OnTap();
        RunUntil(() => Manager.Front!.Shown && StateName == "FlowerShow" && Manager.Front.Rows.Count > 0, "the flower list");
        var rows = Manager.Front!.Rows;
        Assert.Null(rows[0].Item);
        Assert.Equal([Lily, Rose, 9203], rows.Skip(1).Select(r => r.Item!.item_id));
        Assert.Equal("×2", rows[1].QuantityText);
        Assert.Equal("<color=red>×0</color>", rows[2].QuantityText);
        Assert.All(rows.Skip(1), r => Assert.Equal(MasterData.GetItem(r.Item!.item_id)!.description, r.Description));
        // A short list does not scroll and has its shop button just under its last row.
        Assert.False(Manager.Front.Scrolls);
        var lastRow = rows[^1].GameObject.Transform is Platform.RectTransform last ? last.GetWorldCorners().Min(c => c.Y) : 0;
        var shopTop = Manager.Front.ShopButton!.GetWorldCorners().Max(c => c.Y);
        Assert.InRange(lastRow - shopTop, 0, 40);
        rows[2].OnPlateSelect();
        Assert.Equal(State.FlowerSelect, Manager.Fsm!.CurrentState);
        rows[1].OnPlateSelect();
        RunUntil(() => StateName == "Waiting" && !Manager.Front.Shown, "the list closed");
        Assert.Equal(Lily, Manager.Data!.item?.id);
        Assert.Equal(VisualType.Possession, Slots.Flower.Visual);
        Assert.False(Slots.Flower.BalloonShown);

        // A second opening of the list asks the server no more.
        var flowerRequests = Server.Requests.Count(r => r.Path == "/user_items/marriage_flower");
        Slots.Flower.OnTap();
        RunUntil(() => Manager.Front!.Shown, "the list again");
        Manager.Fsm!.BackAction();
        RunUntil(() => StateName == "Waiting" && !Manager.Front!.Shown, "the list closed by back");
        Assert.Equal(flowerRequests, Server.Requests.Count(r => r.Path == "/user_items/marriage_flower"));

        // A shopping rest and its end: the contract asked again, the sheet back to waiting.
        var contracts = Server.Requests.Count(r => r.Path.EndsWith("/marriage_contract", StringComparison.Ordinal));
        Manager.Fsm!.ChangeState(State.Shopping);
        RunUntil(() => StateName == "Shopping", "the shopping rest");
        Manager.Fsm.ChangeState(State.ShoppingFinish);
        RunUntil(() => StateName == "Waiting" && Manager.Fsm.CurrentState == State.Wait, "back from shopping");
        Assert.Equal(contracts + 1, Server.Requests.Count(r => r.Path.EndsWith("/marriage_contract", StringComparison.Ordinal)));
        Assert.Equal(Lily, Manager.Data!.item?.id);

        // "No" to the second question sends nothing.
        Sheet.OnContractStart();
        Assert.Equal(Message.Confirm("marriage_registration_flower_confirm_settinged_flower", "白百合のブーケ"), WaitForSelect());
        Answer(true, "the first question");
        // The second question names her: 「…と誓約を結びますか？」 with nobody before it is what the old sheet asked.
        Assert.StartsWith(name, Message.Confirm("marriage_confiram", name), StringComparison.Ordinal);
        RunUntil(() => Dialogs.Current?.Text == Message.Confirm("marriage_confiram", name), "the second question naming her");
        Answer(false, "the second question");
        RunUntil(() => Dialogs.Current is null, "the question gone");
        Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/marriage", StringComparison.Ordinal));

        Sheet.OnContractStart();
        Answer(true, "the first question");
        Answer(true, "the second question");
        RunUntil(() => _ceremonies.Count == 1 && Sheet.ContractDate.Stamped, "the ceremony and the stamp");
        Assert.Equal((Girl, Lily), _ceremonies[0]);
        var (married, ring, lilies, kept) = Stored(s => (Armory.Weapon(s, Girl)!.Bool("married"), Inventory.Count(s, Ring), Inventory.Count(s, Lily),
            s.Json(MarriageRoutes.Document)[Girl.ToString(System.Globalization.CultureInfo.InvariantCulture)]?["used_item_id"]?.GetValue<int>()));
        Assert.Equal((true, 0, 1, (int?)Lily), (married, ring, lilies, kept));
        Assert.Equal(Message.LabelText("marriage_registration_contracted"), Sheet.ContractLabel);
        var now = ServerClock.LocalNow;
        Assert.Equal($"{now.Year}/{now.Month:00}/{now.Day:00}", Sheet.ContractDate.Date);
        // The row reads as a form's: 誓約日, the date, then the seals beside it (not a stamp alone at the sheet's corner).
        var row = Sheet.ContractDate.Row.Select(r => r.GetWorldCorners()).Select(c => (Left: c.Min(v => v.X), Right: c.Max(v => v.X))).ToList();
        for (var i = 1; i < row.Count; i++) Assert.True(row[i].Left >= row[i - 1].Right - 0.5f, $"part {i} of the date row starts left of the one before: {string.Join(" ", row)}");

        // Her record goes back to the caller once, married, before the sheet fades; the music from before plays again.
        Close();
        Assert.True(Assert.Single(_closed).married);
        Assert.Equal(homeMusic, SoundController.PlayBgmId);

        // Opened again, a married girl shows the server's date and replays the ceremony without a request.
        Open();
        Assert.True(Sheet.ContractDate.Stamped);
        Assert.Equal((VisualType.Possession, VisualType.Possession), (Slots.Ring.Visual, Slots.Flower.Visual));
        Assert.True(Slots.Flower.Blocked);
        var marriages = Server.Requests.Count(r => r.Path.EndsWith("/marriage", StringComparison.Ordinal));
        Sheet.OnContractStart();
        RunUntil(() => _ceremonies.Count == 2, "the replay");
        Assert.Equal((Girl, Lily), _ceremonies[1]);
        Assert.Equal(marriages, Server.Requests.Count(r => r.Path.EndsWith("/marriage", StringComparison.Ordinal)));
        Close();
    }

    private string WaitForSelect()
    {
        RunUntil(() => Dialogs.Current?.Kind == FrontDialogKind.Select, "a question");
        return Dialogs.Current!.Text;
    }

    public static TheoryData<int, int, int, bool, VisualType, VisualType, bool> LookCases => new()
    {
        // rings, lilies, affection → can-marry look, ring, flower, memory ticked
        { 1, 2, 100, true, VisualType.Possession, VisualType.NoSelected, true },
        { 0, 2, 100, false, VisualType.Empty, VisualType.NoSelected, true },
        { 1, 0, 100, true, VisualType.Possession, VisualType.SpecialEmpty, true },
        { 1, 2, 99, false, VisualType.Possession, VisualType.NoSelected, false },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void The_sheet_takes_its_look_from_the_servers_contract(int rings, int lilies, int affection, bool canLook, VisualType ring, VisualType flower, bool memory)
    {
        Home(rings, lilies, affection);
        Open();
        Assert.Equal(canLook, Sheet.CanMarriageLook);
        Assert.Equal(canLook, Sheet.ContractShown);
        Assert.Equal((ring, flower), (Slots.Ring.Visual, Slots.Flower.Visual));
        Assert.Equal(memory, Terms.Rows[2].Checked);
        Assert.Equal(flower == VisualType.SpecialEmpty ? Message.LabelText(SheetRules.FlowerNoHave) : Message.LabelText(SheetRules.FlowerNoSelect), Slots.Flower.NoHaveLabel);
        Close();
        Assert.False(Assert.Single(_closed).married);
    }

    [Fact]
    public void A_refused_marriage_opens_no_ceremony_and_leaves_the_sheet_and_her_as_they_were()
    {
        Home();
        Open();
        // Another device spent the ring meanwhile: the server refuses.
        Stored(s => Inventory.Spend(s, Ring, 1));
        Sheet.OnContractStart();
        Answer(true, "the first question");
        Answer(true, "the second question");
        RunUntil(() => Dialogs.Current?.Text == MarriageRoutes.NoRing, "the refusal");
        Dialogs.PressOk();
        RunUntil(() => Dialogs.Current is null && !Front.Loading.IsActive, "the dialog gone");
        Assert.Empty(_ceremonies);
        Assert.False(Sheet.ContractDate.Stamped);
        Assert.False(Manager.Data!.APIResult!.user_weapon!.married);
        Close();
        Assert.False(Assert.Single(_closed).married);
    }

    [Theory]
    [InlineData("/user_weapons/11/marriage_contract")]
    [InlineData("/user_items/marriage_flower")]
    [InlineData("/user_weapons/11/marriage")]
    public void A_failed_request_shows_its_dialog_and_keeps_nothing(string path)
    {
        var (sawDialog, quiet, step) = (false, 0, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                Home();
                (sawDialog, quiet, step) = (false, 0, 0);
            },
            Start = () => Manager.Show(Girl, _closed.Add),
            Include = r => r.Path == path,
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                // The flow: the list opened and a lily taken, then the contract (its two questions are the test above's).
                if (StateName == "FlowerShow" && Manager.Front!.Rows.Count > 1 && Manager.Data?.item is null) Manager.Front.Rows[1].OnPlateSelect();
                if (StateName != "Waiting" || Manager.Fsm?.CurrentState != State.Wait) return;
                if (step == 0) { step = 1; Slots.Flower.OnTap(); }
                else if (step == 1 && Manager.Data?.item is not null) { step = 2; Sheet.ExecuteContract(); }
            },
            Finished = () => _ceremonies.Count > 0 || (sawDialog && Dialogs.Current is null && !Front.Loading.IsActive && ++quiet > 60),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Empty(_ceremonies);
                Assert.False(Manager.UI?.ContractDate.Stamped ?? false);
                // A cut reply came after the server kept the marriage; its retry gets that first answer.
                if (c.Kind != ErrorSweep.Kind.CutConnection)
                {
                    Assert.False(Stored(s => Armory.Weapon(s, Girl)!.Bool("married")));
                    Assert.Equal(1, Stored(s => Inventory.Count(s, Ring)));
                }
                if (c.Path.EndsWith("/marriage_contract", StringComparison.Ordinal)) Assert.Null(Manager.Data?.APIResult);
                if (c.Path.EndsWith("/marriage_flower", StringComparison.Ordinal)) Assert.Null(Manager.Data?.FlowerList);
            },
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Fact]
    public void A_refused_contract_closes_the_sheet_and_its_caller_gets_her_own_record_once()
    {
        Home();
        // The caller's own copy of her, as the status or the house holds it.
        UserData.UpdateUserWeapons([new Model.UserWeapon { id = Girl, weapon_id = 1 }]);
        Server.Inject($"/user_weapons/{Girl}/marriage_contract", ErrorSweep.FaultFor(ErrorSweep.Kind.ErrorReply, "contract"));
        Manager.Show(Girl, _closed.Add);
        RunUntil(() => Dialogs.Current is not null, "the refusal");
        Dialogs.PressOk();
        RunUntil(() => !Manager.IsActive && StateName == "Standby", "the sheet closed");
        Assert.Equal(Girl, Assert.Single(_closed).id);
        Assert.Null(Manager.Data!.APIResult);
        Assert.False(Front.Loading.IsActive);
    }
}
