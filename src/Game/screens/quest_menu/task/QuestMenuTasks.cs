/*
 * Runs the quest menu in two tasks. ActionLoad requests the menu, stores the reply and waits for
 * its banners, then shows the canvas; ActionMenu sets up the page named by Kind and slides it in.
 * Both take the screen's back button through their base class, and they share the reply through
 * Parts.Data and the current page through Parts.State.
 */
using System.Collections;
using Global;
using Vorel;

namespace QuestMenu.Task;

public abstract class QuestMenuActionTask : ScreenTask<QuestMenuManager>
{
    protected QuestMenuFSM State => Manager.Parts.State;

    /// <summary>
    /// Overrides must call this base, or the back button keeps whatever action was set before the
    /// task.
    /// </summary>
    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.QuestMenu, OnBack);

    /// <summary>
    /// Empty by default, so pressing back during ActionLoad does nothing.
    /// </summary>
    public virtual void OnBack() { }
}

public sealed class ActionLoad : QuestMenuActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(ScreenLoad.FirstReply<Model.QuestSelectMenu>(this, Manager.Root, ApiCall.GetQuestMenu, Prepare));
    }

    private IEnumerator Prepare(Model.QuestSelectMenu menu)
    {
        Manager.Parts.Data.Menu = menu;
        // Handed over before the banner wait, so that slow downloads do not delay the countdown's
        // start.
        AreaBattle.AreaBattleData.UpdateTimer(menu.pvp_open, menu.pvp_time_left);
        // The last two names must match AreaBattleMenu.EntryOpen and EntryClosed. Both are loaded
        // because that page picks between them by pvp_open.
        yield return Manager.Parts.Asset.LoadBanners([menu.quest_image_name, menu.multi_join_image_name, menu.hunt_image_name,
            menu.pvp_image_name, menu.tower_image_name, "btn_questmenu_pvp_entry", "btn_questmenu_pvp_entry_off"]);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // An interrupted load leaves before the canvas is shown, so a half-loaded menu does not
        // appear.
        if (interrupted) return;
        Manager.Parts.UI.SetActive(true);
        Global.Manager.SetBackButton(BackButtonKey.QuestMenu, ButtonPosition.Top, false);
    }
}

public sealed class ActionMenu : QuestMenuActionTask
{
    public const float SlideSeconds = 0.3f;

    /// <summary>
    /// Kept so that OnStop can finish a slide that is still running.
    /// </summary>
    private Platform.Tweening.Sequence? _moveTween;

    public MenuType Kind { get; set; }

    protected override string DefaultLabel => Kind + "Menu";

    protected override void OnExecute()
    {
        base.OnExecute();
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
        var ui = Manager.Parts.UI;
        var menu = Manager.Parts.Data.Menu;
        var quest = ui.QuestMenu;
        var war = ui.AreaBattleMenu;
        if (Kind == MenuType.Quest)
        {
            // Tells a page change from a first opening. After OnStandby both pages are hidden, so
            // the quest page slides in alone; if the area-war page is up, its exit and this
            // entrance are joined and run over the same 0.3 seconds.
            var fromWar = war.GameObject.ActiveSelf;
            quest.SetActive(true);
            quest.Setup(menu, State);
            _moveTween = fromWar
                ? Platform.Tweening.Tweens.Sequence().Append(war.HideRightTween(SlideSeconds)).Join(quest.ShowLeftTween(SlideSeconds))
                : quest.ShowRightTween(SlideSeconds);
            Global.Manager.SetNavigation(NavigationKey.QuestMenu, "クエスト", "メインストーリーやイベント、討滅作戦などに挑戦します。出撃するクエストタイプを選択してください。");
        }
        else
        {
            var fromQuest = quest.GameObject.ActiveSelf;
            war.SetActive(true);
            war.Setup(menu);
            _moveTween = fromQuest
                ? Platform.Tweening.Tweens.Sequence().Append(quest.HideLeftTween(SlideSeconds)).Join(war.ShowRightTween(SlideSeconds))
                : war.ShowRightTween(SlideSeconds);
            // The leaflet is shown only when the server gives no reason against the area war; a
            // missing menu also counts as no reason.
            if (string.IsNullOrEmpty(menu?.pvp_error_message)) TutorialLeaflet.Show((TutorialLeaflet.Type)3012);
            Global.Manager.SetNavigation(NavigationKey.QuestMenu, "魔界統一戦", "他の魔剣使いと力を競い合う魔界最強決定戦に挑戦します。");
        }
        Run(Slide());
    }

    private IEnumerator Slide()
    {
        while (_moveTween is { IsPlaying: true }) yield return null;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // Completing the tween puts the pages at their end positions, so a task stopped in
        // mid-slide does not leave them halfway across the screen.
        if (_moveTween is { IsPlaying: true } slide) slide.Kill(complete: true);
        _moveTween = null;
    }

    /// <summary>
    /// Back climbs one level: from the area-war page to the quest page, and from there to home.
    /// </summary>
    public override void OnBack()
    {
        if (Kind == MenuType.Quest) ShellEvents.TrySendEvent(SceneSendKey.Home);
        else State.MenuType = MenuType.Quest;
    }
}
