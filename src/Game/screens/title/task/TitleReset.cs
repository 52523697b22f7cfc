using Vorel;

namespace TitleEngine;

/// <summary>The account-bound device data, dropped when an account moves away from or onto this device.</summary>
public static class TitleReset
{
    public static void DeleteAccountFiles()
    {
        DeckSelectData.Instance.DeleteFile();
        DifficultyData.Instance.DeleteFile();
        WeaponHouseData.Instance.DeleteFile();
        GameData.Instance.DataReset();
    }

    /// <summary>After a transfer onto this device: the account's files go and the tutorial counts as done.</summary>
    public static void ResetData()
    {
        DeleteAccountFiles();
        GameData.IsTutee = false;
        GameData.TuteeStep = Tutorial.Tutee.End;
    }
}
