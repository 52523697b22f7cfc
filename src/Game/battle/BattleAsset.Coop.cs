using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace BattleEngine;

/// <summary>The co-op pages' pictures: each room member's partner face and her weapon girl's face.</summary>
public sealed partial class BattleAsset
{
    public const string FriendBundle = "battle-friend";
    private readonly Dictionary<string, Sprite> _friendSprites = new(StringComparer.Ordinal);
    private string? _friendParts;

    public bool FriendPartsLoaded { get; private set; }

    /// <summary>The co-op panel's marks; opened only by a battle with room members.</summary>
    public IEnumerator LoadFriendParts()
    {
        if (_friendParts is not null) yield break;
        _friendParts = FriendBundle;
        var opened = false;
        _bundles.Open(FriendBundle, () => opened = true);
        while (!opened) yield return null;
        foreach (var name in _bundles.FileNames(FriendBundle) ?? [])
            if (!_friendSprites.ContainsKey(name) && _bundles.Load<Sprite>(FriendBundle, name) is { } sprite) _friendSprites[name] = sprite;
        FriendPartsLoaded = true;
    }

    public Sprite? FriendSprite(string name) => _friendSprites.GetValueOrDefault(name);

    /// <summary>The bundle to close with the battle's others, once; none when it was never opened.</summary>
    private string? TakeFriendParts()
    {
        _friendSprites.Clear();
        FriendPartsLoaded = false;
        var parts = _friendParts;
        _friendParts = null;
        return parts;
    }

    public IEnumerator LoadPartnerCircle(int jobId) => Pictures ? Wait(_souls.LoadFace(jobId, true, true)) : Nothing();
    public RVorelTexture? PartnerCircle(int jobId) => _souls.GetFace(jobId);

    /// <summary>Loads every picture the assist and co-op reward pages show for the room's members.</summary>
    public IEnumerable<IEnumerator> LoadCoopMembers(FriendList friends)
    {
        var jobs = new HashSet<int>();
        var faces = new HashSet<int>();
        foreach (var id in friends.OrderUserIds)
        {
            if (friends.GetFriend(id) is not { } member) continue;
            if (member.Data.MainPartner is { } partner)
            {
                jobs.Add(partner.JobId);
                faces.Add(partner.WeaponTextureId);
            }
            if (member.Drop?.Item is { JobId: >= 1 } job) jobs.Add(job.JobId);
        }
        foreach (var job in jobs.Where(j => j >= 1)) yield return LoadPartnerCircle(job);
        foreach (var face in faces.Where(f => f >= 1)) yield return LoadWeaponFaceAsset(face, false);
    }
}
