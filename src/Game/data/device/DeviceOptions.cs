/*
 * Gives code that exchanges the player's options with the server one object to read and write,
 * whichever static store keeps each value. DeviceOptions has no state of its own: a property call
 * goes straight through to GameData or DeckSelectData, so a change made directly in a store shows
 * at the next read here. Volumes are the exception in shape, since they are read from GameData but
 * written through SoundController. Code that takes the interface can be handed another
 * implementation that leaves the device's stores alone.
 */
namespace Vorel;

/// <summary>
/// The options saved on the device that the server's copy of the player's options is applied to and read
/// back from: the saved game options, the remembered deck choices and the sound volumes.
/// </summary>
public interface IDeviceOptions
{
    // Volumes run from 0 to 1; the setters store them when save is true.
    float VolumeBGM { get; }
    float VolumeVoice { get; }
    float VolumeSE { get; }
    float VolumeDavu { get; }
    /// <summary>
    /// Methods, not property setters, because a write also has to say whether it is kept. With 0.8
    /// saved, SetVolumeBGM(0.3f, false) changes what is heard, while VolumeBGM still answers 0.8.
    /// </summary>
    void SetVolumeBGM(float volume, bool save);
    void SetVolumeVoice(float volume, bool save);
    void SetVolumeSE(float volume, bool save);
    /// <summary>
    /// Pairs with VolumeDavu, though the two names differ.
    /// </summary>
    void SetVolumeDavuVoice(float volume, bool save);

    int Notification { get; set; } // push sound mode
    bool InputGyro { get; set; }
    bool PushAll { get; set; }
    bool PushPvP { get; set; }
    bool PushGuildChat { get; set; }
    bool PushGuildInvite { get; set; }
    bool PushNews { get; set; }
    bool PushMission { get; set; }
    bool PushRepair { get; set; }
    bool PushRecovery { get; set; }
    bool PushGuildBattle { get; set; }
    bool FootprintLog { get; set; }
    bool ChatLogWorld1 { get; set; }
    bool ChatLogWorld2 { get; set; }
    bool ChatLogWorld3 { get; set; }
    bool ChatLogArea { get; set; }
    bool ChatLogGuild { get; set; }
    bool ChatLogInfo { get; set; }
    bool ChatLogStamp { get; set; }
    bool CarteConfirm { get; set; }
    bool DetailRecord { get; set; } // remember the deck per quest, mission and tower
    bool SupplyRecord { get; set; }
    bool FormationRecord { get; set; }
    /// <summary>
    /// Setting.LowFPSMode looks at the stored value when it is called: true gives 60 frames a
    /// second, false gives 30.
    /// </summary>
    bool HighFPS { get; set; }
    bool AutoBattleStart { get; set; }
    bool BombedEffect { get; set; }
    bool SimpleBattleEffect { get; set; }
    bool PyrelDriveTap { get; set; }
    bool RoomAttention { get; set; }
    bool HomeMissionResult { get; set; }
    bool OpenUrlConfirm { get; set; }
    bool InfoEachTime { get; set; }
    int BlurLevel { get; set; }
    bool AutoSelectSupply { get; set; }
    bool AutoQuestSupply { get; set; }
    int AutoSupplyNotice { get; set; }
    bool UsePremiumFrame { get; set; }
    bool RestartRooms { get; set; }
}

/// <summary>
/// The device's options as the saved files hold them: the game options and saved volumes in <see cref="GameData"/>,
/// the deck-memory switches in <see cref="DeckSelectData"/>. A volume set goes into the sound mixer at once (and
/// into the saved file when save is true); the volumes read back are the saved ones.
/// </summary>
public sealed class DeviceOptions : IDeviceOptions
{
    /// <summary>
    /// One shared object is enough because it holds no fields; a second instance would read and
    /// write the same static stores.
    /// </summary>
    public static DeviceOptions Instance { get; } = new();

    public float VolumeBGM => GameData.VolumeBGM;
    public float VolumeVoice => GameData.VolumeVoice;
    public float VolumeSE => GameData.VolumeSE;
    public float VolumeDavu => GameData.VolumeDavu;

    /// <summary>
    /// Goes through SoundController, not GameData, so that the mixer follows the change; writing
    /// the saved value alone would bypass it. The volume is passed on unchecked, so keeping it
    /// within 0 to 1 is not done at this level.
    /// </summary>
    public void SetVolumeBGM(float volume, bool save) => SoundController.SetVolumeBGM(volume, save);

    public void SetVolumeVoice(float volume, bool save) => SoundController.SetVolumeVoice(volume, save);

    public void SetVolumeSE(float volume, bool save) => SoundController.SetVolumeSE(volume, save);

    public void SetVolumeDavuVoice(float volume, bool save) => SoundController.SetVolumeDavuVoice(volume, save);

    /// <summary>
    /// Inside this class the bare name Notification means this number, not the Notification class,
    /// so a call to that class's static methods from here needs the qualified name.
    /// </summary>
    public int Notification { get => GameData.Notification; set => GameData.Notification = value; }
    public bool InputGyro { get => GameData.InputGyro; set => GameData.InputGyro = value; }
    /// <summary>
    /// Notification.OptionCopyPrefs turns the stored value into 1 or 0 for the plug-ins'
    /// preferences. It reads GameData at the moment of the call, so it has to run after this is set
    /// for the preference to carry the new choice. The switches for single topics below are
    /// forwarded separately and are not combined with this one here.
    /// </summary>
    public bool PushAll { get => GameData.PushAll; set => GameData.PushAll = value; }
    public bool PushPvP { get => GameData.PushPvP; set => GameData.PushPvP = value; }
    public bool PushGuildChat { get => GameData.PushGuildChat; set => GameData.PushGuildChat = value; }
    public bool PushGuildInvite { get => GameData.PushGuildInvite; set => GameData.PushGuildInvite = value; }
    public bool PushNews { get => GameData.PushNews; set => GameData.PushNews = value; }
    public bool PushMission { get => GameData.PushMission; set => GameData.PushMission = value; }
    public bool PushRepair { get => GameData.PushRepair; set => GameData.PushRepair = value; }
    public bool PushRecovery { get => GameData.PushRecovery; set => GameData.PushRecovery = value; }
    public bool PushGuildBattle { get => GameData.PushGuildBattle; set => GameData.PushGuildBattle = value; }
    public bool FootprintLog { get => GameData.FootprintLog; set => GameData.FootprintLog = value; }
    public bool ChatLogWorld1 { get => GameData.ChatLogWorld1; set => GameData.ChatLogWorld1 = value; }
    public bool ChatLogWorld2 { get => GameData.ChatLogWorld2; set => GameData.ChatLogWorld2 = value; }
    public bool ChatLogWorld3 { get => GameData.ChatLogWorld3; set => GameData.ChatLogWorld3 = value; }
    public bool ChatLogArea { get => GameData.ChatLogArea; set => GameData.ChatLogArea = value; }
    public bool ChatLogGuild { get => GameData.ChatLogGuild; set => GameData.ChatLogGuild = value; }
    public bool ChatLogInfo { get => GameData.ChatLogInfo; set => GameData.ChatLogInfo = value; }
    public bool ChatLogStamp { get => GameData.ChatLogStamp; set => GameData.ChatLogStamp = value; }
    public bool CarteConfirm { get => GameData.CarteConfirm; set => GameData.CarteConfirm = value; }
    /// <summary>
    /// These three go to DeckSelectData, unlike their neighbours, so code that handles GameData
    /// alone does not cover them.
    /// </summary>
    public bool DetailRecord { get => DeckSelectData.DetailRecord; set => DeckSelectData.DetailRecord = value; }
    public bool SupplyRecord { get => DeckSelectData.SupplyRecord; set => DeckSelectData.SupplyRecord = value; }
    public bool FormationRecord { get => DeckSelectData.FormationRecord; set => DeckSelectData.FormationRecord = value; }
    public bool HighFPS { get => GameData.HighFPS; set => GameData.HighFPS = value; }
    public bool AutoBattleStart { get => GameData.AutoBattleStart; set => GameData.AutoBattleStart = value; }
    public bool BombedEffect { get => GameData.BombedEffect; set => GameData.BombedEffect = value; }
    public bool SimpleBattleEffect { get => GameData.SimpleBattleEffect; set => GameData.SimpleBattleEffect = value; }
    public bool PyrelDriveTap { get => GameData.PyrelDriveTap; set => GameData.PyrelDriveTap = value; }
    public bool RoomAttention { get => GameData.RoomAttention; set => GameData.RoomAttention = value; }
    public bool HomeMissionResult { get => GameData.HomeMissionResult; set => GameData.HomeMissionResult = value; }
    public bool OpenUrlConfirm { get => GameData.OpenUrlConfirm; set => GameData.OpenUrlConfirm = value; }
    public bool InfoEachTime { get => GameData.InfoEachTime; set => GameData.InfoEachTime = value; }
    /// <summary>
    /// A number among switches, handed to the store as given, with no range check here.
    /// </summary>
    public int BlurLevel { get => GameData.BlurLevel; set => GameData.BlurLevel = value; }
    public bool AutoSelectSupply { get => GameData.AutoSelectSupply; set => GameData.AutoSelectSupply = value; }
    public bool AutoQuestSupply { get => GameData.AutoQuestSupply; set => GameData.AutoQuestSupply = value; }
    public int AutoSupplyNotice { get => GameData.AutoSupplyNotice; set => GameData.AutoSupplyNotice = value; }
    public bool UsePremiumFrame { get => GameData.UsePremiumFrame; set => GameData.UsePremiumFrame = value; }
    /// <summary>
    /// A new option needs a member in the interface and a forwarder here, with getter and setter
    /// naming the same store member; if they differ, a value applied from the server would not be
    /// the one read back.
    /// </summary>
    public bool RestartRooms { get => GameData.RestartRooms; set => GameData.RestartRooms = value; }
}
