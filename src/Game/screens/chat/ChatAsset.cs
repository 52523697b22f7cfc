using Vorel;

namespace LogChatEngine;

/// <summary>
/// The chat's pictures: one sender icon per weapon picture id and one stamp per stamp id, each loaded on first need and
/// kept until the chat goes, so every row showing the same sender shares one load; and the frame of a married
/// sender's icon, loaded once on first need.
/// </summary>
public sealed class ChatAsset
{
    private readonly Dictionary<int, VorelTexture> _images = [];
    private readonly ChatStampTexture _stamps = new();

    public const string MarriageFrameName = "bg_chat_icon_marriage";
    public const string FlareName = "effect_flare", SuccessTitleName = "title_spell_success", ErrorTitleName = "title_spell_error";

    /// <summary>The flare behind a received reward and the two result titles; there only while a spell is redeemed.</summary>
    public Platform.Rendering.Texture2D? SpellEffectFlare { get; private set; }
    public Platform.Rendering.Texture2D? SpellTitleSuccess { get; private set; }
    public Platform.Rendering.Texture2D? SpellTitleError { get; private set; }

    /// <summary>The last redeem's reward pictures, one per reward in the reply's order.</summary>
    public IReadOnlyList<AssetLoad.ContentSprite> SpellContents => _spellContents;

    private readonly List<AssetLoad.ContentSprite> _spellContents = [];

    /// <summary>Loads the spell popups' pictures, one step a frame; done at once when they are there.</summary>
    public System.Collections.IEnumerator LoadSpellParts()
    {
        if (SpellEffectFlare is not null) yield break;
        var load = new AssetLoad.SpellParts().LoadTexturesAndLetGo("Chat",
            (FlareName, t => SpellEffectFlare = t), (SuccessTitleName, t => SpellTitleSuccess = t), (ErrorTitleName, t => SpellTitleError = t));
        yield return load;
    }

    /// <summary>One picture per reward of the reply, loaded one after another.</summary>
    public System.Collections.IEnumerator LoadSpellContent(Model.UseSerialCodeResult result)
    {
        UnloadSpellContent();
        foreach (var reward in result.received_serial_rewards ?? [])
        {
            var content = new AssetLoad.ContentSprite(reward?.type ?? "", reward?.texture_id ?? 0)
            {
                WeaponParts = Asset.WeaponLoader.Type.StandLL,
                PartnerParts = Asset.JobLoader.Type.Stand,
                PictureParts = Asset.PictureLoader.Type.Medium,
            };
            _spellContents.Add(content);
            var handle = content.LoadStart(false);
            while (!handle.complete) yield return null;
        }
    }

    public void UnloadSpellParts()
    {
        AssetLoad.Unloader.Texture(SpellEffectFlare);
        AssetLoad.Unloader.Texture(SpellTitleSuccess);
        AssetLoad.Unloader.Texture(SpellTitleError);
        (SpellEffectFlare, SpellTitleSuccess, SpellTitleError) = (null, null, null);
    }

    public void UnloadSpellContent()
    {
        foreach (var content in _spellContents) content.Unload();
        _spellContents.Clear();
    }

    /// <summary>The frame of a married sender's icon, once loaded.</summary>
    public Platform.Rendering.Texture2D? MarriageFrame { get; private set; }

    /// <summary>
    /// Loads the marriage frame, one step a frame; done at once when it is there. Rows meeting married senders before
    /// it has loaded each run this: the first to finish keeps its frame and the later ones leave it.
    /// </summary>
    public System.Collections.IEnumerator LoadMarriageFrame()
    {
        if (MarriageFrame is not null) yield break;
        var load = new AssetLoad.MarriageParts().LoadTexturesAndLetGo("Chat", (MarriageFrameName, t => MarriageFrame ??= t));
        yield return load;
    }

    /// <summary>Starts the icon's load once per id; later calls do nothing.</summary>
    public void LoadQueue(int id)
    {
        if (id < 1 || _images.ContainsKey(id)) return;
        _images[id] = Asset.WeaponLoader.LoadStandS(id, true);
    }

    /// <summary>The icon of a queued id once it has loaded; null while it loads or when it was never queued.</summary>
    public Platform.Rendering.Texture2D? GetTexture(int id) =>
        _images.TryGetValue(id, out var handle) && handle.complete ? handle.texture : null;

    public bool Queued(int id) => _images.ContainsKey(id);

    /// <summary>The stamp's picture handle, its load started on first need.</summary>
    public RVorelTexture LoadStamp(int id) => _stamps.Get(id) ?? _stamps.Load(id, true, false);

    public void Clear()
    {
        foreach (var handle in _images.Values) handle.Release();
        _images.Clear();
        _stamps.AllRelease();
        UnloadSpellParts();
        UnloadSpellContent();
        if (MarriageFrame is not null) AssetLoad.Unloader.Texture(MarriageFrame);
        MarriageFrame = null;
    }
}
