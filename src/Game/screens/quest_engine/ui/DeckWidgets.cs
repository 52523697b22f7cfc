using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace QuestEngine.UI;

/// <summary>A picture that shows once its handle has loaded; an empty or failed handle leaves the placeholder colour.</summary>
public class PictureSlot : Behaviour
{
    [SerializeField, Required] private RawImage _image = null!;

    private RVorelTexture? _handle;

    public bool Shown => _image.Enabled && _image.Texture is not null;

    public void Show(RVorelTexture? handle)
    {
        _handle = handle;
        _image.Texture = null;
        _image.Enabled = false;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_handle is null || _image.Enabled || !_handle.complete || _handle.TryGetTexture() is not { } texture) return;
        _image.Texture = texture;
        _image.Enabled = true;
    }
}

/// <summary>What every deck card shares: the party's card (holding one counted picture use), the empty frame and the long press.</summary>
public abstract class PairButton : Behaviour
{
    [SerializeField, Required] private Party.UI.EmptyFrame _emptyFrame = null!;
    public Animator? animator;

    private IDeckAsset? _deckAsset;

    public bool Holding => _deckAsset is not null;
    public bool PictureShown => Card.GameObject.ActiveSelf && Card.PictureShown;
    public Party.UI.EmptyFrame EmptyFrame => _emptyFrame;

    /// <summary>The party's card this button shows (weapon, job or picture card).</summary>
    public abstract Party.UI.PairCardBase Card { get; }

    /// <summary>Whether a long press opens the card's detail (the quest screen's cards keep quiet during the tutorial).</summary>
    protected virtual bool AnswersLongPress => true;

    /// <summary>
    /// Shows the card for a picture already counted in <paramref name="asset"/>: the old picture goes back only now,
    /// so one that stays on this button never falls to no uses in between.
    /// </summary>
    protected void Hold(IDeckAsset asset, Action store, Action fill)
    {
        UnloadAsset();
        _deckAsset = asset;
        store();
        _emptyFrame.SetActive(false);
        Card.SetActive(true);
        Card.Pictures = asset.Cards;
        fill();
    }

    protected void Empty()
    {
        UnloadAsset();
        _emptyFrame.SetActive(true);
        _emptyFrame.SetLabel(false);
        _emptyFrame.SetLock(false);
        Card.SetActive(false);
    }

    protected abstract void GiveBack(IDeckAsset asset);
    protected abstract void OpenDetail();

    private void UnloadAsset()
    {
        if (_deckAsset is { } held) GiveBack(held);
        _deckAsset = null;
    }

    public void SetStatusBlend(float value) => animator?.SetFloat("status_blend", value);

    public void BtnClick() { }

    public void BtnLong()
    {
        if (AnswersLongPress) OpenDetail();
    }

    protected override void OnDisable() => UnloadAsset();
}

/// <summary>One weapon card of a deck: the girl's card with her stand picture (the damaged one when broken), or an empty frame.</summary>
public class PairWeaponButton : PairButton
{
    [SerializeField, Required] private Party.UI.PairWeapon _pairWeapon = null!;

    private int _textureId;
    private bool _weaponBreak;

    public int UserWeaponId { get; private set; }
    public override Party.UI.PairCardBase Card => _pairWeapon;
    public Party.UI.PairWeapon PairWeapon => _pairWeapon;

    public void Setup(Model.UserWeapon? weapon, IDeckAsset asset)
    {
        if (weapon is null)
        {
            Empty();
            UserWeaponId = 0;
            return;
        }
        var damaged = weapon.IsBreak();
        var handle = asset.LoadStandGirl(weapon.weapon_texture_id, damaged);
        Hold(asset, () => (_textureId, _weaponBreak, UserWeaponId) = (weapon.weapon_texture_id, damaged, weapon.id), () => _pairWeapon.Setup(weapon, handle));
    }

    protected override void GiveBack(IDeckAsset asset) => asset.UnloadStandGirl(_textureId, _weaponBreak);

    protected override void OpenDetail()
    {
        if (UserWeaponId > 0) SupplyWeaponButton.ShowUserWeapon?.Invoke(UserWeaponId);
    }
}

/// <summary>One job (soul) card of a deck: the soul's card with its stand picture, or an empty frame.</summary>
public class PairJobButton : PairButton
{
    [SerializeField, Required] private Party.UI.PairJob _pairJob = null!;
    public GameObject? buttonWidget;

    private int _textureId;

    public int JobId { get; private set; }
    public override Party.UI.PairCardBase Card => _pairJob;

    public void Setup(Model.UserJob? userJob, IDeckAsset asset)
    {
        if (userJob?.TryGetJob() is not { } job)
        {
            Empty();
            JobId = 0;
            buttonWidget?.SetActive(false);
            return;
        }
        var handle = asset.LoadStandSoul(job.texture_id);
        Hold(asset, () => (_textureId, JobId) = (job.texture_id, userJob.job_id), () => _pairJob.Setup(userJob, handle));
        buttonWidget?.SetActive(true);
    }

    protected override void GiveBack(IDeckAsset asset) => asset.UnloadStandSoul(_textureId);

    protected override void OpenDetail()
    {
        if (JobId >= 1 && UserData.FindUserJobByJobId(JobId) is { } owned) JobStatus.StatusManager.Show(owned);
    }
}

/// <summary>One picture card of a deck, or an empty frame.</summary>
public class PairPictureButton : PairButton
{
    private static readonly EngineSlot<Action<int>?> ShowPictureSlot = new(id => PictureEngine.PictureManager.Show(id));

    /// <summary>Opens the picture viewer on the card's picture (a test may set another opener).</summary>
    public static Action<int>? ShowPicture { get => ShowPictureSlot.Value; set => ShowPictureSlot.Value = value; }

    [SerializeField, Required] private Party.UI.PairPicture _pairPicture = null!;

    public int PictureId { get; private set; }
    public override Party.UI.PairCardBase Card => _pairPicture;

    public void Setup(Model.UserPicture? picture, IDeckAsset asset)
    {
        if (picture is null)
        {
            Empty();
            PictureId = 0;
            return;
        }
        var handle = asset.LoadPicture(picture.picture_id);
        Hold(asset, () => PictureId = picture.picture_id, () => _pairPicture.Setup(picture, handle));
    }

    protected override void GiveBack(IDeckAsset asset) => asset.UnloadPicture(PictureId);

    protected override void OpenDetail()
    {
        if (PictureId > 0) ShowPicture?.Invoke(PictureId);
    }
}

/// <summary>Fills a row of cards: button i gets item i, the buttons past the items (or all, without items) an empty frame.</summary>
public static class DeckRow
{
    public static void Fill<TButton, TItem>(IReadOnlyList<TButton> buttons, TItem?[]? items, IDeckAsset asset, Action<TButton, TItem?, IDeckAsset> setup)
        where TItem : class
    {
        var list = items ?? [];
        for (var i = 0; i < buttons.Count; i++) setup(buttons[i], i < list.Length ? list[i] : null, asset);
    }

    /// <summary>Hands the row's blend value to every card's animator.</summary>
    public static void Blend(IEnumerable<PairButton> buttons, float value)
    {
        foreach (var button in buttons) button.SetStatusBlend(value);
    }
}

/// <summary>The weapons row of a deck view.</summary>
public class DeckWeapon : Behaviour
{
    public PairWeaponButton[] weaponButtons = [];

    public void Setup(Model.UserWeapon?[]? weapons, IDeckAsset asset) => DeckRow.Fill(weaponButtons, weapons, asset, (b, w, a) => b.Setup(w, a));

    public void BtnEquipType() { }
}

/// <summary>The jobs row of a deck view; the scene's animations drive <c>statusBlend</c>.</summary>
public class DeckJob : Behaviour
{
    public PairJobButton[] jobButtons = [];
    public float statusBlend;

    public void Setup(Model.UserJob?[]? jobs, IDeckAsset asset) => DeckRow.Fill(jobButtons, jobs, asset, (b, j, a) => b.Setup(j, a));

    public void BtnEquipType() { }

    protected override void OnEnable() => DeckRow.Blend(jobButtons, statusBlend);
    protected override void LateUpdate() => DeckRow.Blend(jobButtons, statusBlend);
}

/// <summary>The pictures row of a deck view.</summary>
public class DeckPicture : Behaviour
{
    public PairPictureButton[] pictureButtons = [];
    public float statusBlend;

    public void Setup(Model.UserPicture?[]? pictures, Model.UserWeapon?[]? weapons, IDeckAsset asset)
    {
        _ = weapons;
        DeckRow.Fill(pictureButtons, pictures, asset, (b, p, a) => b.Setup(p, a));
    }

    public void BtnEquipType() { }

    protected override void OnEnable() => DeckRow.Blend(pictureButtons, statusBlend);
    protected override void LateUpdate() => DeckRow.Blend(pictureButtons, statusBlend);
}

/// <summary>
/// One deck as three rows of cards, the view the tower, hunt and guild deck lists bind per cell. Any row may be left
/// out by the scene.
/// </summary>
public sealed class Deck : Behaviour
{
    [SerializeField] private DeckWeapon? _deckWeapon = null;
    [SerializeField] private DeckJob? _deckJob = null;
    [SerializeField] private DeckPicture? _deckPicture = null;

    public DeckWeapon? DeckWeapon => _deckWeapon;
    public DeckJob? DeckJob => _deckJob;
    public DeckPicture? DeckPicture => _deckPicture;

    public void Setup(Model.UserDeck? uDeck, IDeckAsset asset)
    {
        _deckWeapon?.Setup(uDeck?.user_weapons, asset);
        _deckJob?.Setup(uDeck?.user_jobs, asset);
        _deckPicture?.Setup(uDeck?.user_pictures, uDeck?.user_weapons, asset);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}
