/*
 * Loads a gacha's set of draw buttons and masks through RadaduzoMenuOverride against a fake
 * server, and checks which parts of the result are filled. The constructor enters as a player
 * before a test starts a load. Step then drives the load to its end and hands back the last
 * result, which the tests take as a LoadResult.
 */
using AssetLoad;
using Game.Tests.Shell;
using Game.Tests.Support;
using Platform;
using Parts = AssetLoad.RadaduzoMenuOverride.Parts;

namespace Game.Tests.Assets;

/// <summary>A gacha's draw-button set from the built-in server's bundle: the parts asked for, found by file name.</summary>
public sealed class MenuOverrideLoaderTests : ShellTest
{
    private readonly FakeServer _server;

    public MenuOverrideLoaderTests()
    {
        _server = new FakeServer(Host);
        _server.EnterAsPlayer();
    }

    protected override void OnDispose() => _server.Dispose();

    /// <summary>
    /// The condition given to RunUntil does the work: each check advances the load by one step
    /// while the host runs on.
    /// </summary>
    private (bool Ended, object? Last) Step(System.Collections.IEnumerator load)
    {
        var wait = Platform.Load.Of<object>(load);
        RunUntil(() => !wait.MoveNext(), "the override load");
        return (wait.IsDone, wait.Result);
    }

    [Theory]
    [InlineData(Parts.All, true, true, true, true)]
    [InlineData(Parts.BtnDraw10, false, false, true, false)]
    [InlineData(Parts.BtnDraw1 | Parts.BtnDraw10Mask, true, false, false, true)]
    public void The_parts_asked_for_load_by_file_name_and_the_rest_stay_empty(Parts parts, bool draw1, bool draw1Mask, bool draw10, bool draw10Mask)
    {
        var (_, last) = Step(RadaduzoMenuOverride.Load(1, parts));
        var set = Assert.IsType<RadaduzoMenuOverride.LoadResult>(last);
        Assert.Equal(1, set.AssetID);
        Assert.Equal((draw1, draw1Mask, draw10, draw10Mask), (set.BtnDraw1 is not null, set.BtnDraw1Mask is not null, set.BtnDraw10 is not null, set.BtnDraw10Mask is not null));
        // Each part is its own picture: the single draw's pattern never takes the ten-fold one or a mask.
        if (draw1) Assert.Equal("btn_draw_1", set.BtnDraw1!.Name);
        if (draw10) Assert.Equal("btn_draw_10", set.BtnDraw10!.Name);
        // The set is released by the test that loaded it, after its pictures have been looked at.
        set.Releas();
    }

    [Fact]
    public void Nothing_asked_yields_nothing_and_a_set_without_its_bundle_is_logged_empty()
    {
        // The enumerator ends on its first step, so a caller gets no LoadResult at all.
        Assert.False(RadaduzoMenuOverride.Load(1, Parts.non).MoveNext());
        // With no bundle for asset 99 the load still finishes and yields a set, only without its
        // button.
        var (_, last) = Step(RadaduzoMenuOverride.Load(99, Parts.All));
        var set = Assert.IsType<RadaduzoMenuOverride.LoadResult>(last);
        Assert.Null(set.BtnDraw1);
        Assert.True(Log.Contains(LogLevel.Info, "target file not included. ( asset:99 target:btn_draw_1. )"));
    }

    /// <summary>
    /// The closing dot makes the pattern match a whole file name: "btn_draw_1." does not occur in
    /// "btn_draw_10.png" or "btn_draw_1_mask.png". A combination such as All has no single pattern
    /// and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(Parts.BtnDraw1, "btn_draw_1.")]
    [InlineData(Parts.BtnDraw10Mask, "btn_draw_10_mask.")]
    [InlineData(Parts.All, "")]
    public void Each_part_has_its_file_name_pattern(Parts part, string pattern) => Assert.Equal(pattern, RadaduzoMenuOverride.PartsToName(part));
}
