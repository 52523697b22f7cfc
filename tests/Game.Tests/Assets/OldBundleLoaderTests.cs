/*
 * Steps the iterator from OldAssetRoutine by hand with MoveNext and checks which ids are left in
 * loadOldAsset. An id in that collection means a read of it is under way, so a second routine for
 * the same id keeps yielding. The reader delegate throws in each test, so no real bundle is
 * needed.
 */
using Asset;
using AssetLoad;
using Vorel;

namespace Game.Tests.Assets;

/// <summary>The old all-in-one bundle routine's own bookkeeping: what it locks, and that every end gives the id back.</summary>
public sealed class OldBundleLoaderTests
{
    private static KeyedPictures<int> Pictures() => new(_ => "unused", _ => "stand", _ => PictureKind.Texture);

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void No_asset_name_opens_and_locks_nothing(string? name)
    {
        var pictures = Pictures();
        var made = false;
        var routine = pictures.OldAssetRoutine(new VorelTexture(), 3, name!, async: false, 3, () =>
        {
            made = true;
            throw new InvalidOperationException("no reader for a download");
        });
        Assert.False(routine.MoveNext());
        Assert.False(made);
        Assert.Empty(pictures.loadOldAsset);
    }

    [Fact]
    public void A_read_that_throws_gives_the_id_back_and_the_next_read_of_it_goes_on()
    {
        var pictures = Pictures();
        var failing = pictures.OldAssetRoutine(new VorelTexture(), 3, "stand", async: false, 3, () => throw new IOException("bad bundle"));
        Assert.Throws<IOException>(() => failing.MoveNext());
        Assert.Empty(pictures.loadOldAsset);

        // Reusing id 3 proves the release: had the first failure left it held, this MoveNext would
        // return true as a wait instead of reaching the throwing reader.
        var next = pictures.OldAssetRoutine(new VorelTexture(), 3, "stand", async: false, 3, () => throw new IOException("again"));
        Assert.Throws<IOException>(() => next.MoveNext());
    }

    [Fact]
    public void A_read_waits_while_its_id_is_held_and_a_stopped_wait_leaves_the_holder_alone()
    {
        var pictures = Pictures();
        pictures.loadOldAsset.Add(3);
        var waiting = pictures.OldAssetRoutine(new VorelTexture(), 3, "stand", async: false, 3, () => throw new IOException("not yet"));
        Assert.True(waiting.MoveNext());
        Assert.True(waiting.MoveNext());
        ((IDisposable)waiting).Dispose();
        // The test added this id, not the waiting routine, so disposing the routine must not
        // remove it.
        Assert.Contains(3, pictures.loadOldAsset);
    }
}
