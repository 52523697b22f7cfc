using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>
    /// Loads what the pages will show before they open, at most <see cref="Slots"/> loads at a time: first the party's
    /// faces, then the icons of the items, jobs, memory crystals and pictures received, the cards of dropped girls and
    /// the voices of girls new to the player. Each id loads once however many drops name it.
    /// </summary>
    public sealed class ActionSetup : ResultActionTask
    {
        public const int Slots = 5;

        /// <summary>The voice clip a new girl's presentation plays.</summary>
        public const int NewGirlVoice = 3;

        private readonly IEnumerator?[] _loadArray = new IEnumerator?[Slots];
        private readonly Queue<IEnumerator> _loadQueue = new();

        /// <summary>The ids a result's pages need, each once.</summary>
        public sealed class Wanted
        {
            public HashSet<int> Items { get; } = [];
            public HashSet<int> Jobs { get; } = [];
            public HashSet<int> Weapons { get; } = [];
            public HashSet<int> Voices { get; } = [];
            public HashSet<int> Materias { get; } = [];
            public HashSet<int> Pictures { get; } = [];

            public void AddItem(ResultDropItem item)
            {
                Items.Add(item.ItemId);
                Jobs.Add(item.JobId);
                Materias.Add(item.MateriaId);
                Pictures.Add(item.PictureId);
            }

            public void AddWeapon(ResultDropWeapon weapon)
            {
                Weapons.Add(weapon.WeaponId);
                if (weapon.Status == DropStatus.New) Voices.Add(weapon.WeaponId);
            }
        }

        public bool IsLoadAsset => _loadQueue.Count > 0 || Array.Exists(_loadArray, l => l is not null);

        protected override void OnExecute()
        {
            Setting.LowFPSMode();
            UI.BattleScreen.Current?.Field.Background.PlayIdle();
            Run(Setup());
        }

        // The queued loads step after the routine, while it runs.
        protected override void OnUpdate()
        {
            base.OnUpdate();
            if (IsStepping) Advance();
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            Setting.HighFPSMode();
            View?.Wait.SetActive(false);
        }

        // A free slot takes the next queued load in the same frame; every running load steps once a frame.
        private void Advance()
        {
            for (var i = 0; i < _loadArray.Length; i++)
            {
                if (_loadArray[i] is null && _loadQueue.Count > 0) _loadArray[i] = RoutineSteps.Flat(_loadQueue.Dequeue());
                if (_loadArray[i] is { } load && !load.MoveNext()) _loadArray[i] = null;
            }
        }

        /// <summary>Every id the rewards, drops and co-op members' drops name (the party's faces are loaded apart).</summary>
        public static Wanted Collect(ResultBattle result, FriendList? friends)
        {
            var wanted = new Wanted();
            foreach (var reward in result.Drops.Rewards)
            {
                wanted.Items.Add(reward.ItemId);
                wanted.Jobs.Add(reward.JobId);
                wanted.Weapons.Add(reward.WeaponId);
                wanted.Materias.Add(reward.MateriaId);
                wanted.Pictures.Add(reward.PictureId);
            }
            foreach (var item in result.Drops.Items) wanted.AddItem(item);
            foreach (var weapon in result.Drops.Weapons) wanted.AddWeapon(weapon);
            if (friends is not null)
                foreach (var id in friends.OrderUserIds)
                {
                    if (friends.GetFriend(id)?.Drop is not { } drop) continue;
                    if (drop.Item is { } item) wanted.AddItem(item);
                    if (drop.Weapon is { } weapon) wanted.AddWeapon(weapon);
                }
            return wanted;
        }

        private IEnumerator Setup()
        {
            if (!BattleManager.HasBattle || BattleManager.Data.Result is not { } result) yield break;
            var asset = BattleManager.Asset;
            var materias = new HashSet<int>();
            foreach (var player in result.Players)
            {
                if (player.Battle?.Data.Weapon.Data is { } weapon)
                {
                    _loadQueue.Enqueue(asset.LoadWeaponFaceAsset(weapon.TextureId, weapon.IsBreak));
                    // The cut-in and the defeat page show her large picture.
                    _loadQueue.Enqueue(asset.LoadWeaponStandAsset(weapon.TextureId, weapon.IsBreak));
                }
                // The party and damage pages show each member's job.
                if (player.Battle is { } member) _loadQueue.Enqueue(asset.LoadRewardPartnerAsset(member.Data.TextureId));
                foreach (var m in player.Materias ?? []) materias.Add(m.MateriaId);
            }
            while (IsLoadAsset) yield return null;
            var wanted = Collect(result, BattleManager.Data.Friend);
            foreach (var load in asset.LoadCoopMembers(BattleManager.Data.Friend)) _loadQueue.Enqueue(load);
            wanted.Materias.UnionWith(materias);
            static IEnumerable<int> Ids(HashSet<int> set) => set.Where(id => id >= 1);
            foreach (var id in Ids(wanted.Items)) _loadQueue.Enqueue(asset.LoadItemIcon(id));
            foreach (var id in Ids(wanted.Jobs)) _loadQueue.Enqueue(asset.LoadRewardPartnerAsset(id));
            foreach (var id in Ids(wanted.Materias)) _loadQueue.Enqueue(asset.LoadMateriaIcon(id));
            foreach (var id in Ids(wanted.Pictures)) _loadQueue.Enqueue(asset.LoadPictureIcon(id));
            foreach (var id in Ids(wanted.Weapons)) _loadQueue.Enqueue(asset.LoadWeaponDropAsset(id));
            foreach (var id in wanted.Voices)
                if (MasterData.GetWeapon(id) is { } master) _loadQueue.Enqueue(LoadVoice(master.voice_id));
            while (IsLoadAsset) yield return null;
        }

        /// <summary>Loads a girl's presentation voice; ends the step after the load has answered.</summary>
        public static IEnumerator LoadVoice(int voiceId)
        {
            var done = false;
            WeaponVoice.LoadVoice(() => done = true, voiceId, NewGirlVoice);
            while (!done) yield return null;
            yield return null;
        }
    }
}
