/*
 * Drives the crystal tab, with Kind choosing the step. Slot, Close and Show do their work at once
 * and end the task themselves; the other kinds run a coroutine that talks to the server, with the
 * loading display taken down in OnStop however the step ends. Steps pass their input through State
 * (SlotNumber, LockUserMaterialId, SlotRemoveAll) and Data.EquipUserWeaponIds, and clear it once
 * used. Equip and remove-all change the local data first and then fetch her detail again, so that
 * her held record follows the server.
 */
using System.Collections;
using Model;
using Vorel;

namespace WeaponStatus.Task;

/// <summary>
/// The crystal tab, one step per kind: the slot panel, its close (every panel refilled so the crystals' stats show),
/// the list's load and show, protection, the bulk equip and remove-all. Each change is kept only once the server
/// accepts it; a request without a reply gives the step up with nothing changed.
/// </summary>
public sealed class ActionMateria : CustomActionTask
{
    public enum Type
    {
        Slot = 0,
        Close = 1,
        Load = 2,
        Show = 3,
        Lock = 4,
        Equip = 5,
        RemoveAll = 6,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Materia" + Kind;

    private UI.MateriaTab Tab => Canvas.MateriaTab;

    protected override void Start()
    {
        switch (Kind)
        {
            case Type.Slot:
                Tab.SetActive(true);
                Tab.List.SetActive(false);
                Tab.Slot.Show();
                EndAction(true);
                break;
            case Type.Close:
                CloseMateria();
                EndAction(true);
                break;
            case Type.Show:
                Tab.List.SetActive(true);
                Tab.List.Refresh(true);
                EndAction(true);
                break;
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(LoadMateria());
                break;
            case Type.Lock:
                SceneFront.TryShowLoading(true, true);
                Run(LockMateria());
                break;
            // Equip raises the loading display inside its coroutine, once it knows there is a girl
            // to equip.
            case Type.Equip:
                Run(EquipMateria());
                break;
            default:
                SceneFront.TryShowLoading(true, true);
                Run(RemoveAllMaterials());
                break;
        }
    }

    public override void OnBack()
    {
        if (Kind == Type.Slot) State.StatusKey = StatusKey.Status;
    }

    private void CloseMateria()
    {
        Tab.HideAll();
        var userWeapon = Data.UserWeapon;
        // The master entry found from her own record comes first; the current weapon is the
        // fallback when that lookup gives null.
        Canvas.SetData(userWeapon.TryGetWeapon() ?? Data.CurrentWeapon, userWeapon);
        Canvas.Parameter.Status.StartTween(0.8f);
    }

    private IEnumerator LoadMateria()
    {
        // Each list is requested only if Data does not hold it yet. A missing reply resets
        // SlotNumber to 0 and leaves before the list is opened.
        if (!Data.UserMaterialLoaded)
        {
            var m = Replies.Wait<UserMaterialList>(ApiCall.GetUserMaterials);
            yield return m;
            if (!m.Arrived) { State.SlotNumber = 0; yield break; }
            Data.SetMateriaList(m.Value!);
        }
        if (!Data.UserWeaponLoaded)
        {
            var w = Replies.Wait<UserWeaponList>(ApiCall.GetUserWeapons);
            yield return w;
            if (!w.Arrived) { State.SlotNumber = 0; yield break; }
            Data.SetUserWeapon(w.Value!);
        }
        Tab.List.SetActive(true);
        Tab.List.Setup();
    }

    private IEnumerator LockMateria() => CrystalLock.Toggle(State.LockUserMaterialId, Canvas.PopupMessage, LockClose);

    public void LockClose() => State.LockUserMaterialId = 0;

    private IEnumerator EquipMateria()
    {
        if (Data.UserWeapon is not { } weapon)
        {
            State.SlotNumber = 0;
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        // A copy, so the ids sent and the ids applied after the reply are the same even if the
        // pending list changes during the wait.
        int[] ids = [.. Data.EquipUserWeaponIds];
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.EquipMaterial(weapon.id, ids, cb));
        yield return wait;
        if (wait.Arrived)
        {
            // The request names her by her own id, while the local update goes by weapon_id; the
            // two are not interchangeable.
            Data.EquipMaterial(weapon.weapon_id, ids);
            yield return UpdateDetail();
        }
        // Reached with or without a reply, so a failed equip also drops the pending ids and
        // returns to the slot panel.
        Data.EquipUserWeaponIds.Clear();
        State.StatusKey = StatusKey.Materia;
        State.SlotNumber = 0;
    }

    private IEnumerator RemoveAllMaterials()
    {
        // Cleared before any exit or wait, so one request for removal is consumed once whatever
        // happens next.
        State.SlotRemoveAll = false;
        if (Data.UserWeapon is not { } weapon) yield break;
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.RemoveAllMaterials(weapon.id, cb));
        yield return wait;
        if (!wait.Arrived) yield break;
        // A reply can arrive and still carry a refusal in error_message. Then her crystals are
        // left alone and the text is shown until the player confirms it.
        if (string.IsNullOrEmpty(wait.Value!.error_message))
        {
            Data.RemoveAllMaterials(weapon.weapon_id);
            yield return UpdateDetail();
            yield break;
        }
        // From here the step waits for the player and not the server, so the loading display goes
        // down before the dialog opens.
        SceneFront.TryShowLoading(false, true);
        var confirmed = false;
        SceneFront.TryShowConfirm(wait.Value.error_message, () => confirmed = true);
        while (!confirmed) yield return null;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind is Type.Load or Type.Lock or Type.Equip or Type.RemoveAll) SceneFront.TryShowLoading(false, true);
    }
}
