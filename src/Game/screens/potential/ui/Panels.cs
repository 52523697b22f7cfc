/*
 * Fills the panels for awakening a weapon, awakening a job, tradition and materialization. A
 * caller hands the chosen records and an optional preview to a panel's Setup, which writes the
 * texts, starts the picture loads and settles the refusal reason through SetSubmit. Textures may
 * arrive later, so Update polls the panel's pictures each frame and shows them once loaded. Awake
 * binds pictures to their images and has to run before Setup. The button handlers change no record
 * themselves: they write flags or ids into the shared PotentialManager.State, and do nothing to it
 * when there is none.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace Potential.UI;

/// <summary>Number and picture helpers the panels share.</summary>
public static class PanelFormat
{
    public static readonly Color BonusColor = new(255 / 255f, 126 / 255f, 39 / 255f);
    public static readonly Color PlainColor = new(254 / 255f, 74 / 255f, 168 / 255f);

    /// <summary>
    /// Groups thousands with the invariant culture, so the separator does not follow the device's
    /// language: 1234567 gives "1,234,567" and 0 gives "0".
    /// </summary>
    public static string N(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The count after one more awakening: never below 0.</summary>
    public static int AfterCount(int rest) => Math.Max(0, rest - 1);

    /// <summary>Shows the first <paramref name="count"/> rows, copying the first under its parent when there are too few.</summary>
    public static void Grow<T>(List<T> rows, int count) where T : Behaviour
    {
        // The first row is the template for the copies, so an empty list cannot grow and is left
        // empty. The scene has to supply at least one row.
        if (rows.Count == 0) return;
        var first = rows[0];
        while (rows.Count < count)
        {
            // The copy also takes over whatever the first row shows at that moment, so callers run
            // Setup on the rows after growing.
            var copy = EngineObject.Instantiate(first.GameObject, first.Transform.Parent);
            // Names of their own, so an object path names one row.
            copy.Name = first.GameObject.Name + rows.Count.ToString(CultureInfo.InvariantCulture);
            // Keeps the sibling order equal to the list order, so row i of the data is also the
            // i-th of the rows on screen.
            copy.Transform.SetAsLastSibling();
            rows.Add(copy.GetComponent<T>()!);
        }
        // Surplus rows are switched off, not destroyed, and serve again when the count rises. With
        // 5 rows and a count of 3, rows 3 and 4 are hidden; a count of 0 hides the whole list.
        for (var i = 0; i < rows.Count; i++) rows[i].GameObject.SetActive(i < count);
    }

    /// <summary>The submit button's look and whether it may be used: forbidden while there is a reason.</summary>
    /// <summary>The button's two pictures: 0 forbidden, 1 allowed, each at its native size.</summary>
    public static void Submit(Global.UI.ButtonEvent button, SpriteInjector look, string? taboo)
    {
        // An empty message counts as no reason, the same as null, so a reply with a blank error
        // text allows the button.
        var forbidden = !string.IsNullOrEmpty(taboo);
        button.SetTaboo(forbidden);
        look.Setup(forbidden ? 0 : 1);
    }

    /// <summary>A key of the floating-error texts shows its text, any other message as sent.</summary>
    public static void Warn(string? message)
    {
        if (!string.IsNullOrEmpty(message)) SceneFront.TryShowWarn(message);
    }
}

/// <summary>A picture that appears once its handle has loaded; the stand pictures fade in over 0.3 s.</summary>
[Serializable]
public sealed class PanelPicture
{
    /// <summary>
    /// The time for alpha to go from 0 to 1. Poll adds deltaTime / 0.3, so a frame of 0.03 s adds
    /// about 0.1 and the fade takes about ten frames.
    /// </summary>
    public const float FadeSeconds = 0.3f;

    private RawImage? _image;
    /// <summary>
    /// The picture wanted now, loaded or not. It is kept after the texture is shown, and null means
    /// that nothing is to appear.
    /// </summary>
    private RVorelTexture? _handle;
    /// <summary>
    /// The opacity that Poll writes to the image; changing it here has no visible effect until the
    /// next Poll.
    /// </summary>
    private float _alpha = 1;
    private bool _fading;
    // With a fit, the box the scene gave the picture and the scale it stood at: a picture larger than its box is shown
    // at its own size scaled down into it, so a list row's face stays inside the row.
    private System.Numerics.Vector2? _box;
    /// <summary>
    /// The scale before any fit. Poll multiplies from this value and not from the image's present
    /// scale, so one shrunk picture does not make the next one smaller still.
    /// </summary>
    private System.Numerics.Vector3 _scale = System.Numerics.Vector3.One;

    /// <summary>
    /// Has to come before Load: Load can hide a bound image only, and Poll reads a hidden image as
    /// the sign that a texture is still due.
    /// </summary>
    public void Bind(RawImage image, bool fitToBox = false)
    {
        _image = image;
        // Without a fit the box stays null and Poll leaves the image's scale to others, which
        // FrameStand relies on for the stand pictures.
        _box = fitToBox ? image.RectTransform.SizeDelta : null;
        _scale = image.Transform.LocalScale;
    }

    public RVorelTexture? Handle => _handle;

    /// <summary>
    /// Hides the image at once, so the previous record's face does not stand beside the new name
    /// while the texture loads. The disabled image is also the mark by which Poll knows it has work
    /// to do. With a null handle it simply stays hidden.
    /// </summary>
    public void Load(RVorelTexture? handle)
    {
        _handle = handle;
        // Ends the fade of the former picture, which Poll would otherwise carry on while it waits
        // for the new texture.
        _fading = false;
        if (_image is not null) _image.Enabled = false;
    }

    public void Drop() => Load(null);

    /// <summary>
    /// Takes one of three ways: a hidden image whose texture is ready is set up and shown, a
    /// running fade moves on one step, and in other cases the state stays as it is. The fade
    /// argument counts only in the call that first shows the texture.
    /// </summary>
    public void Poll(bool fade, float deltaTime)
    {
        if (_image is null) return;
        // A null handle, an unfinished load or a finished one without a texture fails this test,
        // and the image stays hidden until a later poll finds a texture.
        if (!_image.Enabled && _handle is { complete: true, texture: { } texture })
        {
            _image.Texture = texture;
            _image.Enabled = true;
            // Takes its size from the texture, so the texture has to be assigned first.
            _image.SetNativeSize();
            // The smaller ratio wins, so both sides fit and the shape is kept: a 200 x 100 texture
            // in a 100 x 80 box has ratios 0.5 and 0.8 and is shown at half size, 100 x 50. The
            // cap of 1 keeps small pictures from being enlarged, the floor of 1 avoids dividing by
            // zero, and a box without width or height is skipped.
            if (_box is { X: > 0, Y: > 0 } box)
                _image.Transform.LocalScale = _scale * MathF.Min(1, MathF.Min(box.X / Math.Max(1, texture.Width), box.Y / Math.Max(1, texture.Height)));
            // With a fade the first frame is fully transparent and the rise starts at the next
            // poll; without one the picture is opaque straight away.
            _fading = fade;
            _alpha = fade ? 0 : 1;
        }
        else if (_fading)
        {
            // Capped at 1, so a slow frame cannot overshoot: 0.15 s adds 0.5, while 0.6 s would
            // add 2 and is cut to full opacity. Reaching 1 ends the fade.
            _alpha = Math.Min(1, _alpha + deltaTime / FadeSeconds);
            _fading = _alpha < 1;
        }
        // Replaces the alpha alone, so the tint the image already has is kept.
        _image.Color = _image.Color.WithAlpha(_alpha);
    }

    /// <summary>
    /// Jumps a running fade to its end. The image itself takes the full alpha at its next Poll, so
    /// a panel closed halfway through a fade comes back with an opaque picture.
    /// </summary>
    public void Stop()
    {
        _fading = false;
        _alpha = 1;
    }
}

/// <summary>One line of a preview's result parameters.</summary>
public sealed class RecordItem : Behaviour
{
    [SerializeField, Required] private Text _labelText = null!;
    [SerializeField, Required] private Text _valueText = null!;

    public string Label => _labelText.Value;
    public string Value => _valueText.Value;

    /// <summary>
    /// Rows are reused between previews, so a missing label or value is written as empty text;
    /// skipping it would leave the former line standing.
    /// </summary>
    public void Setup(Model.UserWeaponAwakenResultParameter param)
    {
        _labelText.Value = param.label ?? "";
        _valueText.Value = param.value ?? "";
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>What every operation panel has: its submit button, its reason to refuse and its pictures polled each frame.</summary>
public abstract class OperationPanel : Behaviour
{
    [SerializeField, Required] protected Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField, Required] protected SpriteInjector _submitSprites = null!;

    /// <summary>
    /// The current refusal reason; null or empty means the submit is allowed. Some Setup methods
    /// use it as a working value while they check both sides, and SetSubmit then stores the final
    /// one.
    /// </summary>
    protected string? _tabooMessage;

    public string? TabooMessage => _tabooMessage;
    public bool SubmitForbidden => _submitButton.Taboo;
    public string SubmitLook => _submitSprites.Image?.Sprite?.Name ?? "";

    /// <summary>The name of the picture an injector shows; empty while its part is missing.</summary>
    public static string Look(SpriteInjector injector) => injector.Image?.Sprite?.Name ?? "";

    /// <summary>
    /// Looked up at each use and not stored, so the handlers see the state that is current at the
    /// tap. They test it for null first.
    /// </summary>
    protected PotentialFSM? State => PotentialManager.State;
    /// <summary>
    /// May be null; the panels then load a null handle and the picture stays hidden.
    /// </summary>
    protected PotentialAsset? Asset => PotentialManager.Asset;

    /// <summary>
    /// The pictures that polling and stopping go through. A new PanelPicture has to be listed here,
    /// or its texture would load without ever being shown by the panel.
    /// </summary>
    protected abstract IEnumerable<PanelPicture> Pictures { get; }

    /// <summary>
    /// The one place where the stored reason, the button's taboo flag and its sprite are set
    /// together, so the message a refused tap shows fits the look of the button.
    /// </summary>
    protected void SetSubmit(string? taboo)
    {
        _tabooMessage = taboo;
        PanelFormat.Submit(_submitButton, _submitSprites, taboo);
    }


    protected void PollPictures(bool fade)
    {
        foreach (var p in Pictures) p.Poll(fade, Time.DeltaTime);
    }

    /// <summary>
    /// Pictures whose textures arrive after Setup appear here, with the fade.
    /// </summary>
    protected override void Update() => PollPictures(true);

    protected override void OnDisable()
    {
        foreach (var p in Pictures) p.Stop();
    }

    /// <summary>
    /// Tells why the submit is refused, using the reason stored last; with no reason it shows
    /// nothing.
    /// </summary>
    public void TabooSubmit() => PanelFormat.Warn(_tabooMessage);

    protected static void Show(GameObject obj, bool value) => obj.SetActive(value);

    /// <summary>A side shows its pick frame until a record is chosen, then the record's picture and numbers.</summary>
    protected static void Side(GameObject select, GameObject picture, GameObject status, bool chosen)
    {
        select.SetActive(!chosen);
        picture.SetActive(chosen);
        status.SetActive(chosen);
    }

    /// <summary>The girl who gives her excess maturity: her name, that maturity and her icon; false without one.</summary>
    protected bool SetSource(Model.UserWeapon? girl, GameObject select, GameObject picture, GameObject status, Text name, Text extra, PanelPicture icon)
    {
        // The frames are switched for both outcomes, with or without a girl, before the early
        // return below.
        Side(select, picture, status, girl is not null);
        name.Value = girl?.TryGetWeapon()?.name ?? "";
        // The false result tells the caller that the giving side is empty. AwakeJob and Tradition
        // then put their NoSource reason above a missing target.
        if (girl is null)
        {
            icon.Drop();
            return false;
        }
        extra.Value = PanelFormat.N(girl.extra_mature);
        icon.Load(Asset?.LoadGirlIconTexture(girl.weapon_texture_id, girl.IsBreak()));
        return true;
    }

    /// <summary>A preview's before and after values; the count after is never below 0.</summary>
    protected static void SetNumbers((Text Before, Text After) extra, (Text Before, Text After) level, (Text Before, Text After) count,
        int beforeExtra, int afterExtra, int beforeLevel, int afterLevel, int rest)
    {
        // Also writes the before values, replacing those the panel took from the records, so both
        // columns come from the same reply.
        extra.Before.Value = PanelFormat.N(beforeExtra);
        extra.After.Value = PanelFormat.N(afterExtra);
        level.Before.Value = PanelFormat.N(beforeLevel);
        level.After.Value = PanelFormat.N(afterLevel);
        // The reply carries only the count before the operation and the one after is worked out
        // here: 3 shows "3" and "2", while 0 shows "0" twice.
        count.Before.Value = PanelFormat.N(rest);
        count.After.Value = PanelFormat.N(PanelFormat.AfterCount(rest));
    }

    protected static void ShowRecords(List<RecordItem> rows, Model.UserWeaponAwakenResultParameter?[]? parameters)
    {
        // Null entries are dropped before counting, so no blank row appears between lines. A null
        // array gives no lines, and Grow then hides the rows.
        var lines = parameters?.OfType<Model.UserWeaponAwakenResultParameter>().ToArray() ?? [];
        // Has to come before the loop, which indexes the rows by line number and needs that many
        // to exist.
        PanelFormat.Grow(rows, lines.Length);
        for (var i = 0; i < lines.Length; i++) rows[i].Setup(lines[i]);
    }
}

/// <summary>A panel whose chosen girl or soul shows her picture through the photo animation.</summary>
public abstract class PhotoPanel : OperationPanel
{
    [SerializeField, Required] protected Animator _photoAnimator = null!;

    /// <summary>
    /// The texture id whose photo was played last, 0 when none was since the panel was last
    /// disabled.
    /// </summary>
    private int _photoTextureId;

    public int PhotoTextureId => _photoTextureId;

    /// <summary>The photo plays from its start only for a picture not shown last; the same girl chosen again just stays.</summary>
    protected void ShowPhoto(int textureId)
    {
        // Switched on before the comparison, because HidePhoto turns the object off but keeps the
        // id. Choosing 12, clearing the choice and choosing 12 again has to bring the photo back
        // even though Play is not called.
        _photoAnimator.GameObject.SetActive(true);
        if (textureId == _photoTextureId) return;
        _photoTextureId = textureId;
        // Layer 0 at normalized time 0, so a photo still running for the former picture is
        // restarted from its beginning.
        _photoAnimator.Play(PhotoState, 0, 0);
    }

    protected void HidePhoto() => _photoAnimator.GameObject.SetActive(false);

    /// <summary>Her stand is framed as on the deck: the scale and place of the costume she wears, else of her form.</summary>
    protected static void FrameStand(RawImage stand, Model.UserWeapon girl)
    {
        // Stand pictures are bound without a fit, so Poll does not overwrite this scale, whether
        // Load is called before or after.
        stand.RectTransform.LocalScale = girl.DeckScale;
        stand.RectTransform.AnchoredPosition = girl.DeckPosition;
    }

    public const string PhotoState = "Photo";

    protected override void OnDisable()
    {
        // Shown again, the panel plays the photo again.
        _photoTextureId = 0;
        // Has to stay, since the base class ends the running fades.
        base.OnDisable();
    }
}

/// <summary>Weapon awakening: the chosen girl, her before and after values and the server's preview lines.</summary>
public sealed class AwakeWeapon : PhotoPanel
{
    public const string NoTarget = "awake_weapon_no_target";

    [SerializeField, Required] private RawImage _iconImage = null!;
    [SerializeField, Required] private RawImage _standImage = null!;
    [SerializeField, Required] private GameObject _selectFrameObject = null!;
    [SerializeField, Required] private GameObject _iconImageObject = null!;
    [SerializeField, Required] private GameObject _statusRectObject = null!;
    [SerializeField, Required] private GameObject _maxLabelObject = null!;
    [SerializeField, Required] private GameObject _signObject = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _beforeExtra = null!;
    [SerializeField, Required] private Text _afterExtra = null!;
    [SerializeField, Required] private Text _beforeLevel = null!;
    [SerializeField, Required] private Text _afterLevel = null!;
    [SerializeField, Required] private Text _beforeCount = null!;
    [SerializeField, Required] private Text _afterCount = null!;
    [SerializeField, Required] private List<RecordItem> _recordItems = [];

    private readonly PanelPicture _icon = new();
    private readonly PanelPicture _stand = new();

    protected override IEnumerable<PanelPicture> Pictures => [_icon, _stand];

    public IReadOnlyList<RecordItem> Records => _recordItems;
    public string AfterCountText => _afterCount.Value;
    public string AfterExtraText => _afterExtra.Value;
    public Vector3 StandScale => _standImage.RectTransform.LocalScale;

    /// <summary>
    /// Poll and Load can do nothing visible until the pictures have their images.
    /// </summary>
    protected override void Awake()
    {
        _icon.Bind(_iconImage);
        _stand.Bind(_standImage);
    }

    /// <summary>
    /// Works in two stages. With a girl but no preview it shows her own current values, leaves the
    /// after column blank and keeps the submit forbidden; with a preview both columns come from the
    /// reply, and its error message decides about the submit.
    /// </summary>
    public void Setup(Model.UserWeapon? girl, Model.UserWeaponConfirmAwakenResult? preview)
    {
        if (girl is null)
        {
            SetEmpty();
            return;
        }
        Show(_selectFrameObject, false);
        Show(_iconImageObject, true);
        Show(_signObject, true);
        FrameStand(_standImage, girl);
        _icon.Load(Asset?.LoadGirlIconTexture(girl.weapon_texture_id, girl.IsBreak()));
        // The photo is keyed by the texture id alone, so calling Setup again for the same girl
        // when her preview arrives does not restart it.
        ShowPhoto(girl.weapon_texture_id);
        _stand.Load(Asset?.LoadGirlStandTexture(girl.weapon_texture_id, girl.IsBreak()));
        _nameText.Value = girl.TryGetWeapon()?.name ?? "";
        Show(_statusRectObject, true);
        // The preview's value comes first and the girl's own is the fallback; the level and the
        // count below follow the same rule.
        _beforeExtra.Value = PanelFormat.N(preview?.before_extra_mature ?? girl.extra_mature);
        _afterExtra.Value = preview is null ? "" : PanelFormat.N(preview.after_extra_mature);
        _beforeLevel.Value = PanelFormat.N(preview?.before_max_level ?? girl.max_level);
        _afterLevel.Value = preview is null ? "" : PanelFormat.N(preview.after_max_level);
        _beforeCount.Value = PanelFormat.N(preview?.rest_awakening_count ?? girl.rest_awakening_count);
        _afterCount.Value = preview is null ? "" : PanelFormat.N(PanelFormat.AfterCount(preview.rest_awakening_count));
        // The comparison with true turns a missing preview into false, so the label shows only
        // when the reply reports the maximum.
        Show(_maxLabelObject, preview?.is_max == true);
        ShowRecords(_recordItems, preview?.result_parameters);
        // Without a reply the server has not said yes.
        SetSubmit(preview is null ? NoTarget : preview.floating_error_message);
        // Textures that are ready already appear in this call at full opacity. Those still loading
        // are left to Update, which fades them in.
        PollPictures(false);
    }

    /// <summary>
    /// Also reached from Setup for a null girl. No poll is needed at the end, since Drop has hidden
    /// both images and left nothing to wait for.
    /// </summary>
    public void SetEmpty()
    {
        _icon.Drop();
        _stand.Drop();
        HidePhoto();
        Show(_selectFrameObject, true);
        Show(_iconImageObject, false);
        Show(_statusRectObject, false);
        Show(_signObject, false);
        Show(_maxLabelObject, false);
        _nameText.Value = "";
        // Hides the lines but keeps the row objects for the next preview.
        PanelFormat.Grow(_recordItems, 0);
        SetSubmit(NoTarget);
    }

    /// <summary>
    /// Just raises a request in the shared state; the panel opens no selection and changes none of
    /// its own display.
    /// </summary>
    public void BtnSelectWeapon()
    {
        if (State is { } s) s.SelectTarget = true;
    }

    public void BtnExecute()
    {
        // The pattern fails for a missing state as well as for an id of 0, so a tap without a
        // target does nothing.
        if (State is { TargetWeaponBaseId: > 0 } s) s.ExecuteAction = true;
    }
}

/// <summary>Job awakening: the girl who gives the maturity, the soul whose level cap rises, and the preview.</summary>
public sealed class AwakeJob : PhotoPanel
{
    public const string NoSource = "awake_job_no_source";
    public const string NoTarget = "awake_job_no_target";

    [SerializeField, Required] private RawImage _sourceIconImage = null!;
    [SerializeField, Required] private RawImage _targetIconImage = null!;
    [SerializeField, Required] private SpriteInjector _arrowSprites = null!;

    /// <summary>"arrow_on" while a preview is shown.</summary>
    public string ArrowLook => Look(_arrowSprites);
    public string AfterLevelText => _afterLevel.Value;
    [SerializeField, Required] private RawImage _targetStandImage = null!;
    [SerializeField, Required] private GameObject _sourceSelectObject = null!;
    [SerializeField, Required] private GameObject _sourceWeaponObject = null!;
    [SerializeField, Required] private GameObject _sourceStatusObject = null!;
    [SerializeField, Required] private GameObject _targetSelectObject = null!;
    [SerializeField, Required] private GameObject _targetJobObject = null!;
    [SerializeField, Required] private GameObject _targetStatusObject = null!;
    [SerializeField, Required] private GameObject _maxLabelObject = null!;
    [SerializeField, Required] private GameObject _signObject = null!;
    [SerializeField, Required] private Text _sourceWeaponName = null!;
    [SerializeField, Required] private Text _targetJobName = null!;
    [SerializeField, Required] private Text _beforeExtra = null!;
    [SerializeField, Required] private Text _afterExtra = null!;
    [SerializeField, Required] private GameObject _extraArrow = null!;
    [SerializeField, Required] private Text _beforeLevel = null!;
    [SerializeField, Required] private Text _afterLevel = null!;
    [SerializeField, Required] private GameObject _levelArrow = null!;
    [SerializeField, Required] private Text _beforeCount = null!;
    [SerializeField, Required] private Text _afterCount = null!;
    [SerializeField, Required] private GameObject _countArrow = null!;
    [SerializeField, Required] private GameObject _skillObject = null!;
    [SerializeField, Required] private Text _skillEffectText = null!;
    [SerializeField, Required] private Text _beforeEffect = null!;
    [SerializeField, Required] private Text _afterEffect = null!;

    private readonly PanelPicture _sourceIcon = new();
    private readonly PanelPicture _targetIcon = new();
    private readonly PanelPicture _targetStand = new();

    protected override IEnumerable<PanelPicture> Pictures => [_sourceIcon, _targetIcon, _targetStand];

    public bool BonusShown => _skillObject.ActiveSelf;

    protected override void Awake()
    {
        _sourceIcon.Bind(_sourceIconImage);
        _targetIcon.Bind(_targetIconImage);
        _targetStand.Bind(_targetStandImage);
    }

    /// <summary>
    /// The refusal reason is settled in steps, later ones winning: the job side sets null or
    /// NoTarget, a missing girl replaces that with NoSource, and a preview replaces both with its
    /// own message. A girl without a job gives NoTarget; neither of them gives NoSource.
    /// </summary>
    public void Setup(Model.UserWeapon? girl, Model.UserJob? job, Model.UserJobConfirmAwakenResult? preview)
    {
        if (job is not null)
        {
            // The lookup may find nothing. The name is then blank and both pictures get a null
            // handle, while the level and count still come from the user's own job record.
            var master = job.TryGetJob();
            Side(_targetSelectObject, _targetJobObject, _targetStatusObject, true);
            _targetJobName.Value = master?.name ?? "";
            _beforeLevel.Value = PanelFormat.N(job.max_level);
            _beforeCount.Value = PanelFormat.N(job.rest_awakening_count);
            _targetIcon.Load(master is null ? null : Asset?.LoadJobIconTexture(master.texture_id));
            if (master is not null) ShowPhoto(master.texture_id);
            _targetStand.Load(master is null ? null : Asset?.LoadJobStandTexture(master.texture_id));
            // Clears the reason left by the former Setup; otherwise an old NoTarget would outlive
            // the choice of a job.
            _tabooMessage = null;
        }
        else
        {
            Side(_targetSelectObject, _targetJobObject, _targetStatusObject, false);
            _targetJobName.Value = "";
            _targetIcon.Drop();
            _targetStand.Drop();
            HidePhoto();
            _tabooMessage = NoTarget;
        }
        // With neither side chosen, the missing girl is named.
        if (!SetSource(girl, _sourceSelectObject, _sourceWeaponObject, _sourceStatusObject, _sourceWeaponName, _beforeExtra, _sourceIcon)) _tabooMessage = NoSource;
        var shown = preview is not null;
        // Sprite 1 and the arrow objects go with a preview, sprite 0 without one, so the arrows do
        // not point at blank after values.
        _arrowSprites.Setup(shown ? 1 : 0);
        foreach (var o in new[] { _extraArrow, _levelArrow, _countArrow, _signObject }) Show(o, shown);
        if (preview is not null)
        {
            Show(_maxLabelObject, preview.is_max);
            SetNumbers((_beforeExtra, _afterExtra), (_beforeLevel, _afterLevel), (_beforeCount, _afterCount),
                preview.before_extra_mature, preview.after_extra_mature, preview.before_max_level, preview.after_max_level, preview.rest_awakening_count);
            // A reply without an effect label has no effect to show, so the label doubles as the
            // switch for the whole skill block.
            var bonus = !string.IsNullOrEmpty(preview.max_level_effect_label);
            Show(_skillObject, bonus);
            _skillEffectText.Value = preview.max_level_effect_label ?? "";
            _beforeEffect.Value = preview.before_max_level_effect_value ?? "";
            _afterEffect.Value = preview.after_max_level_effect_value ?? "";
            SetSubmit(preview.floating_error_message);
        }
        else
        {
            // Blanks the after column, which may still hold the numbers of an earlier preview.
            _afterExtra.Value = _afterLevel.Value = _afterCount.Value = "";
            Show(_maxLabelObject, false);
            Show(_skillObject, false);
            // Both chosen but no reply: the server has not said yes.
            SetSubmit(_tabooMessage ?? NoTarget);
        }
        PollPictures(false);
    }

    public void BtnSelectSource()
    {
        if (State is { } s) s.SelectSource = true;
    }

    public void BtnSelectTarget()
    {
        if (State is { } s) s.SelectTarget = true;
    }

    public void BtnSubmit()
    {
        // Both the giving girl and the job have to be set in the state; if either id is 0 the tap
        // is ignored.
        if (State is { SourceWeaponBaseId: > 0, JobId: > 0 } s) s.ExecuteAction = true;
    }
}

/// <summary>Tradition: the giving girl, the receiving one and the preview; a bonus colours the after value orange.</summary>
public sealed class Tradition : PhotoPanel
{
    public const string NoSource = "tradition_no_source";
    public const string NoTarget = "tradition_no_target";

    [SerializeField, Required] private RawImage _sourceIconImage = null!;
    [SerializeField, Required] private RawImage _targetIconImage = null!;
    [SerializeField, Required] private SpriteInjector _arrowSprites = null!;

    /// <summary>"arrow_on" while a preview is shown.</summary>
    public string ArrowLook => Look(_arrowSprites);
    public string AfterLevelText => _afterLevel.Value;
    [SerializeField, Required] private RawImage _targetStandImage = null!;
    [SerializeField, Required] private GameObject _sourceSelectObject = null!;
    [SerializeField, Required] private GameObject _sourceWeaponObject = null!;
    [SerializeField, Required] private GameObject _sourceStatusObject = null!;
    [SerializeField, Required] private GameObject _targetSelectObject = null!;
    [SerializeField, Required] private GameObject _targetWeaponObject = null!;
    [SerializeField, Required] private GameObject _targetStatusObject = null!;
    [SerializeField, Required] private GameObject _maxLabelObject = null!;
    [SerializeField, Required] private GameObject _bonusObject = null!;
    [SerializeField, Required] private GameObject _signObject = null!;
    [SerializeField, Required] private Text _sourceWeaponName = null!;
    [SerializeField, Required] private Text _targetWeaponName = null!;
    [SerializeField, Required] private Text _bonusText = null!;
    [SerializeField, Required] private Text _beforeExtra = null!;
    [SerializeField, Required] private Text _afterExtra = null!;
    [SerializeField, Required] private GameObject _extraArrow = null!;
    [SerializeField, Required] private Text _beforeLevel = null!;
    [SerializeField, Required] private Text _afterLevel = null!;
    [SerializeField, Required] private GameObject _levelArrow = null!;
    [SerializeField, Required] private Text _beforeCount = null!;
    [SerializeField, Required] private Text _afterCount = null!;
    [SerializeField, Required] private GameObject _countArrow = null!;
    [SerializeField, Required] private List<RecordItem> _recordItems = [];

    private readonly PanelPicture _sourceIcon = new();
    private readonly PanelPicture _targetIcon = new();
    private readonly PanelPicture _targetStand = new();

    protected override IEnumerable<PanelPicture> Pictures => [_sourceIcon, _targetIcon, _targetStand];

    public Color AfterExtraColor => _afterExtra.Color;
    public bool BonusShown => _bonusObject.ActiveSelf;

    protected override void Awake()
    {
        _sourceIcon.Bind(_sourceIconImage);
        _targetIcon.Bind(_targetIconImage);
        _targetStand.Bind(_targetStandImage);
    }

    /// <summary>
    /// Follows the same order as the job panel: the receiving side first, then the giver through
    /// SetSource, whose missing reason wins, and last the preview. Without a preview the submit
    /// stays forbidden even when both girls are chosen.
    /// </summary>
    public void Setup(Model.UserWeapon? source, Model.UserWeapon? target, Model.UserWeaponConfirmTransmitResult? preview)
    {
        // Removes the reason of the former call. Kept, it would pass through to the submit below
        // when both girls are chosen but no preview is there.
        _tabooMessage = null;
        if (target is not null)
        {
            Side(_targetSelectObject, _targetWeaponObject, _targetStatusObject, true);
            _targetWeaponName.Value = target.TryGetWeapon()?.name ?? "";
            _beforeLevel.Value = PanelFormat.N(target.max_level);
            _beforeCount.Value = PanelFormat.N(target.rest_awakening_count);
            _targetIcon.Load(Asset?.LoadGirlIconTexture(target.weapon_texture_id, target.IsBreak()));
            // The photo and the stand belong to the receiving girl; the giver is shown by her icon
            // alone.
            ShowPhoto(target.weapon_texture_id);
            _targetStand.Load(Asset?.LoadGirlStandTexture(target.weapon_texture_id, target.IsBreak()));
            FrameStand(_targetStandImage, target);
        }
        else
        {
            Side(_targetSelectObject, _targetWeaponObject, _targetStatusObject, false);
            Show(_maxLabelObject, false);
            _targetWeaponName.Value = "";
            _targetIcon.Drop();
            _targetStand.Drop();
            HidePhoto();
            _tabooMessage = NoTarget;
        }
        // With neither side chosen, the missing giver is named.
        if (!SetSource(source, _sourceSelectObject, _sourceWeaponObject, _sourceStatusObject, _sourceWeaponName, _beforeExtra, _sourceIcon)) _tabooMessage = NoSource;
        var shown = preview is not null;
        _arrowSprites.Setup(shown ? 1 : 0);
        foreach (var o in new[] { _extraArrow, _levelArrow, _countArrow, _signObject }) Show(o, shown);
        if (preview is not null)
        {
            SetNumbers((_beforeExtra, _afterExtra), (_beforeLevel, _afterLevel), (_beforeCount, _afterCount),
                preview.before_extra_mature, preview.after_extra_mature, preview.before_max_level, preview.after_max_level, preview.rest_awakening_count);
            Show(_maxLabelObject, preview.is_max);
            var bonus = !string.IsNullOrEmpty(preview.bonus_name);
            Show(_bonusObject, bonus);
            _bonusText.Value = preview.bonus_name ?? "";
            // Set for both cases because the text object is reused: without the plain colour a
            // bonus preview would leave the next one orange.
            _afterExtra.Color = bonus ? PanelFormat.BonusColor : PanelFormat.PlainColor;
            ShowRecords(_recordItems, preview.result_parameters);
            SetSubmit(preview.floating_error_message);
        }
        else
        {
            _afterExtra.Value = _afterLevel.Value = _afterCount.Value = "";
            Show(_maxLabelObject, false);
            Show(_bonusObject, false);
            // Lines of an earlier preview would otherwise stay visible after the choice changed.
            PanelFormat.Grow(_recordItems, 0);
            // The fallback is used when both girls are chosen and no reason was recorded, and
            // keeps the submit forbidden until a reply comes.
            SetSubmit(_tabooMessage ?? NoTarget);
        }
        PollPictures(false);
    }

    public void BtnSelectSource()
    {
        if (State is { } s) s.SelectSource = true;
    }

    public void BtnSelectTarget()
    {
        if (State is { } s) s.SelectTarget = true;
    }

    public void BtnSubmit()
    {
        if (State is { SourceWeaponBaseId: > 0, TargetWeaponBaseId: > 0 } s) s.ExecuteAction = true;
    }
}

/// <summary>Materialization: the girl, the blank crystals, and one row per crystal she could yield, each with its own refusal.</summary>
public sealed class Materialization : OperationPanel
{
    public const string NoSource = "materialization_no_source";
    public const string NoTarget = "materialization_no_target";
    /// <summary>
    /// The number of rows from which the list scrolls elastically: 7 rows are clamped, 8 are
    /// elastic.
    /// </summary>
    public const int ElasticRows = 8;

    [SerializeField, Required] private SpriteInjector _plusSprites = null!;
    [SerializeField, Required] private RawImage _sourceIconImage = null!;
    [SerializeField, Required] private GameObject _sourceSelectObject = null!;
    [SerializeField, Required] private GameObject _sourceWeaponObject = null!;
    [SerializeField, Required] private GameObject _sourceStatusObject = null!;
    [SerializeField, Required] private GameObject _signObject = null!;
    [SerializeField, Required] private Text _sourceWeaponName = null!;
    [SerializeField, Required] private Text _beforeExtra = null!;
    [SerializeField, Required] private Text _afterExtra = null!;
    [SerializeField, Required] private GameObject _extraArrow = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _beforeQuantity = null!;
    [SerializeField, Required] private Text _afterQuantity = null!;
    [SerializeField, Required] private GameObject _quantityArrow = null!;
    [SerializeField, Required] private Vorel.UI.UIScrollRect _scrollRect = null!;
    [SerializeField, Required] private List<MaterialSkill> _skills = [];

    private readonly PanelPicture _sourceIcon = new();

    protected override IEnumerable<PanelPicture> Pictures => [_sourceIcon];

    public IReadOnlyList<MaterialSkill> Skills => _skills;
    public string AfterExtraText => _afterExtra.Value;

    protected override void Awake() => _sourceIcon.Bind(_sourceIconImage);

    /// <summary>
    /// The blank crystals' name and quantity come from the preview alone and are filled before the
    /// girl is looked at. With a girl the submit is settled by SetMaterialSelect, not here.
    /// </summary>
    public void Setup(Model.UserWeapon? girl, Model.UserWeaponConfirmMaterializeResult? preview)
    {
        _itemName.Value = preview?.blank_material_item?.name ?? "";
        _beforeQuantity.Value = preview is null ? "" : PanelFormat.N(preview.before_blank_material_quantity);
        var chosen = SetSource(girl, _sourceSelectObject, _sourceWeaponObject, _sourceStatusObject, _sourceWeaponName, _beforeExtra, _sourceIcon);
        Show(_signObject, chosen);
        _plusSprites.Setup(chosen ? 1 : 0);
        // Returns before the rows and the selection are handled. SetSource has already dropped the
        // icon, so no poll is needed either.
        if (girl is null)
        {
            _afterQuantity.Value = "";
            Show(_quantityArrow, false);
            PanelFormat.Grow(_skills, 0);
            SetSubmit(NoSource);
            return;
        }
        // Replaces the value SetSource took from the girl with the preview's, so before and after
        // come from one reply.
        _beforeExtra.Value = PanelFormat.N(preview?.before_extra_mature ?? girl.extra_mature);
        // Null entries are removed first, so the index of an estimate is also the index of its
        // row.
        var estimates = preview?.user_weapon_materialize_estimates?.OfType<Model.UserWeaponMaterializeEstimate>().ToArray() ?? [];
        PanelFormat.Grow(_skills, estimates.Length);
        for (var i = 0; i < estimates.Length; i++) _skills[i].Setup(estimates[i]);
        // A long list may be pulled past its ends; a short one stays put, with less room kept below it.
        var elastic = estimates.Length >= ElasticRows;
        // Decided anew at each Setup, as the same scroll view serves long and short lists. The
        // lower edge goes with it: 95 for 8 or more rows, 12 below that, with the X offset kept.
        _scrollRect.MovementType = elastic ? MovementType.Elastic : MovementType.Clamped;
        var rect = (RectTransform)_scrollRect.Transform;
        rect.OffsetMin = rect.OffsetMin with { Y = elastic ? 95 : 12 };
        // Back to the top, so a new list does not open at the place where the former one was
        // scrolled to.
        _scrollRect.VerticalNormalizedPosition = 1;
        // Restores the crystal chosen earlier, if it is still on offer. It has to follow the row
        // setup, because it searches the estimates of the active rows; an id that matches none
        // leaves the submit at NoTarget.
        SetMaterialSelect(State?.MaterialId ?? 0);
        PollPictures(false);
    }

    /// <summary>
    /// Goes through the rows once, marks those matching the id and unmarks the others, then fills
    /// the after values and the refusal reason from the match. Should two active rows carry the
    /// same id, both are marked and the later one supplies the numbers.
    /// </summary>
    public void SetMaterialSelect(int materialId)
    {
        Model.UserWeaponMaterializeEstimate? chosen = null;
        foreach (var row in _skills)
        {
            // The active check matters because a hidden row keeps its old estimate, which could
            // still match the id. A row without an estimate or material compares null with the id
            // and does not match.
            var match = row.GameObject.ActiveSelf && row.Estimate?.material?.id == materialId;
            row.EnableSelectLabel(match);
            if (match) chosen = row.Estimate;
        }
        if (chosen is not null)
        {
            // The refusal belongs to the crystal and not to the whole preview, so the submit may
            // change from allowed to forbidden with the row chosen.
            _tabooMessage = chosen.error_message;
            _afterExtra.Value = PanelFormat.N(chosen.after_extra_mature);
            _afterQuantity.Value = PanelFormat.N(chosen.after_blank_material_quantity);
        }
        else
        {
            _tabooMessage = NoTarget;
            _afterExtra.Value = _afterQuantity.Value = "";
        }
        // Arrows are shown only beside after values that are filled in.
        Show(_extraArrow, chosen is not null);
        Show(_quantityArrow, chosen is not null);
        SetSubmit(_tabooMessage);
    }

    public void BtnSelectSource()
    {
        if (State is { } s) s.SelectSource = true;
    }

    /// <summary>
    /// Stores the id in the state, where the next Setup finds it again, and updates the labels and
    /// numbers right away without waiting for a new preview. A row without a material gives 0.
    /// </summary>
    public void BtnSelectMaterial(MaterialSkill skill)
    {
        var id = skill.Estimate?.material?.id ?? 0;
        if (State is { } s) s.MaterialId = id;
        SetMaterialSelect(id);
    }

    public void BtnSubmit()
    {
        // A crystal has to be chosen as well as the girl: with a MaterialId of 0 the tap is
        // ignored.
        if (State is { SourceWeaponBaseId: > 0, MaterialId: > 0 } s) s.ExecuteAction = true;
    }
}

/// <summary>One crystal the girl could yield; a tap chooses it.</summary>
public sealed class MaterialSkill : Behaviour
{
    [SerializeField, Required] private RawImage _iconImage = null!;
    [SerializeField, Required] private TickerText _nameText = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private GameObject _selectLabel = null!;
    [SerializeField, Required] private Materialization _panel = null!;

    private readonly PanelPicture _icon = new();

    /// <summary>
    /// Null until the first Setup, and kept when the row is hidden, so readers have to check that
    /// the row is active.
    /// </summary>
    public Model.UserWeaponMaterializeEstimate? Estimate { get; private set; }
    public bool Selected => _selectLabel.ActiveSelf;

    protected override void Awake() => _icon.Bind(_iconImage);

    public void Setup(Model.UserWeaponMaterializeEstimate estimate)
    {
        Estimate = estimate;
        _nameText.SetText(estimate.material?.name);
        _description.Value = estimate.material?.description ?? "";
        // A missing material or asset gives a null handle, which hides the icon of the estimate
        // the row showed before.
        _icon.Load(estimate.material is { } m ? PotentialManager.Asset?.LoadMaterialIconTexture(m.id) : null);
        // Polled at once so a texture that is already loaded shows in this same call.
        _icon.Poll(false, 0);
    }

    /// <summary>
    /// The row polls its own icon, as the panel's Pictures hold only the girl's. There is no fade
    /// here, so the elapsed time is not needed and 0 is passed.
    /// </summary>
    protected override void Update() => _icon.Poll(false, 0);

    public void EnableSelectLabel(bool value) => _selectLabel.SetActive(value);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Passes the row itself, from which the panel reads the estimate, so the selection is kept by
    /// the panel and not by the row.
    /// </summary>
    public void BtnClick() => _panel.BtnSelectMaterial(this);
}
