using FormationMenu;
using Platform;
using Platform.Rendering;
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
        Assert.Equal(("魔剣", FormationMenu.Task.ActionShow.Guide), (Global.Manager.Lift!.Navigation.Entries[^1].mainText, Global.Manager.Lift.Navigation.Entries[^1].subText));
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
        // The costume record's model id is not her key: the hub, like home, loads her model by her picture id.
        UserManager.ModelCostumeMotion!.model_id = GameData.AssistantTextureId + 100_000;
        OpenHub();
        var canvas = FormationMenuManager.UI!;
        RunUntil(() => !canvas.ModelSettingUp, "her model set up");
        Assert.True(canvas.ModelGirl.Shown);
        Assert.False(canvas.AssistantGirl.GameObject.ActiveSelf);
        AssertDrawnThroughHerStand(canvas.ModelGirl);
        Back();
        RunUntil(() => HubState == "Standby", "home");
        Assert.Equal(0, FormationMenuManager.Asset?.Held ?? 0);
        Assert.Null(canvas.ModelGirl.ModelController);
    }

    // Her model is drawn by the stand's own camera into its texture, within it, and the stand's image shows that texture
    // over the stand's rectangle on the screen.
    private void AssertDrawnThroughHerStand(FormationMenu.UI.ModelGirl girl)
    {
        var stand = girl.GetComponentInChildren<RenderRect>()!;
        var render = girl.ModelController!.RenderController!;
        var texture = stand.RenderTexture!;
        Assert.Equal((340, 640), (texture.Width, texture.Height));
        Assert.Same(stand.RenderCamera, render.DrawCamera);
        Assert.Equal(1 << stand.GameObject.Layer, stand.RenderCamera!.CullingMask);
        Assert.NotEqual(girl.GameObject.Layer, stand.GameObject.Layer);
        Assert.Equal(stand.GameObject.Layer, girl.ModelController.Model!.GameObject.Layer);
        var frames = Time.FrameCount;
        RunUntil(() => Time.FrameCount > frames, "a frame drawn");

        RenderTexture? target = null;
        var (inTexture, shown) = (new List<Rect>(), new List<Rect>());
        foreach (var c in Host.Engine.Renderer.LastFrame.Commands)
        {
            if (c.Kind == DrawKind.BeginPass) target = c.Target;
            else if (c.Kind == DrawKind.Quad && target == texture) inTexture.Add(c.Bounds);
            else if (c.Kind == DrawKind.Quad && target is null && ReferenceEquals(c.Texture, texture)) shown.Add(c.Bounds);
        }
        Assert.Equal(render.Renderers.Count(r => r.Drawable.GameObject.ActiveInHierarchy && r.Drawable.DynamicOpacity > 0), inTexture.Count);
        var all = inTexture.Aggregate(Rect.MinMax(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue),
            (a, b) => Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        // At the stand's scale she fills much of the texture and stays inside it, not a speck nor spilling out.
        Assert.True(all.XMin >= -1 && all.YMin >= -1 && all.XMax <= 341 && all.YMax <= 641 && all.Height > 300, $"her drawables span {all} in the texture");
        var image = Assert.Single(shown);
        var corners = new System.Numerics.Vector3[4];
        stand.rectTransform.GetWorldCorners(corners);
        Assert.InRange(image.Width, corners[2].X - corners[0].X - 1, corners[2].X - corners[0].X + 1);
        Assert.InRange(image.Height, MathF.Abs(corners[2].Y - corners[0].Y) - 1, MathF.Abs(corners[2].Y - corners[0].Y) + 1);
    }
}
