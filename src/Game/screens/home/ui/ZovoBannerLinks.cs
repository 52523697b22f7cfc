/*
 * Turns a link's text into an action. LinkEvent chooses by prefix, and SendEvent splits a screen
 * link at its commas: field 1 is the target, the options start at field 2. Some targets are opened
 * directly; the others become a SceneSendKey, whose parser in Parsers writes the options into
 * SceneParameter.data and may replace the key. The final key then passes the caller's filter and
 * is sent, so the parameters are in place before the screen change is requested.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Api;
using Platform;
using Vorel;

namespace HomeEngine.UI;

/// <summary>
/// The home's own link router, for its banners, icons and information entries: a screen link writes the target's
/// parameters and sends its key, a movie link plays from the asset host, a scene load link loads one of the scenes a
/// link may load, and anything else is a web address. It keeps no state.
/// </summary>
public sealed partial class ZovoBanner
{
    /// <summary>
    /// The key is passed by ref so that a parser can redirect the link to another screen, or cancel
    /// it with None. The fields are the whole split link, prefix included.
    /// </summary>
    private delegate void OptionParser(ref SceneSendKey key, string[] fields);

    private static SceneParameter Params => SceneParameter.data;

    /// <summary>
    /// Prefixes are matched in exact case, comma included, so "scene,Quest" would be treated as a
    /// web address. A null or empty link does nothing.
    /// </summary>
    public static void LinkEvent(string? link, Func<SceneSendKey, bool>? keyFunc)
    {
        if (string.IsNullOrEmpty(link)) return;
        if (link.StartsWith("Scene,", StringComparison.Ordinal)) SendEvent(link, keyFunc);
        else if (link.StartsWith("Movie,", StringComparison.Ordinal)) PlayMovie(link);
        else if (link.StartsWith("Load,", StringComparison.Ordinal)) LoadScene(link);
        else VorelUtil.OpenURL(link);
    }

    /// <summary>
    /// The targets in the switch need exact case and return before the filter at the end; those
    /// resolved by KeyNamed may be in any case.
    /// </summary>
    public static void SendEvent(string link, Func<SceneSendKey, bool>? keyFunc)
    {
        var fields = link.Split(',');
        if (fields.Length < 2) return;
        switch (fields[1])
        {
            case "Status": PlayerStatus.Manager.Show(); return;
            case "Leaflet": OpenLeaflet(fields, link); return;
            case "Story":
                if (Number(fields, 2) is { } story) Story.StoryManager.Show(story, null, null);
                else Log.Warning("Story link without a story id: " + link);
                return;
            case "Comic":
                // Unlike a story id, a comic id of 0 is refused, and without a warning.
                if (Number(fields, 2) is { } comic and not 0) ComicReader.ComicManager.Show(comic, null, null);
                return;
            case "EventReward":
                // A popup over the screen, as the shell's links open it: no screen change, so no key filter.
                if (Number(fields, 2) is { } eventId) EventRewardList.EventRewardManager.Show(eventId);
                else Log.Warning("Score reward link without an event id: " + link);
                return;
            case "FloatShop":
                // The shop over home, as the shell's links open it: no screen change.
                Vorel.LinkTo.LinkManager.Action(link, keyFunc);
                return;
            case "Miraz":
                // The scenario choice is stored first because the scene loaded below replaces the
                // current one. Without a third field the epilogue name is null.
                UserManager.ScenarioType = ScenarioType.Epilogue;
                UserManager.PrologueName = null;
                UserManager.EpilogueName = fields.Length > 2 ? fields[2] : null;
                ShellEvents.LoadScene(VorelManager.SceneName);
                return;
        }
        if (KeyNamed(fields[1]) is not { } key) return;
        // Runs before the filter, so keyFunc judges the final key: "Scene,EventQuest,5" is asked
        // about as Quest. The parameters stay written even when the filter refuses.
        if (Parsers.TryGetValue(key, out var parse)) parse(ref key, fields);
        if (key == SceneSendKey.None) return;
        if (keyFunc is not null && !keyFunc(key)) return;
        ShellEvents.TrySendEvent(key);
    }

    /// <summary>A member name of the send keys, in any letter case; a number names none.</summary>
    public static SceneSendKey? KeyNamed(string name)
    {
        // Names are compared one by one because Enum.TryParse would also accept a number such as
        // "12".
        foreach (var member in Enum.GetNames<SceneSendKey>())
            if (string.Equals(member, name, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<SceneSendKey>(member);
        return null;
    }

    public static void PlayMovie(string link)
    {
        var fields = link.Split(',');
        if (fields.Length >= 2) Coroutine.Start(PlayMovieMain(fields[1]));
    }

    public static IEnumerator PlayMovieMain(string fileName) => Vorel.LinkTo.Actions.Movie.PlayMovieMain(fileName);

    /// <summary>Loads a whole scene in place of all, only one of those a link may load (a server names no other).</summary>
    public static void LoadScene(string link)
    {
        var fields = link.Split(',');
        if (fields.Length < 2) return;
        if (!Vorel.LinkTo.Actions.LoadScene.Allowed.Contains(fields[1]))
        {
            Log.Warning($"Scene load refused: '{fields[1]}' is not a scene a link may load");
            return;
        }
        ShellEvents.LoadScene(fields[1]);
    }

    private static void OpenLeaflet(string[] fields, string link)
    {
        // Field 2 is the id, 3 the title and 4 the read check. "Scene,Leaflet,7,News,true" gives
        // 7, "News" and true; missing title and check become empty and false. A fifth field that
        // is no boolean refuses the link, which also happens when the title itself contains a
        // comma, as in "7,A,B".
        var readCheck = false;
        if (Number(fields, 2) is not { } id || (fields.Length > 4 && !bool.TryParse(fields[4], out readCheck)))
        {
            Log.Warning("Leaflet link not understood: " + link);
            return;
        }
        var title = fields.Length > 3 ? fields[3] : "";
        SceneFront.TryAction(front => front.Leaflet.Show(id, title, 0, readCheck, null));
    }

    /// <summary>
    /// Null stands for a missing field, an overflow or any text but digits with an optional leading
    /// sign; spaces are not accepted.
    /// </summary>
    private static int? Number(string[] fields, int at) =>
        at < fields.Length && int.TryParse(fields[at], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>
    /// Skips unreadable fields and keeps the order: "3,x,5" gives 3 and 5. Math.Max keeps the count
    /// from going negative on a short link.
    /// </summary>
    private static int[] Numbers(string[] fields, int from) =>
        [.. Enumerable.Range(from, Math.Max(0, fields.Length - from)).Select(i => Number(fields, i)).OfType<int>()];

    /// <summary>
    /// Like KeyNamed it takes names in any case but no numbers, which lets SmithyOption tell an id
    /// from a type.
    /// </summary>
    private static bool Member<T>(string[] fields, int at, out T value) where T : struct, Enum
    {
        value = default;
        if (at >= fields.Length) return false;
        foreach (var member in Enum.GetNames<T>())
        {
            if (!string.Equals(member, fields[at], StringComparison.OrdinalIgnoreCase)) continue;
            value = Enum.Parse<T>(member);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Looked up once, by the key the link named: a Blacksmith link redirected to Smithy does not
    /// run SmithyOption as well. A key without an entry is sent with no options read.
    /// </summary>
    private static readonly Dictionary<SceneSendKey, OptionParser> Parsers = new()
    {
        [SceneSendKey.Quest] = QuestOption,
        [SceneSendKey.Gacha] = GachaOption,
        [SceneSendKey.Information] = InformationOption,
        [SceneSendKey.Collection] = CollectionOption,
        [SceneSendKey.EventQuest] = EventQuestOption,
        [SceneSendKey.MultiQuest] = MultiQuestOption,
        [SceneSendKey.MiniMission] = MiniMissionOption,
        [SceneSendKey.Shop] = ShopOption,
        [SceneSendKey.Guild] = GuildOption,
        [SceneSendKey.Item] = ItemOption,
        [SceneSendKey.Memory] = MemoryOption,
        [SceneSendKey.EventVenue] = EventVenueOption,
        [SceneSendKey.Blacksmith] = BlacksmithOption,
        [SceneSendKey.Tribute] = TributeOption,
        [SceneSendKey.Reward] = RewardOption,
        [SceneSendKey.Creation] = CreationOption,
        [SceneSendKey.Smithy] = SmithyOption,
    };

    /// <summary>
    /// Field 3 is not stored but must be a number for the quest to count: "3,1,25" gives area 3 and
    /// quest 25, "3,x,25" gives area 3 and quest 0. Both values are written each time, so nothing
    /// remains from an earlier link.
    /// </summary>
    public static void QuestOption(ref SceneSendKey key, string[] fields)
    {
        var area = Number(fields, 2);
        Params.quest.areaId = area ?? 0;
        Params.quest.questId = area is not null && Number(fields, 3) is not null && Number(fields, 4) is { } quest ? quest : 0;
    }

    /// <summary>
    /// "Scene,Gacha,12" sets group 12 and goes to Radaduzo; "Scene,Gacha,Slot,4,9" sets slots 4 and
    /// 9 and goes to Factory.
    /// </summary>
    public static void GachaOption(ref SceneSendKey key, string[] fields)
    {
        key = SceneSendKey.Radaduzo;
        if (fields.Length < 3) return;
        if (fields[2] == "Slot")
        {
            Params.gacha.searchSlotIds = [.. Numbers(fields, 3)];
            Params.gacha.groupId = -2;
            key = SceneSendKey.Factory;
        }
        else if (Number(fields, 2) is { } group) Params.gacha.groupId = group;
    }

    /// <summary>
    /// None keeps SendEvent from changing the screen; the address is requested from the API and
    /// opened when the reply arrives.
    /// </summary>
    public static void InformationOption(ref SceneSendKey key, string[] fields)
    {
        key = SceneSendKey.None;
        ApiCall.GenerateTopicUrl(fields.Length < 3 ? "" : fields[2], Replies.Handle<Model.Url>(r => VorelUtil.OpenURL(r.url), () => { }));
    }

    public static void CollectionOption(ref SceneSendKey key, string[] fields)
    {
        if (Member<CollectionEngine.CollectionType>(fields, 2, out var type)) Params.collection.type = type;
    }

    /// <summary>
    /// The area is set only for a single id: "5" sets it to 5, while "5,6" fills just the search
    /// list.
    /// </summary>
    public static void EventQuestOption(ref SceneSendKey key, string[] fields)
    {
        var ids = Numbers(fields, 2);
        Params.quest.searchAreaIds = ids;
        if (ids.Length == 1) Params.quest.areaId = ids[0];
        key = SceneSendKey.Quest;
    }

    /// <summary>
    /// Takes the text between the outer angle brackets, at least one character: "&lt;North&gt;"
    /// gives North, "&lt;&gt;" does not match.
    /// </summary>
    [GeneratedRegex("^<(?<name>(.+))>$")]
    private static partial Regex AreaName();

    /// <summary>
    /// Field 3 is the role, and anything but "host" means guest. From field 4 on, numbers are area
    /// ids and, for a guest, a bracketed text is the area name, the last one winning.
    /// "guest,12,&lt;North&gt;" sets area 12, search list 12 and name North. Without a role the
    /// link is cancelled.
    /// </summary>
    public static void MultiQuestOption(ref SceneSendKey key, string[] fields)
    {
        if (fields.Length < 4)
        {
            key = SceneSendKey.None;
            return;
        }
        var quest = Params.quest;
        quest.entryType = global::Quest.EntryType.None;
        quest.guest = !string.Equals(fields[3], "host", StringComparison.OrdinalIgnoreCase);
        if (fields.Length >= 5)
        {
            var ids = new List<int>();
            for (var i = 4; i < fields.Length; i++)
            {
                if (Number(fields, i) is { } id) ids.Add(id);
                else if (quest.guest && AreaName().Match(fields[i]) is { Success: true } m) quest.searchAreaName = m.Groups["name"].Value;
            }
            if (ids.Count == 1) quest.areaId = ids[0];
            quest.searchAreaIds = [.. ids];
        }
        key = SceneSendKey.Quest;
    }

    public static void MiniMissionOption(ref SceneSendKey key, string[] fields)
    {
        if (Number(fields, 2) is { } type) Params.miniMission.ListType = type;
    }

    /// <summary>
    /// Takes a bare shop id or a labelled one: "8" sets shop 8, "ShopCategoryId:8" sets category 8,
    /// and any other label sets the shop. An unreadable option changes nothing, yet the shop still
    /// opens.
    /// </summary>
    public static void ShopOption(ref SceneSendKey key, string[] fields)
    {
        if (fields.Length < 3) return;
        if (Number(fields, 2) is { } shop)
        {
            Params.shop.shopId = shop;
            return;
        }
        var pair = fields[2].Split(':');
        if (pair.Length != 2 || Number(pair, 1) is not { } id) return;
        if (pair[0] == "ShopCategoryId") Params.shop.shopCategoryId = id;
        else Params.shop.shopId = id;
    }

    public static void GuildOption(ref SceneSendKey key, string[] fields)
    {
        if (fields.Length > 2 && fields[2] == "EmblemList") Params.guild.emblem = true;
    }

    /// <summary>
    /// Any option field replaces the list, so one without a readable number leaves it empty.
    /// </summary>
    public static void ItemOption(ref SceneSendKey key, string[] fields)
    {
        if (fields.Length >= 3) Params.item.itemIds = [.. Numbers(fields, 2)];
    }

    public static void MemoryOption(ref SceneSendKey key, string[] fields)
    {
        if (fields.Length < 3) return;
        var part = Number(fields, 2);
        if (part is { } p) Params.memory.PartId = p;
        // The chapter counts only under a positive part: "2,5" sets part 2 and chapter 5, "0,5"
        // sets only part 0.
        if (part is > 0 && Number(fields, 3) is { } chapter) Params.memory.ChapterId = chapter;
    }

    /// <summary>
    /// Needs a positive event id; otherwise the link is cancelled and nothing is written.
    /// </summary>
    public static void EventVenueOption(ref SceneSendKey key, string[] fields)
    {
        if (Number(fields, 2) is > 0 and var id) Params.eventVenue.eventId = id;
        else key = SceneSendKey.None;
    }

    public static void BlacksmithOption(ref SceneSendKey key, string[] fields)
    {
        key = SceneSendKey.Smithy;
        if (fields.Length < 3) return;
        // Field 3 is the weapon and 4 the costume; -1 marks a missing field and 0 an unreadable
        // one. If no weapon is found the screen still opens, with its parameters untouched.
        var weaponId = fields.Length == 3 ? -1 : Number(fields, 3) ?? 0;
        var costumeId = fields.Length >= 5 ? Number(fields, 4) ?? 0 : -1;
        if (MasterData.GetWeapon(weaponId) is not { } weapon)
        {
            Log.Warning($"Smithy link names no weapon {weaponId.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        var smithy = Params.smithy;
        // The base id is stored, not the link's own. "Remodel,40,7" then selects costume 7, and
        // "Remodel,40" the recipe of weapon 40.
        smithy.weaponBaseId = weapon.base_id;
        if (string.Equals(fields[2], "Reinforce", StringComparison.OrdinalIgnoreCase))
            (smithy.contentType, smithy.contentId) = (global::Smithy.WorkType.Item, Vorel.LinkTo.Actions.OpenSceneOptionBlacksmith.ReinforceItemId);
        else if (string.Equals(fields[2], "Remodel", StringComparison.OrdinalIgnoreCase))
            (smithy.contentType, smithy.contentId) = costumeId > 0 ? (global::Smithy.WorkType.Costume, costumeId) : (global::Smithy.WorkType.Recipe, weaponId);
    }

    public static void TributeOption(ref SceneSendKey key, string[] fields)
    {
        if (Number(fields, 2) is > 0 and var id) Params.tribute.eventId = id;
        else key = SceneSendKey.None;
    }

    public static void RewardOption(ref SceneSendKey key, string[] fields)
    {
        // Without a fourth field the type is ScoreReward; a name that is no member gives None. It
        // is stored only with an event id of at least 1.
        var type = fields.Length <= 3 ? global::Reward.SceneType.ScoreReward : Member<global::Reward.SceneType>(fields, 3, out var named) ? named : global::Reward.SceneType.None;
        if (Number(fields, 2) is >= 1 and var id)
        {
            Params.reward.eventId = id;
            Params.reward.sceneType = type;
        }
        else key = SceneSendKey.None;
    }

    public static void CreationOption(ref SceneSendKey key, string[] fields)
    {
        if (fields.Length > 2 && fields[2] == "limited") Params.creation.limited = true;
    }

    public static void SmithyOption(ref SceneSendKey key, string[] fields)
    {
        var smithy = Params.smithy;
        // The base id is optional and shifts the rest by one: "15,Recipe,40" reads the type at
        // field 3, "Recipe,40" at field 2, and both set content 40.
        var at = 2;
        if (Number(fields, 2) is { } baseId)
        {
            smithy.weaponBaseId = baseId;
            at = 3;
        }
        if (!Member<global::Smithy.WorkType>(fields, at, out var type)) return;
        smithy.contentType = type;
        if (Number(fields, at + 1) is { } content) smithy.contentId = content;
    }
}
