using System.Globalization;
using Model;
using Platform;
using Platform.UI;
using Vorel;

namespace Note.UI;

/// <summary>One small pair of a deck or page card: the girl and her job, or a dash for an empty pair.</summary>
public sealed class DeckPartsPair : Behaviour
{
    [SerializeField, Required] private Text _label = null!;
    [SerializeField, Required] private Image _frame = null!;
    [SerializeField, Required] private Quest.UI.PictureSlot _face = null!;

    private VorelTexture? _facePicture;
    private int _faceId;

    public string Shown => _label.Value;
    public bool FaceShown => _face.Shown;

    public static string Describe(UserJob? job, UserWeapon? weapon) =>
        weapon is null && job is null ? "－" : (weapon?.TryGetWeapon()?.name ?? "－") + "\n" + (job?.TryGetJob()?.name ?? "－");

    public void Setup(UserJob? job, UserWeapon? weapon)
    {
        _label.Value = Describe(job, weapon);
        var master = weapon?.TryGetWeapon();
        _frame.Color = master is null ? Party.UI.CardLook.Empty
            : Party.UI.CardLook.Frames[Party.UI.CardLook.Index(master.rarity, Party.UI.CardLook.Frames.Length)];
        ShowFace(weapon is null ? 0 : weapon.weapon_texture_id > 0 ? weapon.weapon_texture_id : weapon.weapon_id);
    }

    /// <summary>The girl's card picture; a card refilled with the same girl keeps hers without a reload.</summary>
    private void ShowFace(int textureId)
    {
        if (textureId == _faceId && _facePicture is not null) return;
        var next = textureId > 0 ? Asset.WeaponLoader.LoadCard(textureId, true) : null;
        _facePicture?.Release();
        _facePicture = next;
        _faceId = textureId;
        _face.GameObject.SetActive(next is not null);
        _face.Show(next);
    }

    protected override void OnDestroy()
    {
        _facePicture?.Release();
        _facePicture = null;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The card of one deck: its number and its three pairs.</summary>
public sealed class DeckParts : Behaviour
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private DeckPartsPair[] _pairs = [];

    public UserDeck? Deck { get; private set; }
    public IReadOnlyList<DeckPartsPair> Pairs => _pairs;

    public void Setup(UserDeck? deck)
    {
        Deck = deck;
        _title.Value = deck is null ? "" : string.Create(CultureInfo.InvariantCulture, $"装備リスト{deck.sequence}");
        for (var i = 0; i < _pairs.Length; i++)
            _pairs[i].Setup(At(deck?.user_jobs, i), At(deck?.user_weapons, i));
    }

    public void Refresh() => Setup(Deck is { } d ? NoteData.GetUserDeck(d.sequence) : null);

    public static T? At<T>(T?[]? list, int index) where T : class => list is not null && index < list.Length ? list[index] : null;
}

/// <summary>
/// One slot of the detail panel: the girl and the job, each a button that opens its choice list. A slot behind the
/// first incomplete one is locked; the first incomplete one offers the change.
/// </summary>
public sealed class EditPartyPair : Behaviour
{
    [SerializeField, Required] private Button _weapon = null!;
    [SerializeField, Required] private Text _weaponLabel = null!;
    [SerializeField, Required] private Button _job = null!;
    [SerializeField, Required] private Text _jobLabel = null!;
    [SerializeField, Required] private GameObject _first = null!;

    public Action? OnEmptyChange { get; set; }
    public Action? OnWeaponChange { get; set; }
    public Action? OnJobChange { get; set; }
    public string WeaponShown => _weaponLabel.Value;
    public string JobShown => _jobLabel.Value;
    public bool WeaponLocked => _weapon.Taboo;
    public bool JobLocked => _job.Taboo;

    protected override void Awake()
    {
        _weapon.OnClick.AddListener(() => (OnWeaponChange ?? OnEmptyChange)?.Invoke());
        _job.OnClick.AddListener(() => OnJobChange?.Invoke());
    }

    /// <summary>Both null with no change offered is the locked frame; both null with a change is the empty frame.</summary>
    public void Setup(UserJob? job, UserWeapon? weapon)
    {
        var changeable = OnEmptyChange is not null;
        _weaponLabel.Value = weapon?.TryGetWeapon()?.name ?? (changeable ? "＋ 魔剣を登録" : "🔒");
        _jobLabel.Value = job?.TryGetJob()?.name ?? (weapon is not null ? "＋ ソウルを登録" : "");
        _weapon.Taboo = !changeable;
        _job.Taboo = OnJobChange is null || weapon is null;
        _weapon.GetComponent<Image>()!.Color = weapon?.TryGetWeapon() is { } m
            ? Party.UI.CardLook.Frames[Party.UI.CardLook.Index(m.rarity, Party.UI.CardLook.Frames.Length)] : Party.UI.CardLook.Empty;
        _job.GetComponent<Image>()!.Color = job?.TryGetJob() is { } jm
            ? Party.UI.CardLook.Frames[Party.UI.CardLook.Index(jm.rarity, Party.UI.CardLook.Frames.Length)] : Party.UI.CardLook.Empty;
    }

    public void SetFirst(bool value) => _first.SetActive(value);
}

/// <summary>One slot of the open page.</summary>
public sealed class Partner : Behaviour
{
    public enum Index
    {
        None = 0,
        First = 1,
        Second = 2,
        Third = 3,
    }

    [SerializeField] private Index _index;
    [SerializeField, Required] private EditPartyPair _pair = null!;

    public Index Slot { get => _index; set => _index = value; }
    public EditPartyPair Pair => _pair;
    public UserJob? Job { get; private set; }
    public UserWeapon? Weapon { get; private set; }

    public void Setup(UserJob? job, UserWeapon? weapon)
    {
        Job = job;
        Weapon = weapon;
        _pair.OnEmptyChange = OnWeaponChange;
        _pair.OnWeaponChange = weapon is null ? null : OnWeaponChange;
        _pair.OnJobChange = OnJobChange;
        _pair.Setup(job, weapon);
        _pair.SetFirst(_index == Index.First && (job is null || weapon is null));
    }

    public void EmptySetup()
    {
        Job = null;
        Weapon = null;
        _pair.OnEmptyChange = null;
        _pair.OnWeaponChange = null;
        _pair.OnJobChange = null;
        _pair.Setup(null, null);
        _pair.SetFirst(_index == Index.First);
    }

    private void OnWeaponChange()
    {
        NoteSound.TapNext();
        if (NoteManager.State is { } s) s.PageWeaponIndex = (int)_index;
    }

    private void OnJobChange()
    {
        NoteSound.TapNext();
        if (NoteManager.State is { } s) s.PageJobIndex = (int)_index;
    }
}

/// <summary>The memo screen's sounds, through the party screens' tap sounds.</summary>
public static class NoteSound
{
    public static void TapNext() => Party.UI.PartySound.TapNext();
}
