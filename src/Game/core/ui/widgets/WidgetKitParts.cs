using Platform;
using Platform.UI;
using Platform.Widgets;

namespace Vorel.UI
{
    /// <summary>Drops every press the widget kit's camera is tracking; bound in the scene to what opens another view.</summary>
    public sealed class ClearAllActivePressStates : Behaviour
    {
        public UICamera? uiCamera;

        public void ClearPress() => uiCamera?.ClearActivePresses();
    }

    /// <summary>
    /// The widget kit's progress bar: its value (0 to 1) sizes the foreground widget's width out of the bar's own, and
    /// its alpha fades the whole bar like any widget.
    /// </summary>
    public sealed class UIProgressBar : UIWidget
    {
        private float _value = 1;

        public UIWidget? foregroundWidget;

        public float Value
        {
            get => _value;
            set
            {
                _value = float.IsNaN(value) ? 0 : Mathf.Clamp01(value);
                Refresh();
            }
        }

        protected override void Start() => Refresh();

        private void Refresh()
        {
            if (foregroundWidget is null) return;
            foregroundWidget.Width = (int)MathF.Round(Width * _value);
        }
    }
}

namespace Vorel
{
    /// <summary>Keeps a canvas group at the alpha of a progress bar of the widget kit.</summary>
    public sealed class ProgressBarAlphaCopy : Behaviour
    {
        public CanvasGroup? canvas;
        public UI.UIProgressBar? progress;

        protected override void Start()
        {
            canvas ??= GetComponent<CanvasGroup>();
            progress ??= GetComponent<UI.UIProgressBar>();
        }

        protected override void Update()
        {
            if (canvas is null || progress is null) return;
            if (canvas.Alpha != progress.Alpha) canvas.Alpha = progress.Alpha;
        }
    }
}
