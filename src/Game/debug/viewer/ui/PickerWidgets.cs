using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace DebugScene.UI;

/// <summary>
/// A picker: one row per stand picture (or job character) the version list offers, each with its picture and master
/// name; a row's button puts its id into the open viewer's field. Its id field jumps to a listed id.
/// </summary>
public abstract class PickerList : DebugPanel, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _listObject = null!;
    [SerializeField, Required] private GameObject _itemObject = null!;

    public ListScrollRect scrollRect => _scrollRect;
    public GameObject listObject => _listObject;

    protected abstract InputField IdInput { get; }
    protected abstract int Count { get; }
    protected abstract int IndexOf(int id);
    protected abstract void SetShown(bool value);

    protected override void Awake() => _itemObject.SetActive(false);

    public int GetItemCount() => Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= Count) return null;
        obj = _scrollRect.RowFor(obj, _itemObject, index);
        obj.GetComponent<PickerPart>()!.Setup(index);
        return obj;
    }

    public void Setup()
    {
        if (Count == 0)
        {
            _listObject.SetActive(false);
            return;
        }
        _listObject.SetActive(true);
        _scrollRect.StopMovement();
        _scrollRect.RebuildContent(this);
    }

    /// <summary>The typed id's row first; an id that is not listed (or not a number) changes nothing.</summary>
    public void OnInputId()
    {
        if (!int.TryParse(IdInput.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return;
        var index = IndexOf(id);
        if (index < 0) return;
        Setup();
        _scrollRect.GoToListItem(index);
    }

    public void OnClickBackButton() => SetShown(false);
}

/// <summary>The weapon picker, over the weapon stand pictures.</summary>
public sealed class WeaponList : PickerList
{
    [SerializeField, Required] private InputField _weaponIdInput = null!;

    protected override InputField IdInput => _weaponIdInput;
    protected override int Count => DebugManager.Asset?.WeaponStandInfo.Count ?? 0;
    protected override int IndexOf(int id) => DebugManager.Asset?.ChangeWeaponIdToListIndex(id) ?? -1;

    protected override void SetShown(bool value)
    {
        if (DebugManager.State is { } state) state.ShowWeaponList = value;
    }

    public void OnInputWeaponId() => OnInputId();
}

/// <summary>The job picker, over the job characters' stand bundles (their thumbnails shown).</summary>
public sealed class NpcList : PickerList
{
    [SerializeField, Required] private InputField _npcIdInput = null!;

    protected override InputField IdInput => _npcIdInput;
    protected override int Count => DebugManager.Asset?.NpcIconInfo.Count ?? 0;
    protected override int IndexOf(int id) => DebugManager.Asset?.ChangeNpcIdToListIndex(id) ?? -1;

    protected override void SetShown(bool value)
    {
        if (DebugManager.State is { } state) state.ShowNpcList = value;
    }

    public void OnInputNpcId() => OnInputId();
}

/// <summary>
/// One picker row: the master name at once, the picture when its bundle has opened (the loading marker until then, or
/// for good when it does not). A row reused for another index drops the old picture's routine.
/// </summary>
public abstract class PickerPart : Behaviour
{
    public const string Nameless = "名無し";

    [SerializeField, Required] private Image _image = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private Text _nameText = null!;

    private IEnumerator? _routine;
    private Sprite? _iconSprite;

    public int Id { get; private set; }
    public int Index { get; private set; } = -1;
    public Sprite? iconSprite => _iconSprite;
    public bool Loading => _loading.ActiveSelf;
    public string ShownName => _nameText.Value;

    protected abstract int IdAt(int index);
    protected abstract string? MasterName(int id);
    protected abstract IEnumerator Open(int index);
    protected abstract Texture2D? TextureAt(int index);
    protected abstract void Choose(int id);

    public void Setup(int index)
    {
        _loading.SetActive(true);
        Index = index;
        Id = IdAt(index);
        _nameText.Value = MasterName(Id) ?? Nameless;
        DropSprite();
        _image.GameObject.SetActive(false);
        _routine = RoutineSteps.Flat(Picture(index));
    }

    private IEnumerator Picture(int index)
    {
        var open = Open(index);
        yield return open;
        if (TextureAt(index) is not { } texture) yield break;
        _iconSprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
        _image.Sprite = _iconSprite;
        _image.GameObject.SetActive(true);
        _loading.SetActive(false);
    }

    protected override void Update()
    {
        if (_routine is not null && !_routine.MoveNext()) _routine = null;
    }

    // A row put away gives up its sprite; the texture stays with the picker's table until it closes.
    protected override void OnDisable()
    {
        _routine = null;
        DropSprite();
        base.OnDisable();
    }

    private void DropSprite()
    {
        if (_iconSprite is null) return;
        _image.Sprite = null;
        _iconSprite = null;
    }

    public void OnClickSetButton() => Choose(Id);
}

public sealed class WeaponPart : PickerPart
{
    protected override int IdAt(int index) => DebugManager.Asset!.ChangeInfoToWeaponId(index);
    protected override string? MasterName(int id) => MasterData.GetWeapon(id)?.name;
    protected override IEnumerator Open(int index) => DebugManager.Asset!.OpenWeaponStandAtlas(index);
    protected override Texture2D? TextureAt(int index) => DebugManager.Asset?.GetWeaponStandAtlas(index);

    protected override void Choose(int id)
    {
        if (DebugManager.Data is not { } data || DebugManager.State is not { } state) return;
        data.WeaponId = id;
        switch (state.DebugType)
        {
            case DebugType.Player: DebugManager.UI?.playerDebugTop.UpdateWeaponIdInputField(); break;
            case DebugType.Enemy: DebugManager.UI?.enemyDebugTop.UpdateWeaponIdInputField(); break;
        }
        state.ShowWeaponList = false;
    }
}

public sealed class NpcPart : PickerPart
{
    protected override int IdAt(int index) => DebugManager.Asset!.ChangeInfoToNpcId(index);
    protected override string? MasterName(int id) => MasterData.GetJob(id)?.name;
    protected override IEnumerator Open(int index) => DebugManager.Asset!.OpenNpcIconAtlas(index);
    protected override Texture2D? TextureAt(int index) => DebugManager.Asset?.GetNpcIconAtlas(index);

    protected override void Choose(int id)
    {
        if (DebugManager.Data is not { } data || DebugManager.State is not { } state) return;
        data.NpcId = id;
        switch (state.DebugType)
        {
            case DebugType.Player: DebugManager.UI?.playerDebugTop.UpdateNpcIdInputField(); break;
            case DebugType.Enemy: DebugManager.UI?.enemyDebugTop.UpdateNpcIdInputField(); break;
        }
        state.ShowNpcList = false;
    }
}
