/*
 * Tests the services around the screens: scene parameters, root depths, the change to battle, the
 * clock, picture clean-up, boot, version comparison and the splash image. The engine-bound classes
 * build on ShellTest and step frames by hand, while AppVersionTests needs no engine. Much of the
 * tested state is static, so tests swap in their own hooks, such as RequestHints, Query and
 * CrashReporter, before starting the work that uses them. What runs on a worker is awaited in real
 * time instead.
 */
using Platform;
using Vorel;

namespace Game.Tests.Shell;

public class ShellServiceTests : ShellTest
{
    [Fact]
    public void Init_resets_every_record_but_the_weapon_books()
    {
        // Each record gets a value other than its default, so a reset can be told from a record
        // that was left alone.
        var p = SceneParameter.data;
        p.weaponBook.previous = SceneSendKey.Home;
        p.quest.previous = SceneSendKey.Home;
        p.quest.autoEnterRoomNumber = "123";
        p.party.previous = SceneSendKey.Home;
        p.miniMission.ListType = 3;
        p.Init();
        Assert.Equal(SceneSendKey.Home, p.weaponBook.previous);
        Assert.Equal(SceneSendKey.QuestMenu, p.quest.previous);
        Assert.Equal("", p.quest.autoEnterRoomNumber);
        Assert.Equal(SceneSendKey.FormationMenu, p.party.previous);
        Assert.Equal(-1, p.miniMission.ListType);
        // The weapon books' record does have a default, GameMenu, but only its own Reset brings it
        // back.
        p.weaponBook.Reset();
        Assert.Equal(SceneSendKey.GameMenu, p.weaponBook.previous);
    }

    [Fact]
    public void A_wake_up_quest_that_is_not_multi_keeps_the_guest_flag()
    {
        var p = SceneParameter.data;
        p.quest.guest = true;
        // Only the first of the two flags differs between the two calls: false leaves guest as it
        // was, true clears it. The call also fills the quest record, not just the wake-up one.
        p.wakeup.SetWakeQuestScene(3, 30, Quest.EntryType.Friend, false, false, "55");
        Assert.True(p.quest.guest);
        Assert.Equal((3, 30, "55", SceneSendKey.Quest), (p.quest.autoAreaID, p.quest.questId, p.quest.autoEnterRoomNumber, p.wakeup.Scene));
        p.wakeup.SetWakeQuestScene(3, 30, Quest.EntryType.Friend, true, false, "55");
        Assert.False(p.quest.guest);
    }

    /// <summary>
    /// Depths lie 15 apart round -2000, even numbers above and odd ones below. Number 4 is the
    /// second step up, -2000 + 30 = -1970, and 5 the second down, -2030.
    /// </summary>
    [Theory]
    [InlineData(1, -2000f)]
    [InlineData(2, -1985f)]
    [InlineData(3, -2015f)]
    [InlineData(4, -1970f)]
    [InlineData(5, -2030f)]
    public void Root_depths_alternate_round_the_centre(int number, float depth) => Assert.Equal(depth, RootDepth.DepthOf(number));

    [Fact]
    public void A_freed_root_number_is_given_again()
    {
        var one = new GameObject("one").AddComponent<RootDepth>();
        var two = new GameObject("two").AddComponent<RootDepth>();
        Assert.Equal((1, 2), (one.Number, two.Number));
        EngineObject.Destroy(one.GameObject);
        // A frame passes so that the destroyed root is gone and has given up its number.
        Host.Step(1);
        // The freed 1 is given, not the next unused 3, and the root holding 2 keeps its depth of
        // -1985.
        Assert.Equal(1, new GameObject("three").AddComponent<RootDepth>().Number);
        Assert.Equal(-1985f, two.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// Three different ids, so the check for 11 on the tips shows that TextureID was passed and not
    /// one of the others.
    /// </summary>
    private sealed class Weapon : global::Model.Interfaces.IWeapon
    {
        public int BaseID => 1;
        public int TextureID => 11;
        public int VoiceID => 12;
    }

    [Fact]
    public void One_battle_change_at_a_time_and_a_forced_stop_destroys_nothing()
    {
        // The change shows its tips on the front layer, so one must exist before ChangeBattle is
        // called.
        var front = new GameObject("Forefront").AddComponent<SceneFront>();
        front.TipsLoading.RequestHints = _ => { }; // the tips never arrive
        var marked = new GameObject("marked").AddComponent<RootDepth>();
        marked.Destroyable = true;
        Assert.True(Executer.ChangeBattle(new Weapon()));
        // Refused with no frame stepped in between: the guard is taken within the first call, not
        // when the change begins to run.
        Assert.False(Executer.ChangeBattle(new Weapon()));
        Host.Step(3);
        Assert.True(Executer.AnyExecuting);
        Assert.True(Executer.ForceStopExecuting());
        Assert.False(Executer.AnyExecuting);
        // Gives anything left of the stopped change time to act; the marked root must survive
        // because the change never got past its tips.
        Host.Step(5);
        Assert.False(marked.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_change_shows_the_tips_waits_for_them_and_frees_the_guard_before_the_roots_go()
    {
        var front = new GameObject("Forefront").AddComponent<SceneFront>();
        ReplyHandler<global::Model.HintList>? answer = null;
        // Keeps the reply handler instead of answering, so the test decides when the tips arrive
        // and can look at the wait before that.
        front.TipsLoading.RequestHints = cb => answer = cb;
        var marked = new GameObject("marked").AddComponent<RootDepth>();
        marked.Destroyable = true;

        Assert.True(Executer.ChangeBattle(new Weapon()));
        Assert.False(Executer.ChangeBattle(new Weapon()));
        Host.Step(3);
        Assert.True(front.TipsLoading.IsActive);
        Assert.Equal(11, front.TipsLoading.WeaponTextureId);
        Assert.True(Executer.CantExecute());
        Assert.False(Executer.ChangeBattle(new Weapon()));
        // While the tips are awaited even a destroyable root stays up, so the old screen is not
        // lost early.
        Assert.True(marked.GameObject.ActiveSelf);

        answer!.Receive(new global::Model.HintList { hints = [new global::Model.Hint { title = "ヒント", body = "本文" }] });
        Host.Step(2);
        // The guard is free at once; the marked roots go over the next frames, and only then would "Battle" load.
        Assert.False(Executer.AnyExecuting);
        // Returns false because nothing is running any more: once the guard is free, the rest of
        // the change cannot be stopped this way.
        Assert.False(Executer.ForceStopExecuting());
        Assert.Equal("ヒント", front.TipsLoading.Current!.Title);
        Assert.False(marked.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_clock_follows_a_good_query_and_keeps_it_through_a_failed_one()
    {
        // An offset of 90 means the local clock is 90 seconds ahead, so the server's time is found
        // by subtracting it.
        VorelTime.Query = _ => 90.0;
        VorelTime.Initialize();
        // The query runs on a worker: wait in real time, not in frames.
        Assert.True(Host.RunUntilReal(() => VorelTime.Offset == 90.0, TimeSpan.FromSeconds(20)), "the first offset");
        // The server's clock applies the offset; a held clock stands where a test put it whatever the offset.
        Assert.Equal(Time.UtcNow.AddSeconds(-90), ServerClock.UtcNow);
        Assert.Equal(Time.UtcNow.AddSeconds(-90).ToLocalTime(), ServerClock.LocalNow);
        // A held clock starts at exactly this second. Stepping 2.5 gives 1,800,000,002.5, and
        // UnixNow drops the fraction, hence the 2 below; the offset of 90 plays no part.
        ServerClock.Hold(1_800_000_000L);
        ServerClock.Step(2.5);
        Assert.Equal(1_800_000_002L, ServerClock.UnixNow);
        ServerClock.Release();
        Assert.Equal(Time.UtcNow.AddSeconds(-90), ServerClock.UtcNow);
        VorelTime.Query = _ => throw new Platform.Device.NtpException("no answer");
        VorelTime.UpdateOffset();
        // A failed query leaves Offset unchanged, so there is no new value to wait for; the count
        // of pending queries falling to 0 tells that it has ended.
        Assert.True(Host.RunUntilReal(() => VorelTime.PendingQueries == 0, TimeSpan.FromSeconds(20)), "the failed query");
        Assert.Equal(90.0, VorelTime.Offset);
    }

    [Fact]
    public void Old_cached_pictures_are_deleted_and_everything_else_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"vorel-images-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        var limit = new DateTime(2026, 1, 15, 0, 0, 0, DateTimeKind.Utc);
        // The access time is set after the write, as writing could move it. The name may hold a
        // subfolder, which must already exist.
        string Make(string name, DateTime accessed)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllText(path, "x");
            File.SetLastAccessTimeUtc(path, accessed);
            return path;
        }
        // The limit itself is kept and one tick before it is deleted. The older picture lies in a
        // subfolder, so the clean-up must go down into those too.
        var atLimit = Make("at.png", limit);
        var older = Make("sub/older.png", limit.AddTicks(-1));
        // Far older than the limit, but not a picture by its extension, so age alone does not
        // delete it.
        var data = Make("old.dat", limit.AddDays(-100));
        Initialize.CleanImages(dir, limit);
        Assert.True(File.Exists(atLimit));
        Assert.False(File.Exists(older));
        Assert.True(File.Exists(data));
        // A cache folder that does not exist must be passed over without an exception.
        Initialize.CleanImages(Path.Combine(dir, "missing"), limit);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Boot_loads_the_front_layer_then_the_title_and_a_second_boot_only_the_title()
    {
        var crashDir = Path.Combine(Path.GetTempPath(), $"vorel-crashes-{Guid.NewGuid():N}");
        // Set before the boot scene loads, so that boot works with a reporter writing to the
        // test's own folder.
        Initialize.CrashReporter = new Platform.Device.CrashReporter(crashDir);
        Platform.SceneManager.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);
        RunUntil(() => Initialize.completed, "boot");
        Host.Step(2);
        Assert.True(AndroidPlugins.Push.IsStarted);
        // NotifyMessage returns the path of the report it wrote, or null, so the text is read back
        // from that file.
        var report = File.ReadAllText(Initialize.CrashReporter.NotifyMessage("check")!);
        Assert.Contains("\"DiskSpace\"", report, StringComparison.Ordinal);
        Initialize.CrashReporter = null;
        Directory.Delete(crashDir, true);
        Assert.True(Initialize.initialized);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.NotNull(Platform.SceneManager.GetSceneByName(Initialize.FrontScene));
        Assert.NotNull(Platform.SceneManager.GetSceneByName(Initialize.TitleManager));
        Assert.True(SceneFront.HasInstance);

        var front = SceneFront.Instance;
        Platform.SceneManager.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);
        RunUntil(() => Platform.SceneManager.GetSceneByName(Initialize.TitleManager) is not null && Initialize.completed, "the title again");
        // The front layer outlives a Single load, and the second boot must find it there instead
        // of making another.
        Assert.Same(front, SceneFront.Instance);
    }
}

public class AppVersionTests
{
    /// <summary>
    /// True means the second version is newer than the app's. Parts compare as numbers, so 1.10
    /// beats 1.9, which text order would deny. A missing part counts as 0: 1.9 equals 1.9.0, while
    /// 2.0 is older than 2.0.1. A version with a part that is no number, or an empty one, is never
    /// newer.
    /// </summary>
    [Theory]
    [InlineData("1.9", "1.10", true)]
    [InlineData("1.9", "1.9.0", false)]
    [InlineData("1.0", "1.a", false)]
    [InlineData("2.0.1", "2.0.0", false)]
    [InlineData("2.0", "2.0.1", true)]
    [InlineData("1.2", "", false)]
    public void Versions_compare_part_by_part(string app, string version, bool older) => Assert.Equal(older, AppVersion.IsNewer(version, app));
}

public class SplashImageTests : ShellTest
{
    [Fact]
    public void Hiding_calls_back_once_after_the_animation_and_a_second_hide_keeps_the_first_callback()
    {
        var go = new GameObject("Splash");
        var animator = go.AddComponent<Platform.Animation.Animator>();
        animator.RuntimeAnimatorController = Platform.Animation.AnimatorController.Load(Engine.Current.Content, "Splash");
        var splash = go.AddComponent<SplashImage>();
        // Lets the animator get going before the hide is asked for.
        Host.Step(2);
        var ran = new List<string>();
        splash.PlayHide(() => ran.Add("first"));
        // Comes while the first hide is still playing: its callback is dropped, neither queued nor
        // put in place of the first.
        splash.PlayHide(() => ran.Add("second"));
        Host.StepSeconds(0.5);
        Assert.Equal(["first"], ran);
        // The splash destroys its own object once hidden, so callers must not use it after the
        // callback.
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void An_inactive_animator_ignores_the_hide()
    {
        var go = new GameObject("Splash");
        var animator = go.AddComponent<Platform.Animation.Animator>();
        animator.RuntimeAnimatorController = Platform.Animation.AnimatorController.Load(Engine.Current.Content, "Splash");
        // With the animator off no hide animation can play or end, so the callback never comes and
        // the object stays; a caller cannot count on being called back.
        animator.Enabled = false;
        var splash = go.AddComponent<SplashImage>();
        var ran = 0;
        splash.PlayHide(() => ran++);
        Host.StepSeconds(0.5);
        Assert.Equal(0, ran);
        Assert.False(go.IsDestroyed);
    }
}
