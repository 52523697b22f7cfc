/*
 * Pins the names by which loaders ask for bundles, and checks that the packer produces a bundle
 * under each of those names. The table in Rows pairs an expected name with a delegate that asks
 * the loader for it, and one theory runs once per row against the set of packed names. The
 * remaining tests cover what the table does not: equality and hashes of loader keys, the way ids
 * are written, kinds that have no bundle, and the names of objects inside bundles. A renamed
 * bundle therefore has to change in the loader, the packer's content and this table together.
 */
using Asset;
using AssetLoad;
using Platform;
using Vorel;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>Every loader's bundle name for sample keys, and the packer's placeholder bundle of that name.</summary>
public sealed class LoaderNameTests
{
    /// <summary>
    /// The content is packed once for the class and shared by the rows, since packing again for
    /// each would repeat the same work. Names are compared ordinally, so a difference in case
    /// counts as a missing bundle.
    /// </summary>
    private static readonly HashSet<string> Packed =
        Packer.Pack(ContentLoader.FromRepository().Root).Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// The delegates run inside the test, so a loader that throws fails its own row and not the
    /// type's initialisation. Some near duplicates are deliberate cases: BackgroundParts pads its
    /// id to background-0001 while BackgroundLoader gives background-1, two separate bundles. Sound
    /// 20 belongs to package 1 and sound 21 to package 2, which pins the package boundary.
    /// ItemLoader's None and BattleMotionLoader's Depend ignore the id they are given, and
    /// StandLL_Readable shares the bundle of StandLL.
    /// </summary>
    private static readonly (string Expected, Func<string?> Actual)[] Rows =
    [
        // Parts loaders
        ("area-battle", () => new AreaBattleParts().FileName), ("area-filter-label", () => new AreaFilterLabelParts().FileName),
        ("quest-area", () => new AreaParts().FileName), ("area-tag-label", () => new AreaTagLabelParts().FileName),
        ("battle", () => new BattleParts().FileName), ("blacksmith", () => new BlacksmithParts().FileName),
        ("radaduzo-element", () => new RadaduzoElementParts().FileName), ("radaduzo", () => new RadaduzoParts().FileName),
        ("debug", () => new DebugParts().FileName), ("event-venue", () => new EventVenueParts().FileName),
        ("factory", () => new FactoryParts().FileName), ("game-menu", () => new GameMenuParts().FileName),
        ("girls_introduction", () => new GirlsIntroductionParts().FileName), ("guild-battle", () => new GuildBattleParts().FileName),
        ("guild-emblem", () => new GuildEmblemParts().FileName), ("guild", () => new GuildParts().FileName),
        ("home-icon", () => new HomeIconParts().FileName), ("home-quest", () => new HomeQuestParts().FileName),
        ("job-detail", () => new JobDetailParts().FileName), ("marriage", () => new MarriageParts().FileName),
        ("materia", () => new MateriaParts().FileName), ("mini-mission", () => new MiniMissionParts().FileName),
        ("mochicopter", () => new MochicopterParts().FileName), ("notice", () => new NoticeParts().FileName),
        ("gacha-anim", () => new OldGachaEffect().FileName), ("poll", () => new PollParts().FileName),
        ("potential", () => new PotentialParts().FileName), ("quest-menu", () => new QuestMenuParts().FileName),
        ("repair", () => new RepairParts().FileName), ("room-stamp", () => new RoomStamp().FileName),
        ("shop", () => new ShopParts().FileName), ("signboard", () => new SignboardParts().FileName),
        ("slot", () => new SlotParts().FileName), ("smithy", () => new SmithyParts().FileName),
        ("special-bonus", () => new SpecialBonusParts().FileName), ("spell", () => new SpellParts().FileName),
        ("spell-publish", () => new SpellPublishParts().FileName), ("quest-story", () => new StoryParts().FileName),
        ("topic-category", () => new TopicCategoryParts().FileName), ("tower", () => new TowerParts().FileName),
        ("tutorial_radaduzo_view", () => new TutorialRadaduzo().FileName), ("weapon-book-detail", () => new WeaponBookDetailParts().FileName),
        ("weapon-book", () => new WeaponBookParts().FileName), ("weapon-detail", () => new WeaponDetail().FileName),
        ("weapon-room", () => new WeaponRoomParts().FileName),
        ("area-battle-logo-1", () => new AreaBattleLogoParts(1).FileName), ("area-battle-type-label-1", () => new AreaBattleTypeLabel(1).FileName),
        ("background-0001", () => new BackgroundParts(1).FileName), ("battle-drop-1", () => new BattleDropParts(1).FileName),
        ("radaduzo-body-1", () => new RadaduzoBodyParts(1).FileName), ("character-0007", () => new CharacterParts(7).FileName),
        ("lumiva-model-0007", () => new CharacterModelParts(7).FileName), ("lumiva-motion-0007", () => new CharacterMotionParts(7).FileName),
        ("character-scenery-1", () => new CharacterSceneryParts(1).FileName), ("chibi-character-1", () => new ChibiCharacterParts(1).FileName),
        ("comic-1", () => new ComicParts(1).FileName), ("costume-frame-1", () => new CostumeFrame(1).FileName),
        ("daily-bonus-icon-1", () => new DailyBonusIcon(1).FileName), ("daily-bonus-item-1", () => new DailyBonusItem(1).FileName),
        ("daily-bonus-number-1", () => new DailyBonusNumber(1).FileName), ("daily-bonus-1", () => new DailyBonusSheet(1).FileName),
        ("daily-bonus-stamp-1", () => new DailyBonusStamp(1).FileName), ("dungeon-map-1", () => new DungeonMapParts(1).FileName),
        ("effect-28", () => new EffectAnimation(28).FileName), ("effect-28", () => new EffectAnimation("28").FileName),
        ("enemy-npc-1", () => new EnemyNPC(1).FileName), ("event-area-1", () => new EventAreaParts(1).FileName),
        ("event-1", () => new EventParts(1).FileName), ("factory-character-1", () => new FactoryCharacter(1).FileName),
        ("gacha-bukidasu-1", () => new GachaBukidasuParts(1).FileName), ("gacha-button-1", () => new GachaButtonParts(1).FileName),
        ("gacha-anim-bg-1", () => new GachaEffectBG(1).FileName), ("gacha-panel-1", () => new GachaPanelParts(1).FileName),
        ("home-decoration-1", () => new HomeDecorationParts(1).FileName), ("homebase-0007", () => new HomebaseParts(7).FileName),
        ("leaflet-1", () => new LeafletParts(1).FileName), ("loading-screen-1", () => new LoadingScreen(1).FileName),
        ("materia-icon-1", () => new MateriaIconParts(1).FileName), ("materia-large-1", () => new MateriaLargeParts(1).FileName),
        ("npc-1", () => new PartnerParts(1).FileName), ("premium_frame_1", () => new PremiumFrameLoad(1).FileName),
        ("present-bg-1", () => new PresentBGParts(1).FileName), ("present-chara-1", () => new PresentCharaParts(1).FileName),
        ("story-bg-1", () => new StoryBG(1).FileName), ("tribute-present-1", () => new TributePresent(1).FileName),
        ("tutorial-scenario-1", () => new TutorialParts(1).FileName), ("waist-shot-1", () => new WaistShot(1).FileName),
        ("weapon-7", () => new WeaponParts(7).FileName),
        ("cutscene-gacha-weapon", () => new CutsceneParts(CutsceneParts.GachaWeapon).FileName), ("team-red", () => new TeamParts("red").FileName),
        ("enemy-3", () => new EnemyParts(3).assetName), (EnemyParts.EffectBundleName, () => EnemyParts.EffectBundleName),
        ("npc-motion-105", () => new BoneMotion(105).assetName), ("enemy-npc-motion-105", () => new EnemyMotion(105).assetName),
        ("se-pac-2", () => new AudioLoader(AudioType.SE, AudioLoader.SEPackageID(21)).FileName),
        ("se-pac-1", () => new AudioLoader(AudioType.SE, AudioLoader.SEPackageID(20)).FileName),
        ("bgm-0005", () => new AudioLoader(AudioType.BGM, 5).FileName), ("voice-0012", () => new AudioLoader(AudioType.Voice, 12).FileName),
        (ExternalIconLoader.BundleName, () => ExternalIconLoader.BundleName),
        // Keyed loaders
        ("area-banner-1", () => AreaLoader.Pictures.AssetName(new(AreaLoader.Type.Banner, 1))),
        ("area-logo-2", () => AreaLoader.Pictures.AssetName(new(AreaLoader.Type.Logo, 2))),
        ("background-1", () => BackgroundLoader.Pictures.AssetName(new(BackgroundLoader.Type.Quest, 1))),
        ("chat_stamp_1", () => ChatStampLoader.AssetName(1)), (EffectIconLoader.BundleName, () => EffectIconLoader.Pictures.AssetName("effect_atk")),
        ("emblem-icon-3-1", () => EmblemLoader.Pictures.AssetName(new(EmblemLoader.Type.IconSlot3, 1))),
        ("emblem-title-icon-2", () => EmblemLoader.Pictures.AssetName(new(EmblemLoader.Type.IconTitle, 2))),
        ("guardian-ll-1", () => GuardianLoader.Pictures.AssetName(new(GuardianLoader.Type.LL, 1))),
        ("guild-deco-1", () => GuildEventDecoLoader.Pictures.AssetName("guild-deco-1")),
        ("guild-title-2", () => GuildTitleLoader.Pictures.AssetName(new(GuildTitleLoader.Type.JobBase, 2))),
        ("item-icon-3", () => ItemLoader.AssetName(new(ItemLoader.Type.Default, 3))), ("item-icon-none", () => ItemLoader.AssetName(new(ItemLoader.Type.None, 7))),
        ("materia-large-2", () => MateriaLoader.AssetName(new(MateriaLoader.Type.Large, 2))),
        ("picture-ll-3", () => PictureLoader.Pictures.AssetName(new(PictureLoader.Type.DoubleLarge, 3))),
        ("premium-frame-1", () => PremiumFrameLoader.Pictures.AssetName(new(PremiumFrameLoader.Type.Front, 1))),
        ("room-stamp-2", () => RoomStampLoader.AssetName(2)), ("shop-background-1", () => ShopBackgroundLoader.AssetName(1)),
        ("shop-item-3", () => ShopItemLoader.AssetName(new(3))), ("slot-icon-2", () => SlotIconLoader.AssetName(new(SlotIconLoader.Type.Large, 2))),
        ("wallpaper-base-1", () => WallpaperLoader.Pictures.AssetName(new(WallpaperLoader.Type.Base, 1))),
        ("guild-weather-list-1", () => GuildWeatherLoader.Pictures.AssetName(new(GuildWeatherLoader.Type.List, 1))),
        // Character pictures, models and motions
        ("weapon-card-1", () => WeaponLoader.GetLoadName(WeaponLoader.Type.Card, 1)),
        ("weapon-stand-ll-2", () => WeaponLoader.GetLoadName(WeaponLoader.Type.StandLL, 2)),
        ("weapon-stand-ll-2", () => WeaponLoader.GetLoadName(WeaponLoader.Type.StandLL_Readable, 2)),
        ("weapon-damage-battle-3", () => WeaponLoader.GetLoadName(WeaponLoader.Type.DamageSB, 3)),
        ("weapon-serif-101", () => WeaponLoader.GetLoadName(WeaponLoader.Type.Serif, 101)),
        ("weapon-atlas-1", () => WeaponLoader.GetLoadName(WeaponLoader.Type.SMAtlas, 1)),
        ("npc-stand-m-2", () => JobLoader.BundleOf(new(JobLoader.Type.StandM, 2))), ("npc-atlas-1001", () => JobLoader.BundleOf(new(JobLoader.Type.SMAtlas, 1001))),
        ("enemy-npc-atlas-1", () => JobLoader.BundleOf(new(JobLoader.Type.SMEnemyAtlas, 1))),
        ("v222-weapon-stand-model-1", () => new GirlsModelLoader.Key(GirlsModelLoader.Type.Stand, 1).bundle),
        ("v222-weapon-damage-model-2", () => new GirlsModelLoader.Key(GirlsModelLoader.Type.Damaged, 2).bundle),
        ("v222-weapon-stand-motion-3", () => new GirlsMotionLoader.Key(GirlsMotionLoader.Type.Stand, 3).bundle),
        ("npc-motion-0", () => BattleMotionLoader.dependKey.bundle), ("npc-motion-0", () => new BattleMotionLoader.Key(BattleMotionLoader.Type.Depend, 9).bundle),
        ("npc-motion-2", () => new BattleMotionLoader.Key(BattleMotionLoader.Type.Player, 2).bundle),
        ("enemy-npc-motion-105", () => new BattleMotionLoader.Key(BattleMotionLoader.Type.Enemy, 105).bundle),
        ("effect-pd-0", () => PyrelDriveLoader.dependKey.bundle), ("effect-pd-5", () => new PyrelDriveLoader.Key(PyrelDriveLoader.Type.Effect, 5).bundle),
    ];

    /// <summary>
    /// Passes row numbers instead of the rows, because Rows is private and holds delegates. A new
    /// row becomes a new case by itself, but one inserted in the middle shifts the numbers by which
    /// later cases are reported.
    /// </summary>
    public static TheoryData<int> RowIndexes() => new(Enumerable.Range(0, Rows.Length));

    [Theory]
    [MemberData(nameof(RowIndexes))]
    public void The_loader_names_its_bundle_and_the_packer_made_it(int row)
    {
        var (expected, actual) = Rows[row];
        Assert.Equal(expected, actual());
        // By now the loader's name equals the expected one, so this asks whether the very bundle
        // the loader will request exists. A failure here and not above means the content lacks the
        // bundle, not that the loader misnames it.
        Assert.True(Packed.Contains(expected), $"the packer made no bundle '{expected}'");
    }

    /// <summary>
    /// Loader keys need value equality to be found again in a dictionary or set. A collision in the
    /// hash is harmless as long as Equals still tells the two keys apart, so both halves are
    /// checked.
    /// </summary>
    [Fact]
    public void Keys_compare_every_field_while_their_hashes_may_collide()
    {
        // The hash is kind XOR id: (1, 2) and (2, 1) share one and stay two keys.
        var a = new AreaLoader.Key(AreaLoader.Type.Confirm, 2);
        var b = new AreaLoader.Key(AreaLoader.Type.Advent, 1);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, b);
        // Fixes the hash itself, not only that the two agree: 1 ^ 2 and 2 ^ 1 are both 3. Changing
        // the number of either enum member breaks this line.
        Assert.Equal(3, a.GetHashCode());

        // An absent prefix is another key than an empty one; a prefix enters the hash.
        var plain = new ItemLoader.Key(ItemLoader.Type.Small, 5);
        // Null and the empty string must not be merged when prefixes are compared.
        Assert.NotEqual(plain, new ItemLoader.Key(ItemLoader.Type.Small, 5, ""));
        // Without a prefix the hash is again kind XOR id, here 3 ^ 5 = 6.
        Assert.Equal(3 ^ 5, plain.GetHashCode());
        // Two separately built keys with the same prefix text are equal, so the prefix is compared
        // by content.
        Assert.Equal(new ItemLoader.Key(ItemLoader.Type.Small, 5, "skill_"), new ItemLoader.Key(ItemLoader.Type.Small, 5, "skill_"));
        // A shop item's key hashes to its id alone; there is no kind to mix in.
        Assert.Equal(9, new ShopItemLoader.Key(9).GetHashCode());
        // For this key both the name and the number take part: the same pair is equal, and
        // changing only the number from 2 to 3 makes another key.
        Assert.Equal(new Asset.ImageLoader.Key("stamp", 2), new Asset.ImageLoader.Key("stamp", 2));
        Assert.NotEqual(new Asset.ImageLoader.Key("stamp", 2), new Asset.ImageLoader.Key("stamp", 3));
    }

    /// <summary>
    /// The first hyphen belongs to the prefix and the second is the minus sign, so -1 gives two in
    /// a row. The id is not padded here: 7 stays one digit, unlike the four digits of names such as
    /// character-0007.
    /// </summary>
    [Theory]
    [InlineData(-1, "event--1")]
    [InlineData(7, "event-7")]
    public void Ids_are_written_in_plain_decimal_with_a_minus_sign(int id, string expected) => Assert.Equal(expected, new EventParts(id).FileName);

    /// <summary>
    /// The answer for these kinds is an empty string and not null, so a caller has to test for
    /// emptiness before it asks for a bundle. The id plays no part in that.
    /// </summary>
    [Theory]
    [InlineData(WeaponLoader.Type.Readable)]
    [InlineData(WeaponLoader.Type.SmoothMovie)]
    public void Weapon_kinds_without_pictures_have_no_bundle(WeaponLoader.Type type) => Assert.Equal("", WeaponLoader.GetLoadName(type, 1));

    /// <summary>
    /// A bundle's name and the name of an object inside it follow different patterns, and a lookup
    /// needs both. The motion bundles, for instance, use hyphens where their files use underscores,
    /// and padding differs by the type of sound.
    /// </summary>
    [Fact]
    public void Object_names_inside_the_bundles_follow_the_ids()
    {
        // The loader is built with package 2, but the object's name comes from sound 21 alone,
        // padded to three digits.
        Assert.Equal("S-021", new AudioLoader(AudioType.SE, 2).AudioName(21));
        // Music pads to four digits, and the number passed to AudioName is the same as the
        // loader's.
        Assert.Equal("B-0005", new AudioLoader(AudioType.BGM, 5).AudioName(5));
        // A voice name joins both numbers: the loader's 12 in four digits, then the clip's 3 in
        // two.
        Assert.Equal("0012-03", new AudioLoader(AudioType.Voice, 12).AudioName(3));
        // The bundle of this motion is enemy-npc-motion-105, so only the separators differ.
        Assert.Equal("enemy_npc_motion_105", new EnemyMotion(105).fileName);
        // The key carries both names: file is npc_motion_2 here, while bundle for the same key is
        // npc-motion-2.
        Assert.Equal("npc_motion_2", new BattleMotionLoader.Key(BattleMotionLoader.Type.Player, 2).file);
        // A name without digits gives 0 instead of failing, so 0 stands for no id found.
        Assert.Equal(0, ShopBackgroundTexture.ConvertNameToId("darkshop"));
        // The number is taken from between the underscores; the text on either side of it is
        // ignored.
        Assert.Equal(12, ShopBackgroundTexture.ConvertNameToId("bg_12_night"));
        // Having the bg_ prefix is not enough: what follows it is no number, so the result is 0
        // again.
        Assert.Equal(0, ShopBackgroundTexture.ConvertNameToId("bg_x"));
    }
}
