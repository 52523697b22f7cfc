/*
 * Maps asset bundles to small loader classes: a class supplies the bundle name through FileName,
 * and often the object names inside, while the inherited PartsLoader members open and read.
 * FileName is a constant, a prefix plus id through IdParts, or a name given whole through
 * NamedParts. A caller constructs the loader, runs LoadBundle, calls the loading methods and then
 * lets the bundle go; LoadIllustrationOnce does all of this in one routine. Classes with no
 * loading method of their own leave object names to the caller. The names are lookup keys, so
 * hyphens, underscores and padding must stay exact.
 */
using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Bones;
using Platform.Rendering;
using Vorel;

// The family's class names and object names are the bundles' own vocabulary.
#pragma warning disable CA1707

namespace AssetLoad;

/// <summary>How the family writes ids into bundle and object names.</summary>
public static class Id
{
    /// <summary>
    /// The invariant culture keeps the text the same on every device, since a culture may bring its
    /// own minus sign. No padding: 7 gives "7".
    /// </summary>
    public static string Plain(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Zero-padded to at least four digits (0007 for 7; a minus sign stays in front).</summary>
    public static string Four(int id) => id.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A member whose bundle is a fixed prefix followed by an id.</summary>
public abstract class IdParts(string prefix, string assetId) : PartsLoader
{
    /// <summary>
    /// Holds the id as already formatted text, so subclasses can append it to object names and get
    /// the same padding as in the bundle name.
    /// </summary>
    public string assetId { get; } = assetId;
    public override string FileName => prefix + assetId;
}

/// <summary>A member whose bundle name is given whole.</summary>
public abstract class NamedParts(string name) : PartsLoader
{
    public override string FileName => name;
}

public sealed class AreaBattleParts : PartsLoader
{
    public override string FileName => "area-battle";
    /// <summary>
    /// Works in two steps: the sheet texture is loaded and waited for, then its sprites are read
    /// directly. The sprites, or null, are the last value yielded, so a caller must run the routine
    /// to its end to get them.
    /// </summary>
    public IEnumerator LoadSprites()
    {
        yield return LoadSteps.Wait(LoadTextureAsync("AreaBattle"));
        yield return LoadSubAsset<Sprite>("AreaBattle");
    }
}

public sealed class AreaFilterLabelParts : PartsLoader
{
    public override string FileName => "area-filter-label";
}

/// <summary>
/// The bundle is "quest-area", not the "area-" that the class name suggests.
/// </summary>
public sealed class AreaParts : PartsLoader
{
    public override string FileName => "quest-area";
    /// <summary>
    /// The id picks the picture within the one shared bundle: 3 asks for "quest_btn_area_3".
    /// </summary>
    public Texture2D? LoadBanner(int id) => LoadTexture("quest_btn_area_" + Id.Plain(id));
}

public sealed class AreaTagLabelParts : PartsLoader
{
    public override string FileName => "area-tag-label";
}

public sealed class BattleParts : PartsLoader
{
    public override string FileName => "battle";
}

public sealed class BlacksmithParts : PartsLoader
{
    public override string FileName => "blacksmith";
}

public sealed class RadaduzoElementParts : PartsLoader
{
    public override string FileName => "radaduzo-element";
    /// <summary>
    /// All elements share one bundle, so the id goes into the texture name: 2 asks for "element_2".
    /// </summary>
    public Texture2D? LoadElement(int id) => LoadTexture("element_" + Id.Plain(id));
}

public sealed class RadaduzoParts : PartsLoader
{
    public override string FileName => "radaduzo";
}

public sealed class DebugParts : PartsLoader
{
    public override string FileName => "debug";
}

public sealed class EventVenueParts : PartsLoader
{
    public override string FileName => "event-venue";
}

public sealed class FactoryParts : PartsLoader
{
    public override string FileName => "factory";
}

public sealed class GameMenuParts : PartsLoader
{
    public override string FileName => "game-menu";
    public IEnumerator LoadMenuLabelAsync() => LoadSubAssetAsync<Sprite>("btnlabel_menu");
}

/// <summary>
/// The bundle name has an underscore where most of its neighbours have a hyphen; it must stay so to
/// be found.
/// </summary>
public sealed class GirlsIntroductionParts : PartsLoader
{
    public override string FileName => "girls_introduction";
}

public sealed class GuildBattleParts : PartsLoader
{
    public override string FileName => "guild-battle";
}

public sealed class GuildEmblemParts : PartsLoader
{
    public override string FileName => "guild-emblem";
    /// <summary>
    /// Yields the sprites cut from the atlas, not an atlas object, despite the method name.
    /// </summary>
    public IEnumerator LoadSpriteAtlas() => LoadSubAssetAsync<Sprite>("GuildEmblemAtlas");
}

public sealed class GuildParts : PartsLoader
{
    public override string FileName => "guild";
}

public sealed class HomeIconParts : PartsLoader
{
    public override string FileName => "home-icon";
}

public sealed class HomeQuestParts : PartsLoader
{
    public override string FileName => "home-quest";
}

public sealed class JobDetailParts : PartsLoader
{
    public override string FileName => "job-detail";
    public const string AtlasName = "StatusSprites";
    /// <summary>
    /// Goes through LoadAtlasData rather than a sprite lookup, so the result is an AtlasData, or
    /// null.
    /// </summary>
    public AtlasData? LoadAtlas() => LoadAtlasData(AtlasName);
}

public sealed class MarriageParts : PartsLoader
{
    public override string FileName => "marriage";
}

public sealed class MateriaParts : PartsLoader
{
    public override string FileName => "materia";
    public const string Background = "bg_material_top";
}

public sealed class MiniMissionParts : PartsLoader
{
    public override string FileName => "mini-mission";
}

public sealed class MochicopterParts : PartsLoader
{
    public override string FileName => "mochicopter";
}

public sealed class NoticeParts : PartsLoader
{
    public override string FileName => "notice";
}

public sealed class OldGachaEffect : PartsLoader
{
    public override string FileName => "gacha-anim";
    /// <summary>
    /// Not an iterator itself: the name is built and logged at the call, while loading waits until
    /// the returned routine is run. Drop 2 with colour 5 asks for "gacha_2_5".
    /// </summary>
    public IEnumerator LoadGachaEffect(int dropId, int colorId)
    {
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "gacha_{0}_{1}", dropId, colorId);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Draw Anim {0}", name));
        return LoadObjectAsync(name);
    }
}

public sealed class PollParts : PartsLoader
{
    public override string FileName => "poll";
}

public sealed class PotentialParts : PartsLoader
{
    public override string FileName => "potential";
}

public sealed class QuestMenuParts : PartsLoader
{
    public override string FileName => "quest-menu";
}

public sealed class RepairParts : PartsLoader
{
    public override string FileName => "repair";
}

public sealed class RoomStamp : PartsLoader
{
    public override string FileName => "room-stamp";
    /// <summary>
    /// Stamp names are padded to three digits, unlike those made by Id.Plain or Id.Four: 7 asks for
    /// "stamp_multi_007", and 1234 stays "stamp_multi_1234".
    /// </summary>
    public IEnumerator LoadStampAsync(int id) => LoadTextureAsync("stamp_multi_" + id.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
}

public sealed class ShopParts : PartsLoader
{
    public override string FileName => "shop";
}

public sealed class SignboardParts : PartsLoader
{
    public override string FileName => "signboard";
}

public sealed class SlotParts : PartsLoader
{
    public override string FileName => "slot";
}

public sealed class SmithyParts : PartsLoader
{
    public override string FileName => "smithy";
}

public sealed class SpecialBonusParts : PartsLoader
{
    public override string FileName => "special-bonus";
    /// <summary>
    /// The atlas is split in two. The sprites are cut from the luminance half, and the colour half
    /// comes separately from LoadChrominance, so a caller needs both to draw in colour.
    /// </summary>
    public Sprite[]? LoadSprites() => LoadSubAsset<Sprite>("SpecialBonusAtlas_luminance");
    public Texture2D? LoadChrominance() => LoadTexture("SpecialBonusAtlas_chrominance");
}

public sealed class SpellParts : PartsLoader
{
    public override string FileName => "spell";
}

public sealed class SpellPublishParts : PartsLoader
{
    public override string FileName => "spell-publish";
}

/// <summary>
/// Opens "quest-story"; the backdrops are in bundles of their own, one per id, opened by StoryBG.
/// </summary>
public sealed class StoryParts : PartsLoader
{
    public override string FileName => "quest-story";
}

public sealed class TopicCategoryParts : PartsLoader
{
    public override string FileName => "topic-category";
}

public sealed class TowerParts : PartsLoader
{
    public override string FileName => "tower";
}

/// <summary>
/// This bundle name is written with underscores and is separate from the "radaduzo" bundles.
/// </summary>
public sealed class TutorialRadaduzo : PartsLoader
{
    public override string FileName => "tutorial_radaduzo_view";
}

public sealed class WeaponBookDetailParts : PartsLoader
{
    public override string FileName => "weapon-book-detail";
}

public sealed class WeaponBookParts : PartsLoader
{
    public override string FileName => "weapon-book";
}

public sealed class WeaponDetail : PartsLoader
{
    public override string FileName => "weapon-detail";
}

public sealed class WeaponRoomParts : PartsLoader
{
    public override string FileName => "weapon-room";
}

public sealed class AreaBattleLogoParts(int id) : IdParts("area-battle-logo-", Id.Plain(id))
{
}

public sealed class AreaBattleTypeLabel(int id) : IdParts("area-battle-type-label-", Id.Plain(id))
{
    /// <summary>
    /// The id is only in the bundle name; the texture is called "type_label" in each bundle.
    /// </summary>
    public Texture2D? LoadDecorationImage() => LoadTexture("type_label");
}

public sealed class BattleDropParts(int id) : IdParts("battle-drop-", Id.Plain(id))
{
    /// <summary>
    /// The drop sprites come through a routine, while the animator below is returned at once; both
    /// need the bundle open.
    /// </summary>
    public IEnumerator LoadDropAtlasAsync() => LoadSubAssetAsync<Sprite>("DropAtlas");
    public AnimatorController? LoadDropAnimator() => LoadAnimator("DropAnim");
}

public sealed class RadaduzoBodyParts(int id) : IdParts("radaduzo-body-", Id.Plain(id))
{
}

public sealed class CharacterSceneryParts(int id) : IdParts("character-scenery-", Id.Plain(id))
{
    public Texture2D? LoadIllustration() => LoadTexture("illustration");
    public IEnumerator LoadIllustrationAsync() => LoadTextureAsync("illustration");

    /// <summary>
    /// Opens the bundle, loads the illustration into <paramref name="found"/> and lets the bundle go, also when stopped
    /// half-way. Nest it (or step it through <c>RoutineSteps.Flat</c>).
    /// </summary>
    public IEnumerator LoadIllustrationOnce(LoadResult found)
    {
        try
        {
            yield return LoadBundle();
            // The wrapper keeps the routine's result, so it can be read from Value after the
            // yield.
            var load = Platform.Load.Of<object>(LoadIllustrationAsync());
            yield return load;
            // Reached only when the load has finished. If the routine stops or throws earlier,
            // found keeps what it held before.
            found.Value = load.Value;
        }
        finally
        {
            // Being in the finally, this runs on success, on an exception and when the enumerator
            // is disposed. An enumerator dropped without Dispose would leave the bundle open.
            Detach(null);
        }
    }
}

public sealed class ChibiCharacterParts(int id) : IdParts("chibi-character-", Id.Plain(id))
{
    /// <summary>
    /// Two numbers are at work: the constructor's id picks the bundle, n the picture in it. Id 12
    /// with n 3 reads "chibi_3" from "chibi-character-12".
    /// </summary>
    public Texture2D? LoadChibiTexture(int n) => LoadTexture("chibi_" + Id.Plain(n));
    public IEnumerator LoadChibiTextureAsync(int n) => LoadTextureAsync("chibi_" + Id.Plain(n));
}

public sealed class ComicParts(int id) : IdParts("comic-", Id.Plain(id))
{
}

public sealed class CostumeFrame(int id) : IdParts("costume-frame-", Id.Plain(id))
{
}

public sealed class DailyBonusIcon(int id) : IdParts("daily-bonus-icon-", Id.Plain(id))
{
    public Sprite? LoadBonusIcon() => FindSubAsset<Sprite>("bonus_icon");
}

public sealed class DailyBonusItem(int id) : IdParts("daily-bonus-item-", Id.Plain(id))
{
    public Sprite? LoadBonusItem() => FindSubAsset<Sprite>("bonus_item");
}

public sealed class DailyBonusNumber(int id) : IdParts("daily-bonus-number-", Id.Plain(id))
{
}

/// <summary>
/// The prefix is also the start of the icon, item, number and stamp bundle names: id 5 opens
/// "daily-bonus-5", while DailyBonusIcon opens "daily-bonus-icon-5".
/// </summary>
public sealed class DailyBonusSheet(int id) : IdParts("daily-bonus-", Id.Plain(id))
{
    /// <summary>
    /// Uses the YCgACo loader, which gives a material rather than a plain texture.
    /// </summary>
    public IEnumerator LoadSheet() => LoadYCgACoAsync("sheet_loginbonus");
}

public sealed class DailyBonusStamp(int id) : IdParts("daily-bonus-stamp-", Id.Plain(id))
{
    /// <summary>
    /// The two states of the stamp are separate sprites in the same bundle; either may come back
    /// null.
    /// </summary>
    public Sprite? LoadStampGet() => FindSubAsset<Sprite>("stamp_get");
    public Sprite? LoadStampGot() => FindSubAsset<Sprite>("stamp_got");
}

public sealed class DungeonMapParts(int id) : IdParts("dungeon-map-", Id.Plain(id))
{
    public Texture2D? LoadMap() => LoadTexture("map");
}

public sealed class EnemyNPC(int id) : IdParts("enemy-npc-", Id.Plain(id))
{
    /// <summary>
    /// Calls the inherited overload that takes a name. The object name repeats the id but uses
    /// underscores: id 4 reads "enemy_npc_4" from "enemy-npc-4".
    /// </summary>
    public BoneAtlas? LoadAtlas() => LoadAtlas("enemy_npc_" + assetId);
    public IEnumerator LoadAtlasAsync() => LoadAtlasAsync("enemy_npc_" + assetId);
}

public sealed class EventAreaParts(int id) : IdParts("event-area-", Id.Plain(id))
{
    public const string Banner = "banner";
    public const string Confirm = "confirm";
}

public sealed class EventParts(int id) : IdParts("event-", Id.Plain(id))
{
}

public sealed class FactoryCharacter(int id) : IdParts("factory-character-", Id.Plain(id))
{
}

public sealed class GachaBukidasuParts(int id) : IdParts("gacha-bukidasu-", Id.Plain(id))
{
    public IEnumerator LoadBukidasu() => LoadSubAssetAsync<Sprite>("bukidasu");
}

public sealed class GachaButtonParts(int id) : IdParts("gacha-button-", Id.Plain(id))
{
}

public sealed class GachaEffectBG(int id) : IdParts("gacha-anim-bg-", Id.Plain(id))
{
    /// <summary>
    /// Read as a plain texture, whereas StoryBG reads an object of the same name as a YCgACo
    /// material; the loader has to suit how the bundle stores it.
    /// </summary>
    public IEnumerator LoadBackgroundAsync() => LoadTextureAsync("background");
}

public sealed class GachaPanelParts(int id) : IdParts("gacha-panel-", Id.Plain(id))
{
    public IEnumerator PanelMaterialAsync() => LoadYCgACoAsync("sheet_gacha_panel");
}

public sealed class HomeDecorationParts(int id) : IdParts("home-decoration-", Id.Plain(id))
{
    /// <summary>
    /// The largest int, 2147483647, used as an id: passed to the constructor it opens
    /// "home-decoration-2147483647".
    /// </summary>
    public const int MarriageDecorationID = int.MaxValue;
    public Texture2D? LoadDecorationImage() => LoadTexture("decoration");
}

/// <summary>
/// Padded to four digits, so 12 opens "homebase-0012"; Id.Plain would ask for "homebase-12",
/// another name.
/// </summary>
public sealed class HomebaseParts(int id) : IdParts("homebase-", Id.Four(id))
{
    public const string Ordinary = "ordinary";
}

public sealed class LoadingScreen(int id) : IdParts("loading-screen-", Id.Plain(id))
{
    public IEnumerator LoadLoadingScreenAsync() => LoadYCgACoAsync("loading_screen");
}

public sealed class MateriaIconParts(int id) : IdParts("materia-icon-", Id.Plain(id))
{
    public const string Icon = "icon";
}

public sealed class MateriaLargeParts(int id) : IdParts("materia-large-", Id.Plain(id))
{
    /// <summary>
    /// Same constant name as in MateriaIconParts but a different value, "large", so the two cannot
    /// be swapped.
    /// </summary>
    public const string Icon = "large";
}

/// <summary>
/// The bundle prefix is "npc-", not "partner-"; the constants name the pictures inside.
/// </summary>
public sealed class PartnerParts(int id) : IdParts("npc-", Id.Plain(id))
{
    public const string Thumbnail = "thumbnail";
    public const string Stand = "stand";
    public const string StandM = "stand_m";
    public const string StandLL = "stand_ll";
    public const string Battle = "battle";
    public const string Circle = "circle";
    public BoneAtlas? LoadAtlas() => LoadAtlas("npc_" + assetId);
    /// <summary>
    /// Runs the inherited named load to its end and then yields the atlas itself, so the atlas is
    /// the last value a caller sees. It is null if nothing was found.
    /// </summary>
    public IEnumerator LoadAtlasAsync()
    {
        var atlas = Platform.Load.Of<object>(LoadAtlasAsync("npc_" + assetId));
        yield return atlas;
        yield return atlas.Value;
    }
}

/// <summary>
/// The prefix ends in an underscore, unlike the hyphenated ones around it: id 3 opens
/// "premium_frame_3".
/// </summary>
public sealed class PremiumFrameLoad(int id) : IdParts("premium_frame_", Id.Plain(id))
{
}

public sealed class PresentBGParts(int id) : IdParts("present-bg-", Id.Plain(id))
{
    /// <summary>
    /// The id appears in both names: id 5 reads "background_5" from "present-bg-5". The async form
    /// must use the same name.
    /// </summary>
    public Texture2D? LoadBGTexture() => LoadTexture("background_" + assetId);
    public IEnumerator LoadBGTextureAsync() => LoadTextureAsync("background_" + assetId);
}

public sealed class PresentCharaParts(int id) : IdParts("present-chara-", Id.Plain(id))
{
    /// <summary>
    /// Follows the same pattern as the present backdrop: id 5 reads "chara_5" from
    /// "present-chara-5".
    /// </summary>
    public Texture2D? LoadCharaTexture() => LoadTexture("chara_" + assetId);
    public IEnumerator LoadCharaTextureAsync() => LoadTextureAsync("chara_" + assetId);
}

public sealed class StoryBG(int id) : IdParts("story-bg-", Id.Plain(id))
{
    public IEnumerator LoadBackgroundAsync() => LoadYCgACoAsync("background");
}

public sealed class TributePresent(int id) : IdParts("tribute-present-", Id.Plain(id))
{
    /// <summary>
    /// The base is a YCgACo material, while the cut-in and the present are plain sprites, so the
    /// three cannot be loaded alike. Each may be null.
    /// </summary>
    public Material? LoadBaseBG() => LoadYCgACo("rider_bg_base");
    public Sprite? LoadCutinBG() => FindSubAsset<Sprite>("rider_bg_cutin");
    public Sprite? LoadPresent() => FindSubAsset<Sprite>("rider_prebox");
}

public sealed class TutorialParts(int id) : IdParts("tutorial-scenario-", Id.Plain(id))
{
    /// <summary>
    /// The scenario is chosen by the bundle id alone; the sprite is called "tutorial" in each, and
    /// null means it was not found.
    /// </summary>
    public Sprite? LoadBattleTutorial() => FindSubAsset<Sprite>("tutorial");
}
