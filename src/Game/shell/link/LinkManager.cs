/*
 * Turns a comma-separated link string into one effect inside the game or a web page.
 * LinkManager.Action walks a fixed table and hands the link to the first entry that matches it.
 * Entries built on PrefixAction have the link split and its fields counted before their Run sees
 * it. Many of them write the fields into the shared SceneParameter.data and then send a screen
 * key, in that order, so the values are in place when the key is handled. The caller's keyFunc can
 * hold that key back; actions that open something directly do not ask it.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Platform;
using Platform.Video;

namespace Vorel.LinkTo
{
    /// <summary>One kind of link: recognised by its beginning, then carried out.</summary>
    public interface ILinkAction
    {
        /// <summary>
        /// Must have no side effects on the link's targets: it is only the question that picks the
        /// entry, asked in table order until one says yes.
        /// </summary>
        bool CheckLinkMatch(string link);
        /// <summary>
        /// Called after a match. A null keyFunc means no objection; otherwise it is given the
        /// screen key about to be sent, and false stops the sending.
        /// </summary>
        void Execute(string link, Func<SceneSendKey, bool>? keyFunc);
    }

    /// <summary>
    /// Routes the comma-separated link strings of server replies: a screen change with its parameters, an overlay,
    /// a movie, a scene load or a web page. The first action of the table whose prefix begins the link runs.
    /// </summary>
    public static class LinkManager
    {
        /// <summary>
        /// Order matters: OpenURL matches every string, so it has to stay last, and an entry placed
        /// after it would not be reached. A new prefix that begins with an existing one, such as
        /// "Scene,ShopSale" beside "Scene,Shop", has to stand before the shorter one.
        /// </summary>
        private static readonly ILinkAction[] Table =
        [
            new Actions.OpenSceneStatus(), new Actions.OpenSceneLefalet(), new Actions.OpenSceneStory(), new Actions.OpenSceneComic(),
            new Actions.OpenSceneScenario(), new Actions.OpenSceneOptionGacha(), new Actions.OpenSceneOptionShop(),
            new Actions.OpenSceneOptionQuest(), new Actions.OpenSceneOptionEventQuest(), new Actions.OpenSceneOptionMultiQuest(),
            new Actions.OpenSceneOptionEventVenue(), new Actions.OpenSceneOptionEventReward(), new Actions.OpenSceneOptionMemory(),
            new Actions.OpenSceneOptionSmithy(), new Actions.OpenSceneOptionBlacksmith(), new Actions.OpenSceneOptionCollection(),
            new Actions.OpenSceneOptionTribute(), new Actions.OpenSceneOptionReward(), new Actions.OpenSceneOptionItem(),
            new Actions.OpenSceneOptionCreation(), new Actions.Movie(), new Actions.LoadScene(), new Actions.OpenURL(),
        ];

        public static IReadOnlyList<ILinkAction> Actions => Table;

        /// <summary>
        /// A null or empty link does nothing. The search ends at the first match even if that
        /// action then rejects the fields: "Scene,Story,abc" logs a warning and is not tried as a
        /// web address.
        /// </summary>
        public static void Action(string? linkTo, Func<SceneSendKey, bool>? keyFunc = null)
        {
            if (string.IsNullOrEmpty(linkTo)) return;
            foreach (var action in Table)
            {
                if (!action.CheckLinkMatch(linkTo)) continue;
                action.Execute(linkTo, keyFunc);
                return;
            }
        }

        /// <summary>
        /// Empty fields count, because Split keeps them: "Movie," gives "Movie" and "" and so meets
        /// a need of 2. The result is filled even when false is returned, but is then shorter than
        /// needParam.
        /// </summary>
        public static bool SplitLinkParam(string link, out string[] result, int needParam)
        {
            result = link.Split(',');
            if (result.Length >= needParam) return true;
            Log.Warning("split link param error.\nlink:" + link + "\nneed:" + needParam.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        /// <summary>
        /// Asks keyFunc at most once. By this time callers have already written their parameters,
        /// and a refusal does not take them back.
        /// </summary>
        public static void TrySendEvent(SceneSendKey key, Func<SceneSendKey, bool>? keyFunc)
        {
            if (keyFunc is null || keyFunc(key)) ShellEvents.TrySendEvent(key);
        }

        /// <summary>
        /// Null stands for a missing field, text that is not a whole number and a number outside
        /// the int range alike, so callers choose their own fallback with ?? or a pattern. Signs
        /// and surrounding spaces are accepted: " -2" gives -2.
        /// </summary>
        internal static int? Int(string[] p, int i) =>
            i < p.Length && int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

        /// <summary>
        /// Reads a field as an enum value, given either by number or by name in any letter case.
        /// The value is meant to be read only when true is returned.
        /// </summary>
        internal static bool TryEnum<T>(string[] p, int i, out T value) where T : struct, Enum
        {
            value = default;
            if (i >= p.Length) return false;
            if (int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                // ToObject does not check that the number belongs to a named member, so "99"
                // succeeds even for an enum without a 99.
                value = (T)Enum.ToObject(typeof(T), n);
                return true;
            }
            return Enum.TryParse(p[i], ignoreCase: true, out value) && !int.TryParse(p[i], out _);
        }
    }
}

namespace Vorel.LinkTo.Actions
{
    /// <summary>A link whose beginning is <see cref="Prefix"/>, split into at least <see cref="Need"/> fields.</summary>
    public abstract class PrefixAction(string prefix, int need) : ILinkAction
    {
        public string Prefix => prefix;
        /// <summary>
        /// The count includes the fields of the prefix itself: "Scene,Shop,12" has three. With 0
        /// the count is not checked.
        /// </summary>
        public int Need => need;

        /// <summary>
        /// Case counts, and the keyword need not end where the prefix ends: "Scene,Shopping,1" also
        /// matches "Scene,Shop". Virtual so that an action can answer to a second beginning.
        /// </summary>
        public virtual bool CheckLinkMatch(string link) => link.StartsWith(prefix, StringComparison.Ordinal);

        public void Execute(string link, Func<SceneSendKey, bool>? keyFunc)
        {
            if (need > 0 && !LinkManager.SplitLinkParam(link, out var p, need)) return;
            // Split again, since p above is not assigned when need is 0 and the check is skipped.
            Run(link.Split(','), link, keyFunc);
        }

        /// <summary>
        /// Indexes below Need can be read without a length check; later ones may be missing. In
        /// "Scene," links the parameters start at p[2], in "Movie," and "Load," links at p[1].
        /// </summary>
        protected abstract void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc);

        protected static SceneParameter Params => SceneParameter.data;

        protected static void NotBuilt(string what, string link) => Log.Warning($"{what} is not built yet: '{link}' dropped");
    }

    public sealed class OpenSceneStatus() : PrefixAction("Scene,Status", 0)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc) => PlayerStatus.Manager.Show();
    }

    public sealed class OpenSceneLefalet() : PrefixAction("Scene,Leaflet", 5)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // Need 5 makes p[3] and p[4] present. The last field must be the word true or false in
            // any case; "1" fails. "Scene,Leaflet,7,abc,true" shows leaflet 7 with the text "abc"
            // and readCheck true.
            if (LinkManager.Int(p, 2) is not { } id || !bool.TryParse(p[4], out var readCheck))
            {
                Log.Warning("leaflet link parse error, link:" + link);
                return;
            }
            SceneFront.TryAction(front => front.Leaflet.Show(id, p[3], 0, readCheck, null));
        }
    }

    public sealed class OpenSceneStory() : PrefixAction("Scene,Story", 3)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // Ids start at 1, so 0 and negative numbers are refused like text.
            if (LinkManager.Int(p, 2) is not { } id || id < 1)
            {
                Log.Warning("story id parse error, link:" + link);
                return;
            }
            Story.StoryManager.Show(id, null, null);
        }
    }

    public sealed class OpenSceneComic() : PrefixAction("Scene,Comic", 3)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // Unlike the story link, only 0 and non-numbers are refused; a negative id is passed
            // on.
            if (LinkManager.Int(p, 2) is not { } id || id == 0)
            {
                Log.Warning("comic id parse error, link:" + link);
                return;
            }
            ComicReader.ComicManager.Show(id, null, null);
        }
    }

    public sealed class OpenSceneScenario() : PrefixAction("Scene," + ScenarioScene, 3)
    {
        /// <summary>The keyword of scenario links; they open the scenario bridge's scene.</summary>
        public const string ScenarioScene = "Scenario";

        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // These shared values are set before the load so that they are ready when the scene
            // starts. The prologue name is cleared so that none from an earlier scenario stays
            // beside the epilogue.
            UserManager.ScenarioType = ScenarioType.Epilogue;
            UserManager.PrologueName = null;
            UserManager.EpilogueName = p[2];
            ShellEvents.LoadScene(VorelManager.SceneName);
        }
    }

    public sealed class OpenSceneOptionGacha() : PrefixAction("Scene,Gacha", 3)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            var gacha = Params.gacha;
            // "Scene,Gacha,Slot,11,x,12" searches slots 11 and 12, dropping the unreadable field,
            // and sends the Factory key. Any other third field is read as a group and leads to the
            // Radaduzo key.
            if (p[2] == "Slot")
            {
                gacha.searchSlotIds = [.. Enumerable.Range(3, Math.Max(0, p.Length - 3)).Select(i => LinkManager.Int(p, i)).OfType<int>()];
                gacha.groupId = -2;
                LinkManager.TrySendEvent(SceneSendKey.Factory, keyFunc);
                return;
            }
            // Without a number the group chosen earlier stays.
            if (LinkManager.Int(p, 2) is { } group) gacha.groupId = group;
            LinkManager.TrySendEvent(SceneSendKey.Radaduzo, keyFunc);
        }
    }

    public sealed class OpenSceneOptionShop() : PrefixAction("Scene,Shop", 3)
    {
        /// <summary>
        /// Both beginnings share Run and the need of three fields; Run tells them apart by looking
        /// at the link again.
        /// </summary>
        public override bool CheckLinkMatch(string link) => base.CheckLinkMatch(link) || link.StartsWith("Scene,FloatShop", StringComparison.Ordinal);

        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // A field that is not a number gives 0, replacing the shop id of an earlier link.
            Params.shop.shopId = LinkManager.Int(p, 2) ?? 0;
            if (!link.StartsWith("Scene,FloatShop", StringComparison.Ordinal)) LinkManager.TrySendEvent(SceneSendKey.Shop, keyFunc);
            // Over the current screen on the floating stack: no screen change, and closing it returns to the screen as it was.
            else if (keyFunc is null || keyFunc(SceneSendKey.Shop)) ShopEngine.ShopManager.OpenFloating();
        }
    }

    public sealed class OpenSceneOptionQuest() : PrefixAction("Scene,Quest", 2)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // Both ids are overwritten each time, with 0 for a missing one, so no earlier choice
            // remains. Field 3 is not read: "Scene,Quest,3,x,15" gives area 3 and quest 15.
            Params.quest.areaId = LinkManager.Int(p, 2) ?? 0;
            Params.quest.questId = LinkManager.Int(p, 4) ?? 0;
            LinkManager.TrySendEvent(SceneSendKey.Quest, keyFunc);
        }
    }

    public sealed class OpenSceneOptionEventQuest() : PrefixAction("Scene,EventQuest", 2)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            int[] ids = [.. Enumerable.Range(2, Math.Max(0, p.Length - 2)).Select(i => LinkManager.Int(p, i)).OfType<int>()];
            // With no readable id this is an empty list, which replaces the earlier one. A single
            // id is also made the current area; with "Scene,EventQuest,5,6" the area stays as it
            // was.
            Params.quest.searchAreaIds = ids;
            if (ids.Length == 1) Params.quest.areaId = ids[0];
            LinkManager.TrySendEvent(SceneSendKey.Quest, keyFunc);
        }
    }

    public sealed partial class OpenSceneOptionMultiQuest() : PrefixAction("Scene,MultiQuest", 4)
    {
        /// <summary>
        /// Takes the text between the outer angle brackets, at least one character: "&lt;Cave&gt;"
        /// gives "Cave", and "&lt;&gt;" does not match.
        /// </summary>
        [GeneratedRegex("^<(?<name>(.+))>$")]
        private static partial Regex AreaName();

        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            var quest = Params.quest;
            quest.entryType = global::Quest.EntryType.None;
            // Anything but "host", in any letter case, makes the player a guest.
            quest.guest = !string.Equals(p[3], "host", StringComparison.OrdinalIgnoreCase);
            // With just four fields the earlier search ids stay; from five on they are replaced,
            // even by an empty list.
            if (p.Length >= 5)
            {
                var ids = new List<int>();
                for (var i = 4; i < p.Length; i++)
                {
                    // Numbers and a bracketed name may be mixed.
                    // "Scene,MultiQuest,x,guest,12,<Cave>" gives the ids 12 and the name "Cave".
                    // For a host the name is ignored; of several names the last one wins.
                    if (LinkManager.Int(p, i) is { } id) ids.Add(id);
                    else if (quest.guest && AreaName().Match(p[i]) is { Success: true } m) quest.searchAreaName = m.Groups["name"].Value;
                }
                quest.searchAreaIds = [.. ids];
            }
            LinkManager.TrySendEvent(SceneSendKey.Quest, keyFunc);
        }
    }

    public sealed class OpenSceneOptionEventVenue() : PrefixAction("Scene,EventVenue", 3)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // An unusable id ends here without a log line or a screen change.
            if (LinkManager.Int(p, 2) is not { } id || id == 0) return;
            Params.eventVenue.eventId = id;
            LinkManager.TrySendEvent(SceneSendKey.EventVenue, keyFunc);
        }
    }

    public sealed class OpenSceneOptionEventReward() : PrefixAction("Scene,EventReward", 3)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // Opens the list directly, so keyFunc is not asked.
            if (LinkManager.Int(p, 2) is { } id) EventRewardList.EventRewardManager.Show(id);
        }
    }

    public sealed class OpenSceneOptionMemory() : PrefixAction("Scene,Memory", 2)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            var memory = Params.memory;
            if (LinkManager.Int(p, 2) is { } part)
            {
                memory.PartId = part;
                // A chapter counts only under a positive part: "Scene,Memory,2,5" sets both, while
                // "Scene,Memory,0,5" sets part 0 and leaves the chapter alone.
                if (part > 0 && LinkManager.Int(p, 3) is { } chapter) memory.ChapterId = chapter;
            }
            LinkManager.TrySendEvent(SceneSendKey.Memory, keyFunc);
        }
    }

    public sealed class OpenSceneOptionSmithy() : PrefixAction("Scene,Smithy", 2)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            var smithy = Params.smithy;
            // The weapon is optional, so the position of the work type moves.
            // "Scene,Smithy,120,Item,7" reads the type from field 3 and the content from 4;
            // "Scene,Smithy,Item,7" reads them from 2 and 3. A number in field 2 is taken as the
            // weapon, so a type given by number needs a weapon before it.
            var at = 2;
            if (LinkManager.Int(p, 2) is { } weapon)
            {
                smithy.weaponBaseId = weapon;
                at = 3;
            }
            if (LinkManager.TryEnum<global::Smithy.WorkType>(p, at, out var type))
            {
                smithy.contentType = type;
                if (LinkManager.Int(p, at + 1) is { } content) smithy.contentId = content;
            }
            LinkManager.TrySendEvent(SceneSendKey.Smithy, keyFunc);
        }
    }

    public sealed class OpenSceneOptionBlacksmith() : PrefixAction("Scene,Blacksmith", 2)
    {
        public const int ReinforceItemId = 2000;

        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            var smithy = Params.smithy;
            var kind = p.Length > 2 ? p[2] : "";
            if (string.Equals(kind, "Reinforce", StringComparison.OrdinalIgnoreCase))
            {
                smithy.contentType = global::Smithy.WorkType.Item;
                smithy.contentId = ReinforceItemId;
            }
            else if (string.Equals(kind, "Remodel", StringComparison.OrdinalIgnoreCase)) smithy.contentType = global::Smithy.WorkType.Recipe;
            // The link carries a weapon's own id, but the screen parameter holds its base id,
            // hence the lookup. An id not found leaves the parameter unchanged.
            if (LinkManager.Int(p, 3) is { } weaponId && MasterData.GetWeapon(weaponId) is { } weapon) smithy.weaponBaseId = weapon.base_id;
            // Comes last so that a costume overrides the kind: "Scene,Blacksmith,Reinforce,0,8"
            // ends as Costume with content 8.
            if (LinkManager.Int(p, 4) is { } costume)
            {
                smithy.contentType = global::Smithy.WorkType.Costume;
                smithy.contentId = costume;
            }
            LinkManager.TrySendEvent(SceneSendKey.Smithy, keyFunc);
        }
    }

    public sealed class OpenSceneOptionCollection() : PrefixAction("Scene,Collection", 2)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // Only a view's own name: a number or a list of names would open a view that does not exist.
            if (p.Length > 2 && Enum.GetNames<CollectionEngine.CollectionType>().FirstOrDefault(n => string.Equals(n, p[2], StringComparison.OrdinalIgnoreCase)) is { } name)
                Params.collection.type = Enum.Parse<CollectionEngine.CollectionType>(name);
            else if (p.Length > 2) Log.Warning($"Link '{link}': no collection view '{p[2]}'; the last one opens");
            // Sent even when the view name was unknown or missing; the type set before then stays.
            LinkManager.TrySendEvent(SceneSendKey.Collection, keyFunc);
        }
    }

    public sealed class OpenSceneOptionTribute() : PrefixAction("Scene,Tribute", 3)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            if (LinkManager.Int(p, 2) is not { } id || id == 0) return;
            Params.tribute.eventId = id;
            LinkManager.TrySendEvent(SceneSendKey.Tribute, keyFunc);
        }
    }

    public sealed class OpenSceneOptionReward() : PrefixAction("Scene,Reward", 3)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // The pattern fails for a missing number as well as for one below 1, and names the id
            // only when it is usable.
            if (LinkManager.Int(p, 2) is not (>= 1 and var id)) return;
            Params.reward.eventId = id;
            // No fourth field means ScoreReward, an unreadable one None: "Scene,Reward,9" gives
            // the first, "Scene,Reward,9,zzz" the second.
            Params.reward.sceneType = p.Length <= 3 ? global::Reward.SceneType.ScoreReward
                : LinkManager.TryEnum<global::Reward.SceneType>(p, 3, out var type) ? type : global::Reward.SceneType.None;
            LinkManager.TrySendEvent(SceneSendKey.Reward, keyFunc);
        }
    }

    public sealed class OpenSceneOptionItem() : PrefixAction("Scene,Item", 2)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // Fields that are not numbers are skipped: "Scene,Item,4,x,6" gives 4 and 6. A bare
            // "Scene,Item" keeps the earlier list.
            if (p.Length >= 3) Params.item.itemIds = [.. Enumerable.Range(2, p.Length - 2).Select(i => LinkManager.Int(p, i)).OfType<int>()];
            LinkManager.TrySendEvent(SceneSendKey.Item, keyFunc);
        }
    }

    public sealed class OpenSceneOptionCreation() : PrefixAction("Scene,Creation", 2)
    {
        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            // Only the exact lower-case word sets the flag; other links leave it as it is.
            if (p.Length > 2 && p[2] == "limited") Params.creation.limited = true;
            LinkManager.TrySendEvent(SceneSendKey.Creation, keyFunc);
        }
    }

    /// <summary>A movie from the asset host's movie folder; a name that is not one plain file name is refused.</summary>
    public sealed class Movie() : PrefixAction("Movie,", 2)
    {
        public const int Retries = 3;
        /// <summary>Logged once the movie's first picture is up.</summary>
        public const string PlayingLine = "Movie: playing ";

        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            if (!SafePath.IsSafeSegment(p[1]))
            {
                Log.Warning($"Movie name refused: '{p[1]}'");
                return;
            }
            Coroutine.Start(PlayMovieMain(p[1]));
        }

        /// <summary>
        /// Fetches one movie of the asset host into the download cache (once) and plays it full screen on black, a tap
        /// skipping it; ends two frames after the movie. A name that is not one plain file name plays nothing.
        /// </summary>
        public static IEnumerator PlayMovieMain(string name)
        {
            // Checked here too, since this method is public and can be started without going
            // through Run.
            if (!SafePath.IsSafeSegment(name))
            {
                Log.Warning($"Movie name refused: '{name}'");
                yield break;
            }
            SceneFront.TryShowLoading(true, true);
            var done = false;
            // The path comes back at once, while the file is ready only after the callback has set
            // done. The wait below depends on that callback alone, so it must also come when the
            // download fails or the path is null.
            var path = AssetLoad.Downloader.FileSave(VorelConfig.Asset.URL + VorelConfig.Asset.MovieFilePath + Uri.EscapeDataString(name), Retries, false,
                () => done = true);
            while (!done) yield return null;
            SceneFront.TryShowLoading(false, true);
            // A failed download leaves no file: the player then logs it and ends at once, as skipped.
            var ended = false;
            if (path is null) Log.Warning($"Movie '{name}' has no place in the cache");
            else FullScreenMovie.Shared.Play(path, _ => ended = true);
            // Without a path no player callback will come, so the movie counts as ended and both
            // waits below are passed over.
            ended |= path is null;
            while (!ended && FullScreenMovie.Shared.Player.ShownFrame < 0) yield return null;
            // The wait above also stops when playback ends before any picture, and then nothing
            // was playing to report.
            if (!ended) Log.Info($"{PlayingLine}{name}");
            while (!ended) yield return null;
            yield return null;
            yield return null;
        }
    }

    /// <summary>Loads a whole scene, only one of those a server may ask for.</summary>
    public sealed class LoadScene() : PrefixAction("Load,", 2)
    {
        /// <summary>
        /// Compared with the whole second field and its exact case, so "title" is refused.
        /// </summary>
        public static readonly IReadOnlySet<string> Allowed = new HashSet<string>(StringComparer.Ordinal) { "Title", Initialize.BootScene };

        protected override void Run(string[] p, string link, Func<SceneSendKey, bool>? keyFunc)
        {
            if (!Allowed.Contains(p[1]))
            {
                Log.Warning($"Scene load refused: '{p[1]}' is not a scene a link may load");
                return;
            }
            ShellEvents.LoadScene(p[1]);
        }
    }

    /// <summary>
    /// Every other link: a web address, opened only when it is http or https. A "Scene," link whose keyword no
    /// action knows is not an address at all; it is logged and dropped.
    /// </summary>
    public sealed class OpenURL : ILinkAction
    {
        /// <summary>
        /// Correct only in the last place of the table, where the known prefixes have already been
        /// tried.
        /// </summary>
        public bool CheckLinkMatch(string link) => true;

        public void Execute(string link, Func<SceneSendKey, bool>? keyFunc)
        {
            if (link.StartsWith("Scene,", StringComparison.Ordinal))
            {
                Log.Warning($"Unknown screen link dropped: '{link}'");
                return;
            }
            // Passed on whole rather than split, so an address that contains commas stays intact.
            VorelUtil.OpenURL(link);
        }
    }
}
