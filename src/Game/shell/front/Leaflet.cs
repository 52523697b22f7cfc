using Platform;
using Platform.Animation;

namespace Vorel;

/// <summary>One page picture of a leaflet bundle.</summary>
public sealed record LeafletPicture(string Name, int Width, int Height);

/// <summary>
/// The front layer's picture-book viewer: a leaflet's pictures on a snapping carousel, with page dots, an arrow
/// that invites a swipe while pages remain, and an OK button (blocked until the last page when reading is
/// required). The window pops in and out on its animator; its close action runs once, when "Hide" has played.
/// Without a view (headless rules) it opens and closes at once.
/// </summary>
public sealed class Leaflet
{
    public const string CloseParameter = "IsClose";
    public const string HideParameter = "IsHide";

    /// <summary>Logged once the window's "Show" has played and the leaflet takes input.</summary>
    public const string ShownLine = "Leaflet shown";

    /// <summary>What to open: the picture bundle, the first page, the title, and what happens on close.</summary>
    public sealed class Data
    {
        public int assetId;
        public int index;
        public string? title;
        public bool readCheck; // OK stays blocked until the last page was reached
        public Action? closeAction;
    }

    /// <summary>What draws the viewer: its animators, the window and receiver, the carousel and the OK button.</summary>
    public interface IView
    {
        Animator? WindowAnimator { get; }
        Animator? ArrowAnimator { get; }

        /// <summary>The viewer with its receiver shown or hidden.</summary>
        void SetActive(bool value);

        /// <summary>Before loading: the title shown, the swipe area hidden.</summary>
        void Begin(string title);

        /// <summary>The pages loaded: the swipe area, the dots and the carousel laid out on the first page.</summary>
        void Lay(Leaflet leaflet);

        void SubmitEnable(bool value);
    }

    private Action? _onClose;
    private IReadOnlyList<LeafletPicture>? _loaded;
    private bool _loading;
    private bool _laid;
    private int _startIndex;
    private bool _readCheck;

    private static readonly EngineSlot<Action<int, Action<IReadOnlyList<LeafletPicture>>>> LoadPicturesSlot = new(LeafletPictures.Load);
    private static readonly EngineSlot<Action<int>> ReleasePicturesSlot = new(LeafletPictures.Release);

    /// <summary>Loads a leaflet's pictures by id from its bundle and hands them over; tests may replace it.</summary>
    public static Action<int, Action<IReadOnlyList<LeafletPicture>>> LoadPictures { get => LoadPicturesSlot.Value; set => LoadPicturesSlot.Value = value; }

    /// <summary>Unloads a leaflet's pictures once it has closed; tests may replace it.</summary>
    public static Action<int> ReleasePictures { get => ReleasePicturesSlot.Value; set => ReleasePicturesSlot.Value = value; }

    public IView? View { get; set; }

    public bool IsActive { get; private set; }
    public int AssetId { get; private set; }

    /// <summary>True from the opening until the window's "Show" has played: closing is ignored meanwhile.</summary>
    public bool IsLoading => _loading;
    public bool IsClose { get; private set; }
    public string Title { get; private set; } = "";
    public IReadOnlyList<LeafletPicture> Images { get; private set; } = [];
    public (int Width, int Height) ItemSize { get; private set; }
    public int StartPage { get; private set; }
    public int Page { get; private set; }
    public bool ArrowShown { get; private set; }

    /// <summary>The arrow's "IsHide": set on the last page, cleared when the player swipes back.</summary>
    public bool ArrowHidden { get; private set; }
    public bool DotsShown { get; private set; }
    public bool SubmitEnabled { get; private set; }

    public void Show(Data data) => Show(data.assetId, data.title ?? "", data.index, data.readCheck, data.closeAction);

    public void Show(int assetId, string title, int index, bool readCheck, Action? closeAction)
    {
        if (assetId == 0 || IsActive) return;
        IsActive = true;
        IsClose = false;
        AssetId = assetId;
        Title = title;
        _onClose = closeAction;
        _startIndex = index;
        _readCheck = readCheck;
        ArrowShown = false;
        // A shown arrow object starts its graph afresh, "IsHide" cleared.
        ArrowHidden = false;
        DotsShown = false;
        Page = 0;
        View?.SetActive(true);
        if (View?.ArrowAnimator is { } arrow)
        {
            arrow.Enabled = false;
            arrow.GameObject.SetActive(false);
        }
        if (View?.WindowAnimator is { } window)
        {
            // Invisible at the very end of "Hide" until the pages are laid out.
            window.SetBool(CloseParameter, false);
            window.Play("Hide", 0, 1);
        }
        View?.Begin(title);
        _loading = true;
        _laid = false;
        _loaded = null;
        LoadPictures(assetId, pictures => _loaded = pictures);
        Step();
    }

    public void SubmitEnable(bool value)
    {
        SubmitEnabled = value;
        View?.SubmitEnable(value);
    }

    /// <summary>The carousel shows page itemNum.</summary>
    public void OnScrollChange(int itemNum, int listNum)
    {
        _ = listNum;
        if (!IsActive || Images.Count == 0) return;
        Page = itemNum;
        Log.Debug($"Leaflet page {itemNum + 1} of {Images.Count}");
        var arrow = View?.ArrowAnimator;
        if (itemNum + 1 < Images.Count)
        {
            if (!ArrowHidden) return;
            ArrowHidden = false;
            if (arrow is null) return;
            arrow.Enabled = true;
            arrow.SetBool(HideParameter, false);
            arrow.Play("Show", 0, 0);
            return;
        }
        if (!SubmitEnabled) SubmitEnable(true);
        if (Images.Count < 2 || ArrowHidden) return;
        ArrowHidden = true;
        if (arrow is null) return;
        arrow.Enabled = true;
        arrow.SetBool(HideParameter, true);
    }

    /// <summary>The OK or close control: ignored while the pictures load.</summary>
    public void Close()
    {
        if (!IsActive || _loading) return;
        IsClose = true;
        View?.WindowAnimator?.SetBool(CloseParameter, true);
    }

    /// <summary>One frame: steps the loading, or finishes the closing once "Hide" has played.</summary>
    internal void Step()
    {
        if (!IsActive) return;
        if (_loading)
        {
            StepLoading();
            return;
        }
        if (View?.ArrowAnimator is { Enabled: true } arrow && StateEnded(arrow, "Hide")) arrow.Enabled = false;
        if (!IsClose) return;
        if (View?.WindowAnimator is { HasController: true } window && !StateEnded(window, "Hide")) return;
        Finish();
    }

    private void StepLoading()
    {
        if (_loaded is null) return;
        if (!_laid)
        {
            _laid = true;
            if (_loaded.Count == 0)
            {
                // Every leaflet has a page; one without (a failed bundle) closes at once so its caller goes on.
                _loading = false;
                Finish();
                return;
            }
            Open(_loaded);
        }
        if (View?.WindowAnimator is { HasController: true } window && !ShowEnded(window.GetCurrentAnimatorStateInfo(0))) return;
        _loading = false;
        if (Images.Count >= 2 && View?.ArrowAnimator is { } arrow) arrow.Enabled = true;
        Log.Debug(ShownLine);
    }

    // "Show" hands over to its resting state at its end, so a later state also counts as played.
    private static bool ShowEnded(AnimatorStateInfo info) => info.IsName("Show") ? info.NormalizedTime >= 1 : !info.IsName("Hide");

    private static bool StateEnded(Animator animator, string state)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.NormalizedTime >= 1;
    }

    private void Open(IReadOnlyList<LeafletPicture> pictures)
    {
        ArrowShown = pictures.Count >= 2;
        if (ArrowShown) View?.ArrowAnimator?.GameObject.SetActive(true);
        Images = [.. pictures.OrderBy(p => p.Name, StringComparer.Ordinal)];
        ItemSize = (Images.Max(p => p.Width) + 20, Images.Max(p => p.Height));
        DotsShown = Images.Count >= 2;
        StartPage = Math.Clamp(_startIndex, 0, Images.Count - 1);
        Page = StartPage;
        View?.Lay(this);
        View?.WindowAnimator?.Play("Show", 0, 0);
        // With reading required, OK waits until the carousel reports the last page.
        SubmitEnable(!_readCheck);
    }

    /// <summary>Unloads the leaflet's pictures and drops them.</summary>
    public void ClearImage()
    {
        if (Images.Count > 0) ReleasePictures(AssetId);
        Images = [];
    }

    private void Finish()
    {
        IsActive = false;
        IsClose = false;
        View?.SetActive(false);
        ClearImage();
        var action = _onClose;
        _onClose = null;
        action?.Invoke();
    }
}

/// <summary>The first-visit leaflets: shown once per device, when the server allows them.</summary>
public static class TutorialLeaflet
{
    public enum Type
    {
        Supply = 3001,
        Reinforce = 3002,
        Repair = 3003,
        Gacha = 3004,
        LoginBonus = 3005,
        Deck = 3006,
        Chat = 3007,
        Link = 3008,
        Item = 3009,
        Multi = 3010,
        Serial = 3011,
        Pvp = 3012,
        Guild = 3013,
        Materia = 3017,
        Awake = 3018,
        Factory = 3019,
        WeaponHouse = 50000,
    }

    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public readonly Dictionary<Type, bool> Flags = [];
        public Type OpenType;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    /// <summary>The saved "still to show" flag of a type, in the device options.</summary>
    public static bool DeviceFlag(Type type) => type switch
    {
        Type.Supply => GameData.IsPopupTuteeSupply,
        Type.Reinforce => GameData.IsPopupTuteeReinforce,
        Type.Repair => GameData.IsPopupTuteeRepair,
        Type.Gacha => GameData.IsPopupTuteeGacha,
        Type.LoginBonus => GameData.IsPopupTuteeLoginBonus,
        Type.Deck => GameData.IsPopupTuteeDeck,
        Type.Chat => GameData.IsPopupTuteeChat,
        Type.Link => GameData.IsPopupTuteeChatLink,
        Type.Item => GameData.IsPopupTuteeItem,
        Type.Multi => GameData.IsPopupTuteeMulti,
        Type.Serial => GameData.IsPopupTuteeSerial,
        Type.Pvp => GameData.IsPopupTuteePvP,
        Type.Guild => GameData.IsPopupTuteeGuild,
        Type.Materia => GameData.IsPopupTuteeMateria,
        Type.Awake => GameData.IsPopupTuteeAwake,
        Type.Factory => GameData.IsPopupTuteeFactory,
        Type.WeaponHouse => GameData.IsPopupTuteeWeaponHouse,
        _ => true,
    };

    /// <summary>Clears the saved flag of a type once its leaflet was read, so this device does not show it again.</summary>
    public static void ClearDeviceFlag(Type type)
    {
        switch (type)
        {
            case Type.Supply: GameData.IsPopupTuteeSupply = false; break;
            case Type.Reinforce: GameData.IsPopupTuteeReinforce = false; break;
            case Type.Repair: GameData.IsPopupTuteeRepair = false; break;
            case Type.Gacha: GameData.IsPopupTuteeGacha = false; break;
            case Type.LoginBonus: GameData.IsPopupTuteeLoginBonus = false; break;
            case Type.Deck: GameData.IsPopupTuteeDeck = false; break;
            case Type.Chat: GameData.IsPopupTuteeChat = false; break;
            case Type.Link: GameData.IsPopupTuteeChatLink = false; break;
            case Type.Item: GameData.IsPopupTuteeItem = false; break;
            case Type.Multi: GameData.IsPopupTuteeMulti = false; break;
            case Type.Serial: GameData.IsPopupTuteeSerial = false; break;
            case Type.Pvp: GameData.IsPopupTuteePvP = false; break;
            case Type.Guild: GameData.IsPopupTuteeGuild = false; break;
            case Type.Materia: GameData.IsPopupTuteeMateria = false; break;
            case Type.Awake: GameData.IsPopupTuteeAwake = false; break;
            case Type.Factory: GameData.IsPopupTuteeFactory = false; break;
            case Type.WeaponHouse: GameData.IsPopupTuteeWeaponHouse = false; break;
        }
    }

    public static void SetFlag(Model.LoginResult? login)
    {
        if (login is null) return;
        ThisRun.Flags[Type.Supply] = login.tutorial_popup_supply;
        ThisRun.Flags[Type.Reinforce] = login.tutorial_popup_reinforce;
        ThisRun.Flags[Type.Repair] = login.tutorial_popup_repair;
        ThisRun.Flags[Type.Gacha] = login.tutorial_popup_gacha;
        ThisRun.Flags[Type.LoginBonus] = login.tutorial_popup_login_bonus;
        ThisRun.Flags[Type.Deck] = login.tutorial_popup_deck;
        ThisRun.Flags[Type.Chat] = login.tutorial_popup_chat;
        ThisRun.Flags[Type.Link] = login.tutorial_popup_link;
        ThisRun.Flags[Type.Item] = login.tutorial_popup_item;
        ThisRun.Flags[Type.Multi] = login.tutorial_popup_multi;
        ThisRun.Flags[Type.Serial] = login.tutorial_popup_serial;
        ThisRun.Flags[Type.Pvp] = login.tutorial_popup_pvp;
        ThisRun.Flags[Type.Guild] = login.tutorial_popup_guild;
        ThisRun.Flags[Type.Materia] = login.tutorial_popup_material;
        ThisRun.Flags[Type.Awake] = login.tutorial_popup_awakening;
        ThisRun.Flags[Type.Factory] = login.tutorial_popup_factory;
        ThisRun.Flags[Type.WeaponHouse] = login.tutorial_popup_house;
    }

    /// <summary>The server's flag as stored (false when none is).</summary>
    public static bool GetFlag(Type type) => ThisRun.Flags.GetValueOrDefault(type);

    /// <summary>The server's flag; true when none is stored.</summary>
    public static bool IsFlag(Type type) => !ThisRun.Flags.TryGetValue(type, out var allowed) || allowed;

    /// <summary>True while the leaflet is still to be shown on this device (also for a type outside the table).</summary>
    public static bool IsRead(Type type) => !Enum.IsDefined(type) || DeviceFlag(type);

    public static void Show(Type type)
    {
        if (IsFlag(type) && IsRead(type)) OpenLeaflet(type);
    }

    public static void OpenLeaflet(Type type)
    {
        SceneFront.Instance?.Leaflet.Show((int)type, TitleText(type), 0, true, FinishedReading);
        ThisRun.OpenType = type;
    }

    public static void FinishedReading() => ClearDeviceFlag(ThisRun.OpenType);

    public static string TitleText(Type type) => type switch
    {
        Type.Supply => "魔剣に魔力を補給せよ",
        Type.Reinforce => "魔剣は強化で強くなる",
        Type.Repair => "修理は計画的に",
        Type.Gacha => "魔剣を製造してみよう",
        Type.LoginBonus => "がんばれvizちゃん",
        Type.Deck => "とても大事な編成",
        Type.Chat => "ログでお話しよう",
        Type.Link => "はじめよう祈リンク",
        Type.Item => "知って得する便利アイテム",
        Type.Multi => "みんなで戦う討滅作戦",
        Type.Serial => "呪文を唱え合ってお宝GET",
        Type.Pvp => "いざ！魔界統一戦!!",
        Type.Guild => "はじめよう魔剣使いギルド",
        Type.Materia => "記憶結晶",
        Type.Awake => "覚醒",
        Type.Factory => "工房",
        Type.WeaponHouse => "交流",
        _ => "",
    };
}
