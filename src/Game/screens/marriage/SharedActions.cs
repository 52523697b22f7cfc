using System.Collections;
using Platform;
using Vorel;

namespace MarriageRegistration;

/// <summary>
/// What several of the sheet's parts do: fetch her contract, lay the chrome out for the sheet, and the trip to the shop
/// and back (the shop's close refreshes the sheet; a footer choice inside it leaves sheet and status altogether).
/// </summary>
public sealed class SharedActions
{
    public const string ShopScene = "Shop";

    private int _cachedPlayingBgmID = -1;
    private Global.FooterMenu _cachedFooterMenu = Global.FooterMenu.None;
    private Global.FooterMenu _cachedFooter = Global.FooterMenu.None;
    private bool _listening;

    /// <summary>True while the sheet waits for the shop to close.</summary>
    public bool Shopping => _listening;

    /// <summary>Her contract into the sheet's record and her record into the player's weapons; false when no reply came.</summary>
    public static IEnumerator GetMarriageContract(Data data, Action<bool> arrived)
    {
        var id = data.TargetUserWeaponID;
        if (id < 1)
        {
            Log.Error($"target user_weapon_id error. no settinged or zero.\n( user_weapon_id:{id} )");
            arrived(false);
            yield break;
        }
        var wait = Replies.Wait<Model.MarriageContract>(h => ApiCall.GetMarriageContract(id, h));
        yield return wait;
        if (!wait.Arrived || wait.Value is not { user_weapon: not null } reply)
        {
            if (wait.Arrived) Log.Warning($"MarriageRegistration: the contract of {id} came without her record");
            arrived(false);
            yield break;
        }
        UserData.UpdateUserWeapons([reply.user_weapon]);
        data.SetAPIResult(reply);
        arrived(true);
    }

    /// <summary>The chrome hidden for the sheet with its back button at the bottom; the navigation bar away.</summary>
    public static void GlobalMenuSetting(bool depthSetting, bool hideKeySetting, float depth)
    {
        if (Global.Manager.Instance is null) return;
        if (hideKeySetting)
        {
            Global.Manager.SetHideKey(Global.HideKey.MarriageRegistration, Global.HideType.All)?.Complete();
            Global.Manager.SetBackButton(Global.BackButtonKey.MarriageRegistration, Global.ButtonPosition.Bottom, true);
        }
        Global.Manager.Lift?.Navigation.SetConcealed(true);
        if (depthSetting) Global.Manager.SetLiftCameraDepth(Global.LiftDepthKey.MarriageRegistration, depth);
    }

    /// <summary>A forbidden slot (or the list's shop button): the contract's shop link, the sheet waiting behind it.</summary>
    public void BtnActionGoShop(bool taboo)
    {
        if (!taboo || Manager.Fsm is not { } fsm || fsm.CurrentState == State.Hide || Manager.Data is not { } data) return;
        var link = data.APIResult?.shop_link_to;
        if (string.IsNullOrEmpty(link))
        {
            SceneFront.TryShowWarn(Message.FloatingError("marriage_registration_content_name_material_ring_empty"));
            return;
        }
        AllClearAddedEvent();
        _cachedPlayingBgmID = SoundController.PlayBgmId;
        _cachedFooterMenu = Global.Manager.Instance is null ? Global.FooterMenu.None : Global.Manager.UI?.Footer.Menu.Current ?? Global.FooterMenu.None;
        var depth = Manager.UI?.CameraDepth ?? 0;
        Vorel.SceneManager.Instance?.AddChangeSceneOnceEvent(GlobalChangeSceneEvent);
        FloatingSceneManager.BaseDepth = depth + 1;
        FloatingSceneManager.AddSceneCloseEvent(FloatingSceneCloseEvent);
        _listening = true;
        SceneParameter.data.shop.previous = SceneSendKey.MarriageRegistration;
        if (Global.Manager.Instance is not null)
        {
            Global.Manager.Lift?.Navigation.SetsEvacuation(0.1f, false);
            Global.Manager.AddFooterCallback(FooterCall);
            _cachedFooter = _cachedFooterMenu;
            Global.Manager.FooterActiveMenu(Global.FooterMenu.None, false);
            Global.Manager.RemoveHideKey(Global.HideKey.MarriageRegistration);
        }
        Vorel.LinkTo.LinkManager.Action(link, null);
    }

    /// <summary>The shop closed: the music and chrome back, the contract fetched again and the sheet rebuilt without a fade.</summary>
    public void FloatingSceneCloseEvent(string sceneName)
    {
        if (sceneName != ShopScene) return;
        AllClearAddedEvent();
        SoundController.PlayBGM(_cachedPlayingBgmID, -1);
        Global.Manager.Lift?.Navigation.ResetEvacuation(0.1f, true);
        GlobalMenuSetting(false, true, 0);
        Manager.Fsm?.ChangeState(State.Refresh);
        if (Global.Manager.Instance is not null) Global.Manager.FooterActiveMenu(_cachedFooter, false);
    }

    /// <summary>A footer choice (or a screen change) while the shop is open leaves the shop, the sheet and the status.</summary>
    public void FooterCall(bool isLock, Global.FooterMenu input, Global.FooterMenu current)
    {
        Log.Info($"FooterCall input:{input} current:{current}");
        AllClearAddedEvent();
        Global.Manager.Lift?.Navigation.ResetEvacuation(0.1f, true);
        GlobalMenuSetting(false, false, 0);
        if (_cachedFooterMenu != Global.FooterMenu.None)
        {
            Global.Manager.FooterActiveMenu(_cachedFooterMenu, false);
            _cachedFooterMenu = Global.FooterMenu.None;
        }
        if (Manager.Data is { } data) data.LastPlayingBGM = 0;
        FloatingSceneManager.CloseAllFloating();
        Manager.Fsm?.ChangeState(State.Hide);
        WeaponStatus.StatusManager.Close();
    }

    public void GlobalChangeSceneEvent(SceneSendKey key) => FooterCall(false, Global.FooterMenu.None, Global.FooterMenu.None);

    public void AllClearAddedEvent()
    {
        _listening = false;
        Vorel.SceneManager.Instance?.RemoveChangeSceneOnceEvent(GlobalChangeSceneEvent);
        FloatingSceneManager.RemoveSceneCloseEvent(FloatingSceneCloseEvent);
        Global.Manager.RemoveFooterCallback(FooterCall);
    }
}
