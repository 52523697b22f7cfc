using Global;
using Platform;
using Vorel;

namespace FormationMenu;

/// <summary>
/// The weapon menu hub behind the footer's party button: the assistant girl beside five entries. Its graph parks it in
/// standby (scene queued for unloading, girl released), readies it when asked and shows it once the root has switched.
/// </summary>
public sealed class FormationMenuManager : ScreenManager<FormationMenuManager, FormationMenuFSM, ScreenData, FormationMenuAsset, UI.UICanvas, FormationMenuScene>
{
    public const string SceneName = "FormationMenu";

    protected override ScreenChrome Chrome => new(BackButtonKey.FormationMenu, NavigationKey.FormationMenu);

    protected override void OnStandby() => Parts.UI.Clean();
}

/// <summary>The hub's root; the graph shows and hides its canvas.</summary>
public sealed class FormationMenuScene : GraphScreenRoot
{
    public FormationMenuScene() => Key = SceneSendKey.FormationMenu;
}

public sealed class FormationMenuFSM : ScreenGraphState
{
    public string CurrentState => Owner?.CurrentRootStateName ?? "";
    public bool IsStandby => CurrentState == "Standby";
}

/// <summary>The girl's still pictures, models and motions for one visit, each held once per key.</summary>
public sealed class FormationMenuAsset : ScreenAsset
{
    private readonly GirlsMotionObject _motions = new();
    private readonly GirlsModelObject _models = new();
    private readonly GirlsTexture _girls = new();

    /// <summary>Her stand picture, loaded at once (the readable copy: the model-less hub draws it as it is).</summary>
    public RVorelTexture LoadGirlStand(int id, bool damage) => _girls.LoadReadableStand(id, damage, false, false);

    public System.Collections.IEnumerator LoadModelAsset(int modelId, bool isBreak)
    {
        var handle = isBreak ? _models.LoadDamagedModel(modelId, true, false) : _models.LoadStandModel(modelId, true, false);
        while (!handle.complete) yield return null;
    }

    public System.Collections.IEnumerator LoadMotionAsset(int motionId, bool isBreak)
    {
        var handle = isBreak ? _motions.LoadDamagedMotion(motionId, true, false) : _motions.LoadStandMotion(motionId, true, false);
        while (!handle.complete) yield return null;
    }

    public Platform.Models.ModelBuilder.ModelDocument? ModelObject(int id, bool isBreak) =>
        (isBreak ? _models.GetDamagedModel(id) : _models.GetStandModel(id))?.content;

    public Platform.Animation.AnimatorController? MotionObject(int id, bool isBreak) =>
        (isBreak ? _motions.GetDamagedMotion(id) : _motions.GetStandMotion(id))?.content;

    /// <summary>How many counted uses are held, for the standby's release check.</summary>
    public int Held => _models.counters.Values.Sum() + _motions.counters.Values.Sum() + _girls.counters.Values.Sum();

    public override void Clear()
    {
        _models.AllRelease();
        _motions.AllRelease();
        _girls.AllRelease();
    }
}
