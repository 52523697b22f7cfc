using System.Collections;
using Platform;
using Vorel;

namespace Radaduzo.Task;

public enum MateriaStep { Result, Detail }

/// <summary>The crystal draw's result: the crystals stay on the panel; a tapped one opens its detail.</summary>
public sealed class ActionMateria : RadaduzoActionTask
{
    public MateriaStep Step { get; set; }

    protected override string DefaultLabel => "Materia" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == MateriaStep.Detail)
        {
            Run(Detail());
            return;
        }
        Manager.Parts.Asset.UnloadResultMateria();
        Fsm.ResultUserMateriaId = 0;
        EndAction(true);
    }

    protected override void OnBack()
    {
        if (Step != MateriaStep.Result) return;
        Fsm.InitializeScheduleId = Fsm.ScheduleId;
        Fsm.DrawEffect = DrawEffect.None;
    }

    private IEnumerator Detail()
    {
        SceneFront.TryShowLoading(true, true);
        var id = Fsm.ResultUserMateriaId;
        var materia = Data.MaterialResult?.user_materials?.FirstOrDefault(m => m?.id == id);
        if (materia is null)
        {
            SceneFront.TryShowLoading(false, true);
            Fsm.ResultUserMateriaId = 0;
            yield break;
        }
        yield return Manager.Parts.Asset.LoadResultMateria(materia.material_id);
        SceneFront.TryShowLoading(false, true);
        Manager.FrontCanvas.ShowMateria(materia, () => Fsm.ResultUserMateriaId = 0);
    }
}

/// <summary>The crystal presentation's load: curtain and loading picture, the body, then every crystal's icon in order.</summary>
public sealed class ActionMateriaLoad : RadaduzoActionTask
{
    protected override string DefaultLabel => "MateriaLoad";

    protected override void OnExecute()
    {
        var result = Data.MaterialResult;
        Run(PresentationLoad.Run(Manager, result?.loading_image_asset_id ?? 0, result?.bukidasu_color_id ?? 0, Icons));
    }

    private IEnumerator Icons()
    {
        foreach (var materia in Data.MaterialResult?.user_materials ?? [])
        {
            if (materia is null) continue;
            var icon = Manager.Parts.Asset.LoadMateriaIcon(materia.material_id);
            // A missing icon leaves its handle empty and idle; the crystal then shows by name only.
            while (!icon.complete && ((Vorel.VorelTexture)icon).loading) yield return null;
        }
        yield return PresentationLoad.Sounds(Data.MaterialResult?.bgm_id ?? 0);
    }
}

/// <summary>
/// The crystal presentation: the machine, the panel's draw, then each key opens in turn and shows its crystal once
/// the key is half open; a tap ends the key at once, skip shows every remaining crystal without animation.
/// </summary>
public sealed class ActionMateriaPlay : RadaduzoPlayTask
{
    protected override string DefaultLabel => "MateriaPlay";

    // The draw's own music; one that already plays goes on.
    protected override void BeforePlay()
    {
        if (Data.MaterialResult?.bgm_id is > 0 and var bgm) SoundController.PlayBGM(bgm);
    }

    protected override void SetupKeys(UI.DrawResult result)
    {
        if (Data.MaterialResult is { } draw) result.SetupKey(draw);
    }

    protected override IEnumerator Slots(UI.UIEffect effect, UI.DrawResult result)
    {
        var materials = Data.MaterialResult?.user_materials ?? [];
        var n = Math.Min(materials.Length, result.SlotCount);
        for (var i = 0; i < n; i++)
        {
            if (materials[i] is not { } materia) continue;
            var key = result.Key(i);
            if (effect.IsSkip)
            {
                result.ShowMateria(i, materia);
                continue;
            }
            effect.IsReceived = false;
            key.Play("Open", 0, 0);
            var shown = false;
            while (true)
            {
                yield return null;
                var info = key.GetCurrentAnimatorStateInfo(0);
                // The key stays up until "Open" ends: a hidden animator stops, and the wait with it.
                if (!shown && info.NormalizedTime > 0.5f) { result.ShowMateria(i, materia, hideKey: false); shown = true; }
                if (info.NormalizedTime >= 1) break;
                if (effect.IsReceived || effect.IsSkip) { key.Play("Open", 0, 1); break; }
            }
            result.KeyIcon(i).SetActive(false);
            if (!result.IconShown(i)) result.ShowMateria(i, materia);
        }
    }
}

/// <summary>After the crystal presentation: a fresh top, the result's buttons, the bonus window, then the draw's message.</summary>
public sealed class ActionMateriaFinish : RadaduzoFinishTask
{
    protected override string DefaultLabel => "MateriaFinish";

    protected override List<GachaRules.Bonus> Bonuses() => GachaRules.BonusRows(Data.MaterialResult?.gacha_bonuses, null);

    protected override void Refreshed(List<GachaRules.Bonus> rows)
    {
        var message = Data.MaterialResult?.popup_message;
        Action? followUp = string.IsNullOrEmpty(message) ? null : () => Manager.FrontCanvas.ShowMessage(message);
        if (rows.Count > 0) Manager.FrontCanvas.ShowBonus(rows, followUp);
        else followUp?.Invoke();
    }
}

/// <summary>
/// Runs beside the top: the panel buttons ask for the player's open sheets or the schedule's catalogue; each is
/// fetched with its pictures and shown until closed. Asked for both at once, the catalogue comes first.
/// </summary>
public sealed class ActionPanel : RadaduzoActionTask
{
    protected override string DefaultLabel => "GachaPanel";

    protected override void OnExecute()
    {
        Fsm.GachaPanelCurrent = 0;
        Fsm.GachaPanelList = 0;
        Serve(() => Fsm.GachaPanelList > 0 ? List() : Fsm.GachaPanelCurrent > 0 ? Current() : null);
    }

    // Read when the routine first steps: asked for both, the list goes first and the current sheet waits its turn.
    private IEnumerator Current()
    {
        var id = Fsm.GachaPanelCurrent;
        Fsm.GachaPanelCurrent = 0;
        var open = Open<Model.UserOpenGachaPanelPageParam>(cb => ApiCall.GetUserOpenGachaPanelSheet(id, cb),
            r => (r.panel_sheets ?? []).Select(s => s?.gacha_panel_sheet), r => Manager.FrontCanvas.Sheet.Show(r));
        yield return open;
    }

    private IEnumerator List()
    {
        var id = Fsm.GachaPanelList;
        Fsm.GachaPanelList = 0;
        var open = Open<Model.GachaPanelSheetList>(cb => ApiCall.GetGachaPanels(id, cb),
            r => r.gacha_panel_sheets ?? [], r => Manager.FrontCanvas.Sheet.Show(r));
        yield return open;
    }

    /// <summary>Fetches a reply, loads its sheets' pictures behind the shade, shows it and waits until it is closed.</summary>
    private IEnumerator Open<T>(Action<ReplyHandler<T>> send, Func<T, IEnumerable<Model.GachaPanelSheet?>> sheets, Action<T> show) where T : Model.ApiResponse
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait(send);
        yield return wait;
        if (!wait.Arrived) { SceneFront.TryShowLoading(false, true); yield break; }
        var reply = wait.Value!;
        yield return LoadSheets(sheets(reply));
        SceneFront.TryShowLoading(false, true);
        var overlay = Manager.FrontCanvas.Sheet;
        show(reply);
        // The buttons come once the carousel is in; the window goes once it has played out.
        while (overlay.IsOpen && overlay.Sheet1.InNormalizeTime < 1) yield return null;
        overlay.Sheet1.ActiveButton(true);
        while (overlay.IsOpen) yield return null;
    }

    private IEnumerator LoadSheets(IEnumerable<Model.GachaPanelSheet?> sheets)
    {
        var asset = Manager.Parts.Asset;
        foreach (var sheet in sheets)
        {
            if (sheet is null) continue;
            yield return asset.LoadPanelSheet(sheet.texture_id);
            foreach (var panel in sheet.gacha_panels ?? [])
            {
                if (panel is null) continue;
                yield return asset.LoadPanelStamp(panel.stamp_image_id, panel.mask_image_id, panel.animation_mask_image_id, panel.animation_image_id);
            }
        }
    }
}

/// <summary>
/// After a draw on a panel schedule: the sheet in play and the ones the draw moved on to are loaded, then each reveals
/// the panels this draw opened; a finished sheet plays out while the next one's stamps land. The player closes the last.
/// </summary>
public sealed class ActoinEffectStamp : RadaduzoActionTask
{
    protected override string DefaultLabel => "EffectStamp";

    protected override void OnExecute()
    {
        if (Data.GachaResult?.current_gacha_panel_sheet is not { } current)
        {
            EndAction(true);
            return;
        }
        SceneFront.TryShowLoading(true, true);
        Run(Stamp([current, .. (Data.GachaResult.next_gacha_panel_sheets ?? []).OfType<Model.UserOpenGachaPanelSheet>()]));
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator Stamp(Model.UserOpenGachaPanelSheet[] sheets)
    {
        var asset = Manager.Parts.Asset;
        foreach (var sheet in sheets.Select(s => s.gacha_panel_sheet).OfType<Model.GachaPanelSheet>())
        {
            yield return asset.LoadPanelSheet(sheet.texture_id);
            foreach (var panel in (sheet.gacha_panels ?? []).OfType<Model.GachaPanel>())
            {
                yield return asset.LoadPanelStamp(panel.stamp_image_id, panel.mask_image_id, panel.animation_mask_image_id, panel.animation_image_id);
            }
        }
        yield return asset.LoadStampEffect();
        var sounds = false;
        SoundController.LoadSE(() => sounds = true, (int)Vorel.Sound.SE.Dageki2, (int)Vorel.Sound.SE.Complete);
        for (var frames = 0; !sounds && frames < RadaduzoAsset.PrefetchFrameLimit; frames++) yield return null;
        SceneFront.TryShowLoading(false, true);
        var overlay = Manager.FrontCanvas.Sheet;
        overlay.SetActive(true);
        overlay.InitSheet();
        var (front, back) = (overlay.Sheet1, overlay.Sheet2);
        var opened = Data.GachaResult?.now_opened_gacha_panels ?? [];
        for (var i = 0; i < sheets.Length; i++)
        {
            front.SetActive(true);
            front.PlayOut(1);
            front.Transform.SetAsLastSibling();
            var effect = RoutineSteps.Flat(front.Effect(sheets[i], opened));
            while (effect.MoveNext() || (back != front && back.GameObject.ActiveSelf && back.OutNormalizeTime < 1)) yield return null;
            if (back != front && back.GameObject.ActiveSelf) back.SetActive(false);
            if (i + 1 >= sheets.Length) break;
            (front, back) = (back, front);
            back.PlayOut(0);
        }
        front.ActiveButton(true);
        while (overlay.IsOpen && front.OutNormalizeTime < 1) yield return null;
        overlay.Hide();
    }
}
