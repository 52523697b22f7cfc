using System.Collections;
using Api;
using Platform;
using Global;
using Vorel;
using SceneManager = Vorel.SceneManager;

namespace HomeEngine.Task;

/// <summary>The idle home top: the page type back to none.</summary>
public sealed class ActionHomeTop : HomeActionTask
{
    protected override bool BindBack => false;

    protected override string DefaultLabel => "HomeTop";

    protected override void OnStart()
    {
        Manager.Parts.State.PageType = PageType.None;
        EndAction(true);
    }
}

/// <summary>The menus and the chrome fade away for two seconds, leaving the girl and the background.</summary>
public sealed class ActionLayoff : HomeActionTask
{
    public const float FadeSeconds = 0.4f;
    public const float HoldSeconds = 2f;

    protected override string DefaultLabel => "Layoff";

    protected override void OnStart() => Run(Layoff());

    private IEnumerator Layoff()
    {
        var menu = Manager.Parts.UI.Home.Menu;
        Global.Manager.SetHideKey(HideKey.HomeLayoff, HideType.All);
        menu.LayoffTween(true, FadeSeconds);
        while (menu.IsLayoff) yield return null;
        var left = HoldSeconds;
        yield return null;
        while (left > 0)
        {
            left -= Time.DeltaTime;
            yield return null;
        }
        Global.Manager.RemoveHideKey(HideKey.HomeLayoff);
        menu.LayoffTween(false, FadeSeconds);
        while (menu.IsLayoff) yield return null;
    }
}

/// <summary>Loads the information reply, its pictures, and opens the panel; the task ends when the panel closes.</summary>
public abstract class InformationTaskBase : HomeActionTask
{
    protected IEnumerator OpenPanel()
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.InformationData>(ApiCall.GetInformationData);
        yield return wait;
        if (!wait.Arrived)
        {
            EndAction(false);
            yield break;
        }
        var (_, data, asset, _) = Manager.Parts;
        data.InformationData = wait.Value!;
        var reply = wait.Value!;
        List<string> categories = [HomeAsset.NewCategory];
        foreach (var tab in new[] { reply.event_information_tab, reply.topics_information_tab, reply.trouble_information_tab })
            foreach (var entry in tab?.information ?? [])
            {
                asset.LoadBannerEnqueue(entry?.image_url);
                if (!string.IsNullOrEmpty(entry?.category)) categories.Add(entry.category);
            }
        foreach (var banner in reply.information_banners ?? []) asset.LoadBannerEnqueue(banner?.image_url);
        yield return asset.LoadTopicCategory(categories);
        yield return asset.LoadInfoTabs();
        var panel = Manager.FrontCanvas.Information;
        var closed = false;
        panel.SetActive(true);
        panel.Setup(() => closed = true);
        SceneFront.TryShowLoading(false, true);
        while (!closed) yield return null;
        OnClosed();
    }

    protected virtual void OnClosed() { }
}

/// <summary>The start-up chain's information: only when the record or the every-start option asks for it.</summary>
public sealed class ActionInformation : InformationTaskBase
{
    protected override bool BindBack => false;

    protected override string DefaultLabel => "Information";

    protected override void OnStart()
    {
        var record = Manager.Parts.Data.MyData!;
        if (!record.show_information && !UI.Information.Displayable)
        {
            EndAction(true);
            return;
        }
        record.show_information = false;
        Run(OpenPanel());
    }

    // The shared HTTP client stays open: the next requests of the chain and of the page use it.
    protected override void OnClosed() => SceneFront.TryShowLoading(true, true);
}

/// <summary>The information page the right menu asks for.</summary>
public sealed class ActionOpenInformation : InformationTaskBase
{
    protected override string DefaultLabel => "OpenInformation";

    protected override void OnStart() => Run(OpenPanel());
}

/// <summary>The lottery page: the player's tickets and the prize tables, until the window closes.</summary>
public sealed class ActionLoadLottery : HomeLoadTask
{
    protected override string DefaultLabel => "LoadLottery";

    protected override void OnExecute()
    {
        Manager.Parts.Data.TicketsClear();
        Run(Load());
    }

    private IEnumerator Load()
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.UserLotteryTicketResult>(ApiCall.GetUserLotteryTicketResult);
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            EndAction(false);
            yield break;
        }
        var (_, data, asset, _) = Manager.Parts;
        yield return asset.LoadLotteryTop(wait.Value!.image_url);
        yield return asset.LoadTicketFrames();
        data.UserLotteryResult = wait.Value!;
        data.CreateTicketsUnit(false);
        var closed = false;
        var window = Manager.FrontCanvas.Lottery;
        window.SetActive(true);
        window.Setup(() => closed = true);
        SceneFront.TryShowLoading(false, true);
        while (!closed) yield return null;
    }
}

/// <summary>The streaming page: the panel with its watch and broadcast buttons, until it is closed.</summary>
public sealed class ActionLoadMirrativ : HomeLoadTask
{
    protected override string DefaultLabel => "LoadMirrativ";

    protected override void OnExecute() => Run(Load());

    private IEnumerator Load()
    {
        yield return null;
        var closed = false;
        var panel = Manager.FrontCanvas.Mirrativ;
        panel.Setup(() => closed = true);
        panel.SetActive(true);
        while (!closed) yield return null;
    }
}
