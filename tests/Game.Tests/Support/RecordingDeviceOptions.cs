/*
 * Stands in for stored device options by keeping every value in plain properties, so nothing
 * outlives the instance. The four volume setters go through one helper that logs the call and
 * hands the volume back to be stored. Assigning a volume property directly changes the value but
 * leaves no log entry, which lets a test set starting volumes first.
 */
using Vorel;

namespace Game.Tests.Support;

/// <summary>Device options in memory that start from given volumes and record every volume set, saved or not.</summary>
public sealed class RecordingDeviceOptions : IDeviceOptions
{
    /// <summary>
    /// Entries stay in call order, and a repeated value is logged again.
    /// </summary>
    public List<string> VolumeCalls { get; } = [];
    public float VolumeBGM { get; set; }
    public float VolumeVoice { get; set; }
    public float VolumeSE { get; set; }
    public float VolumeDavu { get; set; }

    /// <summary>
    /// The save flag only reaches the log; the volume is stored either way.
    /// </summary>
    public void SetVolumeBGM(float volume, bool save) => VolumeBGM = Record("BGM", volume, save);
    public void SetVolumeVoice(float volume, bool save) => VolumeVoice = Record("Voice", volume, save);
    public void SetVolumeSE(float volume, bool save) => VolumeSE = Record("SE", volume, save);
    public void SetVolumeDavuVoice(float volume, bool save) => VolumeDavu = Record("Davu", volume, save);

    /// <summary>
    /// Returns the volume unchanged so that a setter can log and assign in one expression. The
    /// invariant culture keeps the text the same on every machine: 0.5 saved as BGM gives "BGM 0.5
    /// True".
    /// </summary>
    private float Record(string name, float volume, bool save)
    {
        VolumeCalls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {volume} {save}"));
        return volume;
    }

    /// <summary>
    /// From here on the options are bare values that start at 0 or false and are not logged.
    /// </summary>
    public int Notification { get; set; }
    public bool InputGyro { get; set; }
    public bool PushAll { get; set; }
    public bool PushPvP { get; set; }
    public bool PushGuildChat { get; set; }
    public bool PushGuildInvite { get; set; }
    public bool PushNews { get; set; }
    public bool PushMission { get; set; }
    public bool PushRepair { get; set; }
    public bool PushRecovery { get; set; }
    public bool PushGuildBattle { get; set; }
    public bool FootprintLog { get; set; }
    public bool ChatLogWorld1 { get; set; }
    public bool ChatLogWorld2 { get; set; }
    public bool ChatLogWorld3 { get; set; }
    public bool ChatLogArea { get; set; }
    public bool ChatLogGuild { get; set; }
    public bool ChatLogInfo { get; set; }
    public bool ChatLogStamp { get; set; }
    public bool CarteConfirm { get; set; }
    public bool DetailRecord { get; set; }
    public bool SupplyRecord { get; set; }
    public bool FormationRecord { get; set; }
    public bool HighFPS { get; set; }
    public bool AutoBattleStart { get; set; }
    public bool BombedEffect { get; set; }
    public bool SimpleBattleEffect { get; set; }
    public bool PyrelDriveTap { get; set; }
    public bool RoomAttention { get; set; }
    public bool HomeMissionResult { get; set; }
    public bool OpenUrlConfirm { get; set; }
    public bool InfoEachTime { get; set; }
    public int BlurLevel { get; set; }
    public bool AutoSelectSupply { get; set; }
    public bool AutoQuestSupply { get; set; }
    public int AutoSupplyNotice { get; set; }
    public bool UsePremiumFrame { get; set; }
    public bool RestartRooms { get; set; }
}
