using System.Collections;
using AssetLoad;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace GuildTotalResults
{
    /// <summary>
    /// The guild battle's result announcements over whatever screen opened them: the daily result, the guild's level-up
    /// and the weekly ranking, each only when the server's reply raises its flag, in that order. The scene stays loaded
    /// between shows; the opener's callback runs once per show, after the last page, with the pages hidden and their
    /// pictures let go.
    /// </summary>
    public sealed class Manager : OverlayManager<Manager, FSM, Data, AssetResource, UI.UICanvas>
    {
        public const string SceneName = "GuildTotalResultResult";

        /// <summary>The depth both openers pass: the pages draw just above it.</summary>
        public const int OpenerDepth = 90;

        public delegate void SceneCloseCallback();

        [SerializeField, Required] private Vorel.UI.CameraDepthManager _cameraDepthManager = null!;
        [SerializeField, Required] private Canvas _canvas = null!;

        protected override bool StaysLoaded => true;

        public int Depth => _canvas.SortingOrder;


        /// <summary>Plays the waiting result over a caller drawn up to <paramref name="depth"/>; <paramref name="callback"/> runs once it has closed.</summary>
        public static void Show(int depth, SceneCloseCallback? callback) =>
            Open(SceneName, m => m.StartScene(depth), callback is null ? null : () => callback());

        // Lifted above the opener for this show; the standby puts the depths back, so shows do not stack them up.
        private void StartScene(int depth)
        {
            _cameraDepthManager.OverrideCameraDepth(depth + 1);
            _canvas.SortingOrder = depth + 1;
        }

        /// <summary>The lift of the last show taken back.</summary>
        public void Lower()
        {
            if (_cameraDepthManager.DepthChenged) _cameraDepthManager.ResetCameraOverrideDepth();
        }
    }

    /// <summary>The announcement's state, sent to its graph as a typed event when it changes; the reply's page flags on its blackboard.</summary>
    public sealed class FSM() : TypedStateGraph<FSM.State>(State.Standby)
    {
        public enum State { Standby = 0, Initialize = 1, Running = 2 }

        private static readonly GraphVar<bool> ShowDailyVar = new("show_daily_result");
        private static readonly GraphVar<bool> ShowLevelUpVar = new("show_level_up");
        private static readonly GraphVar<bool> ShowWeeklyVar = new("show_weekly_result");

        public void SetupBlackbord(Model.GuildBattleDailyResult result)
        {
            ArgumentNullException.ThrowIfNull(result);
            Set(ShowDailyVar, result.show_daily_result);
            Set(ShowLevelUpVar, result.show_level_up);
            Set(ShowWeeklyVar, result.show_weekly_result);
        }
    }

    /// <summary>The reply of the show under way.</summary>
    public sealed class Data : ScreenData
    {
        public Model.GuildBattleDailyResult? Result { get; private set; }

        public void SetResult(Model.GuildBattleDailyResult? result) => Result = result;

        public void Clear() => Result = null;
    }

    /// <summary>The rank-change stamps, the guild's title picture and the weekly rewards' pictures of one show.</summary>
    public sealed class AssetResource : ScreenAsset
    {
        public const string StampBundle = "guild-result-state-stamps";
        public const string StampSet = "ResultStateStamps";

        private readonly GuildTitleTexture _title = new();
        private RVorelTexture? _titleTexture;

        public ExternalCommons.Assets.SpriteSet? StateStamp { get; private set; }
        public RewardContents RewardContents { get; } = new();
        public RVorelTexture? TitleTexture => _titleTexture;

        /// <summary>The stamps' load, stepped once per frame by its caller beside the other loads (so it yields only nulls).</summary>
        public IEnumerator LoadCommonAssets()
        {
            var result = new LoadResult();
            var load = LoadSteps.Drain(ExternalCommons.Assets.SpriteSet.Load(StampBundle, StampSet), result);
            yield return load;
            StateStamp = result.Value as ExternalCommons.Assets.SpriteSet;
            if (StateStamp is null) Log.Warning($"The rank-change stamps ({StampBundle}/{StampSet}) did not load; the weekly page shows none");
        }

        public RVorelTexture LoadGuildTitle(int id)
        {
            Vorel.Initialize.CrashReporter?.LeaveBreadcrumb("LoadGuildTitle(" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
            _titleTexture = _title.LoadArtIcon(id, async: true, overlap: false);
            return _titleTexture;
        }

        public Texture? GetGuildTitle() => _titleTexture?.texture;

        public void AllClean()
        {
            StateStamp?.Release();
            StateStamp = null;
            _titleTexture = null;
            _title.AllRelease();
            RewardContents.Clear();
        }

        public override void Clear() => AllClean();
    }
}
