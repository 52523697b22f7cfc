using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace InviteSerial;

/// <summary>The player's invite serials ("spells"): the list of serials and their rewards, and one serial's detail.</summary>
public sealed class InviteSerialManager : ScreenManager<InviteSerialManager, InviteSerialFSM, InviteSerialData, InviteSerialAsset, UI.UICanvas, InviteSerialScene>
{
    public const string SceneName = "InviteSerial";

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.InviteSerial, Global.NavigationKey.InviteSerial);

    protected override void OnStandby()
    {
        Parts.Data.Clear();
        Parts.State.Clear();
    }

    protected override bool OnPrepare()
    {
        var invite = SceneParameter.data.invite;
        Parts.State.PreviousKey = invite.previous;
        invite.Reset();
        return true;
    }
}

public sealed class InviteSerialScene : GraphScreenRoot;

/// <summary>The screen's graph: where back leads, and the serial whose detail is asked for.</summary>
public sealed class InviteSerialFSM : ScreenGraphState
{
    private static readonly GraphVar<SceneSendKey> PreviousKeyVar = new("previous_key");
    private static readonly GraphVar<int> InviteSerialIdVar = new("invite_serial_id");

    /// <summary>The screen back leads to; <see cref="SceneSendKey.None"/> is home.</summary>
    public SceneSendKey PreviousKey { get => Get(PreviousKeyVar); set => Set(PreviousKeyVar, value); }

    /// <summary>The serial (its <c>invite_serial.id</c>) whose detail is asked for; 0 for none.</summary>
    public int InviteSerialId { get => Get(InviteSerialIdVar); set => Set(InviteSerialIdVar, value); }

    public void Clear()
    {
        PreviousKey = SceneSendKey.None;
        InviteSerialId = 0;
    }
}

public sealed class InviteSerialData : ScreenData
{
    public Model.UserInviteSerial[]? UserSerials { get; private set; }
    public string[]? Templates { get; private set; }

    public void SetSerialData(Model.UserInviteSerialData data)
    {
        UserSerials = data.user_invite_serials?.Where(s => s is not null).ToArray() ?? [];
        Templates = data.message_templates?.Where(t => !string.IsNullOrEmpty(t)).ToArray() ?? [];
    }

    /// <summary>One of the server's post texts, each with the same chance; null when the server gave none.</summary>
    public string? GetRandomTemplate() =>
        Templates is { Length: > 0 } t ? t[RandomSource.Shared.Range(0, t.Length)] : null;

    public Model.UserInviteSerial? FindSerial(int id) => UserSerials?.FirstOrDefault(s => s.invite_serial?.id == id);

    public void Clear() => (UserSerials, Templates) = (null, null);
}

/// <summary>
/// The screen's own pictures (the list's banner, the detail's frame) and the rewards' pictures: a weapon girl's icon,
/// a job's thumbnail or an item's icon, each once per key.
/// </summary>
public sealed class InviteSerialAsset : ScreenAsset
{
    public const string BannerName = "banner_invite_top";
    public const string FrameName = "bg_invite_detail";

    private readonly ItemTexture _items = new();
    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private Texture2D[]? _textureParts;

    /// <summary>Every picture of the screen's bundle, kept once the bundle is let go; none when it could not be read.</summary>
    public IEnumerator LoadParts()
    {
        if (_textureParts is not null) yield break;
        var loader = new AssetLoad.SpellPublishParts();
        try
        {
            yield return loader.LoadBundle();
            var found = Platform.Load.Of<object>(loader.LoadTexturesAsync());
            yield return found;
            _textureParts = (found.Value as Texture2D[])?.Where(t => t is not null).ToArray() ?? [];
            if (_textureParts.Length == 0) Platform.Log.Warning($"Invite serial: no pictures in bundle '{loader.FileName}'");
        }
        finally
        {
            loader.Dispose();
        }
    }

    public Texture2D? FindParts(string name) => _textureParts?.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.Ordinal));

    public IEnumerator LoadReward(Model.InviteSerialReward reward)
    {
        var handle = reward.type switch
        {
            "Weapon" => _girls.GetIcon(reward.texture_id, false) ?? _girls.LoadIcon(reward.texture_id, false, true, false),
            "Job" => _souls.GetThumbnail(reward.texture_id) ?? _souls.LoadThumbnail(reward.texture_id, true, false),
            _ => _items.GetIcon(reward.item_id) ?? _items.LoadIcon(reward.item_id, true, false),
        };
        while (!handle.complete) yield return null;
    }

    public Texture2D? GetReward(Model.InviteSerialReward reward) => (reward.type switch
    {
        "Weapon" => _girls.GetIcon(reward.texture_id, false),
        "Job" => _souls.GetThumbnail(reward.texture_id),
        _ => _items.GetIcon(reward.item_id),
    })?.texture;

    public override void Clear()
    {
        foreach (var texture in _textureParts ?? []) AssetLoad.Unloader.Texture(texture);
        _textureParts = null;
        _items.AllRelease();
        _girls.AllRelease();
        _souls.AllRelease();
    }
}
