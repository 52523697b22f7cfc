using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The first-visit leaflets the built-in server allows at login: each opens with the packer's pages from its bundle,
/// once on a device, and never again after a restart. (The screens that open them are walked in their window tests.)
/// </summary>
public sealed class FirstVisitLeafletTests(ServerFixture fixture) : ApiTest(fixture)
{
    [Theory]
    [InlineData(TutorialLeaflet.Type.Reinforce, 3, "魔剣は強化で強くなる")]
    [InlineData(TutorialLeaflet.Type.Repair, 2, "修理は計画的に")]
    [InlineData(TutorialLeaflet.Type.Awake, 2, "覚醒")]
    [InlineData(TutorialLeaflet.Type.Materia, 5, "記憶結晶")]
    [InlineData(TutorialLeaflet.Type.Serial, 2, "呪文を唱え合ってお宝GET")]
    public void A_leaflet_the_server_allows_shows_its_pages_once_and_not_after_a_restart(TutorialLeaflet.Type type, int pages, string title)
    {
        UserManager.SetLoginData(LogIn());
        Assert.True(TutorialLeaflet.GetFlag(type), "the server does not allow it");
        var leaflet = SceneFront.Instance!.Leaflet;
        TutorialLeaflet.Show(type);
        RunUntil(() => leaflet.IsActive && !leaflet.IsLoading, "the leaflet");
        Assert.Equal(((int)type, title, pages), (leaflet.AssetId, leaflet.Title, leaflet.Images.Count));
        Assert.All(leaflet.Images, p => Assert.True(p.Width > 0 && p.Height > 0, p.Name));
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the leaflet closed");
        // Once read, the same run does not show it again …
        TutorialLeaflet.Show(type);
        Assert.False(leaflet.IsActive);

        // … nor does the device after a restart, though the server still allows it (for any player on it).
        StartNewRun();
        UserManager.SetLoginData(LogIn());
        Assert.True(TutorialLeaflet.GetFlag(type));
        TutorialLeaflet.Show(type);
        Host.Step(3);
        Assert.False(SceneFront.Instance!.Leaflet.IsActive);
    }
}
