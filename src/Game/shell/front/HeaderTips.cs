/*
 * Supplies the tip texts as static string properties, one per screen, backed by a table parsed
 * from a tab-separated file. Reading a property passes its own name as the key through Get to
 * Instance, which finds the current content loader and parses the file again only when that loader
 * has changed. Load can also be called directly with any text and returns a separate table without
 * touching the shared one. Missing data never fails a lookup: an absent file or row yields an
 * empty string.
 */
using Platform;

namespace Vorel.Data
{
    /// <summary>
    /// One tip text per screen, authored in content/texts/HeaderTips.tsv ("key", tab, "text"); a key without a
    /// row reads as empty. Loaded once per content source.
    /// </summary>
    public sealed class HeaderTips
    {
        public const string ResourcePath = "texts/HeaderTips.tsv";

        /// <summary>
        /// Cached together with _source: the table is valid only for the loader it was read from,
        /// so the two must be replaced as a pair.
        /// </summary>
        private static HeaderTips? _instance;
        private static ContentLoader? _source;

        /// <summary>
        /// Ordinal comparison makes keys case-sensitive, so "forge" in the file does not serve
        /// Forge. Only Load fills it.
        /// </summary>
        private readonly Dictionary<string, string> _tips = new(StringComparer.Ordinal);

        public static HeaderTips Instance
        {
            get
            {
                // Asked on every access, so tips also work with no engine running, and a change of
                // engine is noticed at the next read.
                var content = Engine.HasCurrent ? Engine.Current.Content : ContentLoader.FromRepository();
                // Compares loader identity, not content: a different loader object forces a fresh
                // parse even if its file is the same, while edits behind the same loader stay
                // unseen.
                if (_instance is not null && ReferenceEquals(_source, content)) return _instance;
                _source = content;
                // A missing file is cached too, as an empty table, so the warning in Load is not
                // repeated on each lookup.
                _instance = Load(content.TryReadText(ResourcePath));
                return _instance;
            }
        }

        /// <summary>Reads "key TAB text" rows; lines starting with "#" and blank lines are skipped, the first row of a key wins.</summary>
        public static HeaderTips Load(string? text)
        {
            var tips = new HeaderTips();
            if (text is null)
            {
                Log.Warning($"{ResourcePath} is missing; the header tips are empty");
                return tips;
            }
            foreach (var raw in text.Split('\n'))
            {
                // Splitting at the line feed leaves the carriage return of Windows line endings,
                // which would otherwise end up in the tip.
                var line = raw.TrimEnd('\r');
                // The length test must come first, since an empty line has no first character to
                // read.
                if (line.Length == 0 || line[0] == '#') continue;
                var tab = line.IndexOf('\t');
                // Drops a row silently when it has no tab (-1) or an empty key (0).
                if (tab <= 0) continue;
                // Only the first tab separates: for "Forge", tab, "Heat\nit", tab is 5, the key is
                // the first five characters and the text starts at 6, its typed backslash-n
                // becoming a line break. Later tabs stay in the text, and spaces around the key
                // are not trimmed.
                tips._tips.TryAdd(line[..tab], line[(tab + 1)..].Replace("\\n", "\n", StringComparison.Ordinal));
            }
            return tips;
        }

        public string Text(string key) => _tips.GetValueOrDefault(key, string.Empty);

        /// <summary>
        /// Resolves Instance per call, so a string a caller keeps does not follow a later content
        /// change.
        /// </summary>
        private static string Get(string key) => Instance.Text(key);

        /// <summary>
        /// Here and below the property name is the file key, so renaming a property means renaming
        /// its row, or the tip turns empty without a warning.
        /// </summary>
        public static string Strategy => Get(nameof(Strategy));
        public static string Refuel => Get(nameof(Refuel));
        public static string Reinforce => Get(nameof(Reinforce));
        public static string Forge => Get(nameof(Forge));
        public static string Asklepios => Get(nameof(Asklepios));
        public static string Gacha => Get(nameof(Gacha));
        public static string Mission => Get(nameof(Mission));
        public static string Storage => Get(nameof(Storage));
        public static string Job => Get(nameof(Job));
        public static string Present => Get(nameof(Present));
        public static string Item => Get(nameof(Item));
        public static string Status => Get(nameof(Status));
        public static string Book => Get(nameof(Book));
        public static string Story => Get(nameof(Story));
        public static string Campaign => Get(nameof(Campaign));
        public static string Serial => Get(nameof(Serial));
        public static string Option => Get(nameof(Option));
        public static string QuestType => Get(nameof(QuestType));
        public static string QuestSingle => Get(nameof(QuestSingle));
        public static string AreaSelect => Get(nameof(AreaSelect));
        public static string QuestSelect => Get(nameof(QuestSelect));
        public static string QuestSubmit => Get(nameof(QuestSubmit));
        public static string MultiFriendSelect => Get(nameof(MultiFriendSelect));
        public static string MultiEventSelect => Get(nameof(MultiEventSelect));
        public static string MultiQuestSelect => Get(nameof(MultiQuestSelect));
        public static string MultiSubmitRecruit => Get(nameof(MultiSubmitRecruit));
        public static string MultiSubmitEntry => Get(nameof(MultiSubmitEntry));
        public static string MultiWaitRecruit => Get(nameof(MultiWaitRecruit));
        public static string MultiWaitEntry => Get(nameof(MultiWaitEntry));
        public static string MultiNumberEntry => Get(nameof(MultiNumberEntry));
        public static string MultiListEntry => Get(nameof(MultiListEntry));
        public static string GuildTop => Get(nameof(GuildTop));
        public static string GuildReinforce => Get(nameof(GuildReinforce));
        public static string GuildMembersTop => Get(nameof(GuildMembersTop));
        public static string GuildMemberList => Get(nameof(GuildMemberList));
        public static string GuildSetting => Get(nameof(GuildSetting));
        public static string GuildMemberSearch => Get(nameof(GuildMemberSearch));
        public static string GuildMemberApplicant => Get(nameof(GuildMemberApplicant));
        public static string PvpTotalRanking => Get(nameof(PvpTotalRanking));
        public static string PvpRankerHistory => Get(nameof(PvpRankerHistory));
        public static string PvpAreaRanking => Get(nameof(PvpAreaRanking));
        public static string PvpAreaMove => Get(nameof(PvpAreaMove));
        public static string PvpAreaSwitch => Get(nameof(PvpAreaSwitch));
        public static string PvpAreaTop => Get(nameof(PvpAreaTop));
        public static string PvpDefense => Get(nameof(PvpDefense));
        public static string PvpRankReward => Get(nameof(PvpRankReward));
        public static string PvpBattle => Get(nameof(PvpBattle));
        public static string WeaponPictureBook => Get(nameof(WeaponPictureBook));
        public static string JobPictureBook => Get(nameof(JobPictureBook));
        public static string MateriaFusion => Get(nameof(MateriaFusion));
        public static string MateriaGrind => Get(nameof(MateriaGrind));
        public static string MateriaRecipe => Get(nameof(MateriaRecipe));
    }
}
