using Vorel;

namespace BattleEngine.Task
{
    /// <summary>What one queued load of the battle's opening fetches.</summary>
    public enum BattleLoadKind
    {
        DropDefaults,
        EffectDefaults,
        NumberDefaults,
        BattleParts,
        Background,
        Music,
        Effect,
        PlayerMotion,
        PlayerAsset,
        PlayerWeapon,
        PyrelDrive,
        WeaponVoice,
        EnemyMotion,
        EnemyWeapon,
        EnemyNpc,
        Enemy,
        DownloadMusic,
        WeaponFace,
        FriendPartner,
        Sounds,
        Narration,
    }

    /// <summary>One load: its kind, its ids (a weapon's texture and weapon id, an effect id …) and a line list for voices and sounds.</summary>
    public readonly record struct BattleLoad(BattleLoadKind Kind, int Id = 0, int Id2 = 0, int[]? Lines = null)
    {
        public override string ToString() => Lines is null ? $"{Kind} {Id},{Id2}" : $"{Kind} {Id} [{string.Join(",", Lines)}]";
    }

    /// <summary>
    /// The opening's loads, in the order they are queued: the presentation's pools, the shared parts, the troop's
    /// background and music, every standard and buff effect, each member's figure, drive and voice, the first troop's
    /// enemies and their effects, the co-op partners, the gathered sound effects and the narration. Later waves load
    /// their own troops when they begin. The breadcrumbs name the ids before each group, for a crash while loading.
    /// </summary>
    public sealed record BattleLoadPlan(IReadOnlyList<BattleLoad> Loads, IReadOnlyList<string> Breadcrumbs)
    {
        /// <summary>Lines every battle girl speaks: start, three attacks, drive, two hurts, guard, switch, break, down, win.</summary>
        public static readonly int[] WeaponVoiceLines = [10, 11, 12, 13, 14, 18, 19, 17, 15, 20, 21, 24];

        /// <summary>A room partner's only line: her help attack.</summary>
        public static readonly int[] PartnerVoiceLines = [16];

        /// <summary>Guard, guard break, just guard, avoid, enemy kill, next round, cheer.</summary>
        public static readonly int[] FixedSounds = [35, 37, 36, 34, 48, 51, 104];

        /// <summary>Light3 and Dark1, the boost's flashes.</summary>
        public static readonly int[] ValtorBoostSounds = [24, 25];

        public const int NarrationAsset = (int)Vorel.Sound.Voice.Asset.Narration;

        /// <summary>The cut-ins' narration: the fixed lines, then one per wave (the first wave's is 15, wave n's n + 1).</summary>
        public static int[] NarrationLines(int waves)
        {
            var lines = new List<int> { 1, 17, 18, 22, 23 };
            for (var i = 0; i < waves; i++) lines.Add(i == 0 ? 15 : i + 1);
            return [.. lines];
        }

        private static int[] SortedDistinct(List<int> ids)
        {
            ids.Sort();
            var kept = 0;
            for (var i = 0; i < ids.Count; i++)
                if (kept == 0 || ids[i] != ids[kept - 1]) ids[kept++] = ids[i];
            var sorted = new int[kept];
            ids.CopyTo(0, sorted, 0, kept);
            return sorted;
        }

        public static BattleLoadPlan Make(BattleData data)
        {
            var loads = new List<BattleLoad>();
            var crumbs = new List<string>();
            // Gathered in a list, sorted and made distinct at the end: a sorted set of numbers is generic code compiled
            // at run time, some thirty methods on the battle's first load.
            var sounds = new List<int>();
            void Add(BattleLoadKind kind, int id = 0, int id2 = 0, int[]? lines = null) => loads.Add(new BattleLoad(kind, id, id2, lines));
            void ElementSounds(int elementId)
            {
                // An element's sound 0 is none: asking for it would look for a clip no package holds.
                if (MasterData.GetElement(elementId)?.attack_se is { } se) foreach (var id in se) if (id >= 1) sounds.Add(id);
            }

            var troop = data.Wave.StrikeTroop;
            Add(BattleLoadKind.DropDefaults);
            Add(BattleLoadKind.EffectDefaults);
            Add(BattleLoadKind.NumberDefaults);
            Add(BattleLoadKind.BattleParts);
            if (troop is not null)
            {
                crumbs.Add($"BackgroundId: {troop.Data.Background}\nBGMID: {troop.Data.Music}\n");
                Add(BattleLoadKind.Background, troop.Data.Background);
                // Music 0 is a troop without music of its own.
                if (troop.Data.Music >= 1) Add(BattleLoadKind.Music, troop.Data.Music);
            }
            foreach (var effect in Enum.GetValues<UI.BattleEffect>())
            {
                crumbs.Add("Battle EffectID: " + effect);
                Add(BattleLoadKind.Effect, (int)effect);
            }
            foreach (var buff in data.BuffSkill.List)
            {
                crumbs.Add("BuffSkillEffect" + buff.EffectID);
                Add(BattleLoadKind.Effect, buff.EffectID);
            }
            foreach (var p in data.Players.List)
            {
                var w = p.Data.Weapon.Data;
                crumbs.Add($"Player\nW-MotionId: {w.AttackMotionId}\nTextureId: {p.Data.TextureId}\nW-EffectId: {w.AttackEffectId}\n"
                    + $"W-TextureId & weaponId: {w.TextureId}, {w.WeaponId}\nB-ClipId: {p.Data.Pyrel.ClipId}\nW-VoiceId: {w.VoiceId}\n");
                Add(BattleLoadKind.PlayerMotion, w.AttackMotionId);
                Add(BattleLoadKind.PlayerAsset, p.Data.TextureId);
                Add(BattleLoadKind.Effect, w.AttackEffectId);
                Add(BattleLoadKind.PlayerWeapon, w.TextureId, w.WeaponId);
                Add(BattleLoadKind.PyrelDrive, p.Data.Pyrel.ClipId);
                Add(BattleLoadKind.WeaponVoice, w.VoiceId, lines: WeaponVoiceLines);
                if (w.AttackSE != 0) sounds.Add(w.AttackSE);
                ElementSounds(w.ElementId);
            }
            foreach (var e in troop?.Enemies ?? [])
            {
                var d = e.Data;
                if (d.IsEnemyNPC)
                {
                    crumbs.Add($"enemy.Data.IsEnemyNPC is true\nEnemy MotionId:{d.MotionId}\nEnemy WeaponTextureId, WeaponId{d.WeaponTextureId}{d.WeaponId}\nEnemy NpcId:{d.NpcId}\n");
                    Add(BattleLoadKind.EnemyMotion, d.MotionId);
                    Add(BattleLoadKind.EnemyWeapon, d.WeaponTextureId, d.WeaponId);
                    Add(BattleLoadKind.EnemyNpc, d.NpcId);
                }
                else Add(BattleLoadKind.Enemy, d.ImageId);
                foreach (var c in d.Behavior.Conditions)
                    foreach (var a in c.Actions)
                    {
                        crumbs.Add("Enemy Behavior EffectId:" + a.EffectId);
                        Add(BattleLoadKind.Effect, a.EffectId);
                    }
                ElementSounds(d.ElementId);
                foreach (var s in d.Skills.List)
                    if (s.Type == EnemyAI.PassiveSKill.DefenseChangeBGM && s.Value > 0) Add(BattleLoadKind.DownloadMusic, (int)s.Value);
            }
            foreach (var id in data.Friend.OrderUserIds)
            {
                if (data.Friend.GetFriend(id) is not { } member) continue;
                foreach (var partner in member.Data.Partners)
                {
                    Add(BattleLoadKind.WeaponFace, partner.WeaponTextureId);
                    Add(BattleLoadKind.FriendPartner, partner.JobId);
                    // The player's own partners never speak or attack here: no voice, no effect.
                    if (member.IsMyData) continue;
                    Add(BattleLoadKind.WeaponVoice, partner.WeaponVoiceId, lines: PartnerVoiceLines);
                    Add(BattleLoadKind.Effect, partner.EffectId);
                }
            }
            if (data.Basic.ValtorBoost) sounds.AddRange(ValtorBoostSounds);
            sounds.AddRange(FixedSounds);
            Add(BattleLoadKind.Sounds, lines: SortedDistinct(sounds));
            Add(BattleLoadKind.Narration, NarrationAsset, lines: NarrationLines(data.Wave.Data.MaxCount));
            return new BattleLoadPlan(loads, crumbs);
        }
    }
}
