using System.Collections;
using Model;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;
using Material = Platform.Rendering.Material;

namespace Tower;

/// <summary>
/// The tower (key 53): a column of stages climbed one battle at a time, each paid in tower points. The quest menu opens
/// it on its top; the battle and the party screen come back with the stage that was being prepared.
/// </summary>
public sealed class TowerManager : ScreenManager<TowerManager, TowerFSM, TowerData, TowerAsset, UI.UICanvas, TowerScene>
{
    public const string SceneName = "Tower";

    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    public static UI.FrontCanvas? Front => Instance?._frontCanvas;

    public UI.FrontCanvas FrontCanvas => _frontCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Tower, Hide: Global.HideKey.Tower);

    protected override void OnStandby()
    {
        Parts.UI.Hide();
        _frontCanvas.Hide();
        Parts.State.Clear();
        Parts.Data.Clear();
    }

    protected override bool OnPrepare()
    {
        // The stage and deck the battle or the party screen came back with, taken once.
        var p = SceneParameter.data.tower;
        Parts.State.TowerStageId = p.stageId;
        Parts.State.InitSequence = p.sequence;
        p.Reset();
        return true;
    }
}

/// <summary>The tower's root; its tasks show and hide the canvases.</summary>
public sealed class TowerScene : GraphScreenRoot
{
    public TowerScene() => Key = SceneSendKey.Tower;
}

/// <summary>The tower graph's blackboard: the stage chosen, the deck in front, the entry's cost and the reset asked for.</summary>
public sealed class TowerFSM : ScreenGraphState
{
    private static readonly GraphVar<int> TowerStageIdVar = new("tower_stage_id");
    private static readonly GraphVar<int> InitSequenceVar = new("init_sequence");
    private static readonly GraphVar<int> DeckSequenceVar = new("deck_sequence");
    private static readonly GraphVar<int> BattleEntryTpVar = new("battle_entry_tp");
    private static readonly GraphVar<bool> StageResetVar = new("stage_reset");
    private static readonly GraphVar<int> SkillDeckSequenceVar = new("skill_deck_sequence");
    private static readonly GraphVar<int> SupplyStateVar = new("supply_state");
    private static readonly GraphVar<List<int>> SupplyUserWeaponIdsVar = new("supply_user_weapon_ids");

    public int TowerStageId { get => Get(TowerStageIdVar); set => Set(TowerStageIdVar, value); }
    public int InitSequence { get => Get(InitSequenceVar); set => Set(InitSequenceVar, value); }
    public int DeckSequence { get => Get(DeckSequenceVar); set => Set(DeckSequenceVar, value); }
    public int BattleEntryTp { get => Get(BattleEntryTpVar); set => Set(BattleEntryTpVar, value); }
    public bool StageReset { get => Get(StageResetVar); set => Set(StageResetVar, value); }
    /// <summary>The deck whose party skills are shown; 0 closes them.</summary>
    public int SkillDeckSequence { get => Get(SkillDeckSequenceVar); set => Set(SkillDeckSequenceVar, value); }
    public QuestEngine.SupplyState SupplyState { get => (QuestEngine.SupplyState)Get(SupplyStateVar); set => Set(SupplyStateVar, (int)value); }
    /// <summary>The girls picked for the tower's supply, from any of the decks.</summary>
    public List<int> SupplyUserWeaponIds => GetList(SupplyUserWeaponIdsVar);

    public string CurrentState => Owner?.CurrentRootStateName ?? "";
    public bool StandbyState => CurrentState == "Standby";

    /// <summary>The deck preselected once is kept: the next visit's parameter writes it.</summary>
    public void Clear()
    {
        TowerStageId = 0;
        DeckSequence = 0;
        BattleEntryTp = 0;
        StageReset = false;
        SupplyState = QuestEngine.SupplyState.None;
        SupplyUserWeaponIds.Clear();
        // A visit left from the footer while the party skills stood must not open them on the next.
        SkillDeckSequence = 0;
    }
}

/// <summary>The last tower top, its reset countdown on the server clock, and the decks of the last deck reply.</summary>
public sealed class TowerData : ScreenData
{
    public TowerTop? TowerTop { get; private set; }
    public int[] DeckSequences { get; private set; } = [];
    /// <summary>The last supply's girls and their affection growths, kept for its effect.</summary>
    public UserWeapon?[] SupplyResultUserWeapons { get; private set; } = [];
    public AffectionGrowth?[] SupplyAffectionGrowths { get; private set; } = [];

    public void SetSupplyResult(SupplyResult result)
    {
        SupplyResultUserWeapons = result.user_weapons ?? [];
        SupplyAffectionGrowths = result.affection_growths ?? [];
    }

    public void SetTowerTop(TowerTop top)
    {
        TowerTop = top;
        ServerTimers.Set(TimerName.TowerEnd, top.time_left);
        UserManager.SetTowerTopTp(top);
    }

    /// <summary>Whole seconds to the daily reset, never below 0.</summary>
    public static int ResetTimeLeft => Math.Max(0, ServerTimers.SecondsLeft(TimerName.TowerEnd));

    public void SetUserDecks(UserDeckData data)
    {
        UserData.SetUserDeckData(data);
        DeckSequences = [.. (data.user_decks ?? []).OfType<UserDeck>().Select(d => d.sequence)];
    }

    public static UserDeck? GetUserDeck(int sequence) => UserData.FindUserDeckBySequence(sequence);

    public UserTowerStage? GetTowerStage(int id) => TowerTop?.user_tower_stages?.FirstOrDefault(s => s?.tower_stage?.id == id);

    public int StageCount => TowerTop?.user_tower_stages?.Length ?? 0;

    /// <summary>The data outlive a visit until replaced; only the decks are dropped.</summary>
    public void Clear() => DeckSequences = [];
}

/// <summary>The tower's pictures: its title, background and mission labels, each stage's banner, the chosen stage's picture.</summary>
public sealed class TowerAsset : ScreenAsset
{
    public const string TitleName = "tower_title";
    public const string BackgroundName = "background";
    public const string MissionLabelPrefix = "label_miimission_";

    private readonly QuestEngine.DeckAsset _deckAsset = new();
    private readonly ItemTexture _itemIcon = new();
    private readonly Dictionary<int, Texture2D> _banners = [];
    private readonly Dictionary<string, Sprite> _missionLabels = [];

    public QuestEngine.IDeckAsset DeckAsset => _deckAsset;

    /// <summary>A girl's face for the party skills, greyed when she is too hurt to fight well.</summary>
    public RVorelTexture LoadGirlIcon(UserWeapon girl) => _deckAsset.LoadGirlIcon(girl.weapon_texture_id, girl.IsBreak());
    public ItemTexture ItemIcon => _itemIcon;
    public Sprite? TowerLogo { get; private set; }
    public Material? Background { get; private set; }
    public Texture2D? StageTexture { get; private set; }

    /// <summary>How many banner bundles were opened this visit (each texture id once).</summary>
    public int BannerLoads { get; private set; }

    public Texture2D? GetBanner(int textureId) => _banners.GetValueOrDefault(textureId);

    public Sprite? GetMissionLabel(string? name) => _missionLabels.GetValueOrDefault(MissionLabelPrefix + name);

    public IEnumerator LoadTower(TowerTop top)
    {
        var parts = new AssetLoad.TowerParts();
        try
        {
            yield return parts.LoadBundle();
            TowerLogo ??= parts.FindSubAsset<Sprite>(TitleName);
            if (Background is null)
            {
                var found = new AssetLoad.LoadResult();
                var load = AssetLoad.LoadSteps.Drain(parts.LoadYCgACoAsync(BackgroundName), found);
                yield return load;
                Background = found.Value as Material;
                if (Background is null) Log.Warning($"Tower: the background is missing from {parts.FileName}");
            }
            foreach (var asset in parts.AllAssetNames() ?? [])
            {
                if (!asset.Contains(MissionLabelPrefix, StringComparison.Ordinal)) continue;
                var key = Path.GetFileNameWithoutExtension(asset);
                if (!_missionLabels.ContainsKey(key) && parts.FindSubAsset<Sprite>(key) is { } label) _missionLabels[key] = label;
            }
        }
        finally
        {
            parts.Detach(null);
        }
        foreach (var stage in top.user_tower_stages ?? [])
        {
            if (stage?.tower_stage is not { } s || _banners.ContainsKey(s.texture_id)) continue;
            var found = new AssetLoad.LoadResult();
            yield return LoadBackground(s.texture_id, AssetLoad.BackgroundParts.TowerBtn, found);
            BannerLoads++;
            if (found.Value is Texture2D banner) _banners[s.texture_id] = banner;
        }
    }

    public IEnumerator LoadStageImage(int textureId)
    {
        AssetLoad.Unloader.Texture(StageTexture);
        StageTexture = null;
        var found = new AssetLoad.LoadResult();
        yield return LoadBackground(textureId, AssetLoad.BackgroundParts.Quest, found);
        StageTexture = found.Value as Texture2D;
    }

    // One texture of a stage's background bundle; the bundle is given back however the load ends.
    private static IEnumerator LoadBackground(int id, string name, AssetLoad.LoadResult into)
    {
        var parts = new AssetLoad.BackgroundParts(id);
        try
        {
            yield return parts.LoadBundle();
            yield return AssetLoad.LoadSteps.Drain(parts.LoadTextureAsync(name), into);
            if (into.Value is null) Log.Warning($"Tower: '{name}' is missing from {parts.FileName}");
        }
        finally
        {
            parts.Detach(null);
        }
    }

    public override void Clear()
    {
        AssetLoad.Unloader.Sprite(TowerLogo);
        TowerLogo = null;
        AssetLoad.Unloader.Material(Background);
        Background = null;
        AssetLoad.Unloader.Texture(StageTexture);
        StageTexture = null;
        foreach (var banner in _banners.Values) AssetLoad.Unloader.Texture(banner);
        _banners.Clear();
        foreach (var label in _missionLabels.Values) AssetLoad.Unloader.Sprite(label);
        _missionLabels.Clear();
        BannerLoads = 0;
        _deckAsset.Clear();
        _itemIcon.AllRelease();
    }
}
