using System.Collections;
using Global;
using Model;
using Platform.Graphs;
using Vorel;
using Vorel.Sort;

namespace Party.Task;

/// <summary>Every party task binds the back button to its own back operation when it starts.</summary>
public abstract class PartyActionTask : ScreenTask<PartyManager>
{
    protected PartyFSM State => Manager.Parts.State;
    protected PartyData Data => Manager.Parts.Data;
    protected UI.BaseCanvas Base => Manager.Parts.UI;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.Party, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }

    /// <summary>Leaves for the screen that sent the player here, handing back its own parameter.</summary>
    protected void PreviousSceneBack()
    {
        var p = SceneParameter.data;
        if (Data.QuestParameter is { } quest) p.quest = quest;
        if (Data.TowerParameter is { } tower) p.tower = tower;
        if (Data.GuildParameter is { } guild) p.guild = guild;
        if (Data.MissionParameter is { } mission) p.mission = mission;
        var to = State.PreviousScene;
        ShellEvents.TrySendEvent(to == SceneSendKey.None ? SceneSendKey.FormationMenu : to);
    }

    protected void HideLists()
    {
        Manager.Front.SetActive(false);
        Manager.Front.HideLists();
    }
}

/// <summary>Holds while "party_state" is the given mode.</summary>
public sealed class ConditionPartyState : ConditionTask
{
    public PartyState State { get; set; }

    protected override string DefaultLabel => $"party_state == {State}";

    protected override bool OnCheck() => PartyManager.State is { Owner: not null } s && s.PartyState == State;
}

/// <summary>Loads the deck data; the screen is ready when it has arrived and been stored.</summary>
public sealed class ActionLoad : PartyActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Load(), () => _ok);
    }

    private bool _ok;

    private IEnumerator Load()
    {
        _ok = false;
        var wait = Replies.Wait<UserDeckData>(ApiCall.GetUserDeckData);
        yield return wait;
        if (!wait.Arrived || wait.Value is null)
        {
            // No decks, no screen: the player goes back where the entry came from instead of waiting on a shade.
            GiveWayTo(Manager.Root, State.PreviousScene);
            yield break;
        }
        Data.SetUserDeckData(wait.Value);
        yield return Manager.Parts.Asset.Tabs.Load();
        yield return Manager.Parts.Asset.Cards.Load();
        yield return Manager.Parts.Asset.Decks.Load();
        yield return Manager.Parts.Asset.ListSprites.Load();
        var decks = UserData.UserDecks;
        if (UserData.FindUserDeckBySequence(State.DeckSequence) is null) State.DeckSequence = decks.FirstOrDefault(d => d is not null)?.sequence ?? 1;
        // Screens that send their own deck along (guild, tower) keep their music playing.
        if (!State.KeepBgm) SoundController.PlayBGM(Vorel.Sound.BGM.Mission);
        State.PartyState = State.Entrance;
        _ok = true;
        Manager.Root.LoadFinish();
    }
}

/// <summary>Deck formation: sets every panel up from the stores and follows the deck and tab the player picks.</summary>
public sealed class ActionFormation : PartyActionTask
{
    private int _sequence = -1;
    private PairType _type = PairType.None;

    protected override string DefaultLabel => "Formation";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(false, true);
        HideLists();
        Manager.Popup.HideUnlessClosing();
        Base.SetActive(true);
        Base.Supply.SetActive(false);
        Base.Formation.SetActive(true);
        Base.DeckScroll.SetActive(true);
        State.DeckPosition = 0;
        State.EquipPairId = 0;
        _sequence = State.DeckSequence;
        _type = State.EquipPairType;
        Base.DeckScroll.Setup(_sequence);
        Base.Formation.Setup(_sequence, _type);
        Global.Manager.SetBackButton(BackButtonKey.Party, true);
        // The title bar stands at the top, where the global header would be.
        Global.Manager.SetHideKey(HideKey.Party, HideType.Header);
        Global.Manager.SetNavigation(NavigationKey.Party, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, "編成", "装備編成の確認・変更ができます。");
    }

    protected override void OnUpdate()
    {
        if (State.DeckSequence != _sequence)
        {
            _sequence = State.DeckSequence;
            GameData.FormationDeckIndex = _sequence;
            Base.DeckScroll.Refresh();
            Base.Formation.Setup(_sequence, State.EquipPairType);
        }
        if (State.EquipPairType != _type)
        {
            _type = State.EquipPairType;
            Base.Formation.ChangeType(_type);
        }
    }

    protected override void OnBack() => PreviousSceneBack();
}

/// <summary>
/// Select: opens the candidate list of the chosen position (refused while the deck's leader hunts). Equip: saves
/// the choice; the stores take the decks only from an accepted reply.
/// </summary>
public sealed class ActionPair : PartyActionTask
{
    public enum Type
    {
        Select = 0,
        Equip = 1,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Pair" + Kind;

    protected override void OnStart()
    {
        if (Kind == Type.Equip)
        {
            SceneFront.TryShowLoading(true, true);
            HideLists();
            Run(EquipPair());
            return;
        }
        SelectPair();
        EndAction(true);
    }

    private void SelectPair()
    {
        var sequence = State.DeckSequence;
        var position = State.DeckPosition;
        var type = State.EquipPairType;
        var deck = UserData.FindUserDeckBySequence(sequence);
        if (deck is null) { State.DeckPosition = 0; return; }
        deck.EnlargePairArray();
        if (deck.user_weapons![0] is { hunting: true })
        {
            State.DeckPosition = 0;
            SceneFront.TryShowWarn("ミッション出撃中は編成を変更できません");
            return;
        }
        var list = Manager.Front.List(type);
        var index = position - 1;
        switch (type)
        {
            case PairType.Picture:
                Data.CreateUserPictureSort();
                list.Setup(deck.user_pictures![index] is not null);
                Global.Manager.SetNavigation(NavigationKey.Party, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, "ブレイドグラフ一覧", "ブレイドグラフを選択してください。");
                break;
            case PairType.Job:
                Data.JobSort.ExtractData(ref Data.JobSortFilterData);
                Data.JobSort = Data.JobSort.InjectData(Data.JobSortFilterData);
                Data.CreateUserJobSort(deck, position);
                list.Setup(deck.user_jobs![index] is not null && (sequence > 1 || position > 1));
                Global.Manager.SetNavigation(NavigationKey.Party, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, "ソウル一覧", "ソウルを選択してください。");
                break;
            case PairType.Weapon:
                Data.CreateUserWeaponSort();
                list.Setup(deck.user_weapons![index] is not null && (sequence > 1 || position > 1));
                Global.Manager.SetNavigation(NavigationKey.Party, Global.UI.Navigation.Width.Short210, Global.UI.Navigation.Position.Top, "魔剣一覧", "魔剣を選択してください。");
                break;
            default:
                State.DeckPosition = 0;
                return;
        }
        Manager.Front.SetActive(true);
        Manager.Front.HideLists();
        list.SetActive(true);
    }

    private IEnumerator EquipPair()
    {
        var sequence = State.DeckSequence;
        var position = State.DeckPosition;
        var type = State.EquipPairType;
        var id = State.EquipPairId;
        var girl = type == PairType.Weapon && id >= 1 ? UserData.FindUserWeaponByBaseId(id) : null;
        yield return DeckSave.Send(DeckSave.PairEdit(sequence, position, type, id), ok =>
        {
            if (ok && CheersOnJoining(girl)) Vorel.WeaponVoice.PlayVoice(girl!.weapon_voice_id, (int)Vorel.Sound.Voice.WeaponGirl.Cheer, raise: true, groupId: 0);
        });
    }

    /// <summary>A girl put into a deck cheers once the save is accepted, unless she is lost.</summary>
    public static bool CheersOnJoining(UserWeapon? girl) => girl is not null && !girl.IsLost();

    protected override void OnBack()
    {
        if (Kind != Type.Select) return;
        State.DeckPosition = 0;
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.Party);
    }
}

/// <summary>Asks for the deck's party skills and shows them; "skill_deck_sequence" back to 0 closes.</summary>
public sealed class ActionSkillConfirm : PartyActionTask
{
    protected override string DefaultLabel => "SkillConfirm";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Load());
    }

    private IEnumerator Load()
    {
        var deck = UserData.FindUserDeckBySequence(State.SkillDeckSequence);
        if (deck is null)
        {
            State.SkillDeckSequence = 0;
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        var wait = Replies.Wait<UserDeckSkillList>(cb => ApiCall.GetUserDeckSkills(deck.sequence, Data.GuildParameter is not null, cb));
        // The faces load one at a time while the request runs; a face that cannot load leaves its place empty.
        var icons = new List<RVorelTexture>();
        foreach (var girl in deck.user_weapons ?? [])
        {
            if (girl is null) continue;
            var icon = Manager.Parts.Asset.DeckPair.LoadGirlIcon(girl);
            while (icon is HandleBase { loading: true }) yield return null;
            icons.Add(icon);
        }
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived || wait.Value is null)
        {
            State.SkillDeckSequence = 0;
            yield break;
        }
        Manager.Popup.SetActive(true);
        Manager.Popup.Setup(wait.Value, icons);
    }
}

/// <summary>The supply state: the deck's girls to tick; follows the deck scroll and recalculates the cost.</summary>
public sealed class ActionSupplySelect : PartyActionTask
{
    private int _sequence;

    protected override string DefaultLabel => "SupplySelect";

    protected override void OnStart()
    {
        Global.Manager.SetNavigation(NavigationKey.Party, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, "補給", "魔力を補給する魔剣を選択してください。");
        Global.Manager.FooterActiveMenu(FooterMenu.Supply, true);
        Global.Manager.SetBackButton(BackButtonKey.Party, true);
        // The title bar stands at the top, where the global header would be.
        Global.Manager.SetHideKey(HideKey.Party, HideType.Header);
        _sequence = State.DeckSequence;
        HideLists();
        Base.SetActive(true);
        Base.Formation.SetActive(false);
        Base.DeckScroll.SetActive(true);
        Base.DeckScroll.Setup(_sequence);
        Base.Supply.SetActive(true);
        Base.Supply.Setup(_sequence);
        State.SupplyCalculateCost = false;
        TutorialLeaflet.Show(TutorialLeaflet.Type.Supply);
    }

    protected override void OnUpdate()
    {
        if (State.DeckSequence != _sequence)
        {
            _sequence = State.DeckSequence;
            Base.Supply.Setup(_sequence);
            Base.Supply.StopEffect();
            Base.DeckScroll.Refresh();
            GameData.FormationDeckIndex = _sequence;
        }
        if (State.SupplyCalculateCost)
        {
            State.SupplyCalculateCost = false;
            Base.Supply.CalculateCost();
        }
    }

    protected override void OnBack()
    {
        if (State.Entrance == PartyState.Supply) PreviousSceneBack();
        else State.PartyState = PartyState.Formation;
    }
}

/// <summary>Supplies the ticked girls with one request; the reply refills them and the player's pool.</summary>
public sealed class ActionSupplyExecute : PartyActionTask
{
    protected override string DefaultLabel => "SupplyExecute";

    protected override void OnStart()
    {
        State.SupplyExecute = false;
        SceneFront.TryShowLoading(true, true);
        Run(Execute());
    }

    private IEnumerator Execute()
    {
        var ids = State.SupplyUserWeaponIds.ToArray();
        if (ids.Length == 0) yield break;
        // The effect loads only once the reply is in, so a refused supply loads nothing.
        var effect = Manager.Parts.Asset.LoadSupplyEffect();
        var wait = Replies.Wait<SupplyResult>(cb => ApiCall.SupplyUserWeapon(ids, cb));
        yield return wait;
        if (!wait.Arrived || wait.Value is not { } reply)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        yield return effect;
        UserManager.SetSupplyResult(reply);
        UserData.UpdateUserWeapons(reply.user_weapons);
        var voiced = ids[Platform.RandomSource.Shared.Range(0, ids.Length)];
        if (UserData.FindUserWeaponById(voiced) is { } girl)
            Vorel.WeaponVoice.PlayVoice(girl.weapon_voice_id, (int)Vorel.Sound.Voice.WeaponGirl.Charge, raise: true, groupId: 0);
        Base.Supply.ShowEffect(reply.user_weapons, reply.affection_growths);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
    }
}
