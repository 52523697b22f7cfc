using Game.Tests.Shell;
using Game.Tests.Support;
using Global;
using Global.UI;
using PlayerStatus;
using PlayerStatus.Task;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>
/// The profile's background list on the built-in server: its button stays hidden, the list is laid over the profile
/// empty under its own navigation texts, and back returns to the profile without sending anything.
/// </summary>
public sealed class ProfileBackgroundTests : ShellTest
{
    private readonly FakeServer _server;

    public ProfileBackgroundTests()
    {
        _server = new FakeServer(Host);
        _server.EnterAsPlayer();
        LoadChrome();
        LoadFront();
    }

    private static PlayerStatus.UI.DetailControl Panel => PlayerStatus.Manager.Instance!.Panel;

    private static Navigation.NaviSet? StatusEntry() => Global.Manager.Lift!.Navigation.Entries.FirstOrDefault(e => e.key == NavigationKey.Status);

    [Fact]
    public void The_background_list_opens_empty_over_the_profile_and_back_returns_to_it_sending_nothing()
    {
        PlayerStatus.Manager.Show();
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail is not null && Panel.StateName == "Status", "the own profile");
        Assert.False(Panel.BackgroundChangeShown);
        // The popup's backdrop is the split background of bundle 0, faded in over the plain colour.
        RunUntil(() => Panel.BG.Enabled && Panel.BG.Color.A == 1, "the background faded in");
        Assert.Same(PlayerStatus.Manager.Asset!.Background, Panel.BG.Material);
        Assert.Equal(StatusAsset.BackgroundName, Panel.BG.Material!.Name);
        var sent = _server.Server.Requests.Count;

        Panel.OnBackgroundChange();
        RunUntil(() => Panel.IsBackgroundSelect && Panel.Backgrounds.IsOpen, "the background list");
        RunUntil(() => Panel.Group.Alpha == 0 && !Panel.Group.BlocksRaycasts && Panel.Canvas.GirlAlpha == 0, "the profile and the girl faded out");
        Assert.Equal(0, Panel.Backgrounds.ItemCount);
        Assert.Equal((Message.NaviHeader("status_background_change_main"), Message.NaviHeader("status_background_change_sub"), Navigation.Position.Top, Navigation.Width.Long),
            (StatusEntry()!.mainText, StatusEntry()!.subText, StatusEntry()!.position, StatusEntry()!.width));
        Assert.NotEqual("status_background_change_main", StatusEntry()!.mainText);

        // Back closes the list, not the popup.
        PlayerStatus.Manager.Instance!.OnBack();
        RunUntil(() => Panel.StateName == "Status" && !Panel.Backgrounds.IsOpen, "back on the profile");
        RunUntil(() => Panel.Group.Alpha == 1 && Panel.ProfileRect.GameObject.ActiveSelf && Panel.Canvas.GirlAlpha == 1, "the profile and the girl faded in");
        Assert.True(PlayerStatus.Manager.Instance.IsOpen);
        Assert.Equal(1, Panel.BG.Color.A);
        Assert.Equal(Message.NaviHeader("status_profile_main"), StatusEntry()!.mainText);
        // Pictures and the chat ticker go on loading meanwhile; the list itself asks and stores nothing.
        Assert.DoesNotContain(_server.Server.Requests.Skip(sent),
            r => r.Method != "GET" || r.Path.StartsWith("/my", StringComparison.Ordinal) || r.Path.StartsWith("/user", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_user_shown_while_the_list_is_open_starts_again_on_the_profile()
    {
        PlayerStatus.Manager.Show();
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail is not null && Panel.StateName == "Status", "the own profile");
        Panel.SendEvent(EventKey.Background);
        RunUntil(() => Panel.IsBackgroundSelect, "the background list");

        PlayerStatus.Manager.Show();
        RunUntil(() => Panel.StateName == "Status" && !Panel.Backgrounds.IsOpen && Panel.ProfileRect.GameObject.ActiveSelf, "the profile again");
    }

    protected override void OnDispose() => _server.Dispose();
}
