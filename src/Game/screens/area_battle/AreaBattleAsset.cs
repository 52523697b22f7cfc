/*
 * Loads, holds and releases the area war's pictures through coroutines. A task yields a load
 * routine to its end and then reads the matching property or lookup, as the top view does with
 * LoadBattleAreaImage and BattleAreaTexture. Backgrounds and match stands keep one picture per
 * slot and drop the old one when another id is asked for, while banners, reward pictures and
 * ranking pictures pile up. Clear releases all of it and resets the held ids, so the next visit
 * loads afresh.
 */
using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace AreaBattle;

/// <summary>One background picture held by id (-1: none).</summary>
public sealed class TextureData
{
    public int id = -1;
    public Texture2D? texture;

    /// <summary>
    /// Also runs before a slot's first load, when texture is still null. Putting id back to -1
    /// keeps the slot from matching the id it held before.
    /// </summary>
    public void Unload()
    {
        AssetLoad.Unloader.Texture(texture);
        texture = null;
        id = -1;
    }
}

/// <summary>
/// Every picture of the area war: the battle area's background and the intruders' over it, the ranked area's, the area
/// list's banners, both sides' stands in the match, ranking and deck pictures, reward pictures and item icons. A
/// background or stand asked for again by the same id is not loaded again; everything goes at <see cref="Clear"/>.
/// </summary>
public sealed class AreaBattleAsset : ScreenAsset
{
    private readonly TextureData _battleAreaTexture = new();
    private readonly TextureData _trespassAreaTexture = new();
    private readonly TextureData _rankingAreaTexture = new();
    /// <summary>
    /// Keyed by area id; only banners that were found are stored, so a key here means a picture is
    /// held.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _areaBanner = [];
    private readonly List<AssetLoad.ContentSprite> _contents = [];
    private readonly GirlsTexture _battleGirls = new();
    private readonly SoulsTexture _battleSouls = new();
    /// <summary>
    /// Kept apart from the battle stands, so swapping a fighter in the match releases nothing here;
    /// these pictures stay until Clear.
    /// </summary>
    private readonly GirlsTexture _rankingGirls = new();
    private readonly SoulsTexture _rankingSouls = new();
    private readonly ItemTexture _itemIcons = new();
    /// <summary>
    /// The ids and break flags name the stand each side holds now. They serve both as the key to
    /// release and as the key the properties look up; 0 means no stand is held.
    /// </summary>
    private int _userWeaponTexId;
    private int _userJobTexId;
    private int _otherWeaponTexId;
    private int _otherJobTexId;
    private bool _userWeaponBreak;
    private bool _otherWeaponBreak;

    /// <summary>How many background bundles and banner bundles this visit opened (a repeat opens none).</summary>
    public int BackgroundLoads { get; private set; }
    public int BannerLoads { get; private set; }

    public Texture2D? BattleAreaTexture => _battleAreaTexture.texture;
    public Texture2D? TrespassAreaTexture => _trespassAreaTexture.texture;
    public Texture2D? RankingAreaTexture => _rankingAreaTexture.texture;
    public ItemTexture ItemIcons => _itemIcons;

    public IEnumerator LoadBattleAreaImage(int id) => LoadBackground(_battleAreaTexture, id);
    public IEnumerator LoadTrespassAreaImage(int id) => LoadBackground(_trespassAreaTexture, id);
    public IEnumerator LoadRankingAreaImage(int id) => LoadBackground(_rankingAreaTexture, id);

    /// <summary>
    /// Shared by the three background slots. With 5 held, asking for 5 ends at once; asking for 7
    /// unloads 5 first, so the slot is empty until 7 arrives.
    /// </summary>
    private IEnumerator LoadBackground(TextureData field, int id)
    {
        if (field.id == id) yield break;
        field.Unload();
        var parts = new AssetLoad.BackgroundParts(id);
        try
        {
            // Counted before the load, so an opening that finds no picture counts too.
            BackgroundLoads++;
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadTextureAsync(AssetLoad.BackgroundParts.Quest));
            yield return found;
            // Set only once the load has come back, so a routine stopped earlier leaves -1 and the
            // next request loads again. It is set even when the picture turns out missing, so that
            // id is not tried again while the slot keeps it.
            field.id = id;
            field.texture = found.Value as Texture2D;
            if (field.texture is null) Log.Warning($"Area war: the background {id} is missing from {parts.FileName}");
        }
        finally
        {
            parts.Detach(null);
        }
    }

    // ---- the match's stands

    public IEnumerator LoadUserWeapon(int id, bool isBreak) => LoadGirl(id, isBreak, ref _userWeaponTexId, ref _userWeaponBreak);
    public IEnumerator LoadOtherWeapon(int id, bool isBreak) => LoadGirl(id, isBreak, ref _otherWeaponTexId, ref _otherWeaponBreak);
    public IEnumerator LoadUserNPC(int id) => LoadSoul(id, ref _userJobTexId);
    public IEnumerator LoadOtherNPC(int id) => LoadSoul(id, ref _otherJobTexId);

    /// <summary>
    /// Looks the stand up by the held key on each read, so it follows the latest LoadUserWeapon
    /// call; null when the lookup finds no stand.
    /// </summary>
    public Texture2D? UserWeapon => _battleGirls.GetStand(_userWeaponTexId, _userWeaponBreak)?.texture;
    public Texture2D? OtherWeapon => _battleGirls.GetStand(_otherWeaponTexId, _otherWeaponBreak)?.texture;
    public Texture2D? UserNPC => _battleSouls.GetStand(_userJobTexId)?.texture;
    public Texture2D? OtherNPC => _battleSouls.GetStand(_otherJobTexId)?.texture;

    /// <summary>
    /// Not an iterator itself, because C# iterators cannot take ref parameters. The release, the
    /// new key and the start of the load therefore happen at the call, and the returned routine
    /// only waits. The break flag is part of the key: the same weapon turning broken releases the
    /// whole stand and loads the broken one.
    /// </summary>
    private IEnumerator LoadGirl(int id, bool isBreak, ref int heldId, ref bool heldBreak)
    {
        if (heldId == id && heldBreak == isBreak) return Empty();
        if (heldId != 0) _battleGirls.ReleaseStand(heldId, heldBreak);
        (heldId, heldBreak) = (id, isBreak);
        return Until(_battleGirls.LoadStand(id, isBreak, false, true));
    }

    /// <summary>
    /// Works as LoadGirl does, with the id alone as the key.
    /// </summary>
    private IEnumerator LoadSoul(int id, ref int heldId)
    {
        if (heldId == id) return Empty();
        if (heldId != 0) _battleSouls.ReleaseStand(heldId);
        heldId = id;
        return Until(_battleSouls.LoadStand(id, false, true));
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator Until(RVorelTexture handle)
    {
        while (!handle.complete) yield return null;
    }

    // ---- ranking and deck pictures (the caller fades them in)

    public RVorelTexture LoadWeaponStandLL(int id) => _rankingGirls.LoadStand(id, false, true, false);
    public RVorelTexture LoadWeaponStandS(int id) => _rankingGirls.LoadIcon(id, false, true, false);
    public RVorelTexture LoadNPCStand(int id) => _rankingSouls.LoadStand(id, true, false);
    public RVorelTexture LoadNPCThumbnail(int id) => _rankingSouls.LoadThumbnail(id, true, false);

    // ---- the area list's banners

    /// <summary>Each area's banner not held yet, from one opening of the area bundle.</summary>
    public IEnumerator LoadAreaBanner(IEnumerable<Model.Area> areas)
    {
        AssetLoad.AreaParts? parts = null;
        try
        {
            foreach (var area in areas)
            {
                // Checked as the loop runs, so an area listed twice loads once.
                if (area is null || _areaBanner.ContainsKey(area.id)) continue;
                // The bundle opens at the first banner needed; a list whose banners are all held
                // opens none and leaves BannerLoads alone.
                if (parts is null)
                {
                    parts = new AssetLoad.AreaParts();
                    BannerLoads++;
                    yield return parts.LoadBundle();
                }
                // A missing banner is not stored, so a later call looks for it again.
                if (parts.LoadBanner(area.id) is { } banner) _areaBanner[area.id] = banner;
                else Log.Warning($"Area war: the banner of area {area.id} is missing");
            }
        }
        finally
        {
            parts?.Detach(null);
        }
    }

    public Texture2D? AreaBanner(int id) => _areaBanner.GetValueOrDefault(id);

    // ---- reward pictures

    public IEnumerator LoadReward(Model.PvpRankingRewardContent reward)
    {
        // A reward already in the list is not loaded twice; this call waits for the load in
        // progress, or ends at once if there is no unfinished handle.
        if (RewardContent(reward) is { } held)
        {
            while (held.VorelTexture is { complete: false }) yield return null;
            yield break;
        }
        var made = new AssetLoad.ContentSprite(reward.content_type ?? "", reward.content_texture_id)
        {
            WeaponParts = Asset.WeaponLoader.Type.StandS,
            PartnerParts = Asset.JobLoader.Type.Circle,
        };
        // Added before the load starts, so a second request for the same reward during the wait
        // finds this entry.
        _contents.Add(made);
        var handle = made.LoadStart(true);
        while (!handle.complete) yield return null;
    }

    /// <summary>
    /// Type and id together identify a reward; a null type counts as empty text, matching how
    /// LoadReward creates the entry.
    /// </summary>
    private AssetLoad.ContentSprite? RewardContent(Model.PvpRankingRewardContent reward) =>
        _contents.Find(c => c.type == (reward.content_type ?? "") && c.id == reward.content_texture_id);

    public Texture2D? RewardTexture(Model.PvpRankingRewardContent reward) => RewardContent(reward)?.Texture;

    // ---- the screen's own sprite sheet

    public const string SheetName = "AreaBattle";
    private Sprite[]? _externalSprites;

    /// <summary>
    /// An empty sheet counts as not loaded, so LoadExternalResources tries again at its next call.
    /// </summary>
    public bool SheetLoaded => _externalSprites is { Length: > 0 };

    /// <summary>The sheet (bundle "area-battle"), loaded once a visit; a missing one is logged and the views show plain plates.</summary>
    public IEnumerator LoadExternalResources()
    {
        if (SheetLoaded) yield break;
        var parts = new AssetLoad.AreaBattleParts();
        try
        {
            yield return parts.LoadBundle();
            yield return parts.LoadSprites();
            _externalSprites = parts.LoadSubAsset<Sprite>(SheetName) ?? [];
            if (_externalSprites.Length == 0) Log.Warning($"Area war: the sheet '{SheetName}' is missing from {parts.FileName}");
        }
        finally
        {
            parts.Dispose();
        }
    }

    public Sprite? ExternalSprite(string name) => _externalSprites?.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// The banners and sheet sprites are unloaded before their references are dropped. The held
    /// stand ids return to 0 along with the released stands, otherwise the next visit would take a
    /// released stand for one still held.
    /// </summary>
    public override void Clear()
    {
        AssetLoad.Unloader.Sprites(_externalSprites ?? []);
        _externalSprites = null;
        foreach (var banner in _areaBanner.Values) AssetLoad.Unloader.Texture(banner);
        _areaBanner.Clear();
        foreach (var c in _contents) c.Unload();
        _contents.Clear();
        _itemIcons.AllRelease();
        _battleAreaTexture.Unload();
        _trespassAreaTexture.Unload();
        _rankingAreaTexture.Unload();
        _battleSouls.AllRelease();
        _battleGirls.AllRelease();
        _rankingGirls.AllRelease();
        _rankingSouls.AllRelease();
        (_userWeaponTexId, _userJobTexId, _otherWeaponTexId, _otherJobTexId) = (0, 0, 0, 0);
        BackgroundLoads = 0;
        BannerLoads = 0;
    }
}
