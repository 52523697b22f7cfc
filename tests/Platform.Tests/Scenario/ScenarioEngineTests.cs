/*
 * Runs scenario sheets in a stepped engine and checks messages, commands, sounds, pictures and
 * logs frame by frame. Make builds an engine and a host object with one registered method, and
 * most tests feed it a small inline sheet through Sheet. Time passes only through Host.Step and
 * Host.RunUntil, so typing, waits and loads can be counted in frames. The last tests need no
 * running scenario and check the package parser, the parameter statements and the rich text
 * functions directly.
 */
using Platform.Scenario;

namespace Platform.Tests.Scenario;

public class ScenarioEngineTests : EngineTest
{
    private static ScenarioBook Sample() => ScenarioBook.Parse(ContentLoader.FromRepository().ReadText("scenario/sample.json"), "sample");

    /// <summary>
    /// Wraps the rows as the single sheet "main". The extra text lands right behind the sheets
    /// object, so it has to begin with its own comma.
    /// </summary>
    private static ScenarioBook Sheet(string rowsJson, string extra = "") =>
        ScenarioBook.Parse($$"""{ "sheets": { "main": [ {{rowsJson}} ] } {{extra}} }""");

    /// <summary>A scene object the sheets call into, with the one allowed method the sample uses.</summary>
    private sealed class GameHost : Behaviour
    {
        public int Calls;
        public int Frames;
        public ScenarioCommand? Pending;

        /// <summary>
        /// Raising IsWait holds the scenario on this command. The command is kept so that Update
        /// can lower the flag later.
        /// </summary>
        public void PartnerSelect(ScenarioCommand command)
        {
            Calls++;
            command.IsWait = true;
            Pending = command;
        }

        protected override void Update()
        {
            // Holds the scenario on the command for three frames, as a server call would.
            if (Pending is null) return;
            // Frames are counted only while a command is pending, so the third such Update
            // releases it.
            if (++Frames < 3) return;
            Pending.IsWait = false;
            Pending = null;
        }
    }

    private (ScenarioEngine Engine, GameHost Host) Make(ScenarioBook book)
    {
        var go = new GameObject("Scenario");
        var engine = go.AddComponent<ScenarioEngine>();
        // Switches off real pointer input, leaving Tap as the source of taps.
        engine.ReadPointer = false;
        var host = new GameObject("ScenarioHost").AddComponent<GameHost>();
        // Sheets name the object and the method as text, so the object's name "ScenarioHost" and
        // this string must match their arguments.
        engine.Callbacks.Register(host, "PartnerSelect", host.PartnerSelect);
        engine.Setup(book);
        return (engine, host);
    }

    /// <summary>
    /// Waits for the page to finish typing, because a tap during typing only completes the page.
    /// The step afterwards lets the engine act on the tap.
    /// </summary>
    private void TapThrough(ScenarioEngine engine)
    {
        Assert.True(Host.RunUntil(() => engine.PageStatus == ScenarioPageStatus.WaitInput, 600), "page never finished typing");
        engine.Tap();
        Host.Step();
    }

    [Fact]
    public void The_sample_sheet_runs_to_its_end_through_a_jump_a_choice_and_a_game_command()
    {
        using var log = new LogCapture();
        var (engine, host) = Make(Sample());
        engine.Parameters.SetString("name", "<b>アキ</b>");
        engine.Colors.AddCustomColor("accent", Color.FromBytes(0xFF, 0xCC, 0x00));
        var ended = 0;
        engine.ScenarioEnded += () => ended++;
        var sounds = new List<ScenarioSoundRequest>();
        engine.SoundRequested += sounds.Add;
        engine.BgmVolume = 0.5f;

        engine.StartScenario("sample_001");
        // One frame is enough to run the commands ahead of the first text and open its page.
        Host.Step();
        Assert.Equal("ミラ", engine.MessageName);
        // The player's name keeps its own markup literal; the table colour becomes rich text.
        Assert.Equal("ようこそ、<color=#FFCC00FF><noparse><b>アキ</b></noparse></color>さん。", engine.MessageText);
        // The volume of 0.5 in the request is the BgmVolume set before the start.
        Assert.Equal(new ScenarioSoundRequest(ScenarioSoundKind.Bgm, "Sound/BGM/bgm-town-01.ogg", 0.5f, false), Assert.Single(sounds));
        TapThrough(engine);

        // The jump skipped a line; the next page asks the question and then offers two choices.
        Assert.Equal("どちらの剣にしますか？", engine.MessageText);
        TapThrough(engine);
        Assert.True(engine.IsSelecting);
        Assert.Equal(["長剣", "<color=#FF0000FF>短剣</color>"], engine.Choices.Select(c => c.Text));
        // Choices count from zero, so this takes the second, which the sheet records as weapon 2.
        engine.Select(1);
        Host.Step();

        Assert.Equal(2, engine.Parameters.GetInt("selected_weapon"));
        Assert.Equal(1, host.Calls);
        Assert.True(engine.IsPlaying);
        Assert.Equal(ScenarioPageStatus.None, engine.PageStatus); // held on the game command
        // The host lets go after three updates, so ten frames leave room to spare.
        Assert.True(Host.RunUntil(() => engine.PageStatus != ScenarioPageStatus.None, 10));
        Assert.Equal("おしまい。", engine.MessageText);
        Assert.Equal(1, engine.Parameters.GetInt("visits"));
        // "Quit" is not on the allow-list: logged, refused, and the sheet goes on.
        Assert.True(log.Contains(LogLevel.Error, "ScenarioHost.Quit"));
        TapThrough(engine);

        Assert.True(engine.IsEndScenario);
        Assert.False(engine.IsPlaying);
        Assert.Equal(1, ended);
        // The tags in the player's name are literal text that StripTags keeps, so they are removed
        // by hand before comparing.
        Assert.Equal(["ようこそ、アキさん。", "どちらの剣にしますか？", "おしまい。"], engine.Backlog.Select(b => ScenarioMarkup.StripTags(b.Text).Replace("<b>", "").Replace("</b>", "")));
        // This text belongs to the line that was jumped over; it must not have reached the
        // backlog.
        Assert.DoesNotContain("ここ", string.Concat(engine.Backlog.Select(b => b.Text)));
    }

    /// <summary>
    /// The three rows cover an unknown command, a registered object with an unregistered method,
    /// and an object that was never registered.
    /// </summary>
    [Theory]
    [InlineData("""{ "command": "Dance" }""", "Scenario command 'Dance' is unknown")]
    [InlineData("""{ "command": "SendMessageByName", "arg1": "ScenarioHost", "arg2": "Destroy" }""", "not an allowed game command")]
    [InlineData("""{ "command": "SendMessageByName", "arg1": "Nobody", "arg2": "PartnerSelect" }""", "not an allowed game command")]
    public void Unknown_commands_and_methods_are_logged_refused_and_skipped(string row, string logged)
    {
        using var log = new LogCapture();
        // The extra row sets a parameter, which proves that the sheet went on past the refused
        // one.
        var (engine, host) = Make(Sheet(row + """, { "command": "Param", "arg1": "after=1" }"""));
        engine.StartScenario("main");
        Host.Step();
        Assert.True(log.Contains(LogLevel.Error, logged));
        Assert.Equal(0, host.Calls);
        Assert.Equal(1, engine.Parameters.GetInt("after"));
        Assert.True(engine.IsEndScenario);
    }

    [Fact]
    public void A_destroyed_owner_loses_its_allowed_methods()
    {
        using var log = new LogCapture();
        var (engine, host) = Make(Sheet("""{ "command": "SendMessageByName", "arg1": "ScenarioHost", "arg2": "PartnerSelect" }"""));
        EngineObject.Destroy(host.GameObject);
        // A frame passes between the destroy and the start, so the command meets an owner that is
        // already gone.
        Host.Step();
        engine.StartScenario("main");
        Host.Step();
        Assert.Equal(0, host.Calls);
        Assert.True(log.Contains(LogLevel.Error, "refused"));
    }

    [Fact]
    public void Typing_is_paced_by_game_time_a_tap_completes_the_page_and_skip_mode_runs_through()
    {
        var (engine, _) = Make(Sheet("""
            { "text": "あいうえおかきくけこ" }, { "command": "Wait", "arg1": "5" }, { "text": "さしすせそ" }, { "text": "たちつてと" }
            """));
        engine.TextSpeed = 60f; // one character per frame
        engine.StartScenario("main");
        // Four frames: one for the empty page, then three characters at one per frame, giving the
        // text below.
        Host.Step(4); // the first frame shows the empty page
        Assert.Equal(ScenarioPageStatus.Typing, engine.PageStatus);
        Assert.Equal("あいう", engine.VisibleMessageText);
        Time.TimeScale = 0f; // a confirm box is up: the typing stands still
        Host.Step(5);
        Assert.Equal("あいう", engine.VisibleMessageText);
        Time.TimeScale = 1f;
        // The page has ten characters and shows three; the tap reveals the rest at once without
        // moving to the next page.
        engine.Tap();
        Host.Step();
        Assert.Equal(ScenarioPageStatus.WaitInput, engine.PageStatus);
        Assert.Equal("あいうえおかきくけこ", engine.VisibleMessageText);

        engine.ToggleSkip();
        // At 60 frames a second the five-second wait alone would take 300 frames, so ending within
        // 30 shows that skip mode cuts it short.
        Assert.True(Host.RunUntil(() => engine.IsEndScenario, 30), "skip mode did not run through the wait and the pages");
        Assert.Equal(3, engine.Backlog.Count);
    }

    [Fact]
    public void A_jump_from_outside_runs_behind_a_transition_and_a_missing_label_ends_the_scenario()
    {
        using var log = new LogCapture();
        var (engine, _) = Make(Sheet("""{ "text": "一" }, { "command": "*独り言" }, { "text": "二" }, { "command": "Jump", "arg1": "*nowhere" }"""));
        engine.StartScenario("main");
        Host.Step();
        // The label is given without the star that marks it in the sheet. The call returns with
        // the transition running, and the new page is checked once that is over.
        engine.JumpScenario("独り言");
        Assert.True(engine.IsEffecting);
        Assert.True(Host.RunUntil(() => !engine.IsEffecting, 120));
        Assert.Equal("二", engine.MessageText);
        TapThrough(engine);
        // The tap leads to the jump with the missing label, which ends the scenario and logs the
        // label instead of throwing.
        Assert.True(engine.IsEndScenario);
        Assert.True(log.Contains(LogLevel.Error, "'nowhere' is not in the loaded sheets"));
    }

    [Fact]
    public void The_backlog_and_a_hidden_window_take_taps_and_report_the_ui_state()
    {
        var (engine, _) = Make(Sheet("""{ "text": "一" }, { "text": "二" }"""));
        var states = new List<ScenarioUiState>();
        engine.UiStateChanged += states.Add;
        engine.StartScenario("main");
        Assert.True(Host.RunUntil(() => engine.PageStatus == ScenarioPageStatus.WaitInput, 60));
        engine.OpenBacklog();
        // While the backlog is open a tap must not advance the page, so the first text is still
        // there after the step.
        engine.Tap();
        Host.Step();
        Assert.Equal("一", engine.MessageText);
        engine.CloseBacklog();
        engine.HideMessageWindow();
        engine.Tap();
        Host.Step();
        Assert.Equal("一", engine.MessageText); // the tap only brought the window back
        TapThrough(engine);
        TapThrough(engine);
        // The states in order: start, backlog opened and closed, window hidden, window brought
        // back by the tap, end of the scenario.
        Assert.Equal([ScenarioUiState.Default, ScenarioUiState.Backlog, ScenarioUiState.Default, ScenarioUiState.Hidden, ScenarioUiState.Default, ScenarioUiState.Closed], states);
    }

    [Fact]
    public void A_jump_loop_that_never_waits_is_stopped_instead_of_hanging_the_frame()
    {
        using var log = new LogCapture();
        // The loop has no text or wait in it, so a single frame would never finish unless the
        // engine itself broke it off.
        var (engine, _) = Make(Sheet("""{ "command": "*loop" }, { "command": "Param", "arg1": "n+=1" }, { "command": "Jump", "arg1": "*loop" }"""));
        engine.StartScenario("main");
        Host.Step();
        Assert.True(engine.IsEndScenario);
        Assert.True(log.Contains(LogLevel.Error, "jump loop"));
    }

    [Fact]
    public void Send_message_asks_the_receiver_and_waits_while_it_keeps_the_wait_flag()
    {
        var receiver = new Receiver();
        var (engine, _) = Make(Sheet("""{ "command": "SendMessage", "arg1": "ShowSkipPrologue" }, { "text": "次" }"""));
        engine.MessageReceiver = receiver;
        engine.StartScenario("main");
        Host.Step();
        // The first frame delivers the command and asks once about the wait. The following frames
        // ask again, and the fourth call in the list lowers the flag, after which the text
        // appears.
        Assert.Equal(["do ShowSkipPrologue", "wait"], receiver.Calls);
        Host.Step();
        Assert.Equal(ScenarioPageStatus.None, engine.PageStatus);
        Host.Step(2);
        Assert.Equal(4, receiver.Calls.Count);
        Assert.Equal("次", engine.MessageText);
    }

    private sealed class Receiver : IScenarioMessageReceiver
    {
        public List<string> Calls { get; } = [];

        public void OnDoCommand(ScenarioCommand command) => Calls.Add("do " + command.Name);

        public void OnWait(ScenarioCommand command)
        {
            Calls.Add("wait");
            // Counts the "do" entry as well, so the flag falls on the third question.
            if (Calls.Count >= 4) command.IsWait = false;
        }
    }

    [Fact]
    public void Pictures_and_sounds_come_through_the_find_asset_hook_and_a_failed_file_is_skipped()
    {
        using var log = new LogCapture();
        var (engine, _) = Make(Sheet("""{ "command": "Bg", "arg1": "Texture/BG/town/day.png" }, { "command": "Bg", "arg1": "Texture/BG/town/missing.png" }, { "text": "町" }"""));
        var asked = new List<string>();
        engine.Assets.FindAsset += (_, name, type) =>
        {
            asked.Add($"{type} {name}");
            return new SlowFile(name, type, fail: name.Contains("missing", StringComparison.Ordinal));
        };
        engine.StartScenario("main");
        Host.Step();
        // Only the first picture has been asked for: the second row waits until the first file has
        // finished loading.
        Assert.Equal(["Texture Texture/BG/town/day.png"], asked);
        Assert.Null(engine.Background);
        Assert.Equal(1, engine.DownloadingFiles);
        Assert.True(Host.RunUntil(() => engine.MessageText == "町", 20));
        // The failed second picture leaves the first one in place.
        Assert.Equal("picture:Texture/BG/town/day.png", engine.Background);
        Assert.Equal(0, engine.DownloadingFiles);
        Assert.True(log.Contains(LogLevel.Error, "missing.png' failed to load"));
    }

    [Fact]
    public void A_character_stands_until_an_empty_character_row_takes_her_off()
    {
        var (engine, _) = Make(Sheet("""{ "command": "Character", "arg1": "Texture/Character/mira_01/stand.png" }, { "text": "一" }, { "command": "Character", "arg1": "" }, { "text": "二" }"""));
        engine.Assets.FindAsset += (_, name, type) => new SlowFile(name, type, fail: false);
        engine.StartScenario("main");
        Assert.True(Host.RunUntil(() => engine.MessageText == "一", 20));
        Assert.Equal("picture:Texture/Character/mira_01/stand.png", engine.Character);
        // Taps on each check, since a tap may either complete the typing or turn the page.
        Assert.True(Host.RunUntil(() =>
        {
            engine.Tap();
            return engine.MessageText == "二";
        }, 200));
        Assert.Null(engine.Character);
    }

    /// <summary>
    /// Stands in for a download: it takes two frames, then succeeds or fails as told. The picture
    /// is a string containing the file name, so a test can see which file was used.
    /// </summary>
    private sealed class SlowFile(string name, ScenarioFileType type, bool fail) : ScenarioAssetFile(name, type)
    {
        public override bool CheckCacheOrLocal() => true;

        public override System.Collections.IEnumerator LoadAsync(Action onComplete, Action onFailed)
        {
            yield return null;
            yield return null;
            if (fail)
            {
                // The error fields are set before the callback, so that whoever it informs can
                // read them.
                IsLoadError = true;
                ErrorMessage = "AssetBundleType Error";
                onFailed();
                yield break;
            }
            Texture = "picture:" + FileName;
            IsLoadEnd = true;
            onComplete();
        }

        public override void Unload() => Texture = null;
    }

    [Fact]
    public void The_colour_table_and_parameters_come_from_the_package()
    {
        var book = Sample();
        Assert.True(book.Defaults.TryGetStructTable("ColorTbl{}", out var table));
        Assert.Equal("#FFCC00", table["accent"]["code"]);
        // The table keeps an unparsable colour code as text; only TryParseColor turns it down.
        Assert.False(ScenarioColorTable.TryParseColor(table["broken"]["code"], out _));
        Assert.True(ScenarioColorTable.TryParseColor("red", out var red));
        Assert.Equal(Color.Red, red);
        Assert.Equal(ScenarioParameterType.Int, book.Defaults.TypeOf("selected_weapon"));
    }

    [Fact]
    public void A_package_read_from_padded_bytes_parses_and_a_malformed_one_is_refused()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes("""{ "sheets": { "s": [ { "text": "あ" } ] } }""");
        // Adds 1 to 32 zero bytes up to a multiple of 32: 45 bytes become 64, and 64 become 96.
        // The parser has to ignore them.
        var padded = new byte[bytes.Length + 32 - bytes.Length % 32];
        bytes.CopyTo(padded, 0);
        Assert.Equal("あ", ScenarioBook.Parse(padded).Sheets["s"][0].Text);
        // Three refusals: a sheet that is not an array, an unknown parameter type, and text that
        // is not complete JSON.
        Assert.Throws<ContentException>(() => ScenarioBook.Parse("""{ "sheets": { "s": {} } }"""));
        Assert.Throws<ContentException>(() => ScenarioBook.Parse("""{ "sheets": {}, "parameters": { "x": { "type": "date" } } }"""));
        Assert.Throws<ContentException>(() => ScenarioBook.Parse("[1, 2"));
    }

    /// <summary>
    /// Each package is valid JSON with a wrong shape inside. The error must name both the package
    /// and the spot, so the author of the content can find it.
    /// </summary>
    [Theory]
    [InlineData("""{ "sheets": {}, "parameters": { "x": 5 } }""", "parameter 'x'")]
    [InlineData("""{ "sheets": {}, "parameters": { "x": { "type": 1 } } }""", "parameter 'x'")]
    [InlineData("""{ "sheets": {}, "tables": { "T{}": [ 1 ] } }""", "table 'T{}'")]
    public void A_hostile_package_is_a_content_error_naming_the_place(string json, string place)
    {
        var e = Assert.Throws<ContentException>(() => ScenarioBook.Parse(json, "book"));
        Assert.Contains("book", e.Message);
        Assert.Contains(place, e.Message);
    }

    [Fact]
    public void A_package_path_with_a_control_character_is_missing_not_a_crash()
    {
        using var log = new LogCapture();
        // Opening a file whose path contains a NUL throws ArgumentException in .NET; the loader
        // has to answer null instead.
        Assert.Null(ScenarioBook.Load(Host.Engine.Content, "scenario/sam\0ple.json"));
    }

    /// <summary>
    /// Statements are separated by semicolons and run in order, so the first case gives 3 + 2 = 5.
    /// Plus joins strings, and a statement that cannot be parsed is skipped while the later ones
    /// still run.
    /// </summary>
    [Theory]
    [InlineData("n=3; n+=2", "n", "5")]
    [InlineData("n=3; n-=5", "n", "-2")]
    [InlineData("s=\"あ\"; s+=\"い\"", "s", "あい")]
    [InlineData("f=true", "f", "true")]
    [InlineData("bad statement; n=1", "n", "1")]
    public void Parameter_statements(string expression, string name, string expected)
    {
        using var log = new LogCapture();
        var set = new ScenarioParameterSet();
        set.Execute(expression);
        Assert.Equal(expected, set.GetString(name));
    }

    /// <summary>
    /// Only visible characters count, and open tags are closed at the cut. Inside noparse the tag
    /// is literal text, so two characters give "&lt;b" and four reach the x. The escaped line break
    /// becomes one character.
    /// </summary>
    [Theory]
    [InlineData("<color=red>赤</color>字", 1, "<color=#FF0000FF>赤</color>")]
    [InlineData("<color=red>赤</color>字", 2, "<color=#FF0000FF>赤</color>字")]
    [InlineData("<noparse><b></noparse>x", 2, "<noparse><b</noparse>")]
    [InlineData("<noparse><b></noparse>x", 4, "<noparse><b></noparse>x")]
    [InlineData("a\\nb", 3, "a\nb")]
    public void Typed_rich_text_keeps_its_tags_closed(string markup, int visible, string expected)
    {
        var rich = ScenarioMarkup.ToRichText(markup, new ScenarioColorTable(), null);
        Assert.Equal(expected, ScenarioMarkup.Truncate(rich, visible));
    }
}
