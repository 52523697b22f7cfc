using Platform;
using Platform.Bundles;
using Vorel;
using Vorel.TestServer;
using Downloader = AssetLoad.Downloader;

namespace EndToEnd.Tests;

/// <summary>Pictures and files named by web addresses, through the cache folder, against the test server.</summary>
public sealed class WebImageTests(ServerFixture fixture) : ApiTest(fixture)
{
    private const string Banner = "/images/banner/Top_01.png";

    private int RequestsOf(string path) => Server.Requests.Count(r => r.Path == path);

    [Fact]
    public void Two_loads_share_one_handle_and_one_request_and_the_last_release_destroys_the_picture()
    {
        Server.Assets.Put(Banner, Server.Assets.Get("/images/banner/top_01.png")!);
        var first = Downloader.TextureLoad(Url(Banner));
        var same = Downloader.TextureLoad(Url(Banner));
        Assert.Same(first, same);
        RunUntil(() => first.complete, "the picture");
        Assert.Equal(1, RequestsOf(Banner));
        // Another query of the same path is another handle over the same cache file.
        var second = Downloader.TextureLoad(Url(Banner + "?v=2"));
        Assert.True(second.complete);
        Assert.NotSame(first, second);
        Assert.Equal(1, RequestsOf(Banner));
        Assert.Equal(2, ((VorelImage)first).counter);
        var texture = first.texture!;
        Assert.EndsWith("(bytes)", texture.Name, StringComparison.Ordinal);
        Assert.Equal(200, texture.Width);
        Assert.True(File.Exists(Path.Combine(VorelUtil.temporaryCachePath, "images", "banner", "top_01.png")));

        first.Release();
        Assert.True(LoadedObjects.IsAlive(texture));
        same.Release();
        Assert.Equal(LoadedState.Destroyed, LoadedObjects.StateOf(texture));
        Assert.Null(first.texture);
        same.Release();
        Assert.Equal(0, ((VorelImage)first).counter);

        // Loaded again: from the cache file, with no request, and settled at once.
        Server.ClearLog();
        var finished = 0;
        var again = Downloader.TextureLoad(Url(Banner), 3, () => finished++);
        Assert.True(again.complete);
        Assert.Equal(1, finished);
        Assert.Empty(Server.Requests);
        var another = 0;
        Downloader.TextureLoad(Url(Banner), 3, () => another++);
        Assert.Equal(1, another);
    }

    [Fact]
    public void Releasing_the_only_user_during_the_download_frees_the_picture_when_it_arrives()
    {
        var image = (VorelImage)Downloader.TextureLoad(Url("/images/banner/top_02.png"));
        Assert.True(image.loading);
        image.Release();
        RunUntil(() => !image.loading, "the download");
        Assert.True(image.empty);
        Assert.Equal(1, RequestsOf("/images/banner/top_02.png"));
    }

    [Theory]
    [InlineData("/images/..%2f..%2fescape.png")]
    [InlineData("/images/..%5c..%5cescape.png")]
    [InlineData("/images/%2fetc%2fescape.png")]
    [InlineData("/images/c%3a%5cescape.png")]
    public void An_address_whose_path_leaves_the_cache_folder_is_refused_without_a_request(string path)
    {
        var image = Downloader.TextureLoad(Url(path));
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
        Downloader.FileSave(Url(movie), 1, false, () => done++);
        Assert.Equal(2, done);
        Assert.Equal(1, RequestsOf(movie));

        Server.Inject(movie, new Fault { Status = 404 });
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
        RunUntil(() => RequestsOf(missing) == 1 && !((VorelImage)image).loading, "the failed load");
        Assert.False(image.complete);
        Server.Assets.Put(missing, Server.Assets.Get("/images/banner/top_02.png")!);
        var again = Downloader.TextureLoad(Url(missing), 1, null);
        RunUntil(() => again.complete, "the second load");
        Assert.Same(image, again);
    }
}
