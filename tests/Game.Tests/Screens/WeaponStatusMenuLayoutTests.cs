using System.Numerics;
using Game.Tests.Data;
using Platform;
using WeaponStatus.UI;

namespace Game.Tests.Screens;

/// <summary>The overlay's two button panels as the scene lays them out: the view menu and the sub menu's wrapping row.</summary>
public sealed class WeaponStatusMenuLayoutTests : DataTest
{
    [Theory]
    [InlineData(0f, 600f)]
    [InlineData(56f, 600f)]
    [InlineData(120f, 600f)]
    [InlineData(120.5f, 240f)]
    [InlineData(248f, 240f)]
    [InlineData(1000f, 240f)]
    public void A_row_taller_than_120_is_240_wide_and_a_lower_one_600(float height, float width) =>
        Assert.Equal(width, SubMenu.RowWidth(height));

    private Scene LoadOverlay()
    {
        CopyRepositoryContent("scenes/WeaponStatus.json");
        CopyRepositoryContent("graphs/WeaponStatus.json");
        foreach (var a in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "content", "animators"), "WeaponStatus*.json"))
            CopyRepositoryContent(Path.Combine("animators", Path.GetFileName(a)));
        var scene = Host.Engine.Scenes.LoadScene("WeaponStatus", LoadSceneMode.Additive);
        Assert.All(scene.RootObjects, root => Assert.Empty(RequiredReferences.Missing(root)));
        return scene;
    }

    private static GameObject At(Scene scene, string path)
    {
        var t = scene.RootObjects.Single(r => r.Name == "WeaponStatus").Transform;
        foreach (var name in path.Split('/')) t = t.Children.Single(c => c.GameObject.Name == name);
        return t.GameObject;
    }

    // Buttons as (x, y) of their centres in the row's space, rounded.
    private static List<(int X, int Y)> Cells(GameObject row) =>
        [.. row.Transform.Children.Select(c => (RectTransform)c).Select(r =>
        {
            var corners = r.GetWorldCorners();
            var centre = (corners[0] + corners[2]) / 2;
            return ((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y));
        })];

    public static TheoryData<float, float, int> Heights() => new()
    {
        // The scene's own height: four rows of two.
        { 248, 240, 2 },
        // Squeezed to a strip: one flat row of six columns (two rows of 56 fit 120).
        { 120, 600, 6 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_sub_menu_row_follows_its_height_and_its_buttons_never_overlap(float height, float width, int columns)
    {
        var scene = LoadOverlay();
        Host.Step(2);
        // Shown as the status view shows them (the standby hides every panel).
        scene.RootObjects.Single(r => r.Name == "WeaponStatus").SetActive(true);
        foreach (var path in new[] { "Canvas", "Canvas/Panels", "Canvas/Panels/SubMenu", "Canvas/Panels/SubMenu/Layout" }) At(scene, path).SetActive(true);
        var sub = (RectTransform)At(scene, "Canvas/Panels/SubMenu").Transform;
        sub.SizeDelta = new Vector2(sub.SizeDelta.X, height);
        var row = At(scene, "Canvas/Panels/SubMenu/Layout");
        var rect = (RectTransform)row.Transform;
        // The headless host draws nothing, so the drawing pass's layout is run here.
        Platform.UI.LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        Assert.Equal(height, rect.Rect.Height);
        Assert.Equal(width, rect.Rect.Width);
        var cells = Cells(row);
        Assert.All(cells, c => Assert.InRange(c.X, (int)(rect.GetWorldCorners()[0].X + 40), (int)(rect.GetWorldCorners()[2].X - 40)));
        Assert.Equal(7, cells.Count);
        Assert.Equal(columns, cells.Select(c => c.X).Distinct().Count());
        Assert.Equal(cells.Count, cells.Distinct().Count());
        // The row reads right to left from the top, the favourite first.
        Assert.Equal("Favorite", row.Transform.Children[0].GameObject.Name);
        Assert.Equal(cells.Max(c => c.X), cells[0].X);
        Assert.Equal(cells.Max(c => c.Y), cells[0].Y);
    }

    [Fact]
    public void The_view_menu_holds_the_five_views_and_the_sub_menu_the_seven_actions()
    {
        var scene = LoadOverlay();
        var menu = At(scene, "Canvas/Panels/Menu");
        Assert.NotNull(menu.GetComponent<WeaponStatus.UI.Menu>());
        Assert.Equal(["Plate", "Motion", "Davu", "Library", "Voice", "Zoom"], menu.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(["Favorite", "Assistant", "Supply", "Costume", "Room", "Marriage", "House"],
            At(scene, "Canvas/Panels/SubMenu/Layout").Transform.Children.Select(c => c.GameObject.Name));
        var setter = At(scene, "Canvas/Panels").GetComponent<ExternalPartsSetter>()!;
        Assert.Equal([WeaponStatus.StatusAsset.ExternalParts.plate_3, WeaponStatus.StatusAsset.ExternalParts.plate_bg],
            setter.Settings.Select(s => s!.Target));
        At(scene, "Canvas/Panels/Menu/Plate").SetActive(false);
        setter.Parse();
        Assert.Equal(2, setter.Settings.Count);
    }
}
