using System.Collections;
using System.Globalization;
using System.Text;
using Model;

namespace Vorel;

/// <summary>A crystal's protection toggled, as the crystal list and her crystal tab both offer it.</summary>
public static class CrystalLock
{
    public const string Title = "記憶結晶保護";
    public const string Protected = "「{0}」を\n保護しました！";
    public const string Unprotected = "「{0}」の\n保護をやめました！";
    private static readonly CompositeFormat ProtectedText = CompositeFormat.Parse(Protected);
    private static readonly CompositeFormat UnprotectedText = CompositeFormat.Parse(Unprotected);

    /// <summary>
    /// Kept only once the server accepts it (<paramref name="protectedNow"/> hears a crystal just protected), then told in
    /// the popup, whose close runs <paramref name="closed"/>; an unknown crystal or a request without a reply changes
    /// nothing and runs it at once. The loading indicator, shown by the caller, is taken down once the request ends.
    /// </summary>
    public static IEnumerator Toggle(int userMaterialId, WeaponStatus.UI.PopupMessage popup, Action closed, Action<int>? protectedNow = null)
    {
        if (UserData.FindUserMaterialById(userMaterialId) is not { } crystal)
        {
            closed();
            yield break;
        }
        var protect = !crystal.protect;
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.ProtectMaterial(userMaterialId, protect, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            closed();
            yield break;
        }
        if (protect) protectedNow?.Invoke(userMaterialId);
        crystal.protect = protect;
        var text = string.Format(CultureInfo.InvariantCulture, protect ? ProtectedText : UnprotectedText, crystal.Material()?.name ?? "");
        popup.Show(Title, text, closed);
    }
}
