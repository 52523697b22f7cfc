using System.Collections;
using Model;
using Vorel;

namespace PlayerStatus.Task;

/// <summary>
/// The own title list over the profile: set up from the owned titles with the detail and the girl faded out, waited
/// on while the player picks, the picked title ("title_id") changed on the server, and closed back to the profile.
/// </summary>
public sealed class ActionTitle : StatusActionTask
{
    public enum Type { Setup = 0, Select = 1, Change = 2, Close = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Title" + Kind;

    protected override void OnExecute()
    {
        switch (Kind)
        {
            case Type.Setup:
                Run(Setup());
                break;
            case Type.Change:
                Run(Change());
                break;
            case Type.Close:
                Panel.TitleSelect.SetActive(false);
                Panel.TitleSortMenu.HideNow();
                Panel.Show();
                Panel.Canvas.ShowGirl();
                Panel.NavigationChange();
                Panel.Refresh();
                EndAction(true);
                break;
            // Select waits while the player picks; a pick sets "title_id" and the graph moves on.
        }
    }

    private IEnumerator Setup()
    {
        SceneFront.TryShowLoading(true, true);
        State.TitleId = 0;
        Panel.Hide();
        Panel.Canvas.HideGirl();
        yield return Panel.TitleSortMenu.LoadPictures();
        var wait = Replies.Wait<UserTitleList>(ApiCall.GetUserTitles);
        yield return wait;
        // Without the list the profile comes back as it was.
        if (!wait.Arrived || wait.Value is null)
        {
            SceneFront.TryShowLoading(false, true);
            State.SendEvent(EventKey.Status);
            while (true) yield return null;
        }
        Data.SetUserTitles(wait.Value);
        Global.Manager.SetNavigation(Global.NavigationKey.Status, Global.UI.Navigation.Position.Top,
            Vorel.Message.NaviHeader("status_title_change_main"), Vorel.Message.NaviHeader("status_title_change_sub"), 0, false);
        Panel.TitleSelect.SetActive(true);
        Panel.TitleSelect.Setup();
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator Change()
    {
        SceneFront.TryShowLoading(true, true);
        var titleId = State.TitleId;
        var wait = Replies.Wait<UpdateTitleResult>(cb => ApiCall.UpdateTitle(titleId, cb));
        yield return wait;
        // A failed change keeps the title in use; the pick is forgotten either way, so the list waits again.
        State.TitleId = 0;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived || wait.Value?.title is not { } title) yield break;
        Data.UpdateCurrentTitle(title);
        Panel.TitleSelect.Refresh();
    }
}
