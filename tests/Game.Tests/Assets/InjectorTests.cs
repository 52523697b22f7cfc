/*
 * Builds small object trees in code and checks how SpriteInjector and TextureInjector fill an
 * image from a lookup delegate on an InjectorManager above them. Names are registered on an
 * element, activation or a direct Inject call asks the manager's delegate for the picture, and
 * Setup later switches between the registered names. The manager also gathers the names found
 * beneath it into one list. No bundles are involved: the lookups return pictures made in memory.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Game.Tests.Assets;

public sealed class InjectorTests : Core.GameEngineTest
{
    private static Sprite Pic(string name, int size = 8) =>
        new(new Texture2D(size, size) { Name = name }, new Rect(0, 0, size, size), new(0.5f, 0.5f)) { Name = name };

    /// <summary>
    /// The object is returned inactive, so a test can finish the tree and set the lookup before
    /// SetActive(true) makes the element fill itself.
    /// </summary>
    private static SpriteInjector Element(Transform parent, string name, params string[] names)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent);
        go.AddComponent<Image>();
        var injector = go.AddComponent<SpriteInjector>();
        foreach (var n in names) injector.AddSpriteName(n);
        return injector;
    }

    [Fact]
    public void The_manager_collects_names_once_each_in_order_and_caches_the_list()
    {
        var manager = new GameObject("Screen").AddComponent<InjectorManager>();
        Element(manager.Transform, "A", "a", "b");
        var inner = new GameObject("Inner");
        inner.Transform.SetParent(manager.Transform);
        inner.SetActive(false);
        Element(inner.Transform, "B", "b", "c");
        // The two elements offer a, b and b, c; the second b is dropped. Both elements are
        // inactive, one of them under an inactive parent, and still count.
        var list = manager.GetNameList(true);
        Assert.Equal(["a", "b", "c"], list);
        Assert.Same(list, manager.GetNameList(true));
        Assert.NotSame(list, manager.GetNameList(false));
    }

    [Fact]
    public void Elements_fill_themselves_from_the_lookup_and_switch_by_index_or_name()
    {
        var manager = new GameObject("Screen").AddComponent<InjectorManager>();
        var pictures = new Dictionary<string, Sprite> { ["tab_on"] = Pic("tab_on", 16), ["tab_off"] = Pic("tab_off") };
        manager.spriteInject = n => pictures.GetValueOrDefault(n);
        var element = Element(manager.Transform, "Tab", "tab_on", "tab_off", "tab_missing");
        element.GameObject.SetActive(true);
        var image = element.Image!;
        Assert.Same(pictures["tab_on"], image.Sprite);
        // The rectangle takes the size of the 16 by 16 picture.
        Assert.Equal(new System.Numerics.Vector2(16, 16), image.RectTransform.SizeDelta);

        element.Setup("tab_off");
        Assert.Same(pictures["tab_off"], image.Sprite);
        // Index 5 is past the three names, so the selection stays at 1, where "tab_off" put it.
        element.Setup(5);
        Assert.Equal(1, element.listIndex);
        element.Setup("not-there");
        Assert.Equal(1, element.listIndex);
        // A lookup that finds nothing leaves the picture as it was.
        element.Setup(2);
        Assert.Same(pictures["tab_off"], image.Sprite);
    }

    [Fact]
    public void An_element_without_a_manager_or_lookup_does_nothing()
    {
        var alone = Element(new GameObject("Root").Transform, "Lonely", "x");
        alone.GameObject.SetActive(true);
        Assert.Null(alone.Image!.Sprite);

        var manager = new GameObject("Screen").AddComponent<InjectorManager>();
        var raw = new GameObject("Raw");
        raw.Transform.SetParent(manager.Transform);
        raw.AddComponent<RawImage>();
        var t = raw.AddComponent<TextureInjector>();
        t.names.Add("bg");
        // This object was active before its name was added, so the injection is called by hand.
        t.Inject();
        Assert.Null(t.Image!.Texture);
        var bg = new Texture2D(4, 4) { Name = "bg" };
        manager.textureInject = n => n == "bg" ? bg : null;
        t.Inject();
        Assert.Same(bg, t.Image.Texture);
    }
}
