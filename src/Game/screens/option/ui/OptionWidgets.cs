/*
 * Lets option controls read and write device options by enum value instead of by property, and
 * adds two small components for such controls. OptionSettings turns an OptionSetting into one
 * boolean property and an OptionChoiceGroup into one integer, through a Get and Set pair for each
 * enum. It holds no state, so the IDeviceOptions passed in is what changes. BlurLevelButton swaps
 * its two pictures by level, first in Awake and later whenever Select is called. SliderRelease
 * turns the pointer-up event into a UIEvent that other code can listen to.
 */
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Vorel;

namespace OptionEngine.UI;

/// <summary>The on/off settings of the pages.</summary>
public enum OptionSetting
{
    /// <summary>
    /// A member added here needs an arm in both boolean switches of OptionSettings. Without them
    /// the code still compiles, but Get reports false and Set drops the value with no error.
    /// </summary>
    CarteConfirm, InputGyro, DetailRecord, FormationRecord, HighFPS, AutoBattleStart, BombedEffect, SimpleBattleEffect,
    PyrelDriveTap, FootprintLog, RoomAttention, OpenUrlConfirm, UsePremiumFrame, RestartRooms, HomeMissionResult,
    ChatLogWorld1, ChatLogWorld2, ChatLogWorld3, ChatLogArea, ChatLogGuild, ChatLogStamp, ChatLogInfo,
    PushAll, PushPvP, PushGuildChat, PushGuildInvite, PushGuildBattle, PushNews, PushRepair, PushMission, PushRecovery,
    AutoSelectSupply, AutoQuestSupply,
}

/// <summary>The settings chosen among values.</summary>
public enum OptionChoiceGroup
{
    /// <summary>
    /// AutoSupplyNotice has no arm of its own in OptionSettings but is the fallback of both integer
    /// switches, so a new member without an arm would read and overwrite that option.
    /// </summary>
    InfoEachTime, BlurLevel, Notification, AutoSupplyNotice,
}

public static class OptionSettings
{
    /// <summary>
    /// A value outside the enum, such as (OptionSetting)99, gives false through the last arm;
    /// without that arm the switch expression would throw.
    /// </summary>
    public static bool Get(IDeviceOptions o, OptionSetting s) => s switch
    {
        OptionSetting.CarteConfirm => o.CarteConfirm, OptionSetting.InputGyro => o.InputGyro, OptionSetting.DetailRecord => o.DetailRecord,
        OptionSetting.FormationRecord => o.FormationRecord, OptionSetting.HighFPS => o.HighFPS, OptionSetting.AutoBattleStart => o.AutoBattleStart,
        OptionSetting.BombedEffect => o.BombedEffect, OptionSetting.SimpleBattleEffect => o.SimpleBattleEffect, OptionSetting.PyrelDriveTap => o.PyrelDriveTap,
        OptionSetting.FootprintLog => o.FootprintLog, OptionSetting.RoomAttention => o.RoomAttention, OptionSetting.OpenUrlConfirm => o.OpenUrlConfirm,
        OptionSetting.UsePremiumFrame => o.UsePremiumFrame, OptionSetting.RestartRooms => o.RestartRooms, OptionSetting.HomeMissionResult => o.HomeMissionResult,
        OptionSetting.ChatLogWorld1 => o.ChatLogWorld1, OptionSetting.ChatLogWorld2 => o.ChatLogWorld2, OptionSetting.ChatLogWorld3 => o.ChatLogWorld3,
        OptionSetting.ChatLogArea => o.ChatLogArea, OptionSetting.ChatLogGuild => o.ChatLogGuild, OptionSetting.ChatLogStamp => o.ChatLogStamp,
        OptionSetting.ChatLogInfo => o.ChatLogInfo, OptionSetting.PushAll => o.PushAll, OptionSetting.PushPvP => o.PushPvP,
        OptionSetting.PushGuildChat => o.PushGuildChat, OptionSetting.PushGuildInvite => o.PushGuildInvite, OptionSetting.PushGuildBattle => o.PushGuildBattle,
        OptionSetting.PushNews => o.PushNews, OptionSetting.PushRepair => o.PushRepair, OptionSetting.PushMission => o.PushMission,
        OptionSetting.PushRecovery => o.PushRecovery, OptionSetting.AutoSelectSupply => o.AutoSelectSupply, OptionSetting.AutoQuestSupply => o.AutoQuestSupply,
        _ => false,
    };

    /// <summary>
    /// Must name the same property as the boolean Get for each member, or a toggle would show one
    /// option and change another. A value with no case leaves the options untouched.
    /// </summary>
    public static void Set(IDeviceOptions o, OptionSetting s, bool v)
    {
        switch (s)
        {
            case OptionSetting.CarteConfirm: o.CarteConfirm = v; break;
            case OptionSetting.InputGyro: o.InputGyro = v; break;
            case OptionSetting.DetailRecord: o.DetailRecord = v; break;
            case OptionSetting.FormationRecord: o.FormationRecord = v; break;
            case OptionSetting.HighFPS: o.HighFPS = v; break;
            case OptionSetting.AutoBattleStart: o.AutoBattleStart = v; break;
            case OptionSetting.BombedEffect: o.BombedEffect = v; break;
            case OptionSetting.SimpleBattleEffect: o.SimpleBattleEffect = v; break;
            case OptionSetting.PyrelDriveTap: o.PyrelDriveTap = v; break;
            case OptionSetting.FootprintLog: o.FootprintLog = v; break;
            case OptionSetting.RoomAttention: o.RoomAttention = v; break;
            case OptionSetting.OpenUrlConfirm: o.OpenUrlConfirm = v; break;
            case OptionSetting.UsePremiumFrame: o.UsePremiumFrame = v; break;
            case OptionSetting.RestartRooms: o.RestartRooms = v; break;
            case OptionSetting.HomeMissionResult: o.HomeMissionResult = v; break;
            case OptionSetting.ChatLogWorld1: o.ChatLogWorld1 = v; break;
            case OptionSetting.ChatLogWorld2: o.ChatLogWorld2 = v; break;
            case OptionSetting.ChatLogWorld3: o.ChatLogWorld3 = v; break;
            case OptionSetting.ChatLogArea: o.ChatLogArea = v; break;
            case OptionSetting.ChatLogGuild: o.ChatLogGuild = v; break;
            case OptionSetting.ChatLogStamp: o.ChatLogStamp = v; break;
            case OptionSetting.ChatLogInfo: o.ChatLogInfo = v; break;
            case OptionSetting.PushAll: o.PushAll = v; break;
            case OptionSetting.PushPvP: o.PushPvP = v; break;
            case OptionSetting.PushGuildChat: o.PushGuildChat = v; break;
            case OptionSetting.PushGuildInvite: o.PushGuildInvite = v; break;
            case OptionSetting.PushGuildBattle: o.PushGuildBattle = v; break;
            case OptionSetting.PushNews: o.PushNews = v; break;
            case OptionSetting.PushRepair: o.PushRepair = v; break;
            case OptionSetting.PushMission: o.PushMission = v; break;
            case OptionSetting.PushRecovery: o.PushRecovery = v; break;
            case OptionSetting.AutoSelectSupply: o.AutoSelectSupply = v; break;
            case OptionSetting.AutoQuestSupply: o.AutoQuestSupply = v; break;
        }
    }

    /// <summary>
    /// Turns the boolean InfoEachTime into 1 or 0 so that a choice control can treat the four
    /// groups alike, as integers.
    /// </summary>
    public static int Get(IDeviceOptions o, OptionChoiceGroup g) => g switch
    {
        OptionChoiceGroup.InfoEachTime => o.InfoEachTime ? 1 : 0,
        OptionChoiceGroup.BlurLevel => o.BlurLevel,
        OptionChoiceGroup.Notification => o.Notification,
        _ => o.AutoSupplyNotice,
    };

    /// <summary>
    /// Any non-zero number turns InfoEachTime on, so writing 2 reads back as 1. The other options
    /// get v with no range check here, so the caller must pass a number the option accepts.
    /// </summary>
    public static void Set(IDeviceOptions o, OptionChoiceGroup g, int v)
    {
        switch (g)
        {
            case OptionChoiceGroup.InfoEachTime: o.InfoEachTime = v != 0; break;
            case OptionChoiceGroup.BlurLevel: o.BlurLevel = v; break;
            case OptionChoiceGroup.Notification: o.Notification = v; break;
            default: o.AutoSupplyNotice = v; break;
        }
    }
}

/// <summary>
/// A choice button's level pictures: the button's own face and its label for each blur level, the label sized to
/// its picture. The scene sets its level; it shows that level from its first frame.
/// </summary>
public sealed class BlurLevelButton : Behaviour
{
    [SerializeField, Required] private Image _buttonImage = null!;
    [SerializeField, Required] private Image _labelImage = null!;

    /// <summary>
    /// Indexed by blur level from 0. Entries may be null and the two arrays may differ in length;
    /// Select keeps the current picture where one is lacking.
    /// </summary>
    public Platform.Rendering.Sprite?[] buttonSprite = [];
    public Platform.Rendering.Sprite?[] labelSprite = [];

    /// <summary>
    /// Read once, in Awake. Select doesn't write to it, so after Select is called with another
    /// value Level still returns the old number.
    /// </summary>
    [SerializeField] private int _level;

    /// <summary>
    /// Setting this only stores the number. It reaches the pictures by itself if set before Awake;
    /// afterwards Select must be called to change what is shown.
    /// </summary>
    public int Level { get => _level; set => _level = value; }
    public Image ButtonImage => _buttonImage;
    public Image LabelImage => _labelImage;

    protected override void Awake() => Select(_level);

    /// <summary>
    /// Face and label are checked separately: with three faces and two labels, Select(2) changes
    /// the face and keeps the old label. A negative or too large value changes nothing and doesn't
    /// throw.
    /// </summary>
    public void Select(int value)
    {
        if (value >= 0 && value < buttonSprite.Length && buttonSprite[value] is { } face) _buttonImage.Sprite = face;
        if (value < 0 || value >= labelSprite.Length || labelSprite[value] is not { } label) return;
        _labelImage.Sprite = label;
        // Has to follow the sprite assignment, because the size comes from the picture the image
        // holds at that moment. The face keeps its size.
        _labelImage.SetNativeSize();
    }
}

/// <summary>Tells the scene when the player lets go of a slider: a volume is saved once per settled value.</summary>
public sealed class SliderRelease : Behaviour, IPointerUpHandler
{
    public UIEvent onRelease = new();

    /// <summary>
    /// Raised on release whether or not the value moved, since eventData isn't looked at.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => onRelease.Invoke();
}
