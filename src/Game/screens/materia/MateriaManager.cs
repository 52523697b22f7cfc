using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace Materia;

/// <summary>The crystal lists the screen builds, each with its own sort, grid flag and label.</summary>
public enum MateriaListType
{
    Normal = 0,
    Master = 1,
    Slave = 2,
    Grind = 3,
}

/// <summary>
/// The memory-crystal screen (key 41): the top, the crystal lists with their selection, the weapon list with the slot
/// window, fusion. Opened from the party on the weapon list, from the workshop on the recipes, else on the top.
/// </summary>
public sealed class MateriaManager : ScreenManager<MateriaManager, MateriaFSM, MateriaData, MateriaAsset, UI.UICanvas, MateriaScene>
{
    public const string SceneName = "Materia";

    [SerializeField, Required] private UI.UIFront _uiFront = null!;

    private ISoundPlayer? _characterVoice;

    public static UI.UIFront? Front => Instance?._uiFront;

    public UI.UIFront FrontCanvas => _uiFront;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Materia, Global.NavigationKey.Materia, Global.HideKey.MateriaFusion);

    protected override void OnStandby()
    {
        Parts.UI.HideAll();
        _uiFront.HideAll();
        Parts.Data.Clear();
        Parts.State.Clear();
        StopVoice();
    }

    protected override bool OnPrepare()
    {
        var (state, p) = (Parts.State, SceneParameter.data.materia);
        state.PreviousKey = p.previous;
        state.PreviousParty = p.previousParty;
        p.Reset();
        Parts.UI.SetActive(true);
        _uiFront.SetActive(true);
        return true;
    }

    /// <summary>The top character's voice; a new one stops the one before.</summary>
    public static void PlayVoice(int assetId, int voiceId)
    {
        if (Instance is not { } m) return;
        StopVoice();
        m._characterVoice = SoundController.PlaySystemVoice(assetId, voiceId, true, onFinish: p =>
        {
            if (m._characterVoice == p) m._characterVoice = null;
        });
    }

    public static void StopVoice()
    {
        if (Instance is not { } m || m._characterVoice is not { } voice) return;
        m._characterVoice = null;
        if (voice.IsPlaying) voice.Stop();
    }
}

/// <summary>The screen root; the graph's tasks show and hide the canvases.</summary>
public sealed class MateriaScene : GraphScreenRoot
{
    public MateriaScene() => Key = SceneSendKey.Materia;
}

/// <summary>The crystal graph's blackboard, by the names the authored graph declares (0 means none).</summary>
public sealed class MateriaFSM : ScreenGraphState
{
    private static readonly GraphVar<int> WeaponIdVar = new("weapon_id");
    private static readonly GraphVar<int> UserMaterialIdVar = new("user_material_id");
    private static readonly GraphVar<int> LockUserMateriaIdVar = new("lock_user_material_id");
    private static readonly GraphVar<int> SlotNumberVar = new("slot_number");
    private static readonly GraphVar<int> SlotRemoveVar = new("slot_remove");
    private static readonly GraphVar<int> RecipeIdVar = new("recipe_id");
    private static readonly GraphVar<int> PreviousKeyVar = new("previous_key");

    public int WeaponId { get => Get(WeaponIdVar); set => Set(WeaponIdVar, value); }
    public int UserMaterialId { get => Get(UserMaterialIdVar); set => Set(UserMaterialIdVar, value); }
    public int LockUserMateriaId { get => Get(LockUserMateriaIdVar); set => Set(LockUserMateriaIdVar, value); }
    public int SlotNumber { get => Get(SlotNumberVar); set => Set(SlotNumberVar, value); }
    public int SlotRemove { get => Get(SlotRemoveVar); set => Set(SlotRemoveVar, value); }
    public int RecipeId { get => Get(RecipeIdVar); set => Set(RecipeIdVar, value); }

    public SceneSendKey PreviousKey
    {
        get => (SceneSendKey)Get(PreviousKeyVar);
        set => Set(PreviousKeyVar, (int)value);
    }

    /// <summary>The party screen's parameter when the screen was opened from there; handed back on the way out.</summary>
    public PartyParameter? PreviousParty { get; set; }

    public bool IsStandby => Owner?.CurrentRootStateName == "Standby";

    public string CurrentState => Owner?.CurrentRootStateName ?? "";

    public void SendEvent(Task.EventKey key) => Owner?.SendEvent("", key);

    public void Clear()
    {
        WeaponId = 0;
        UserMaterialId = 0;
        LockUserMateriaId = 0;
        SlotNumber = 0;
        SlotRemove = 0;
        RecipeId = 0;
        PreviousKey = SceneSendKey.None;
        PreviousParty = null;
    }
}

/// <summary>What the screen loaded: the top character, the crystal icons, the girls' faces and the item icons.</summary>
public sealed class MateriaAsset : ScreenAsset
{
    // The illustration belongs to its bundle, which stays open while it is shown.
    private AssetLoad.CharacterSceneryParts? _illustrationParts;

    public MateriaTexture Materias { get; } = new();
    public GirlsTexture Girls { get; } = new();
    public ItemTexture Items { get; } = new();
    public Texture2D? Illustration { get; private set; }
    public int IllustrationId { get; private set; }
    public Material? BackgroundMaterial { get; private set; }
    public Sprite? BackgroundParticle { get; private set; }

    public const string ParticleName = AssetLoad.MateriaParts.Background + "_particle";

    /// <summary>
    /// The crystal bundle's background (split picture) and its sparkles, each loaded once; a bundle or picture that is
    /// missing is logged and the plain backdrop stays.
    /// </summary>
    public System.Collections.IEnumerator LoadMateriaAsset()
    {
        if (BackgroundMaterial is not null && BackgroundParticle is not null) yield break;
        var parts = new AssetLoad.MateriaParts();
        try
        {
            yield return parts.LoadBundle();
            if (BackgroundMaterial is null)
            {
                var found = Platform.Load.Of<object>(parts.LoadYCgACoAsync(AssetLoad.MateriaParts.Background));
                yield return found;
                BackgroundMaterial = found.Value as Material;
                if (BackgroundMaterial is null) Log.Warning($"Materia: no {AssetLoad.MateriaParts.Background} in {parts.FileName}; the plain backdrop stays");
            }
            BackgroundParticle ??= parts.FindSubAsset<Sprite>(ParticleName);
        }
        finally
        {
            parts.Detach(null);
        }
    }

    /// <summary>The top character's picture; the same id again does nothing, a missing one leaves none shown.</summary>
    public System.Collections.IEnumerator LoadIllustration(int id)
    {
        if (id == IllustrationId) yield break;
        ReleaseIllustration();
        IllustrationId = id;
        var parts = new AssetLoad.CharacterSceneryParts(id);
        var keep = false;
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadIllustrationAsync());
            yield return found;
            if (found.Value is Texture2D texture)
            {
                Illustration = texture;
                _illustrationParts = parts;
                keep = true;
            }
            else Log.Warning($"Materia: no illustration in {parts.FileName}; the top shows none");
        }
        finally
        {
            if (!keep) parts.Dispose();
        }
    }

    private void ReleaseIllustration()
    {
        Illustration = null;
        IllustrationId = 0;
        _illustrationParts?.Dispose();
        _illustrationParts = null;
    }

    public RVorelTexture LoadMateriaIcon(int id) => Materias.LoadIcon(id, true, false);

    public RVorelTexture LoadGirlIcon(int textureId) => Girls.LoadIcon(textureId, false, true, false);

    public RVorelTexture LoadGirlsFace(Model.UserWeapon weapon) => Girls.LoadFace(weapon.weapon_texture_id, weapon.IsBreak(), true, false);

    public override void Clear()
    {
        ReleaseIllustration();
        AssetLoad.Unloader.Material(BackgroundMaterial);
        AssetLoad.Unloader.Sprite(BackgroundParticle);
        BackgroundMaterial = null;
        BackgroundParticle = null;
        Materias.AllRelease();
        Girls.AllRelease();
        Items.AllRelease();
    }
}
