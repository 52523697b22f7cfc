/*
 * Fills and shows a detail panel for one drawn crystal, then reports back when the player leaves
 * it. Setup joins the user's crystal with its master record, writes every picture, text and mark,
 * and only then activates the panel and sets the "materia_result" key on the front's receiver. The
 * back button ends in Hide, which undoes both, and then runs the action Setup was given. Setup has
 * to come first, since the action and all shown values come from it.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Radaduzo.UI;

/// <summary>
/// One drawn memory crystal's detail over the result: its picture, class and effect-rank marks, name and description,
/// weight, purity and level, and its new and weight-record marks. Closing hands the result back.
/// </summary>
public sealed class MaterialResult : Behaviour
{
    [SerializeField, Required] private GameObject _newIcon = null!;
    [SerializeField, Required] private GameObject _newRecord = null!;
    [SerializeField, Required] private Image _materiaIcon = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Image _effectRank = null!;
    [SerializeField, Required] private Text _materiaName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _materiaWeight = null!;
    [SerializeField, Required] private Text _materiaKarat = null!;
    [SerializeField, Required] private Text _materiaLevel = null!;
    [SerializeField, Required] private Button _back = null!;

    private const float MaxIconSide = 200;

    /// <summary>
    /// Held from Setup until BtnBack takes it; a new Setup replaces it.
    /// </summary>
    private Action? _closed;

    public bool IsOpen => GameObject.ActiveSelf;
    public string NameShown => _materiaName.Value;
    public string WeightShown => _materiaWeight.Value;
    public string PurityShown => _materiaKarat.Value;
    public string LevelShown => _materiaLevel.Value;
    public bool NewShown => _newIcon.ActiveSelf;
    public bool RecordShown => _newRecord.ActiveSelf;
    public Platform.Rendering.Sprite? ClassShown => _rarityIcon.Enabled ? _rarityIcon.Sprite : null;
    public Platform.Rendering.Sprite? RankShown => _effectRank.Enabled ? _effectRank.Sprite : null;
    public bool PictureShown => _materiaIcon is { Enabled: true, Sprite: not null };

    protected override void Awake() => _back.OnClick.AddListener(BtnBack);

    public void Setup(Model.UserMaterial materia, Platform.Rendering.Sprite? picture, Action closed)
    {
        var master = MasterData.GetMaterial(materia.material_id);
        _closed = closed;
        SetIcon(_materiaIcon, picture);
        if (_materiaIcon.Enabled)
        {
            // A large result picture is shrunk to the panel, keeping its shape.
            var rt = _materiaIcon.RectTransform;
            // Scales by the longer side: 400x300 gives 200/400 = 0.5, so 200x150, while 100x80
            // gives 2, capped to 1, and stays as it is. The inner Max with 1 prevents a division
            // by zero. SetIcon has just restored the native size, so repeated calls don't shrink
            // it further.
            rt.SizeDelta *= MathF.Min(1, MaxIconSide / MathF.Max(1, MathF.Max(rt.SizeDelta.X, rt.SizeDelta.Y)));
        }
        _newIcon.SetActive(materia.is_new);
        _newRecord.SetActive(materia.new_weight_record);
        // Without a master record the crystal counts as rarity 1, its name and description are
        // empty, and level 3 reads "3/0".
        SetIcon(_rarityIcon, Vorel.UI.IconAtlas.MateriaRarityL(master?.rarity ?? 1));
        SetIcon(_effectRank, Vorel.UI.IconAtlas.ParameterRank(materia.value_rank ?? ""));
        _materiaName.Value = master?.name ?? "";
        _description.Value = master?.description ?? "";
        _materiaWeight.Value = materia.weight.ToMaterialWeaghtString();
        _materiaKarat.Value = materia.purity.ToMaterialPurityString();
        _materiaLevel.Value = materia.level.ToString(CultureInfo.InvariantCulture) + "/" + (master?.max_level ?? 0).ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
        RadaduzoManager.Front?.Receiver.SetKey("materia_result", true);
    }

    private static void SetIcon(Image image, Platform.Rendering.Sprite? sprite)
    {
        image.Sprite = sprite;
        // Disabling the image marks a missing sprite, which ClassShown, RankShown and PictureShown
        // rely on.
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>Hides the panel; the close action (the result's "result_user_materia_id" back to 0) runs once.</summary>
    public void BtnBack()
    {
        if (!IsOpen) return;
        Hide();
        // Cleared before the call, so an action that opens the panel again through Setup keeps its
        // new one.
        var closed = _closed;
        _closed = null;
        closed?.Invoke();
    }

    /// <summary>
    /// Closes the panel without running the close action.
    /// </summary>
    public void Hide()
    {
        GameObject.SetActive(false);
        RadaduzoManager.Front?.Receiver.SetKey("materia_result", false);
    }
}
