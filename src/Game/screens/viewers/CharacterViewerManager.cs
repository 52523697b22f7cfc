using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace CharacterViewer
{
    /// <summary>One entry of the character viewer: a stand picture or a character model, placed by its pivot and position.</summary>
    public sealed class ViewerData(ViewerData.DataType type, int id, Vector2 pivot, Vector2 position, bool isBreak)
    {
        public enum DataType { Texture = 0, AnimatedModel = 1 }

        public DataType Type { get; set; } = type;
        public int ID { get; set; } = id;
        public Vector2 Pivot { get; set; } = pivot;
        public Vector2 Position { get; set; } = position;
        public bool isBreak { get; set; } = isBreak;

        public override bool Equals(object? obj) =>
            obj is ViewerData o && (o.Type, o.ID, o.Pivot, o.Position, o.isBreak) == (Type, ID, Pivot, Position, isBreak);

        public override int GetHashCode() => HashCode.Combine(Type, ID, Pivot, Position, isBreak);

        public override string ToString() => $"{Type} {ID} pivot {Pivot} at {Position}{(isBreak ? " damaged" : "")}";
    }

    /// <summary>
    /// The character viewer over whatever screen is open: girls one at a time over a background, paged by arrows or a
    /// flick, each sliding in from the side. The caller's callback runs once per opening, after the closing fade.
    /// </summary>
    public sealed class Manager : OverlayManager<Manager, FSM, Data, Assets, UI.UICanvas>
    {
        public const string SceneName = "CharacterViewer";

        public delegate void SceneCloseCallback();

        [SerializeField, Required] private Vorel.UI.CameraDepthManager _cameraDepthManager = null!;
        [SerializeField, Required] private Canvas _canvas = null!;

        public Vorel.UI.CameraDepthManager CameraDepthManager => _cameraDepthManager;
        public int Depth => _canvas.SortingOrder;

        /// <summary>
        /// Opens over a caller drawn up to <paramref name="depth"/> on <paramref name="datas"/> over
        /// <paramref name="background"/> (none: the default one); <paramref name="callback"/> runs once after it has closed.
        /// </summary>
        public static void Show(int depth, IEnumerable<ViewerData> datas, Texture? background, SceneCloseCallback? callback)
        {
            var list = datas.ToArray();
            Open(SceneName, m =>
            {
                m.Lift(depth + 1);
                m.Parts.Asset.SetBackgroundResource(background);
                m.Parts.Data.SetViewerSource(list);
            }, callback is null ? null : () => callback());
        }

        // The canvases follow the caller's depth: the viewer's above it, the model above that, the controls on top.
        private void Lift(int depth)
        {
            _cameraDepthManager.OverrideCameraDepth(depth);
            _canvas.SortingOrder = depth;
            Parts.UI.SetDepth(depth);
        }

        /// <summary>The lift of this opening taken back, so openings do not stack up depths.</summary>
        public void Lower() => _cameraDepthManager.ResetCameraOverrideDepth();
    }

    /// <summary>The viewer's state, sent to its graph as a typed event when it changes.</summary>
    public sealed class FSM() : TypedStateGraph<FSM.State>(State.Standby)
    {
        public enum State { Standby = 0, Initialize = 1, Show = 2, Showing = 3, ViewReload = 4, Hide = 5 }
    }

    /// <summary>The list paged through and the entry to show.</summary>
    public sealed class Data : ScreenData
    {
        public const float AnimationXMove = 1000.0f;

        private static readonly ViewerData Fallback = new(ViewerData.DataType.Texture, 105201, new(0.5f, 0.5f), Vector2.Zero, false);

        private ViewerData[]? _datas;
        private int _index;

        public ViewerData? LastViewData { get; set; }
        public IReadOnlyList<ViewerData>? datas => _datas;

        public void SetViewerSource(IEnumerable<ViewerData>? sequence)
        {
            // No entries is no list: the viewer then shows its default picture rather than divide by nothing.
            _datas = sequence?.ToArray() is { Length: > 0 } list ? list : null;
            // The kept index starts a shorter list at its first entry.
            if (_datas is not null && _index >= _datas.Length) _index = 0;
        }

        public ViewerData GetCurrentData()
        {
            if (_datas is null)
            {
                Log.Error("GetCurrentData no isntance of data.");
                return Fallback;
            }
            return _datas[_index];
        }

        public int Index
        {
            get => _index;
            set
            {
                if (_datas is null)
                {
                    Log.Warning("Index no instance of data.");
                    return;
                }
                var v = value < 0 ? _datas.Length - 1 : value;
                _index = v % _datas.Length;
            }
        }

        public bool isSingleViewer => _datas is { Length: 1 };

        public void Clean() => _datas = null;
    }

    /// <summary>One character's model, motion or picture at a time, and the background handed over.</summary>
    public sealed class Assets : ScreenAsset
    {
        public const int LoadFrameLimit = 1800;

        public GirlsMotionObject motions { get; } = new();
        public GirlsModelObject models { get; } = new();
        public GirlsTexture girls { get; } = new();
        public Texture? BackgroundTexture { get; private set; }

        public void AllClean()
        {
            motions.AllRelease();
            models.AllRelease();
            girls.AllRelease();
            BackgroundTexture = null;
        }

        /// <summary>Releases what the last character held (the background stays for the opening).</summary>
        private void CleanCharacter()
        {
            motions.AllRelease();
            models.AllRelease();
            girls.AllRelease();
        }

        public void SetupModel(Vorel.CharacterModel.CustomComponents.CharacterModelGirl target, Canvas canvas, ViewerData entry, Action finish)
        {
            CleanCharacter();
            // The widget reports back also when the model never loads.
            target.Setup(canvas, models, motions, entry.ID, entry.isBreak, _ => finish());
        }

        public void SetupTexture(RawImage target, ViewerData entry, Action finish) => Coroutine.Start(LoadTexture(target, entry, finish));

        private IEnumerator LoadTexture(RawImage target, ViewerData entry, Action finish)
        {
            CleanCharacter();
            var handle = girls.LoadStand(entry.ID, entry.isBreak, true, false);
            // A picture that never arrives still lets the viewer go on, without it.
            for (var frames = 0; !handle.complete && IsLoading(handle) && frames < LoadFrameLimit; frames++) yield return null;
            target.Texture = handle.texture;
            if (handle.texture is not null) target.SetNativeSize();
            finish();
        }

        private static bool IsLoading(RVorelTexture handle) => handle is VorelTexture { loading: true };

        public void SetBackgroundResource(Texture? texture) => BackgroundTexture = texture;

        public override void Clear() => AllClean();
    }
}
