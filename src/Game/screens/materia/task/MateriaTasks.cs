using System.Collections;
using Global;
using Model;
using Platform.Graphs;
using Vorel;

namespace Materia.Task;

/// <summary>The typed events of the crystal graph (sent with an empty name).</summary>
public enum EventKey
{
    MateriaTop = 0,
    MateriaList = 1,
    WeaponList = 2,
    SlotClear = 3,
    RecipeList = 4,
    RecipeCreation = 5,
    FusionList = 6,
    FusionConfirm = 7,
    FusionExecute = 8,
    FusionClose = 9,
    GrindList = 10,
    GrindConfirm = 11,
    GrindExecute = 12,
    GrindClose = 13,
    GrindReload = 14,
}

/// <summary>True in the frame the graph receives this key.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    protected override EventKey Key => SendKey;
}

/// <summary>Every crystal task binds the back button to its own back operation when it starts; the binding outlives it.</summary>
public abstract class MateriaActionTask : ScreenTask<MateriaManager>
{
    protected MateriaFSM State => Manager.Parts.State;
    protected MateriaData Data => Manager.Parts.Data;
    protected MateriaAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected UI.UIFront Front => Manager.FrontCanvas;
    protected MateriaScene Root => Manager.Root;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.Materia, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }

    /// <summary>The weapon list under the slot window, brought back when another list stands there.</summary>
    protected void ShowWeaponList()
    {
        if (Canvas.Weapons.GameObject.ActiveSelf) return;
        Canvas.List.SetActive(false);
        Canvas.Weapons.SetActive(true);
        Canvas.Weapons.Refresh();
        Navigation(ActionWeapon.Title, null, narrow: false);
    }

    protected static void Navigation(string main, string? sub, bool narrow = true)
    {
        if (narrow) Global.Manager.SetNavigation(NavigationKey.Materia, Global.UI.Navigation.Width.Short, main, sub);
        else Global.Manager.SetNavigation(NavigationKey.Materia, Global.UI.Navigation.Width.Long, main, sub);
    }

    /// <summary>The girls and crystals the lists need, each fetched once until a reset; false when one did not arrive.</summary>
    protected IEnumerator LoadLists(bool weapons, bool materias, Action<bool> done)
    {
        if (weapons && !Data.UserWeaponLoaded)
        {
            var w = Replies.Wait<UserWeaponList>(ApiCall.GetUserWeaponsWithDepotStored);
            yield return w;
            if (!w.Arrived) { done(false); yield break; }
            Data.SetUserWeapon(w.Value!);
        }
        if (materias && !Data.UserMaterialLoaded)
        {
            var m = Replies.Wait<UserMaterialList>(ApiCall.GetUserMaterials);
            yield return m;
            if (!m.Arrived) { done(false); yield break; }
            Data.SetMateriaList(m.Value!);
        }
        done(true);
    }

    /// <summary>Waits while the top plays its hide animation.</summary>
    protected IEnumerator WhileTopShown()
    {
        Canvas.Top.Hide();
        Canvas.EnableBackground(true);
        while (Canvas.Top.GameObject.ActiveSelf) yield return null;
    }

    /// <summary>Where the screen leads back: the screen that opened it, else (or when this build lacks it) the formation menu.</summary>
    public static SceneSendKey LeaveKey(SceneSendKey previous) =>
        previous != SceneSendKey.None && previous.IsBuilt() ? previous : SceneSendKey.FormationMenu;

    protected void Leave()
    {
        if (State.PreviousKey == SceneSendKey.Party && State.PreviousParty is { } party) SceneParameter.data.party = party;
        Vorel.SceneManager.TrySendEvent(LeaveKey(State.PreviousKey));
    }
}

/// <summary>The top: its load (girls' decks and the top reply) and its show (a random character and her voice).</summary>
public sealed class ActionTop : MateriaActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
    }

    public const string Title = "記憶結晶";
    public const string SubText = "魔剣に記憶結晶を装備させます。";

    public Type Kind { get; set; }

    private bool _routed;

    protected override string DefaultLabel => "Top" + Kind;

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        _routed = false;
        Run(Kind == Type.Load ? Load() : Show());
    }

    private IEnumerator Load()
    {
        var decks = Replies.Wait<UserDeckData>(ApiCall.GetUserDeckData);
        var top = Replies.Wait<MaterialTop>(ApiCall.GetMaterialTop);
        yield return Asset.LoadMateriaAsset();
        yield return decks;
        yield return top;
        if (!decks.Arrived || !top.Arrived)
        {
            // Without its first replies the screen gives way to home.
            GiveWayToHome(Root);
            yield break;
        }
        UserData.SetUserDeckData(decks.Value!);
        Data.SetMaterialTop(top.Value!);
        Root.LoadFinish();
        Canvas.SetBackground();
        if (top.Value!.bgm_id > 0) SoundController.PlayBGM(top.Value.bgm_id);
        while (!Root.IsEnable) yield return null;
        Global.Manager.SetBackButton(BackButtonKey.Materia, true);
        // Opened from the party: straight to the weapon list; from the workshop: the recipes.
        switch (State.PreviousKey)
        {
            case SceneSendKey.Party:
                _routed = true;
                State.SendEvent(EventKey.WeaponList);
                break;
            case SceneSendKey.Factory:
                _routed = true;
                State.SendEvent(EventKey.RecipeList);
                break;
        }
        // An event moves the graph on; waiting here keeps the task from also ending into the top.
        while (_routed) yield return null;
    }

    private IEnumerator Show()
    {
        var top = Canvas.Top;
        if (!top.GameObject.ActiveSelf && Data.Top?.material_top_charas is { Length: > 0 } charas)
        {
            var chara = charas[Platform.RandomSource.Shared.Range(0, charas.Length)];
            if (chara is not null)
            {
                yield return Asset.LoadIllustration(chara.image_asset_id);
                top.SetIllustration(Asset.Illustration);
                if (chara.voice_asset_id > 0 && chara.voice_id > 0) MateriaManager.PlayVoice(chara.voice_asset_id, chara.voice_id);
            }
        }
        State.Clear();
        Data.TopReset();
        Navigation(Title, SubText, narrow: false);
        Canvas.Weapons.SetActive(false);
        Canvas.List.SetActive(false);
        Canvas.Fusion.SetActive(false);
        Canvas.Recipes.SetActive(false);
        Canvas.EnableBackground(true);
        top.SetActive(true);
        top.Setup();
        TutorialLeaflet.Show(TutorialLeaflet.Type.Materia);
        while (!Root.IsEnable) yield return null;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        _routed = false;
        SceneFront.TryShowLoading(false, true);
    }

    protected override void OnBack()
    {
        if (Kind == Type.Show) Leave();
    }
}

/// <summary>The plain crystal list: its load, its show, and the protection toggle a long press asks for.</summary>
public sealed class ActionMateria : MateriaActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
        Lock = 2,
    }

    public const string Title = "記憶結晶一覧";
    public const string QuantityFormat = "所有数:{0} / 最大数:{1}";
    private static readonly System.Text.CompositeFormat Quantity = System.Text.CompositeFormat.Parse(QuantityFormat);

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Materia" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Show:
                Canvas.Weapons.SetActive(false);
                // Picking the crystal for the slot tapped in equip mode: the window gives way to the list.
                if (State.SlotNumber > 0 && Front.Slot.GameObject.ActiveSelf) Front.Slot.HideWindow();
                Navigation(Title, string.Format(System.Globalization.CultureInfo.InvariantCulture, Quantity, Data.MateriaQuantity, Data.MateriaMaxQuantity));
                Canvas.List.SetActive(true);
                Canvas.List.Refresh();
                EndAction(true);
                break;
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(Load(), () => _ok);
                break;
            default:
                SceneFront.TryShowLoading(true, true);
                Run(Lock(State, Data, Front.Popup, () => State.LockUserMateriaId = 0));
                break;
        }
    }

    private bool _ok;

    private IEnumerator Load()
    {
        _ok = false;
        var top = WhileTopShown();
        yield return LoadLists(true, true, ok => _ok = ok);
        yield return top;
        if (!_ok)
        {
            State.SendEvent(EventKey.MateriaTop);
            yield break;
        }
        Canvas.List.SetActive(true);
        Canvas.List.Setup(MateriaListType.Normal);
    }

    /// <summary>
    /// Toggles the protection of the crystal "lock_user_material_id": kept only once the server accepts it, a protected
    /// crystal leaves the selection, and the popup's close clears the variable. A refusal changes nothing.
    /// </summary>
    public static IEnumerator Lock(MateriaFSM state, MateriaData data, WeaponStatus.UI.PopupMessage popup, Action closed) =>
        CrystalLock.Toggle(state.LockUserMateriaId, popup, closed, id => data.Selection.Remove(id));

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind != Type.Show) SceneFront.TryShowLoading(false, true);
    }

    protected override void OnBack()
    {
        if (Kind != Type.Show) return;
        if (State.SlotNumber < 1) State.SendEvent(EventKey.MateriaTop);
        else State.SlotNumber = 0;
    }
}
