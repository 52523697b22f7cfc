/*
 * Drives the battle's asset cache through its load and unload routines against bundles held in
 * memory. FakeBundles queues each callback until Pump, so a test can stand between a request and
 * its answer and look at the half-loaded cache. Run alternates one step of a routine with one pump
 * and returns the number of steps; a result of 1 means the routine ended without waiting, which is
 * how the tests show that a repeated load or unload had nothing to do. The Calls list records
 * requests in order. xUnit builds the test class anew for each case, so each starts with an empty
 * cache.
 */
using System.Collections;
using BattleEngine;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>Bundles in memory whose opens and closes answer only when pumped, as a slow download would.</summary>
public sealed class FakeBundles : IBattleBundles
{
    private readonly List<Action> _pending = [];

    public Dictionary<string, Dictionary<string, object>> Bundles { get; } = [];
    /// <summary>
    /// Holds opens, single asynchronous loads, closes and detaches. FileNames, Load and
    /// LoadAllAsync leave no entry, so an expected list of calls must not name them.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void Pump()
    {
        // The queue is copied and cleared before the callbacks run, because a callback may make a
        // new request. That request then waits for the next Pump; adding to the list while looping
        // over it would throw.
        var now = _pending.ToArray();
        _pending.Clear();
        foreach (var a in now) a();
    }

    /// <summary>
    /// Answers even for a bundle that is not in Bundles, so a test can open one it never filled, as
    /// the sweep test does with background 9.
    /// </summary>
    public void Open(string bundle, Action onOpen)
    {
        Calls.Add("open " + bundle);
        _pending.Add(onOpen);
    }

    public string[]? FileNames(string bundle) => Bundles.TryGetValue(bundle, out var b) ? [.. b.Keys] : null;

    /// <summary>
    /// Null covers three cases: no such bundle, no such file, or a file of another type than the
    /// one asked for.
    /// </summary>
    public T? Load<T>(string bundle, string file) where T : class =>
        Bundles.TryGetValue(bundle, out var b) && b.TryGetValue(file, out var o) ? o as T : null;

    public void LoadAsync<T>(string bundle, string file, Action<T?> onLoad) where T : class
    {
        Calls.Add($"load {bundle}/{file}");
        // The lookup happens when the answer is pumped, not when the request is made, so it sees
        // the bundle's contents at that later moment.
        _pending.Add(() => onLoad(Load<T>(bundle, file)));
    }

    /// <summary>
    /// Objects of other types are left out. A known bundle with none of the type answers with an
    /// empty array, an unknown one with null.
    /// </summary>
    public void LoadAllAsync<T>(string bundle, Action<T[]?> onLoad) where T : class =>
        _pending.Add(() => onLoad(Bundles.TryGetValue(bundle, out var b) ? [.. b.Values.OfType<T>()] : null));

    public void Close(string bundle, Action onClosed)
    {
        Calls.Add("close " + bundle);
        _pending.Add(onClosed);
    }

    /// <summary>
    /// Queued like a close but recorded under its own word, so a test can tell the two apart.
    /// Neither takes the bundle out of Bundles, so its contents can be opened again.
    /// </summary>
    public void Detach(string bundle, Action onClosed)
    {
        Calls.Add("detach " + bundle);
        _pending.Add(onClosed);
    }
}

public sealed class BattleAssetTests : IDisposable
{
    private readonly Platform.Hosting.HeadlessHost _host = new();
    private readonly FakeBundles _bundles = new();
    private readonly BattleAsset _asset;

    public BattleAssetTests() => _asset = new BattleAsset(_bundles);

    public void Dispose() => _host.Dispose();

    private static Texture2D Texture(string name) => new(4, 2) { Name = name };

    private static Sprite Sprite(string name) =>
        new(Texture(name), new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f)) { Name = name };

    private AnimatorController Controller() => AnimatorController.Load(_host.Engine.Content, "Panel")!;

    /// <summary>Steps the routine, answering the bundles between steps; the number of steps it took.</summary>
    private int Run(IEnumerator routine, int max = 50)
    {
        // Counts calls of MoveNext: a routine that ends at once gives 1, one that yields once
        // gives 2. Yielded values are ignored, so a routine yielded inside another would not be
        // stepped.
        for (var steps = 1; steps <= max; steps++)
        {
            if (!routine.MoveNext()) return steps;
            _bundles.Pump();
        }
        // Ends a routine that waits for an answer that never comes, where an open loop would hang
        // the test run.
        throw new InvalidOperationException("the routine did not finish");
    }

    [Theory]
    [InlineData(new[] { "battle_animation", "battle" }, "animated")]
    [InlineData(new[] { "bg_battle_still" }, "still")]
    [InlineData(new[] { "sky" }, "nothing")]
    public void A_background_is_stored_animated_before_still_by_a_substring_test(string[] names, string expected)
    {
        // A name containing animation becomes a GameObject and any other a texture. The first case
        // holds both kinds, and the animated one must win with no still stored beside it.
        _bundles.Bundles["background-0042"] = names.ToDictionary(n => n, n => n.Contains("animation", StringComparison.Ordinal)
            ? new GameObject(n) : (object)Texture(n));
        if (expected == "still") _bundles.Bundles["background-0042"]["battle"] = Texture("battle");
        Run(_asset.LoadBackground(42));
        Assert.Equal(expected == "animated", _asset.BgAnimation(42) is not null);
        Assert.Equal(expected == "still", _asset.BgTexture(42) is not null);
        // Background ids are padded to four digits, so 42 opens background-0042; effect and enemy
        // ids are not padded.
        Assert.Contains("open background-0042", _bundles.Calls);

        Run(_asset.UnloadBackground(42));
        Assert.Null(_asset.BgAnimation(42));
        Assert.Null(_asset.BgTexture(42));
        Assert.Contains("close background-0042", _bundles.Calls);
        // With the background already gone, a second unload ends on its first step.
        Assert.Equal(1, Run(_asset.UnloadBackground(42)));
    }

    [Theory]
    [InlineData(26, "controller_m")]
    [InlineData(3, "controller_s")]
    public void An_effect_loads_its_controller_once_under_the_battles_name(int id, string controller)
    {
        var authored = Controller();
        _bundles.Bundles[$"effect-{id}"] = new() { [controller] = authored };
        var first = _asset.LoadEffect(id);
        // An iterator's body does not run until its first step, so the effect's key is entered
        // here and not at the call above.
        Assert.True(first.MoveNext());
        Assert.True(_asset.ContainsEffectAsset(id), "the key is entered as the load begins");
        // A second load during the first must end at once, because the key is already held. Run
        // does not pump when the routine ends on its first step, so the first load is still
        // unanswered afterwards.
        Assert.Equal(1, Run(_asset.LoadEffect(id)));
        _bundles.Pump();
        while (first.MoveNext()) _bundles.Pump();
        // The stored effect is named after its bundle, effect-26, and not after the controller
        // file found in it.
        Assert.Equal($"effect-{id}", _asset.BattleEffect(id)!.Name);
        Assert.Same(authored, _asset.BattleEffect(id)!.Controller);
        Assert.Single(_bundles.Calls, c => c == $"open effect-{id}");
    }

    [Fact]
    public void An_enemy_opens_the_shared_effects_then_its_own_bundle_and_a_second_load_finishes_at_once()
    {
        var model = new GameObject("enemy_7");
        _bundles.Bundles["enemy-7"] = new() { ["enemy_7"] = model };
        var first = _asset.LoadEnemy(7);
        Assert.True(first.MoveNext());
        Assert.Equal(1, Run(_asset.LoadEnemy(7)));
        _bundles.Pump();
        while (first.MoveNext()) _bundles.Pump();
        Assert.Same(model, _asset.EnemyObject(7));
        // Comparing the whole list fixes the order and also shows that the overlapping second load
        // asked for nothing.
        Assert.Equal(["open enemy-effects", "open enemy-7", "load enemy-7/enemy_7"], _bundles.Calls);
        Run(_asset.UnloadEnemy(7));
        Assert.Null(_asset.EnemyObject(7));
    }

    /// <summary>
    /// Zero and negative numbers give the final label; others are padded to two digits, so 3 gives
    /// 03 and 12 stays 12.
    /// </summary>
    [Theory]
    [InlineData(0, "battle_wave_final")]
    [InlineData(-2, "battle_wave_final")]
    [InlineData(3, "battle_wave_03")]
    [InlineData(12, "battle_wave_12")]
    public void Wave_labels_are_named_by_number(int num, string name) => Assert.Equal(name, BattleAsset.WaveLabelName(num));

    [Fact]
    public void The_shared_parts_load_once_sort_the_speed_lines_and_serve_the_wave_labels()
    {
        _bundles.Bundles["battle"] = new()
        {
            ["fillter_wave_ex"] = Texture("fillter_wave_ex"),
            ["image_elements_2"] = Sprite("image_elements_2"),
            ["SpeedLine"] = new AtlasData("SpeedLine", [Sprite("line_10"), Sprite("line_2"), Sprite("line_1")]),
            ["Gradients"] = new AtlasData("Gradients", [Sprite("red")]),
        };
        // The wave labels come with the cut-ins' pictures.
        _bundles.Bundles[BattleAsset.CutinBundle] = new()
        {
            ["battle_wave_03"] = Texture("battle_wave_03"),
            ["battle_wave_final"] = Texture("battle_wave_final"),
        };
        // The label stays null until the cut-in parts are loaded; the shared battle parts alone,
        // loaded next, do not supply it.
        Assert.Null(_asset.LoadWaveLabel(3));
        Run(_asset.LoadBattleParts());
        Assert.Null(_asset.LoadWaveLabel(3));
        Run(_asset.LoadCutinParts());
        Assert.Equal(1, Run(_asset.LoadBattleParts()));
        Assert.Single(_bundles.Calls, c => c == "open battle");
        Assert.Equal("fillter_wave_ex", _asset.WaveMaskTexture()!.Name);
        Assert.Equal("image_elements_2", _asset.ElementGraph()!.Name);
        // The sprites were given as 10, 2, 1 and must come out in numeric order. A plain text sort
        // would put line_10 before line_2.
        Assert.Equal(["line_1", "line_2", "line_10"], _asset.LineSprites()!.Select(s => s.Name));
        Assert.NotNull(_asset.LineColor("red"));

        Assert.Equal("battle_wave_03", _asset.LoadWaveLabel(3)!.Name);
        Assert.Equal("battle_wave_final", _asset.LoadWaveLabel(0)!.Name);
        _asset.UnloadWaveLabel();
        Assert.Null(_asset.WaveLabel);
    }

    /// <summary>
    /// A count of 2 reads labels 01 and 02 and leaves 03 unread. A count of 12 passes the three
    /// labels in the bundle, and the missing ones must not stop the load.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "battle_wave_01", "battle_wave_02" })]
    [InlineData(1, new[] { "battle_wave_01" })]
    [InlineData(12, new[] { "battle_wave_01", "battle_wave_02", "battle_wave_03" })]
    public void The_cut_in_parts_read_only_the_wave_numbers_the_battle_can_reach_and_a_later_label_still_loads(int waves, string[] numbered)
    {
        string[] labels = ["battle_wave_01", "battle_wave_02", "battle_wave_03"];
        _bundles.Bundles[BattleAsset.CutinBundle] = labels.Concat(["battle_wave_final", BattleEngine.UI.CutinArt.Ready, BattleEngine.UI.CutinArt.Timeup])
            .ToDictionary(n => n, n => (object)Sprite(n));
        Run(_asset.LoadCutinParts(waves));

        Assert.True(_asset.CutinPartsLoaded);
        Assert.Equal(numbered, labels.Where(n => _asset.CutinSprite(n) is not null));
        // These three are read whatever the wave count is.
        foreach (var always in new[] { "battle_wave_final", BattleEngine.UI.CutinArt.Ready, BattleEngine.UI.CutinArt.Timeup }) Assert.NotNull(_asset.CutinSprite(always));
        // A label past the count (a route the count missed) is still read when its wave asks for it.
        _bundles.Bundles[BattleAsset.CutinBundle]["battle_wave_03"] = Texture("battle_wave_03");
        Assert.Equal("battle_wave_03", _asset.LoadWaveLabel(3)!.Name);
    }

    /// <summary>
    /// The tag name is matched without regard to case, and the ids come back sorted without
    /// repeats: 7, 7, 3 gives 3, 7. A tag with no number, or with text in its place, adds nothing.
    /// </summary>
    [Theory]
    [InlineData("sm_se,12", new[] { 12 })]
    [InlineData("SM_SE,7|SM_SE,7|SM_SE,3", new[] { 3, 7 })]
    [InlineData("SM_SE", new int[0])]
    [InlineData("SM_SE,loud", new int[0])]
    [InlineData("SM_Voice,12", new int[0])]
    [InlineData("", new int[0])]
    public void Motion_sound_ids_come_from_SM_SE_tags_only(string tags, int[] ids) =>
        Assert.Equal(ids, BattleAsset.MotionSoundIds(tags.Split('|')));

    [Fact]
    public void The_sweep_closes_every_bundle_waits_for_all_the_closes_and_keeps_the_tag_labels()
    {
        _bundles.Bundles["enemy-1"] = new() { ["enemy_1"] = new GameObject("enemy_1") };
        _bundles.Bundles["effect-2"] = new() { ["controller_s"] = Controller() };
        _bundles.Bundles["battle-drop-5"] = new() { ["DropAtlas"] = new AtlasData("DropAtlas", [Sprite("gem")]) };
        _bundles.Bundles["area-tag-label"] = new() { ["tag_4_on"] = Texture("tag_4_on") };
        Run(_asset.LoadEnemy(1));
        Run(_asset.LoadEffect(2));
        Run(_asset.LoadBackground(9));
        Run(_asset.LoadBattleParts());
        Run(_asset.LoadBattleDrop(5));
        // One set of drop pictures is held at a time: with 5 loaded, a load of 6 ends on its first
        // step and the pictures of 5 stay.
        Assert.Equal(1, Run(_asset.LoadBattleDrop(6)));
        Assert.NotNull(_asset.GetBattleDropSprite("gem"));
        Run(_asset.LoadTagLabel());
        // The tag labels' bundle is detached as part of their load, so the labels can outlive the
        // sweep below.
        Assert.Contains("detach area-tag-label", _bundles.Calls);

        var sweep = _asset.Unload();
        Assert.True(sweep.MoveNext(), "the sweep waits for its closes");
        // All the closes are requested in the sweep's first step, before any has been answered.
        Assert.Equal(5, _bundles.Calls.Count(c => c.StartsWith("close ", StringComparison.Ordinal)));
        // Entries stay readable while the closes are pending and go only once these have been
        // answered.
        Assert.NotNull(_asset.EnemyObject(1));
        _bundles.Pump();
        // One Pump answers all the closes together, so the next step ends the sweep.
        Assert.False(sweep.MoveNext());
        Assert.Null(_asset.EnemyObject(1));
        Assert.Null(_asset.BattleEffect(2));
        Assert.False(_asset.ContainsEffectAsset(2));
        Assert.Null(_asset.GetBattleDropSprite("gem"));
        Assert.Null(_asset.WaveMaskTexture());
        Assert.NotNull(_asset.GetTagLabel(4, true));
        // Only tag_4_on was put in the bundle, so the other state of the same tag finds no
        // picture.
        Assert.Null(_asset.GetTagLabel(4, false));
    }

    [Fact]
    public void The_drop_pictures_kept_for_the_result_outlive_the_sweep_until_the_result_closes_them()
    {
        _bundles.Bundles["battle-drop-5"] = new() { ["DropAtlas"] = new AtlasData("DropAtlas", [Sprite("result_header")]) };
        _bundles.Bundles["battle-drop-6"] = new() { ["DropAtlas"] = new AtlasData("DropAtlas", [Sprite("result_label")]) };
        Run(_asset.LoadBattleDrop(5));
        var sweep = _asset.Unload(keepDrops: true);
        while (sweep.MoveNext()) _bundles.Pump();
        // With keepDrops the sweep must neither close the drop bundle nor forget its sprites;
        // UnloadBattleDrop does both later.
        Assert.DoesNotContain("close battle-drop-5", _bundles.Calls);
        Assert.NotNull(_asset.GetBattleDropSprite("result_header"));

        var close = _asset.UnloadBattleDrop();
        while (close.MoveNext()) _bundles.Pump();
        Assert.Contains("close battle-drop-5", _bundles.Calls);
        Assert.Null(_asset.GetBattleDropSprite("result_header"));
        // The next battle loads its own drop pictures again.
        Run(_asset.LoadBattleDrop(6));
        // A load is passed over while another drop set is held, so finding this sprite also shows
        // that the unload freed the place.
        Assert.NotNull(_asset.GetBattleDropSprite("result_label"));
    }

    [Fact]
    public void A_sweep_of_a_cache_that_never_loaded_its_shared_parts_does_not_wait_for_closes_that_never_come()
    {
        // Nothing was opened, so the sweep has no close to wait for and must end on its first
        // step.
        Assert.Equal(1, Run(new BattleAsset(_bundles).Unload()));
        // Only the shared parts open: one close expected, not the drops' too.
        Run(_asset.LoadBattleParts());
        var sweep = _asset.Unload();
        Assert.True(sweep.MoveNext());
        // Both caches record into the same list, so the count of one also shows that the empty
        // cache's sweep asked for no close.
        Assert.Equal(1, _bundles.Calls.Count(c => c.StartsWith("close ", StringComparison.Ordinal)));
        _bundles.Pump();
        Assert.False(sweep.MoveNext());
    }
}
