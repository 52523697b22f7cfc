using System.Collections;
using Platform;
using Platform.Bones;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace GuildDetail;

/// <summary>
/// One guild shown to any player over whatever screen is open: its plate, record, wallpaper and members, with joining
/// and leaving. Openers hand a guild id; a second <see cref="Show"/> while open shows the new guild in place.
/// </summary>
public sealed class GuildDetailManager : OverlayManager<GuildDetailManager, GuildDetailState, GuildDetailData, GuildDetailAsset, UI.UICanvas>
{
    public const string SceneName = "GuildDetail";

    public static UI.GuildDetailHome? Detail => UI?.GuildDetailHome;

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    /// <summary>
    /// Opens the overlay on <paramref name="guildId"/>; an id below 1 names no guild and opens nothing. An opener that
    /// leaves the guild its own way gives <paramref name="leave"/>: a confirmed leave closes the overlay and calls it
    /// instead of sending the request here.
    /// </summary>
    public static void Show(int guildId, Action? onClose = null, Action? leave = null)
    {
        if (guildId < 1)
        {
            onClose?.Invoke();
            return;
        }
        Open(SceneName, m =>
        {
            m.Parts.State.GuildId = guildId;
            m.Parts.Data.LeaveBy = leave;
        }, onClose);
    }
}

/// <summary>The overlay graph's variables: the guild shown (0 at rest), the guild to join, the guild to leave.</summary>
public sealed class GuildDetailState : ScreenGraphState
{
    private static readonly GraphVar<int> GuildIdVar = new("guild_id");
    private static readonly GraphVar<int> JoinIdVar = new("join_id");
    private static readonly GraphVar<int> LeaveIdVar = new("leave_id");

    public int GuildId { get => Get(GuildIdVar); set => Set(GuildIdVar, value); }
    public int JoinId { get => Get(JoinIdVar); set => Set(JoinIdVar, value); }
    public int LeaveId { get => Get(LeaveIdVar); set => Set(LeaveIdVar, value); }

    public void Clear()
    {
        GuildId = 0;
        JoinId = 0;
        LeaveId = 0;
    }
}

/// <summary>The guild loaded, and whether the player's membership changed while it was open.</summary>
public sealed class GuildDetailData : ScreenData
{
    public Model.GuildDetail? Detail { get; private set; }
    public bool Reload { get; set; }
    /// <summary>The opener's own way of leaving the guild shown, or none (the overlay's request).</summary>
    public Action? LeaveBy { get; set; }

    public void SetGuildDetail(Model.GuildDetail? detail) => Detail = detail;

    public void Clear()
    {
        Reload = false;
        Detail = null;
        LeaveBy = null;
    }
}

/// <summary>The overlay's pictures: the guild title's art, the wallpaper and the member card's fighter.</summary>
public sealed class GuildDetailAsset : ScreenAsset
{
    public TitleAsset Title { get; } = new();
    public FighterAsset FighterAsset { get; } = new();
    public WallpaperTexture Wallpapers { get; } = new();

    public RVorelTexture LoadWallpaper(int id) => Wallpapers.LoadBase(id, true, false);
    public RVorelTexture? GetWallpaper(int id) => Wallpapers.GetBase(id);

    public override void Clear()
    {
        FighterAsset.AllRelease();
        Wallpapers.AllRelease();
        Title.AllRelease();
    }
}

/// <summary>
/// A guild title's art icon, art label and the job base its members' fighters stand on, over a cache of its own or
/// one the guild screen holds (its own guild's, other guilds').
/// </summary>
public sealed class TitleAsset(GuildTitleTexture texture)
{
    private readonly GuildTitleTexture _texture = texture;

    public TitleAsset() : this(new GuildTitleTexture()) { }

    public RVorelTexture LoadTitleIcon(int textureId, bool async) => _texture.LoadArtIcon(textureId, async, false);
    public RVorelTexture LoadTitleLabel(int textureId, bool async) => _texture.LoadArtLabel(textureId, async, false);
    public RVorelTexture LoadJobBase(int textureId, bool async) => _texture.LoadJobBase(textureId, async, false);
    public RVorelTexture? GetJobBase(int textureId) => _texture.GetJobBase(textureId);
    public RVorelTexture? GetTitleIcon(int textureId) => _texture.GetArtIcon(textureId);
    public RVorelTexture? GetTitleLabel(int textureId) => _texture.GetArtLabel(textureId);

    /// <summary>The icon, the label and the job base, one after the other, each waited for.</summary>
    public IEnumerator LoadAll(int textureId, Action? onComplete = null)
    {
        foreach (var handle in new[] { LoadTitleIcon(textureId, true), LoadTitleLabel(textureId, true), LoadJobBase(textureId, true) })
            while (!handle.complete) yield return null;
        onComplete?.Invoke();
    }

    public void AllRelease() => _texture.AllRelease();
}

/// <summary>
/// One member's fighter at a time: the weapon girl's stand picture, her battle atlas, the job atlas and the attack
/// motion. Each new member releases the last one's first.
/// </summary>
public sealed class FighterAsset
{
    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private AssetLoad.BoneMotion? _motion;

    public BoneFigure.BoneFigureDocument? Motion { get; private set; }

    public RVorelTexture LoadWeaponAtlas(int weaponId) => _girls.LoadAtlas(weaponId, true, false);
    public RVorelTexture LoadStand(int textureId, bool damage) => _girls.LoadStand(textureId, damage, true, false);
    public RVorelTexture LoadJobAtlas(int textureId) => _souls.LoadAtlas(textureId, true, false);

    /// <summary>
    /// The attack motion of <paramref name="motionId"/>, else the first one; none (logged) when neither loads. The load
    /// itself runs on the scheduler: the bundle manager's opening is stepped by its caller, and a member task stopped
    /// half-way (the page refilled, the overlay closed) would leave that bundle opening for ever and hang the next member.
    /// A load no longer wanted when it ends gives its bundle back.
    /// </summary>
    public IEnumerator LoadMotion(int motionId)
    {
        CloseMotion();
        var load = new MotionLoad();
        _pending = load;
        Coroutine.Start(RunMotionLoad(load, motionId));
        while (!load.Done) yield return null;
    }

    private sealed class MotionLoad
    {
        public bool Done;
    }

    private MotionLoad? _pending;

    /// <summary>A member's motion is being loaded for the card.</summary>
    public bool LoadingMotion => _pending is not null;

    private IEnumerator RunMotionLoad(MotionLoad load, int motionId)
    {
        foreach (var id in motionId > 1 ? new[] { motionId, 1 } : [1])
        {
            var motion = new AssetLoad.BoneMotion(id);
            yield return motion.LoadBundle();
            var found = Platform.Load.Of<object>(motion.LoadMotionAsync());
            yield return found;
            if (found.Value is BoneFigure.BoneFigureDocument document && _pending == load)
            {
                _motion = motion;
                Motion = document;
                break;
            }
            if (_pending == load) Log.Warning($"GuildDetail: no attack motion {id}");
            motion.Close(null);
            if (_pending != load) break;
        }
        if (_pending == load) _pending = null;
        load.Done = true;
    }

    private void CloseMotion()
    {
        _pending = null;
        Motion = null;
        _motion?.Close(null);
        _motion = null;
    }

    public void AllRelease()
    {
        _girls.AllRelease();
        _souls.AllRelease();
        CloseMotion();
    }
}
