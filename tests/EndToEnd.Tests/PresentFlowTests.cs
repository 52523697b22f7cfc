using Present;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The random login bonus against the built-in server: entering claims it, the stage waits for its two touches, the
/// items come one by one and the player goes home; a second visit the same day goes home at once; a failed claim
/// shows its dialog and keeps today's bonus waiting.
/// </summary>
public sealed class PresentFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private string _key = "";

    private Account Player => Server.Store.FindAccount(_key)!;

    private T Read<T>(Func<PlayerState, T> read) => Server.Store.Transact(Player, read);

    private static Present.UI.Stage Stage => PresentManager.UI!.Stage;

    private static Present.UI.Bonus Panel => PresentManager.UI!.Bonus;

    private void NewPlayer()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        OpenRoot();
    }

    private void Enter()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Present);
        RunUntil(() => Shown == SceneSendKey.Present && PresentManager.State?.Owner?.CurrentRootStateName == "Show", "the bonus stage");
    }

    private void Touch() => Stage.OnReceiver();

    [Fact]
    public void The_stage_waits_for_two_touches_each_item_shows_in_turn_and_a_second_visit_goes_home_at_once()
    {
        NewPlayer();
        Assert.True(UserManager.Data!.has_unreceived_random_login_bonus);
        Enter();
        var bonus = PresentManager.Data!.Bonus!;
        Assert.NotEmpty(bonus.received_contents!);

        // Untouched, the first line is typed out and the stage waits at the question mark.
        RunUntil(() => Stage.WaitingForTouch, "the first wait for a touch");
        Assert.Equal(bonus.character_message1!.Length, Stage.Visible1);
        Assert.Equal(0, Stage.Visible2);
        Host.Step(30);
        Assert.True(Stage.WaitingForTouch);
        Touch();
        RunUntil(() => Stage.Visible2 > 0, "the second line typing");
        // A touch while it types draws it whole and skips the exclamation mark's entrance.
        Touch();
        RunUntil(() => Stage.WaitingForTouch, "the second wait for a touch");
        Assert.Equal(bonus.character_message2!.Length, Stage.Visible2);
        Touch();

        foreach (var item in bonus.received_contents!)
        {
            RunUntil(() => Panel.IsShown && Panel.ItemText == Present.UI.Bonus.Line(item), $"the panel of {item.item_name}");
            Panel.Close();
        }
        RunUntil(() => Shown == SceneSendKey.Home && PresentManager.State?.IsStandby != false, "home");
        Assert.False(Read(RandomBonusRoutes.Waiting));

        // Claimed today: the next visit has nothing and goes home without the stage.
        Enter();
        Assert.False(PresentManager.Data!.BonusReceived);
        RunUntil(() => Shown == SceneSendKey.Home, "home at once");
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/random_login_bonuses/receive"));
    }

    [Fact]
    public void A_touch_while_the_first_line_types_draws_it_whole_and_skip_goes_home_without_the_rest_of_the_items()
    {
        NewPlayer();
        Enter();
        RunUntil(() => Stage.Visible1 > 0, "the first line typing");
        Assert.True(Stage.Visible1 < Stage.Message1.Value.Length);
        Touch();
        RunUntil(() => Stage.WaitingForTouch, "the first wait for a touch");
        Assert.Equal(Stage.Message1.Value.Length, Stage.Visible1);
        Touch();
        RunUntil(() => Stage.WaitingForTouch && Stage.Visible2 == Stage.Message2.Value.Length, "the second wait");
        Touch();
        RunUntil(() => Panel.IsShown, "the first panel");
        var shown = Panel.ItemText;
        Panel.OnSkip();
        RunUntil(() => Shown == SceneSendKey.Home && !Panel.GameObject.ActiveSelf, "home");
        // No later item's panel came up on the way.
        Assert.Equal(shown, Panel.ItemText);
    }

    [Theory]
    [InlineData("A", 3, "「A×3」を\n手に入れました")]
    [InlineData("ルビー", 1500, "「ルビー×1500」を\n手に入れました")]
    public void An_item_s_line_names_it_and_its_count(string name, int quantity, string line) =>
        Assert.Equal(line, Present.UI.Bonus.Line(new Model.ItemQuantity { item_name = name, quantity = quantity }));

    [Fact]
    public void A_failed_claim_shows_its_dialog_goes_home_and_keeps_today_s_bonus()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.Present),
            Include = r => r.Path == "/random_login_bonuses/receive",
            Drive = () =>
            {
                if (PresentManager.Instance is null) return;
                if (Stage.WaitingForTouch) Touch();
                if (Panel.IsShown) Panel.Close();
            },
            Finished = () => Server.Requests.Any(r => r.Path == "/random_login_bonuses/receive") && Shown == SceneSendKey.Home
                && PresentManager.State?.IsStandby != false && SceneFront.Instance?.Dialogs.Current is null,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.True(Read(RandomBonusRoutes.Waiting));
                Assert.Null(PresentManager.Data?.Bonus);
            },
        };
        Assert.Equal(["/random_login_bonuses/receive"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
