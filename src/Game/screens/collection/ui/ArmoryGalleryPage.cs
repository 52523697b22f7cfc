/*
 * Fills three armory cells with weapons built in code and wires a button to the filter menu, so
 * the widgets can be seen without the armory list. Start does the work: Form and Set build the
 * weapons and their base sets, each cell is set up in one state, and Face then supplies flat
 * pictures. The page keeps the last confirmed setting in _search, which the button hands to the
 * menu at each opening and the menu's close callback replaces.
 */
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace CollectionEngine.UI;

/// <summary>
/// The armory widgets' gallery page: an owned, a not-owned and a locked cell, and the filter menu, which opens on
/// its button and shows what it handed back.
/// </summary>
public sealed class ArmoryGalleryPage : Behaviour
{
    [SerializeField, Required] private WeaponParts _owned = null!;
    [SerializeField, Required] private WeaponParts _notOwned = null!;
    [SerializeField, Required] private WeaponParts _locked = null!;
    [SerializeField, Required] private WeaponMenu _menu = null!;
    [SerializeField, Required] private Button _open = null!;
    [SerializeField, Required] private Text _status = null!;

    private WeaponSearch _search = new();

    private static Weapon Form(int id, int baseId, int evolve, string rarity, int element, int type) =>
        new() { id = id, base_id = baseId, evolve_count = evolve, rarity_code = rarity, element_id = element, weapon_type_id = type, has_kinemo = true };

    /// <summary>
    /// Needs at least one form, since the set takes its base id from the first; the forms passed
    /// together should share that id.
    /// </summary>
    private static WeaponBaseSet Set(params Weapon[] forms)
    {
        var set = new WeaponBaseSet(forms[0].base_id);
        foreach (var w in forms) set.Add(w);
        return set;
    }

    // A face stand-in of one colour per picture id, so the three cells tell apart.
    private static Texture Face(int id)
    {
        var t = new Texture2D(96, 96);
        t.Fill(id switch { 9101 => new Color(0.9f, 0.6f, 0.7f, 1), 9201 => new Color(0.6f, 0.7f, 0.9f, 1), _ => new Color(0.7f, 0.9f, 0.6f, 1) });
        t.Apply();
        return t;
    }

    protected override void Start()
    {
        // Held in a local because the same form goes into the base set and into the user's record.
        var owned = Form(9101, 91, 1, "SR", 1, 1);
        _owned.Setup(Set(Form(9100, 91, 0, "SR", 1, 1), owned), new UserWeapon
        {
            id = 1, weapon_base_id = 91, weapon = owned, weapon_texture_id = 9101, favorite = true, lp = 10, affection_rank = 3, pvp_class_id = 2,
            user_weapon_costumes = [new UserWeaponCostume { kinemo = true }],
        }, false, false);
        _notOwned.Setup(Set(Form(9201, 92, 0, "R", 2, 2)));
        var broken = Form(9301, 93, 0, "UR", 3, 3);
        // The two flags are the storage view and the depot mark, in the order WeaponUnitItem
        // passes them.
        _locked.Setup(Set(broken), new UserWeapon { id = 3, weapon_base_id = 93, weapon = broken, weapon_texture_id = 9301, lp = 0, in_depot = true }, true, true);
        foreach (var cell in new[] { _owned, _notOwned, _locked }) cell.SetFaceImageFunc(Face);

        _menu.SetActive(false);
        _menu.onClose = search =>
        {
            // A null search means cancel: the earlier setting stays and the next opening starts
            // from it.
            if (search is not null) _search = search;
            _status.Value = search is null ? "キャンセル" : $"{search.order} {(search.reverse ? "降順" : "昇順")}";
            _menu.SetActive(false);
        };
        _open.OnClick.AddListener(() => _menu.SetUp(_search));
        // Read after the locked cell's Setup, which has the data the lock depends on.
        _status.Value = _locked.StorageLock ? "倉庫に入れられません" : "";
    }
}
