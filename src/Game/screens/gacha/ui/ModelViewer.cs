using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Models;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace CharacterViewer
{
    /// <summary>One entry of the character viewer: a picture (type 0) or a character model (type 1), placed by its pivot and offset.</summary>
    public sealed record ViewerData(int Type, int Id, float PivotX, float PivotY, float PositionX, float PositionY, bool IsBreak)
    {
        public const int Picture = 0;
        public const int Model = 1;
    }
}

namespace Radaduzo.UI
{
    using CharacterViewer;

    /// <summary>
    /// The schedule's character models, one at a time over its background: arrows step through the entries, the close
    /// button (or the back key) hands the screen back. The model widget builds each model through the viewer's model and
    /// motion caches; the one shown is released before the next one loads, and everything when the viewer closes.
    /// </summary>
    public sealed class ModelViewer : Behaviour
    {
        /// <summary>Frames a model may take to load before the viewer says it could not.</summary>
        public const int LoadFrameLimit = 1800;

        public const string LoadFailedText = "モデルを読み込めませんでした";
        public const string EmptyText = "表示できるモデルがありません";

        [SerializeField, Required] private Canvas _canvas = null!;
        [SerializeField, Required] private Canvas _controls = null!;
        [SerializeField, Required] private RawImage _background = null!;
        [SerializeField, Required] private Vorel.CharacterModel.CustomComponents.CharacterModelGirl _girl = null!;
        [SerializeField, Required] private Text _caption = null!;
        [SerializeField, Required] private Button _prev = null!;
        [SerializeField, Required] private Button _next = null!;
        [SerializeField, Required] private Button _close = null!;

        private readonly GirlsModelObject _models = new();
        private readonly GirlsMotionObject _motions = new();
        private readonly List<ViewerData> _entries = [];
        private (int Id, bool IsBreak)? _held;
        private Action? _onClose;
        private Routine? _loading;

        public bool IsOpen => GameObject.ActiveSelf;
        public int Index { get; private set; }
        public int Count => _entries.Count;
        public GameObject? Shown => _loading is null ? _girl.modelController?.GameObject : null;
        public Vorel.CharacterModel.CustomComponents.CharacterModelGirl Girl => _girl;
        public bool Loading => _loading is not null;
        public string Caption => _caption.Value;
        public int SortingOrder => _canvas.SortingOrder;

        protected override void Awake()
        {
            _prev.OnClick.AddListener(() => Step(-1));
            _next.OnClick.AddListener(() => Step(1));
            _close.OnClick.AddListener(Close);
        }

        /// <summary>
        /// Opens over everything up to <paramref name="depth"/> (the chrome hides), with the entries' models in turn over
        /// <paramref name="background"/>; <paramref name="onClose"/> is called once when it closes. Picture entries are passed over.
        /// </summary>
        public void Show(int depth, IReadOnlyList<ViewerData> entries, Texture? background, Action? onClose)
        {
            _entries.Clear();
            _entries.AddRange(entries.Where(e => e.Type == ViewerData.Model));
            _onClose = onClose;
            _canvas.SortingOrder = depth;
            // The controls draw over the model, which draws over the viewer's own canvas.
            _controls.SortingOrder = depth + 2;
            _background.Texture = background;
            _background.Color = background is null ? new Color(0.1f, 0.08f, 0.16f, 1) : Color.White;
            GameObject.SetActive(true);
            Global.GlobalManager.SetHideKey(Global.HideKey.Collection, Global.HideType.All);
            Index = 0;
            ShowEntry();
        }

        public void Step(int by)
        {
            if (_entries.Count < 2) return;
            Index = ((Index + by) % _entries.Count + _entries.Count) % _entries.Count;
            SoundController.PlaySE(Vorel.Sound.SE.TapNext);
            ShowEntry();
        }

        public void Close()
        {
            if (!IsOpen) return;
            Drop();
            _entries.Clear();
            GameObject.SetActive(false);
            Global.GlobalManager.RemoveHideKey(Global.HideKey.Collection);
            var done = _onClose;
            _onClose = null;
            done?.Invoke();
        }

        private void ShowEntry()
        {
            Drop();
            _prev.GameObject.SetActive(_entries.Count > 1);
            _next.GameObject.SetActive(_entries.Count > 1);
            if (_entries.Count == 0)
            {
                _caption.Value = EmptyText;
                return;
            }
            _caption.Value = Page();
            _loading = StartCoroutine(Load(_entries[Index]));
        }

        private string Page() => (Index + 1).ToString(CultureInfo.InvariantCulture) + " / " + _entries.Count.ToString(CultureInfo.InvariantCulture);

        private IEnumerator Load(ViewerData entry)
        {
            _held = (entry.Id, entry.IsBreak);
            bool? failed = null;
            _girl.SetActive(true);
            // The model widget reports back once, also when the model or its motion never loads.
            _girl.Setup(_canvas, _models, _motions, entry.Id, entry.IsBreak, f => failed = f);
            while (failed is null) yield return null;
            _loading = null;
            if (failed == true)
            {
                Log.Warning("ModelViewer: model " + entry.Id.ToString(CultureInfo.InvariantCulture) + " did not load");
                _caption.Value = Page() + "\n" + LoadFailedText;
                yield break;
            }
            // The costume's pivot plus the entry's own names the point of the model that stands on the entry's place.
            if (_girl.RectTransform is { } rect)
            {
                var costume = MasterData.GetCostume(entry.Id);
                var pivot = costume is null ? new Vector2(0.5f, 0.5f) : new Vector2((float)costume.pivot_x, (float)costume.pivot_y);
                rect.Pivot = pivot + new Vector2(entry.PivotX, entry.PivotY);
                rect.AnchoredPosition = new Vector2(entry.PositionX, entry.PositionY);
            }
            _girl.modelController?.SetSortingOrder(_canvas.SortingOrder + 1);
        }

        // The model on show goes, and its handles with it.
        private void Drop()
        {
            if (_loading is not null) StopCoroutine(_loading);
            _loading = null;
            _girl.Clean();
            if (_held is not { } held) return;
            _held = null;
            if (held.IsBreak)
            {
                _models.ReleaseDamagedModel(held.Id);
                _motions.ReleaseEnemyMotion(held.Id);
            }
            else
            {
                _models.ReleasePlayerMotion(held.Id);
                _motions.ReleasePlayerMotion(held.Id);
            }
        }

        /// <summary>Whatever the viewer still holds, given back (the screen standing by).</summary>
        public void Clear()
        {
            Close();
            Drop();
            _models.AllRelease();
            _motions.AllRelease();
        }

        protected override void OnDestroy()
        {
            _models.AllRelease();
            _motions.AllRelease();
        }
    }
}
