/*
 * Runs picture and file loads against the test server and checks them on three sides: the requests
 * the server logged, the files in the cache folder, and the state of the returned handle. A load
 * starts with Downloader.TextureLoad or FileSave, and RunUntil then drives the host until a
 * condition holds, because downloads and decoding finish later. Where a test asserts straight
 * after a call, without RunUntil, it is checking that the callback ran before the call returned.
 * Server assets, injected faults and the Downloader's decode hooks have to be set before the load
 * that should meet them.
 */
using Platform;
using Platform.Bundles;
using Vorel;
using Vorel.TestServer;
using Downloader = AssetLoad.Downloader;

namespace EndToEnd.Tests;

/// <summary>Pictures and files named by web addresses, through the cache folder, against the test server.</summary>
public sealed class WebImageTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// The capital T matters: the server is asked for Top_01.png exactly as written, while the
    /// cache file is expected as top_01.png.
    /// </summary>
    private const string Banner = "/images/banner/Top_01.png";

    private int RequestsOf(string path) => Server.Requests.Count(r => r.Path == path);

    [Fact]
    public void Two_loads_share_one_handle_and_one_request_and_the_last_release_destroys_the_picture()
    {
        // The fixture holds the lower-case name, so its bytes are stored again under the
        // mixed-case path.
        Server.Assets.Put(Banner, Server.Assets.Get("/images/banner/top_01.png")!);
        var first = Downloader.TextureLoad(Url(Banner));
        var same = Downloader.TextureLoad(Url(Banner));
        Assert.Same(first, same);
        RunUntil(() => first.complete, "the picture");
        Assert.Equal(1, RequestsOf(Banner));
        // Another query of the same path is another handle over the same cache file.
        var second = Downloader.TextureLoad(Url(Banner + "?v=2"));
        RunUntil(() => second.complete, "the second handle's picture");
        Assert.NotSame(first, second);
        Assert.Equal(1, RequestsOf(Banner));
        // Two loads of the same address make 2. The handle for ?v=2 counts separately, although it
        // reads the same cache file.
        Assert.Equal(2, ((VorelImage)first).counter);
        var texture = first.texture!;
        Assert.EndsWith("(bytes)", texture.Name, StringComparison.Ordinal);
        Assert.Equal(400, texture.Width);
        Assert.True(File.Exists(Path.Combine(VorelUtil.temporaryCachePath, "images", "banner", "top_01.png")));

        // The counter goes from 2 to 1, so the texture must survive. The next release takes it to
        // 0 and destroys it, even though the second handle is still held.
        first.Release();
        Assert.True(LoadedObjects.IsAlive(texture));
        same.Release();
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(texture));
        Assert.Null(first.texture);
        // One release too many must leave the counter at 0; a negative count would make a later
        // load look unused.
        same.Release();
        Assert.Equal(0, ((VorelImage)first).counter);

        // Loaded again: from the cache file (decoded on a worker), with no request.
        Server.ClearLog();
        var finished = 0;
        var again = Downloader.TextureLoad(Url(Banner), 3, () => finished++);
        RunUntil(() => again.complete, "the cached picture");
        Assert.Equal(1, finished);
        Assert.Empty(Server.Requests);
        var another = 0;
        // The handle is already complete, so the callback runs inside this call and no RunUntil is
        // needed.
        Downloader.TextureLoad(Url(Banner), 3, () => another++);
        Assert.Equal(1, another);
    }

    [Fact]
    public void Releasing_the_only_user_during_the_download_frees_the_picture_when_it_arrives()
    {
        var image = (VorelImage)Downloader.TextureLoad(Url("/images/banner/top_02.png"));
        Assert.True(image.loading);
        // The counter drops to zero while the download is still running. The request is not
        // repeated or left hanging: it finishes, and the handle ends up empty.
        image.Release();
        RunUntil(() => !image.loading, "the download");
        Assert.True(image.empty);
        Assert.Equal(1, RequestsOf("/images/banner/top_02.png"));
    }

    /// <summary>
    /// The escapes stand for a slash (%2f), a backslash (%5c) and a colon (%3a). The first case
    /// therefore reads ../../escape.png once decoded, so the check has to look at the decoded path.
    /// </summary>
    [Theory]
    [InlineData("/images/..%2f..%2fescape.png")]
    [InlineData("/images/..%5c..%5cescape.png")]
    [InlineData("/images/%2fetc%2fescape.png")]
    [InlineData("/images/c%3a%5cescape.png")]
    public void An_address_whose_path_leaves_the_cache_folder_is_refused_without_a_request(string path)
    {
        var image = Downloader.TextureLoad(Url(path));
        // Gives the host a few steps, so that a request sent late would still show in the log.
        Host.Step(3);
        Assert.False(image.complete);
        Assert.Empty(Server.Requests);
        Assert.True(Log.Contains(LogLevel.Error, "leaves the cache folder"));
        Assert.Null(Downloader.FileSave(Url(path), 1, true, null));
        Assert.False(Directory.Exists(Path.Combine(Scratch, "escape.png")));
    }

    [Fact]
    public void An_odd_but_harmless_segment_is_named_by_its_hash_inside_the_cache_folder()
    {
        // The segment holds percent-encoded non-ASCII letters, a space and an exclamation mark.
        // Only the file name is replaced, by 32 hex digits; the images folder and the .png
        // extension stay.
        var path = Downloader.LocalFilePath(Url("/images/%E3%83%90%E3%83%8A%E3%83%BC%20%21.png"))!;
        Assert.StartsWith(Path.Combine(VorelUtil.temporaryCachePath, "images") + Path.DirectorySeparatorChar, path, StringComparison.Ordinal);
        Assert.Matches("^[0-9a-f]{32}\\.png$", Path.GetFileName(path));
    }

    [Fact]
    public void A_file_save_downloads_once_and_a_failed_save_leaves_no_file()
    {
        const string movie = "/images/movie/clip.movie.json";
        Server.Assets.Put(movie, "{\"width\":4,\"height\":4,\"frameRate\":1,\"frames\":[]}"u8.ToArray());
        var done = 0;
        var path = Downloader.FileSave(Url(movie), 1, false, () => done++);
        RunUntil(() => done == 1, "the save");
        Assert.True(File.Exists(path));
        // With false as the third argument an existing file is good enough: the callback runs at
        // once and the request count stays at 1.
        Downloader.FileSave(Url(movie), 1, false, () => done++);
        Assert.Equal(2, done);
        Assert.Equal(1, RequestsOf(movie));

        Server.Inject(movie, new Fault { Status = 404 });
        // With true the file is fetched again although it exists. The 404 still runs the callback
        // and the old file is gone afterwards, so a callback alone does not prove that a file is
        // there.
        Downloader.FileSave(Url(movie), 1, true, () => done++);
        RunUntil(() => done == 3, "the failed save");
        Assert.False(File.Exists(path));
        Assert.Empty(FileDownloading.loadList);
    }

    [Fact]
    public void A_failed_picture_leaves_the_handle_empty_and_the_next_load_tries_again()
    {
        const string missing = "/images/banner/none.png";
        var image = Downloader.TextureLoad(Url(missing), 1, null);
        // A failed load never sets complete, so the wait needs both the logged request and the end
        // of loading. The request count alone could be reached before the failure is handled.
        RunUntil(() => RequestsOf(missing) == 1 && !((VorelImage)image).loading, "the failed load");
        Assert.False(image.complete);
        Server.Assets.Put(missing, Server.Assets.Get("/images/banner/top_02.png")!);
        var again = Downloader.TextureLoad(Url(missing), 1, null);
        RunUntil(() => again.complete, "the second load");
        Assert.Same(image, again);
    }

    /// <summary>
    /// Both entries are delivered successfully and fail in decoding. In cut.jpg the segment length
    /// 5 includes its own two bytes, so three more should follow, but two do.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        // A first segment whose length runs past the end: the decoder used to loop on it for ever.
        { "cut.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x05, 0x00, 0x00] },
        // A zlib header asking for a preset dictionary: the inflater used to throw out of the load.
        { "dict.png", Convert.FromHexString("89504E470D0A1A0A0000000D494844520000000200000002080600000072B60D240000000F4944415478" +
            "2012345678636040070000120001081088290000000049454E44AE426082") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_web_picture_calls_back_once_and_is_remembered_as_failed(string file, byte[] bytes)
    {
        var path = "/images/banner/" + file;
        Server.Assets.Put(path, bytes);
        var calls = 0;
        var image = (VorelImage)Downloader.TextureLoad(Url(path), 1, () => calls++);
        RunUntil(() => calls > 0, "the callback");
        // Further steps after the first callback, so that a second one would be counted.
        Host.Step(5);
        Assert.Equal(1, calls);
        Assert.False(image.loading);
        Assert.True(image.empty);
        Assert.True(Log.Contains(LogLevel.Warning, "Texture '" + Path.GetFileNameWithoutExtension(file)));
        Assert.False(File.Exists(Downloader.LocalFilePath(Url(path))), "a refused picture is not kept in the cache");

        // Remembered: the next load calls back at once, with no request and no decode.
        var again = 0;
        // Unlike the 404 case, which asks the server again, a picture that arrived but could not
        // be decoded is not fetched a second time.
        Downloader.TextureLoad(Url(path), 1, () => again++);
        Assert.Equal(1, again);
        Assert.Equal(1, RequestsOf(path));
    }

    [Fact]
    public void A_picture_that_decodes_past_the_time_limit_is_refused_and_calls_back_once()
    {
        Downloader.DecodeTimeLimit = 0.5f;
        using var release = new ManualResetEventSlim();
        // Stands in for a decoder that hangs: it blocks until the test releases it or the loader
        // cancels it, then returns no picture.
        Downloader.Decode = (_, _, cancel) =>
        {
            WaitHandle.WaitAny([release.WaitHandle, cancel.WaitHandle]);
            return null;
        };
        var calls = 0;
        var image = (VorelImage)Downloader.TextureLoad(Url("/images/banner/top_02.png"), 1, () => calls++);
        RunUntil(() => calls > 0, "the callback");
        // Lets the worker finish after the refusal. Its late result must neither call back again
        // nor fill the handle.
        release.Set();
        Host.Step(5);
        Assert.Equal(1, calls);
        Assert.True(image.empty);
        Assert.False(image.loading);
        Assert.True(Log.Contains(LogLevel.Warning, "decoding took longer than 0.5 s"));
    }
}
