using System.Collections;
using Global;
using Vorel;

namespace Secretary.Task;

/// <summary>Every task binds the chooser's back key to its own back on entry; the base does nothing on back.</summary>
public abstract class SecretaryActionTask : ScreenTask<SecretaryManager>
{
    protected SecretaryScene Root => Manager.Root;
    protected SecretaryData Data => Manager.Parts.Data;
    protected SecretaryAsset Asset => Manager.Parts.Asset;
    protected SecretaryFSM State => Manager.Parts.State;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected static UI.UIFront? Front => SecretaryManager.Front;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Secretary, OnBack);

    protected virtual void OnBack() { }
}

/// <summary>
/// The player's girls with the depot's, then the wedding frame; ready once both are in. Without a reply (an "Error"
/// reply after its dialog, a failure) nothing is stored and the chooser gives way to home.
/// </summary>
public sealed class ActionLoad : SecretaryActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(ScreenLoad.FirstReply<Model.UserWeaponList>(this, Root, ApiCall.GetUserWeaponsWithDepotStored, Prepare));
    }

    private IEnumerator Prepare(Model.UserWeaponList reply)
    {
        yield return Asset.LoadMarriageFrame();
        Data.SetUserWeapon(reply.user_weapons);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (!Root.IsEnable) return;
        Canvas.SetActive(true);
        Front?.SetActive(true);
    }
}

/// <summary>The list on screen until a form or costume is chosen; back goes home.</summary>
public sealed class ActionList : SecretaryActionTask
{
    public const string Title = "秘書魔剣選択";
    public const string SubTitle = "所有している魔剣から秘書魔剣を選びます。";

    protected override string DefaultLabel => "List";

    protected override void OnExecute()
    {
        base.OnExecute();
        State.WeaponId = 0;
        State.CostumeId = 0;
        Canvas.WeaponList.SetActive(true);
        Canvas.WeaponList.Setup();
        Global.Manager.SetBackButton(BackButtonKey.Secretary, true);
        Global.Manager.SetNavigation(NavigationKey.Secretary, Title, SubTitle);
        EndAction(true);
    }

    protected override void OnBack() => Vorel.SceneManager.TrySendEvent(SceneSendKey.Home);
}

/// <summary>
/// The leader update for the chosen form or costume. Only once the server has taken it are the player record and the
/// home assistant written, and home is shown; a refusal stores nothing and the list stays.
/// </summary>
public sealed class ActionUpdate : SecretaryActionTask
{
    protected override string DefaultLabel => "Update";

    private bool _updated;

    protected override void OnExecute()
    {
        base.OnExecute();
        _updated = false;
        SceneFront.TryShowLoading(true, true);
        Run(Update(), () => _updated);
    }

    private IEnumerator Update()
    {
        int weaponId = State.WeaponId, costumeId = State.CostumeId;
        var u = Data.GetUserWeapon(State.BaseId);
        if (u is null)
        {
            Platform.Log.Warning($"Secretary: no girl of character {State.BaseId} to stand at home");
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        var wait = Replies.Wait<Model.UpdateLeaderUserWeaponResult>(h => ApiCall.UpdateLeaderUserWeapon(u.id, weaponId, costumeId, h));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived) yield break;
        Store(wait.Value!, u, weaponId, costumeId);
        _updated = true;
    }

    /// <summary>The reply's model settings into the player record, and her look as the home assistant.</summary>
    public static void Store(Model.UpdateLeaderUserWeaponResult reply, Model.UserWeapon u, int weaponId, int costumeId)
    {
        UserManager.AnimatedModel = reply.is_kinemo;
        UserManager.ModelCostumeMotion = reply.kinemo_costume_motion;
        // A costume without its master records leaves the device's record as it was; the server has the change.
        if (WeaponStatus.UI.SubMenu.AssistantLook(u, new WeaponStatus.CostumeContent(weaponId, costumeId)) is { } look)
            GameData.SetAssistantUserWeapon(u, look.TextureId, look.VoiceId, look.PivotX, look.PivotY);
        else
            Platform.Log.Warning($"Secretary: no master form {weaponId} or costume {costumeId} for the home record");
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (_updated) Vorel.SceneManager.TrySendEvent(SceneSendKey.Home);
        else Front?.WeaponSelect.OnClose();
    }
}
