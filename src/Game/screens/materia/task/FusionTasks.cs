/*
 * Carries the fusion steps of the crystal graph in one task class, with Kind choosing the step
 * that OnStart runs. Load fills the stores and lists the bases, Growth fetches the purity ranks
 * for the base, and Execute sends the base with the picks and opens the result. The steps share
 * the base id in State.UserMaterialId, where 0 means no base, and the picks in Data. They move on
 * by sending events or by setting that id back to 0, and the windows answer through the static
 * close methods.
 */
using System.Collections;
using Global;
using Model;
using Vorel;

namespace Materia.Task;

/// <summary>
/// Fusion: choose the base among the crystals below full purity whose kind is held twice, pick what it consumes on the
/// panel (the purity preview), confirm, send; the stores change only once the server answers with the fused crystal.
/// </summary>
public sealed class ActionFusion : MateriaActionTask
{
    public enum Type
    {
        Load = 0,
        Master = 1,
        Growth = 2,
        Slave = 3,
        Confirm = 4,
        Execute = 5,
    }

    public const string Title = "記憶結晶 融合";
    public const string SubText = "同じ記憶結晶を融合し純度をあげます。融合する記憶結晶を選択してください。";

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Fusion" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(Load());
                break;
            case Type.Master:
                Global.Manager.RemoveHideKey(HideKey.MateriaFusion);
                // Picks made for an earlier base must not carry over to the next one.
                Data.Selection.Clear();
                Canvas.Fusion.SetActive(false);
                Navigation(Title, SubText);
                Canvas.List.SetActive(true);
                Canvas.List.Setup(MateriaListType.Master);
                EndAction(true);
                break;
            case Type.Growth:
                SceneFront.TryShowLoading(true, true);
                Run(Growth());
                break;
            case Type.Slave:
                // The header stays hidden under this key until the Master step removes it, so the
                // two calls belong together.
                Global.Manager.SetHideKey(HideKey.MateriaFusion, HideType.Header);
                Global.Manager.SetNavigation(NavigationKey.Materia, null, null);
                Canvas.List.SetActive(false);
                Canvas.Fusion.SetActive(true);
                // Growth has already set the panel up, so coming back here from the confirmation
                // only needs a refresh.
                Canvas.Fusion.Refresh();
                EndAction(true);
                break;
            case Type.Confirm:
                Front.FusionConfirm.Show(CloseConfirm);
                // The task does not wait for the answer; the window reports it later through
                // CloseConfirm, as an event.
                EndAction(true);
                break;
            default:
                SceneFront.TryShowLoading(true, true);
                Run(Execute());
                break;
        }
    }

    private IEnumerator Load()
    {
        var ok = false;
        // Calling an iterator method runs none of its body: the top starts to hide only at the
        // yield below, after the lists have come or failed.
        var top = WhileTopShown();
        yield return LoadLists(true, true, v => ok = v);
        yield return top;
        if (!ok)
        {
            State.SendEvent(EventKey.MateriaTop);
            yield break;
        }
        Canvas.List.SetActive(true);
        Canvas.List.Setup(MateriaListType.Master);
    }

    private IEnumerator Growth()
    {
        // Held in a local so that the request names the base this step started with.
        var id = State.UserMaterialId;
        var wait = Replies.Wait<MaterialPurityRankList>(cb => ApiCall.GetMaterialPurityRanks(id, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            // Without the ranks there is no preview: back to choosing the base.
            State.UserMaterialId = 0;
            yield break;
        }
        Data.SetKaratRank(wait.Value!);
        Canvas.Fusion.SetActive(true);
        Canvas.Fusion.Setup(MateriaListType.Slave);
    }

    private IEnumerator Execute()
    {
        // Everything the request and the result need is read before the first wait. The base is
        // copied, so a change to the stored crystal cannot alter the "before" side of the result.
        var baseId = State.UserMaterialId;
        var before = MateriaData.GetUserMaterial(baseId) is { } b ? Copy(b) : null;
        int[] picks = [.. Data.SelectUserMateriaIds];
        var wait = Replies.Wait<MaterialFusionResult>(cb => ApiCall.FuseMaterials(baseId, picks, cb));
        // Her large picture loads while the server fuses, so the result opens with it.
        var picture = before is null ? null : Asset.Materias.LoadLarge(before.material_id, true, false);
        while (picture is { complete: false }) yield return null;
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        // A refusal deletes nothing: the panel shows the same picks again.
        if (!wait.Arrived || wait.Value!.user_material is not { } after || before is null)
        {
            State.SendEvent(EventKey.FusionClose);
            yield break;
        }
        // The stores take the result first, then the base is released. The refusal path above
        // leaves the base id set, which is what lets the panel come back with it.
        Data.FuseMaterials(wait.Value);
        State.UserMaterialId = 0;
        Front.FusionResult.Show(before, after, picture, CloseExecute);
    }

    /// <summary>
    /// Copies field by field: a field not listed here keeps its default in the result's "before"
    /// crystal.
    /// </summary>
    private static UserMaterial Copy(UserMaterial m) => new()
    {
        id = m.id, material_id = m.material_id, weight = m.weight, purity = m.purity, level = m.level, value = m.value,
        value_rank = m.value_rank, protect = m.protect,
    };

    /// <summary>
    /// Turns the window's yes or no into an event; with no manager alive nothing is sent.
    /// </summary>
    public static void CloseConfirm(bool value) => MateriaManager.State?.SendEvent(value ? EventKey.FusionExecute : EventKey.FusionClose);

    public static void CloseExecute() => MateriaManager.State?.SendEvent(EventKey.FusionClose);

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // Covers an interrupted step too, which may stop before its own code lowers the loading
        // cover. The other steps never raise it.
        if (Kind is Type.Load or Type.Growth or Type.Execute) SceneFront.TryShowLoading(false, true);
    }

    /// <summary>
    /// Only the two choosing steps react. Going back from the panel clears the base instead of
    /// sending an event, the same signal Growth gives when the ranks are missing.
    /// </summary>
    protected override void OnBack()
    {
        switch (Kind)
        {
            case Type.Master: State.SendEvent(EventKey.MateriaTop); break;
            case Type.Slave: State.UserMaterialId = 0; break;
        }
    }
}
