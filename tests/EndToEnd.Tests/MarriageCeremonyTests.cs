/*
 * Plays the marriage ceremony from the contract sheet to its closing plate with the authored
 * timings cut short. Home logs in a new player, makes the girl ready and wraps the ceremony's end
 * callback; Marry opens the sheet and answers its questions; TapUntil then taps until an awaited
 * state. Home has to run first, since it sets the account key and the timings, and a test with its
 * own timings sets them between Home and Marry. The ceremony, its timings and the movie decoder
 * are reached through static members, so these settings hold for whatever runs after them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MarriageRegistration;
using Platform;
using Platform.Audio;
using Platform.Video;
using Vorel;
using Vorel.TestServer;
using Sheet = MarriageRegistration.Manager;

namespace EndToEnd.Tests;

/// <summary>
/// The marriage ceremony itself, on short timings, from the contract sheet against the built-in server: tapped through
/// to the end with the sheet's married look set under the closing plate, and with effect movies that fail.
/// </summary>
public sealed class MarriageCeremonyTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int Girl = 11;
    private const int Ring = 9101;
    private const int Lily = 9201;

    /// <summary>
    /// The account of the running test, set by Home. Stored depends on it.
    /// </summary>
    private string _key = "";
    /// <summary>
    /// Kept between calls, so presses and releases go on alternating from one TapUntil to the next.
    /// </summary>
    private bool _held;
    private readonly List<string> _ended = [];

    /// <summary>
    /// Gives an empty text while there is no state machine yet, so a wait on a state name simply
    /// goes on.
    /// </summary>
    private static string CeremonyState => Marriage.Manager.Fsm?.Owner?.CurrentRootStateName ?? "";
    private static string SheetState => Sheet.Fsm?.Owner?.CurrentRootStateName ?? "";

    /// <summary>The authored timings with every time cut to a frame or so, three taps to fill her, one beat.</summary>
    private static Marriage.Data.AnimationDefines ShortTimes(Action<JsonObject>? tweak = null)
    {
        // Starts from the authored file, so fields added there are shortened too. Its comments
        // have to be skipped, as the JSON parser rejects them by default.
        var root = JsonNode.Parse(ContentLoader.FromRepository().ReadText(Marriage.Data.Asset.DefinesPath),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // The fields are copied to a list because the record is written to inside the loop. Only
        // plain values whose names end in one of the listed words change, in any letter case;
        // nested objects and arrays stay as authored.
        foreach (var (_, record) in root)
            foreach (var (field, value) in record!.AsObject().ToList())
                if (value is JsonValue && System.Text.RegularExpressions.Regex.IsMatch(field, "(?i)(time|wait|delay|sec|tap)$"))
                    record.AsObject()[field] = 0.02;
        // Has to follow the loop: "needTap" and "redisplayPleaseTap" end in "tap" as well, and
        // would otherwise stay at 0.02.
        root["injection"]!["needTap"] = 3;
        root["injection"]!["beatCount"] = 1;
        root["injection"]!["redisplayPleaseTap"] = 0.1;
        // Runs last, so a test's own values win over the short ones.
        tweak?.Invoke(root);
        return Marriage.Data.AnimationDefines.Parse(root.ToJsonString(), "short times");
    }

    private T Stored<T>(Func<PlayerState, T> work) => Server.Store.Transact(Server.Store.FindAccount(_key)!, work);

    private void Home()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        RunUntil(() => HomeEngine.HomeManager.State is { IsHomeTop: true }, "the home top");
        Stored(s =>
        {
            var girl = Armory.Weapon(s, Girl)!;
            girl["level"] = 60;
            girl["affection"] = 100;
            girl["max_affection"] = 100;
            // Adding the difference sets the stack to an exact count: a player with three rings
            // gets -2, one with none gets 1.
            Inventory.Add(s, Ring, 1 - Inventory.Count(s, Ring));
            Inventory.Add(s, Lily, 2 - Inventory.Count(s, Lily));
            return 0;
        });
        Marriage.Data.Asset.Override = ShortTimes();
        _ended.Clear();
        // The real ceremony, with what the sheet's end callback sees noted.
        Ceremony.Show = (girl, flower, bigamy, end) => Marriage.Manager.Show(girl, flower, bigamy, result =>
        {
            // Noted before the sheet's own callback runs, so the plate and state are those the
            // sheet is called under, not those it leaves behind.
            _ended.Add($"result {result}, plate {Marriage.Manager.UICanvas!.Fade.Alpha}, state {CeremonyState}");
            end(result);
        });
    }

    private void Marry()
    {
        Sheet.Show(Girl, null);
        // Both state machines have to be waiting before the start button is pressed.
        RunUntil(() => SheetState == "Waiting" && Sheet.Fsm!.CurrentState == State.Wait, "the sheet waiting");
        Sheet.UI!.OnContractStart();
        // Two questions stand between the button and the ceremony, and each is answered with OK.
        for (var i = 0; i < 2; i++)
        {
            RunUntil(() => Dialogs.Current?.Kind == FrontDialogKind.Select, "a question");
            Dialogs.PressOk();
        }
    }

    /// <summary>A finger let go every other frame.</summary>
    private void Tap()
    {
        _held = !_held;
        Engine.Current.Input.Feed(new Vector2(320, 568), _held);
    }

    private void TapUntil(Func<bool> done, string what) => RunUntil(() =>
    {
        // Checked before the tap, so no further tap is fed once the awaited state is there to skip
        // part of it.
        if (done()) return true;
        Tap();
        return false;
    }, what);

    [Fact]
    public void Tapped_through_the_ceremony_ends_under_its_plate_with_her_married_and_lets_her_pictures_go()
    {
        Home();
        Marry();
        RunUntil(() => CeremonyState == "Talk", "the talk");
        // The ceremony runs at 60 frames a second and hands back 30 once it is closed, as checked
        // further down.
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(new Vector2(0, -170), Marriage.Manager.RingPosition);
        var frame = Marriage.Manager.UICanvas!.Message;
        // Her line is typed into the frame; taps skip and end it, then the ring waits for its tap.
        TapUntil(() => CeremonyState == "Approach", "the ring");
        Assert.StartsWith("わたしの炎は", frame.Message.Value);
        TapUntil(() => CeremonyState == "OpenHerHeart", "the love injection");
        // The state alone is not enough, since it is entered before the power-up notice has
        // appeared.
        TapUntil(() => CeremonyState == "ContractComplete" && Marriage.Manager.UICanvas.FinishWards.PowerUpShown, "the finish words");
        Assert.Empty(_ended);
        TapUntil(() => CeremonyState == "Standby" && !Marriage.Manager.IsActive, "the ceremony closed");

        // The sheet heard the end once, under the opaque plate, before it faded; its married look is set.
        Assert.Equal(["result False, plate 1, state Finish"], _ended);
        RunUntil(() => Sheet.UI!.ContractDate.Stamped, "the stamp");
        Assert.True(Stored(s => Armory.Weapon(s, Girl)!.Bool("married")));
        Assert.False(Marriage.Manager.UICanvas.GameObject.ActiveSelf);
        Assert.Equal(30, Time.TargetFrameRate);
        // The pictures are let go but the scene stays loaded, and the replay below starts from
        // that.
        RunUntil(() => Marriage.Manager.Asset!.girls.textures.Count == 0, "her pictures let go at rest");
        Assert.True(Loaded(Marriage.Manager.SceneName));

        // A replay for the married girl asks the server nothing and plays again from the start.
        var marriages = Server.Requests.Count(r => r.Path.EndsWith("/marriage", StringComparison.Ordinal));
        // Pressed directly and not through Marry, because no questions come up for a girl already
        // married.
        Sheet.UI!.OnContractStart();
        RunUntil(() => CeremonyState == "Talk", "the replay's talk");
        TapUntil(() => CeremonyState == "Standby" && !Marriage.Manager.IsActive, "the replay closed");
        Assert.Equal(2, _ended.Count);
        Assert.Equal(marriages, Server.Requests.Count(r => r.Path.EndsWith("/marriage", StringComparison.Ordinal)));
    }

    /// <summary>A decoder that fails the full clips (read from files) and, when told, their built-in copies too.</summary>
    private sealed class BreakingDecoder(bool copiesBroken) : IMovieDecoder
    {
        private static readonly MovieInfo Info = new(16, 16, 30, 0.2, false);
        /// <summary>
        /// Counted with Interlocked, so the number holds even if clips are probed on different
        /// threads.
        /// </summary>
        public int CopiesProbed;
        public string Name => "breaking";
        public string? Unavailable => null;

        public MovieInfo? Probe(MovieClip clip, out string error)
        {
            // A clip without a file path is a built-in copy, made from bytes by the test's
            // LowQuality function.
            var copy = clip.FilePath is null;
            if (copy) Interlocked.Increment(ref CopiesProbed);
            // The error text decides the result: a full clip fails in both runs, a copy only when
            // copiesBroken is set. An empty text returns Info, any other returns null.
            error = copy && !copiesBroken ? "" : "broken clip";
            return error.Length == 0 ? Info : null;
        }

        public IMovieFrames? OpenVideo(MovieClip clip, MovieInfo info, double start, out string error)
        {
            error = "";
            // Turns the start time into a frame number, so a start at 0.1 seconds and 30 frames a
            // second begins at frame 3.
            return new Frames((long)(start * info.FrameRate), info.FrameCount);
        }

        public AudioClip? DecodeAudio(MovieClip clip, MovieInfo info, out string error)
        {
            error = "";
            return null;
        }

        private sealed class Frames(long next, long count) : IMovieFrames
        {
            /// <summary>
            /// Leaves the pixels untouched and only counts: with next at 4 and count at 6, two
            /// reads succeed and the third ends the movie.
            /// </summary>
            public bool Read(Span<byte> rgba) => next++ < count;
            public void Dispose() { }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Effect_movies_that_fail_fall_back_to_their_copies_and_failing_again_say_so_once(bool copiesBroken)
    {
        Home();
        var decoder = new BreakingDecoder(copiesBroken);
        MovieDecoder.Current = decoder;
        // The three bytes are not decoded, as the decoder above looks only at whether the clip has
        // a path.
        Marriage.VideoPlayers.LowQuality = name => MovieClip.FromBytes(name, [1, 2, 3]);
        Marriage.VideoPlayers? video = null;
        var confirms = 0;
        Marry();
        TapUntil(() =>
        {
            // The first players seen are kept, so that they can still be asked about errors after
            // the ceremony has closed.
            video ??= Marriage.Manager.Video;
            // The notice is looked for inside the wait, because it can come up in any frame. It is
            // counted and confirmed there, so a second one would raise the count to two.
            if (Dialogs.Current is { } d && d.Text == Message.Confirm(Marriage.Task.Initialize.EffectIsSimpleKey))
            {
                confirms++;
                Dialogs.PressOk();
            }
            return CeremonyState == "Standby" && _ended.Count == 1 && !Marriage.Manager.IsActive;
        }, "the ceremony's end");
        Assert.Equal(copiesBroken ? 1 : 0, confirms);
        Assert.Equal(copiesBroken, video!.HasError());
        // Four probes are expected in both runs, so a copy that fails must not bring on further
        // tries.
        Assert.Equal(4, decoder.CopiesProbed);
        Assert.All(Enum.GetValues<Marriage.VideoPlayers.Video>(), v => Assert.Equal(copiesBroken, video.CheckErrorPlayer(video.GetPlayer(v))));
        Assert.Contains(Log.Entries, e => e.Message.StartsWith(Marriage.VideoPlayers.ErrorLine, StringComparison.Ordinal));
        RunUntil(() => Sheet.UI!.ContractDate.Stamped, "the stamp");
    }

    /// <summary>
    /// Waits for the inner routine to finish and only then calls done, which gives RunUntil a flag
    /// to watch.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator body, Action done)
    {
        yield return body;
        done();
    }

    [Fact]
    public void The_finish_words_pop_in_in_turn_the_prompt_and_balloon_pulse_and_the_marks_lean_as_their_table_says()
    {
        Home();
        // Replaces the timings Home has set, so it must come after Home and before Marry opens the
        // ceremony.
        Marriage.Data.Asset.Override = ShortTimes(root =>
        {
            // These times are long enough to be told apart in frames. In order they are a 0.2
            // delay, four words at 0.1 each, a 0.3 wait and a 0.2 fade, 1.1 seconds in all.
            var show = root["finishWardShow"]!.AsObject();
            (show["delay"], show["oneWardScaleTime"], show["oneWardFadeTime"], show["powerUpShowWait"], show["powerUpFadeTime"]) = (0.2, 0.1, 0.1, 0.3, 0.2);
            root["finishWardHideWard"]!["fadeTime"] = 0.25;
            root["pleaseTap"]!["tapAnimTime"] = 0.2;
        });
        Marry();
        // Once her line is being typed the talk has reset the overlay; the words below are the test's own.
        RunUntil(() => CeremonyState == "Talk" && Marriage.Manager.UICanvas!.Message.Message.Value.Length > 0, "the talk typing");
        var canvas = Marriage.Manager.UICanvas!;
        var finish = canvas.FinishWards;
        const double frame = 1 / 60.0;

        // Each word is a picture; each is whole before the next begins; the notice's wait starts once, after the last.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => $"pictures/marriage/finish_word_{i}.png"), finish.Words.Select(w => ((Platform.UI.Image)w).Sprite?.Name));
        var start = Time.TimeSinceStart;
        var whole = new double?[4];
        var waits = new List<(double At, int Whole)>();
        var done = false;
        // The callback notes when the notice's wait starts and how many words are at full alpha by
        // then. A call per word, or one made too early, would show in this list.
        Vorel.Coroutine.Start(Then(finish.Show(Vector2.Zero, () => waits.Add((Time.TimeSinceStart - start, finish.Words.Count(w => w.Color.A >= 1f))), null), () => done = true));
        RunUntil(() =>
        {
            // Keeps the first frame in which each word is active and opaque; later frames leave
            // the time as it is.
            for (var i = 0; i < 4; i++) whole[i] ??= finish.Words[i].GameObject.ActiveSelf && finish.Words[i].Color.A >= 1f ? Time.TimeSinceStart - start : null;
            return done;
        }, "the finish words and the notice");
        var took = Time.TimeSinceStart - start;
        // The third word (i = 2) is due at 0.5 seconds and may come between about 0.467 and 0.65.
        // The upper margin grows with each word, because every step can run over by some frames.
        Assert.All(Enumerable.Range(0, 4), i => Assert.InRange(whole[i]!.Value, 0.2 + 0.1 * (i + 1) - 2 * frame, 0.2 + 0.1 * (i + 1) + 3 * (i + 1) * frame));
        Assert.Single(waits);
        Assert.Equal(4, waits[0].Whole);
        // The 1.1 seconds may stretch to about 1.37, as the frames lost in the separate steps add
        // up.
        Assert.InRange(took, 0.2 + 0.4 + 0.3 + 0.2 - 2 * frame, 0.2 + 0.4 + 0.3 + 0.2 + 16 * frame);
        var notice = finish.Transform.Find("PowerUp")!.GameObject;
        Assert.True(finish.PowerUpShown, $"notice alpha {notice.GetComponent<Platform.UI.CanvasGroup>()!.Alpha} active {notice.ActiveSelf} state {CeremonyState}");

        // They hide together: one fade's time, not four.
        start = Time.TimeSinceStart;
        // Has to be cleared before the next routine starts, or the wait below would end at once on
        // the old value.
        done = false;
        Vorel.Coroutine.Start(Then(finish.WordHide(), () => done = true));
        RunUntil(() => done, "the words hidden");
        // Four fades one after another would take a full second, far outside this range.
        Assert.InRange(Time.TimeSinceStart - start, 0.25 - 2 * frame, 0.25 + 3 * frame);
        Assert.All(finish.Words, w => Assert.Equal(0f, w.Color.A));

        // The prompt's glow waits half a second, then swells to 0.3 and back; hidden, the prompt fades and stays.
        canvas.ShowPleaseTap(false);
        // Still inside the half-second pause, so the prompt is shown while its glow is zero.
        Host.StepSeconds(0.3);
        Assert.True(canvas.PleaseTapShown);
        Assert.Equal(0f, canvas.PleaseTapGlow);
        // Stepped frame by frame, since the very top may fall between two frames. The limit of 60
        // frames keeps a glow that does not rise from looping without end.
        for (var i = 0; i < 60 && canvas.PleaseTapGlow < 0.29f; i++) Host.Step();
        var peak = canvas.PleaseTapGlow;
        // Back down, then resting in the pause.
        Host.StepSeconds(0.35);
        Assert.InRange(peak, 0.29f, 0.3f);
        Assert.True(canvas.PleaseTapGlow < 0.05f, $"the glow went back to {canvas.PleaseTapGlow}");
        canvas.HidePleaseTap();
        Host.StepSeconds(0.1);
        Assert.False(canvas.PleaseTapShown);

        // The balloon grows in with "!", then pulses: a second's rest, then its mark swells and fades.
        var balloon = canvas.Transform.Find("Balloon")!.GameObject.GetComponent<Marriage.UI.MessageBalloon>()!;
        balloon.Show(Marriage.UI.MessageBalloon.Type.Exclamation, 0.2f);
        Assert.Equal("!", balloon.Label.Value);
        // Halfway through the 0.2 seconds of growth, so the scale must lie between its start and
        // full size.
        Host.StepSeconds(0.1);
        Assert.InRange(balloon.Transform.LocalScale.X, 0.3f, 0.9f);
        // Brings the total to 1.15 seconds: growth ends at 0.2 and the rest lasts until 1.2, so
        // the mark is still at its normal size.
        Host.StepSeconds(0.15 + 0.9);
        Assert.Equal(1f, balloon.Transform.LocalScale.X);
        Assert.Equal(1f, balloon.Label.Color.A);
        // At 1.4 seconds the pulse is 0.2 seconds in; the next step, to 1.6, finds the mark opaque
        // again.
        Host.StepSeconds(0.25);
        Assert.True(balloon.Label.RectTransform.LocalScale.X > 1.1f && balloon.Label.Color.A < 0.5f, "the mark swells and fades");
        Host.StepSeconds(0.2);
        Assert.Equal(1f, balloon.Label.Color.A);
        balloon.Hide();
        Assert.False(balloon.GameObject.ActiveSelf);
        // Hiding puts the mark's scale back too, so the next show does not begin in mid-pulse.
        Assert.Equal(1f, balloon.Label.RectTransform.LocalScale.X);

        // Each mark leans as its table says; a mark with no entry shows nothing, upright. The box is set without animation.
        var characters = Marriage.Manager.CharacterCanvas!;
        var mark = characters.ReactionMark.GameObject.GetComponent<Platform.UI.Image>()!;
        foreach (var (kind, sprite, lean) in new[] { (Marriage.UI.ReactionMark.Mark.Question, "pictures/marriage/question.png", 10f), (Marriage.UI.ReactionMark.Mark.Exclamation, "pictures/marriage/exclamation.png", -8f), (Marriage.UI.ReactionMark.Mark.Non, null, 0f) })
        {
            characters.ReactionMark.Change(kind);
            Assert.Equal(sprite, mark.Sprite?.Name);
            // Compares the angles as directions, so a lean of -8 also matches when it is read back
            // as 352.
            Assert.Equal(0f, Platform.Mathf.DeltaAngle(lean, mark.RectTransform.LocalEulerAngles.Z), 3);
        }
        // A state that is neither Open nor Close has to leave both pictures hidden.
        foreach (var state in Enum.GetValues<Marriage.UI.Ring.State>())
        {
            characters.Ring.Setup(state);
            Assert.Equal(state == Marriage.UI.Ring.State.Open, characters.Ring.Transform.Find("Open")!.GameObject.ActiveSelf);
            Assert.Equal(state == Marriage.UI.Ring.State.Close, characters.Ring.Transform.Find("Close")!.GameObject.ActiveSelf);
        }
    }
}
