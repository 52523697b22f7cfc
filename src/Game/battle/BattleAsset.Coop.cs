using System.Collections;
using Vorel;

namespace BattleEngine;

/// <summary>The co-op pages' pictures: each room member's partner face and her weapon girl's face.</summary>
public sealed partial class BattleAsset
{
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
