/*
 * Writes small picture, prefab and scene files into the test host's content root, then checks how
 * pictures decoded before a build reach the objects that show them. One test goes through
 * SceneManager and looks at the built scene. The other calls the content's own steps by hand,
 * DecodePicturesAhead, Load and DropPicturesAhead, so that it can change a file between decoding
 * and use. In both, a null from TakePictureAhead means that nothing is held for that path.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.Pictures;

/// <summary>A scene's pictures decoded side by side before its build: the build takes them, a damaged one is still reported, none stays behind.</summary>
public sealed class PicturesAheadTests : EngineTest
{
    private void WritePicture(string relative, byte[] bytes)
    {
        // File.WriteAllBytes does not create folders, so the text write comes first and the
        // picture's bytes then replace the empty file.
        WriteContent(relative, "");
        File.WriteAllBytes(Path.Combine(Host.Engine.Content.Root, relative), bytes);
    }

    [Fact]
    public void A_scene_and_its_new_prefab_show_their_pictures_and_a_damaged_one_is_reported_by_the_build()
    {
        // The sound pictures have different sizes, so the size asserts below also tell which file
        // is shown.
        WritePicture("pictures/a.png", PictureFixtures.Png(3, 2));
        WritePicture("pictures/b.png", PictureFixtures.Png(5, 4));
        WritePicture("pictures/bad.png", PictureFixtures.CutJpeg);
        WriteContent("prefabs/Row.json", """
            { "objects": [ { "name": "Row", "components": [ { "type": "Image", "sprite": { "$asset": "pictures/b.png" } } ] } ] }
            """);
        WriteContent("scenes/Start.json", """
            { "objects": [ { "name": "Start", "components": [ { "type": "Image", "sprite": { "$asset": "pictures/a.png" } } ], "children": [
                { "name": "Row", "prefab": "Row" },
                { "name": "Bad", "components": [ { "type": "Image", "sprite": { "$asset": "pictures/bad.png" } } ] } ] } ] }
            """);
        WriteContent("scenes/Again.json", """
            { "objects": [ { "name": "Again", "components": [ { "type": "Image", "sprite": { "$asset": "pictures/a.png" } } ] } ] }
            """);

        SceneManager.LoadScene("Start", LoadSceneMode.Additive);
        var a = GameObject.Find("Start")!.GetComponent<Image>()!.Sprite!.Texture;
        Assert.Equal((3, 2), (a.Width, a.Height));
        // Only the prefab file names b.png, so 5 by 4 here shows that pictures reached through a
        // prefab arrive too.
        Assert.Equal((5, 4), (GameObject.Find("Start/Row")!.GetComponent<Image>()!.Sprite!.Texture.Width, GameObject.Find("Start/Row")!.GetComponent<Image>()!.Sprite!.Texture.Height));
        // A picture that cannot be decoded leaves its Image without a sprite, while the object and
        // its siblings are still built.
        Assert.Null(GameObject.Find("Start/Bad")!.GetComponent<Image>()!.Sprite);
        // Nothing decoded ahead is kept once the build is over.
        foreach (var path in new[] { "pictures/a.png", "pictures/b.png", "pictures/bad.png" })
            Assert.Null(Host.Engine.Content.TakePictureAhead(path));

        // A picture already loaded is not decoded again for the next scene: the same texture shows.
        SceneManager.LoadScene("Again", LoadSceneMode.Additive);
        Assert.Same(a, GameObject.Find("Again")!.GetComponent<Image>()!.Sprite!.Texture);
    }

    [Fact]
    public void Pictures_decoded_ahead_are_what_the_build_shows_even_if_the_files_change_after()
    {
        WritePicture("pictures/a.png", PictureFixtures.Png(3, 2));
        WritePicture("pictures/b.png", PictureFixtures.Png(5, 4));
        WriteContent("scenes/Start.json", """
            { "objects": [ { "name": "Start", "components": [ { "type": "Image", "sprite": { "$asset": "pictures/a.png" } } ], "children": [
                { "name": "B", "components": [ { "type": "Image", "sprite": { "$asset": "pictures/b.png" } } ] } ] } ] }
            """);
        var content = Host.Engine.Content;
        content.DecodePicturesAhead(content.LoadScene("Start"));
        // The file is now 7 by 7, so a Load that read the disk would give that size; 3 by 2 proves
        // it took the picture decoded earlier.
        WritePicture("pictures/a.png", PictureFixtures.Png(7, 7));
        Assert.Equal((3, 2), (content.Load<Texture2D>("pictures/a.png")!.Width, content.Load<Texture2D>("pictures/a.png")!.Height));
        // No Load has asked for b.png, so it is the drop that must let it go.
        content.DropPicturesAhead();
        Assert.Null(content.TakePictureAhead("pictures/b.png"));
    }
}
