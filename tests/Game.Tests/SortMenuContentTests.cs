using System.Reflection;
using Platform;
using Platform.Hosting;
using Platform.UI;
using Vorel.Sort.UI;

namespace Game.Tests;

/// <summary>
/// Every authored sort menu loads (a required field left unset fails the load) and every button block it holds is
/// bound in the content to one of its own handlers, handing over that block; its closing buttons close or cancel it.
/// A block bound to another menu, to a handler that cannot take it or to nothing would leave a button that does nothing.
/// </summary>
public class SortMenuContentTests
{
    // The documents that carry a menu, and how many menus each holds; a menu dropped from its sheet fails here too.
    public static TheoryData<string, int> Documents => new()
    {
        { "prefabs/SortWeaponMenu.json", 1 }, { "prefabs/SortJobMenu.json", 1 }, { "prefabs/SortMateriaMenu.json", 1 }, { "prefabs/SortRecipeMenu.json", 1 },
        { "prefabs/SortEventQuestMenu.json", 1 }, { "scenes/Item.json", 1 }, { "scenes/Status.json", 1 }, { "scenes/Creation.json", 1 },
        // Each weapon and job sort sheet is an instance of its prefab; the crystal screen holds all three of its own.
        { "scenes/Party.json", 2 }, { "scenes/Note.json", 2 }, { "scenes/Potential.json", 2 }, { "scenes/Smithy.json", 1 },
        { "scenes/WeaponHouse.json", 1 }, { "scenes/Materia.json", 3 },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_block_of_an_authored_menu_is_bound_to_a_handler_of_that_menu(string path, int menus)
    {
        Vorel.GameContent.Register();
        var filter = Log.Filter;
        try
        {
            using var host = new HeadlessHost();
            var found = Load(host, path).Where(IsMenu).ToList();
            Assert.Equal(menus, found.Count);
            foreach (var menu in found)
            {
                var where = $"{path} {menu.GameObject.Name}";
                foreach (var block in Blocks(menu))
                {
                    var calls = block.GameObject.GetComponent<Button>()?.OnClick.Calls ?? [];
                    var call = Assert.Single(calls);
                    Assert.True(call.Target == menu.GameObject, $"{where}: {block.GameObject.Name} calls another object");
                    Assert.Equal(menu.GetType().FullName, call.Component);
                    // A row's all button may call a handler that takes nothing (the weapon menu's SelectAll).
                    if (call.ObjectArgument is null)
                        Assert.True(menu.GetType().GetMethod(call.Method, Type.EmptyTypes) is not null, $"{where}: {block.GameObject.Name} hands nothing to {call.Method}");
                    else
                    {
                        Assert.True(call.ObjectArgument == block.GameObject, $"{where}: {block.GameObject.Name} does not hand itself over");
                        Assert.True(Takes(menu, call.Method, block.GetType()), $"{where}: {menu.GetType().Name} has no {call.Method}({block.GetType().Name})");
                    }
                }
                var closers = menu.GameObject.GetComponentsInChildren<Button>(true).SelectMany(b => b.OnClick.Calls)
                    .Where(c => c.Target == menu.GameObject && c.Method.StartsWith("OnC", StringComparison.Ordinal)).Select(c => c.Method).ToList();
                Assert.Contains("OnCancel", closers);
                Assert.Contains("OnClose", closers);
                Assert.All(closers, m => Assert.True(menu.GetType().GetMethod(m) is not null, $"{where}: no handler {m}"));
            }
        }
        finally
        {
            Log.Filter = filter;
        }
    }

    private static IEnumerable<Behaviour> Load(HeadlessHost host, string path)
    {
        if (path.StartsWith("prefabs/", StringComparison.Ordinal))
            return host.Engine.Content.LoadPrefab(path)!.GetComponentsInChildren<Behaviour>(true);
        var name = path["scenes/".Length..^".json".Length];
        host.Engine.Scenes.LoadScene(name, LoadSceneMode.Additive);
        // Only the scene's own objects, not the prefab templates loaded for it.
        return EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true).Where(b => b.GameObject.Scene.Name == name);
    }

    private static bool IsMenu(Behaviour b)
    {
        for (var t = b.GetType().BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ListMenu<>)) return true;
        return false;
    }

    // The blocks a menu holds in its fields; the skill categories are the category block's toggles, which reach the
    // menu through that block.
    private static IEnumerable<Behaviour> Blocks(Behaviour menu)
    {
        foreach (var field in menu.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(menu);
            IEnumerable<object?> items = value is Array a ? a.Cast<object?>() : [value];
            foreach (var item in items)
                if (item is SortBlock or PictureSelectBlock && item is not SelectSkillCategory) yield return (Behaviour)item;
        }
    }

    private static bool Takes(Behaviour menu, string method, Type block) =>
        menu.GetType().GetMethods().Any(m => m.Name == method && m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(block));
}
