using Platform.Saves;
using Vorel.Sort;

namespace Vorel.Sort
{
    /// <summary>How often and when the player last sent each chat stamp in co-op rooms.</summary>
    public sealed class RoomStampLog
    {
        public Dictionary<int, int> StampCountLog { get; private set; } = [];

        /// <summary>Last sent, whole Unix seconds (UTC).</summary>
        public Dictionary<int, long> StampTimeLog { get; private set; } = [];

        public int GetCount(int id) => StampCountLog.GetValueOrDefault(id);

        public long GetLastUpdatedTime(int id) => StampTimeLog.GetValueOrDefault(id);

        public void SetCount(int id, int num) => SetCount(id, num, ServerClock.UnixNow);

        public void SetCount(int id, int num, long nowUnixSeconds)
        {
            StampCountLog[id] = num;
            StampTimeLog[id] = nowUnixSeconds;
        }

        public void CountUp(int id) => CountUp(id, ServerClock.UnixNow);

        public void CountUp(int id, long nowUnixSeconds)
        {
            var count = GetCount(id);
            SetCount(id, count == int.MaxValue ? count : count + 1, nowUnixSeconds);
        }

        /// <summary>The stamps with the latest last-sent times, latest first.</summary>
        public int[] Latest(int count) => [.. StampTimeLog.OrderByDescending(p => p.Value).Take(count).Select(p => p.Key)];

        public RoomStampLog Copy() => new() { StampCountLog = new(StampCountLog), StampTimeLog = new(StampTimeLog) };

        internal void Replace(Dictionary<int, int> counts, Dictionary<int, long> times)
        {
            StampCountLog = counts;
            StampTimeLog = times;
        }
    }
}

namespace Vorel
{
    /// <summary>
    /// The saved sorts of the list screens, the area filters and the stamp log, in the device file "sort_menu.dat".
    /// Each model is a few tags named prefix + suffix; only those fields are saved, the filter sets never.
    /// Every read goes to the file and returns a new model; only the stamp log is cached.
    /// </summary>
    public sealed class SortMenuData : SaveData<SortMenuData>
    {
        public const string FileName = "sort_menu.dat";

        private RoomStampLog? _roomStampLog;

        // Not encrypted: sort choices are no secret.
        public override string FilePath => InDataFolder(FileName);

        public static WeaponSort WeaponHouseSort { get => LoadWeaponSort("weapon_house_weapon", s => s.order = WeaponSort.Order.Memory); set => SaveWeaponSort("weapon_house_weapon", value); }
        public static WeaponSort FormationWeaponSort { get => LoadWeaponSort("formation_weapon", s => s.order = WeaponSort.Order.Get); set => SaveWeaponSort("formation_weapon", value); }
        public static WeaponSort NoteWeaponSort { get => LoadWeaponSort("note_weapon", s => s.order = WeaponSort.Order.Get); set => SaveWeaponSort("note_weapon", value); }
        public static WeaponSort PollWeaponSort { get => LoadWeaponSort("poll_weapon", s => s.reverse = false); set => SaveWeaponSort("poll_weapon", value); }
        public static WeaponSort ReinforceSort { get => LoadWeaponSort("reinforce_weapon", EquipFirstByGet); set => SaveWeaponSort("reinforce_weapon", value); }
        public static WeaponSort PotentialSort { get => LoadWeaponSort("potential_weapon", EquipFirstByGet); set => SaveWeaponSort("potential_weapon", value); }
        public static WeaponSort RemodelSort { get => LoadWeaponSort("remodel_weapon", EquipFirstByGet); set => SaveWeaponSort("remodel_weapon", value); }

        public static JobSort FormationJobSort { get => LoadJobSort("formation_job", null); set => SaveJobSort("formation_job", value); }
        public static JobSort NoteJobSort { get => LoadJobSort("note_job", null); set => SaveJobSort("note_job", value); }
        public static JobSort PotentialJobSort { get => LoadJobSort("potential_job", s => s.view = JobView.Name); set => SaveJobSort("potential_job", value); }

        public static PictureSort FormationPictureSort { get => LoadPictureSort("formation_picture"); set => SavePictureSort("formation_picture", value); }

        public static AreaSort RoomAreaSort { get => LoadAreaSort("room_area_filter"); set => SaveAreaSort("room_area_filter", value); }

        /// <summary>The member list's saved category (no screen reads it yet).</summary>
        public static GuildMemberSort.Category GuildMemberSortCategory
        {
            get => Read("guild_member_order", GuildMemberSort.Category.Contribute);
            set => Write("guild_member_order", value);
        }

        public static AreaSort GetAreaSort(int filterId) => LoadAreaSort(AreaPrefix(filterId));

        public static void SetAreaSort(int filterId, AreaSort sort) => SaveAreaSort(AreaPrefix(filterId), sort);

        /// <summary>The cached log, read from the file once per run.</summary>
        public static RoomStampLog RoomStampLog
        {
            get => Instance._roomStampLog ??= LoadStampLog("room_stamp_log");
            set
            {
                Instance._roomStampLog = value;
                SaveStampLog("room_stamp_log", value);
            }
        }

        public static void SaveStampLog() => SaveStampLog("room_stamp_log", RoomStampLog);

        /// <summary>Forgets the cached stamp log, as a new run would.</summary>
        internal static void ResetCache() => Instance._roomStampLog = null;

        private static string AreaPrefix(int filterId) => "area_filter_" + filterId.ToString(System.Globalization.CultureInfo.InvariantCulture);

        private static void EquipFirstByGet(WeaponSort s)
        {
            s.order = WeaponSort.Order.Get;
            s.equip = true;
        }

        // A missing tag keeps the field's value, so a missing file gives the defaults.
        private static T Read<T>(string tag, T current)
        {
            try
            {
                return Instance.Load(tag, current);
            }
            catch (SaveTypeMismatchException e)
            {
                // A tag written with another type (an older program) falls back to the default.
                Platform.Log.Error(e.Message);
                return current;
            }
        }

        // Written in place. A list's sort that cannot reach the disk is kept for this run and said in the log: a screen
        // choosing a sort has nothing the player could do about it, and the choice is no progress of hers.
        private static void Write<T>(string tag, T value)
        {
            try
            {
                Instance.Save(tag, value);
            }
            catch (SaveWriteException e)
            {
                Platform.Log.Warning($"Sort: {e.Message}; the choice holds for this run only");
            }
        }

        internal static WeaponSort LoadWeaponSort(string key, Action<WeaponSort>? defaults)
        {
            var sort = new WeaponSort();
            defaults?.Invoke(sort);
            sort.order = Read(key + "_order", sort.order);
            sort.view = Read(key + "_view", sort.view);
            sort.equip = Read(key + "_equip", sort.equip);
            sort.reverse = Read(key + "_reverse", sort.reverse);
            return sort;
        }

        internal static void SaveWeaponSort(string key, WeaponSort sort)
        {
            Write(key + "_order", sort.order);
            Write(key + "_view", sort.view);
            Write(key + "_equip", sort.equip);
            Write(key + "_reverse", sort.reverse);
        }

        internal static JobSort LoadJobSort(string key, Action<JobSort>? defaults)
        {
            var sort = new JobSort();
            defaults?.Invoke(sort);
            sort.order = Read(key + "_order", sort.order);
            sort.view = Read(key + "_view", sort.view);
            sort.reverse = Read(key + "_reverse", sort.reverse);
            sort.limit = Read(key + "_limit", sort.limit);
            return sort;
        }

        internal static void SaveJobSort(string key, JobSort sort)
        {
            Write(key + "_order", sort.order);
            Write(key + "_view", sort.view);
            Write(key + "_reverse", sort.reverse);
            Write(key + "_limit", sort.limit);
        }

        internal static PictureSort LoadPictureSort(string key)
        {
            var sort = new PictureSort();
            sort.order = Read(key + "_order", sort.order);
            sort.reverse = Read(key + "_reverse", sort.reverse);
            return sort;
        }

        internal static void SavePictureSort(string key, PictureSort sort)
        {
            Write(key + "_order", sort.order);
            Write(key + "_reverse", sort.reverse);
        }

        internal static AreaSort LoadAreaSort(string key)
        {
            var sort = new AreaSort();
            sort.filterIds = Read(key + "_ids", sort.filterIds) ?? [];
            sort.exceptFilter = Read(key + "_except", sort.exceptFilter);
            return sort;
        }

        internal static void SaveAreaSort(string key, AreaSort sort)
        {
            Write(key + "_ids", sort.filterIds);
            Write(key + "_except", sort.exceptFilter);
        }

        // The stamp log's words go before the prefix.
        internal static RoomStampLog LoadStampLog(string key)
        {
            var log = new RoomStampLog();
            log.Replace(Read("count_" + key, log.StampCountLog) ?? [], Read("time_" + key, log.StampTimeLog) ?? []);
            return log;
        }

        internal static void SaveStampLog(string key, RoomStampLog log)
        {
            Write("count_" + key, log.StampCountLog);
            Write("time_" + key, log.StampTimeLog);
        }
    }
}
