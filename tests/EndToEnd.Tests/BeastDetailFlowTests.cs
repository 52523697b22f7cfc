/*
 * Drives the monster detail overlay through the running client and server, polling with RunUntil
 * until the state name or a loaded sprite shows that a step is done. One test opens the detail
 * over home, checks its text, rows, header and picture, then backs out and expects home as before.
 * The other hands ErrorSweep a set of callbacks that open the detail, watch for the error dialog
 * and decide when a run is over. Both enter home before showing the detail.
 */
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The guild monster's detail over home against the built-in server: shown, zoomed and closed, and its request failed in turn.</summary>
public sealed class BeastDetailFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static Platform.Rect Box(Platform.RectTransform rect)
    {
        // Corners 0 and 2 are diagonal opposites, so they alone give the minimum and maximum of an
        // unrotated rectangle.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return Platform.Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// Falls back to an empty string while the manager has no state machine, so polling can start
    /// before the detail exists.
    /// </summary>
    private static string StateName => BeastDetail.Manager.Fsm?.Owner?.CurrentRootStateName ?? "";

    [Fact]
    public void The_detail_shows_the_servers_monster_over_home_and_gives_the_chrome_back()
    {
        EnterHome();
        BeastDetail.Manager.Show(1, "水属性のみ");
        RunUntil(() => StateName == "Detail", "the detail");
        var detail = BeastDetail.Manager.Canvas!.Detail;
        Assert.Equal("紅蓮の守護獣", detail.Info.NameFrame.BeastName);
        Assert.Equal(3, detail.Info.Contents.ShownRows.Count());
        Assert.True(Global.Manager.UI!.IsHidden(Global.HideType.Header));
        // Its picture, larger than its frame, is shown inside the frame (clear of the plates around it), its shape kept.
        RunUntil(() => detail.BeastImage.Sprite is not null, "the monster's picture");
        var (picture, frame) = (Box(detail.BeastImage.RectTransform), Box(Platform.GameObject.Find("/BeastDetail/Canvas/Detail/Frame")!.RectTransform!));
        Assert.True(picture.XMin >= frame.XMin - 0.5f && picture.XMax <= frame.XMax + 0.5f && picture.YMin >= frame.YMin - 0.5f && picture.YMax <= frame.YMax + 0.5f,
            $"the picture {picture} leaves its frame {frame}");
        var sprite = detail.BeastImage.Sprite!.Rect.Size;
        // Equal aspect ratios, to two decimals, show the picture was scaled evenly rather than
        // stretched to fit.
        Assert.Equal(sprite.X / sprite.Y, picture.Width / picture.Height, 2);
        detail.OnBack();
        RunUntil(() => StateName == "Standby" && !BeastDetail.Manager.IsActive, "closed");
        Assert.False(Global.Manager.UI!.IsHidden(Global.HideType.Header));
        Assert.Equal(SceneSendKey.Home, Shown);
    }

    [Fact]
    public void A_failed_monster_request_shows_its_dialog_closes_the_detail_and_keeps_nothing()
    {
        // Shared by the callbacks below and reset for each new run. Without the detail appearing,
        // a run ends only once a dialog was seen and the 31st check finds it gone and the manager
        // inactive; checks that fail earlier conditions leave the count unchanged.
        var (sawDialog, quiet) = (false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                (sawDialog, quiet) = (false, 0);
            },
            Start = () => BeastDetail.Manager.Show(2, null),
            Include = r => r.Path.StartsWith("/monsters/", StringComparison.Ordinal),
            Drive = () => sawDialog |= Dialogs.Current is not null,
            Finished = () => StateName == "Detail" || (sawDialog && Dialogs.Current is null && !BeastDetail.Manager.IsActive && ++quiet > 30),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A missing data object passes as well as an empty one.
                Assert.Null(BeastDetail.Manager.Data?.Monster);
                Assert.False(BeastDetail.Manager.Canvas?.Detail.GameObject.ActiveSelf ?? false);
            },
        };
        // Distinct folds repeated requests together, so a request for any other monster would fail
        // here.
        Assert.Equal(["/monsters/2"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
