using Platform;
using Platform.EventSystems;
using Platform.UI;
using Vorel;

namespace OptionEngine.UI;

/// <summary>The on/off settings of the pages.</summary>
public enum OptionSetting
{
    CarteConfirm, InputGyro, DetailRecord, FormationRecord, HighFPS, AutoBattleStart, BombedEffect, SimpleBattleEffect,
    PyrelDriveTap, FootprintLog, RoomAttention, OpenUrlConfirm, UsePremiumFrame, RestartRooms, HomeMissionResult,
    ChatLogWorld1, ChatLogWorld2, ChatLogWorld3, ChatLogArea, ChatLogGuild, ChatLogStamp, ChatLogInfo,
    PushAll, PushPvP, PushGuildChat, PushGuildInvite, PushGuildBattle, PushNews, PushRepair, PushMission, PushRecovery,
    AutoSelectSupply, AutoQuestSupply,
}

/// <summary>The settings chosen among values.</summary>
public enum OptionChoiceGroup
{
    InfoEachTime, BlurLevel, Notification, AutoSupplyNotice,
}

public static class OptionSettings
{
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

    public static int Get(IDeviceOptions o, OptionChoiceGroup g) => g switch
    {
        OptionChoiceGroup.InfoEachTime => o.InfoEachTime ? 1 : 0,
        OptionChoiceGroup.BlurLevel => o.BlurLevel,
        OptionChoiceGroup.Notification => o.Notification,
        _ => o.AutoSupplyNotice,
    };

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

/// <summary>One on/off setting: a tap flips and saves it, the picture follows the saved value.</summary>
public sealed class OptionToggle : Behaviour
{
    public static readonly Color On = new(0.85f, 0.6f, 0.1f, 1f);
    public static readonly Color Off = new(0.35f, 0.35f, 0.38f, 1f);

    [SerializeField] private OptionSetting _setting;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField, Required] private Image _look = null!;
    [SerializeField, Required] private Text _state = null!;

    public OptionSetting Setting { get => _setting; set => _setting = value; }
    public Button Button => _button;
    public bool Shown => _state.Value == "ON";
    public Platform.Rendering.Sprite? Picture => _look.Sprite;

    // A switch the scene binds to its page's handler is not bound again here, or one tap would flip it twice.
    protected override void Awake()
    {
        if (_button.OnClick.Calls.Count == 0) _button.OnClick.AddListener(Flip);
    }

    public void Flip()
    {
        if (GetComponentInParent<OptionPage>() is { } page)
        {
            page.Toggle(_setting);
            return;
        }
        var device = OptionManager.Device;
        OptionSettings.Set(device, _setting, !OptionSettings.Get(device, _setting));
        Refresh();
    }

    public void Refresh()
    {
        var on = OptionSettings.Get(OptionManager.Device, _setting);
        _state.Value = on ? "ON" : "OFF";
        // The page's plate carries the words; plain colours and the label stand in without it.
        var pictured = GetComponentInParent<OptionPage>(includeInactive: true)?.ToggleButton(on, _look) == true;
        if (!pictured) _look.Color = on ? On : Off;
        _state.Enabled = !pictured;
    }
}

/// <summary>One value of a chosen setting: a tap saves it; it shows chosen exactly when the saved value is its own.</summary>
public sealed class OptionChoice : Behaviour
{
    [SerializeField] private OptionChoiceGroup _group;
    [SerializeField] private int _value;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField, Required] private Image _look = null!;

    public OptionChoiceGroup Group { get => _group; set => _group = value; }
    public int Value { get => _value; set => _value = value; }
    public Button Button => _button;
    public bool Chosen => OptionSettings.Get(OptionManager.Device, _group) == _value;
    public Platform.Rendering.Sprite? Picture => _look.Sprite;

    protected override void Awake()
    {
        if (_button.OnClick.Calls.Count == 0) _button.OnClick.AddListener(Select);
    }

    public void Select()
    {
        if (GetComponentInParent<OptionPage>() is { } page)
        {
            page.Choose(_group, _value);
            return;
        }
        var device = OptionManager.Device;
        if (OptionSettings.Get(device, _group) != _value) OptionSettings.Set(device, _group, _value);
        Refresh();
    }

    public void Refresh()
    {
        if (GetComponentInParent<OptionPage>(includeInactive: true)?.SwitchButton(Chosen, _look) != true) _look.Color = Chosen ? OptionToggle.On : OptionToggle.Off;
    }
}
