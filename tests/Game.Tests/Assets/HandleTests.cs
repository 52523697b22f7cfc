/*
 * Checks when loaded content is freed and in which way, reading the outcome from LoadedObjects as
 * Alive, Unloaded or Destroyed. Unloader applies the rules to single objects, with marks in a
 * texture's name choosing its outcome. VorelTexture and VorelAsset are counted handles on top:
 * Retain and Release move the counter, LoadStart and LoadFinish bracket a load, and content is
 * given up once nobody holds it and no load is running. The last test is separate and steps the
 * loading icon until it stops turning.
 */
using System.Numerics;
using Platform;
using Platform.Bones;
using Platform.Bundles;
using Platform.Rendering;
using Vorel;
using Unloader = AssetLoad.Unloader;

namespace Game.Tests.Assets;

public sealed class HandleTests : Core.GameEngineTest
{
    private static Texture2D Tex(string name) => new(4, 4) { Name = name };

    /// <summary>
    /// The sprite has its own name, so a mark such as (bytes) stays on the texture, where the rule
    /// looks for it.
    /// </summary>
    private static Sprite SpriteOf(Texture2D t, string name = "s") =>
        new(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f)) { Name = name };

    [Theory]
    [InlineData("icon(cache)", LoadedState.Alive)]
    [InlineData("icon(cache)(bytes)", LoadedState.Alive)]
    [InlineData("banner(bytes)", LoadedState.Destroyed)]
    [InlineData("icon_quest", LoadedState.Unloaded)]
    public void The_texture_name_decides_how_it_is_freed(string name, LoadedState expected)
    {
        // Each route gets its own texture of the same name, since freeing changes the state. All
        // three must agree: (cache) keeps the texture alive even when (bytes) follows, (bytes)
        // alone destroys it, and an unmarked one is unloaded.
        var byTexture = Tex(name);
        Unloader.Texture(byTexture);
        var bySprite = Tex(name);
        Unloader.Sprite(SpriteOf(bySprite));
        var bySheet = Tex(name);
        Unloader.Sprites([SpriteOf(bySheet), SpriteOf(bySheet, "t")]);
        Assert.All(new[] { byTexture, bySprite, bySheet }, t => Assert.Equal(expected, LoadedObjects.StateOf(t)));
        // Null is accepted and ignored; the cast picks the overload.
        Unloader.Texture((Texture2D?)null);
        Unloader.Sprite(null);
    }

    [Fact]
    public void Sheets_and_atlases_free_what_they_hold_once_and_as_assets()
    {
        var tex = Tex("sheet");
        var later = SpriteOf(tex);
        // A null in first place leaves the whole list alone, even the live sprite behind it.
        Unloader.Sprites([null, later]);
        Assert.True(LoadedObjects.IsAlive(later));
        Assert.True(LoadedObjects.IsAlive(tex));

        var shared = Tex("shared");
        var a = SpriteOf(shared, "a");
        var b = SpriteOf(shared, "b");
        // Both sprites share one texture, so freeing the atlas reaches it twice; it must still end
        // as Unloaded, like the sprites and the atlas itself.
        var atlas = new AtlasData("atlas", [a, b]);
        Unloader.AtlasData(atlas);
        Assert.All(new object[] { a, b, shared, atlas }, o => Assert.Equal(LoadedState.Unloaded, LoadedObjects.StateOf(o)));
    }

    [Fact]
    public void A_release_during_a_load_frees_the_content_when_the_load_settles()
    {
        var h = new VorelTexture();
        h.Retain();
        h.LoadStart();
        // The counter drops to 0 in the middle of a load, so nothing is freed yet and the texture
        // that arrives next stays alive.
        h.Release();
        Assert.Equal(0, h.counter);
        var t = Tex("bundle_pic");
        h.texture = t;
        Assert.True(LoadedObjects.IsAlive(t));
        Assert.False(h.complete);
        // complete follows LoadFinish, not the arrival of the texture. Only after this can
        // SafeUnload free the content, as the counter is already 0.
        h.LoadFinish();
        Assert.True(h.complete);
        h.SafeUnload();
        Assert.True(h.empty);
        Assert.Equal(LoadedState.Unloaded, LoadedObjects.StateOf(t));

        // More releases than retains stop at 0 and free what is held.
        var again = Tex("again");
        h.texture = again;
        h.Release();
        h.Release();
        Assert.Equal(0, h.counter);
        Assert.True(h.empty);
        Assert.False(LoadedObjects.IsAlive(again));
    }

    [Fact]
    public void A_bundle_sprite_is_unloaded_as_an_asset_and_a_made_sprite_is_destroyed()
    {
        var fromBundle = new VorelTexture();
        var sheet = Tex("sheet");
        var sprite = SpriteOf(sheet);
        // Setting a sprite also makes its sheet readable through texture. The sprite came from
        // outside the handle, so Unload ends it as Unloaded, not Destroyed.
        fromBundle.sprite = sprite;
        Assert.False(fromBundle.empty);
        Assert.Same(sheet, fromBundle.texture);
        fromBundle.Unload();
        Assert.Equal(LoadedState.Unloaded, LoadedObjects.StateOf(sprite));

        var made = new VorelTexture { texture = Tex("plain") };
        // Reading sprite on a handle that holds only a texture makes one over the full 4 by 4 area
        // and sets createSprite. The handle made it, so Unload destroys it.
        var first = made.sprite!;
        Assert.True(made.createSprite);
        Assert.Equal(new Rect(0, 0, 4, 4), first.Rect);
        // Asking again returns the sprite already made, not a second one that would also need
        // freeing.
        Assert.Same(first, made.CreateSprite(true));
        Assert.Same(first, IVorelTextureExtension.TryGetSprite(made, false));
        made.Unload();
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(first));
        Assert.Null(IVorelTextureExtension.TryGetTexture((RVorelTexture?)null));
        Assert.Null(IVorelImageExtension.TryGetSprite((RVorelImage?)null));
    }

    [Fact]
    public void A_bone_atlas_frees_its_material_texture_by_the_rule()
    {
        var main = Tex("girl(cache)");
        var atlas = new BoneAtlas { Name = "npc" };
        atlas.Material.MainTexture = main;
        var h = new VorelTexture { textureAtlas = atlas };
        Assert.False(h.empty);
        // The name rule holds inside an atlas too: the (cache) texture survives while the atlas is
        // unloaded and the handle drops its reference.
        h.Unload();
        Assert.True(LoadedObjects.IsAlive(main));
        Assert.Equal(LoadedState.Unloaded, LoadedObjects.StateOf(atlas));
        Assert.Null(h.textureAtlas);

        // A sheet made on the device is destroyed with its atlas; no atlas frees nothing.
        var made = Tex("weapon_7(bytes)");
        var own = new BoneAtlas { Name = "weapon_7" };
        own.Material.MainTexture = made;
        Unloader.TextureAtlas(own);
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(made));
        Assert.Equal(LoadedState.Unloaded, LoadedObjects.StateOf(own.Material));
        Assert.Equal(LoadedState.Unloaded, LoadedObjects.StateOf(own));
        Unloader.TextureAtlas(null);
    }

    [Fact]
    public void Only_a_split_luma_chroma_material_frees_its_planes()
    {
        var y = Tex("face_y");
        var c = Tex("face_c(bytes)");
        // Each plane follows its own name: face_y has no mark and is unloaded, face_c(bytes) is
        // destroyed. The material itself is destroyed.
        var split = new Material(Shader.Find(Shader.LumaChroma)!);
        split.SetTexture(AssetLoad.MaterialExtensions.LuminanceProperty, y);
        split.SetTexture(AssetLoad.MaterialExtensions.ChrominanceProperty, c);
        var h = new VorelTexture { material = split };
        Assert.False(h.empty);
        h.Unload();
        Assert.Equal(LoadedState.Unloaded, LoadedObjects.StateOf(y));
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(c));
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(split));

        var other = new Material(Shader.Find(Shader.UIDefault)!);
        var kept = Tex("kept");
        // The same property is set on a material with another shader, which shows that the shader
        // decides and not the property: both texture and material stay alive.
        other.SetTexture(AssetLoad.MaterialExtensions.LuminanceProperty, kept);
        Unloader.Material(other);
        Assert.True(LoadedObjects.IsAlive(kept));
        Assert.True(LoadedObjects.IsAlive(other));
    }

    private sealed class CountingLoader : IBundleLoader
    {
        public int Closed;
        /// <summary>
        /// Counts the calls and never invokes onFinish, so the set's own unload callback below has
        /// to come without it.
        /// </summary>
        public void Close(Action? onFinish) => Closed++;
    }

    [Fact]
    public void An_asset_set_reports_names_only_after_loading_and_closes_its_loader()
    {
        var unloaded = 0;
        var loader = new CountingLoader();
        var set = new VorelAsset(() => unloaded++) { loader = loader };
        var model = new AssetContent<string>(set, "model");
        // Same name but another type: the stored object is a string, so content is null here
        // instead of a failed cast.
        var wrongType = new AssetContent<Texture2D>(set, "model");
        set.Retain();
        set.LoadStart();
        // The object is in the set already, but complete stays false until LoadFinish.
        set.AddObject("model", "the model");
        Assert.False(model.complete);
        set.LoadFinish();
        Assert.True(model.complete);
        Assert.Equal("the model", model.content);
        Assert.Null(wrongType.content);
        // This gives back the only retain, which closes the loader, runs the unload callback once
        // and empties the set.
        set.Release();
        Assert.Equal(1, loader.Closed);
        Assert.Equal(1, unloaded);
        Assert.False(set.HasObject("model"));
        Assert.True(set.unused);
    }

    [Fact]
    public void The_loading_icon_slows_down_and_comes_to_rest()
    {
        var icon = new GameObject("icon").AddComponent<IconLoading>();
        icon.threshold = 30;
        var turns = new List<float>();
        while (turns.Count < 8)
        {
            Host.Step(1);
            // tmp is back at 0 when a turn ends, so LastTurn is sampled once per turn. The turn
            // shrinks by 60 from 360 down to 0, and the eighth sample shows that it rests at 0 and
            // does not go negative.
            if (icon.tmp == 0) turns.Add(icon.LastTurn);
        }
        Assert.Equal([360f, 300f, 240f, 180f, 120f, 60f, 0f, 0f], turns);
    }
}
