/*
 * Holds the hospital's canvases and the dialogs that collect the player's answers. The question
 * dialogs share HospitalDialog: Open resets the animator and stores the callback, Close records
 * the answer and sets "IsClose", and Update hands the answer over once AnimatorWaits reports that
 * "Hide" has ended. CarteConfirm stands apart: it calls back as soon as a button closes it and
 * only then plays "Hide". It also writes the chosen speed straight to the graph. RepairConfirm,
 * SpeedConfirm and CarteConfirm compare their cost with the player's emeralds before they accept a
 * yes.
 */
using System.Collections;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Material = Platform.Rendering.Material;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.UI;
using Hospital.Task;

namespace Hospital.UI;

/// <summary>The main canvas: the background, the bed list and the weapon list.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private BedList _bedList = null!;
    [SerializeField, Required] private WeaponList _weaponList = null!;

    public BedList Beds => _bedList;
    public WeaponList Weapons => _weaponList;
    public RawImage Background => _background;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Hide()
    {
        // Null drops both the material and the texture, so the hidden canvas no longer refers to
        // the background.
        SetBackground(null);
        _bedList.SetActive(false);
        // The item quantity has its own active switch, so it is turned off apart from the list.
        _bedList.ItemQuantity.SetActive(false);
        _weaponList.SetActive(false);
        SetActive(false);
    }

    public void SetBackground(Material? material)
    {
        if (material is null)
        {
            _background.Enabled = false;
            _background.Material = null;
            _background.Texture = null;
            return;
        }
        _background.Enabled = true;
        _background.Material = material;
        _background.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        // Comes after the texture is set, since the native size is taken from it.
        _background.SetNativeSize();
    }
}

/// <summary>The dialogs and the two effects over both lists.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private CarteConfirm _carteConfirm = null!;
    [SerializeField, Required] private SpeedConfirm _speedConfirm = null!;
    [SerializeField, Required] private RepairConfirm _repairConfirm = null!;
    [SerializeField, Required] private AdditionConfirm _additionConfirm = null!;
    [SerializeField, Required] private RepairEffect _repairEffect = null!;
    [SerializeField, Required] private WelcomeEffect _welcomeEffect = null!;

    public CarteConfirm CarteConfirm => _carteConfirm;
    public SpeedConfirm SpeedConfirm => _speedConfirm;
    public RepairConfirm RepairConfirm => _repairConfirm;
    public AdditionConfirm AdditionConfirm => _additionConfirm;
    public RepairEffect RepairEffect => _repairEffect;
    public WelcomeEffect WelcomeEffect => _welcomeEffect;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Switches everything off without the closing animations. A dialog that is open at this moment
    /// is cut off and its callback is not called.
    /// </summary>
    public void Hide()
    {
        _carteConfirm.SetActive(false);
        _speedConfirm.SetActive(false);
        _repairConfirm.SetActive(false);
        _additionConfirm.SetActive(false);
        _repairEffect.SetActive(false);
        _welcomeEffect.SetActive(false);
        SetActive(false);
    }
}

/// <summary>Waits on an animator state that ends by itself; a wait also ends once the state has been left.</summary>
public static class AnimatorWaits
{
    /// <summary>True once <paramref name="state"/> has played to its end, or another state has taken over from it.</summary>
    public static bool Ended(Animator animator, string state, ref bool entered)
    {
        // A stopped or hidden animator counts as ended: its state would not advance, and the
        // caller would wait without end.
        if (!animator.Enabled || !animator.GameObject.ActiveInHierarchy) return true;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // Outside the state the answer depends on the past: false while it has not been seen yet,
        // true once it has been left. The caller must start the flag at false and keep it between
        // calls.
        if (!info.IsName(state)) return entered;
        entered = true;
        // Normalized time is a share of the clip: 0.5 is halfway, 1 is the end of the first pass.
        return info.NormalizedTime >= 1;
    }

    /// <summary>Waits until the state has ended; a state that never comes gives up after a few frames, logged.</summary>
    public static IEnumerator Until(Animator animator, string state)
    {
        var entered = false;
        for (var frames = 0; !Ended(animator, state, ref entered); frames++)
        {
            // The limit holds only until the state is first seen. Frames 0 to 3 each wait once,
            // and on the fifth check, with frames at 4, the wait gives up; a state once entered
            // may last as long as it likes.
            if (!entered && frames > 3)
            {
                Log.Warning($"Hospital: the animator '{animator.GameObject.Name}' never reached '{state}'");
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>A hospital dialog: shown with "IsClose" cleared; its answer is handed over once "Hide" has played.</summary>
public abstract class HospitalDialog : HospitalWidget
{
    [SerializeField, Required] private Animator _animator = null!;

    /// <summary>
    /// Kept from Open until "Hide" has ended, then cleared, so one opening gives at most one
    /// answer.
    /// </summary>
    private Action<bool>? _onSelect;
    /// <summary>
    /// The memory AnimatorWaits.Ended needs between frames; Open must clear it, or a reopened
    /// dialog would count "Hide" as already left.
    /// </summary>
    private bool _closeEntered;

    protected bool Yes { get; set; }
    public Animator Animator => _animator;
    /// <summary>
    /// Read from the animator itself, so the flag that starts the closing animation is also the one
    /// that blocks further input.
    /// </summary>
    public bool Closing => _animator.GetBool("IsClose");

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected void Open(Action<bool>? onSelect)
    {
        GameObject.SetActive(true);
        // Puts the animator back to its starting state, so a dialog used before plays its opening
        // again.
        _animator.Rebind();
        _animator.SetBool("IsClose", false);
        _closeEntered = false;
        Yes = false;
        _onSelect = onSelect;
    }

    protected void Close(bool yes)
    {
        // The first answer stands: a no pressed while a yes is closing changes nothing.
        if (Closing) return;
        Yes = yes;
        _animator.SetBool("IsClose", true);
    }

    public void NoBtn() => Close(false);

    protected override void Update()
    {
        if (!Closing) return;
        if (!AnimatorWaits.Ended(_animator, "Hide", ref _closeEntered)) return;
        GameObject.SetActive(false);
        var select = _onSelect;
        // Cleared, with the object already hidden, before the call: the callback may open this
        // same dialog again, and its new callback must not be wiped afterwards.
        _onSelect = null;
        select?.Invoke(Yes);
    }

    /// <summary>Emeralds short for <paramref name="cost"/>: the confirm dialog says so and the dialog stays open.</summary>
    protected static bool EmeraldShort(int cost)
    {
        // A cost of 0 is never short. For a cost of 50, holding 50 gives false, while holding 49
        // shows the message and gives true.
        if (cost <= 0 || UserManager.Emerald >= cost) return false;
        SceneFront.TryShowConfirm(HospitalData.EmeraldShortageMessage, null, TextAnchor.MiddleCenter);
        return true;
    }
}

/// <summary>The question before a lost girl is repaired: always for emeralds.</summary>
public sealed class RepairConfirm : HospitalDialog
{
    [SerializeField, Required] private Text _confirm = null!;
    [SerializeField, Required] private Text _count = null!;
    [SerializeField] private string _confirmFormat = "{0}";

    public int CheckCost { get; private set; }
    public string ConfirmShown => _confirm.Value;
    public string CountShown => _count.Value;

    public void Show(Action<bool>? action)
    {
        Open(action);
        // Read once on opening, so the count, the question and the check in YesBtn go by the same
        // number.
        CheckCost = Data?.LostCost ?? 0;
        // Groups thousands and keeps a lone zero: 1500 becomes "×1,500" and 0 becomes "×0".
        _count.Value = "×" + CheckCost.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        _confirm.Value = HospitalData.Format(_confirmFormat, CheckCost.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture));
    }

    public void YesBtn()
    {
        // Returning here leaves the dialog open and the callback waiting, so the player can still
        // answer no.
        if (EmeraldShort(CheckCost)) return;
        Close(true);
    }
}

/// <summary>Finishing a bed's repair at once; left open until the time runs out, it answers no by itself.</summary>
public sealed class SpeedConfirm : HospitalDialog
{
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Text _itemCount = null!;
    [SerializeField, Required] private Text _timeLeft = null!;
    [SerializeField] private string _messageFormat = "{0}";

    /// <summary>
    /// Remembered so that Update can ask for this bed's remaining time in each frame.
    /// </summary>
    private Dock? _dock;

    public int CheckCost { get; private set; }
    public string TimeLeftShown => _timeLeft.Value;

    public void Show(Dock dock, Action<bool>? action)
    {
        Open(action);
        _dock = dock;
        CheckCost = dock.speed_repair_emerald_cost;
        _message.Value = HospitalData.Format(_messageFormat, CheckCost.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture));
        _itemCount.Value = "×" + CheckCost.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        // The text is written once on opening; Update reads the time again only to decide whether
        // to close.
        var left = Data?.GetAdvancedTime(dock) ?? 0;
        _timeLeft.Value = TimeSpan.FromSeconds(left).ToStringView();
    }

    public void YesBtn()
    {
        if (EmeraldShort(CheckCost)) return;
        Close(true);
    }

    protected override void Update()
    {
        // With no time left there is nothing to speed up. This runs before the base Update, so the
        // closing it starts is picked up in the same frame; the Closing check keeps an answer
        // already given.
        if (!Closing && _dock is not null && (Data?.GetAdvancedTime(_dock) ?? 0) <= 0) NoBtn();
        base.Update();
    }
}

/// <summary>The unlock question for the next locked bed; the price is checked by the task.</summary>
public sealed class AdditionConfirm : HospitalDialog
{
    [SerializeField, Required] private Text _message = null!;

    public string MessageShown => _message.Value;

    public void Show(string text, Action<bool>? onSelect)
    {
        Open(onSelect);
        _message.Value = text;
    }

    public void YesBtn() => Close(true);
}

/// <summary>The girl's chart: normal or high-speed repair, with time and emerald cost of the one chosen.</summary>
public sealed class CarteConfirm : HospitalWidget
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _girlIcon = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Image _atkRank = null!;
    [SerializeField, Required] private Image _defRank = null!;
    [SerializeField, Required] private Image _hpBar = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private Text _repairTime = null!;
    [SerializeField, Required] private Text _repairCost = null!;
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _karmaNumber = null!;
    [SerializeField, Required] private Text _levelNumber = null!;
    [SerializeField, Required] private Text _levelDenom = null!;
    [SerializeField, Required] private Text _hpNumber = null!;
    [SerializeField, Required] private Text _hpDenom = null!;
    [SerializeField, Required] private Text _lpNumber = null!;
    [SerializeField, Required] private Text _lpDenom = null!;
    [SerializeField, Required] private RectTransform _speedCheck = null!;
    [SerializeField, Required] private Image _speedYesButton = null!;
    [SerializeField, Required] private Image _speedNoButton = null!;
    /// <summary>
    /// Read by index: 0 and 1 are the high-speed button unchosen and chosen, 2 and 3 the normal
    /// button unchosen and chosen.
    /// </summary>
    [SerializeField] private List<string> _speedLabelSprites = [];

    /// <summary>
    /// Kept with the emerald cost from the reply, so the two speed buttons can switch the display
    /// back and forth without asking the server again.
    /// </summary>
    private string _timeText = "";
    private int _emerald;
    private Action<bool>? _onClose;
    private bool _hideEntered;

    public int CheckCost { get; private set; }
    public string RepairTimeShown => _repairTime.Value;
    public string RepairCostShown => _repairCost.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(UserWeapon uWeapon, RepairConfirmResult repair, Action<bool>? action)
    {
        GameObject.SetActive(true);
        _animator.Rebind();
        _animator.SetBool("IsClose", false);
        _hideEntered = false;
        _onClose = action;
        _emerald = repair.speed_repair_emerald_cost;
        // A negative time is shown as zero.
        _timeText = TimeSpan.FromSeconds(Math.Max(0, repair.repair_time)).ToStringView();
        // Each chart starts on normal repair. This must follow the time text above, because the
        // method prints it, and it also resets HighSpeed left over from an earlier choice.
        SpeedNoBtn();
        var carte = Asset?.CarteWeapon?.texture;
        _girlIcon.Texture = carte;
        _girlIcon.Enabled = carte is not null;
        if (carte is not null) _girlIcon.SetNativeSize();
        var weapon = uWeapon.TryGetWeapon();
        _weaponName.Value = weapon?.name ?? "";
        _karmaNumber.Value = N(uWeapon.mature);
        _levelNumber.Value = N(uWeapon.level);
        _levelDenom.Value = "/" + N(uWeapon.max_level);
        _hpNumber.Value = N(uWeapon.hp);
        _hpDenom.Value = "/" + N(uWeapon.max_hp);
        _hpBar.FillAmount = uWeapon.HpRate;
        _lpNumber.Value = N(uWeapon.lp);
        _lpDenom.Value = "/" + N(uWeapon.max_lp);
        // Missing ranks and an unknown weapon fall back to an empty code or id 0; an icon that is
        // then not found is hidden by Icon.
        Icon(_atkRank, IconAtlas.ParameterRank(uWeapon.attack_rank ?? ""));
        Icon(_defRank, IconAtlas.ParameterRank(uWeapon.defense_rank ?? ""));
        Icon(_rarityIcon, IconAtlas.RarityIcon(weapon?.rarity_code ?? ""));
        Icon(_typeIcon, IconAtlas.WeaponTypeIcon(weapon?.weapon_type_id ?? 0));
        Icon(_elementIcon, IconAtlas.ElementSmallIcon(weapon?.element_id ?? 0));
        _affectionIcon.Setup(uWeapon);
    }

    public void SpeedNoBtn()
    {
        // Written at the press, not at the submit: OnSubmit and the repair task read the speed
        // from the graph, not from the callback.
        if (State is { } fsm) fsm.HighSpeed = false;
        // Zero lets SubmitBtn pass without looking at the emeralds, as a normal repair costs none.
        CheckCost = 0;
        Label(_speedYesButton, 0);
        Label(_speedNoButton, 3);
        _repairTime.Value = _timeText;
        _repairCost.Value = "0";
        // Moves the check mark onto the chosen button. The copied position fits only while mark
        // and buttons share the same parent and anchors.
        _speedCheck.AnchoredPosition = ((RectTransform)_speedNoButton.Transform).AnchoredPosition;
    }

    public void SpeedYesBtn()
    {
        if (State is { } fsm) fsm.HighSpeed = true;
        CheckCost = _emerald;
        Label(_speedYesButton, 1);
        Label(_speedNoButton, 2);
        _repairTime.Value = "00:00:00";
        _repairCost.Value = N(_emerald);
        _speedCheck.AnchoredPosition = ((RectTransform)_speedYesButton.Transform).AnchoredPosition;
    }

    public void SubmitBtn()
    {
        // The chart still takes presses while it fades out; this keeps a second one from answering
        // again.
        if (_animator.GetBool("IsClose")) return;
        // With a cost of 30 and 20 emeralds the warning shows and the chart stays open, so normal
        // repair can still be chosen.
        if (CheckCost > 0 && UserManager.Emerald < CheckCost)
        {
            SceneFront.TryShowWarn(HospitalData.EmeraldShortageMessage);
            return;
        }
        Answer(true);
    }

    public void CancelBtn()
    {
        if (_animator.GetBool("IsClose")) return;
        // Cleared before the callback runs, so the choice is already gone when OnSubmit sees the
        // no.
        if (State is { } fsm) fsm.UserWeaponId = 0;
        Answer(false);
    }

    /// <summary>
    /// Calls back at once while "Hide" is still playing, so the lost-girl question can open over
    /// the closing chart. The callback is cleared first and runs only once.
    /// </summary>
    private void Answer(bool yes)
    {
        _animator.SetBool("IsClose", true);
        var close = _onClose;
        _onClose = null;
        close?.Invoke(yes);
    }

    protected override void Update()
    {
        // Only hides the object; the answer was handed over when the button was pressed.
        if (_animator.GetBool("IsClose") && AnimatorWaits.Ended(_animator, "Hide", ref _hideEntered)) GameObject.SetActive(false);
    }

    private void Label(Image image, int index)
    {
        // An index past the list or a sprite not found keeps the label as it is, whereas Icon
        // hides its image.
        if (index >= _speedLabelSprites.Count || IconAtlas.Find(_speedLabelSprites[index]) is not { } sprite) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    internal static void Icon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    private static string N(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
