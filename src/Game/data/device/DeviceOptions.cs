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
    void SetVolumeBGM(float volume, bool save);
    void SetVolumeVoice(float volume, bool save);
    void SetVolumeSE(float volume, bool save);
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
