using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace JobStatus.UI;

/// <summary>The split backdrop behind the popup; it comes in when its material has loaded and leaves last.</summary>
public sealed class Background : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _imageBG = null!;

    public Animator Animator => _animator;
    public bool Shown => _imageBG.Enabled;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Material? material)
    {
        if (material is null) return;
        SetActive(true);
        _imageBG.Material = material;
        _imageBG.Texture = material.GetTexture(AssetLoad.MaterialExtensions.LuminanceProperty);
        _imageBG.SetNativeSize();
        _imageBG.Enabled = true;
        if (!_animator.IsActiveAndEnabled) return;
        _animator.SetBool(UICanvas.IsHide, false);
        _animator.Play(UICanvas.ShowState, 0, 0);
    }

    public void Clear()
    {
        _imageBG.Enabled = false;
        _imageBG.Material = null;
    }
}

/// <summary>The job's large stand picture on the pedestal of its class, with the class icon.</summary>
public sealed class Character : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _picture = null!;
    [SerializeField, Required] private Image _rankIcon = null!;
    [SerializeField, Required] private Image _pedestal = null!;
    // One per class step; a rarity outside them keeps the pedestal already set.
    [SerializeField, Required] private Sprite[] _pedestals = [];
    // The placeholder stand pictures are drawn larger than the panel shows them.
    [SerializeField] private float _standScale = 1;

    public Animator Animator => _animator;
    public bool PictureShown => _picture.Enabled;
    public bool PedestalShown => _pedestal.Enabled && _pedestal.Sprite is not null;
    public string PedestalLook => _pedestal.Sprite?.Name ?? "";
    public Sprite? RankShown => _rankIcon.Enabled ? _rankIcon.Sprite : null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Shown, but held at the end of its hiding until the popup has come in.</summary>
    public void Reset()
    {
        SetActive(true);
        Clear();
        _animator.SetBool(UICanvas.IsShow, false);
        _animator.Play(UICanvas.HideState, 0, 1);
    }

    public void Clear() => _picture.Enabled = false;

    /// <summary>The pedestal of a class: 1 the first, 2 and 3 the second, 4 the third, 5 the fourth; 0 for none.</summary>
    public static int Pedestal(int rarity) => rarity switch { 1 => 1, 2 or 3 => 2, 4 => 3, 5 => 4, _ => 0 };

    /// <summary>The stand at the job's pivot, its pedestal and class icon; a picture missing leaves its place empty.</summary>
    public void Setup(Model.Job job, Texture2D? stand)
    {
        var pedestal = Pedestal(job.rarity);
        if (pedestal > 0 && pedestal <= _pedestals.Length && _pedestals[pedestal - 1] is { } stone)
        {
            _pedestal.Sprite = stone;
            _pedestal.Enabled = true;
            _pedestal.SetNativeSize();
        }
        if (stand is not null)
        {
            _picture.RectTransform.Pivot = new System.Numerics.Vector2((float)job.pivot_x, (float)job.pivot_y);
            _picture.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
            _picture.Transform.LocalScale = new System.Numerics.Vector3(_standScale, _standScale, 1);
            Put(_picture, stand);
        }
        var sprite = IconAtlas.JobRarityBigIcon(job.rarity) ?? IconAtlas.JobRarityIcon(Math.Clamp(job.rarity, 1, 3));
        _rankIcon.Sprite = sprite;
        _rankIcon.Enabled = sprite is not null;
        if (sprite is not null) _rankIcon.SetNativeSize();
    }

    private static void Put(RawImage image, Texture2D? texture)
    {
        if (texture is null) return;
        image.Texture = texture;
        image.Enabled = true;
        image.SetNativeSize();
    }
}

/// <summary>The job's name over the popup.</summary>
public sealed class Header : Behaviour
{
    [SerializeField, Required] private Text _jobName = null!;

    public string NameShown => _jobName.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.Job job) => _jobName.Value = job.name ?? "";
}
