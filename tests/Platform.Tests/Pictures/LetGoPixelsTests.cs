/*
 * Tests how a Texture2D gives up its pixel array, reads it back on demand, and waits in a
 * process-wide list to be handed to the window. The window is played by two static hooks:
 * ReadBack, which supplies top-down rows, and UploadNow, which receives waiting pictures. Each
 * test saves the hooks it replaces and restores them in a finally block, since a leftover hook
 * would change later tests. Tests that count handed pictures first call UploadWaiting to empty the
 * list. A 7 × 5 picture takes 140 bytes, the unit behind the byte budgets below.
 */
using Platform.Rendering;

namespace Platform.Tests.Pictures;

/// <summary>
/// A decoded picture's pixels let go once the window holds them: every reader still sees the same pixels, read back
/// (rows turned from the window's top-down order), and pictures that are drawn into keep theirs.
/// </summary>
[Collection(Alone)]
public sealed class LetGoPixelsTests
{
    // The list of pictures waiting for the window is the process's own: run apart from the classes that decode.
    public const string Alone = "pictures waiting for the window";

    /// <summary>
    /// The sides differ, so swapping width and height shows, and the rows are few enough to follow
    /// by hand.
    /// </summary>
    private const int W = 7, H = 5;

    // A picture whose alpha is a pattern with a lone corner, so a row turned the wrong way shows.
    private static byte[] TopDownPicture()
    {
        var rgba = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var o = (y * W + x) * 4;
                // Row 0 is opaque at x = 0, 3 and 6, and row 4 at x = 1 and 4, so an upside-down
                // read gives other answers. The alpha where set runs from 40 to 160 and is never
                // zero.
                var alpha = (x + 2 * y) % 3 == 0 || (x, y) == (W - 1, 0) ? (byte)(40 + x * 20) : (byte)0;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = ((byte)(x * 30), (byte)(y * 50), 7, alpha);
            }
        return rgba;
    }

    // The window's reader: the picture as uploaded, top row first.
    private static Func<Texture2D, PixelRowsReader, bool> Window(byte[] topDown, List<string> reads) => (t, use) =>
    {
        // The names are kept so that a test can count how many read backs happened.
        reads.Add(t.Name);
        use(topDown);
        return true;
    };

    [Fact]
    public void A_let_go_picture_answers_opaque_tests_and_pixel_reads_as_before()
    {
        var topDown = TopDownPicture();
        var t = Texture2D.FromImageBytes(PngDecoder.Encode(W, H, topDown), "girl")!;
        // A copy, so the later comparison does not set the texture's array against itself.
        var before = t.Pixels.ToArray();
        var reads = new List<string>();
        var old = Texture2D.ReadBack;
        Texture2D.ReadBack = Window(topDown, reads);
        try
        {
            var version = t.Version;
            t.LetGoOfPixels();
            Assert.True(t.PixelsLetGo);
            Assert.Equal(version, t.Version); // nothing to upload again
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                    Assert.Equal(before[(y * W + x) * 4 + 3] > 0, t.IsOpaque(x, y));
            // Coordinates outside the picture answer false rather than throwing, also at x = 7,
            // one past the last column.
            Assert.False(t.IsOpaque(-1, 0));
            Assert.False(t.IsOpaque(W, H - 1));
            Assert.Single(reads); // the opaque bits are read once and kept
            Assert.True(t.PixelsLetGo);

            // These 35 calls and the Pixels read after them cost one read back together, which
            // brings the count from one to two.
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                    Assert.Equal(Color.FromBytes(before[(y * W + x) * 4], before[(y * W + x) * 4 + 1], before[(y * W + x) * 4 + 2], before[(y * W + x) * 4 + 3]), t.GetPixel(x, y));
            Assert.Equal(before, t.Pixels);
            Assert.False(t.PixelsLetGo);
            Assert.Equal(2, reads.Count);

            // Once asked for, the pixels stay: the picture may be drawn into now.
            t.LetGoOfPixels();
            Assert.False(t.PixelsLetGo);
        }
        finally
        {
            Texture2D.ReadBack = old;
        }
    }

    /// <summary>
    /// Each name is both the case label and the switch for how the test below prepares its texture.
    /// </summary>
    public static TheoryData<string> Kept => ["drawn into", "filled", "made empty", "no window"];

    [Theory]
    [MemberData(nameof(Kept))]
    public void Pictures_drawn_into_or_without_a_window_keep_their_pixels(string kind)
    {
        var topDown = TopDownPicture();
        // "made empty" comes from the constructor instead of the decoder, so it has no encoded
        // picture behind it.
        var t = kind == "made empty" ? new Texture2D(W, H) : Texture2D.FromImageBytes(PngDecoder.Encode(W, H, topDown), kind)!;
        if (kind == "drawn into") t.SetPixel(1, 1, Color.White);
        if (kind == "filled") t.Fill(Color.Black);
        var before = t.Pixels.ToArray();
        var old = Texture2D.ReadBack;
        // A null hook stands for having no window: pixels let go then could not be read back, so
        // they must stay.
        Texture2D.ReadBack = kind == "no window" ? null : Window(topDown, []);
        try
        {
            // The request is made in the same way for each case and must change nothing: the flag
            // stays false and the bytes stay equal.
            t.LetGoOfPixels();
            Assert.False(t.PixelsLetGo);
            Assert.Equal(before, t.Pixels);
        }
        finally
        {
            Texture2D.ReadBack = old;
        }
    }

    [Fact]
    public void A_failed_read_back_is_logged_and_reads_clear_without_throwing()
    {
        var t = Texture2D.FromImageBytes(PngDecoder.Encode(W, H, TopDownPicture()), "lost")!;
        var warnings = new List<string>();
        var old = Texture2D.ReadBack;
        // A hook has to be present for the pixels to be let go at all; it is swapped for a failing
        // one only afterwards.
        Texture2D.ReadBack = (_, _) => true;
        using (Log.AddSink(e => warnings.Add(e.Message)))
        {
            try
            {
                t.LetGoOfPixels();
                Texture2D.ReadBack = (_, _) => false;
                // With the read back failing, the picture counts as transparent, and Pixels still
                // has its full 140 bytes, so callers can index it as usual.
                Assert.False(t.IsOpaque(0, 0));
                Assert.Equal(Color.Clear, t.GetPixel(W - 1, H - 1));
                Assert.Equal(W * H * 4, t.Pixels.Length);
            }
            finally
            {
                Texture2D.ReadBack = old;
            }
        }
        // Two warnings for three reads: one for the opaque bits, one shared by GetPixel and
        // Pixels. The filter on the name keeps other pictures' messages out of the count.
        Assert.Equal(2, warnings.Count(w => w.Contains("'lost'", StringComparison.Ordinal) && w.Contains("read back", StringComparison.Ordinal)));
    }

    [Fact]
    public void Decoded_pictures_not_drawn_yet_are_handed_to_the_window_once_and_dropped_ones_are_not_kept()
    {
        var png = PngDecoder.Encode(W, H, TopDownPicture());
        var oldRead = Texture2D.ReadBack;
        var oldUpload = Texture2D.UploadNow;
        var handed = new List<string>();
        Texture2D.ReadBack = Window(TopDownPicture(), []);
        string[] ours = ["waiting", "drawn", "drawn into", "released", "dropped"];
        // Other classes decode pictures meanwhile: theirs are left alone.
        Texture2D.UploadNow = t =>
        {
            if (!ours.Contains(t.Name)) return;
            handed.Add(t.Name);
            t.LetGoOfPixels();
        };
        try
        {
            Texture2D.UploadWaiting(); // what other tests left
            var waiting = Texture2D.FromImageBytes(png, "waiting")!;
            var drawn = Texture2D.FromImageBytes(png, "drawn")!;
            // Letting go here plays a picture that was already drawn, which leaves nothing to hand
            // over later.
            drawn.LetGoOfPixels();
            var drawnInto = Texture2D.FromImageBytes(png, "drawn into")!;
            // Drawing into the picture takes it out of the hand-over, because its pixels must be
            // kept.
            drawnInto.SetPixel(0, 0, Color.White);
            var released = Texture2D.FromImageBytes(png, "released")!;
            released.Release();
            var dropped = DecodeAndDrop(png);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Proves that the waiting list does not itself keep a picture alive. The collection
            // has to come before UploadWaiting, or "dropped" could still be handed over.
            Assert.False(dropped.TryGetTarget(out _));
            // At least one rather than exactly one, since pictures decoded by others may be
            // waiting too.
            Assert.True(Texture2D.UploadWaiting() >= 1);
            Assert.Equal(["waiting"], handed);
            Assert.True(waiting.PixelsLetGo);
            Texture2D.UploadWaiting();
            Assert.Equal(["waiting"], handed); // once
            // Without this the three could be collected early, and their absence from the list
            // would come from the collector and not from the rule under test.
            GC.KeepAlive((drawn, drawnInto, released));
        }
        finally
        {
            (Texture2D.ReadBack, Texture2D.UploadNow) = (oldRead, oldUpload);
        }
    }

    [Fact]
    public void Waiting_pictures_are_handed_over_oldest_first_in_batches_that_stop_once_they_hold_the_bytes_asked_for()
    {
        var png = PngDecoder.Encode(W, H, TopDownPicture());
        var oldRead = Texture2D.ReadBack;
        var oldUpload = Texture2D.UploadNow;
        var calls = new List<List<string>>();
        Texture2D.ReadBack = Window(TopDownPicture(), []);
        string[] ours = ["batch 1", "batch 2", "batch 3"];
        Texture2D.UploadNow = t =>
        {
            // The last list in calls belongs to the UploadWaiting call now running, so a new list
            // must be added before each call. With no list at all, the index would throw.
            if (ours.Contains(t.Name)) calls[^1].Add(t.Name);
            t.LetGoOfPixels();
        };
        try
        {
            calls.Add([]);
            Texture2D.UploadWaiting(); // what other tests left
            var pictures = ours.Select(name => Texture2D.FromImageBytes(png, name)!).ToList();
            // A budget of one byte: each call hands exactly one picture over (others' pictures may come between ours).
            var handed = new List<int>();
            while (true)
            {
                calls.Add([]);
                var n = Texture2D.UploadWaiting(1);
                // Zero means that nothing is waiting any more, and it is the only way out of the
                // loop.
                if (n == 0) break;
                handed.Add(n);
            }
            Assert.All(handed, n => Assert.Equal(1, n));
            // The first list belongs to the emptying call above; the empty ones come from calls
            // that handed over somebody else's picture, or none.
            var ourCalls = calls.Skip(1).Where(c => c.Count > 0).ToList();
            Assert.Equal(ours, ourCalls.SelectMany(c => c));
            Assert.All(ourCalls, c => Assert.Single(c));
            Assert.All(pictures, p => Assert.True(p.PixelsLetGo));

            // A budget of two pictures' bytes: a batch closes once it holds them, so the third never goes with the first.
            calls.Clear();
            calls.Add([]);
            var again = ours.Select(name => Texture2D.FromImageBytes(png, name)!).ToList();
            while (Texture2D.UploadWaiting(2L * W * H * 4) > 0) calls.Add([]);
            Assert.Equal(ours, calls.SelectMany(c => c));
            Assert.True(calls.FindIndex(c => c.Contains("batch 3")) > calls.FindIndex(c => c.Contains("batch 1")));
            // Besides checking the flag, this use keeps the pictures reachable through the loop,
            // so none can vanish from the list.
            Assert.All(again, p => Assert.True(p.PixelsLetGo));
        }
        finally
        {
            (Texture2D.ReadBack, Texture2D.UploadNow) = (oldRead, oldUpload);
        }
    }

    [Fact]
    public void During_a_load_only_a_whole_batch_goes_to_the_window_and_a_run_that_does_not_collect_hands_nothing()
    {
        var png = PngDecoder.Encode(W, H, TopDownPicture());
        const long one = W * H * 4;
        var oldRead = Texture2D.ReadBack;
        var oldUpload = Texture2D.UploadNow;
        var handed = new List<string>();
        Texture2D.ReadBack = Window(TopDownPicture(), []);
        Texture2D.UploadNow = t =>
        {
            handed.Add(t.Name);
            t.LetGoOfPixels();
        };
        try
        {
            Texture2D.UploadWaiting(); // what other tests left
            handed.Clear();
            var first = Texture2D.FromImageBytes(png, "first")!;
            var second = Texture2D.FromImageBytes(png, "second")!;
            Assert.Equal(2 * one, Texture2D.WaitingBytes);
            // 280 bytes are waiting and 420 make a batch, so nothing moves.
            Assert.False(MemoryRelease.HandFullBatch(3 * one));
            Assert.Empty(handed);

            MemoryRelease.CollectsAfterLoads = false;
            var third = Texture2D.FromImageBytes(png, "third")!;
            // Now 420 bytes are waiting, a full batch, so the refusal can only come from the
            // switch being off.
            Assert.False(MemoryRelease.HandFullBatch(3 * one));
            Assert.Empty(handed);
            MemoryRelease.CollectsAfterLoads = true;

            var fourth = Texture2D.FromImageBytes(png, "fourth")!;
            // Of the 560 waiting bytes the oldest 420 go and 140 stay. The next call with the same
            // batch size therefore hands over nothing.
            Assert.True(MemoryRelease.HandFullBatch(3 * one));
            Assert.Equal(["first", "second", "third"], handed);
            Assert.Equal(one, Texture2D.WaitingBytes);
            Assert.False(MemoryRelease.HandFullBatch(3 * one));
            Assert.False(fourth.PixelsLetGo);
            GC.KeepAlive((first, second, third));
        }
        finally
        {
            // The switch is static, so it is turned back on even when an assertion fails midway.
            // The hooks are restored before the last UploadWaiting, so the leftover "fourth" does
            // not reach this test's recorder.
            MemoryRelease.CollectsAfterLoads = true;
            (Texture2D.ReadBack, Texture2D.UploadNow) = (oldRead, oldUpload);
            Texture2D.UploadWaiting();
        }
    }

    /// <summary>
    /// Kept out of line so that the only strong reference ends with this method's frame. Inlined,
    /// it could live on in the caller, and the picture would not be collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Texture2D> DecodeAndDrop(byte[] png) => new(Texture2D.FromImageBytes(png, "dropped")!);

    [Fact]
    public void Pictures_no_screen_hands_over_are_pruned_as_they_are_drawn()
    {
        var png = PngDecoder.Encode(W, H, TopDownPicture());
        var old = Texture2D.ReadBack;
        Texture2D.ReadBack = Window(TopDownPicture(), []);
        try
        {
            // No call to UploadWaiting is made here, so the bound has to come from the list
            // trimming itself while pictures are added or let go.
            for (var i = 0; i < 5000; i++) Texture2D.FromImageBytes(png, "drawn at once")!.LetGoOfPixels();
            Assert.True(Texture2D.WaitingCount <= 200, $"{Texture2D.WaitingCount} kept");
        }
        finally
        {
            Texture2D.ReadBack = old;
        }
    }

    [Fact]
    public void Pixels_made_off_the_window_are_let_go_like_decoded_ones_and_a_wrong_length_is_refused()
    {
        var rgba = TopDownPicture();
        var old = Texture2D.ReadBack;
        Texture2D.ReadBack = Window(rgba, []);
        try
        {
            var t = new Texture2D(0, 0) { Name = "filtered" };
            // Gives an empty 0 × 0 texture its size and its pixels in one step. The texture holds
            // the caller's own array, so later writes to rgba would show in it.
            t.LoadPixels(W, H, rgba);
            Assert.Equal((W, H), (t.Width, t.Height));
            Assert.Same(rgba, t.Pixels); // taken, not copied
            t.LetGoOfPixels();
            Assert.True(t.PixelsLetGo);
            // 139 bytes where 140 are needed: the length must match exactly.
            Assert.Throws<ArgumentException>(() => new Texture2D(0, 0).LoadPixels(W, H, new byte[W * H * 4 - 1]));
        }
        finally
        {
            Texture2D.ReadBack = old;
        }
    }
}

/// <summary>
/// Carries the attribute for the collection named by Alone and needs no members. Without it the
/// tests would run beside other classes and see the static hooks and the waiting list change under
/// them.
/// </summary>
[CollectionDefinition(LetGoPixelsTests.Alone, DisableParallelization = true)]
public sealed class PicturesWaitingForTheWindow;
