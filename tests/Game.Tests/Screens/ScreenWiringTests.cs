/*
 * Loads real scenes with one wire broken and checks that the load fails with a message precise
 * enough to find it. Each test copies a repository scene into its own content folder with Scene,
 * edits the JSON through Node and Component, writes it back with Save, and loads it through
 * LoadError, which returns the message. Two kinds of break are covered: a reference whose target
 * was renamed, and a required field taken out. The last test loads the scenes unedited, to show
 * that they pass the same checks.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Tests.Data;
using Platform;

namespace Game.Tests.Screens;

/// <summary>The ported screens' widgets are wired by reference in their scenes, and a broken wire fails the load.</summary>
public sealed class ScreenWiringTests : DataTest
{
    /// <summary>
    /// Copies the scene and the graph of the same name into the test's content and returns the
    /// scene as an editable tree. Edits reach the engine only after Save, which overwrites the copy
    /// and leaves the repository file alone.
    /// </summary>
    private JsonNode Scene(string name)
    {
        CopyRepositoryContent($"scenes/{name}.json");
        CopyRepositoryContent($"graphs/{name}.json");
        return JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDir, "scenes", name + ".json")))!;
    }

    private void Save(string name, JsonNode scene) =>
        File.WriteAllText(Path.Combine(ContentDir, "scenes", name + ".json"), scene.ToJsonString());

    /// <summary>
    /// Walks the path one name at a time, from the scene's root objects down through children.
    /// Single throws when a name is missing or occurs twice on a level, so a stale or ambiguous
    /// path stops the test before it edits the wrong object. An object without children counts as
    /// having an empty list, so a path going below it fails the same way.
    /// </summary>
    private static JsonObject Node(JsonNode scene, string path)
    {
        var nodes = scene["objects"]!.AsArray();
        JsonObject? node = null;
        foreach (var name in path.Split('/'))
        {
            node = nodes.Single(n => (string?)n!["name"] == name)!.AsObject();
            nodes = node["children"]?.AsArray() ?? [];
        }
        return node!;
    }

    private static JsonObject Component(JsonNode scene, string path, string type) =>
        Node(scene, path)["components"]!.AsArray().Single(c => (string?)c!["type"] == type)!.AsObject();

    /// <summary>
    /// Expects the load to fail in full: the exception is thrown, an error naming the scene is
    /// logged, and no loaded scene of that name is left behind. The last check accepts both no
    /// scene and one that is not loaded.
    /// </summary>
    private string LoadError(string name)
    {
        var e = Assert.Throws<ContentException>(() => Host.Engine.Scenes.LoadScene(name, LoadSceneMode.Additive));
        Assert.True(Log.Contains(LogLevel.Error, $"Scene '{name}' is malformed"));
        Assert.False(Host.Engine.Scenes.GetSceneByName(name) is { IsLoaded: true });
        return e.Message;
    }

    public static TheoryData<string, string, string, string, string> Wires => new()
    {
        // scene, the component's object, its type, the wired field, the object the field points at
        { "Title", "Title", "TitleEngine.UI.UICanvas", "userCode", "Title/UserCode" },
        { "Title", "Title/TitleMenu", "TitleEngine.UI.TitleMenu", "touchArea", "Title/TitleMenu/Touch Area" },
        { "Title", "Title", "TitleEngine.TitleManager", "ui", "Title" },
        { "Downloader", "Downloader/Main/Tips", "DownloaderEngine.DownloadMessage", "message", "Downloader/Main/Tips/Text" },
        { "Downloader", "Downloader/Confirm/Dialog", "DownloaderEngine.UI.DLConfirm", "sizeLabel", "Downloader/Confirm/Dialog/Size" },
        { "RichLeaflet", "RichLeaflet/Canvas/Pages/Page", "RichLeaflet.UI.Page", "pageLabel", "RichLeaflet/Canvas/Pages/Page/ContentFrame/PageNum/Label" },
    };

    [Theory]
    [MemberData(nameof(Wires))]
    public void Renaming_a_wired_object_fails_the_load_naming_the_scene_the_object_and_the_field(string name, string owner, string type, string field, string target)
    {
        var scene = Scene(name);
        // Proves that the table still describes the scene; otherwise the rename below could break
        // something other than the wire under test.
        Assert.Equal(target, (string?)Component(scene, owner, type)[field]!["$ref"]);
        // Only the object's name changes. The field's $ref keeps the old path, which now leads
        // nowhere.
        Node(scene, target)["name"] = "Renamed";
        Save(name, scene);
        var message = LoadError(name);
        Assert.Contains($"scenes/{name}.json", message, StringComparison.Ordinal);
        // A broken reference is reported with the object's last name alone, so Title/TitleMenu
        // must appear as 'TitleMenu'.
        Assert.Contains($"'{owner.Split('/')[^1]}'", message, StringComparison.Ordinal);
        Assert.Contains($".{field}", message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Wires))]
    public void A_required_widget_left_unwired_fails_the_load_naming_the_scene_the_object_and_the_field(string name, string owner, string type, string field, string target)
    {
        // The table is shared with the rename test; taking the field out needs no target.
        _ = target;
        var scene = Scene(name);
        // Remove answers false when the field was not there, so this also proves that the scene
        // had the wire to lose.
        Assert.True(Component(scene, owner, type).Remove(field));
        Save(name, scene);
        var message = LoadError(name);
        Assert.Contains($"scenes/{name}.json", message, StringComparison.Ordinal);
        // An unwired field is reported with the full path and the type without its namespace, for
        // example 'Title/TitleMenu' TitleMenu.touchArea.
        Assert.Contains($"'{owner}' {type.Split('.')[^1]}.{field}", message, StringComparison.Ordinal);
    }

    // Every screen of the root graph: its manager's root, by which the stock standby, prepare and left steps reach it.
    public static TheoryData<string, string> ScreenRoots => new()
    {
        { "Radaduzo", "Radaduzo.RadaduzoManager" }, { "Item", "ItemEngine.ItemManager" }, { "Creation", "Creation.CreationManager" },
        { "GameMenu", "GameMenu.GameMenuManager" }, { "Home", "HomeEngine.HomeManager" }, { "Memory", "Memory.MemoryManager" },
        { "MiniMission", "MiniMission.MiniMissionManager" }, { "Note", "Note.NoteManager" }, { "Party", "Party.PartyManager" },
        { "Quest", "Quest.QuestManager" }, { "QuestMenu", "QuestMenu.QuestMenuManager" }, { "Redirect", "Redirect.RedirectManager" },
        { "Factory", "Factory.FactoryManager" },
        { "Materia", "Materia.MateriaManager" },
    };

    [Theory]
    [MemberData(nameof(ScreenRoots))]
    public void A_screen_whose_manager_lacks_its_root_fails_the_load_naming_the_scene_the_object_and_the_field(string name, string manager)
    {
        var scene = Scene(name);
        // The root object has the same name as the scene, so one name serves as the file, the
        // object's path and the expected reference.
        Assert.Equal(name, (string?)Component(scene, name, manager)["scene"]!["$ref"]);
        Assert.True(Component(scene, name, manager).Remove("scene"));
        Save(name, scene);
        var message = LoadError(name);
        Assert.Contains($"scenes/{name}.json", message, StringComparison.Ordinal);
        Assert.Contains($"'{name}' {manager.Split('.')[^1]}.scene", message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("Downloader")]
    [InlineData("RichLeaflet")]
    public void The_authored_scenes_load_with_every_required_widget_wired(string name)
    {
        // Called only for its copying; the returned tree is not edited.
        Scene(name);
        // The title scene also needs a second graph and three animators, which Scene does not
        // copy.
        if (name == "Title")
            foreach (var file in (string[])["graphs/TitlePassword.json", "animators/TitleMenu.json", "animators/Panel.json", "animators/CompanyLogo.json"])
                CopyRepositoryContent(file);
        var scene = Host.Engine.Scenes.LoadScene(name, LoadSceneMode.Additive);
        Assert.All(scene.RootObjects, root => Assert.Empty(RequiredReferences.Missing(root)));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(name, StringComparison.Ordinal));
    }
}
