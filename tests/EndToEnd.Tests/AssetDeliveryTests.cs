/*
 * Runs version-list fetches and bundle openings through the client's asset manager against the
 * test server, and checks them from both ends: the requests the server logged, and the files,
 * versions, dialogs and log lines left on the client. A test first shapes the host by publishing a
 * list, swapping or removing a file or injecting a fault, then starts an opening and runs the
 * client until its callback or a dialog arrives. The manager and the server's assets are state
 * shared by the steps of a test, so the host has to be changed before the opening that should meet
 * the change. Request counts carry much of the proof: a failing transfer is tried three times a
 * round, and the bundle's version is part of its path, so old and new versions are counted apart.
 */
using Platform;
using Platform.Bundles;
using Platform.Rendering;
using Vorel;
using Vorel.AssetPacker;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>Version lists, bundle downloads and openings against the test server's asset host.</summary>
public sealed class AssetDeliveryTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// The tests load icon_quest, icon_gacha, icon_guild and the home_menu cells from this bundle
    /// by name, so another bundle can take its place only if those names move with it.
    /// </summary>
    private const string Bundle = "home-icon";

    private AssetManager Manager => AssetManager.Instance;

    /// <summary>
    /// Looks in the set the packer made, which publishing another list leaves as it was. Single
    /// throws when the name is missing or listed twice.
    /// </summary>
    private PackedBundle Packed(string name) => Server.Assets.Packed!.Bundles.Single(b => b.Name == name);

    /// <summary>
    /// BundlePath can return null, which the null-forgiving mark hides here, so pass plain bundle
    /// names.
    /// </summary>
    private static string BundleFile(string name) => AssetManager.BundlePath(name)!;

    /// <summary>
    /// Counts exact path matches in the server's log since it was last cleared; a bundle asked for
    /// in another version does not count.
    /// </summary>
    private int RequestsOf(string path) => Server.Requests.Count(r => r.Path == path);

    /// <summary>The bundle's version in the first list: whatever the content gives it.</summary>
    private int Listed => Packed(Bundle).Version;

    /// <summary>Publishes list 2 with the bundle one version on (same bytes), as the server announces it.</summary>
    private PackedBundle PublishNewer(Func<PackedBundle, string?>? md5 = null)
    {
        // The copy differs in its version alone, so digests and bytes taken from Packed still
        // describe it. Listed keeps giving the first version afterwards, which is why the tests
        // write Listed + 1 for the new one.
        var v2 = Packed(Bundle) with { Version = Listed + 1 };
        // The old entry is filtered out before the new one is appended, so the list names the
        // bundle once. The md5 function, when given, decides the digest each entry is listed with.
        Server.Assets.Publish(2, Server.Assets.Packed!.Bundles.Where(b => b.Name != Bundle).Append(v2), md5);
        // Sets by hand the number a login reply would otherwise bring, so a test can announce list
        // 2 without logging in again.
        Manager.apiVersion = 2;
        return v2;
    }

    /// <summary>
    /// Returns when the callback has run, which also happens after a failed opening, so callers
    /// check IsOpen for themselves. An opening that stops at a dialog does not call back and needs
    /// a wait of its own.
    /// </summary>
    private void OpenAndWait(string name)
    {
        // A counter instead of a flag, with two more frames after the first call, so that a
        // callback run twice fails the test.
        var finished = 0;
        AssetController.Open(name, () => finished++);
        RunUntil(() => finished > 0, $"the opening of {name}");
        Host.Step(2);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The digest's letter case may differ from the listed one, so the comparisons with it ignore
    /// case.
    /// </summary>
    private static string Md5Of(string file) => Packer.Md5(File.ReadAllBytes(file));

    [Fact]
    public void The_current_list_is_fetched_cached_and_not_asked_again()
    {
        AssetController.VersionUpdate();
        // The lock is up as soon as VersionUpdate returns; otherwise the wait below could end
        // before the fetch had begun.
        Assert.True(AssetController.UpdateLock());
        RunUntil(() => !AssetController.UpdateLock(), "the list fetch");
        Assert.Equal(1, Manager.lz4Version);
        Assert.NotNull(AssetController.LZ4AssetInfo(Bundle));
        Assert.Equal(Packed(Bundle).Md5, AssetController.LZ4AssetInfo(Bundle)!.md5);
        Assert.True(File.Exists(Path.Combine(VorelUtil.temporaryCachePath, AssetManager.VersionCacheFile)));

        // The number in memory ends at once; a fresh manager state reads the cached file without a request.
        Server.ClearLog();
        // List 1 is already in memory, so the coroutine finishes within this call and the lock is
        // down with no frame run.
        Coroutine.Entry(Manager.FetchVersion(1));
        Assert.False(Manager.UpdateLock);
        // Drops the list from memory but leaves the cache file on disk, which makes the next fetch
        // read that file.
        Manager.ResetForTests();
        Coroutine.Entry(Manager.FetchVersion(1));
        RunUntil(() => !Manager.UpdateLock, "the cached list");
        Assert.Equal(1, Manager.lz4Version);
        Assert.Empty(Server.Requests);
        Assert.True(Log.Contains(LogLevel.Info, "Load Asset Version (1)"));
    }

    /// <summary>Device (a list kept from an earlier run or none), the list the server then serves, whether its replies
    /// announce it: the version files the next opening asks for, and the list it ends with.</summary>
    public static TheoryData<bool, int, bool, string[], int> Announcements() => new()
    {
        // A returning device with the current list asks for nothing before its bundle.
        { true, 1, true, [], 1 },
        // A fresh device fetches the announced list without asking which is current.
        { false, 1, true, ["version-1.gz"], 1 },
        // A higher number announced: the list it names, still without "current".
        { true, 2, true, ["version-2.gz"], 2 },
        // Replies that announce nothing: "current" is asked, and the kept list serves when it is that one.
        { true, 1, false, ["current"], 1 },
    };

    [Theory]
    [MemberData(nameof(Announcements))]
    public void The_announced_list_number_decides_what_an_opening_fetches_before_its_bundle(bool returning, int served, bool announced,
        string[] fetched, int list)
    {
        if (returning)
        {
            // The first run leaves a list and a bundle on the device. The log is cleared after the
            // restart, so the requests compared below belong to the second run alone.
            LogIn();
            OpenAndWait(Bundle);
            StartNewRun();
            Server.ClearLog();
        }
        // The same bundles under another number: what changes is the list's number, not what it
        // names.
        if (served != 1) Server.Assets.Publish(served, Server.Assets.Packed!.Bundles);
        // Both replies that could announce a number are made to carry 0, which leaves apiVersion
        // at 0, the value for nothing announced.
        if (!announced)
            foreach (var path in new[] { "/register", "/login" }) Server.Inject(path, new Fault { ResourceVersion = 0 });
        LogIn();
        Assert.Equal(announced ? served : 0, Manager.apiVersion);

        OpenAndWait(Bundle);

        Assert.True(AssetController.IsOpen(Bundle));
        // Compares the whole sequence with the folder cut off, so an extra request or another
        // order fails too. Bundle downloads lie outside this folder and are not counted.
        Assert.Equal(fetched, Server.Requests.Where(r => r.Path.StartsWith(AssetHost.VersionFolder, StringComparison.Ordinal))
            .Select(r => r.Path[AssetHost.VersionFolder.Length..]));
        Assert.Equal(list, Manager.lz4Version);
    }

    /// <summary>Whether the list the announced number names is already in memory when a list is offered ahead.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_list_is_taken_ahead_only_before_any_version_is_announced_and_is_never_put_over_one(bool listInMemory)
    {
        // Publishing list 3 for a moment gives a properly encoded file to decode. The reset then
        // puts the host back, so the login announces list 1 while the test holds list 3 in its
        // hand.
        Server.Assets.Publish(3, Server.Assets.Packed!.Bundles);
        var other = AssetLoad.AssetVersionFile.Decode(Server.Assets.Get(AssetHost.VersionFolder + "version-3.gz")!);
        Server.Assets.Reset();
        LogIn();
        if (listInMemory) OpenAndWait(Bundle);
        var forgotten = 0;

        Assert.False(Manager.TakeListAhead(other, () => forgotten++));

        // -1 stands for no list in memory. The refused list must change neither case: 1 stays 1
        // and -1 stays -1.
        Assert.Equal(listInMemory ? 1 : -1, Manager.lz4Version);
        // No list was taken, so a later number forgets nothing and the openings follow it as before.
        Manager.apiVersion = 3;
        Assert.Equal(0, forgotten);
        Assert.Equal(listInMemory ? 1 : -1, Manager.lz4Version);
    }

    /// <summary>
    /// Spoils one of the two replies a list fetch needs: the number of the current list, or the
    /// gzip file of list 1.
    /// </summary>
    [Theory]
    [InlineData("current", "not a number")]
    [InlineData("list", "not gzip")]
    public void An_unusable_reply_waits_and_reaches_the_error_dialog_instead_of_asking_every_frame(string what, string body)
    {
        var path = what == "current" ? AssetHost.VersionFolder + "current" : AssetHost.VersionFolder + "version-1.gz";
        var good = Server.Assets.Get(path)!;
        Server.Assets.Put(path, System.Text.Encoding.UTF8.GetBytes(body));
        AssetController.VersionUpdate();
        Assert.Equal(HTTP.NoNetworkMessage, WaitForDialog());
        // The dialog took many frames to come or few, but one request was made by then; asking
        // again each frame would show here as a higher count.
        Assert.Equal(1, RequestsOf(path));
        Assert.Equal(-1, Manager.lz4Version);

        // The good reply has to be back before OK is pressed, as OK starts the next request. That
        // one succeeds, which makes two in total.
        Server.Assets.Put(path, good);
        Assert.True(Dialogs.PressOk());
        RunUntil(() => !AssetController.UpdateLock(), "the list fetch after OK");
        Assert.Equal(1, Manager.lz4Version);
        Assert.Equal(2, RequestsOf(path));
    }

    [Fact]
    public void A_stale_bundle_is_fetched_verified_and_opened_and_its_version_saved()
    {
        Directory.CreateDirectory(AssetManager.Directory);
        // The file's content does not matter. Its recorded version, one below the listed one, is
        // what makes the copy stale.
        File.WriteAllText(BundleFile(Bundle), "an old copy");
        VersionData.Set(Bundle, Listed);
        // Lists the digest in capitals, so the opening succeeds only if the client's check ignores
        // letter case.
        PublishNewer(b => b.Md5.ToUpperInvariant());

        OpenAndWait(Bundle);

        Assert.True(AssetController.IsOpen(Bundle));
        Assert.Equal(1, RequestsOf(AssetHost.BundlePath(Bundle, Listed + 1)));
        Assert.Equal(Listed + 1, VersionData.Get(Bundle));
        Assert.Equal(Packed(Bundle).Md5, Md5Of(BundleFile(Bundle)), ignoreCase: true);
        // No temporary file stays beside the bundle, and below no entry stays in the download
        // list.
        Assert.False(File.Exists(BundleFile(Bundle) + ".tmp"));
        var sprite = AssetController.Load<Sprite>(Bundle, "icon_quest");
        Assert.NotNull(sprite);
        Assert.Equal(128, sprite.Texture.Width);
        Assert.Contains("icon_quest", AssetController.FileNames(Bundle)!);
        Assert.Empty(FileDownloading.loadList);

        // Opened again: current now, so no second transfer.
        AssetController.Close(Bundle, null);
        RunUntil(() => !AssetController.IsOpen(Bundle), "the close");
        OpenAndWait(Bundle);
        Assert.Equal(1, RequestsOf(AssetHost.BundlePath(Bundle, Listed + 1)));
    }

    [Fact]
    public void A_bundle_listed_without_a_digest_is_opened_unchecked_and_its_pictures_are_found_by_name()
    {
        Server.Assets.Publish(1, Server.Assets.Packed!.Bundles, _ => null);
        // Nothing is found before the opening, so the match at the end can come only from the
        // opened bundle. It is the same texture object that Load gives, not a second copy.
        Assert.Null(Pictures.Find("icon_quest"));
        OpenAndWait(Bundle);
        Assert.True(AssetController.IsOpen(Bundle));
        Assert.Null(AssetController.LZ4AssetInfo(Bundle)!.md5);
        Assert.Same(AssetController.Load<Texture2D>(Bundle, "icon_quest"), Pictures.Find("icon_quest"));
    }

    [Fact]
    public void A_corrupt_bundle_is_deleted_and_fetched_again_and_after_three_the_player_is_asked_to_retry()
    {
        var path = AssetHost.BundlePath(Bundle, Listed);
        // One spoiled transfer: the first request brings bad bytes, the second good ones, so two
        // requests and no dialog.
        Server.Assets.CorruptNext(path, 1);
        OpenAndWait(Bundle);
        Assert.True(AssetController.IsOpen(Bundle));
        Assert.Equal(2, RequestsOf(path));
        Assert.True(Log.Contains(LogLevel.Warning, "deleted"));
        Assert.Equal(Listed, VersionData.Get(Bundle));

        // Corrupt three times running: no file and no version are kept, the player is told, and her OK tries again.
        Server.ClearLog();
        const string other = "title-logo";
        var otherPath = AssetHost.BundlePath(other, Packed(other).Version);
        // Five spoiled transfers span two rounds. Requests 1 to 3 fail and bring the dialog; after
        // OK, 4 and 5 fail and 6 is good, hence six in all. With six or more spoiled, a second
        // dialog would come instead.
        Server.Assets.CorruptNext(otherPath, 5);
        var finished = 0;
        AssetController.Open(other, () => finished++);
        RunUntil(() => Dialogs.Current is not null, "the failed-download dialog");
        Assert.Equal((3, 0), (RequestsOf(otherPath), finished));
        Assert.False(File.Exists(BundleFile(other)));
        Assert.Equal(0, VersionData.Get(other));
        Dialogs.PressOk();
        RunUntil(() => finished > 0, "the opening after OK");
        Assert.True(AssetController.IsOpen(other));
        Assert.Equal(6, RequestsOf(otherPath));
        Assert.Equal(Packed(other).Version, VersionData.Get(other));
        Assert.False(Log.Contains(LogLevel.Error, "Create Bundle Error title-logo"));
    }

    /// <summary>
    /// A host whose file is broken but listed under the broken bytes' digest (a damaged packer cache): the file passes
    /// its check and still does not open. The player is told as for a failed download; each OK tries another round,
    /// told again while the host stays broken; once the host is mended (a new list) the next OK opens the bundle.
    /// </summary>
    [Fact]
    public void A_bundle_that_stays_unreadable_is_told_after_each_round_and_opens_once_the_host_is_mended()
    {
        var path = AssetHost.BundlePath(Bundle, Listed);
        // ToArray makes a copy, so the packed bytes stay whole for the mended list later. Changing
        // a single byte in the middle is enough.
        var broken = Packed(Bundle).Bytes.ToArray();
        broken[broken.Length / 2] ^= 0x5A;
        Server.Assets.Publish(1, Server.Assets.Packed!.Bundles, b => b.Name == Bundle ? Packer.Md5(broken) : b.Md5);
        // Put follows Publish so that the path serves the broken bytes while the list already
        // carries their digest. The check passes, and the failure comes from opening the file.
        Server.Assets.Put(path, broken);
        var finished = 0;
        AssetController.Open(Bundle, () => finished++);
        RunUntil(() => Dialogs.Current is not null, "the failed-download dialog");
        Assert.Equal(HTTP.NoNetworkMessage, Dialogs.Current!.Text);
        Assert.Equal((3, 0), (RequestsOf(path), finished));
        Dialogs.PressOk();
        RunUntil(() => Dialogs.Current is not null, "the dialog after the second round");
        Assert.Equal((6, 0), (RequestsOf(path), finished));

        // The mended bundle has a new version and so a new path. The old path therefore stays at
        // six requests, two rounds of three, and the new one is asked once.
        var mended = PublishNewer();
        Dialogs.PressOk();
        RunUntil(() => finished > 0, "the end of the opening");
        Assert.True(AssetController.IsOpen(Bundle));
        Assert.Equal((6, 1), (RequestsOf(path), RequestsOf(AssetHost.BundlePath(Bundle, mended.Version))));
        Assert.Equal(mended.Version, VersionData.Get(Bundle));
        Assert.Null(Dialogs.Current);
        Assert.False(Log.Contains(LogLevel.Error, "Create Bundle Error " + Bundle));
    }

    [Fact]
    public void A_404_stops_without_recording_a_version()
    {
        Directory.CreateDirectory(AssetManager.Directory);
        File.WriteAllText(BundleFile(Bundle), "an old copy");
        VersionData.Set(Bundle, Listed);
        PublishNewer();
        // The list still names the new version, so the client does ask for it and gets the 404.
        Server.Assets.Remove(AssetHost.BundlePath(Bundle, Listed + 1));

        OpenAndWait(Bundle);

        Assert.False(AssetController.IsOpen(Bundle));
        // 404 is final for the file client, so each of the three attempts asks once.
        Assert.Equal(3, RequestsOf(AssetHost.BundlePath(Bundle, Listed + 1)));
        // The old version stays on record, so the failed update is not taken for a finished one.
        Assert.Equal(Listed, VersionData.Get(Bundle));
        Assert.True(Log.Contains(LogLevel.Error, "Create Bundle Error home-icon"));
        Assert.Null(AssetController.Load<Sprite>(Bundle, "icon_quest"));
    }

    [Fact]
    public void A_killed_transfer_leaves_no_partial_file_in_place()
    {
        var path = AssetHost.BundlePath(Bundle, Listed);
        Server.Inject(path, new Fault { Truncate = true });
        var full = Packed(Bundle).Bytes.Length;
        var finished = false;
        var partialSeen = false;
        AssetController.Open(Bundle, () => finished = true);
        // The condition runs again and again while the client works, so it doubles as a probe: the
        // file under its final name must be either absent or of full length whenever it is looked
        // at.
        RunUntil(() =>
        {
            var file = BundleFile(Bundle);
            if (File.Exists(file) && new FileInfo(file).Length != full) partialSeen = true;
            return finished;
        }, "the opening");
        Assert.False(partialSeen);
        Assert.True(AssetController.IsOpen(Bundle));
        // The cut transfer and the whole one that followed it.
        Assert.Equal(2, RequestsOf(path));
        Assert.Equal(Packed(Bundle).Md5, Md5Of(BundleFile(Bundle)), ignoreCase: true);
        Assert.False(File.Exists(BundleFile(Bundle) + ".tmp"));
    }

    [Fact]
    public void A_bundle_is_streamed_from_the_packers_cache_file()
    {
        // The host keeps the cache file's name, not the bytes; what arrives is the packed bundle all the same.
        var packed = Packed(Bundle);
        // Guards the test's premise: without a cache file behind the bundle, the opening would
        // prove nothing about streaming.
        Assert.NotNull(packed.File);
        OpenAndWait(Bundle);
        Assert.True(AssetController.IsOpen(Bundle));
        Assert.Equal(packed.Md5, Md5Of(BundleFile(Bundle)), ignoreCase: true);
    }

    [Fact]
    public void A_cache_file_gone_under_the_server_fails_like_a_missing_file()
    {
        // Another run cleaning the packer's cache: 404s, the opening fails, logged, and no version is recorded.
        var packed = Packed(Bundle);
        // A copy under a name of its own is deleted, not the packer's cache file, which other
        // tests read.
        var copy = Path.Combine(Path.GetTempPath(), "vorel-stream-" + Guid.NewGuid().ToString("N") + ".dat");
        File.Copy(packed.File!, copy);
        var gone = PackedBundle.OnDisk(Bundle, Listed, packed.Removable, copy, packed.Md5, packed.Size);
        // Published while the copy still exists and deleted afterwards, so the host knows a file
        // that is no longer there.
        Server.Assets.Publish(1, Server.Assets.Packed!.Bundles.Where(b => b.Name != Bundle).Append(gone));
        File.Delete(copy);

        OpenAndWait(Bundle);

        Assert.False(AssetController.IsOpen(Bundle));
        Assert.Equal(3, RequestsOf(AssetHost.BundlePath(Bundle, Listed)));
        // Get returns 0 for a bundle with no version recorded.
        Assert.Equal(0, VersionData.Get(Bundle));
        Assert.True(Log.Contains(LogLevel.Error, "Create Bundle Error home-icon"));
    }

    [Fact]
    public void A_bundle_listed_in_version_0_refreshes_the_list_four_times_then_gives_up()
    {
        var zero = Packed(Bundle) with { Version = 0 };
        Server.Assets.Publish(1, Server.Assets.Packed!.Bundles.Where(b => b.Name != Bundle).Append(zero));
        OpenAndWait(Bundle);
        Assert.False(AssetController.IsOpen(Bundle));
        Assert.True(Log.Contains(LogLevel.Error, "file version always 0. (name:home-icon)"));
        // One first request and four refreshes make five. No number was announced in this test, so
        // each round asks which list is current.
        Assert.Equal(5, RequestsOf(AssetHost.VersionFolder + "current"));
        Assert.Equal(0, Server.Requests.Count(r => r.Path.StartsWith(AssetHost.PackageFolder, StringComparison.Ordinal)));
    }

    [Fact]
    public void Detach_keeps_loaded_objects_close_destroys_them_and_waits_for_pending_loads()
    {
        OpenAndWait(Bundle);
        // Loaded in the first opening. It must outlive both the detach and the later close of the
        // same bundle, which destroys what the second opening loaded.
        var kept = AssetController.Load<Texture2D>(Bundle, "icon_quest")!;
        AssetController.Detach(Bundle, null);
        RunUntil(() => !AssetController.IsOpen(Bundle), "the detach");
        Assert.True(LoadedObjects.IsAlive(kept));
        Assert.True(kept.Width > 0);

        OpenAndWait(Bundle);
        var texture = AssetController.Load<Texture2D>(Bundle, "icon_gacha")!;
        Sprite[]? cells = null;
        var closed = false;
        var closedAt = 0.0;
        var deliveredAt = 0.0;
        // Started before Close and still pending when Close is called, so the close has to wait
        // for it. Both callbacks note the engine's time to show which came first and by how much.
        AssetController.LoadAsyncSubAsset<Sprite>(Bundle, "home_menu", s =>
        {
            cells = s;
            deliveredAt = Host.Engine.Time.RealtimeSinceStartup;
        });
        AssetController.Close(Bundle, () =>
        {
            closed = true;
            closedAt = Host.Engine.Time.RealtimeSinceStartup;
        });
        // A load started during the close pause finds the bundle gone.
        RunUntil(() => Manager.loadingTasks.Contains(Bundle), "the close pause");
        Assert.NotNull(cells);
        // Starts as a real texture, so the null check at the end proves that the callback ran and
        // delivered null.
        Texture2D? late = new(1, 1);
        var lateDone = false;
        AssetController.LoadAsync<Texture2D>(Bundle, "icon_guild", t =>
        {
            late = t;
            lateDone = true;
        });
        RunUntil(() => closed && lateDone, "the close");
        Assert.NotNull(cells);
        Assert.Equal(["menu_left", "menu_right"], cells.Select(c => c.Name).Order());
        // The pause is counted from the delivery of the pending load, not from the call to Close.
        Assert.True(closedAt - deliveredAt > AssetManager.ClosePauseSeconds);
        Assert.Null(late);
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(texture));
        Assert.True(texture.IsReleased);
        Assert.True(LoadedObjects.IsAlive(kept));
    }

    [Fact]
    public void Only_a_close_pause_with_no_load_pending_counts_as_the_bundles_merely_waiting()
    {
        OpenAndWait(Bundle);
        Assert.False(AssetController.OnlyClosePauses);
        var delivered = false;
        AssetController.LoadAsyncSubAsset<Sprite>(Bundle, "home_menu", _ => delivered = true);
        // Called in the same frame as the load, before its callback can run; the two checks below
        // depend on that.
        AssetController.Detach(Bundle, null);
        // The detach waits for the load before its pause: the bundle is still read from.
        Assert.False(delivered);
        Assert.False(AssetController.OnlyClosePauses);
        RunUntil(() => Manager.loadingTasks.Contains(Bundle), "the close pause");
        Assert.True(delivered);
        Assert.True(AssetController.OnlyClosePauses);
        RunUntil(() => !AssetController.IsOpen(Bundle), "the detach");
        Assert.False(AssetController.OnlyClosePauses);
    }

    [Fact]
    public void Sixteen_running_tasks_make_a_further_opening_wait()
    {
        Host.Step(1);
        // Invented names that fill the sixteen places. No real task stands behind them, so they
        // stay until the test removes one.
        for (var i = 0; i < 16; i++) Manager.loadingTasks.Add("busy-" + i);
        var done = false;
        AssetController.Open(Bundle, () => done = true);
        Manager.apiVersion = 0;
        // The list is fetched first (that needs no free place), then the opening waits for one.
        RunUntil(() => Manager.WaitLoadTaskCount == 1, "the wait for a place");
        // Ten frames in which the opening must not move on; one freed place is then enough to let
        // it finish.
        Host.Step(10);
        Assert.False(done);
        Manager.loadingTasks.Remove("busy-0");
        RunUntil(() => done, "the opening");
        Assert.True(AssetController.IsOpen(Bundle));
        Assert.Equal(0, Manager.WaitLoadTaskCount);
    }

    [Fact]
    public void Two_openings_of_one_name_in_a_frame_transfer_once_and_an_open_bundle_answers_at_once()
    {
        var a = 0;
        var b = 0;
        AssetController.Open(Bundle, () => a++);
        AssetController.Open(Bundle, () => b++);
        RunUntil(() => a == 1 && b == 1, "both openings");
        // Both callbacks ran, yet the second opening joined the first one's transfer.
        Assert.Equal(1, RequestsOf(AssetHost.BundlePath(Bundle, Listed)));
        var c = 0;
        var record = AssetController.Open(Bundle, () => c++);
        // Checked with no frame run in between: for an open bundle the callback runs inside Open
        // itself, and the record comes back with its progress at 1.
        Assert.Equal(1, c);
        Assert.Equal(1f, record.progress);
    }

    [Fact]
    public void Delete_asset_refuses_an_open_bundle_and_removes_a_closed_one()
    {
        OpenAndWait(Bundle);
        // A refusal returns false and leaves the file where it is; the same call succeeds once the
        // close has finished.
        Assert.False(Manager.DeleteAsset(Bundle));
        Assert.True(File.Exists(BundleFile(Bundle)));
        AssetController.Close(Bundle, null);
        RunUntil(() => !AssetController.IsOpen(Bundle), "the close");
        Assert.True(Manager.DeleteAsset(Bundle));
        Assert.False(File.Exists(BundleFile(Bundle)));
        Assert.Equal(0, VersionData.Get(Bundle));
        // A version on record for a bundle with no file. Deleting it still returns true and clears
        // the record.
        VersionData.Set("gone", 4);
        Assert.True(Manager.DeleteAsset("gone"));
        Assert.Equal(0, VersionData.Get("gone"));
    }

    [Fact]
    public void A_list_naming_an_unsafe_bundle_never_reaches_a_path_or_request()
    {
        var evil = Packed(Bundle) with { Name = "../../evil" };
        Server.Assets.Publish(1, Server.Assets.Packed!.Bundles.Append(evil));
        // The opening still calls back once, so a caller waiting on it is not left hanging; the
        // refusal shows in IsOpen and in the log.
        OpenAndWait("../../evil");
        Assert.False(AssetController.IsOpen("../../evil"));
        Assert.DoesNotContain(Server.Requests, r => r.Path.Contains("evil", StringComparison.Ordinal));
        Assert.True(Log.Contains(LogLevel.Error, "not a plain file name"));
    }
}
