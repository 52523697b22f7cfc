using FormationMenu;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The weapon menu hub on its own graph: entered from the footer, left for its screens, parked and taken back.</summary>
public sealed class FormationMenuFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static bool Loading => SceneFront.Instance is { Loading.IsActive: true };
    private static string HubState => FormationMenuManager.State?.CurrentState ?? "";

    private void OpenHub()
    {
        Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.FormationMenu));
        // Not loaded yet: the indicator covers the load and goes once the hub shows.
        RunUntil(() => Loading || HubState == "Show", "the hub loading");
        RunUntil(() => HubState == "Show" && !Loading && FormationMenuManager.UI!.Alpha >= 1f && FormationMenuManager.UI.MenuX <= UI_End, "the hub shown");
    }

    private const float UI_End = FormationMenu.UI.UICanvas.MenuEndX + 0.01f;

    [Fact]
    public void The_hub_shows_its_girl_and_menu_keeps_its_scene_across_a_screen_it_leads_to_and_goes_home_on_back()
    {
        EnterHome();
        UserManager.AnimatedModel = false;
        OpenHub();
        var hub = FormationMenuManager.Instance;
        var canvas = FormationMenuManager.UI!;
        Assert.Equal(("魔剣", FormationMenu.Task.ActionShow.Guide), (Global.GlobalManager.Lift!.Navigation.Entries[^1].mainText, Global.GlobalManager.Lift.Navigation.Entries[^1].subText));
        // The still picture, held once by the hub's asset holder.
        RunUntil(() => canvas.AssistantGirl.Shown && canvas.AssistantGirl.Alpha >= 1f, "her stand picture");
        Assert.False(canvas.ModelGirl.GameObject.ActiveSelf);
        Assert.True(FormationMenuManager.Asset!.Held > 0);

        canvas.OnFormation();
        Assert.True(Loading);
        RunUntil(() => Shown == SceneSendKey.Party && HubState == "Standby", "the party screen, the hub parked");
        Assert.Equal(0, FormationMenuManager.Asset!.Held);
        Assert.False(canvas.GameObject.ActiveSelf);
        Back();
        RunUntil(() => Shown == SceneSendKey.FormationMenu && HubState == "Show", "the hub again");
        // Back before another screen change: the same scene, readied again, not loaded a second time.
        Assert.Same(hub, FormationMenuManager.Instance);

        // The armoury sends no loading indicator of its own and names the hub as where it came from.
        canvas.OnArmoury();
        Assert.Equal((SceneSendKey.FormationMenu, CollectionEngine.CollectionType.Weapon), (SceneParameter.data.collection.previous, SceneParameter.data.collection.type));
        RunUntil(() => Shown == SceneSendKey.Collection, "the armoury");
        Back();
        RunUntil(() => Shown == SceneSendKey.FormationMenu && HubState == "Show", "the hub after the armoury");

        Back();
        RunUntil(() => Shown == SceneSendKey.Home && HubState == "Standby", "home");
    }

    [Fact]
    public void A_model_leader_stands_as_her_model_and_standby_destroys_it()
    {
        EnterHome();
        Assert.True(UserManager.AnimatedModel);
        OpenHub();
        var canvas = FormationMenuManager.UI!;
        RunUntil(() => !canvas.ModelSettingUp, "her model set up");
        Assert.True(canvas.ModelGirl.Shown);
        Assert.False(canvas.AssistantGirl.GameObject.ActiveSelf);
        Back();
        RunUntil(() => HubState == "Standby", "home");
        Assert.Equal(0, FormationMenuManager.Asset?.Held ?? 0);
        Assert.Null(canvas.ModelGirl.ModelController);

    }
}
