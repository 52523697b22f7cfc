/*
 * Plays the weapon drop page frame by frame and checks its timing, ribbons, icons and the
 * presentation of a new girl. Open builds the scene with a chosen set of known weapons, Drops
 * makes the input, and reward.Setup must come before reward.Play. The test itself advances the
 * Play routine through StepWhile, so the page stands still whenever only the host is stepped.
 * SceneState links the page and the tests: ResultTapTaboo marks the time when result taps are held
 * back, ResultTapWait a page waiting for a tap.
 */
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.Shell;
using Platform;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>
/// The weapon drop page played as the result plays it: tiles 0.1 s apart, a girl new to the player presented before the
/// tiles after her (result taps held back meanwhile), ribbons by drop status, icons only for a known girl.
/// </summary>
public sealed class RewardWeaponTests : ShellTest
{
    /// <summary>
    /// The ids given become the whole weapon master data, so a drop with another id stands for a
    /// girl without a record. The name is built from the id, which lets a test recognise who is
    /// presented.
    /// </summary>
    private (BattleResult View, SceneState State) Open(params int[] known)
    {
        MasterData.Set(new global::Model.MasterDataSet { weapons = [.. known.Select(id => new global::Model.Weapon { id = id, base_id = id, voice_id = id, name = "魔剣" + id, weapon_type_id = 1, element_id = 1, intro = "よろしく" })] });
        var scene = Host.Engine.Scenes.CreateScene("ResultFixture");
        SceneBuilder.Build(SceneDocument.Parse(BattleResultViewTests.Scene, "scenes/ResultFixture.json"), scene, null, Host.Engine.Content);
        // BattleResult.Current is read after this frame, once the built scene has run.
        Host.Step(1);
        var state = new SceneState();
        var view = BattleResult.Current!;
        view.Open(state);
        view.WeaponReward!.SetActive(true);
        Host.Step(1);
        return (view, state);
    }

    /// <summary>
    /// The drops go into the list in the order given, and the tiles follow it: Units[0] belongs to
    /// the first pair.
    /// </summary>
    private static ResultDrops Drops(params (int Id, DropStatus Status)[] drops)
    {
        var result = new ResultDrops();
        foreach (var (id, status) in drops) result.Weapons.Add(new ResultDropWeapon { WeaponId = id, Status = status });
        return result;
    }

    /// <summary>
    /// Press and release are fed in separate frames so that the input sees both. A path that cannot
    /// be located fails here with the locator's own message.
    /// </summary>
    private void Tap(string path)
    {
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, path, out var point, out var error), error);
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        Host.Step(1);
    }

    /// <summary>Steps the routine one frame at a time until <paramref name="until"/> holds or it ends; the frames taken.</summary>
    private int StepWhile(System.Collections.IEnumerator play, Func<bool>? until = null)
    {
        // The condition is tested before MoveNext, so one that already holds costs no frame and
        // leaves the routine where it was. The call that ends the routine is not counted either.
        // The limit of 3600 frames stops a routine that would not finish.
        var frames = 0;
        while ((until is null || !until()) && play.MoveNext() && frames < 60 * 60)
        {
            Host.Step(1);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Three_drops_without_a_new_girl_start_a_tenth_of_a_second_apart_and_end_after_nine_tenths()
    {
        var (view, state) = Open(1, 2, 3);
        var reward = view.WeaponReward!;
        reward.Setup(Drops((1, DropStatus.None), (2, DropStatus.Reinforce), (3, DropStatus.Maximum)));
        Assert.All(reward.Units, u => Assert.Equal(0, u.Alpha));
        // The flash brightens her picture: it adds light, it does not lay white over her.
        Assert.All(reward.Units, u => Assert.Equal(Platform.Rendering.BlendMode.Additive, u.FlashBlend));
        var play = reward.Play(state);
        // The second begins a tenth of a second after the first, the third not yet.
        var frames = StepWhile(play, () => reward.Units[0].Alpha > 0);
        // Counts are added up, so the ranges below measure from the start of Play and not from the
        // previous tile.
        frames += StepWhile(play, () => reward.Units[1].Alpha > 0);
        Assert.InRange(frames * HeadlessHost.FrameSeconds, 0.08, 0.14);
        Assert.Equal(0, reward.Units[2].Alpha);
        frames += StepWhile(play);
        // The third tile starts at about 0.2 s and a tile runs for about 0.7 s, which gives 0.9 s
        // in total.
        Assert.InRange(frames * HeadlessHost.FrameSeconds, 0.85, 0.97);
        Assert.All(reward.Units, u => Assert.Equal((1f, 0f, RewardWeaponUnit.RibbonScale), (u.Alpha, u.FlashAlpha, u.RibbonSize.X)));
        Assert.False(state.ResultTapTaboo);
    }

    [Fact]
    public void A_new_girl_first_is_presented_after_her_tile_alone_taps_are_ignored_meanwhile_and_the_next_tile_follows_her_close()
    {
        var (view, state) = Open(5, 6);
        var reward = view.WeaponReward!;
        reward.Setup(Drops((5, DropStatus.New), (6, DropStatus.None)));
        var play = reward.Play(state);
        // The first tile plays to its end before taps are held back, so this wait lasts one tile's
        // length while the second tile stays invisible.
        var frames = StepWhile(play, () => state.ResultTapTaboo);
        Assert.InRange(frames * HeadlessHost.FrameSeconds, RewardWeaponUnit.Seconds - 0.05, RewardWeaponUnit.Seconds + 0.05);
        Assert.Equal(1f, reward.Units[0].Alpha);
        Assert.Equal(0f, reward.Units[1].Alpha);

        StepWhile(play, () => NewGirl.NewGirlManager.UI is { GirlNew.GameObject.ActiveInHierarchy: true });
        Assert.Equal("魔剣5", NewGirl.NewGirlManager.Data!.Weapon!.name);
        // The page waits for a tap, which the presentation holds back.
        state.ResultTapWait = true;
        Tap("/Result/Root/Tap");
        Assert.True(state.ResultTapWait);
        Assert.Equal(0f, reward.Units[1].Alpha);

        // Gives the presentation half a second before the tap that closes it. The page's own
        // routine is not advanced meanwhile.
        Host.StepSeconds(0.5);
        Tap("/NewGirl/Canvas/Receiver");
        StepWhile(play, () => !state.ResultTapTaboo);
        Assert.Equal(0f, reward.Units[1].Alpha);
        // Measured from the moment the taboo ends: the usual tenth of a second also separates the
        // next tile from the presentation.
        frames = StepWhile(play, () => reward.Units[1].Alpha > 0);
        Assert.InRange(frames * HeadlessHost.FrameSeconds, 0.07, 0.13);
        StepWhile(play);
        Assert.Equal(1f, reward.Units[1].Alpha);
        Tap("/Result/Root/Tap");
        Assert.False(state.ResultTapWait);
    }

    /// <summary>
    /// None and New share ribbon 0. Those two cases show the look that arrived before Setup, while
    /// Reinforce and Maximum show looks that arrive after it, so the cases together cover both
    /// orders.
    /// </summary>
    [Theory]
    [InlineData(DropStatus.None, 0)]
    [InlineData(DropStatus.New, 0)]
    [InlineData(DropStatus.Reinforce, 1)]
    [InlineData(DropStatus.Maximum, 2)]
    public void The_ribbon_follows_the_drop_status(DropStatus status, int ribbon)
    {
        var (view, _) = Open(1);
        var reward = view.WeaponReward!;
        var looks = Enumerable.Range(0, RewardWeaponUnit.Ribbons)
            .Select(i => new Platform.Rendering.Sprite(Platform.Rendering.Texture2D.WhiteTexture, new Platform.Rect(0, 0, 8, 4), System.Numerics.Vector2.Zero) { Name = "ribbon" + i }).ToArray();
        // One look arrives before the set-up, the others after it: each tile shows its own either way.
        reward.SetRibbon(0, looks[0]);
        reward.Setup(Drops((1, status)));
        for (var i = 1; i < looks.Length; i++) reward.SetRibbon(i, looks[i]);
        Assert.Equal(ribbon, reward.Units[0].Ribbon);
        Assert.Equal("ribbon" + ribbon, reward.Units[0].RibbonSprite?.Name);
    }

    [Fact]
    public void A_girl_without_a_master_record_shows_without_icons_and_is_not_presented()
    {
        // Weapon 1 is the sole record; drop 99 is New but unknown.
        var (view, state) = Open(1);
        var reward = view.WeaponReward!;
        reward.Setup(Drops((1, DropStatus.None), (99, DropStatus.New)));
        Assert.True(reward.Units[0].HasIcons);
        Assert.False(reward.Units[1].HasIcons);
        var play = reward.Play(state);
        // The taboo is expected not to come, so StepWhile runs to the routine's end and returns
        // the full length: 0.1 s to the second tile plus about 0.7 s for it.
        var frames = StepWhile(play, () => state.ResultTapTaboo);
        Assert.False(state.ResultTapTaboo);
        Assert.InRange(frames * HeadlessHost.FrameSeconds, 0.75, 0.87);
        // No manager exists, so the presentation was not even created.
        Assert.Null(NewGirl.NewGirlManager.Instance);
    }
}
