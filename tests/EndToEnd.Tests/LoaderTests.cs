/*
 * Drives the picture, model, motion, sound and leaflet loaders against the test server's asset
 * host, checking reference counts, bundle opens and closes, and what a handle looks like after
 * success or failure. Tests begin with ListReady, then ask for a handle and step the headless host
 * through RunUntil until it settles. The loaders, AssetController and AssetManager are static, so
 * a test must release what it retains and judge requests by path or against a count taken
 * beforehand. A second group puts an older all-in-one bundle on the device first and checks that
 * reads use it, one reader per id at a time.
 */
using System.Collections;
using Asset;
using AssetLoad;
using Platform;
using Platform.Bones;
using Platform.Bundles;
using Platform.Rendering;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The loaders against the built-in asset host: handles, caches, shared bundles, failures.</summary>
public sealed class LoaderTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// Counts by the exact path of version 1, so it reads 0 for a bundle packed at another version
    /// however often that was fetched. Tests on such bundles build their own path.
    /// </summary>
    private int BundleRequests(string name) => Server.Requests.Count(r => r.Path == AssetHost.BundlePath(name, 1));

    /// <summary>
    /// Starts the version update and steps the host until its lock falls. The tests call it before
    /// their first load, and before they take a request count, so that the list's own traffic stays
    /// out of the comparison.
    /// </summary>
    private void ListReady()
    {
        // The update runs over frames, so the call returns before the list is in; the wait on
        // UpdateLock is what makes the next load start from a finished list.
        AssetController.VersionUpdate();
        RunUntil(() => !AssetController.UpdateLock(), "the version list");
    }

    private void Settle(RVorelTexture tex, string what) => RunUntil(() => !((VorelTexture)tex).loading && (tex.complete || AllIdle()), what);

    // Steps a routine to its end as a runner would: nested routines in place.
    private void StepToEnd(IEnumerator routine, string what)
    {
        // Flat turns nested routines into one enumerator. The condition below has a side effect on
        // purpose: each time RunUntil asks, the routine moves one step, and the false from
        // MoveNext at the end stops the wait.
        var steps = Platform.RoutineSteps.Flat(routine);
        RunUntil(() => !steps.MoveNext(), what);
    }

    private static bool AllIdle() => !AssetManager.Instance.assetMap.Values.Any(d => d.bundle is null);

    /// <summary>
    /// Follows one key through its whole life: two requests while loading, one shared bundle open,
    /// release to empty, a release too many, and a second load into the same handle.
    /// </summary>
    [Fact]
    public void Two_requests_in_flight_share_one_handle_open_the_bundle_once_and_release_once()
    {
        ListReady();
        var key = new MateriaLoader.Key(MateriaLoader.Type.Icon, 2);
        var first = MateriaLoader.LoadRetainVorelTexture(key, async: true);
        var second = MateriaLoader.LoadRetainVorelTexture(key, async: true);
        Assert.Same(first, second);
        // Both requests are counted before anything has loaded, so it takes two releases to empty
        // the handle.
        Assert.Equal(2, first.counter);
        RunUntil(() => first.complete, "the icon");
        // Ten more steps give a late second request or open time to happen; without them the two
        // counts of 1 below could pass too early.
        Host.Step(10);
        Assert.Equal(1, BundleRequests("materia-icon-2"));
        Assert.Equal(1, MateriaLoader.Pictures.BundleOpens);
        var texture = first.texture!;
        Assert.Equal(128, texture.Width);
        // The bundle closes once the picture has been read, while the handle still holds the
        // texture: a picture does not need its bundle open to stay usable.
        RunUntil(() => !AssetController.IsOpen("materia-icon-2"), "the detach after the read");

        // The counter goes from 2 to 1 here, so the picture stays. The next release takes it to 0,
        // which empties the handle and unloads the texture itself.
        first.Release();
        Assert.True(first.complete);
        second.Release();
        Assert.True(first.empty);
        Assert.Equal(LoadedState.Unloaded, LoadedObjects.StateOf(texture));
        // One release more than there were requests: the counter stays at 0 and does not go to -1,
        // or the next request would bring it to 0 and leave its picture unheld.
        second.Release();
        Assert.Equal(0, first.counter);

        // Asked again, the same handle loads anew.
        var third = MateriaLoader.LoadRetainVorelTexture(key, async: false);
        // Emptying a handle does not drop it from the loader. The key still leads to the same
        // object, so code that kept the reference sees the new picture.
        Assert.Same(first, third);
        RunUntil(() => third.complete, "the second load");
    }

    /// <summary>
    /// Four delegates with the key already bound inside, so loaders with different key types (int,
    /// string, their own Key) fit in one table: get the handle, run the full load routine, run the
    /// asset read alone, make the ordinary request.
    /// </summary>
    private sealed record Makers(Func<VorelTexture> Handle, Func<VorelTexture, IEnumerator> Load, Func<VorelTexture, IEnumerator> Asset, Func<VorelTexture> Request);

    /// <summary>
    /// Binds one loader's methods to a fixed key and asset name. TKey is inferred from the
    /// arguments, so a routine of another loader's key type does not compile. The false passed on
    /// is the async flag, so the routines and the request take the synchronous path.
    /// </summary>
    private static Makers Row<TKey>(Func<TKey, VorelTexture> get, TKey key, string asset, PictureRoutine<TKey> load, PictureRoutine<TKey> read,
        Func<TKey, bool, VorelTexture> request) =>
        new(() => get(key), t => load(t, key, asset, false), t => read(t, key, asset, false), () => request(key, false));

    // Each loader with a key whose bundle the packer makes, and the asset name its request would choose.
    private static readonly Dictionary<string, Makers> LoaderMakers = new(StringComparer.Ordinal)
    {
        ["area"] = Row(AreaLoader.GetBannerTexture, new AreaLoader.Key(AreaLoader.Type.Logo, 2), "multi_logo", AreaLoader.LoadTexture, AreaLoader.LoadTextureAsset, AreaLoader.LoadRetainTexture),
        ["background"] = Row(BackgroundLoader.GetTexture, new BackgroundLoader.Key(BackgroundLoader.Type.Quest, 1), "quest", BackgroundLoader.LoadTexture, BackgroundLoader.LoadTextureAsset, BackgroundLoader.LoadRetainTexture),
        ["chat stamp"] = Row(ChatStampLoader.GetVorelTexture, 1, "stamp", ChatStampLoader.LoadVorelTexture, ChatStampLoader.LoadTextureAsset, ChatStampLoader.LoadRetainVorelTexture),
        ["effect icon"] = Row(EffectIconLoader.GetVorelTexture, "effect_def", "effect_def", EffectIconLoader.LoadVorelTexture, EffectIconLoader.LoadTextureAsset, EffectIconLoader.LoadRetainVorelTexture),
        ["emblem"] = Row(EmblemLoader.GetVorelTexture, new EmblemLoader.Key(EmblemLoader.Type.IconSlot3, 1), "emblem", EmblemLoader.LoadVorelTexture, EmblemLoader.LoadTextureAsset, EmblemLoader.LoadRetainVorelTexture),
        ["guardian"] = Row(GuardianLoader.GetTexture, new GuardianLoader.Key(GuardianLoader.Type.LL, 1), "ll", GuardianLoader.LoadTexture, GuardianLoader.LoadAsset, GuardianLoader.LoadRetainTexture),
        ["guild event deco"] = Row(GuildEventDecoLoader.GetVorelTexture, "guild-deco-1", "title-logo", GuildEventDecoLoader.LoadVorelTexture, GuildEventDecoLoader.LoadTextureAsset, GuildEventDecoLoader.LoadRetainVorelTexture),
        ["guild title"] = Row(GuildTitleLoader.GetGuildTitleTexture, new GuildTitleLoader.Key(GuildTitleLoader.Type.JobBase, 2), "pedestal", GuildTitleLoader.LoadGuildTitleTexture, GuildTitleLoader.LoadTextureAsset, GuildTitleLoader.LoadRetainGuildTitleTexture),
        ["item"] = Row(ItemLoader.GetVorelTexture, new ItemLoader.Key(ItemLoader.Type.Default, 3, "skill_"), "skill_icon", ItemLoader.LoadVorelTexture, ItemLoader.LoadTextureAsset, ItemLoader.LoadRetainVorelTexture),
        ["materia"] = Row(MateriaLoader.GetVorelTexture, new MateriaLoader.Key(MateriaLoader.Type.Large, 2), "large", MateriaLoader.LoadVorelTexture, MateriaLoader.LoadTextureAsset, MateriaLoader.LoadRetainVorelTexture),
        ["picture"] = Row(PictureLoader.GetPictureTexture, new PictureLoader.Key(PictureLoader.Type.DoubleLarge, 3), "graphic_ll", PictureLoader.LoadPictureTexture, PictureLoader.LoadTextureAsset, PictureLoader.LoadRetainPictureTexture),
        ["premium frame"] = Row(PremiumFrameLoader.GetTexture, new PremiumFrameLoader.Key(PremiumFrameLoader.Type.Front, 1), "front", PremiumFrameLoader.LoadTexture, PremiumFrameLoader.LoadTextureAsset, PremiumFrameLoader.LoadRetainTexture),
        ["room stamp"] = Row(RoomStampLoader.GetVorelTexture, 2, "stamp_label", RoomStampLoader.LoadVorelTexture, RoomStampLoader.LoadTextureAsset, RoomStampLoader.LoadRetainVorelTexture),
        ["shop background"] = Row(ShopBackgroundLoader.GetVorelTexture, 1, "bg_1_day", ShopBackgroundLoader.LoadVorelTexture, ShopBackgroundLoader.LoadTextureAsset, (id, a) => ShopBackgroundLoader.LoadRetainVorelTexture(id, a, "bg_1_day")),
        ["shop item"] = Row(ShopItemLoader.GetVorelTexture, new ShopItemLoader.Key(3), "item_3", ShopItemLoader.LoadVorelTexture, ShopItemLoader.LoadTextureAsset, ShopItemLoader.LoadRetainVorelTexture),
        ["slot icon"] = Row(SlotIconLoader.GetVorelTexture, new SlotIconLoader.Key(SlotIconLoader.Type.Large, 2), "icon_large", SlotIconLoader.LoadVorelTexture, SlotIconLoader.LoadTextureAsset, SlotIconLoader.LoadRetainVorelTexture),
        ["wallpaper"] = Row(WallpaperLoader.GetTexture, new WallpaperLoader.Key(WallpaperLoader.Type.Base, 1), "wallpaper", WallpaperLoader.LoadTexture, WallpaperLoader.LoadAsset, WallpaperLoader.LoadRetainTexture),
        ["guild weather"] = Row(GuildWeatherLoader.GetTexture, new GuildWeatherLoader.Key(GuildWeatherLoader.Type.List, 1), "list", GuildWeatherLoader.LoadTexture, GuildWeatherLoader.LoadTextureAsset, GuildWeatherLoader.LoadRetainTexture),
    };

    /// <summary>
    /// Hands the names alone to the theory, which looks the delegates up again; a string gives each
    /// loader a readable test case of its own. A new row in the table becomes a new case without
    /// further change.
    /// </summary>
    public static TheoryData<string> LoaderNames() => new(LoaderMakers.Keys);

    /// <summary>
    /// Runs a loader's routines by hand on a handle and then asks in the ordinary way, which shows
    /// that both roads lead to the same handle and that the asset name in the table is one the
    /// bundle holds.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoaderNames))]
    public void Each_loader_fills_a_handle_through_its_own_routine_makers_and_the_request_finds_it(string loader)
    {
        ListReady();
        var row = LoaderMakers[loader];
        var tex = row.Handle();
        // The handle must start empty, or the load routine would have nothing to prove.
        Assert.True(tex.empty);
        // The load routines do not count a user themselves, so the test retains first. With a
        // counter of 0 the picture would be let go when the load settles.
        tex.Retain();
        var load = row.Load(tex);
        StepToEnd(load, $"the {loader} load routine");
        Assert.True(tex.complete && !tex.loading, $"{loader}: the load routine left the handle empty");

        // The request hands out the very handle the routine filled, with nothing left to load.
        Assert.Same(tex, row.Request());
        // One from the Retain above and one from the request: the routine in between added none,
        // so two releases empty the handle.
        Assert.Equal(2, tex.counter);
        Assert.False(tex.loading);
        tex.Release();
        tex.Release();
        Assert.True(tex.empty);

        // The asset routine alone reads the picture into the handle too.
        tex.Retain();
        var read = row.Asset(tex);
        StepToEnd(read, $"the {loader} asset routine");
        Assert.True(tex.complete, $"{loader}: the asset routine read nothing");
        tex.Release();
    }

    /// <summary>
    /// Covers a screen that closes before its picture arrives: the release takes the counter to 0
    /// during the load, and the end of the load must then empty the handle instead of keeping a
    /// picture without a user.
    /// </summary>
    [Fact]
    public void A_release_while_loading_unloads_when_the_load_settles()
    {
        ListReady();
        var tex = PictureLoader.LoadRetainPictureTexture(new(PictureLoader.Type.Large, 2), async: true);
        // Makes sure the load is still under way; had it finished at once, the release below would
        // be the ordinary one.
        Assert.True(tex.loading);
        tex.Release();
        RunUntil(() => !tex.loading, "the load");
        Assert.True(tex.empty);
        Assert.Equal(0, tex.counter);
    }

    /// <summary>
    /// Case 0 takes the bundle off the asset host, case 1 leaves bytes there that do not form a
    /// bundle. Both must end the same way for the caller: not loading, empty, not complete, and a
    /// warning that names the bundle.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_missing_or_corrupt_bundle_leaves_the_handle_empty_and_logged(int how)
    {
        ListReady();
        const string Bundle = "area-banner-3";
        // The path contains the bundle's version, so it is taken from the packed list; with a
        // wrong version the removal or replacement would touch nothing and the load would succeed.
        var path = AssetHost.BundlePath(Bundle, Server.Assets.Packed!.Bundles.Single(b => b.Name == Bundle).Version);
        if (how == 0) Server.Assets.Remove(path);
        else Server.Assets.Put(path, "not a bundle at all"u8.ToArray());
        var tex = AreaLoader.LoadRetainTexture(new(AreaLoader.Type.Banner, 3), async: true);
        if (how == 1) AnswerBrokenBundle(path);
        // Three things must have happened: the load has ended, the bundle is not left open, and a
        // warning is in the log. Waiting on the loading flag alone could end before the other two.
        RunUntil(() => !tex.loading && !AssetController.IsOpen(Bundle) && Log.Entries.Any(e => e.Level >= LogLevel.Warning), "the failed load");
        Host.Step(5);
        Assert.True(tex.empty);
        Assert.False(tex.complete);
        // A failure does not give back the caller's count. The caller still owns one release, the
        // same as after a load that worked.
        Assert.Equal(1, tex.counter);
        Assert.Contains(Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(Bundle, StringComparison.Ordinal));
    }

    /// <summary>
    /// Ids of zero and below stand for no picture. The cases mix the two, and the test's switch
    /// mixes synchronous and asynchronous loads.
    /// </summary>
    public static TheoryData<string, int> NoIds() => new()
    {
        { "job stand", 0 },
        { "job face", 0 },
        { "job atlas", -1 },
        { "weapon card", 0 },
        { "weapon stand", -3 },
    };

    /// <summary>
    /// No picture is a finished state, unlike a failed load: complete and empty are both true, so a
    /// wait on complete ends, whereas a missing bundle leaves complete false.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoIds))]
    public void A_picture_for_no_id_is_a_finished_empty_handle_logged_once_and_asks_for_no_bundle(string kind, int id)
    {
        ListReady();
        // Taken after the version list is in, so an unchanged count at the end means that neither
        // load asked the server for anything.
        var requests = Server.Requests.Count;
        // A local function because the same load is made twice; the last arm serves the weapon
        // stand case.
        VorelTexture Load() => kind switch
        {
            "job stand" => JobLoader.LoadStand(id, async: true),
            "job face" => JobLoader.LoadCircle(id, async: false),
            "job atlas" => JobLoader.LoadSMAtlas(id, async: true),
            "weapon card" => WeaponLoader.LoadCard(id, async: true),
            _ => WeaponLoader.LoadStandM(id, async: false),
        };
        var tex = Load();
        Host.Step(3);
        Assert.True((tex.complete, tex.empty, tex.loading) == (true, true, false), $"{kind} {id}: complete {tex.complete}, empty {tex.empty}");
        // The second request gives the same handle and is counted like a normal one, so callers
        // release it in the usual way.
        Assert.Same(tex, Load());
        Assert.Equal(2, tex.counter);
        Assert.Equal(requests, Server.Requests.Count);
        // Two loads were made, yet one warning is expected: the log speaks once per handle, not
        // once per request.
        Assert.Single(Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("No picture for", StringComparison.Ordinal));
    }

    /// <summary>
    /// An item without its own bundle is answered with another key's handle, so the count lands on
    /// the placeholder and not on the key that was asked for.
    /// </summary>
    [Fact]
    public void An_item_without_an_icon_bundle_shows_the_placeholder_icon()
    {
        ListReady();
        var tex = ItemLoader.LoadRetainVorelTexture(new(ItemLoader.Type.Default, 777), async: false);
        var placeholder = ItemLoader.GetVorelTexture(ItemLoader.noneIcon);
        Assert.Same(placeholder, tex);
        // The handle of item 777 was not retained. A caller must therefore release the handle it
        // was given, not one looked up again by the item's key.
        Assert.Equal(0, ItemLoader.GetVorelTexture(new(ItemLoader.Type.Default, 777)).counter);
        RunUntil(() => tex.complete, "the placeholder");
        Assert.Same(placeholder, ItemLoader.LoadRetainVorelTexture(new(ItemLoader.Type.Default, 778), async: false));
        // Items 777 and 778 share the one placeholder, which makes two users of it.
        Assert.Equal(2, placeholder.counter);

        // A prefix names another sprite of the same bundle and another key.
        var prefixed = ItemLoader.LoadRetainVorelTexture(new(ItemLoader.Type.Default, 3, "skill_"), async: false);
        RunUntil(() => prefixed.complete, "the prefixed icon");
        // Id 3 with the prefix and id 3 without it are two keys with two handles, although both
        // sprites come from one bundle.
        Assert.NotSame(prefixed, ItemLoader.GetVorelTexture(new(ItemLoader.Type.Default, 3)));
    }

    /// <summary>
    /// Two layers of counting meet here: a GirlsTexture counts uses inside its own screen, and the
    /// loader's handle counts the screens that hold it.
    /// </summary>
    [Fact]
    public void A_screen_cache_counts_per_owner_and_all_release_gives_everything_back()
    {
        ListReady();
        var a = new GirlsTexture();
        // A second owner of the same card, so that giving back all of the first owner's pictures
        // can be seen to leave this one's alone.
        var b = new GirlsTexture();
        var card = a.LoadCard(1, true, false);
        Assert.Same(card, a.LoadCard(1, true, false));
        a.LoadStand(1, false, true, true);
        a.LoadStand(1, false, true, true);
        b.LoadCard(1, true, false);
        var handle = WeaponLoader.GetVorelTexture(new(WeaponLoader.Type.Card, 1));
        // Three card loads were made, two by a and one by b, but the handle counts 2: an owner
        // retains it once, however often it asks.
        Assert.Equal(2, handle.counter);
        // Within a, the card loaded twice with a last argument of false counts 1, while the stand
        // loaded twice with true counts 2. That argument decides whether a repeated load adds to
        // the owner's count.
        Assert.Equal(1, a.Counter(new(WeaponLoader.Type.Card, 1)));
        Assert.Equal(2, a.Counter(new(WeaponLoader.Type.StandLL, 1)));
        RunUntil(() => card.complete && a.GetStand(1, false)!.complete, "the pictures");
        Assert.Equal(240, card.texture!.Width);
        Assert.EndsWith("(bytes)", card.texture.Name, StringComparison.Ordinal);

        // Gives back a's pictures whatever their inner count. The card's handle drops from 2 to 1
        // and stays filled for b; the stand had no other owner, so it empties even though its
        // inner count was 2.
        a.AllRelease();
        Assert.Empty(a.textures);
        Assert.Empty(a.counters);
        Assert.Equal(1, handle.counter);
        Assert.True(handle.complete);
        Assert.True(WeaponLoader.GetVorelTexture(new(WeaponLoader.Type.StandLL, 1)).empty);
        b.ReleaseCard(1);
        // A second release of a card that b no longer holds must do no harm: the handle is empty
        // and b has no entry for it.
        b.ReleaseCard(1);
        Assert.True(handle.empty);
        Assert.Null(b.GetCard(1));
    }

    /// <summary>
    /// Built from the enum, so a new picture kind is tested as soon as it is added, unless it is
    /// named here beside the two kinds left out.
    /// </summary>
    public static TheoryData<WeaponLoader.Type> WeaponKinds() =>
        new(Enum.GetValues<WeaponLoader.Type>().Where(t => t is not (WeaponLoader.Type.Readable or WeaponLoader.Type.SmoothMovie)));

    [Theory]
    [MemberData(nameof(WeaponKinds))]
    public void Every_weapon_picture_kind_loads(WeaponLoader.Type type)
    {
        ListReady();
        var tex = WeaponLoader.LoadRetainVorelTexture(new(type, 2), async: true);
        RunUntil(() => tex.complete, $"the {type} picture");
        // This kind fills textureAtlas where the others fill texture, so it needs its own check.
        // The atlas must also carry a real texture in its material, not only a name.
        if (type == WeaponLoader.Type.SMAtlas)
        {
            Assert.Equal("weapon_2", tex.textureAtlas!.Name);
            Assert.IsType<Texture2D>(tex.textureAtlas.Material.MainTexture);
        }
        else Assert.True(tex.texture!.Width > 0);
    }

    /// <summary>
    /// Takes its kinds from the enum as the weapon test does, leaving out SmoothMovie, and pairs
    /// each with an id.
    /// </summary>
    public static TheoryData<JobLoader.Type, int> JobKinds()
    {
        var data = new TheoryData<JobLoader.Type, int>();
        // The enemy atlas is asked for with id 2 and the other kinds with 1001, so one id would
        // not serve them all.
        foreach (var t in Enum.GetValues<JobLoader.Type>().Where(t => t != JobLoader.Type.SmoothMovie)) data.Add(t, t == JobLoader.Type.SMEnemyAtlas ? 2 : 1001);
        return data;
    }

    [Theory]
    [MemberData(nameof(JobKinds))]
    public void Every_job_picture_kind_loads(JobLoader.Type type, int id)
    {
        ListReady();
        var tex = JobLoader.LoadRetainVorelTexture(new(type, id), async: false);
        RunUntil(() => tex.complete, $"the {type} picture");
        // Some kinds fill an atlas and others a texture; complete with neither would mean a load
        // that ended without a picture.
        Assert.False(tex.texture is null && tex.textureAtlas is null);
    }

    /// <summary>
    /// Opening and detaching weapon-7 leaves its file on the device. From then on the loader finds
    /// that file for id 7 and does not ask for the bundle of the single picture.
    /// </summary>
    [Fact]
    public void An_old_all_in_one_bundle_on_the_device_is_read_instead()
    {
        ListReady();
        var done = false;
        AssetController.Open("weapon-7", () => done = true);
        RunUntil(() => done, "the old bundle's download");
        AssetController.Detach("weapon-7", null);
        RunUntil(() => !AssetController.IsOpen("weapon-7"), "its detach");
        Assert.True(WeaponLoader.OldAssetExists(7));
        var tex = WeaponLoader.LoadStandM(7, async: true);
        RunUntil(() => tex.complete, "the picture from the old bundle");
        // Without this the test would also pass if the picture had come from its own new bundle.
        Assert.Equal(0, BundleRequests("weapon-stand-m-7"));
    }

    /// <summary>
    /// Puts a real old bundle on the device by opening it, which downloads it, and detaching it
    /// again. Both waits matter: a bundle still open would blur what the test's own reads open and
    /// close.
    /// </summary>
    private void OldBundleOnDevice(string name)
    {
        var done = false;
        AssetController.Open(name, () => done = true);
        RunUntil(() => done, $"the old bundle {name}");
        AssetController.Detach(name, null);
        RunUntil(() => !AssetController.IsOpen(name), $"the detach of {name}");
    }

    /// <summary>
    /// Gives the theory the names of the pairs; the delegates stay in the table and are looked up
    /// in the test.
    /// </summary>
    public static TheoryData<string> OldBundlePairs() => new(OldPairs.Keys);

    // Two kinds of one id, the second read at once while the first is still stepping over frames.
    private static readonly Dictionary<string, (string Bundle, Func<VorelTexture> First, Func<VorelTexture> Second, Func<HashSet<int>> Set, int Id)> OldPairs =
        new(StringComparer.Ordinal)
        {
            ["weapon"] = ("weapon-7", () => WeaponLoader.LoadStandM(7, async: true), () => WeaponLoader.LoadReadableStandLL(7, async: false),
                () => WeaponLoader.Pictures.loadOldAsset, 7),
            ["job"] = ("npc-1", () => JobLoader.LoadThumbnail(1, async: true), () => JobLoader.LoadStand(1, async: false),
                () => JobLoader.Pictures.loadOldAsset, 1),
        };

    // One read's detach unloads the old bundle for every reader: a second read of that id must wait its turn.
    [Theory]
    [MemberData(nameof(OldBundlePairs))]
    public void Two_reads_of_one_ids_old_bundle_at_once_both_end_filled(string loader)
    {
        ListReady();
        var (bundle, first, second, set, id) = OldPairs[loader];
        OldBundleOnDevice(bundle);
        // The order of these two calls is the point: the first claims the id before it returns, so
        // the second, although synchronous, finds it taken and has to wait.
        var a = first();
        var b = second();
        // The set holds the ids whose old bundle is being read now. The id is there right after
        // the calls, without a step of the host in between.
        Assert.Contains(id, set());
        Assert.True(b.empty, "the second read ran while the first held the bundle");
        // The second read is the quicker one (read at once, not over frames): only waiting its turn keeps it second.
        var secondFirst = false;
        RunUntil(() =>
        {
            // The order can be seen only while the reads run, since both are complete at the end.
            // The flag is therefore updated each time the condition is asked, and stays true once
            // the second was seen finished alone.
            secondFirst |= b.complete && !a.complete;
            // Waits for the id to leave the set as well, so the claim is known to be given back
            // and not just the pictures read.
            return !a.loading && !b.loading && !set().Contains(id);
        }, "both reads");
        Assert.False(secondFirst, $"{loader}: the second read did not wait for the first");
        Assert.True(a.complete, $"{loader}: the first picture was lost");
        Assert.True(b.complete, $"{loader}: the second picture was lost");
        RunUntil(() => !AssetController.IsOpen(bundle), "the old bundle's detach");
    }

    /// <summary>
    /// A readable picture must keep its pixels in memory after the load, also when it comes from
    /// the old bundle: PixelsLetGo stays false for it.
    /// </summary>
    [Fact]
    public void Old_bundle_reads_keep_the_pixel_copy_only_for_the_readable_kinds()
    {
        ListReady();
        OldBundleOnDevice("weapon-7");
        var readable = WeaponLoader.LoadReadableStandLL(7, async: true);
        RunUntil(() => readable.complete, "the readable stand");
        Assert.False(readable.texture!.PixelsLetGo);
        Assert.Equal(0, BundleRequests("weapon-stand-ll-7"));
    }

    /// <summary>
    /// A download that has nothing to fetch must still call back, or whoever waits for it would
    /// hang. It neither claims the id nor opens a bundle.
    /// </summary>
    [Fact]
    public void A_download_of_an_id_read_from_its_old_bundle_fetches_and_opens_nothing()
    {
        ListReady();
        OldBundleOnDevice("weapon-7");
        // Both counts are taken after the old bundle was put on the device, because that step
        // makes a request itself.
        var requests = Server.Requests.Count;
        var opens = WeaponLoader.Pictures.BundleOpens;
        var done = false;
        WeaponLoader.DownloadStandLL(7, () => done = true);
        RunUntil(() => done, "the download's end");
        Assert.Equal(requests, Server.Requests.Count);
        Assert.Equal(opens, WeaponLoader.Pictures.BundleOpens);
        Assert.Empty(WeaponLoader.Pictures.loadOldAsset);
        // A download prepares files only; it does not fill the handle, which still has to be
        // loaded.
        Assert.True(WeaponLoader.GetVorelTexture(new(WeaponLoader.Type.StandLL, 7)).empty);
    }

    /// <summary>
    /// Writes four bytes where the manager keeps this bundle. That is enough for the loader to see
    /// an old file, though it cannot be opened as a bundle. The folder is created first because no
    /// download may have made it yet.
    /// </summary>
    private static string FakeOldFile(string name)
    {
        var path = AssetManager.BundlePath(name)!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        return path;
    }

    /// <summary>
    /// The waiting is per id, not for the loader as a whole: reads of 7 and 8 are both claimed at
    /// the same moment.
    /// </summary>
    [Fact]
    public void Reads_of_different_ids_old_bundles_run_side_by_side()
    {
        ListReady();
        OldBundleOnDevice("weapon-7");
        FakeOldFile("weapon-8");
        var seven = WeaponLoader.LoadStandS(7, async: true);
        var eight = WeaponLoader.LoadStandS(8, async: true);
        // Sorted before comparing, since a hash set promises no order.
        Assert.Equal([7, 8], WeaponLoader.Pictures.loadOldAsset.Order());
        RunUntil(() => !seven.loading && !eight.loading, "both reads");
        // Only 7 has a real bundle and must fill. For 8, with its four bytes, it is enough that
        // the read ends and leaves no claim behind.
        Assert.True(seven.complete);
        Assert.Empty(WeaponLoader.Pictures.loadOldAsset);
    }

    /// <summary>
    /// The three ways a damaged old file can fail to be replaced; each is set up differently in the
    /// test below.
    /// </summary>
    public static TheoryData<string> OldFailures() => new(["not in the version list", "missing on the server", "corrupt on the server"]);

    // However a read of an old bundle ends, the id is given back: the next read of that id is not kept waiting.
    [Theory]
    [MemberData(nameof(OldFailures))]
    public void A_failed_old_bundle_read_gives_the_id_back(string failure)
    {
        ListReady();
        // Weapon 8 serves as the id without an entry in the list. The two server failures need a
        // listed bundle, so they use 7 and spoil its file on the host.
        var id = failure == "not in the version list" ? 8 : 7;
        if (failure == "missing on the server") Server.Assets.Remove(AssetHost.BundlePath("weapon-7", 1));
        if (failure == "corrupt on the server") Server.Assets.Put(AssetHost.BundlePath("weapon-7", 1), "not a bundle at all"u8.ToArray());
        // A damaged copy on the device: the manager fetches it again and fails.
        FakeOldFile("weapon-" + id);
        var tex = WeaponLoader.LoadStandM(id, async: true);
        if (failure == "corrupt on the server") AnswerBrokenBundle(AssetHost.BundlePath("weapon-7", 1));
        RunUntil(() => !tex.loading, "the failed read");
        // The id must be free once loading is false. A claim left behind would make every later
        // read of this id wait for a turn that does not come.
        Assert.DoesNotContain(id, WeaponLoader.Pictures.loadOldAsset);
        Assert.True(tex.empty);
        // The failed read leaves the caller's count in place, as a failed load from a new bundle
        // does.
        Assert.Equal(1, tex.counter);

        // The next request of the same id starts a fresh read that is not kept waiting.
        var again = WeaponLoader.LoadStandS(id, async: true);
        RunUntil(() => !again.loading && !WeaponLoader.Pictures.loadOldAsset.Contains(id), "the next read");
        // The loader does not fall back to the single picture's own bundle when the old one fails:
        // the file on the device alone decides which road is taken.
        Assert.Equal(0, BundleRequests("weapon-stand-m-" + id));
    }

    /// <summary>
    /// Some pictures arrive as separate luma and chroma textures under one material. The handle
    /// then offers a material with the LumaChroma shader, and Join works out a single picture from
    /// it.
    /// </summary>
    [Fact]
    public void A_split_luma_chroma_picture_is_joined_back_into_one()
    {
        ListReady();
        var tex = ShopBackgroundLoader.LoadRetainVorelTexture(1, async: true, "bg_1_night");
        RunUntil(() => tex.complete, "the shop background");
        var material = tex.material!;
        Assert.Equal("bg_1_night", material.Name);
        Assert.Equal(Shader.LumaChroma, material.Shader.Name);
        var joined = LumaChromaPictures.Join(material)!;
        // The joined picture has the full size of 360 by 640, whatever the sizes of its two parts.
        Assert.Equal((360, 640), (joined.Width, joined.Height));
        Assert.Equal(1f, joined.GetPixel(5, 5).A);
        // Compares the centre with a corner: a join that gave one flat colour would pass the size
        // and alpha checks but not this one.
        Assert.True(joined.GetPixel(180, 320) != joined.GetPixel(1, 1), "the joined picture keeps its drawing");
        Assert.Null(ShopBackgroundLoader.LoadRetainVorelTexture(2, async: false, "").material);
    }

    /// <summary>
    /// Models and motions differ from pictures here: their bundle stays open after the load is
    /// complete and closes when the last holder releases it.
    /// </summary>
    [Fact]
    public void Models_and_motions_keep_their_bundles_open_while_used()
    {
        ListReady();
        var models = new GirlsModelObject();
        var motions = new GirlsMotionObject();
        var model = models.LoadStandModel(1, true, false);
        var motion = motions.LoadStandMotion(1, true, false);
        RunUntil(() => model.complete && motion.complete, "the model and its motion");
        Assert.NotNull(model.content);
        Assert.NotNull(motion.content);
        Assert.True(AssetController.IsOpen("v222-weapon-stand-model-1"));
        models.AllRelease();
        motions.AllRelease();
        // The close takes some frames after the release, so it is waited for and not asserted at
        // once.
        RunUntil(() => !AssetController.IsOpen("v222-weapon-stand-model-1") && !AssetController.IsOpen("v222-weapon-stand-motion-1"), "the closes");
    }

    // The viewer's model: placed by its costume's pivot (the centre without one), sorted above its canvas only when given
    // one, and a second setup takes the first model away before it reports.
    [Fact]
    public void Character_model_is_placed_by_its_costume_and_a_second_setup_replaces_the_first()
    {
        ListReady();
        var models = new GirlsModelObject();
        var motions = new GirlsMotionObject();
        var girl = new GameObject("Girl", typeof(RectTransform)).AddComponent<Vorel.CharacterModel.CustomComponents.CharacterModelGirl>();
        var reports = new List<bool>();

        // No canvas is given and no costume row has been set by this test, so this setup shows the
        // defaults: pivot in the centre and sorting order 0.
        girl.Setup(null, models, motions, 1, false, reports.Add);
        RunUntil(() => reports.Count == 1, "the first setup");
        Assert.False(reports[0]);
        // Kept so that the test can later see this very model destroyed, after the controller
        // property has moved on to the second one.
        var first = girl.modelController!;
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), girl.RectTransform!.Pivot);
        Assert.Equal(0, first.RenderController!.SortingOrder);
        Assert.Equal(0, girl.ModelAnimator!.GetInteger(Vorel.CharacterModel.CustomComponents.CharacterModelGirl.StateNumber));
        // The model takes the size of the girl's own rect, so it fills the place laid out for her.
        Assert.Equal(girl.RectTransform.SizeDelta, first.RectTransform.SizeDelta);

        // Set between the two setups and for id 2 alone, which ties the new pivot of (0.25, 0.75)
        // to the second costume's row.
        MasterData.Set(new Model.MasterDataSet { weapon_costumes = [new Model.WeaponCostume { id = 2, pivot_x = 0.25, pivot_y = 0.75 }] });
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Platform.UI.Canvas>();
        // A layer defined for this test, so the check below shows that the model took its layer
        // from the canvas it was given.
        canvas.SortingLayerID = SortingLayer.Define("Viewer");
        girl.Setup(canvas, models, motions, 2, true, reports.Add);
        RunUntil(() => reports.Count == 2, "the second setup");
        // By the time the second setup reports, the first model's object must be gone; otherwise
        // two models would stand in the same place.
        Assert.False(EngineObject.IsAlive(first.GameObject));
        Assert.False(reports[1]);
        Assert.NotSame(first, girl.modelController);
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.75f), girl.RectTransform.Pivot);
        Assert.Equal((canvas.SortingLayerID, 3), (girl.modelController!.RenderController!.SortingLayerId, girl.modelController.RenderController.SortingOrder));

        girl.Clean();
        Assert.Null(girl.modelController);
        models.AllRelease();
        motions.AllRelease();
    }

    /// <summary>
    /// The expected keys are passed as object because the four key types differ; Assert.Equal then
    /// compares them by value. Id 4 is used in all cases and is not loaded by the test.
    /// </summary>
    public static TheoryData<string, object> KeyedOperations() => new()
    {
        { "stand model", new GirlsModelLoader.Key(GirlsModelLoader.Type.Stand, 4) },
        { "damaged model", new GirlsModelLoader.Key(GirlsModelLoader.Type.Damaged, 4) },
        { "stand motion", new GirlsMotionLoader.Key(GirlsMotionLoader.Type.Stand, 4) },
        { "damaged motion", new GirlsMotionLoader.Key(GirlsMotionLoader.Type.Damaged, 4) },
        { "player motion", new BattleMotionLoader.Key(BattleMotionLoader.Type.Player, 4) },
        { "enemy motion", new BattleMotionLoader.Key(BattleMotionLoader.Type.Enemy, 4) },
        { "effect", new PyrelDriveLoader.Key(PyrelDriveLoader.Type.Effect, 4) },
    };

    // A load of one kind and a release of the other must count on their own keys: the shared current key
    // is rewritten by every operation, so a stale key would release the wrong kind.
    [Theory]
    [MemberData(nameof(KeyedOperations))]
    public void Each_keyed_operation_names_its_own_kind_as_the_current_key(string kind, object key)
    {
        ListReady();
        // All four caches are built for each case, though the switch uses one; this keeps the
        // switch to a plain choice of get, release and current key.
        var models = new GirlsModelObject();
        var motions = new GirlsMotionObject();
        var battle = new BattleMotionObject();
        var drives = new PyrelDriveObject();
        (Action get, Action release, Func<object> current) = kind switch
        {
            "stand model" => (() => models.GetStandModel(4), () => models.ReleasePlayerMotion(4), () => models._key),
            "damaged model" => (() => models.GetDamagedModel(4), () => models.ReleaseDamagedModel(4), () => models._key),
            "stand motion" => (() => motions.GetStandMotion(4), () => motions.ReleasePlayerMotion(4), () => motions._key),
            "damaged motion" => (() => motions.GetDamagedMotion(4), () => motions.ReleaseEnemyMotion(4), (Func<object>)(() => motions._key)),
            "player motion" => (() => battle.GetPlayerMotion(4), () => battle.ReleasePlayerMotion(4), () => battle._key),
            "enemy motion" => (() => battle.GetEnemyMotion(4), () => battle.ReleaseEnemyMotion(4), () => battle._key),
            _ => ((Action)(() => drives.GetEffect(4)), (Action)(() => drives.ReleaseEffect(4)), (Func<object>)(() => drives._key)),
        };
        get();
        // Checked once after the get and again after the release, because each of them sets the
        // shared key for itself. A release that relied on the get before it would look right here
        // only by luck, hence the second half below.
        Assert.Equal(key, current());
        release();
        Assert.Equal(key, current());

        // Holding the stand kind, a release of the damaged kind of the same id leaves it held.
        models.LoadStandModel(9, true, false);
        // Same id, other kind: nothing of this kind is held, so the stand model's count must stay
        // at 1. Had the release used the key left by the load, it would have dropped the stand
        // model.
        models.ReleaseDamagedModel(9);
        Assert.Equal(1, models.Counter(new(GirlsModelLoader.Type.Stand, 9)));
        Assert.NotNull(models.GetStandModel(9));
        models.AllRelease();
    }

    /// <summary>
    /// Two motions of different kinds share npc-motion-0 and two effects share effect-pd-0. The
    /// parent is fetched once and has to outlive the first release in each pair.
    /// </summary>
    [Fact]
    public void Battle_motions_and_drive_effects_share_their_parent_bundle_until_the_last_goes()
    {
        ListReady();
        var battle = new BattleMotionObject();
        var one = battle.LoadPlayerMotion(1, true, false);
        var two = battle.LoadEnemyMotion(2, true, false);
        var drives = new PyrelDriveObject();
        var three = drives.LoadEffect(3, true, false);
        var five = drives.LoadEffect(5, true, false);
        RunUntil(() => one.complete && two.complete && three.complete && five.complete, "the motions and effects");
        Assert.Equal(1, BundleRequests("npc-motion-0"));
        Assert.True(AssetController.IsOpen("npc-motion-0") && AssetController.IsOpen("effect-pd-0"));
        battle.ReleasePlayerMotion(1);
        drives.ReleaseEffect(3);
        RunUntil(() => !AssetController.IsOpen("npc-motion-1") && !AssetController.IsOpen("effect-pd-3"), "the first closes");
        // Gives a parent that was wrongly told to close the frames to do so, before it is checked
        // to be still open.
        Host.Step(20);
        Assert.True(AssetController.IsOpen("npc-motion-0") && AssetController.IsOpen("effect-pd-0"));
        battle.AllRelease();
        drives.AllRelease();
        RunUntil(() => !AssetController.IsOpen("npc-motion-0") && !AssetController.IsOpen("effect-pd-0"), "the shared bundles' close");
        Assert.Null(battle.GetPlayerMotion(1));
    }

    /// <summary>
    /// The open is stopped once while the parent is in transfer and once while the motion's own
    /// bundle is. The number beside each name is that bundle's version, needed to match its request
    /// path.
    /// </summary>
    [Theory]
    [InlineData("npc-motion-0", 1)]
    [InlineData("npc-motion-1", 2)]
    public void A_motion_open_stopped_during_a_transfer_leaves_nothing_half_open_and_the_next_open_completes(string held, int version)
    {
        int Transfers() => Server.Requests.Count(r => r.Path == AssetHost.BundlePath(held, version));
        ListReady();
        // With the parent already open, the next open goes straight to the motion's own bundle, so
        // that is the transfer which gets held.
        if (held == "npc-motion-1")
        {
            var parent = Coroutine.Start(RootMotion.Open());
            RunUntil(() => !parent.IsRunning, "the parent's open");
        }
        // Holds the server's answers until the end of the block. The stop is therefore sure to
        // fall in the middle of the transfer, and leaving the block lets the answer through.
        using (Server.HoldRequests())
        {
            var first = Coroutine.Start(new BoneMotion(1).LoadBundle());
            RunUntil(() => Transfers() == 1, $"the transfer of {held}");
            first.Stop();
            // Stopping the coroutine must free the parent's lock at once; if it stayed taken,
            // later opens would wait on a routine that no longer runs.
            Assert.False(RootMotion.bundleLock);
        }
        // The transfer nobody waits for still ends, and its bundle is not left open for no one.
        RunUntil(() => !AssetManager.Instance.loadingTasks.Contains(held), "the given-up transfer's end");
        Assert.False(AssetController.IsOpen(held));
        // The stopped open must not stay in the list of waiting tasks either.
        Assert.Empty(AssetManager.Instance.waitLoadTasks);

        var second = Coroutine.Start(new BoneMotion(1).LoadBundle());
        RunUntil(() => !second.IsRunning, "the next open");
        Assert.True(AssetController.IsOpen("npc-motion-0") && AssetController.IsOpen("npc-motion-1"));
        Assert.NotNull(new BoneMotion(1).LoadMotion());
        Assert.Equal(1, Transfers());   // the saved transfer is opened, not fetched again
    }

    /// <summary>
    /// A BoneMotion and an EnemyMotion depend on the same parent bundle; it must stay open until
    /// both have closed, in whichever class the last user is.
    /// </summary>
    [Fact]
    public void Npc_motions_open_the_parent_first_and_close_it_after_the_last()
    {
        ListReady();
        var a = new BoneMotion(1);
        var b = new EnemyMotion(105);
        var load = a.LoadBundle();
        StepToEnd(load, "the first motion");
        load = b.LoadBundle();
        StepToEnd(load, "the second motion");
        Assert.True(AssetController.IsOpen(RootMotion.ParentBundleName));
        // Receives the value of the asynchronous read, since an enumerator has no return value. It
        // must be read after the routine has been stepped to its end.
        var template = new LoadResult();
        var read = LoadSteps.Drain(a.LoadMotionAsync(), template);
        StepToEnd(read, "the template");
        Assert.IsType<BoneFigure.BoneFigureDocument>(template.Value);

        var order = new List<string>();
        a.Close(() => order.Add("a"));
        RunUntil(() => order.Count == 1, "the first close");
        Assert.True(AssetController.IsOpen(RootMotion.ParentBundleName));
        // Notes whether the parent is still open at the moment of the callback. The expected plain
        // "b" thus proves that the parent closes before the last motion reports, not some frames
        // later.
        b.Close(() => order.Add(AssetController.IsOpen(RootMotion.ParentBundleName) ? "b, parent open" : "b"));
        RunUntil(() => order.Count == 2, "the second close");
        Assert.Equal(["a", "b"], order);
    }

    /// <summary>
    /// A bone shows when one of the two atlases has a part of its name and hides when neither has,
    /// which lets one motion serve different jobs and weapons.
    /// </summary>
    [Fact]
    public void The_bone_fighter_is_dressed_from_the_job_and_weapon_atlases_by_bone_name()
    {
        ListReady();
        var motion = new BoneMotion(2);
        var open = motion.LoadBundle();
        StepToEnd(open, "the motion");
        var job = JobLoader.LoadSMAtlas(1001, false);
        var weapon = WeaponLoader.LoadSMAtlas(1, false);
        // Setup takes the atlases from the handles as they are, so both must be complete before it
        // runs.
        RunUntil(() => job.complete && weapon.complete, "the atlases");
        var fighter = new GameObject("Fighter").AddComponent<FighterBone>();
        fighter.Setup(motion.LoadMotion()!, job.textureAtlas, weapon.textureAtlas, null, null);
        var anim = fighter.Animation!;
        Assert.Contains(anim.Atlases, a => a.Name == "npc_1001");
        Assert.Contains(anim.Atlases, a => a.Name == "weapon_1");
        Assert.False(anim.IsBoneHidden("body"));
        Assert.True(anim.IsBoneHidden("arm"), "the job atlas has no arm, so that bone hides");
        Assert.False(anim.IsBoneHidden("blade"));
        Assert.NotNull(fighter.ShadowParts);
        Assert.NotNull(fighter.BodyParts);
        Assert.False(anim.PlayAutomatically);
        fighter.SetScale(2);
        Assert.Equal(2, fighter.BoneScale);
    }

    [Fact]
    public void External_icons_sound_packages_and_area_tags_come_from_their_bundles()
    {
        ListReady();
        var icons = new ExternalIconTexture();
        var ring = icons.LoadIcon(ExternalIconPartsFile.marriage_ring, true, false);
        // Asks for no icon: the handle ends its load empty, which is why the wait below looks at
        // loading and not at complete for this one.
        var none = icons.LoadIcon(ExternalIconPartsFile.Non, true, false);
        RunUntil(() => ring.complete && !((VorelTexture)none).loading, "the icons");
        Assert.True(((VorelTexture)none).empty);

        // The package id is worked out from the sound's id; 21 belongs to se-pac-2, as the log
        // line checked below shows.
        var se = new AudioLoader(AudioType.SE, AudioLoader.SEPackageID(21));
        var open = se.LoadBundle();
        StepToEnd(open, "the sound package");
        Assert.NotNull(se.LoadAudio(21));
        // Sound 5 is not in that package. The loader answers null and logs an error with the
        // package and the sound, S-005, instead of throwing.
        Assert.Null(se.LoadAudio(5));
        Assert.True(Log.Contains(LogLevel.Error, "se-pac-2 Bundle Load Error : S-005"));
        se.Close(null);
    }

    /// <summary>
    /// Each case is a leaflet id with the number of pages its bundle holds: 3 for leaflet 1 and 2
    /// for leaflet 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 2)]
    public void A_leaflet_shows_its_pages_from_its_bundle(int id, int pages)
    {
        ListReady();
        var leaflet = new Leaflet();
        var closed = 0;
        leaflet.Show(id, "お知らせ", 0, readCheck: true, () => closed++);
        RunUntil(() =>
        {
            // The test steps the leaflet itself, inside the wait, so that it moves on together
            // with the host's frames while its pages load.
            leaflet.Step();
            return !leaflet.IsLoading;
        }, "the leaflet's pages");
        Assert.True(leaflet.IsActive);
        Assert.Equal(pages, leaflet.Images.Count);
        Assert.All(leaflet.Images, p => Assert.Equal((480, 640), (p.Width, p.Height)));
        Assert.Equal(480, LeafletPictures.Texture(id, leaflet.Images[0].Name)!.Width);
        // With readCheck on, the leaflet does not let the player submit right after it has opened.
        Assert.False(leaflet.SubmitEnabled);
        // Reports the last page; positions count from 0, so for three pages this is 2 of 3.
        leaflet.OnScrollChange(pages - 1, pages);
        leaflet.Close();
        // The close is carried through by a step, and the callback must have come exactly once
        // after it.
        leaflet.Step();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// A leaflet that cannot be shown must still call its close callback by itself, so the flow
    /// that waits for the player to close it goes on.
    /// </summary>
    [Fact]
    public void A_leaflet_without_a_bundle_closes_at_once_with_a_warning()
    {
        ListReady();
        var leaflet = new Leaflet();
        var closed = 0;
        leaflet.Show(404, "", 0, readCheck: false, () => closed++);
        RunUntil(() =>
        {
            leaflet.Step();
            return closed == 1;
        }, "the leaflet's close");
        Assert.True(Log.Contains(LogLevel.Warning, "Leaflet 404"));
    }

    /// <summary>
    /// The setter loads the icon and then changes the image: the sprite is set, the colour is fully
    /// opaque, and the rect takes the icon's 128 by 128.
    /// </summary>
    [Fact]
    public void The_external_icon_setter_shows_its_icon_once_loaded()
    {
        ListReady();
        var go = new GameObject("Icon");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Platform.UI.Image>();
        var setter = go.AddComponent<Vorel.UI.ExternalIconSetter>();
        setter.StartSetting(ExternalIconPartsFile.marriage_ring, true, 0);
        RunUntil(() => image.Sprite is not null, "the icon");
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(new System.Numerics.Vector2(128, 128), image.RectTransform.SizeDelta);
        // A null texture is accepted and answered with false: there was nothing to release.
        Assert.True(Texture2DExtensions.TryRelease(null, true) == false);
    }

    /// <summary>
    /// The bundle name becomes part of a file path and of an address, so a name with a separator in
    /// it is refused. The refusal must end the load like any failure, and be logged.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("guild/deco")]
    public void A_bundle_name_from_a_reply_that_is_not_one_plain_segment_is_refused_without_a_hang(string name)
    {
        ListReady();
        var tex = GuildEventDecoLoader.LoadRetainVorelTexture(name, async: true);
        RunUntil(() => !tex.loading, "the refused load");
        Assert.True(tex.empty);
        Assert.True(Log.Contains(LogLevel.Error, "is not a plain file name"));
        // Neither name may reach the server in any form; the refusal comes before a request is
        // made.
        Assert.DoesNotContain(Server.Requests, r => r.Path.Contains("escape", StringComparison.Ordinal) || r.Path.Contains("deco", StringComparison.Ordinal));
    }
}
