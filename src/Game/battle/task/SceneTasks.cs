using Api;
using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace BattleEngine.Task.Scene
{
    /// <summary>The base of the scene graph's actions: the facade is the blackboard's "scene_state".</summary>
    public abstract class BattleActionTask : BattleTask
    {
        protected SceneState State { get; private set; } = null!;

        protected override string? OnInit()
        {
            State = Blackboard.GetValue<SceneState>("scene_state")!;
            return State is null ? "the battle graph has no \"scene_state\"" : null;
        }

        protected static BattleData Data => BattleManager.Data;

        protected static EnemyTroop? Troop => BattleManager.HasBattle ? BattleManager.Data.Wave.StrikeTroop : null;

        /// <summary>The troop's first target, its HP bar filling up as the troop comes in.</summary>
        protected static void FirstTarget()
        {
            var target = Troop?.FirstTarget(Data.Basic.RandomTarget);
            if (target is not null && UI.BattleScreen.Current is { Started: true } screen) screen.View.EnemyPanel.Setup(target, true);
        }

        protected static void Cutin(string name, bool show = true, int how = 1) => BattleManager.Cue(new BattleCue(BattleCueKind.Cutin, show ? how : 0, Text: name));

        /// <summary>
        /// A new chain of hits: the log opens its next combo slot (the enemies' combo skills read it, headless too) and the
        /// screen's counter starts again from 0.
        /// </summary>
        protected static void ResetHitCounter()
        {
            Data.Logger.NextStepComboIndex();
            BattleManager.Cue(new BattleCue(BattleCueKind.HitCounter, 0));
        }

        /// <summary>
        /// Loading and set-up run at the device's low rate (unless the player chose the high one); the fight at 60. Only a
        /// battle on screen has a frame rate to choose.
        /// </summary>
        protected static void FrameRate(bool high)
        {
            if (UI.BattleScreen.Current is null) return;
            if (high) Setting.HighFPSMode();
            else Setting.LowFPSMode();
        }

        /// <summary>Whether the screen's cut-ins cued so far still play (without a screen nothing is shown or waited for).</summary>
        protected static bool CutinsPlaying => UI.BattleScreen.Current is { Started: true } screen && screen.View.Cutins.PlainPlaying;

        /// <summary>
        /// Shows the text (when there is one) and leaves for the root screen, whose load takes the battle graph down;
        /// the routine waits for it.
        /// </summary>
        protected static IEnumerator LeaveForRoot(string? text)
        {
            Platform.Time.Unpaced = false;
            if (!string.IsNullOrEmpty(text)) yield return Tell(text);
            ShellEvents.LoadScene(ActionEnd.RootScene);
            while (true) yield return null;
        }
    }

    /// <summary>Passes at the moment the scene graph receives its key.</summary>
    public sealed class ConditionEvent : EventCondition<BattleSendKey>
    {
        public BattleSendKey SendKey { get; set; }

        protected override BattleSendKey Key => SendKey;

        protected override string DefaultLabel => $"[{SendKey}]";
    }

    /// <summary>The kind of battle the setup decided.</summary>
    public sealed class ConditionBattleType : ConditionTask
    {
        public BattleType Kind { get; set; }

        protected override string DefaultLabel => $"{Kind}?";

        protected override bool OnCheck() => Blackboard.GetValue<SceneState>("scene_state") is { } s && s.BattleType == Kind;
    }

    /// <summary>The scene clock: scaled seconds since the battle scene loaded, and the party's real-time clock.</summary>
    public sealed class ActionSceneClock : BattleActionTask
    {
        protected override string DefaultLabel => "Clock";

        protected override void OnUpdate()
        {
            BattleManager.SceneTime += Time.DeltaTime;
            if (BattleManager.HasBattle) Data.Players.RealTime += Time.UnscaledDeltaTime;
        }
    }

    public sealed class ActionStart : BattleActionTask
    {
        protected override string DefaultLabel => "Start";

        /// <summary>Room the tween library makes up front: a battle's numbers, labels and effects each run their own.</summary>
        public const int TweenCapacity = 8000, SequenceCapacity = 7000;

        protected override void OnExecute()
        {
            FrameRate(high: false);
            // The music that brought the player here stops, unless the caller carries it into the battle.
            if (!BattleData.KeepBGM) BattleManager.Cue(new BattleCue(BattleCueKind.Music, 0, 0.2f));
            Platform.Tweening.Tweens.SetTweensCapacity(TweenCapacity, SequenceCapacity);
            // Guild counters read the corrected clock; a battle entered without the title still gets one.
            VorelTime.Initialize();
            Cutin("Curtain");
            State.Clear();
            if (UI.BattleScreen.Current?.View is { } view) view.Root.BattleDebug.Start(UI.BattleDebug.Offered);
            // A debug battle logs the device in first; the switch is fixed off, so no run takes this path.
            if (BattleManager.IsDebug) Run(Vorel.DebugLogin.Session(null));
        }

        protected override void OnUpdate()
        {
            if (IsStepping) base.OnUpdate();
            else EndAction();
        }
    }

    /// <summary>
    /// Sends the start request of the battle's kind and builds the battle from the reply. A battle already built
    /// (the simulator's fixture) sends nothing; a resumed one reads the recovery file. A refusal or a record that
    /// cannot be built shows its text and returns to the root scene.
    /// </summary>
    public sealed class ActionLoad : BattleActionTask
    {
        private static readonly EngineSlot<string?> LastErrorSlot = new(null);

        protected override string DefaultLabel => "Load";

        /// <summary>The refusal of this engine's last start, for a run without a front layer.</summary>
        public static string? LastError { get => LastErrorSlot.Value; private set => LastErrorSlot.Value = value; }

        protected override void OnExecute()
        {
            LastError = null;
            // Behind the shut curtain the loads step once a frame: frames come as fast as they are made, not at the
            // loading screen's 30 fps, until the loads are done.
            Platform.Time.Unpaced = true;
            Run(Load());
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            Platform.Time.Unpaced = false;
        }

        private IEnumerator Load()
        {
            // A new battle's start request goes out first, so that the collection below runs while it travels. An
            // "Error" reply arrives after the request layer's dialog; a request given up ends the wait too.
            var opponent = BattleData.BattleUserId;
            var kind = BattleType.Default;
            ReplyWait<Model.BattleSession>? start = null;
            if (!BattleManager.IsRecovery && !BattleManager.HasBattle) start = Replies.WaitIncludingErrors<Model.BattleSession>(got => kind = Send(got));
            // What the screens before the battle left behind goes before the battle's own pictures come in. The HUD's
            // element icons come from the shared atlas (8 MB of pixels): a battle that is the run's first screen (one
            // resumed after a restart) would decode it in its first frames, after the load's collection, and keep the
            // decoded copy as garbage for the whole fight; read here, the window takes it and the copy goes now. A run
            // without that collection (headless: no window, no HUD) reads it only if something asks.
            if (Platform.MemoryRelease.CollectsAfterLoads) _ = Vorel.UI.IconAtlas.Instance;
            Platform.MemoryRelease.AfterLoad();
            yield return null;
            if (BattleManager.IsRecovery)
            {
                BattleManager.IsRecovery = false;
                // Only the snapshot of the kept battle is resumed: its session id is checked against the kept one. The
                // snapshot fills a battle of its own, seeded as a start of that battle is.
                var kept = KeepData.Load()?.SessionId ?? 0;
                if (!BattleManager.HasBattle) BattleManager.Begin(BattleManager.PendingSeed ?? kept, BattleManager.PendingSink ?? BattleManager.Sink);
                if (!RecoveryPoint.Load(kept))
                {
                    BattleManager.End();
                    RecoveryPoint.Delete();
                    yield return LeaveForRoot(null);
                }
                // A resumed co-op battle hears its room again, as one started from the room does.
                else if (BattleManager.Data.Basic.RoomId > 0) BattleManager.FriendState.IsApiEnable = true;
                // A resumed guild battle returns to the guild's battle screen, as its entry from there would have
                // asked: the run that entered it, and what it set, are gone.
                else if (BattleManager.Data.Basic.Type == BattleType.Guild)
                {
                    BattleData.GuildBattle = true;
                    var guild = SceneParameter.data.guild;
                    guild.Reset();
                    guild.battle = true;
                }
            }
            else if (start is not null)
            {
                yield return start;
                var reply = start.Value;
                BattleData.ResetOutsideData();
                // A start given up without a reply leaves as a refusal whose dialog the request layer has shown.
                string? error = reply is null ? "" : reply.error_message;
                var shown = error;
                if (reply is not null && string.IsNullOrEmpty(error))
                {
                    var seed = BattleManager.PendingSeed ?? reply.id;
                    var record = reply;
                    if (BattleManager.PendingRecord is { } fixture)
                    {
                        BattleManager.PendingRecord = null;
                        fixture.id = reply.id;
                        record = fixture;
                    }
                    if (Moments.Tracing) Moments.Trace("battle: building from the start reply");
                    if (BattleDataSetup.TryStart(record, seed, out error, BattleManager.PendingSink ?? BattleManager.Sink))
                    {
                        Stamp(kind, opponent);
                        if (Moments.Tracing) Moments.Trace("battle: built and kept");
                    }
                    else
                    {
                        // Why the record cannot be played is the developer's (logged); the player gets the game's own error text.
                        error ??= "";
                        shown = RequestManager.DefaultErrorMessage;
                    }
                }
                if (error is not null)
                {
                    LastError = error;
                    Log.Warning("battle start refused: " + error);
                    yield return LeaveForRoot(shown);
                }
            }
            Data.Scene = State;
            yield return LoadAsset();
        }

        /// <summary>Wall time a frame of the opening's loads may spend stepping them again and again.</summary>
        public const double PassBudgetSeconds = 0.010;

        /// <summary>Passes a frame at most, however quick: a step that only waits gains nothing from more.</summary>
        public const int PassesAFrame = 16;

        /// <summary>
        /// The opening's loads (<see cref="BattleLoadPlan"/>), five at a time in queue order, stepped up to
        /// <see cref="PassesAFrame"/> times within <see cref="PassBudgetSeconds"/> a frame; done once every slot is empty and no drop is still flying.
        /// </summary>
        private static IEnumerator LoadAsset()
        {
            // The screen's pools exist once its own start has run.
            while (UI.BattleScreen.Current is { Started: false }) yield return null;
            if (Moments.Tracing) Moments.Trace("battle: the screen has started");
            var plan = BattleLoadPlan.Make(Data);
            var crashes = Initialize.CrashReporter;
            foreach (var crumb in plan.Breadcrumbs) crashes?.LeaveBreadcrumb(crumb);
            var slots = new LoadSlots();
            foreach (var load in plan.Loads) slots.Queue(Step(load));
            Log.Debug($"battle: {plan.Loads.Count} loads queued");
            while (true)
            {
                // A frame holds as many passes as its budget allows: most steps only look whether a worker or a
                // reply is done, and a load of some fifty a step a frame would otherwise take a frame's time each.
                var until = Platform.Time.WorkSeconds + PassBudgetSeconds;
                var passes = 0;
                do slots.ExecuteLoadQueue();
                while (slots.IsLoadAsset && ++passes < PassesAFrame && Platform.Time.WorkSeconds < until);
                if (!slots.IsLoadAsset) break;
                // The last loads are mostly sounds, each package waiting out its bundle's pause before the next: in
                // a frame where the bundles do nothing else the pictures decoded so far go to the window, a batch at a
                // time, instead of in one long frame once the loads are done.
                if (slots.AllTaken && AssetController.OnlyClosePauses) Platform.MemoryRelease.HandFullBatch();
                yield return null;
            }
            while (UI.BattleScreen.Current is { Started: true } screen && screen.View.Drops.Count > 0) yield return null;
            Platform.Time.Unpaced = false;
            Platform.MemoryRelease.AfterLoad();
            Log.Debug("battle: loaded");
        }

        /// <summary>The routine of one load; its work starts at its first step, when a slot takes it.</summary>
        internal static IEnumerator Step(BattleLoad load)
        {
            var asset = BattleManager.Asset;
            var screen = UI.BattleScreen.Current is { Started: true } s ? s : null;
            IEnumerator? routine = load.Kind switch
            {
                BattleLoadKind.DropDefaults => screen?.View.Drops.LoadDefault(),
                BattleLoadKind.EffectDefaults => screen?.Field.Effects.Pool.LoadDefault(),
                BattleLoadKind.NumberDefaults => screen?.View.Numbers.LoadDefault(),
                BattleLoadKind.BattleParts => Serial(asset.LoadBattleParts(), asset.LoadCutinParts(Data.Wave.NormalTroops.Count + Data.Wave.SecretTroops.Count),
                    asset.LoadDamagePictures(Data.Players.List.Select(p => p.Data.Weapon.Data.TextureId))),
                BattleLoadKind.Background => asset.LoadBackground(load.Id),
                BattleLoadKind.Music => Sound(screen, done => SoundController.LoadBGM(done, load.Id)),
                BattleLoadKind.Effect => screen?.Field.Effects.Pool.Load(load.Id),
                BattleLoadKind.PlayerMotion => asset.LoadMotionAsset(load.Id),
                BattleLoadKind.PlayerAsset => asset.LoadPlayerAsset(load.Id),
                BattleLoadKind.PlayerWeapon => asset.LoadPlayerWeapon(load.Id, load.Id2),
                BattleLoadKind.PyrelDrive => asset.LoadPyrelDrive(load.Id),
                BattleLoadKind.WeaponVoice => Sound(screen, done => WeaponVoice.LoadVoice(done, load.Id, load.Lines ?? [])),
                BattleLoadKind.EnemyMotion => asset.LoadEnemyMotion(load.Id),
                BattleLoadKind.EnemyWeapon => asset.LoadEnemyWeapon(load.Id, load.Id2),
                BattleLoadKind.EnemyNpc => asset.LoadEnemyNPC(load.Id),
                BattleLoadKind.Enemy => asset.LoadEnemy(load.Id),
                BattleLoadKind.DownloadMusic => Sound(screen, done => SoundController.DownloadBGM(done, load.Id)),
                BattleLoadKind.WeaponFace => asset.LoadWeaponFaceAsset(load.Id, false),
                BattleLoadKind.FriendPartner => asset.LoadFriendPartnerAsset(load.Id),
                BattleLoadKind.Sounds => Sound(screen, done => SoundController.LoadSE(done, load.Lines ?? [])),
                BattleLoadKind.Narration => Sound(screen, done => SoundController.LoadVoice(done, load.Id, load.Lines ?? [])),
                _ => null,
            };
            if (routine is null) yield break;
            // The slots step with MoveNext only: a routine a load waits on runs inside it, a frame a step.
            var flat = RoutineSteps.Flat(routine);
            var started = Platform.Time.IoSeconds;
            var warned = false;
            var frames = 0;
            if (Moments.Tracing) Moments.Trace($"battle load {load} started");
            while (flat.MoveNext())
            {
                if (!warned && Platform.Time.IoSeconds - started >= 20)
                {
                    warned = true;
                    Log.Warning($"battle: the load {load} still runs after 20 s");
                }
                frames++;
                yield return null;
            }
            if (Moments.Tracing) Moments.Trace($"battle load {load} done after {frames} steps");
        }

        private static IEnumerator Serial(params IEnumerator[] routines)
        {
            foreach (var r in routines) yield return r;
        }

        // The sound controller answers through its callback; a battle without a screen plays no sound and loads none.
        private static IEnumerator? Sound(UI.BattleScreen? screen, Action<Action> load)
        {
            if (screen is null) return null;
            return Wait();
            IEnumerator Wait()
            {
                var done = false;
                load(() => done = true);
                while (!done) yield return null;
            }
        }

        /// <summary>
        /// Sends the one start request of the battle's kind: a tower stage first, then a co-op room, an opponent, a
        /// guild battle, else the quest alone.
        /// </summary>
        private static BattleType Send(ReplyHandler<Model.BattleSession> got)
        {
            var deck = Saved(() => GameData.SelectDeck, 1);
            var tap = BattleData.StartTapPosition;
            if (Saved(() => GameData.SelectTowerStage, 0) is var stage and >= 1)
            {
                ApiCall.StartTowerBattle(deck, stage, Saved(() => GameData.SelectTowerCost, 0), Saved(() => GameData.TowerEntryToken, null),
                    got.For<Model.TowerBattleSession>());
                return BattleType.Tower;
            }
            if (Saved(() => GameData.QuestRoom, 0) is var room and >= 1)
            {
                ApiCall.StartMultiBattle(room, deck, tap.X, tap.Y, got);
                return BattleType.Multi;
            }
            if (BattleData.BattleUserId is var opponent and >= 1)
            {
                // The opponent fights the first deck, whichever is chosen.
                if (BattleData.BattleItemIds is { Length: > 0 } items)
                    ApiCall.StartPvpBattle(opponent, 1, BattleData.RandomMatch, items, tap.X, tap.Y, got);
                else ApiCall.StartPvpBattle(opponent, 1, BattleData.RandomMatch, tap.X, tap.Y, got);
                return BattleType.PvP;
            }
            if (BattleData.GuildBattle)
            {
                ApiCall.StartGuildBattle(deck, Saved(() => GameData.SelectGuildCost, 0), Saved(() => GameData.GuildEntryToken, null), tap.X, tap.Y,
                    BattleData.IsTraining, Saved(() => GameData.GuildTrainingShield, false), got.For<Model.GuildBattleSession>());
                return BattleType.Guild;
            }
            var quest = Saved(() => GameData.SelectQuest, 0);
            ApiCall.StartBattle(deck, quest, Saved(() => DifficultyData.Get(quest), 1), tap.X, tap.Y, got);
            return BattleType.Default;
        }

        // The id goes on the basic data after the setup (which makes a new one), so the saves hold it.
        private static void Stamp(BattleType kind, int opponent)
        {
            var basic = BattleManager.Data.Basic;
            switch (kind)
            {
                case BattleType.Tower: basic.TowerStageId = Saved(() => GameData.SelectTowerStage, 0); break;
                case BattleType.Multi:
                    basic.RoomId = Saved(() => GameData.QuestRoom, 0);
                    BattleManager.FriendState.IsApiEnable = true;
                    break;
                case BattleType.PvP: basic.TargetId = opponent; break;
                case BattleType.Guild: break;
                default: basic.QuestId = Saved(() => GameData.SelectQuest, 0); break;
            }
            if (Moments.Tracing) Moments.Trace("battle: set up, saving");
            KeepData.Save();
            if (Moments.Tracing) Moments.Trace("battle: kept");
            RecoveryPoint.Save();
        }

        private static T Saved<T>(Func<T> read, T fallback)
        {
            try
            {
                return read();
            }
            catch (InvalidOperationException)
            {
                return fallback;
            }
        }
    }

    /// <summary>Decides the battle's kind, sets the party, the co-op members and the first troop up, and waits until every member is ready.</summary>
    public sealed class ActionSetup : BattleActionTask
    {
        protected override string DefaultLabel => "Setup";

        protected override void OnExecute() => Run(Setup());

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            FrameRate(high: false);
        }

        private IEnumerator Setup()
        {
            var data = Data;
            var basic = data.Basic;
            State.BattleType = basic.Type;
            var troop = data.Wave.StrikeTroop;
            if (State.IsGuild && troop is not null)
                foreach (var e in troop.Enemies) e.Data.IsGuildMonster = true;
            State.TimeAlert = !State.IsGuild;
            if (UI.BattleScreen.Current is { Started: true } shown)
            {
                yield return shown.Field.ClearBackground();
            }
            foreach (var p in data.Players.List)
            {
                if (p.State is null) BattleFSM.CreatePlayer(p, Agent.Transform);
                if (BattleManager.FighterMaker is { } make) p.Fighter = make(p);
            }
            // The next-member mark shows from the opening, not only once the fight has begun.
            data.Players.UpdateNextPlayer(false);
            if (troop is not null) data.Players.SetFighterScale(troop.Data.FighterScale);
            data.Friend.Setup(UI.BattleScreen.Current is { Started: true } layer ? layer.View.Friends : null);
            foreach (var clip in data.Players.List.Select(p => p.Data.Pyrel.ClipId).Distinct())
            {
                yield return BattleManager.Asset.LoadPyrelDrive(clip);
            }
            if (UI.BattleScreen.Current is { Started: true } screen)
            {
                screen.Field.SetupWeaponGirls(data.Players.List);
                screen.View.Drive.SetupEffect();
                screen.View.Guard.Label.SetupEffect();
                var route = screen.View.Route;
                route.SetActive(true);
                route.Init(data.Wave);
                route.SetActive(false);
            }
            ResetHitCounter();
            troop?.Make();
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Value: data.Wave.Data.WaveCount, Text: "wave"));
            State.InitBattleTime();
            RewriteVolumes(basic);
            while (!data.Players.IsAllReady) yield return null;
        }

        /// <summary>The quest's own mixer levels, in decibels, for as long as the battle runs (the results set them back to 0).</summary>
        public static (string Key, float Decibels)[] VolumeLevels(BasicData basic) => basic.RewriteVolume
            ?
            [
                (SoundManager.SystemBGMVolumeKey, (float)basic.SystemBGMVolume), (SoundManager.SystemSEVolumeKey, (float)basic.SystemSEVolume),
                (SoundManager.SystemVoiceVolumeKey, (float)basic.SystemVoiceVolume), (SoundManager.SystemDavuVolumeKey, (float)basic.SystemDavuVolume),
            ]
            : [];

        private static void RewriteVolumes(BasicData basic)
        {
            if (!SoundManager.HasInstance) return;
            foreach (var (key, db) in VolumeLevels(basic)) SoundManager.Instance.SetdB(db, key);
        }
    }

    /// <summary>
    /// A co-op room's start: reports ready and polls the room until the battle starts or the owner has gone. A ready
    /// or a poll given up without a reply leaves for the root screen, as a refused start does: the request layer has
    /// shown its dialog, and the kept battle is reported at the next home start. A room that is gone (or answers with
    /// the server's reason) shows why and leaves the same way instead of being polled for ever.
    /// </summary>
    public sealed class ActionMultiReady : BattleActionTask
    {
        protected override string DefaultLabel => "MultiReady";

        protected override void OnExecute() => Run(MultiReady());

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            Poller?.Stop();
            Poller = null;
            BattleManager.FriendState.IsApiEnable = true;
        }

        /// <summary>Why the room can no longer start this battle, or null while it may: the text its leaving shows.</summary>
        public static string? Gone(Model.Room_Status status)
        {
            if (status.status is "BattleStart" or "NoOwner") return null;
            if (status.status == "NotFound") return string.IsNullOrEmpty(status.error_message) ? global::Quest.Task.ActionRoom.NoOwnerText : status.error_message;
            return string.IsNullOrEmpty(status.error_message) ? null : status.error_message;
        }

        /// <summary>The room's status poller while the others get ready (tests).</summary>
        public Poller? Poller { get; private set; }

        // Ready, then the room's status on its retry interval until every member is: the battle starts, or is left.
        private IEnumerator MultiReady()
        {
            var room = Data.Basic.RoomId;
            var ready = Replies.Wait<Model.Room_Status>(cb => ApiCall.ReadyForBattle(room, cb));
            yield return ready;
            var answer = ready.Value;
            var arrived = ready.Arrived;
            if (arrived && answer is { status: not ("BattleStart" or "NoOwner") } && Gone(answer) is null)
            {
                var retry = Math.Max(1, Data.Basic.RetrySec.Multi);
                var polled = false;
                Poller = Vorel.Poller.Attach<Model.Room_Status>(Agent, cb => ApiCall.GetRoomStatus(room, cb), r =>
                {
                    answer = r;
                    polled = r.status is "BattleStart" or "NoOwner" || Gone(r) is not null;
                }, retry, onFailed: () => (arrived, polled) = (false, true), firstDelay: retry);
                while (!polled) yield return null;
                Poller.Stop();
                Poller = null;
            }
            if (!arrived)
            {
                Log.Warning($"room {room}: no ready state, the battle is left");
                yield return LeaveForRoot(null);
            }
            else if (answer is not null && Gone(answer) is { } reason)
            {
                Log.Warning($"room {room}: {answer.status}, the battle is left");
                yield return LeaveForRoot(reason);
            }
        }
    }

    /// <summary>
    /// The opening: the curtain opens, the main member enters with her voice, the party and the troop start, the first
    /// target is chosen and the cut-ins play one after the other. With the Valtor boost its flashes run beside them;
    /// the task ends once both have.
    /// </summary>
    public sealed class ActionReady : BattleActionTask
    {
        private IEnumerator? _valtorBoost;

        /// <summary>Set once the opening's cut-ins have reached the drive cut-in: the boost's last flash waits for it.</summary>
        public bool LastValtor { get; private set; }

        protected override string DefaultLabel => "Ready";

        protected override void OnExecute()
        {
            _valtorBoost = null;
            LastValtor = false;
            Run(BattleReady());
        }

        protected override void OnUpdate()
        {
            base.OnUpdate();
            if (_valtorBoost is { } boost && !boost.MoveNext()) _valtorBoost = null;
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            _valtorBoost = null;
            Data.Players.MainPlayer?.State?.SendEvent(PlayerSendKey.Wait);
        }

        private static bool CurtainClosed => UI.BattleScreen.Current is { Started: true } screen && screen.View.Root.Curtain.IsClosed;

        private IEnumerator BattleReady()
        {
            var data = Data;
            var main = data.Players.MainPlayer;
            // She enters with the opening's voice, not before.
            main?.Fighter.CompleteFade(false);
            // Whoever brought the player here (the tutorial, a restart) may have left the indicator up: the battle shows now.
            SceneFront.TryShowLoading(false, true);
            if (SceneFront.Instance?.TipsLoading is { IsActive: true } tips)
            {
                if (GameData.AutoBattleStart) tips.SetActive(false);
                else
                {
                    // The tips stay up until a tap: the player reads at her own pace.
                    tips.IsClose = true;
                    tips.LoadingEnable(false);
                }
                while (tips.IsActive) yield return null;
            }
            FrameRate(high: true);
            State.IsPushSpeedUpButton = true;
            // The speed the player chose last time.
            State.IsSpeedUp = GameData.KeepSpeedUp;
            if (UI.BattleScreen.Current is { Started: true } screen) screen.View.Root.Header.SetBattleSpeedButton(data.Basic.EnableSpeedUp);
            var music = data.Wave.StrikeTroop?.Data.Music ?? 0;
            // A guild battle's music is already under way when the field shows, from a random point of the track (not the
            // battle's own seeded draws, which replays repeat).
            if (State.IsGuild) BattleManager.Cue(new BattleCue(BattleCueKind.Music, music, RandomSource.Shared.Range(0f, 0.9f)));
            Cutin("Curtain", true, 2);
            while (CurtainClosed) yield return null;
            // The window's frame statistics can start here (--frame-stats-after): what follows is what a player watches.
            Log.Debug("battle: the curtain is open");
            var start = BattleManager.SceneTime;
            if (main is not null)
            {
                BattleManager.Cue(new BattleCue(BattleCueKind.Voice, 10, Player: main));
                BattleManager.Cue(new BattleCue(BattleCueKind.Effect, (int)UI.BattleEffect.Change, Player: main));
                main.Fighter.CompleteFade(true);
                main.Fighter.PlaySetupMotion();
            }
            while (BattleManager.SceneTime - start < 2.5f) yield return null;
            BattleManager.Cue(new BattleCue(BattleCueKind.Music, music));
            Cutin("Valtor");
            data.Wave.StrikeTroop?.Startup();
            FirstTarget();
            if (data.Basic.ValtorBoost && main is not null) _valtorBoost = RoutineSteps.Flat(ValtorBoost(main));
            while (CutinsPlaying) yield return null;
            foreach (var name in (string[])["Wave", "Ready"])
            {
                Cutin(name);
                while (CutinsPlaying) yield return null;
            }
            LastValtor = true;
            Cutin("Pyrel");
            while (CutinsPlaying) yield return null;
            // The task ends once the boost has played out too.
            while (_valtorBoost is not null) yield return null;
            Log.Debug("battle: the opening is over");
        }

        /// <summary>The boost's four dark flashes a second apart, then once the drive cut-in is up a last one and its label.</summary>
        private IEnumerator ValtorBoost(Player player)
        {
            var wait = 0f;
            for (var i = 0; i < 4; i++)
            {
                if (i > 0)
                    while (wait > 0)
                    {
                        yield return null;
                        wait -= Time.DeltaTime;
                    }
                wait += 1f;
                BattleManager.Cue(new BattleCue(BattleCueKind.Effect, (int)UI.BattleEffect.SkillCharge, Player: player));
                BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, (int)Vorel.Sound.SE.Dark1));
            }
            while (!LastValtor) yield return null;
            BattleManager.Cue(new BattleCue(BattleCueKind.Effect, (int)UI.BattleEffect.SkillCharge, Player: player));
            for (var t = 0f; t < 0.8f; t += Time.DeltaTime) yield return null;
            BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, (int)Vorel.Sound.SE.Light3));
            BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: nameof(UI.Attention.Type.ValtorPyrel), Player: player));
            for (var t = 0f; t < 1f; t += Time.DeltaTime) yield return null;
        }
    }

    public sealed class ActionTimer : BattleActionTask
    {
        public enum Type { Start = 0, Pause = 1, Stop = 2 }

        public Type TimerType { get; set; }

        protected override string DefaultLabel => $"Timer [{TimerType}]";

        protected override void OnExecute()
        {
            switch (TimerType)
            {
                case Type.Start:
                    State.StartTimer();
                    break;
                default:
                    State.StopTimer();
                    if (TimerType == Type.Stop) Data.Logger.LastWave.BattleTime = State.StackTime;
                    break;
            }
            EndAction();
        }
    }

    /// <summary>One frame of the fight: timed buffs and items count down, every member runs her fight step, then the end checks.</summary>
    public sealed class ActionFight : BattleActionTask
    {
        protected override string DefaultLabel => "Fight";

        // The pause menu opens only while the fight runs.
        protected override void OnExecute() => State.IsFight = State.MenuOpenable = true;

        protected override void OnUpdate()
        {
            var data = Data;
            var dt = Time.DeltaTime;
            data.BuffSkill.TimeCount(dt);
            data.Item.TimeCount(dt);
            foreach (var p in data.Players.List) p.UpdateFight(dt);
            State.IsPlayerTheWorld = data.BuffSkill.IsEffect(Skill.Target.Enemy, Skill.Parameter.TheWorld, Skill.Range.None, Skill.MathType.None);
            if (State.IsFinished) State.SendEvent(BattleSendKey.Finish);
            else if (data.Players.IsAllDown)
            {
                State.IsPushSpeedUpButton = false;
                BattleManager.ResetDoubleSpeed();
                State.SendEvent(BattleSendKey.Defeat);
            }
        }

        protected override void OnStop(bool interrupted) => State.IsFight = State.MenuOpenable = false;
    }

    /// <summary>The switch-enemy delay, the wave's time limit, the guild's real-time limit and the countdown alert.</summary>
    public sealed class ActionCounter : BattleActionTask
    {
        private bool _cutin;

        protected override string DefaultLabel => "TimeCounter";

        protected override void OnUpdate()
        {
            if (!BattleManager.HasBattle || !ReferenceEquals(Data.Scene, State)) return;
            var dt = Time.DeltaTime;
            var troop = Troop;
            if (State.IsFight && troop is { SwitchTime: > 0 }) troop.SwitchTime = Math.Max(0, troop.SwitchTime - dt);
            UpdateBattleTimer(troop);
            UpdateGuildTimer();
            TimeAlert();
        }

        private void UpdateBattleTimer(EnemyTroop? troop)
        {
            if (State.IsTimeOut || State.StartTime == 0 || troop is null || troop.Data.LimitTime < 1) return;
            var remaining = Math.Max(0, troop.Data.LimitTime - State.BattleTime());
            var shown = (int)MathF.Ceiling(remaining);
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Value: shown, Text: "clock"));
            State.SetAlertTimeMin(shown);
        }

        private void UpdateGuildTimer()
        {
            var basic = Data.Basic;
            if (basic.BattleSec < 0) return;
            var left = basic.GuildSecondsLeft(ServerClock.UtcNow);
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Value: left, Text: "guild"));
            State.SetAlertTimeMin(left);
        }

        private void TimeAlert()
        {
            if (State.AlertTime < 0 || !State.EffectiveTimer) return;
            if (State.TimeAlert)
            {
                if (State.AlertTime <= 5 && !_cutin)
                {
                    _cutin = true;
                    Cutin("Countdown");
                }
                if (State.AlertTime <= 4 && _cutin) BattleManager.Cue(new BattleCue(BattleCueKind.Cutin, 2, Text: "Countdown"));
            }
            if (State.AlertTime == 0)
            {
                State.IsTimeOut = true;
                State.AlertTime = -1;
                _cutin = false;
            }
        }
    }

    /// <summary>Waits for the field to settle: no drop left flying and every enemy of the troop at rest.</summary>
    public sealed class ActionExpire : BattleActionTask
    {
        protected override string DefaultLabel => "BattleExpire";

        protected override void OnExecute() => State.IsEnemyDead = true;

        protected override void OnUpdate()
        {
            if (DropsOnField < 1 && (Troop is not { } t || t.IsAllTorpidity)) EndAction();
        }

        private static int DropsOnField => UI.BattleScreen.Current is { Started: true } screen ? screen.View.Drops.Count : 0;

        protected override void OnStop(bool interrupted) => State.IsEnemyDead = false;
    }

    /// <summary>The wave's finish: after the slow motion and the cut-in, Next when the route goes on, else Victory.</summary>
    public sealed class ActionFinish : BattleActionTask
    {
        protected override void OnExecute() => Run(ThenStay(Finish()));

        // The key sent at the end leaves the state.
        private IEnumerator Finish()
        {
            yield return SlowAndCutin();
            State.IsFinished = false;
            State.SendEvent(Data.Wave.IsNext() ? BattleSendKey.Next : BattleSendKey.Victory);
        }

        private IEnumerator SlowAndCutin()
        {
            while (BattleManager.IsFinishSlow) yield return null;
            var troop = Troop;
            if ((State.IsDefeat || State.IsMulti) && troop is not null && troop.Enemies.Exists(e => e.Data.Runaway)) yield break;
            if (State.IsGuild && !Data.Wave.IsNext()) yield break;
            Cutin(Data.Logger.LastWave.LastHit.Exists(h => h.IsPyrel) ? "PyrelingFinish" : "Finish");
            // The wave change (and its route map) follows once the cut-in has played out.
            while (CutinsPlaying) yield return null;
        }
    }

    /// <summary>
    /// The battle's outcome as the results will read it: won, lost, retired or timed out. The results and the finish
    /// request follow in their own branch; headless the outcome ends the fight here.
    /// </summary>
    public sealed class ActionOutcome : BattleActionTask
    {
        public BattleState Outcome { get; set; } = BattleState.Win;

        protected override string DefaultLabel => $"Outcome [{Outcome}]";

        protected override void OnExecute()
        {
            State.BattleState = Outcome;
            if (Outcome == BattleState.Win) State.IsResult = true;
            if (Outcome == BattleState.Lose) State.IsDefeat = true;
            BattleManager.FriendState.IsApiEnable = false;
            EndAction();
        }
    }

    /// <summary>The end: the figures go, the battle's assets are released and the next scene takes over.</summary>
    public sealed class ActionEnd : BattleActionTask
    {
        public const string BattleSceneObject = "Battle Scene";
        public const string RootScene = "Root";
        public const string TutorialScene = "Tutorial";

        private static readonly EngineSlot<bool> EndedSlot = new(false);

        protected override string DefaultLabel => "End";

        /// <summary>True once a battle's end has run in this engine (the headless runner's signal).</summary>
        public static bool Ended { get => EndedSlot.Value; private set => EndedSlot.Value = value; }

        protected override void OnExecute()
        {
            Ended = false;
            Run(BattleEnd());
        }

        private IEnumerator BattleEnd()
        {
            Cutin("Curtain", false);
            SceneFront.TryShowLoading(true, true);
            // The figures go behind the closed curtain; a curtain that cannot close (its layer hidden) holds the way out a second at most.
            var until = Time.RealtimeSinceStartup + 1f;
            while (UI.BattleScreen.Current is { Started: true } screen && !screen.View.Root.Curtain.IsShut && Time.RealtimeSinceStartup < until)
                yield return null;
            yield return Release(Data, State);
            var isWin = Data.Scene.BattleState == BattleState.Win;
            // The way out outlives the battle scene.
            Coroutine.Start(NextScene(isWin));
            Ended = true;
        }

        /// <summary>
        /// The battle's tear-down: the music fades (unless kept), the figures go, the fight's widgets hide, the battle's
        /// assets are released and the speed-up choice is saved for the next battle.
        /// </summary>
        public static IEnumerator Release(BattleData data, SceneState state)
        {
            // Music 0 stops the music over Value seconds.
            if (!BattleData.KeepBGM) BattleManager.Cue(new BattleCue(BattleCueKind.Music, 0, 0.5f));
            BattleData.KeepBGM = false;
            foreach (var p in data.Players.List) p.Fighter.Stop();
            data.Wave.ClearAdversarial();
            BattleManager.SetEndInActive();
            // A result on screen shows its rubies under the drop pictures; it closes them itself.
            yield return BattleManager.Asset.Unload(keepDrops: UI.ResultHandOver.Takes);
            var speedUp = state.IsSpeedUp;
            Saved(() => GameData.KeepSpeedUp = speedUp);
        }

        /// <summary>
        /// Takes the battle scene's objects down, then loads the next scene alone (<see cref="Leave"/>); a battle dropped
        /// or replaced meanwhile (the screen's result hand-over, a test's next run) is left to whoever did it.
        /// </summary>
        public static IEnumerator NextScene(bool isWin)
        {
            var battle = BattleManager.HasBattle ? BattleManager.Data : null;
            bool Replaced() => battle is not null && !ReferenceEquals(battle, BattleManager.HasBattle ? BattleManager.Data : null);
            // A screen that hands the battle over to its result (and drops the battle) takes the way out instead.
            yield return null;
            // The result layer's last task leaves through here once the player is done with it.
            if (Replaced() || UI.ResultHandOver.Takes) yield break;
            if (GameObject.Find(BattleSceneObject) is { } scene)
            {
                scene.SetActive(false);
                yield return null;
                if (Replaced()) yield break;
                EngineObject.Destroy(scene);
                yield return null;
            }
            if (Replaced()) yield break;
            // The battle's objects and pictures are gone: their memory goes before the next scene's arrives.
            GC.Collect();
            yield return null;
            if (Replaced()) yield break;
            ShellEvents.LoadScene(Leave(isWin));
        }

        /// <summary>
        /// The scene after the battle: a won quest with an epilogue plays it (the quest chooser follows, see
        /// <see cref="EpilogueEnd"/>); otherwise the tutorial while it runs, else the root scene. A battle not won
        /// drops the pending scenario.
        /// </summary>
        public static string Leave(bool isWin)
        {
            var next = Saved(() => GameData.IsTutee) ? TutorialScene : RootScene;
            if (!isWin)
            {
                UserManager.ScenarioReset();
                return next;
            }
            UserManager.ScenarioType = ScenarioType.Epilogue;
            if (string.IsNullOrEmpty(UserManager.EpilogueName)) return next;
            EventListener.End -= EpilogueEnd;
            EventListener.End += EpilogueEnd;
            return VorelManager.SceneName;
        }

        /// <summary>
        /// When the epilogue ends: the quest chooser opens from its cache (a choice wakes the quest screen on that
        /// quest, a close goes to the root scene). False, leaving the way out to the scenario player, without a front
        /// layer or with an empty cached list.
        /// </summary>
        public static bool EpilogueEnd()
        {
            EventListener.End -= EpilogueEnd;
            if (SceneFront.Instance is not { } front || front.QuestSelectPop.GetCachedData() is { Count: 0 }) return false;
            front.QuestSelectPop.ShowCache(() =>
            {
                SceneFront.TryShowLoading(true, true);
                ShellEvents.LoadScene(RootScene);
            }, (area, quest) => SceneParameter.data.wakeup.SetWakeQuestScene(area, quest, Quest.EntryType.None, false, false, ""));
            return true;
        }

        // Without a data folder (tools, the benchmark) the saved options are at their defaults.
        private static T Saved<T>(Func<T> read)
        {
            try
            {
                return read();
            }
            catch (InvalidOperationException)
            {
                return default!;
            }
        }

        private static void Saved(Action write)
        {
            try
            {
                write();
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    public sealed class ActionFriend : BattleActionTask
    {
        public bool IsHelp { get; set; }

        protected override string DefaultLabel => $"Friend [{(IsHelp ? "Start" : "End")}]";

        protected override void OnExecute()
        {
            BattleManager.FriendState.IsActionEnable = IsHelp;
            EndAction();
        }
    }

    public sealed class ActionGuildResultCheck : BattleActionTask
    {
        /// <summary>The troop's tint while the guild result is decided.</summary>
        public static readonly Color GuildResultGrey = new(0.49f, 0.49f, 0.49f, 1f);

        protected override string DefaultLabel => "GuildResultCheck";

        protected override void OnExecute()
        {
            foreach (var e in Troop?.Enemies ?? [])
                if (e.Figure is IEnemyBoneFigure { Bone: { } bone }) bone.SetMaterialColor(GuildResultGrey);
            State.IsTraining = BattleData.IsTraining;
            State.GuildBattleBreakEnd = Troop is not { } t || t.Enemies.TrueForAll(e => e.Data.HpEmpty);
            EndAction();
        }
    }
}

namespace BattleEngine.Task.TimeLimit
{
    public abstract class TimeLimitActionTask : BattleTask
    {
    }

    public sealed class ActionEnemyStop : TimeLimitActionTask
    {
        public enum Type { TimeOver = 0, GuildResult = 1 }

        public Type StopType { get; set; }

        protected override string DefaultLabel => "Enemy" + StopType;

        protected override void OnExecute()
        {
            var troop = BattleManager.Data.Wave.StrikeTroop;
            if (StopType == Type.TimeOver) troop?.TimeOver();
            else troop?.GuildResult();
            EndAction();
        }
    }

    public sealed class ActionPlayerStop : TimeLimitActionTask
    {
        protected override void OnExecute()
        {
            BattleManager.Data.Players.TimeOver();
            EndAction();
        }
    }

    /// <summary>The battle freezes for the time-up cut-in, which plays in unscaled time.</summary>
    public sealed class ActionEffect : TimeLimitActionTask
    {
        private float _until;

        protected override void OnExecute()
        {
            BattleManager.SetTimeScale(0);
            // No guard can start under the time-up; the cut-in's end closes the curtain.
            if (UI.BattleScreen.Current is { Started: true } screen) screen.View.Guard.GuardLock(true);
            BattleManager.ResetDoubleSpeed();
            BattleManager.Cue(new BattleCue(BattleCueKind.Cutin, 1, Text: "Timeup"));
            _until = Time.RealtimeSinceStartup + 1f;
        }

        // On screen the cut-in's ending sets the pace; without one a second of real time stands for it.
        protected override void OnUpdate()
        {
            var playing = UI.BattleScreen.Current is { Started: true } screen && screen.View.Cutins.TimeupPlaying;
            if (!playing && (UI.BattleScreen.Current is { Started: true } || Time.RealtimeSinceStartup >= _until)) EndAction();
        }
    }

    /// <summary>Time comes back: the battle scale returns to 1 over half a second of real time, then the field's drops land.</summary>
    public sealed class ActionOver : TimeLimitActionTask
    {
        private float _from;
        private float _start;

        protected override void OnExecute()
        {
            _from = BattleManager.GetTimeScale();
            _start = Time.RealtimeSinceStartup;
        }

        protected override void OnUpdate()
        {
            var t = Math.Clamp((Time.RealtimeSinceStartup - _start) / 0.5f, 0, 1);
            BattleManager.SetTimeScale(_from + (1 - _from) * t);
            // The drops still on the field are credited before the results read the totals.
            if (t >= 1 && (UI.BattleScreen.Current is not { Started: true } screen || screen.View.Drops.Count < 1)) EndAction();
        }
    }
}

namespace BattleEngine.Task.Retire
{
    public abstract class RetireActionTask : BattleTask
    {
    }

    public sealed class ActionStart : RetireActionTask
    {
        protected override string DefaultLabel => "StartTime";

        protected override void OnExecute()
        {
            BattleManager.SetTimeScale(1);
            EndAction();
        }
    }
}
