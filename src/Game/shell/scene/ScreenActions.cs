using Vorel;

// The root graph's task of each screen state. The item screen's task lives in namespace Item; that namespace hides
// an unqualified Item (the record Model.Item, the battle's BattleEngine.Item) outside their own namespaces, so such
// places write Model.Item, or alias it inside their namespace.

namespace Vorel
{
    /// <summary>A screen state's task for one send key's scene.</summary>
    public abstract class ScreenAction : ScreenSceneAction
    {
        protected ScreenAction(SceneSendKey key)
        {
            Key = key;
            Scene = key.SceneName() ?? "";
        }

        public SceneSendKey Key { get; }
    }

    /// <summary>Which task each key's state runs; a key not listed runs <see cref="ScreenSceneAction"/>.</summary>
    public static class ScreenActions
    {
        private static readonly Dictionary<SceneSendKey, Type> Types = new()
        {
            [SceneSendKey.Home] = typeof(HomeEngine.HomeAction),
            [SceneSendKey.Redirect] = typeof(Redirect.RedirectAction),
            [SceneSendKey.Smithy] = typeof(Smithy.SmithyAction),
            [SceneSendKey.WeaponHouse] = typeof(WeaponHouse.WeaponHouseSceneAction),
            [SceneSendKey.Radaduzo] = typeof(Radaduzo.RadaduzoAction),
            [SceneSendKey.Mission] = typeof(MissionEngine.MissionAction),
            [SceneSendKey.Quest] = typeof(Quest.QuestAction),
            [SceneSendKey.Repair] = typeof(Hospital.HospitalAction),
            [SceneSendKey.Gift] = typeof(GiftEngine.GiftAction),
            [SceneSendKey.Collection] = typeof(CollectionEngine.CollectionAction),
            [SceneSendKey.Option] = typeof(OptionEngine.OptionAction),
            [SceneSendKey.Shop] = typeof(ShopEngine.ShopAction),
            [SceneSendKey.AreaBattle] = typeof(AreaBattle.AreaBattleAction),
            [SceneSendKey.FormationMenu] = typeof(FormationMenu.FormationMenuAction),
            [SceneSendKey.Item] = typeof(Item.ItemAction),
            [SceneSendKey.Party] = typeof(Party.PartyAction),
            [SceneSendKey.Memory] = typeof(Memory.MemoryAction),
            [SceneSendKey.Note] = typeof(Note.NoteAction),
            [SceneSendKey.Materia] = typeof(Materia.MateriaAction),
            [SceneSendKey.EventVenue] = typeof(EventVenue.EventVenueAction),
            [SceneSendKey.Vote] = typeof(Poll.PollAction),
            [SceneSendKey.Present] = typeof(Present.PresentAction),
            [SceneSendKey.Tribute] = typeof(Tribute.TributeAction),
            [SceneSendKey.Reward] = typeof(Reward.RewardAction),
            [SceneSendKey.Factory] = typeof(Factory.FactoryAction),
            [SceneSendKey.GameMenu] = typeof(GameMenu.GameMenuAction),
            [SceneSendKey.Creation] = typeof(Creation.CreationAction),
            [SceneSendKey.Secretary] = typeof(Secretary.SecretaryAction),
            [SceneSendKey.Tower] = typeof(Tower.TowerAction),
            [SceneSendKey.Potential] = typeof(Potential.PotentialAction),
            [SceneSendKey.QuestMenu] = typeof(QuestMenu.QuestMenuAction),
            [SceneSendKey.WeaponBook] = typeof(WeaponBook.WeaponBookAction),
            [SceneSendKey.Guild] = typeof(Guild.GuildAction),
            [SceneSendKey.MiniMission] = typeof(MiniMission.MiniMissionAction),
            [SceneSendKey.InviteSerial] = typeof(InviteSerial.InviteSerialAction),
        };

        public static Type? TypeFor(SceneSendKey key) => Types.GetValueOrDefault(key);
    }
}

namespace HomeEngine
{
    /// <summary>Home: loads without the shadow, shows it while home prepares, and hides the indicator once switched.</summary>
    public sealed class HomeAction() : ScreenAction(SceneSendKey.Home)
    {
        protected override void OnLoadBegin(bool mustLoad)
        {
            if (mustLoad) SceneFront.TryShowLoading(true, false);
        }

        protected override void OnWaiting() => SceneFront.TryShowLoading(true, true);

        protected override void OnSwitchStarted() => SceneFront.TryShowLoading(false, true);
    }
}

namespace Smithy
{
    /// <summary>The smithy: the shaded indicator while it prepares, hidden once switched.</summary>
    public sealed class SmithyAction() : ScreenAction(SceneSendKey.Smithy)
    {
        protected override void OnWaiting() => SceneFront.TryShowLoading(true, true);

        protected override void OnSwitchStarted() => SceneFront.TryShowLoading(false, true);
    }
}

namespace WeaponHouse
{
    /// <summary>The weapon house hides the indicator before the switch rather than after it.</summary>
    public sealed class WeaponHouseSceneAction() : ScreenAction(SceneSendKey.WeaponHouse)
    {
        // The house graph starts its flow on its manager's active mark, set once the graph stands by.
        protected override bool OnPrepareStarted(ISceneRootEnable root)
        {
            WeaponHouseManager.Instance?.TryActivate();
            return true;
        }

        protected override void OnWaiting() => WeaponHouseManager.Instance?.TryActivate();

        protected override void BeforeSwitch() => SceneFront.TryShowLoading(false, true);
    }
}

namespace Radaduzo
{
    /// <summary>
    /// The gacha: the shaded indicator from the start, loaded or not; asked again while it already runs (it is the
    /// screen shown), it is marked ready and left as it is, without a switch.
    /// </summary>
    public sealed class RadaduzoAction() : ScreenAction(SceneSendKey.Radaduzo)
    {
        protected override void OnLoadBegin(bool mustLoad) => SceneFront.TryShowLoading(true, true);

        protected override bool OnPrepareStarted(ISceneRootEnable root)
        {
            if (!ReferenceEquals(Manager?.LastScene, root)) return true;
            if (root is SceneRoot plain) plain.LoadFinish();
            SceneFront.TryShowLoading(false, true);
            return false;
        }
    }
}


namespace MissionEngine
{
    public sealed class MissionAction() : ScreenAction(SceneSendKey.Mission);
}

namespace Quest
{
    public sealed class QuestAction() : ScreenAction(SceneSendKey.Quest);
}

namespace Hospital
{
    public sealed class HospitalAction() : ScreenAction(SceneSendKey.Repair);
}

namespace GiftEngine
{
    public sealed class GiftAction() : ScreenAction(SceneSendKey.Gift);
}

namespace CollectionEngine
{
    public sealed class CollectionAction() : ScreenAction(SceneSendKey.Collection);
}

namespace OptionEngine
{
    public sealed class OptionAction() : ScreenAction(SceneSendKey.Option);
}

namespace ShopEngine
{
    public sealed class ShopAction() : ScreenAction(SceneSendKey.Shop);
}

namespace AreaBattle
{
    public sealed class AreaBattleAction() : ScreenAction(SceneSendKey.AreaBattle);
}

namespace FormationMenu
{
    public sealed class FormationMenuAction() : ScreenAction(SceneSendKey.FormationMenu);
}

namespace Item
{
    public sealed class ItemAction() : ScreenAction(SceneSendKey.Item);
}

namespace Party
{
    public sealed class PartyAction() : ScreenAction(SceneSendKey.Party);
}

namespace Memory
{
    public sealed class MemoryAction() : ScreenAction(SceneSendKey.Memory);
}

namespace Note
{
    public sealed class NoteAction() : ScreenAction(SceneSendKey.Note);
}

namespace Materia
{
    public sealed class MateriaAction() : ScreenAction(SceneSendKey.Materia);
}

namespace EventVenue
{
    public sealed class EventVenueAction() : ScreenAction(SceneSendKey.EventVenue);
}

namespace Poll
{
    public sealed class PollAction() : ScreenAction(SceneSendKey.Vote);
}

namespace Present
{
    public sealed class PresentAction() : ScreenAction(SceneSendKey.Present);
}

namespace Tribute
{
    public sealed class TributeAction() : ScreenAction(SceneSendKey.Tribute);
}

namespace Reward
{
    public sealed class RewardAction() : ScreenAction(SceneSendKey.Reward);
}

namespace Factory
{
    public sealed class FactoryAction() : ScreenAction(SceneSendKey.Factory);
}

namespace GameMenu
{
    public sealed class GameMenuAction() : ScreenAction(SceneSendKey.GameMenu);
}

namespace Creation
{
    public sealed class CreationAction() : ScreenAction(SceneSendKey.Creation);
}

namespace Secretary
{
    public sealed class SecretaryAction() : ScreenAction(SceneSendKey.Secretary);
}

namespace Tower
{
    public sealed class TowerAction() : ScreenAction(SceneSendKey.Tower);
}

namespace Potential
{
    public sealed class PotentialAction() : ScreenAction(SceneSendKey.Potential);
}

namespace QuestMenu
{
    public sealed class QuestMenuAction() : ScreenAction(SceneSendKey.QuestMenu);
}

namespace WeaponBook
{
    public sealed class WeaponBookAction() : ScreenAction(SceneSendKey.WeaponBook);
}

namespace Guild
{
    public sealed class GuildAction() : ScreenAction(SceneSendKey.Guild);
}

namespace MiniMission
{
    public sealed class MiniMissionAction() : ScreenAction(SceneSendKey.MiniMission);
}

namespace InviteSerial
{
    public sealed class InviteSerialAction() : ScreenAction(SceneSendKey.InviteSerial);
}
