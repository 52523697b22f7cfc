using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace PictureEngine;

/// <summary>
/// The picture viewer over whatever screen is open: the pictures of a list in a snapping carousel, one in front with its
/// frame, stars, name, description and skills; a tap enlarges it, another returns it. Its scene stays loaded, hidden in
/// standby, after the first use.
/// </summary>
public sealed class PictureManager : OverlayManager<PictureManager, PictureFSM, PictureData, PictureAsset, UI.UICanvas>
{
    public const string SceneName = "Picture";

    protected override bool StaysLoaded => true;

    /// <summary>The one picture of a button.</summary>
    public static void Show(int pictureId) => Show(pictureId, [pictureId]);

    /// <summary>The pictures of a list, opening on <paramref name="pictureId"/>.</summary>
    public static void Show(int pictureId, IReadOnlyList<int> pictureIds) => Coroutine.Start(LoadScene(pictureId, pictureIds));

    public static IEnumerator LoadScene(int pictureId, IReadOnlyList<int> pictureIds)
    {
        var ids = pictureIds.ToArray();
        return Opening(SceneName, m =>
        {
            m.Parts.Data.SetPictureIds(ids);
            m.Parts.State.ScrollIndex = StartIndex(ids, pictureId);
        }, null);
    }

    /// <summary>
    /// Where the carousel opens: the first entry of the id. An id missing from the list opens on the first picture,
    /// since −1 would put the carousel between items.
    /// </summary>
    public static int StartIndex(IReadOnlyList<int> ids, int pictureId)
    {
        var i = ids.FindDataIndex(id => id == pictureId);
        if (i >= 0) return i;
        if (ids.Count > 0) Log.Warning($"Picture viewer: picture {pictureId} is not in its list; opening on the first");
        return 0;
    }
}

/// <summary>The viewer graph's variables: the picture in front and the toggles of one opening.</summary>
public sealed class PictureFSM : ScreenGraphState
{
    private static readonly Platform.Graphs.GraphVar<int> ScrollIndexVar = new("scroll_index");
    private static readonly Platform.Graphs.GraphVar<bool> EnlargedVar = new("enlarged");
    private static readonly Platform.Graphs.GraphVar<bool> ShowNotificationVar = new("show_notification");
    private static readonly Platform.Graphs.GraphVar<bool> ShowDescriptionVar = new("show_description");

    public int ScrollIndex { get => Get(ScrollIndexVar); set => Set(ScrollIndexVar, value); }
    public bool Enlarged { get => Get(EnlargedVar); set => Set(EnlargedVar, value); }
    public bool ShowNotification { get => Get(ShowNotificationVar); set => Set(ShowNotificationVar, value); }
    public bool ShowDescription { get => Get(ShowDescriptionVar); set => Set(ShowDescriptionVar, value); }

    public string name => Owner?.CurrentRootStateName ?? "";

    public void Clear()
    {
        ScrollIndex = 0;
        Enlarged = false;
        ShowNotification = false;
        ShowDescription = true;
    }
}

/// <summary>The ids the carousel pages through, in the caller's order.</summary>
public sealed class PictureData : ScreenData
{
    public IReadOnlyList<int> PictureIds { get; private set; } = [];

    public void SetPictureIds(IReadOnlyList<int> pictureIds) => PictureIds = pictureIds;

    public void Clear() => PictureIds = [];

    /// <summary>The master picture at a carousel index; none outside the list or for an id the master data lacks.</summary>
    public Model.Picture? At(int index) =>
        index >= 0 && index < PictureIds.Count ? MasterData.GetPicture(PictureIds[index]) : null;
}

/// <summary>The backdrop and the large pictures of the carousel's items, each item's use counted.</summary>
public sealed class PictureAsset : ScreenAsset
{
    public Material? Background { get; private set; }

    public PictureTexture pictures { get; } = new();

    public IEnumerator LoadBG()
    {
        if (Background is not null) yield break;
        yield return AssetLoad.DetailBackground.Load(0, m => Background = m);
    }

    public RVorelTexture LoadPicture(int id) => pictures.LoadLarge(id, true, true);

    public Texture? GetPicture(int id) => pictures.GetLarge(id) is { complete: true } t ? t.texture : null;

    public void ReleasePicture(int id) => pictures.ReleaseLarge(id);

    public override void Clear()
    {
        if (Background is not null) AssetLoad.Unloader.Material(Background);
        Background = null;
        pictures.AllRelease();
    }
}
