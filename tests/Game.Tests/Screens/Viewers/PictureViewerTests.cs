/*
 * Opens the picture viewer on a list of ids and checks the picture, panel and notice it shows,
 * then that closing resets it. The constructor fills the master data with four made-up pictures,
 * which the viewer looks up by id. Open calls PictureManager.Show and waits for the "Show" state;
 * Front finds the strip item that carries the current picture. Because the scene and its manager
 * outlive a close, state left over from one opening would show up in the next.
 */
using Game.Tests.Shell;
using Game.Tests.Support;
using Platform;
using PictureEngine;
using PictureEngine.UI;
using Vorel;

namespace Game.Tests.Screens.Viewers;

/// <summary>The picture viewer over any screen: opened on a list, paged, enlarged and closed, over the real "Picture" scene.</summary>
public sealed class PictureViewerTests : ShellTest
{
    /// <summary>
    /// Leaving skills out gives one default line, while passing an empty array gives a picture with
    /// none.
    /// </summary>
    private static global::Model.Picture P(int id, int rarity, string[]? skills = null, string time = "") => new()
    {
        id = id, name = "絵" + id, description = "説明" + id, rarity = rarity,
        skill_descriptions = skills ?? ["スキル" + id], long_skill_effective_time = time,
    };

    public PictureViewerTests()
    {
        new FakeServer(Host).EnterAsPlayer();
        // Picture 2 has a time but no skills, picture 3 has three skills and a rarity above the
        // number of frames, and the other two are plain.
        MasterData.Set(new global::Model.MasterDataSet { pictures = [P(1, 1), P(2, 3, [], "7:00〜13:00"), P(3, 9, ["a", "b", "c"]), P(4, 0)] });
        var scene = Host.Engine.Scenes.CreateScene("Events");
        SceneBuilder.Build(SceneDocument.Parse("""{ "objects": [{ "name": "EventSystem", "components": [{ "type": "EventSystem" }] }] }""", "scenes/Events.json"),
            scene, null, Host.Engine.Content);
    }

    private PictureManager Open(int id, params int[] ids)
    {
        PictureManager.Show(id, ids);
        if (!Host.RunUntilReal(() => PictureManager.State?.name == "Show", TimeSpan.FromSeconds(20)))
            Assert.Fail("not shown, in " + PictureManager.State?.name + "\n" + string.Join("\n", Log.Entries.Select(e => e.ToString())));
        // Leaves time for the opening movement to end before positions are read.
        Host.StepSeconds(0.5);
        return PictureManager.Instance!;
    }

    /// <summary>
    /// Matches by picture id, because an item's place in the strip does not tell which picture it
    /// holds. First allows the same picture to be on more than one item.
    /// </summary>
    private static PictureParts Front(PictureManager m) =>
        m.Parts.UI.Picture.Strip.Items.Select(i => i.GameObject.GetComponent<PictureParts>()!)
            .First(p => p.pictureId == m.Parts.Data.PictureIds[m.Parts.State.ScrollIndex]);

    /// <summary>
    /// Columns: id asked for, list, expected index, whether the strip loops.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3 }, 2, true)]
    [InlineData(1, new[] { 1, 2, 3 }, 0, true)]
    [InlineData(2, new[] { 2 }, 0, false)]
    // An id missing from its list opens on the first picture rather than between items.
    [InlineData(9, new[] { 1, 2, 3 }, 0, true)]
    public void It_opens_on_the_picture_asked_for_and_loops_only_with_two_or_more(int id, int[] ids, int index, bool loops)
    {
        var m = Open(id, ids);
        Assert.Equal(index, m.Parts.State.ScrollIndex);
        Assert.Equal(loops, m.Parts.UI.Picture.Carousel.MovementType == Platform.UI.MovementType.Unrestricted);
        var shown = MasterData.GetPicture(ids[index])!;
        Assert.Equal(shown.name, m.Parts.UI.Menu.PictureName);
        Assert.Equal(shown.description, m.Parts.UI.Description.Description);
        Assert.True(m.Parts.UI.Description.Shown);
        Assert.Equal(shown.id, Front(m).pictureId);
    }

    [Fact]
    public void Enlarging_moves_the_picture_hides_the_panel_and_notifies_only_once_per_opening()
    {
        var m = Open(1, 1, 2);
        // Kept for the whole test: nothing pages the strip, so the same item stays in front.
        var rect = Front(m).Image.RectTransform;
        Assert.Equal(PictureParts.RestY, rect.AnchoredPosition.Y, 1);
        Assert.Equal(PictureParts.RestScale, rect.LocalScale.X, 3);

        m.Parts.UI.Menu.OnGraphicEnlarge();
        Host.Step(2);
        Assert.True(m.Parts.UI.Notification.Shown);
        Host.StepSeconds(0.6);
        // Faded in from 0.2 s, out from 1.4 s.
        Assert.True(m.Parts.UI.Notification.Alpha > 0.9f, $"the notice at {m.Parts.UI.Notification.Alpha}");
        // Enlarged, the picture sits at the centre at full scale instead of at its rest height and
        // scale.
        Assert.Equal(0, rect.AnchoredPosition.Y, 1);
        Assert.Equal(1, rect.LocalScale.X, 3);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), rect.AnchorMin);
        Assert.False(m.Parts.UI.Description.Shown);
        // About 2.1 seconds after the press, the notice has faded out.
        Host.StepSeconds(1.5);
        Assert.False(m.Parts.UI.Notification.Shown);

        // Toggling the description while enlarged changes nothing until the return.
        m.Parts.UI.Menu.OnDescription();
        // Two toggles cancel out, so the description is due back once the picture returns.
        m.Parts.UI.Menu.OnDescription();
        // The same button leads back from the enlarged view.
        m.Parts.UI.Menu.OnGraphicEnlarge();
        Host.StepSeconds(0.6);
        Assert.Equal(PictureParts.RestY, rect.AnchoredPosition.Y, 1);
        Assert.True(m.Parts.UI.Description.Shown);

        m.Parts.UI.Menu.OnGraphicEnlarge();
        Host.Step(2);
        // A second enlargement in the same opening brings no notice.
        Assert.False(m.Parts.UI.Notification.Shown);
    }

    [Fact]
    public void Frames_stars_and_skill_lines_follow_the_picture()
    {
        // The index is held within the frames there are: with five, rarity 0 gives 0 and rarity 9
        // gives 4.
        Assert.Equal(0, PictureParts.FrameIndex(0, 5));
        Assert.Equal(4, PictureParts.FrameIndex(9, 5));
        var m = Open(3, 3, 2);
        Assert.Equal("picture_frame_rarity_5", Front(m).FrameSprite);
        // Only the frame is capped; all nine stars are shown beside the frame for rarity 5.
        Assert.Equal(9, Front(m).StarsShown);
        Assert.Equal(["a", "b", "c"], m.Parts.UI.Description.Skills.Shown);
        Assert.False(m.Parts.UI.Description.Time.GameObject.ActiveSelf);

        // Moves from picture 3 to picture 2 by calling the scroll handler, without a drag.
        m.Parts.UI.Picture.OnScrollChange(1, 0);
        Assert.Equal(1, m.Parts.State.ScrollIndex);
        // With no skills the whole block is hidden, not left empty.
        Assert.False(m.Parts.UI.Description.Skills.GameObject.ActiveSelf);
        Assert.Equal(["7:00〜13:00"], m.Parts.UI.Description.Time.Shown);
    }

    [Fact]
    public void Closing_fades_to_standby_clears_the_opening_and_keeps_the_scene_for_the_next()
    {
        var m = Open(2, 1, 2);
        // Closing while enlarged makes the resets checked below real ones, since the flag is set
        // beforehand.
        m.Parts.UI.Menu.OnGraphicEnlarge();
        Host.Step(2);
        m.Parts.UI.Menu.OnClosePicture();
        RunUntil(() => m.Parts.State.name == "Standby", "standby");
        Host.Step(2);
        Assert.False(m.Parts.UI.GameObject.ActiveSelf);
        Assert.False(PictureManager.IsActive);
        Assert.Empty(m.Parts.Data.PictureIds);
        Assert.False(m.Parts.State.Enlarged);
        Assert.True(m.Parts.State.ShowDescription);
        // Entries may stay in the counters, but none may still hold a picture.
        Assert.DoesNotContain(m.Parts.Asset.pictures.counters, c => c.Value > 0);
        Assert.DoesNotContain(PictureManager.SceneName, Vorel.SceneManager.UnloadScenes);

        var again = Open(1, 1, 2);
        // The same manager serves the next opening, which must start at its own index and not
        // enlarged.
        Assert.Same(m, again);
        Assert.Equal(0, again.Parts.State.ScrollIndex);
        Assert.False(again.Parts.State.Enlarged);
    }
}
