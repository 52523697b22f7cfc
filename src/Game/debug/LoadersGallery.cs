/*
 * Shows asset loaders working side by side on one screen. Start launches a coroutine that brings
 * the asset version list up to date, requests the pictures and then starts two more coroutines,
 * one for the model and one for the fighter. Pictures are polled: Update moves each finished
 * texture into its cell, while the model and fighter coroutines wait for their own handles and set
 * a flag. Update logs a single line once all three parts show. The loader objects own what they
 * fetched, so releasing goes through them, by button for the pictures alone or on destroy for
 * everything.
 */
using System.Collections;
using System.Numerics;
using Asset;
using AssetLoad;
using Platform;
using Platform.Models;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.Debug;

/// <summary>
/// The loaders at work (scene GalleryLoaders): a grid of keyed pictures, one weapon spirit's model and one bone
/// fighter, each fetched from the asset host through the real download path and shown once complete.
/// </summary>
public sealed class LoadersGallery : Behaviour
{
    public const int Columns = 4;
    public const float CellSize = 140;

    public RectTransform? grid;
    public Transform? modelSpot;
    public Transform? fighterSpot;
    public Button? releaseButton;

    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private readonly ItemTexture _items = new();
    private readonly MateriaTexture _materia = new();
    private readonly PictureTexture _pictures = new();
    private readonly AreaTexture _areas = new();
    private readonly GirlsModelObject _models = new();
    // The fighter's sheets are not the grid's: a release of the pictures must not pull them from under her.
    private readonly SoulsTexture _fighterJob = new();
    private readonly GirlsTexture _fighterWeapon = new();
    /// <summary>
    /// Pairs each picture's load handle with the image that will draw it. The list position fixes
    /// the grid slot, and both picture counts are read from here, so clearing it also resets them
    /// to zero.
    /// </summary>
    private readonly List<(RVorelTexture Handle, RawImage Image)> _cells = [];

    public bool ModelShown { get; private set; }
    public bool FighterShown { get; private set; }
    public int PicturesShown => _cells.Count(c => c.Image.Enabled);
    public int PictureCount => _cells.Count;
    public bool Released { get; private set; }

    /// <summary>The line logged once every picture, the model and the fighter show, which a window walk waits for.</summary>
    public const string AllShownLine = "Loaders gallery: every picture, the model and the fighter shown";

    /// <summary>The line logged when the release button has given the pictures back.</summary>
    public const string ReleasedLine = "Loaders gallery: every picture given back";

    private bool _allShown;

    protected override void Start()
    {
        // Without a grid nothing is requested, the model and fighter included, and the release
        // button stays unwired.
        if (grid is null) return;
        releaseButton?.OnClick.AddListener(ReleaseAll);
        Coroutine.Start(LoadAll());
    }

    private IEnumerator LoadAll()
    {
        // Item icons fall back to the placeholder when the list lacks their bundle, so the list comes first.
        AssetController.VersionUpdate();
        while (AssetController.UpdateLock()) yield return null;
        Add(_girls.LoadCard(1, true, false), "魔剣カード 1");
        Add(_girls.LoadIcon(2, false, true, false), "魔剣S 2");
        Add(_girls.LoadFace(3, false, true, false), "魔剣顔 3");
        Add(_girls.LoadBattle(1, true, true, false), "破損戦闘 1");
        Add(_souls.LoadThumbnail(1001, true, false), "ジョブ 1001");
        Add(_souls.LoadFace(2, true, false), "ジョブ丸 2");
        Add(_items.LoadIcon(1, true, false), "アイテム 1");
        Add(_items.LoadLargeIcon(2003, true, false), "アイテム大 2003");
        Add(_materia.LoadIcon(2, true, false), "記憶結晶 2");
        Add(_pictures.LoadSmall(1, true, false), "絵S 1");
        Add(_areas.LoadBanner(2, true, false), "エリア 2");
        // This id takes the placeholder route described above; its cell must still receive a
        // texture before the all-shown line can be logged.
        Add(_items.LoadIcon(999, true, false), "未登録 999");
        Coroutine.Start(ShowModel());
        Coroutine.Start(ShowFighter());
    }

    private void Add(RVorelTexture handle, string caption)
    {
        var index = _cells.Count;
        var cell = new GameObject($"Cell{index}");
        var rect = cell.AddComponent<RectTransform>();
        rect.SetParent(grid, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(CellSize - 28, CellSize - 28);
        // Anchored to the grid's top left with a centred pivot, so the half cell puts the picture
        // mid-slot and y runs negative downwards. Index 6 gives column 2 and row 1 (integer
        // division), hence x = 140 * 2.5 = 350 and y = -140 * 1.5 = -210.
        rect.AnchoredPosition = new Vector2(CellSize * (index % Columns + 0.5f), -CellSize * (index / Columns + 0.5f));
        var image = cell.AddComponent<RawImage>();
        // Enabled doubles as the "shown" mark: Update skips enabled images and PicturesShown
        // counts them.
        image.Enabled = false;
        var label = new GameObject("Caption");
        var lr = label.AddComponent<RectTransform>();
        lr.SetParent(rect, worldPositionStays: false);
        lr.AnchorMin = new Vector2(0, 0);
        lr.AnchorMax = new Vector2(1, 0);
        lr.SizeDelta = new Vector2(0, 22);
        lr.AnchoredPosition = new Vector2(0, -12);
        var text = label.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = 16;
        text.Alignment = TextAnchor.MiddleCenter;
        _cells.Add((handle, image));
    }

    protected override void Update()
    {
        foreach (var (handle, image) in _cells)
        {
            // A handle that completes without a texture leaves its cell hidden and is tried again
            // next frame, which also holds back the all-shown line.
            if (image.Enabled || !handle.complete || handle.TryGetTexture() is not { } texture) continue;
            image.Texture = texture;
            image.Enabled = true;
        }
        // The zero check matters because 0 < 0 is false: an empty grid, before the requests or
        // after a release, would otherwise count as fully shown.
        if (_allShown || !ModelShown || !FighterShown || _cells.Count == 0 || PicturesShown < PictureCount) return;
        _allShown = true;
        Log.Info($"{AllShownLine} ({PictureCount} pictures)");
    }

    private IEnumerator ShowModel()
    {
        var view = _models.LoadStandModel(1, true, false);
        while (!view.complete) yield return null;
        // Ending here leaves ModelShown false, so the all-shown line is not logged.
        if (view.content is not { } doc || modelSpot is null) yield break;
        var model = ModelBuilder.Build(doc, "Model", modelSpot);
        model.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        ModelShown = true;
    }

    private IEnumerator ShowFighter()
    {
        var motion = new BoneMotion(1);
        yield return motion.LoadBundle();
        // Both sheets are requested before either is waited for, so the two loads can overlap.
        var job = _fighterJob.LoadAtlas(1001, true, false);
        var weapon = _fighterWeapon.LoadAtlas(1, true, false);
        while (!job.complete || !weapon.complete) yield return null;
        if (motion.LoadMotion() is not { } template || fighterSpot is null) yield break;
        var fighter = fighterSpot.GameObject.AddComponent<FighterBone>();
        fighter.Setup(template, job.textureAtlas, weapon.textureAtlas, null, null);
        fighter.SetScale(2);
        if (fighter.Renderer is { } renderer) renderer.SortingOrder = 40;
        fighter.Play("wait");
        FighterShown = true;
    }

    /// <summary>Gives every picture back: the grid empties, as the handles unload; the model and the fighter stay.</summary>
    public void ReleaseAll()
    {
        if (Released) return;
        Released = true;
        // Images are hidden and their cells dropped before the textures go, so no cell draws a
        // released texture and Update cannot show one again.
        foreach (var (_, image) in _cells) image.Enabled = false;
        _cells.Clear();
        ReleasePictures();
        Log.Info(ReleasedLine);
    }

    protected override void OnDestroy()
    {
        // Runs even after ReleaseAll, so the picture loaders' AllRelease has to tolerate a second
        // call.
        ReleasePictures();
        _models.AllRelease();
        _fighterJob.AllRelease();
        _fighterWeapon.AllRelease();
    }

    private void ReleasePictures()
    {
        _girls.AllRelease();
        _souls.AllRelease();
        _items.AllRelease();
        _materia.AllRelease();
        _pictures.AllRelease();
        _areas.AllRelease();
    }
}
