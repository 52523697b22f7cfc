using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The co-op panel: one entry per other room member in its grid (face, paused and got-away marks), and the friend
/// attack cut-in. Each member keeps her entry (`FriendPlayer.UIBattle`), so her pause and retreat reach it.
/// </summary>
public sealed class MultiBattle : Behaviour
{
    [SerializeField, Required] private GameObject _friendPrefab = null!;
    [SerializeField, Required] private FriendEntry _friendEntry = null!;
    [SerializeField, Required] private RectTransform _grid = null!;
    private readonly Dictionary<int, BattleFriend> _entries = [];
    private bool _partsAsked;
    private bool _picturesSet;

    public FriendEntry Entry => _friendEntry;
    public RectTransform Grid => _grid;
    public BattleFriend? Of(int userId) => _entries.GetValueOrDefault(userId);
    public int Count => _entries.Count;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Clear()
    {
        foreach (var entry in _entries.Values) Destroy(entry.GameObject);
        _entries.Clear();
    }

    public BattleFriend CreateFriend(FriendPlayer friend)
    {
        // A member set up again (a restored battle's panel made before the set-up's own) keeps her place and name.
        string name;
        if (_entries.Remove(friend.Data.UserId, out var old))
        {
            name = old.GameObject.Name;
            Destroy(old.GameObject);
        }
        else name = "Friend" + _entries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var made = Instantiate(_friendPrefab, _grid.Transform);
        made.SetActive(true);
        made.Transform.LocalScale = Vector3.One;
        made.Name = name;
        if (old is not null) made.Transform.SetSiblingIndex(old.Transform.GetSiblingIndex());
        var entry = made.GetComponent<BattleFriend>()!;
        entry.Setup(friend);
        AskParts();
        if (_picturesSet) ApplyPictures(made);
        // Her cut-in shows each of her partners in turn: their pictures load while the battle opens.
        if (BattleManager.HasBattle)
            foreach (var partner in friend.Data.Partners)
            {
                if (partner.WeaponTextureId >= 1) StartCoroutine(BattleManager.Asset.LoadWeaponFaceAsset(partner.WeaponTextureId, false));
                if (partner.JobId >= 1) StartCoroutine(BattleManager.Asset.LoadPartnerCircle(partner.JobId));
            }
        _entries[friend.Data.UserId] = entry;
        return entry;
    }

    internal void Step(BattleData data)
    {
        // A battle restored from its file has members but made no entries yet.
        if (_entries.Count == 0 && data.Friend.Count >= 2)
        {
            SetActive(true);
            foreach (var id in data.Friend.OrderUserIds)
                if (data.Friend.GetFriend(id) is { IsMyData: false } member) member.UIBattle = CreateFriend(member);
        }
        if (_picturesSet || !BattleManager.Asset.FriendPartsLoaded) return;
        _picturesSet = true;
        ApplyPictures(GameObject);
    }

    private void AskParts()
    {
        if (_partsAsked || !BattleManager.HasBattle) return;
        _partsAsked = true;
        StartCoroutine(BattleManager.Asset.LoadFriendParts());
    }

    // The marks keep their word stand-ins until the panel's bundle is open.
    private static void ApplyPictures(GameObject root)
    {
        foreach (var picture in root.GetComponentsInChildren<CutinPicture>(true)) picture.Apply(BattleManager.Asset.FriendSprite);
    }
}

/// <summary>One member's entry: her main partner's face, a paused mark and a got-away mark.</summary>
public sealed class BattleFriend : Behaviour
{
    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private GameObject _pauseIcon = null!;
    [SerializeField, Required] private GameObject _getaway = null!;
    private int _jobId;

    public RawImage Face => _faceImage;
    public bool PauseShown => _pauseIcon.ActiveSelf;
    public bool GetawayShown => _getaway.ActiveSelf;

    public void Setup(FriendPlayer friend)
    {
        _pauseIcon.SetActive(friend.Data.IsPause && !friend.Data.IsRetreat);
        _getaway.SetActive(friend.Data.IsRetreat);
        _jobId = friend.Data.MainPartner?.JobId ?? 0;
        _faceImage.Enabled = false;
        if (_jobId >= 1 && BattleManager.HasBattle) StartCoroutine(BattleManager.Asset.LoadPartnerCircle(_jobId));
    }

    public void Retreat()
    {
        _pauseIcon.SetActive(false);
        _getaway.SetActive(true);
    }

    public void Pause(bool value) => _pauseIcon.SetActive(value);

    // The face comes once its picture has loaded.
    protected override void Update()
    {
        if (_faceImage.Enabled || _jobId < 1 || !BattleManager.HasBattle) return;
        if (BattleManager.Asset.PartnerCircle(_jobId)?.texture is not { } texture) return;
        _faceImage.Texture = texture;
        _faceImage.Enabled = true;
        _faceImage.SetNativeSize();
    }
}

/// <summary>
/// The friend attack cut-in: the partner's weapon girl and partner faces with "NAMEの攻撃!!", played by its animator
/// ("IsShow" takes it from "Wait" through "Show" and back). Each attack of one friend shows her next partner.
/// </summary>
public sealed class FriendEntry : Behaviour, IFriendEntry
{
    public const string ShowState = "Show";
    public const string WaitState = "Wait";
    public const int VoiceLine = (int)Vorel.Sound.Voice.WeaponGirl.HelpAttack;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _weaponImage = null!;
    [SerializeField, Required] private RawImage _partnerImage = null!;
    [SerializeField, Required] private Text _message = null!;
    private int _weaponTextureId;
    private int _jobId;

    public int WeaponId { get; private set; }
    public int EffectId { get; private set; }
    public int VoiceId { get; private set; }
    public string Message => _message.Value;
    public RawImage WeaponImage => _weaponImage;
    public RawImage PartnerImage => _partnerImage;

    public bool IsWait => _animator.GetCurrentAnimatorStateInfo(0).IsName(WaitState);

    public void Setup(FriendPlayer attacker)
    {
        var partner = FriendEntryRules.Partner(attacker.Data);
        WeaponId = partner?.WeaponId ?? 0;
        EffectId = partner?.EffectId ?? 0;
        VoiceId = partner?.WeaponVoiceId ?? 0;
        _weaponTextureId = partner?.WeaponTextureId ?? 0;
        _jobId = partner?.JobId ?? 0;
        _weaponImage.Enabled = false;
        _partnerImage.Enabled = false;
        if (BattleManager.HasBattle)
        {
            if (_weaponTextureId >= 1) StartCoroutine(BattleManager.Asset.LoadWeaponFaceAsset(_weaponTextureId, false));
            if (_jobId >= 1) StartCoroutine(BattleManager.Asset.LoadPartnerCircle(_jobId));
        }
        ShowPictures();
        _message.Value = FriendEntryRules.Message(attacker.Data);
    }

    public IEnumerator ShowEntry()
    {
        PlayVoice();
        _animator.SetBool("IsShow", true);
        while (true)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(ShowState) && info.NormalizedTime >= 1)
            {
                _animator.SetBool("IsShow", false);
                yield break;
            }
            yield return null;
        }
    }

    public void Clear()
    {
        _weaponTextureId = 0;
        _jobId = 0;
        _weaponImage.Texture = null;
        _weaponImage.Enabled = false;
        _partnerImage.Texture = null;
        _partnerImage.Enabled = false;
        _message.Value = "";
    }

    public void PlayVoice()
    {
        if (VoiceId >= 1) WeaponVoice.PlayOverlap(VoiceId, VoiceLine);
    }

    /// <summary>An event of the cut-in's animation.</summary>
    public void CallCutinSE() => SoundController.PlaySE(Vorel.Sound.SE.NextRound);

    protected override void Update() => ShowPictures();

    // Pictures still loading when the cut-in was set up appear as they arrive.
    private void ShowPictures()
    {
        if (!BattleManager.HasBattle) return;
        var asset = BattleManager.Asset;
        Show(_weaponImage, _weaponTextureId >= 1 ? asset.WeaponStandM(_weaponTextureId)?.texture : null);
        Show(_partnerImage, _jobId >= 1 ? asset.PartnerCircle(_jobId)?.texture : null);
    }

    private static void Show(RawImage image, Texture? texture)
    {
        if (image.Enabled || texture is null) return;
        image.Texture = texture;
        image.Enabled = true;
        image.SetNativeSize();
    }
}
