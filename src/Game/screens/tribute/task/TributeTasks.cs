using System.Collections;
using Global;
using Platform.Tweening;
using Model;
using Platform;
using Vorel;

namespace Tribute.Task;

/// <summary>Every present-event task binds the back button to its own back on entry, so back reaches the task that started last.</summary>
public abstract class TributeActionTask : ScreenTask<TributeManager>
{
    protected TributeFSM Fsm => Manager.Parts.State;
    protected TributeData Data => Manager.Parts.Data;
    protected TributeAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected UI.FrontCanvas Front => Manager.FrontCanvas;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.Tribute, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }

    /// <summary>An item present sent; once the server takes it, its reaction, then <paramref name="then"/>. A refusal plays nothing.</summary>
    protected IEnumerator GiveItem(int eventId, int itemId, int amount, Func<IEnumerator>? then)
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<RiderPresentResult>(cb => ApiCall.PresentItemToRider(eventId, itemId, amount, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        yield return PresentEffect(eventId, wait.Value!, null);
        if (then is not null) yield return then();
    }

    /// <summary>The crystals given; once the server takes them they are gone from the player's, then as for an item.</summary>
    protected IEnumerator GiveMaterias(int eventId, int[] ids, Action? given, Func<IEnumerator>? then)
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<RiderPresentResult>(cb => ApiCall.PresentMaterialToRider(eventId, ids, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        UserData.DeleteUserMaterialIds(ids);
        given?.Invoke();
        yield return PresentEffect(eventId, wait.Value!, null);
        if (then is not null) yield return then();
    }

    /// <summary>An event's pictures and characters; a top shown again brings them again, never a second copy beside the first.</summary>
    protected IEnumerator LoadEvent(RiderEventTop top)
    {
        Asset.ClearEvent();
        yield return Asset.LoadEventAsset(top);
        yield return Asset.LoadCharacter(top.character1?.model_asset_id ?? 0, top.character1?.motion_asset_id ?? 0,
            top.character2?.model_asset_id ?? 0, top.character2?.motion_asset_id ?? 0);
    }

    /// <summary>
    /// The reaction to a present the server took: the top fetched again, the present box loaded, the cut-in played from
    /// the top before the present to the result; the new top is kept once it has arrived. A top that never comes shows
    /// the request's dialog and leaves the last top as it was.
    /// </summary>
    protected IEnumerator PresentEffect(int eventId, RiderPresentResult result, Action? showBack)
    {
        var old = Data.EventTop;
        // Her two voices and the music are ready before the reaction starts, so the motions say them on their moment.
        var voices = result.voice_asset_id <= 0 || (result.voice1_id <= 0 && result.voice2_id <= 0);
        var music = result.bgm_id <= 0;
        if (!voices) SoundController.LoadVoice(() => voices = true, result.voice_asset_id, [.. new[] { result.voice1_id, result.voice2_id }.Where(v => v > 0)]);
        if (!music) SoundController.LoadBGM(() => music = true, result.bgm_id);
        var wait = Replies.Wait<RiderEventTop>(cb => ApiCall.GetRiderEventTop(eventId, cb));
        yield return wait;
        while (!voices || !music) yield return null;
        if (old is not null) yield return Asset.LoadPresent(old.cutscene_asset_id);
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived || old is null)
        {
            showBack?.Invoke();
            yield break;
        }
        Data.SetRiderEventTop(wait.Value!);
        Setting.HighFPSMode();
        if (result.bgm_id > 0) SoundController.PlayBGM(result.bgm_id, -1);
        var effect = Manager.EffectCanvas;
        // The reaction takes the whole screen: the footer and the chat line step aside while it plays.
        Global.Manager.SetHideKey(HideKey.TributeFooter, HideType.Low);
        effect.Setup(old, result, showBack, Canvas.DisableView);
        while (!effect.Cutin.Finished) yield return null;
        effect.Hide();
        Global.Manager.RemoveHideKey(HideKey.TributeFooter);
        Setting.LowFPSMode();
    }
}

/// <summary>The top: loading picture 0 faded in, the event top and its pictures loaded, then the top page shown over it.</summary>
public sealed class ActionTopMenu : TributeActionTask
{
    protected override string DefaultLabel => "TopMenu";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        Fsm.SwitchedMenu();
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        // The player looks at the loading picture, not at the screen left behind, while the top comes.
        Front.SetActive(true);
        yield return Asset.LoadLoadingScreen(0);
        var fade = Front.TransitionImage.FadeIn(Asset.LoadingMaterial);
        while (fade.IsActive) yield return null;
        var wait = Replies.Wait<RiderEventTop>(cb => ApiCall.GetRiderEventTop(Fsm.EventId, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            // Nothing to show without the top: the screen gives way to home.
            Front.TransitionImage.SetActive(false);
            GiveWayToHome(Manager.Root);
            yield break;
        }
        var top = wait.Value!;
        yield return LoadEvent(top);
        Data.SetRiderEventTop(top);
        Canvas.SetActive(true);
        // Shown, the root takes the indicator down.
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
        Canvas.ShowTopMenu();
        Global.Manager.SetHideKey(HideKey.TributeHeader, HideType.Header);
    }
}

/// <summary>
/// The top page at rest: the event's music, the character's idle talk, the viewer mode, until a page or another event is
/// asked for.
/// </summary>
public sealed class ActionTopLoop : TributeActionTask
{
    protected override string DefaultLabel => "TopLoop";

    private bool _viewerMode;
    private Tween? _viewerTween;

    protected override void OnStart()
    {
        Fsm.SwitchedMenu();
        _viewerMode = false;
        Fsm.ViewerMode = false;
        if (!Canvas.Top.IsActive) Canvas.ShowTopMenu();
        if (Data.EventTop is { bgm_id: > 0 } top) SoundController.PlayBGM(top.bgm_id, -1);
        Run(Loop());
    }

    private IEnumerator Loop()
    {
        var talk = new IdleTalk(Data.EventTop?.rider_messages, RandomSource.Shared);
        var elapsed = 0f;
        while (Fsm.EventId >= 0)
        {
            if (Fsm.MenuFlag)
            {
                // The top asked for on the top is where the player is.
                if (Fsm.MenuType is not (MenuType.Top or MenuType.None)) yield break;
                Fsm.SwitchedMenu();
            }
            var dt = Platform.Time.DeltaTime;
            elapsed += dt;
            if (talk.Step(dt, elapsed, Canvas.Character1.IsMotionPlaying || Canvas.Character2.IsMotionPlaying) is { } line)
            {
                Canvas.Character2.PlayMotion(line.motion_number, 0, 0, null);
                Canvas.Character1.PlayMotion(line.motion_number, line.voice_asset_id, line.voice_id, line.text ?? "");
            }
            if (Fsm.ViewerMode != _viewerMode) ViewerMode(Fsm.ViewerMode);
            // A present asked for by the graph's variables alone is the present state's.
            if ((Fsm.ItemId > 0 && Fsm.ItemAmount > 0) || Fsm.MateriaConfirm) yield break;
            yield return null;
        }
    }

    /// <summary>The panels and the chrome step aside and the characters take their viewer places, or come back.</summary>
    private void ViewerMode(bool value)
    {
        _viewerMode = value;
        _viewerTween?.Kill();
        if (value) Global.Manager.SetHideKey(HideKey.TributeFooter, HideType.All);
        else Global.Manager.RemoveHideKey(HideKey.TributeFooter);
        // Her affection header steps aside with the chrome.
        Canvas.Menu.Header.SetActive(!value);
        _viewerTween = Canvas.ViewerModeTween(value).OnComplete(() => _viewerTween = null);
    }

    /// <summary>Back leaves the viewer mode first, else the screen for the one it came from.</summary>
    protected override void OnBack()
    {
        if (Fsm.ViewerMode)
        {
            Fsm.ViewerMode = false;
            return;
        }
        var previous = Fsm.PreviousScene == SceneSendKey.None ? SceneSendKey.Home : Fsm.PreviousScene;
        if (previous == SceneSendKey.Quest && Data.QuestParameter is { } quest) SceneParameter.data.quest = quest;
        ShellEvents.TrySendEvent(previous);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        _viewerTween?.Kill();
        _viewerTween = null;
        Global.Manager.RemoveHideKey(HideKey.TributeFooter);
        Canvas.Character1.StopVoice(0.5f);
        Canvas.Character2.StopVoice(0.5f);
    }
}

/// <summary>
/// The item pages (ordinary and event items): the list fetched and shown; a confirmed quantity sends the present, plays
/// the reaction and fetches the list again. A refused present changes nothing and plays nothing.
/// </summary>
public sealed class ActionItemMenu : TributeActionTask
{
    protected override string DefaultLabel => "ItemMenu";

    private MenuType _shown;

    protected override void OnStart()
    {
        _shown = MenuType.None;
        Fsm.ItemId = 0;
        Fsm.ItemAmount = 0;
        Run(Page());
    }

    private IEnumerator Page()
    {
        while (true)
        {
            if (Fsm.MenuFlag)
            {
                if (Fsm.MenuType is not (MenuType.Item or MenuType.Event)) yield break;
                Fsm.SwitchedMenu();
                _shown = MenuType.None;
            }
            if (_shown == MenuType.None)
            {
                _shown = Fsm.MenuType;
                yield return Fetch();
                if (_shown == MenuType.None) yield break;
            }
            if (Fsm.ItemId > 0 && Fsm.ItemAmount > 0) yield return Give();
            yield return null;
        }
    }

    private IEnumerator Fetch()
    {
        SceneFront.TryShowLoading(true, true);
        var eventId = Fsm.EventId;
        var wait = _shown == MenuType.Event
            ? Replies.Wait<RiderUserItemList>(cb => ApiCall.GetRiderEventUserItems(eventId, cb))
            : Replies.Wait<RiderUserItemList>(cb => ApiCall.GetRiderUserItems(eventId, cb));
        yield return wait;
        yield return Front.ItemSort.LoadPictures();
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            // Without the list the page cannot be shown: back to the top.
            _shown = MenuType.None;
            Fsm.SwitchMenu(MenuType.Top);
            yield break;
        }
        Data.SetRiderUserItemList(wait.Value!);
        Canvas.Debug?.SetActive(false);
        Canvas.ShowMenuPage(_shown);
        Canvas.ItemList.Setup(Data.UserItemList, Data.SortOf(_shown));
    }

    private IEnumerator Give()
    {
        var (eventId, itemId, amount) = (Fsm.EventId, Fsm.ItemId, Fsm.ItemAmount);
        Fsm.ItemId = 0;
        Fsm.ItemAmount = 0;
        // The list again afterwards: what was given is gone from it.
        yield return GiveItem(eventId, itemId, amount, Fetch);
    }

    protected override void OnBack() => Fsm.SwitchMenu(MenuType.Top);

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        Fsm.ItemId = 0;
        Fsm.ItemAmount = 0;
        Front.ItemConfirm.SetActive(false);
        Front.ItemSort.SetActive(false);
        Setting.LowFPSMode();
    }
}

/// <summary>
/// The crystal page: the crystals fetched and shown; a long press protects or frees one (kept only once the server
/// takes it); a confirmed choice sends the present, plays the reaction and fetches the list again.
/// </summary>
public sealed class ActionMateriaMenu : TributeActionTask
{
    public const string ProtectTitle = "記憶結晶保護";

    protected override string DefaultLabel => "MateriaMenu";

    protected override void OnStart()
    {
        Fsm.SwitchedMenu();
        Fsm.MateriaConfirm = false;
        Fsm.MateriaLock = 0;
        Canvas.MateriaList.Picks.Clear();
        Run(Page());
    }

    private IEnumerator Page()
    {
        yield return Fetch();
        while (!Fsm.MenuFlag)
        {
            if (Fsm.MateriaConfirm) yield return Give();
            else if (Fsm.MateriaLock > 0) yield return Protect();
            yield return null;
        }
    }

    private IEnumerator Fetch()
    {
        SceneFront.TryShowLoading(true, true);
        var eventId = Fsm.EventId;
        if (TributeManager.Asset is { } asset) yield return asset.LoadMateriaAsset();
        var wait = Replies.Wait<UserMaterialList>(cb => ApiCall.GetRiderUserMaterials(eventId, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            Fsm.SwitchMenu(MenuType.Top);
            yield break;
        }
        Data.SetUserMaterialList(wait.Value!);
        Canvas.ShowMenuPage(MenuType.Materia);
        Canvas.MateriaList.Setup(Data.MateriaList?.user_materials ?? []);
    }

    private IEnumerator Protect()
    {
        var id = Fsm.MateriaLock;
        Fsm.MateriaLock = 0;
        if (UserData.FindUserMaterialById(id) is not { } m) yield break;
        var protect = !m.protect;
        var asked = false;
        var answer = false;
        SceneFront.TryShowSelect(protect ? "この記憶結晶を保護しますか？" : "この記憶結晶の保護を解除しますか？", ProtectTitle, yes => (asked, answer) = (true, yes));
        while (!asked) yield return null;
        if (!answer) yield break;
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.ProtectMaterial(id, protect, cb));
        yield return wait;
        // A refused protection changes nothing.
        if (!wait.Arrived) yield break;
        m.protect = protect;
        if (protect) Canvas.MateriaList.Picks.Protected(id);
        Canvas.MateriaList.Setup(UserData.UserMaterials);
    }

    private IEnumerator Give()
    {
        Fsm.MateriaConfirm = false;
        Fsm.ItemAmount = 0;
        var ids = Canvas.MateriaList.Picks.Ids.ToArray();
        if (ids.Length == 0) yield break;
        yield return GiveMaterias(Fsm.EventId, ids, Canvas.MateriaList.Picks.Clear, Fetch);
    }

    protected override void OnBack() => Fsm.SwitchMenu(MenuType.Top);

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        Fsm.MateriaConfirm = false;
        Fsm.MateriaLock = 0;
        Fsm.MateriaIds.Clear();
        Front.MateriaConfirm.SetActive(false);
        Setting.LowFPSMode();
    }
}

/// <summary>The history page: fetched, then shown until another page is asked for.</summary>
public sealed class ActionHistory : TributeActionTask
{
    protected override string DefaultLabel => "History";

    protected override void OnStart()
    {
        Fsm.SwitchedMenu();
        SceneFront.TryShowLoading(true, true);
        Run(Page());
    }

    private IEnumerator Page()
    {
        var eventId = Fsm.EventId;
        var wait = Replies.Wait<UserPresentHistoryList>(cb => ApiCall.GetUserPresentHistories(eventId, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            Fsm.SwitchMenu(MenuType.Top);
            yield break;
        }
        Data.SetUserPresentHistoryList(wait.Value!);
        Canvas.ShowMenuPage(MenuType.History);
        Canvas.HistoryList.Setup();
        while (!Fsm.MenuFlag) yield return null;
    }

    protected override void OnBack() => Fsm.SwitchMenu(MenuType.Top);
}

/// <summary>
/// Another event: its loading picture faded in over this one, the new top fetched behind it, this event's pictures let
/// go and the new event's loaded and shown, then the picture faded out over the new top.
/// </summary>
public sealed class ActionChange : TributeActionTask
{
    /// <summary>The picture's fade-out over the new top, slower than its fade-in.</summary>
    public const float FadeOutSeconds = 0.6f;

    protected override string DefaultLabel => "Change";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Change());
    }

    private IEnumerator Change()
    {
        var id = Math.Abs(Fsm.EventId);
        Front.TransitionImage.SetActive(true);
        Front.TransitionImage.SetImageEnable(false);
        yield return Asset.LoadLoadingScreen(Fsm.LoadingScreenId);
        var fade = Front.TransitionImage.FadeIn(Asset.LoadingMaterial);
        // A later return to the screen opens the event switched to.
        var shown = SceneParameter.data.tribute.eventId;
        SceneParameter.data.tribute.eventId = id;
        var wait = Replies.Wait<RiderEventTop>(cb => ApiCall.GetRiderEventTop(id, cb));
        yield return wait;
        while (fade.IsActive) yield return null;
        if (!wait.Arrived)
        {
            // The old event stays: the picture goes and the top is as it was.
            Fsm.EventId = shown;
            SceneParameter.data.tribute.eventId = shown;
            Fsm.LoadingScreenId = 0;
            SceneFront.TryShowLoading(false, true);
            yield return FadeOut();
            yield break;
        }
        Canvas.DisableView();
        Canvas.CleanCharacters();
        Manager.EffectCanvas.Hide();
        Asset.ClearCharacters();
        Data.Clear();
        Fsm.Reset();
        Fsm.EventId = id;
        Data.SetRiderEventTop(wait.Value!);
        yield return LoadEvent(wait.Value!);
        Canvas.ShowTopMenu();
        SceneFront.TryShowLoading(false, true);
        yield return FadeOut();
    }

    private IEnumerator FadeOut()
    {
        var fade = Front.TransitionImage.FadeOut(FadeOutSeconds);
        while (fade is { IsActive: true }) yield return null;
        Front.TransitionImage.SetActive(false);
        Asset.ClearTransitionImage();
    }
}

/// <summary>
/// A present asked for through the graph's variables alone (an item and its quantity, or the chosen crystals): sent,
/// its reaction played, then the top again. The variables are cleared however it ends.
/// </summary>
public sealed class ActionPresent : TributeActionTask
{
    public enum Type
    {
        Item = 0,
        Materia = 1,
    }

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind = Type.Item;

    public Type Kind { get => _kind; set => _kind = value; }

    protected override string DefaultLabel => "Present" + _kind;

    protected override void OnStart()
    {
        Setting.HighFPSMode();
        RunNow(_kind == Type.Item ? Item() : Materia());
    }

    private IEnumerator Item() => GiveItem(Fsm.EventId, Fsm.ItemId, Fsm.ItemAmount, null);

    private IEnumerator Materia() => GiveMaterias(Fsm.EventId, [.. Fsm.MateriaIds], null, null);

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        Fsm.ItemId = 0;
        Fsm.ItemAmount = 0;
        Fsm.MateriaConfirm = false;
        Fsm.MateriaIds.Clear();
        Setting.LowFPSMode();
        if (!interrupted && !Canvas.Top.IsActive) Canvas.ShowTopMenu();
    }
}
