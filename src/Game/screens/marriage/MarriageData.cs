using Platform;
using Vorel;

namespace MarriageRegistration;

/// <summary>
/// The contract sheet's record: the girl shown, the last contract reply, the chosen flower and the cached flower list.
/// <see cref="Clear"/> runs at every opening; the ring's icon id is the sheet's own setting and survives it.
/// </summary>
public sealed class Data : ScreenData
{
    public int TargetUserWeaponID;
    public Model.MarriageContract? APIResult;
    public int LastPlayingBGM;

    /// <summary>Handed to the ceremony; always false here, since a second marriage has no rule yet.</summary>
    public bool isBigamy;

    public int DisplayRingItemID;
    public Model.Item? item;
    public Model.UserItemList? FlowerList;

    /// <summary>The item whose icon and name stand for "no flower"; set from the sheet's external data.</summary>
    public int EmptyFlowerItemID;

    /// <summary>Her display picture (costume, else form); 0 and logged while no contract has arrived.</summary>
    public int DisplayWeaponID
    {
        get
        {
            if (APIResult?.user_weapon is { } girl) return girl.GetDisplayTextureID();
            Log.Error("api result not seted.");
            return 0;
        }
    }

    public int DisplayFlowerItemID => item?.id ?? EmptyFlowerItemID;

    public bool isSelectedFlower => item is not null;

    public bool isSettingedFlowerList => FlowerList is not null;

    public void SetAPIResult(Model.MarriageContract? result) => APIResult = result;

    public void SetSelectFlower(Model.Item? flower) => item = flower;

    public void SetFLowerList(Model.UserItemList? list) => FlowerList = list;

    public void Clear()
    {
        TargetUserWeaponID = 0;
        APIResult = null;
        item = null;
        FlowerList = null;
        LastPlayingBGM = 0;
        isBigamy = false;
    }
}
