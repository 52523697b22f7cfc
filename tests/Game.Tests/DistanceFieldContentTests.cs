/*
 * Builds real scenes and prefabs from the game's content and checks that the listed labels have
 * DistanceField set. Each row of Labels names a document, the full type name of a component in it
 * and the fields to check, separated by spaces. The test loads the document in a host of its own,
 * picks the components of that type, reads each field by name and flattens its value to a list of
 * labels. Every stage must find something before the mark is checked, so a renamed type or field
 * fails instead of passing unseen.
 */
using System.Collections;
using Platform;
using Platform.Hosting;
using Platform.UI;

namespace Game.Tests;

/// <summary>
/// The numbers and captions the screens draw as distance-field text come up marked once their scene or prefab is
/// built (a prefab as the copy a screen makes of it): a label left plain would blur when scaled.
/// </summary>
public class DistanceFieldContentTests
{
    // document, the component's type, its distance-field fields
    public static TheoryData<string, string, string> Labels => new()
    {
        { "prefabs/CandidateWeapon.json", "Vorel.UI.UserWeaponListItem", "karmaNumber levelNumber levelDenom maxHpNumber maxMpNumber powerNumber hitNumber" },
        { "scenes/Smithy.json", "Vorel.UI.UserWeaponListItem", "karmaNumber levelNumber levelDenom" },
        { "prefabs/CandidateJob.json", "Vorel.UI.UserJobListItem", "levelText skillCount" },
        { "prefabs/CandidatePicture.json", "Vorel.UI.UserPictureListItem", "timeText" },
        { "scenes/Shop.json", "Vorel.UI.UseResourceConfirm", "itemQuantity" },
        { "scenes/WeaponStatus.json", "Vorel.Widgets.WeaponDisplay.PyrelDriveCost", "label" },
        { "scenes/Forefront.json", "Vorel.GiftConfirm", "itemQuantity giftQuantity" },
        { "scenes/Forefront.json", "Vorel.UI.RecoveryBoxView", "mpValue diamond" },
        { "scenes/Forefront.json", "Vorel.UI.TowerRecoveryBoxView", "tpBefore tpAfter itemBefore itemAfter" },
        { "scenes/Title.json", "TitleEngine.UI.UICanvas", "userCode appVersion" },
        { "scenes/Item.json", "ItemEngine.UI.ItemListParts", "itemCount" },
        { "scenes/Item.json", "ItemEngine.UI.ItemGridIcon", "itemCount" },
        { "scenes/Creation.json", "Creation.UI.ItemParts", "quantity" },
        { "scenes/Creation.json", "Creation.UI.Compose", "beforeCount afterCount" },
        { "scenes/Creation.json", "Creation.UI.RecipeItem", "numerText denomText" },
        { "prefabs/BattlePartner.json", "BattleEngine.UI.PartnerHP", "currentText maximumText" },
        { "prefabs/BattlePartner.json", "BattleEngine.UI.PartnerBurnup", "lpText" },
        { "prefabs/BuffIcon.json", "BattleEngine.UI.BuffSkillState", "count" },
        { "scenes/Battle.json", "BattleEngine.UI.HeaderBase", "waveCount enemyCount rubyCount" },
        { "scenes/Battle.json", "BattleEngine.UI.GuildTimer", "battleTime" },
        { "prefabs/ResultDamage.json", "BattleEngine.UI.ResultDamage", "damageText" },
        { "prefabs/ResultAssist.json", "BattleEngine.UI.MultiAssist", "fameLabel" },
        { "prefabs/ResultAssist.json", "BattleEngine.UI.BonusAssist", "karma" },
        { "prefabs/ResultMultiMember.json", "BattleEngine.UI.BonusParts", "karma count" },
        { "prefabs/ResultFame.json", "BattleEngine.UI.RewardFame", "additionLabel eventLabel vorelLabel audienceLabel currentLabel recordLabel" },
        { "prefabs/GuildResult.json", "BattleEngine.UI.Guild.GuildResult", "basicScore" },
        { "prefabs/GuildWeaponStatus.json", "BattleEngine.UI.Guild.WeaponStatus", "karmaNumber levelNumber levelDenom maxHpNumber maxMpNumber powerNumber hpPercent mpPercent" },
        { "scenes/WeaponBook.json", "WeaponBook.UI.SeparateBar", "kanaText" },
        { "scenes/WeaponBookDetail.json", "WeaponBookDetail.UI.WeaponCondition", "evolveText levelText karmaText" },
        { "prefabs/GuildListRow.json", "Guild.UI.GuildListContent", "guildRankingText guildMemberText guildLevelText" },
        { "prefabs/GuildMemberRow.json", "Guild.UI.MemberContent", "rankText numberText pointText powerText" },
        { "prefabs/GuildEmblemTop.json", "Guild.UI.EmblemSlot", "expText levelText" },
        { "prefabs/GuildSkillEmblem.json", "Guild.UI.GuildSkillEmblem", "levelText" },
        { "prefabs/GuildEmblemReinforce.json", "Guild.UI.EmblemReinforce", "beforeLevelText beforeMaxLevelText afterLevelText afterMaxLevelText nextExpText numberText amountText" },
        { "prefabs/GuildItemQuantity.json", "Guild.UI.ImteQuantity", "quantityText" },
        { "prefabs/GuildBattleRanking.json", "Guild.UI.RankingHeader", "guildRankingText guildScoreText" },
        { "prefabs/GuildBattleRanking.json", "Guild.UI.RankingGuildContent", "levelText pointText prevText" },
        { "prefabs/GuildBattleRankingReward.json", "Guild.UI.RankingRewardContent", "numberText borderText" },
        { "prefabs/GuildBattleHistory.json", "Guild.UI.HistoryContent", "monsterLevel scoreLabel memberLabel" },
        { "scenes/GuildTotalResultResult.json", "GuildTotalResults.UI.DailyResult", "guildLevelLabel guildExpPerLabel" },
        { "scenes/Gift.json", "GiftEngine.UI.GiftList", "bulkText" },
        { "scenes/Gift.json", "GiftEngine.UI.GiftItem", "uiQuantity" },
        { "scenes/Poll.json", "Poll.UI.VoteConfirm", "quantityTicket1 quantityTicket2 countTicket1 countTicket2 amount" },
        { "scenes/Status.json", "Vorel.UI.SdfLabelColorChanger", "label" },
    };

    /// <summary>
    /// One row can check several labels: for BattleEngine.UI.PartnerHP the text "currentText
    /// maximumText" is split at the space into two field names, and both are read on each PartnerHP
    /// found in the document.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void A_distance_field_label_comes_up_marked_once_its_document_is_built(string path, string type, string fields)
    {
        Vorel.GameContent.Register();
        // The host lives for one row only and is disposed at its end, so objects from one document
        // cannot turn up in the search for the next.
        using var host = new HeadlessHost();
        // The type is compared by its full name as text, so a component of a derived type does not
        // match. ToList fixes the result, which is both checked for content and looped over below.
        var owners = Load(host, path).Where(c => c.GetType().FullName == type).ToList();
        // Without this check, a type that is missing from the document would leave the loops with
        // nothing to do and the row would pass.
        Assert.NotEmpty(owners);
        // All matching components are checked, not just the first, so one plain label among many
        // list rows is enough to fail the row.
        foreach (var owner in owners)
            foreach (var field in fields.Split(' '))
            {
                // The field is looked up on the component's runtime type by the name given in the
                // table, which lets one test serve components that share no interface.
                var member = SerializedMembers.Find(owner.GetType(), field);
                Assert.True(member is not null, $"{type} has no {field}");
                var labels = LabelsOf(member!.Get(owner));
                // A reference that was never filled in the document ends up here as an empty list,
                // and the message names the object that holds it.
                Assert.True(labels.Count > 0, $"{path} '{owner.GameObject.Name}' {type}.{field}: no label");
                foreach (var label in labels)
                    Assert.True(label.DistanceField, $"{path} '{label.GameObject.Name}' ({type}.{field}) is drawn as plain text");
            }
    }

    /// <summary>
    /// A field may hold one label or a collection of them, and both become a list so that the
    /// caller needs a single loop. Null and values of other types give an empty list, which the
    /// caller reports as a failure. Within a collection, OfType passes over null entries and
    /// entries that are not Text.
    /// </summary>
    private static List<Text> LabelsOf(object? value) => value switch
    {
        Text t => [t],
        IEnumerable list => [.. list.OfType<Text>()],
        _ => [],
    };

    /// <summary>
    /// Returns the components to search, by a different route for each kind of document: a prefab
    /// gives those of one fresh copy, a scene gives the behaviours found across the whole engine.
    /// The path prefix decides, and a path outside "prefabs/" is taken to be a scene.
    /// </summary>
    private static IEnumerable<Component> Load(HeadlessHost host, string path)
    {
        if (path.StartsWith("prefabs/", StringComparison.Ordinal))
        {
            // Screens draw copies of a prefab, so the copy must keep the mark.
            var template = host.Engine.Content.LoadPrefab(path)!;
            // The true argument includes inactive children, so labels on parts that start hidden
            // are checked as well.
            return EngineObject.Instantiate(template).GetComponentsInChildren<Component>(true);
        }
        // Cuts the folder and the extension off, since scenes are loaded by bare name:
        // "scenes/Shop.json" becomes "Shop".
        var name = path["scenes/".Length..^".json".Length];
        host.Engine.Scenes.LoadScene(name, LoadSceneMode.Additive);
        // Some of a scene's objects move to the scene that outlives screens when they wake.
        return EngineObject.FindObjectsOfType<Behaviour>(includeInactive: true);
    }
}
