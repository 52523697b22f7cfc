using Platform;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The cut-in layer: the battle's cut-ins and the drive's, each its own scene object wired here. The layer stays shown for the whole battle; each cut-in in
/// it is hidden until it plays.
/// </summary>
public sealed class CutScene : Behaviour
{
    [SerializeField, Required] private PyrelDriveCutin _pyrelDriveCutin = null!;
    [SerializeField, Required] private CutsceneValtor _cutsceneValtor = null!;
    [SerializeField, Required] private CutsceneWave _cutsceneWave = null!;
    [SerializeField, Required] private CutsceneReady _cutsceneReady = null!;
    [SerializeField, Required] private CutscenePyrel _cutscenePyrel = null!;
    [SerializeField, Required] private CutsceneFinish _cutsceneFinish = null!;
    [SerializeField, Required] private CutscenePyrelingFinish _cutscenePyrelingFinish = null!;
    [SerializeField, Required] private CutsceneTimeup _cutsceneTimeup = null!;
    [SerializeField, Required] private CutsceneBombed _cutsceneBombed = null!;
    [SerializeField, Required] private CutsceneBurnup _cutsceneBurnup = null!;
    [SerializeField, Required] private CutsceneDeath _cutsceneDeath = null!;
    [SerializeField, Required] private CutsceneGuildTimeup _cutsceneGuildTimeup = null!;
    [SerializeField, Required] private CanvasCurtain _curtain = null!;
    [SerializeField, Required] private WeaponLost _weaponLost = null!;
    [SerializeField, Required] private ResultLose _resultLose = null!;

    public PyrelDriveCutin PyrelDrive => _pyrelDriveCutin;
    public CutsceneValtor BattleValtor => _cutsceneValtor;
    public CutsceneWave BattleWave => _cutsceneWave;
    public CutsceneReady BattleReady => _cutsceneReady;
    public CutscenePyrel BattlePyrel => _cutscenePyrel;
    public CutsceneFinish BattleFinish => _cutsceneFinish;
    public CutscenePyrelingFinish BattlePyrelingFinish => _cutscenePyrelingFinish;
    public CutsceneTimeup Timeup => _cutsceneTimeup;
    public CutsceneBombed Bombed => _cutsceneBombed;
    public CutsceneBurnup Burnup => _cutsceneBurnup;
    public CutsceneDeath Death => _cutsceneDeath;
    public CutsceneGuildTimeup GuildTimeup => _cutsceneGuildTimeup;

    /// <summary>The layer's own curtain, behind the farewells: it keeps the battle out of sight between two lost girls.</summary>
    public CanvasCurtain Curtain => _curtain;
    public WeaponLost WeaponLost => _weaponLost;
    public ResultLose ResultLose => _resultLose;

    /// <summary>Every cut-in of the layer (the drive's aside), in the order a shown one is reported.</summary>
    public IEnumerable<BattleCutin> All =>
    [
        _cutsceneValtor, _cutsceneWave, _cutsceneReady, _cutscenePyrel, _cutsceneFinish, _cutscenePyrelingFinish,
        _cutsceneTimeup, _cutsceneGuildTimeup, _cutsceneBombed, _cutsceneBurnup, _cutsceneDeath,
    ];

    /// <summary>A plain cut-in by the name the battle cues it with, else null.</summary>
    public CutscenePlain? Plain(string name) => name switch
    {
        "Valtor" => _cutsceneValtor,
        "Wave" => _cutsceneWave,
        "Ready" => _cutsceneReady,
        "Pyrel" => _cutscenePyrel,
        "Finish" => _cutsceneFinish,
        "PyrelingFinish" => _cutscenePyrelingFinish,
        _ => null,
    };

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The battle's start: the layer shown, every cut-in in it hidden.</summary>
    public void Begin()
    {
        SetActive(true);
        _pyrelDriveCutin.SetActive(false);
        foreach (var cut in All) cut.SetActive(false);
        _curtain.SetActive(false);
        _weaponLost.SetActive(false);
        _resultLose.SetActive(false);
    }
}

/// <summary>
/// A cut-in picture from the cut-in bundle, by name; its text stand-in shows until the picture is there (and stays
/// when the bundle lacks it). A band (<c>band</c>) is its own stand-in: its image stays the authored plain colour until
/// its picture comes, which then fills the band's rectangle untinted (the animation keeps driving its alpha).
/// </summary>
public sealed class CutinPicture : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField] private string _sprite = "";
    [SerializeField] private GameObject? _fallback = null;
    [SerializeField] private bool _band = false;
    private Color? _plain;

    public string SpriteName => _sprite;
    public bool HasPicture => _image.Sprite is not null;

    public void Apply(Func<string, Sprite?> find)
    {
        var sprite = find(_sprite);
        if (_band)
        {
            _plain ??= _image.Color;
            var plain = _plain.Value;
            _image.Sprite = sprite;
            _image.Color = sprite is null ? new Color(plain.R, plain.G, plain.B, _image.Color.A) : new Color(1, 1, 1, _image.Color.A);
            return;
        }
        _image.Sprite = sprite;
        _image.Enabled = sprite is not null;
        if (sprite is not null) _image.SetNativeSize();
        _fallback?.SetActive(sprite is null);
    }

    /// <summary>
    /// Takes the picture again for a cut-in shown after the battle's end, when the bundle may be closed: a released
    /// picture would draw as a blank plate, so its text stands in instead.
    /// </summary>
    public static void Refresh(GameObject root)
    {
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        foreach (var picture in root.GetComponentsInChildren<CutinPicture>(true))
            picture.Apply(name => asset?.CutinSprite(name) is { Texture.IsReleased: false } s ? s : null);
    }
}

/// <summary>The names of the cut-in bundle's pictures (the wave labels are <see cref="BattleAsset.WaveLabelName"/>).</summary>
public static class CutinArt
{
    public const string Valtor = "cutin_valtor";
    public const string Ready = "cutin_ready";
    public const string Pyrel = "cutin_pyrel";
    public const string Finish = "cutin_finish";
    public const string PyrelingFinish = "cutin_pyreling_finish";
    public const string Timeup = "cutin_timeup";
    public const string TimeAlert = "cutin_time_alert";
    public const string GuildTimeup = "cutin_guild_timeup";
    public const string DamageSmall = "cutin_damage_small";
    public const string DamageLarge = "cutin_damage_large";
    public const string Burnup = "cutin_burnup";
    public const string Death = "cutin_death";

    /// <summary>The band a cut-in's title stands on, by the cut-in's name in the bundle ("valtor", "wave" …).</summary>
    public static string Band(string cutin) => "cutin_band_" + cutin;
}
