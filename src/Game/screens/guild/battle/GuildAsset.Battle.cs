using Platform;
using Platform.Rendering;
using Vorel;

namespace Guild;

/// <summary>
/// The guild battle's pictures: the guardian's large picture, other guilds' titles and masters' weapon girls in the
/// rankings, and the ranking rewards' pictures, the log's job faces; all given back with the screen's assets.
/// </summary>
public sealed partial class GuildAsset
{
    public GuardianTexture Guardians { get; } = new();
    public BackgroundTexture Backgrounds { get; } = new();
    public GuildTitleTexture OtherTitles { get; } = new();
    public GirlsTexture Girls { get; } = new();
    public RewardContents RewardContents { get; } = new();
    public RepairAsset RepairAsset { get; } = new();
    public ShieldAsset ShieldAsset { get; } = new();
    public PrayAsset PrayAsset { get; } = new();
    public SoulsTexture Jobs { get; } = new();

    /// <summary>The member display's one member at a time (lobby, achievement).</summary>
    public GuildDetail.FighterAsset FighterLobby { get; } = new();

    /// <summary>The preparation carousel's deck cards.</summary>
    public QuestEngine.DeckAsset DeckAsset { get; } = new();

    /// <summary>The battle stage's three fighter slots, one member's pictures and motion each.</summary>
    public GuildDetail.FighterAsset FighterAsset1 { get; } = new();
    public GuildDetail.FighterAsset FighterAsset2 { get; } = new();
    public GuildDetail.FighterAsset FighterAsset3 { get; } = new();

    /// <summary>The preparation's entry button templates.</summary>
    public EntryAsset EntryAsset { get; } = new();

    partial void ClearBattlePictures()
    {
        EntryAsset.AllRelease();
        Guardians.AllRelease();
        Backgrounds.AllRelease();
        OtherTitles.AllRelease();
        Girls.AllRelease();
        RewardContents.Clear();
        RepairAsset.Clear();
        ShieldAsset.Clear();
        PrayAsset.Clear();
        Jobs.AllRelease();
        FighterAsset1.AllRelease();
        FighterAsset2.AllRelease();
        FighterAsset3.AllRelease();
        FighterLobby.AllRelease();
        DeckAsset.Clear();
    }

    /// <summary>The battle stage's background picture; given back when another replaces it.</summary>
    public RVorelTexture LoadBackground(int id) => Backgrounds.LoadBattle(id, true, false);
    public RVorelTexture? GetBackground(int id) => Backgrounds.GetBattle(id);
    public void UnloadBackground(int id) => Backgrounds.ReleaseBattle(id);

    /// <summary>The guardian's large picture on the stage; the old one is given back after a change-over.</summary>
    public RVorelTexture LoadGuardian(int textureId) => Guardians.LoadLL(textureId, true, false);
    public RVorelTexture? GetGuardian(int textureId) => Guardians.GetLL(textureId);
    public void UnloadGuardian(int textureId) => Guardians.ReleaseLL(textureId);

    /// <summary>The guardian's list picture (the history rows); all of them go together.</summary>
    public RVorelTexture LoadGuardianList(int textureId) => Guardians.LoadList(textureId, true, false);
    public RVorelTexture? GetGuardianList(int textureId) => Guardians.GetList(textureId);
    public void AllUnloadGuardianList() => Guardians.TypeRelease(Asset.GuardianLoader.Type.List);

    /// <summary>A job's face for the battle log.</summary>
    public RVorelTexture LoadJobIcon(int textureId) => Jobs.LoadFace(textureId, true, false);
}

/// <summary>
/// The entry buttons' templates from the battle's part bundle, one per template name (options naming the same one share
/// it), kept until the guild's assets go.
/// </summary>
public sealed class EntryAsset
{
    public const string DefaultButton = "guild_battle_enter_0_1";

    private readonly Dictionary<string, UI.EntryButton> _entryButtons = [];

    public int Count => _entryButtons.Count;

    public static string ButtonName(Model.GuildBattleCost cost) => string.IsNullOrEmpty(cost.texture_name) ? DefaultButton : cost.texture_name;

    public UI.EntryButton? GetButton(Model.GuildBattleCost cost) => _entryButtons.GetValueOrDefault(ButtonName(cost));

    /// <summary>Loads the templates the costs name that are not held yet; the bundle goes again however the load ends.</summary>
    public System.Collections.IEnumerator LoadButtons(IEnumerable<Model.GuildBattleCost> costs)
    {
        var parts = new AssetLoad.GuildBattleParts();
        try
        {
            yield return parts.LoadBundle();
            foreach (var cost in costs)
            {
                var name = ButtonName(cost);
                if (_entryButtons.ContainsKey(name)) continue;
                var found = new AssetLoad.LoadResult();
                yield return AssetLoad.LoadSteps.Drain(parts.LoadObjectAsync(name), found);
                if ((found.Value as GameObject)?.GetComponent<UI.EntryButton>() is { } template) _entryButtons[name] = template;
                else Log.Warning($"Guild battle entry button missing: {parts.FileName}/{name}");
            }
        }
        finally
        {
            // The templates stay after the bundle is let go.
            parts.Detach(null);
        }
    }

    public void AllRelease()
    {
        foreach (var template in _entryButtons.Values) EngineObject.Destroy(template.GameObject);
        _entryButtons.Clear();
    }
}

/// <summary>
/// A guild battle cut-in's pictures from the battle's part bundle, held only while the cut-in plays: a second load while
/// they are held loads nothing again. Only its own pictures are loaded and given back: the bundle also holds the guild
/// screens' plates, which their owner releases.
/// </summary>
public abstract class BattleCutinAsset
{
    public const string BundleName = BaseAsset.BattleBundle;

    private readonly Dictionary<string, Sprite> _pictures = new(StringComparer.Ordinal);

    public int Loads { get; private set; }
    public bool IsLoaded => _pictures.Count > 0;

    protected abstract string[] Names { get; }

    protected Sprite? Get(string name) => _pictures.GetValueOrDefault(name);

    public System.Collections.IEnumerator Load()
    {
        if (IsLoaded) yield break;
        Loads++;
        var found = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        yield return new AssetLoad.GuildBattleParts().LoadTexturesAndLetGo(GetType().Name,
            [.. Names.Select(n => (n, (Action<Texture2D?>)(t => { if (t is not null) found[n] = t; })))]);
        foreach (var (name, t) in found)
            _pictures[name] = Sprite.Whole(t, name);
    }

    public void Clear()
    {
        foreach (var sprite in _pictures.Values) AssetLoad.Unloader.Sprite(sprite);
        _pictures.Clear();
    }
}

/// <summary>The deck repair's two comic panels, its caption and its line.</summary>
public sealed class RepairAsset : BattleCutinAsset
{
    protected override string[] Names => ["cut_cure_1", "cut_cure_2", "cutin_firstaid_en", "cutin_firstaid_line"];
    public Sprite? Comic1 => Get("cut_cure_1");
    public Sprite? Comic2 => Get("cut_cure_2");
    public Sprite? TextLabel => Get("cutin_firstaid_en");
    public Sprite? TextBorder => Get("cutin_firstaid_line");
}

/// <summary>The prayer's two comic panels.</summary>
public sealed class PrayAsset : BattleCutinAsset
{
    protected override string[] Names => ["cut_pray_1", "cut_pray_2"];
    public Sprite? Comic1 => Get("cut_pray_1");
    public Sprite? Comic2 => Get("cut_pray_2");
}

/// <summary>The barrier's face, its caption and its line.</summary>
public sealed class ShieldAsset : BattleCutinAsset
{
    protected override string[] Names => ["cutin_barrieractivation_1", "cutin_barrieractivation_en", "cutin_barrieractivation_line"];
    public Sprite? Face => Get("cutin_barrieractivation_1");
    public Sprite? TextLabel => Get("cutin_barrieractivation_en");
    public Sprite? TextBorder => Get("cutin_barrieractivation_line");
}
