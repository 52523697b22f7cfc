/*
 * Runs one of three coroutines, picked by Kind when the task starts, around the costume panel.
 * Setup brings the tile pictures and the status list into Asset and Data before the panel is
 * filled, so browsing starts with both in place. Browsing does no work of its own; the player's
 * pick reaches Close through State.CostumeIndex, an index into Data.CostumeList where a negative
 * value means nothing to send. Close then refreshes the held girl if the server accepts, and
 * restores the panels that Setup switched off.
 */
using System.Collections;
using Vorel;

namespace WeaponStatus.Task;

/// <summary>
/// The costume panel: its tiles' faces and frames and her statuses loaded before it comes in (Setup), the player
/// browsing (Show), and on the way out the chosen look sent and the overlay filled again from the accepted reply (Close).
/// </summary>
public sealed class ActionCostume : CustomActionTask
{
    public enum Type
    {
        Setup = 0,
        Show = 1,
        Close = 2,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Costume" + Kind;

    protected override void Start()
    {
        if (Kind == Type.Setup) Run(SetupAction());
        else if (Kind == Type.Close) Run(CloseAction());
        else Run(Browse());
    }

    public override void OnBack()
    {
        // Back is ignored during Setup and Close, so it cannot cancel halfway through a load or a
        // pending change.
        if (Kind == Type.Show) UI.Costume.Cancel(State);
    }

    /// <summary>
    /// Never finishes by itself: the step lasts until something outside the coroutine stops it.
    /// </summary>
    private static IEnumerator Browse()
    {
        while (true) yield return null;
    }

    private IEnumerator SetupAction()
    {
        SceneFront.TryShowLoading(true, true);
        var u = Data.UserWeapon;
        if (u is null)
        {
            SceneFront.TryShowLoading(false, true);
            UI.Costume.Cancel(State);
            yield break;
        }
        // The wait is created before the tile loop and yielded on only after it, so the statuses
        // need not hold up the pictures.
        var statuses = Replies.Wait<Model.CostumeStatusList>(h => ApiCall.GetUserWeaponCostumeStatuses(u.id, h));
        foreach (var content in Data.CreateCostumeList())
        {
            IEnumerator frame;
            int faceId;
            // A tile with a known weapon id takes that weapon's face and evolve frame. Otherwise
            // its costume id is looked up, and a tile matching neither is skipped without failing
            // the panel.
            if (content.weaponId > 0 && MasterData.GetWeapon(content.weaponId) is { } w)
            {
                faceId = w.id;
                frame = Asset.LoadEvolveFaceFrame(w.evolve_count);
            }
            else if (MasterData.GetCostume(content.costumeId) is { } c)
            {
                faceId = c.weapon_texture_id;
                frame = Asset.LoadCostumeFaceFrame(c.weapon_costume_group_id);
            }
            else continue;
            var face = Asset.LoadWeaponFace(faceId);
            yield return frame;
            while (!face.complete) yield return null;
        }
        yield return statuses;
        // Without her statuses the panel cannot say what she may wear: it stays shut.
        if (statuses.Value is not { } list)
        {
            SceneFront.TryShowLoading(false, true);
            UI.Costume.Cancel(State);
            yield break;
        }
        Data.SetCostumeStatusList(list);
        Canvas.SetCostume(true);
        Canvas.Costume.SetActive(true);
        Canvas.Costume.Setup();
        while (!Canvas.Reached("Costume")) yield return null;
        SceneFront.TryShowLoading(false, true);
        Canvas.Menu.SetActive(false);
        Canvas.SubMenu.SetActive(false);
        Canvas.Parameter.SetActive(false);
        Canvas.Picture.SetActive(false);
    }

    private IEnumerator CloseAction()
    {
        var index = State.CostumeIndex;
        var list = Data.CostumeList;
        // An index outside the list gives the default entry instead of throwing: with 3 entries,
        // index 3 yields default and index 2 the last one.
        var choice = index >= 0 && index < list.Count ? list[index] : default;
        if (index >= 0 && !choice.IsNone && Data.UserWeapon is { } u)
        {
            // Set before the request and put back to 0 if it is refused, so the two ids outlast
            // this step only for an accepted change.
            Data.ReloadWeaponId = choice.weaponId;
            Data.ReloadCostumeId = choice.costumeId;
            SceneFront.TryShowLoading(true, true);
            var change = Replies.Wait<Model.ChangeUserWeaponCostumeResult>(h => ApiCall.ChangeUserWeaponCostume(u.id, choice.weaponId, choice.costumeId, h));
            yield return change;
            // Only an accepted reply with her record is merged; a refused change leaves her as she was.
            if (change.Value is { user_weapon: { } changed })
            {
                UserData.UpdateUserWeapons([changed]);
                UserData.ClearUserSkillCategoriesUpdateCache();
                yield return UpdateDetail();
            }
            else
            {
                Data.ReloadWeaponId = 0;
                Data.ReloadCostumeId = 0;
            }
        }
        State.CostumeIndex = -1;
        Canvas.SetCostume(false);
        ShowPanels(true);
        Canvas.SetData(Data.CurrentWeapon, Data.UserWeapon);
        Canvas.Parameter.Status.StartTween(0);
        Canvas.Picture.SetActive(true);
        Canvas.Picture.Scroll.Setup();
        while (!Canvas.Reached("Show")) yield return null;
        SceneFront.TryShowLoading(false, true);
        // The costume panel stays active until the canvas has reached "Show", so it is still there
        // while the transition plays.
        Canvas.Costume.SetActive(false);
    }
}
