using System.Collections;
using Platform;
using Platform.Animation;
using Platform.UI;
using Platform.Graphs;
using Vorel;

namespace Radaduzo.Task;

/// <summary>Base of the gacha's tasks: while its state runs, the chrome's back button runs this task's <see cref="OnBack"/>.</summary>
public abstract class RadaduzoActionTask : ScreenTask<RadaduzoManager>
{
    protected RadaduzoFSM Fsm => Manager.Parts.State;
    protected RadaduzoData Data => Manager.Parts.Data;
    protected UI.RadaduzoView View => Manager.Parts.UI;

    protected override void OnExecute() => Global.Manager.SetBackAction(Global.BackButtonKey.Radaduzo, Back);

    // A window over the page (the rates, a crystal's detail, a bonus) is what back and Escape close first.
    private void Back()
    {
        if (RadaduzoManager.Front?.CloseTop() == true) return;
        OnBack();
    }

    protected virtual void OnBack() { }

    /// <summary>Leaves for the screen the gacha was entered from, or home.</summary>
    protected void PreviousEvent() => ShellEvents.TrySendEvent(Fsm.PreviousKey == SceneSendKey.None ? SceneSendKey.Home : Fsm.PreviousKey);

    /// <summary>Fills the page of the selected schedule, if the top still lists it.</summary>
    protected void SetupSelected()
    {
        if (Data.FindGachaElement(Fsm.ScheduleId) is { } element) View.RadaduzoTop.Setup(element);
    }
}

/// <summary>
/// A task the graph places once per step of one road (the weapon, ticket or spell page): labelled by road and step;
/// the shade a page's setup raised goes when that step stops.
/// </summary>
public abstract class RadaduzoStepTask<TStep> : RadaduzoActionTask where TStep : struct, Enum
{
    public TStep Step { get; set; }

    protected abstract string Road { get; }

    /// <summary>The step that loads its page behind the shade.</summary>
    protected abstract TStep SetupStep { get; }

    protected override string DefaultLabel => Road + Step;

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (EqualityComparer<TStep>.Default.Equals(Step, SetupStep)) SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>Holds when the selected schedule is one of the listed kinds (comma separated).</summary>
public sealed class ConditionScheduleType : ConditionTask
{
    public string Kinds { get; set; } = "";

    protected override bool OnCheck() =>
        RadaduzoManager.State is { } fsm && Kinds.Split(',', StringSplitOptions.TrimEntries).Contains(fsm.ScheduleType.ToString());
}

public enum TopStep { Load, Setup, Show }

/// <summary>The top: loads the reply and banners (then the root switches the gacha in), sets the banners up, clears the draw state.</summary>
public sealed class ActionTop : RadaduzoActionTask
{
    public TopStep Step { get; set; }

    protected override string DefaultLabel => "Top" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case TopStep.Load: Run(Load()); break;
            case TopStep.Setup:
                // Back from a presentation, which put the top away behind its curtain.
                View.SetActive(true);
                View.HidePages();
                Manager.ResultCanvas.SetActive(false);
                EndAction(true);
                break;
            default:
                View.HidePages();
                Fsm.ChangeSelect = false;
                Fsm.TicketItemId = 0;
                Fsm.SerialPage = 0;
                Fsm.SerialCode = null;
                Fsm.TicketCount = 0;
                Fsm.DrawApprove = false;
                Fsm.GachaId = 0;
                Fsm.GachaTransaction = 0;
                Fsm.MateriaTransaction = 0;
                Fsm.DrawEffect = DrawEffect.None;
                Global.Manager.ResetLiftCameraDepth(Global.LiftDepthKey.RadaduzoTicket);
                SoundController.PlayBGM(Data.GachaTop?.bgm_id ?? 0);
                TutorialLeaflet.Show(TutorialLeaflet.Type.Gacha);
                // The banner in front reports its schedule only now, after the draw state was cleared.
                View.Setup();
                EndAction(true);
                break;
        }
    }

    private IEnumerator Load()
    {
        var top = Replies.Wait<Model.GachaTop>(ApiCall.GetGachaTop);
        yield return top;
        if (!top.Arrived)
        {
            // Without a top there is nothing to show: the gacha gives the screen back.
            SceneFront.TryShowLoading(false, true);
            Manager.Root.SetEnable(false);
            PreviousEvent();
            EndAction(false);
            yield break;
        }
        Data.SetGachaTop(top.Value!);
        var images = (Data.GachaTop!.elements ?? []).Select(e => Manager.Parts.Asset.LoadTextureImage(e?.banner_image_url)).OfType<RVorelImage>().ToList();
        // A banner that cannot load leaves its picture empty; the top does not wait on it for ever.
        for (var frames = 0; frames < 90 && images.Any(i => !i.complete); frames++) yield return null;
        var names = View.Injector.GetNameList(true).Concat(Manager.FrontCanvas.Injector.GetNameList(true)).Distinct().ToList();
        yield return Manager.Parts.Asset.LoadSprite(names);
        Manager.Root.LoadFinish();
        MenuVoice.Play(MenuVoice.MENU_GACHA);
        while (!Manager.Root.IsShown) yield return null;
    }
}

public enum WeaponStep { Top, Setup, Confirm, Result }

/// <summary>A weapon (or crystal) schedule: fills its page, asks the server for a transaction and the player for the cost.</summary>
public sealed class ActionWeapon : RadaduzoStepTask<WeaponStep>
{
    protected override string Road => "Weapon";

    protected override WeaponStep SetupStep => WeaponStep.Setup;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case WeaponStep.Setup: Run(Setup()); break;
            case WeaponStep.Confirm: Run(Confirm()); break;
            default: EndAction(true); break;
        }
    }

    /// <summary>The schedule's override sets are loaded before its page is filled, so its buttons come up in their final look.</summary>
    private IEnumerator Setup()
    {
        Manager.FrontCanvas.HideTicketList();
        if (Data.FindGachaElement(Fsm.ScheduleId) is { } element)
            foreach (var gacha in new[] { element.single_gacha, element.sequential_gacha })
            {
                if (gacha is not { override_asset_id: > 0 }) continue;
                yield return Manager.Parts.Asset.LoadOverrideMenu(gacha.override_asset_id);
            }
        SetupSelected();
    }

    protected override void OnBack()
    {
        if (Step == WeaponStep.Top) PreviousEvent();
        else if (Step == WeaponStep.Result && !Fsm.isTutee)
        {
            Fsm.InitializeScheduleId = Fsm.ScheduleId;
            Fsm.DrawEffect = DrawEffect.None;
        }
    }

    private IEnumerator Confirm()
    {
        if (Fsm.isTutee) yield break;
        SceneFront.TryShowLoading(true, true);
        var gacha = Data.FindGacha(Fsm.GachaId);
        if (gacha is null) { Fsm.DrawConfirm = false; SceneFront.TryShowLoading(false, true); yield break; }
        var material = Fsm.ScheduleType == ScheduleType.PaymentMaterial;
        int transaction;
        if (material)
        {
            var wait = Replies.Wait<ApiCall.PaymentConfirmResponse>(cb => ApiCall.ConfirmMaterialGacha(gacha.id, cb));
            yield return wait;
            transaction = wait.Arrived ? wait.Value!.transaction_id : 0;
        }
        else
        {
            var wait = Replies.Wait<ApiCall.GachaConfirmResponse>(cb => ApiCall.ConfirmPaymentGacha(gacha.id, gacha.daily_sale, cb));
            yield return wait;
            transaction = wait.Arrived ? wait.Value!.transaction_id : 0;
        }
        SceneFront.TryShowLoading(false, true);
        // An "Error" reply (or none) reserved nothing: no dialog with transaction 0, back to the top.
        if (transaction <= 0) { Fsm.DrawConfirm = false; yield break; }
        if (material) Fsm.MateriaTransaction = transaction;
        else Fsm.GachaTransaction = transaction;
        var before = Data.GachaTop?.diamond_amount ?? 0;
        Manager.FrontCanvas.Confirm.Show(GachaRules.DiamondItemId, before, before - gacha.price, DrawConfirmClose);
    }

    public void DrawConfirmClose(bool flag)
    {
        if (flag) Fsm.DrawApprove = true;
        else Fsm.DrawConfirm = false;
    }
}

/// <summary>Sends the chosen draw: the tutorial's, a ticket draw, a paid draw or a crystal draw, first match wins.</summary>
public sealed class ActionDraw : RadaduzoActionTask
{
    protected override string DefaultLabel => "Draw";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Fsm.DrawConfirm = false;
        Fsm.DrawApprove = false;
        Fsm.DrawEffect = DrawEffect.None;
        if (Fsm.isTutee) Run(Tutorial());
        else if (Fsm.TicketItemId >= 1) Run(Ticket());
        else if (Fsm.GachaTransaction >= 1) Run(Paid());
        else if (Fsm.MateriaTransaction >= 1) Run(Material());
        else { SceneFront.TryShowLoading(false, true); EndAction(false); }
    }

    private IEnumerator Paid()
    {
        var gachaId = Fsm.GachaId;
        var wait = Replies.Wait<Model.GachaResult>(cb => ApiCall.DrawPaymentGacha(gachaId, Fsm.GachaTransaction, cb));
        yield return wait;
        Fsm.GachaTransaction = 0;
        if (!wait.Arrived) { EndFailed(); yield break; }
        Data.SetGachaResult(wait.Value!);
        // The header mirrors the stored record; before the first one there is nothing to lower.
        if (UserManager.Ready) UserManager.ConsumeDiamond(Data.FindGacha(gachaId)?.price ?? 0);
        Fsm.DrawEffect = Fsm.ScheduleType is ScheduleType.PaymentWeapon or ScheduleType.Free ? DrawEffect.Weapon : DrawEffect.OldWeapon;
    }

    private IEnumerator Ticket()
    {
        var (item, count) = (Fsm.TicketItemId, Fsm.TicketCount);
        var wait = Replies.Wait<Model.GachaResult>(cb => ApiCall.DrawGachaByTicket(item, count, cb));
        yield return wait;
        if (!wait.Arrived) { EndFailed(); yield break; }
        Data.SetGachaResult(wait.Value!);
        if (Data.FindUserTicketItem(item) is { } stack) stack.quantity = Math.Max(0, stack.quantity - count);
        Fsm.DrawEffect = Fsm.ScheduleType == ScheduleType.TicketV2 ? DrawEffect.Weapon : DrawEffect.OldWeapon;
    }

    private IEnumerator Material()
    {
        var gachaId = Fsm.GachaId;
        var wait = Replies.Wait<Model.MaterialGachaResult>(cb => ApiCall.ExecuteMaterialGacha(gachaId, Fsm.MateriaTransaction, cb));
        yield return wait;
        Fsm.MateriaTransaction = 0;
        if (!wait.Arrived) { EndFailed(); yield break; }
        Data.SetMaterialGachaResult(wait.Value!);
        // The header mirrors the stored record; before the first one there is nothing to lower.
        if (UserManager.Ready) UserManager.ConsumeDiamond(Data.FindGacha(gachaId)?.price ?? 0);
        Fsm.DrawEffect = Fsm.ScheduleType == ScheduleType.PaymentMaterial ? DrawEffect.Materia : DrawEffect.OldMateria;
    }

    private IEnumerator Tutorial()
    {
        var wait = Replies.Wait<Model.TutorialGachaResult>(ApiCall.DrawTutorialGacha);
        yield return wait;
        if (!wait.Arrived) { EndFailed(); yield break; }
        Data.SetTutorialGachaResult(wait.Value!);
        Fsm.DrawEffect = DrawEffect.Weapon;
    }

    private void EndFailed()
    {
        SceneFront.TryShowLoading(false, true);
        EndAction(false);
    }
}

/// <summary>
/// Brings the presentation up behind a curtain: the curtain fades in, the loading picture fades in over it while the
/// machine's body loads, then the top and the result panel go away.
/// </summary>
public sealed class ActionEffectLoad : RadaduzoActionTask
{
    protected override string DefaultLabel => "EffectLoad";

    protected override void OnExecute()
    {
        var draw = Data.GachaResult;
        Run(PresentationLoad.Run(Manager, draw?.loading_image_asset_id ?? 0, draw?.bukidasu_color_id ?? 0, FirstGirlAndSounds,
            () => Manager.Parts.Asset.LoadResultWeapons(draw?.user_weapons)));
    }

    /// <summary>The effects the machine, keys and panels play, loaded ahead so the first beat is not silent.</summary>
    public static readonly int[] EffectSounds =
    [
        901, 902, (int)Vorel.Sound.SE.Majutsu1, (int)Vorel.Sound.SE.Dageki1, (int)Vorel.Sound.SE.KeyClose,
        (int)Vorel.Sound.SE.ExpAcquisiton, (int)Vorel.Sound.SE.Light1,
    ];

    private IEnumerator FirstGirlAndSounds()
    {
        yield return FirstGirl();
        yield return PresentationLoad.Sounds(Data.GachaResult?.bgm_id ?? 0);
    }

    /// <summary>The first girl's element icon and pictures, so her panel opens without a wait.</summary>
    private IEnumerator FirstGirl()
    {
        if (Data.GachaResult?.user_weapons is not [{ } first, ..] || Vorel.MasterData.GetWeapon(first.weapon_id) is not { } master) yield break;
        yield return Manager.Parts.Asset.LoadEffectElement(master.element_id);
        yield return Manager.Parts.Asset.LoadEffectWeapon(master);
    }
}

/// <summary>The load both presentations share: curtain, loading picture, body, then what the caller adds.</summary>
internal static class PresentationLoad
{
    public const float FadeSeconds = 0.3f;

    /// <summary><paramref name="first"/> runs before the body loads, <paramref name="more"/> after it.</summary>
    public static IEnumerator Run(RadaduzoManager m, int loadingImageId, int bodyColorId, Func<IEnumerator>? more, Func<IEnumerator>? first = null)
    {
        var effect = m.EffectCanvas;
        var asset = m.Parts.Asset;
        effect.SetActive(true);
        effect.EnableOrthographic();
        effect.HideAll();
        effect.SetActiveCurtain(true, 0);
        effect.CurtainFade(1, FadeSeconds);
        yield return asset.LoadLoadingImage(loadingImageId);
        effect.FadeInLoading(asset.LoadingMaterial, FadeSeconds);
        if (first is not null) yield return first();
        yield return asset.LoadRadaduzoBody(bodyColorId);
        if (more is not null) yield return more();
        while (effect.CurtainFading) yield return null;
        m.Parts.UI.SetActive(false);
        m.ResultCanvas.SetActive(false);
    }

    /// <summary>The draw's music (when it has one) and the effects the machine, keys and panels play, loaded ahead.</summary>
    public static IEnumerator Sounds(int bgmId)
    {
        if (bgmId > 0)
        {
            var music = false;
            SoundController.LoadBGM(() => music = true, bgmId);
            while (!music) yield return null;
        }
        var sounds = false;
        SoundController.LoadSE(() => sounds = true, ActionEffectLoad.EffectSounds);
        while (!sounds) yield return null;
    }

    /// <summary>The presentation takes over from the curtain: both it and the loading picture go at once.</summary>
    public static void Lift(RadaduzoManager m)
    {
        SceneFront.TryShowLoading(false, true);
        m.EffectCanvas.HideCurtain();
        m.EffectCanvas.HideLoading();
    }

    /// <summary>The machine's run; a tap made earlier stays pending until its first beat. Then the result panel comes up.</summary>
    public static IEnumerator PlayMachine(RadaduzoManager m)
    {
        var effect = m.EffectCanvas;
        effect.SetMachineActive(true);
        effect.DrawRadaduzo.Setup();
        yield return effect.DrawRadaduzo.Play(effect);
        effect.SetMachineActive(false);
        m.ResultCanvas.SetActive(true);
        m.ResultCanvas.DisableButton();
    }

    public static void Stop(RadaduzoManager m)
    {
        m.EffectCanvas.SetSkipActive(false);
        m.EffectCanvas.HideLoading();
        m.EffectCanvas.SetActive(false);
        m.EffectCanvas.ClearPictures();
        m.Parts.Asset.UnloadEffectAsset();
    }
}

/// <summary>
/// A presentation: takes over from the curtain, runs the machine and the result panel's draw, then the slots
/// (with skip offered); stopping it puts the effect canvas away.
/// </summary>
public abstract class RadaduzoPlayTask : RadaduzoActionTask
{
    protected override void OnExecute()
    {
        PresentationLoad.Lift(Manager);
        BeforePlay();
        Run(Play());
    }

    protected virtual void BeforePlay()
    {
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        PresentationLoad.Stop(Manager);
    }

    /// <summary>Gives the result panel its keys for the draw's slots.</summary>
    protected abstract void SetupKeys(UI.DrawResult result);

    protected abstract IEnumerator Slots(UI.UIEffect effect, UI.DrawResult result);

    private IEnumerator Play()
    {
        var effect = Manager.EffectCanvas;
        var result = Manager.ResultCanvas;
        yield return PresentationLoad.PlayMachine(Manager);
        SetupKeys(result);
        yield return result.PlayDraw(effect);
        effect.SetSkipActive(true);
        effect.IsSkip = false;
        yield return Slots(effect, result);
    }
}

/// <summary>
/// The draw presentation: the machine, then per slot its key's unlock and the rarity panel (taps jump, skip runs
/// through the old girls), then every new girl's panel.
/// </summary>
public sealed class ActionEffectPlay : RadaduzoPlayTask
{
    protected override string DefaultLabel => "EffectPlay";

    // The draw's own music, from its start; a draw without one keeps what plays.
    protected override void BeforePlay()
    {
        if (Data.GachaResult?.bgm_id is > 0 and var bgm) SoundController.PlayBGM(bgm, 0);
    }

    /// <summary>Her element icon, then her stand picture, name plate and speech, through the asset holder.</summary>
    private IEnumerator LoadGirl(Model.UserWeapon weapon)
    {
        if (Vorel.MasterData.GetWeapon(weapon.weapon_id) is not { } master) yield break;
        yield return Manager.Parts.Asset.LoadEffectElement(master.element_id);
        yield return Manager.Parts.Asset.LoadEffectWeapon(master);
    }

    private static float Elapsed(Animator a)
    {
        var info = a.GetCurrentAnimatorStateInfo(0);
        return info.Length * info.NormalizedTime;
    }

    protected override void SetupKeys(UI.DrawResult result)
    {
        if (Data.GachaResult is { } draw) result.SetupKey(draw);
    }

    protected override IEnumerator Slots(UI.UIEffect effect, UI.DrawResult result)
    {
        var weapons = Data.GachaResult?.user_weapons ?? [];
        var n = Math.Min(weapons.Length, result.SlotCount);
        for (var i = 0; i < n; i++)
        {
            if (weapons[i] is not { } weapon) continue;
            var key = result.Key(i);
            var rarity = Vorel.MasterData.GetWeapon(weapon.weapon_id)?.rarity ?? 1;
            // A skip stops at the next new girl with a panel of her own; one of the lowest rarity has none (her
            // unlock would be all of it), so the skip runs on past her and she comes in the new girls' panels.
            if (effect.IsSkip)
            {
                if (weapon.new_arrival && effect.Panel(rarity) is not null) effect.IsSkip = false;
                else { result.ShowIcon(i, weapon); continue; }
            }
            // Her pictures first, so her panel follows the unlock without a wait.
            yield return LoadGirl(weapon);
            effect.IsReceived = false;
            key.Play("Unlock", 0, 0);
            yield return null;
            while (!key.GetCurrentAnimatorStateInfo(0).IsName("Default"))
            {
                if (effect.IsReceived || effect.IsSkip) { key.Play("Default", 0, 0); break; }
                yield return null;
            }
            effect.IsReceived = false;
            if (effect.Panel(rarity) is { } panel)
            {
                panel.SetActive(true);
                panel.Setup(weapon);
                Log.Info($"Gacha presentation: {panel.GameObject.Name} for weapon {weapon.weapon_id}");
                var a = panel.Animator;
                while (a.GetCurrentAnimatorStateInfo(0) is { } lead && lead.IsName("Hide") && lead.NormalizedTime < 1)
                {
                    if (effect.IsReceived || effect.IsSkip) { a.Play("Show", 0, 0); effect.IsReceived = false; break; }
                    yield return null;
                }
                result.ShowIcon(i, weapon);
                while (!effect.IsSkip && a.GetCurrentAnimatorStateInfo(0) is { } show && (!show.IsName("Show") || show.NormalizedTime < 1))
                {
                    if (effect.IsReceived && show.IsName("Show"))
                    {
                        if (GachaRules.TapJump(rarity, Elapsed(a)) is { } to) a.Play("Show", 0, to / Math.Max(0.001f, show.Length));
                    }
                    effect.IsReceived = false;
                    yield return null;
                }
                if (effect.IsSkip) a.Play("Show", 0, 1);
                panel.SetActive(false);
            }
            else result.ShowIcon(i, weapon);
        }
        effect.IsSkip = false;
        for (var i = 0; i < n; i++)
        {
            if (weapons[i] is not { new_arrival: true } weapon) continue;
            yield return LoadGirl(weapon);
            var girl = effect.NewGirl;
            girl.SetActive(true);
            girl.Setup(weapon);
            Log.Info($"Gacha presentation: {girl.GameObject.Name} for weapon {weapon.weapon_id}");
            var voiceId = Vorel.MasterData.GetWeapon(weapon.weapon_id)?.voice_id ?? weapon.weapon_voice_id;
            var voice = WeaponVoice.PlayVoice(voiceId, GachaRules.NewGirlVoice);
            effect.IsReceived = false;
            var minimum = GachaRules.NewGirlMinimum;
            while (!effect.IsSkip)
            {
                minimum -= Platform.Time.DeltaTime;
                var info = girl.Animator.GetCurrentAnimatorStateInfo(0);
                var stay = (Elapsed(girl.Animator) < GachaRules.NewGirlTapAfter || !effect.IsReceived) && (minimum > 0 || info.IsName("Show") || voice.IsPlaying);
                if (!stay) break;
                yield return null;
            }
            if (voice.IsPlaying) voice.Stop(GachaRules.NewGirlVoiceFade);
            girl.Animator.CrossFadeInFixedTime("Hide", 0.2f, 0);
            yield return null;
            while (girl.Animator.GetCurrentAnimatorStateInfo(0) is { } hide && (!hide.IsName("Hide") || hide.NormalizedTime < 1)) yield return null;
            girl.SetActive(false);
            if (effect.IsSkip) break;
        }
    }
}

/// <summary>
/// What follows either presentation behind the shade: a fresh top, then the result's buttons by the schedule's rules.
/// The draw itself went through already; without a fresh top no further draw is offered, only the way back.
/// </summary>
public abstract class RadaduzoFinishTask : RadaduzoActionTask
{
    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Finish());
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
    }

    /// <summary>Whether the result must not offer another draw, decided before the top is replaced.</summary>
    protected virtual bool NoRetry => false;

    /// <summary>Ends the finish before the refresh (true) with the buttons already set.</summary>
    protected virtual bool EndsWithoutTop(UI.DrawResult result) => false;

    /// <summary>The bonus rows of the result, in the order shown.</summary>
    protected abstract List<GachaRules.Bonus> Bonuses();

    /// <summary>After the fresh top, the buttons and the bonus pictures: the bonus window and what follows it.</summary>
    protected abstract void Refreshed(List<GachaRules.Bonus> rows);

    private IEnumerator Finish()
    {
        var result = Manager.ResultCanvas;
        if (EndsWithoutTop(result)) yield break;
        var noRetry = NoRetry;
        var top = Replies.Wait<Model.GachaTop>(ApiCall.GetGachaTop);
        yield return top;
        if (!top.Arrived)
        {
            result.SetButton(true, false);
            yield break;
        }
        Data.SetGachaTop(top.Value!);
        result.SetButton(Data.FindGachaElement(Fsm.ScheduleId), noRetry);
        var rows = Bonuses();
        // The window opens with every row's picture in place.
        foreach (var row in rows)
        {
            yield return Manager.Parts.Asset.LoadContent(row.ContentType, row.ContentId);
        }
        Refreshed(rows);
    }
}

/// <summary>After the presentation: a fresh top, the result's buttons by the schedule's rules, and the bonus window.</summary>
public sealed class ActionEffectFinish : RadaduzoFinishTask
{
    protected override string DefaultLabel => "EffectFinish";

    // A daily sale is drawn once: its result never offers another.
    protected override bool NoRetry => Data.FindGacha(Fsm.GachaId)?.daily_sale ?? false;

    protected override bool EndsWithoutTop(UI.DrawResult result)
    {
        if (!Fsm.isTutee) return false;
        result.SetButton(true, true);
        return true;
    }

    protected override List<GachaRules.Bonus> Bonuses() => GachaRules.BonusRows(Data.GachaResult?.gacha_bonuses, Data.GachaResult?.now_opened_gacha_panels);

    protected override void Refreshed(List<GachaRules.Bonus> rows)
    {
        if (rows.Count > 0) Manager.FrontCanvas.ShowBonus(rows);
    }
}

/// <summary>The result waits for its buttons; the back button does nothing here.</summary>
public sealed class ActionEffectResult : RadaduzoActionTask
{
    protected override string DefaultLabel => "EffectResult";

    protected override void OnExecute() => base.OnExecute();
}

public enum TicketStep { Top, Setup, List, Show }

/// <summary>The ticket road: the page, the list of the player's tickets, one ticket's draw buttons.</summary>
public sealed class ActionTicket : RadaduzoStepTask<TicketStep>
{
    protected override string Road => "Ticket";

    protected override TicketStep SetupStep => TicketStep.Setup;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case TicketStep.Setup:
                Manager.FrontCanvas.HideTicketList();
                if (Fsm.InitializeTicketItemId < 1)
                {
                    SetupSelected();
                    Fsm.TicketItemId = 0;
                }
                else
                {
                    Fsm.TicketItemId = Fsm.InitializeTicketItemId;
                    Fsm.InitializeTicketItemId = 0;
                }
                EndAction(true);
                break;
            case TicketStep.List: Run(List()); break;
            case TicketStep.Show:
                Global.Manager.ResetLiftCameraDepth(Global.LiftDepthKey.RadaduzoTicket);
                Manager.FrontCanvas.HideTicketList();
                View.ShowTicket(Data.FindUserTicketItem(Fsm.TicketItemId), Fsm.TicketItemId);
                Fsm.TicketCount = 0;
                EndAction(true);
                break;
            default:
                Manager.FrontCanvas.HideTicketList();
                EndAction(true);
                break;
        }
    }

    protected override void OnBack()
    {
        switch (Step)
        {
            case TicketStep.Top: PreviousEvent(); break;
            case TicketStep.List: Manager.FrontCanvas.HideTicketList(); Fsm.TicketItemId = 0; break;
            case TicketStep.Show: Fsm.TicketItemId = -1; break;
        }
    }

    private IEnumerator List()
    {
        var wait = Replies.Wait<Model.UserItemList>(ApiCall.GetTicketUserItems);
        yield return wait;
        if (!wait.Arrived)
        {
            Fsm.TicketItemId = 0;
            EndAction(false);
            yield break;
        }
        Data.SetUserTicketItemList(wait.Value!);
        Manager.FrontCanvas.ShowTicketList(Data);
        // The navigation bar and back button stay above the list while it is open.
        var front = Manager.FrontCanvas.GetComponentInParent<Platform.UI.Canvas>(includeInactive: true)?.SortingOrder ?? 0;
        Global.Manager.SetLiftCameraDepth(Global.LiftDepthKey.RadaduzoTicket, front + 1);
    }
}

public enum SpellStep { Top, Setup, Input, List, Submit }

/// <summary>The spell road: the page, the input, the list of used spells and the submission with its windows.</summary>
public sealed class ActionSpell : RadaduzoStepTask<SpellStep>
{
    protected override string Road => "Spell";

    protected override SpellStep SetupStep => SpellStep.Setup;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case SpellStep.Setup:
                Fsm.SerialPage = 0;
                Fsm.SerialCode = null;
                SetupSelected();
                EndAction(true);
                break;
            case SpellStep.Input:
                View.ShowSpellInput();
                View.ClearSpell();
                EndAction(true);
                break;
            case SpellStep.List: Run(List()); break;
            case SpellStep.Submit: Run(Submit()); break;
            default: EndAction(true); break;
        }
    }

    protected override void OnBack()
    {
        switch (Step)
        {
            case SpellStep.Top: PreviousEvent(); break;
            case SpellStep.Input: Fsm.SerialPage = 0; break;
            case SpellStep.List: Fsm.SerialPage = 1; break;
        }
    }

    private IEnumerator List()
    {
        if (Data.InviteSerialList is null)
        {
            SceneFront.TryShowLoading(true, true);
            var wait = Replies.Wait<Model.UsedUserInviteSerialList>(ApiCall.GetUsedUserInviteSerials);
            yield return wait;
            if (!wait.Arrived)
            {
                SceneFront.TryShowLoading(false, true);
                Fsm.SerialPage = 1;
                EndAction(false);
                yield break;
            }
            Data.SetUsedUserInviteSerialList(wait.Value!);
        }
        yield return View.SpellList.LoadPictures();
        SceneFront.TryShowLoading(false, true);
        View.ShowSpellList();
    }

    private IEnumerator Submit()
    {
        SceneFront.TryShowLoading(true, true);
        var code = Fsm.SerialCode ?? "";
        var wait = Replies.Wait<Model.UseSerialCodeResult>(cb => ApiCall.UseSerialCode(code, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        var front = Manager.FrontCanvas;
        front.Receiver.SetKey(SpellResultKey, true);
        if (wait.Arrived)
        {
            var reply = wait.Value!;
            if (string.IsNullOrEmpty(reply.error_reason))
            {
                foreach (var reward in reply.received_serial_rewards ?? [])
                {
                    if (reward is null) continue;
                    var picture = RewardPicture(reward);
                    var load = picture.LoadStart(true);
                    while (!load.complete) yield return null;
                    front.SpellSuccess.Setup(reward.name, picture.Sprite);
                    while (front.SpellSuccess.IsActive) yield return null;
                    picture.Unload();
                }
            }
            else
            {
                front.SpellFailure.Setup(reply.ErrorMessage());
                while (front.SpellFailure.IsActive) yield return null;
            }
        }
        front.Receiver.SetKey(SpellResultKey, false);
        Fsm.SerialCode = null;
        View.ClearSpell();
    }

    /// <summary>The touch blocker's key while the spell's windows are up.</summary>
    public const string SpellResultKey = "spell_result";

    /// <summary>A received reward's picture: girls and jobs standing, pictures and crystals large.</summary>
    public static AssetLoad.ContentSprite RewardPicture(Model.ReceivedSerialReward reward) => new(reward.type ?? "Item", reward.texture_id)
    {
        WeaponParts = Asset.WeaponLoader.Type.StandLL,
        PartnerParts = Asset.JobLoader.Type.Stand,
        PictureParts = Asset.PictureLoader.Type.Medium,
        Materiaparts = Asset.MateriaLoader.Type.Large,
    };
}

/// <summary>Runs beside the top: each press of the info button fetches the schedule's pages and opens the rate window.</summary>
public sealed class ActionDetail : RadaduzoActionTask
{
    protected override string DefaultLabel => "GachaDetail";

    protected override void OnExecute()
    {
        Fsm.GachaDetail = 0;
        Serve(() => Fsm.GachaDetail > 0 ? Detail() : null);
    }

    private IEnumerator Detail()
    {
        SceneFront.TryShowLoading(true, true);
        var id = Fsm.GachaDetail;
        Fsm.GachaDetail = 0;
        Model.GachaDetail? detail = null;
        var failed = false;
        ApiCall.GetGachaDetail(id, Replies.Handle<Model.GachaDetail>(d => detail = d, () => failed = true));
        while (detail is null && !failed) yield return null;
        if (detail is not null)
            yield return Manager.Parts.Asset.InfoTabs.Load();
        SceneFront.TryShowLoading(false, true);
        if (detail is null) yield break;
        var closed = false;
        Manager.FrontCanvas.ShowInfo(detail, () => closed = true);
        while (!closed) yield return null;
    }
}

/// <summary>Holds while a submitted spell waits to be sent.</summary>
public sealed class ConditionSerialCode : ConditionTask
{
    protected override bool OnCheck() => !string.IsNullOrEmpty(RadaduzoManager.State?.SerialCode);
}
