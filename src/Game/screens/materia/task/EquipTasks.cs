using System.Collections;
using Model;
using Vorel;

namespace Materia.Task;

/// <summary>The equip dialog's texts, shared by the weapon list's and the slot window's steps.</summary>
public static class EquipText
{
    public const string Title = "記憶結晶装備変更";
    public const string Worn = "が\n装備中の\n";
    public const string RemoveFormat = "{0}が\n装備中の\n「{1}」を\n外しますか？";
    private static readonly System.Text.CompositeFormat Remove = System.Text.CompositeFormat.Parse(RemoveFormat);
    public const string ClearQuestion = "現在装備中の記憶結晶を\n全て外してよろしいですか？\n\n対象の魔剣　　：全て\n対象の記憶結晶：全て";

    /// <summary>The question before an equip: the girl wearing the crystal now is named first.</summary>
    public static string EquipQuestion(UserWeapon? wearer, Material master) =>
        (wearer is not null ? (wearer.TryGetWeapon()?.name ?? "") + Worn : "") + "「" + master.name + "」を\n装備しますか？";

    public static string RemoveQuestion(UserWeapon weapon, Material master) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Remove, weapon.TryGetWeapon()?.name ?? "", master.name);
}

/// <summary>
/// The weapon list: without a chosen crystal a tap opens the girl's status overlay, with one it chooses her as the
/// wearer; the equip step asks, sends, and changes the stores only once the server accepts.
/// </summary>
public sealed class ActionWeapon : MateriaActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
        Equip = 2,
    }

    public const string Title = "記憶結晶装備";
    public const string SubText = "記憶結晶を装備する魔剣を選択してください。";

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Weapon" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Show:
                Canvas.List.SetActive(false);
                Navigation(Title, SubText);
                Canvas.Weapons.SetActive(true);
                Canvas.Weapons.Refresh();
                EndAction(true);
                break;
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(Load());
                break;
            default:
                Run(Equip());
                break;
        }
    }

    private IEnumerator Load()
    {
        var ok = false;
        var top = WhileTopShown();
        yield return LoadLists(true, true, v => ok = v);
        yield return top;
        if (!ok)
        {
            State.UserMaterialId = 0;
            State.SendEvent(EventKey.MateriaTop);
            yield break;
        }
        Canvas.List.SetActive(false);
        Canvas.Weapons.SetActive(true);
        Canvas.Weapons.Setup();
    }

    private IEnumerator Equip()
    {
        var weapon = MateriaData.GetUserWeapon(State.WeaponId);
        var crystal = MateriaData.GetUserMaterial(State.UserMaterialId);
        if (weapon is null || crystal?.Material() is not { } master)
        {
            State.SlotNumber = 0;
            yield break;
        }
        bool? answer = null;
        Front.EquipMessage.Show(master, EquipText.Title, EquipText.EquipQuestion(MateriaData.GetEquipUserWeapon(crystal.id), master), yes => answer = yes);
        while (answer is null) yield return null;
        if (answer != true)
        {
            State.SlotNumber = 0;
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        // The slot picked is honoured: an empty one takes the crystal after the others, a filled one has it replaced.
        if (SlotIds(weapon, crystal.id, State.SlotNumber) is { } ids)
        {
            var bulk = Replies.Wait<EmptyResponse>(cb => ApiCall.EquipMaterial(weapon.id, ids, cb));
            yield return bulk;
            if (bulk.Arrived) MateriaData.EquipMaterials(weapon.weapon_id, ids);
        }
        else
        {
            var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.EquipMaterial(weapon.id, crystal.id, cb));
            yield return wait;
            // A refused equip keeps every store as it was.
            if (wait.Arrived) MateriaData.EquipMaterial(weapon.weapon_id, crystal.id);
        }
        Front.Slot.HideWindow();
        State.WeaponId = 0;
        State.UserMaterialId = 0;
        State.SlotNumber = 0;
    }

    /// <summary>
    /// Her crystals in slot order with the new one in slot <paramref name="slot"/> when that slot is filled (it moves
    /// there when she already wears it); null when the slot is empty, which a plain equip fills.
    /// </summary>
    public static int[]? SlotIds(UserWeapon weapon, int crystalId, int slot)
    {
        var worn = (weapon.user_materials ?? []).OfType<UserMaterial>().Select(m => m.id).ToList();
        if (slot < 1 || slot > worn.Count) return null;
        var at = slot - 1;
        var already = worn.IndexOf(crystalId);
        if (already >= 0) worn[already] = worn[at];
        worn[at] = crystalId;
        return [.. worn.Take(Math.Max(0, weapon.slot))];
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind != Type.Show) SceneFront.TryShowLoading(false, true);
    }

    protected override void OnBack()
    {
        if (Kind != Type.Show) return;
        if (State.UserMaterialId > 0) State.UserMaterialId = 0;
        else if (State.PreviousKey != SceneSendKey.Party) State.SendEvent(EventKey.MateriaTop);
        else Leave();
    }
}

/// <summary>The slot window's steps: open it in select mode, take a crystal off, equip into it, drop a choice, clear all.</summary>
public sealed class ActionSlot : MateriaActionTask
{
    public enum Type
    {
        Show = 0,
        Remove = 1,
        Equip = 2,
        Replace = 3,
        Clear = 4,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Slot" + Kind;

    // The window keeps the back action of the state before it.
    protected override void OnExecute() => OnStart();

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Show:
                if (MateriaData.GetUserWeapon(State.WeaponId) is not { } weapon)
                {
                    State.WeaponId = 0;
                    EndAction(true);
                    return;
                }
                Front.Slot.ShowSelect(weapon);
                ShowWeaponList();
                EndAction(true);
                break;
            case Type.Remove: Run(Remove()); break;
            case Type.Equip: Run(Equip()); break;
            case Type.Replace:
                if (MateriaData.GetUserWeapon(State.WeaponId) is not null) State.UserMaterialId = 0;
                State.SlotNumber = 0;
                EndAction(true);
                break;
            default: Run(Clear()); break;
        }
    }

    private IEnumerator Remove()
    {
        var weapon = MateriaData.GetUserWeapon(State.WeaponId);
        var index = State.SlotRemove - 1;
        var crystal = weapon?.user_materials is { } worn && index >= 0 && index < worn.Length ? worn[index] : null;
        if (weapon is null || crystal?.Material() is not { } master)
        {
            State.SlotRemove = 0;
            yield break;
        }
        bool? answer = null;
        Front.EquipMessage.Show(master, EquipText.Title, EquipText.RemoveQuestion(weapon, master), yes => answer = yes);
        while (answer is null) yield return null;
        if (answer == true)
        {
            SceneFront.TryShowLoading(true, true);
            var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.RemoveMaterial(weapon.id, crystal.id, cb));
            yield return wait;
            if (wait.Arrived) MateriaData.RemoveMaterial(weapon.weapon_id, crystal.id);
        }
        State.SlotRemove = 0;
    }

    private IEnumerator Equip()
    {
        var weapon = MateriaData.GetUserWeapon(State.WeaponId);
        var crystal = MateriaData.GetUserMaterial(State.UserMaterialId);
        if (weapon is null || crystal?.Material() is not { } master)
        {
            State.UserMaterialId = 0;
            yield break;
        }
        bool? answer = null;
        Front.EquipMessage.Show(master, EquipText.Title, EquipText.EquipQuestion(MateriaData.GetEquipUserWeapon(crystal.id), master), yes => answer = yes);
        while (answer is null) yield return null;
        if (answer == true)
        {
            SceneFront.TryShowLoading(true, true);
            var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.EquipMaterial(weapon.id, crystal.id, cb));
            yield return wait;
            if (wait.Arrived) MateriaData.EquipMaterial(weapon.weapon_id, crystal.id);
            State.SlotNumber = 0;
        }
        State.UserMaterialId = 0;
    }

    private IEnumerator Clear()
    {
        bool? answer = null;
        Front.Popup.Show("", EquipText.ClearQuestion, yes => answer = yes);
        while (answer is null) yield return null;
        if (answer != true) yield break;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<EmptyResponse>(ApiCall.RemoveAllMaterials);
        yield return wait;
        // Either way the lists are fetched again: what the server kept is what shows.
        Data.ResetWeaponMateria();
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind != Type.Show) SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>Opens the slot window in equip mode for the girl "weapon_id".</summary>
public sealed class ActionReplace : MateriaActionTask
{
    public enum Type
    {
        Show = 0,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Replace" + Kind;

    protected override void OnStart()
    {
        if (MateriaData.GetUserWeapon(State.WeaponId) is { } weapon)
        {
            Front.Slot.ShowEquip(weapon);
            ShowWeaponList();
        }
        else State.WeaponId = 0;
        EndAction(true);
    }
}
