namespace MarriageRegistration.UI;

/// <summary>How a ring or flower slot looks and answers a tap.</summary>
public enum VisualType
{
    /// <summary>The empty picture; a tap is forbidden (it opens the shop).</summary>
    Empty = 0,

    /// <summary>Owned but not chosen: the not-owned band over it; a tap opens the list.</summary>
    NoSelected = 1,

    /// <summary>Owned (or chosen): the item's picture; a tap is allowed.</summary>
    Possession = 2,

    /// <summary>None held: the band over it; a tap is forbidden (it opens the shop).</summary>
    SpecialEmpty = 3,
}

/// <summary>One condition row of the certificate: its text key, the argument of its text and whether it is ticked.</summary>
public readonly record struct TermRow(string LabelKey, object[] LabelParams, bool Ticked);

/// <summary>One slot's state: its look, whether taps are blocked, whether its hint balloon shows and its band's text key.</summary>
public readonly record struct SlotState(VisualType Visual, bool ClickBlock, bool Balloon, string NoHaveLabel);

/// <summary>
/// What the sheet shows from a contract reply, apart from its widgets: the five condition rows, the ring and flower
/// slots, the effect text and whether the contract date is stamped.
/// </summary>
public static class SheetRules
{
    public const string RemodelKey = "marriage_registration_content_terms_format_remodel";
    public const string LevelKey = "marriage_registration_content_terms_format_level";

    /// <summary>The memory row's key is its own text: shown as it stands unless the table has the row.</summary>
    public const string MemoryKey = " 思い出900以上";

    public const string VoiceKey = "marriage_registration_content_terms_format_voice";
    public const string RingKey = "marriage_registration_content_terms_format_ring";
    public const string RingNoHave = "未所持";
    public const string FlowerNoSelect = "marriage_registration_empty_label_no_select";
    public const string FlowerNoHave = "marriage_registration_empty_label_no_have";

    /// <summary>The five conditions in order: remodel, level, memories (worked out here from her record), secret line, ring.</summary>
    public static TermRow[] Terms(Model.MarriageContract contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        var girl = contract.user_weapon;
        var memory = girl is not null && girl.affection >= girl.max_affection;
        return
        [
            new(RemodelKey, [], contract.evolve_cleared),
            new(LevelKey, [contract.required_level], contract.level_cleared),
            new(MemoryKey, [], memory),
            new(VoiceKey, [], contract.secret_voice_cleared),
            new(RingKey, [], contract.has_marriage_ring),
        ];
    }

    /// <summary>The ring is owned when held or worn: then shown and blocked; else empty, and a tap goes to the shop.</summary>
    public static SlotState Ring(Model.MarriageContract contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        var owned = contract.has_marriage_ring || contract.isMarriaged;
        return new(owned ? VisualType.Possession : VisualType.Empty, owned, false, RingNoHave);
    }

    /// <summary>The flower slot's look: chosen or not while flowers are held (or she is married), else none to choose.</summary>
    public static VisualType GetFlowerVisualType(bool marriaged, bool hasFlower, bool selectFlower) =>
        hasFlower || marriaged ? selectFlower ? VisualType.Possession : VisualType.NoSelected : VisualType.SpecialEmpty;

    public static SlotState Flower(Model.MarriageContract contract, bool selectFlower)
    {
        ArgumentNullException.ThrowIfNull(contract);
        var married = contract.isMarriaged;
        return new(GetFlowerVisualType(married, contract.has_marriage_flower, selectFlower), married, !selectFlower && !married,
            contract.has_marriage_flower ? FlowerNoSelect : FlowerNoHave);
    }

    /// <summary>The chosen flower's bonus text, else the marriage's own.</summary>
    public static string EffectText(Model.MarriageContract contract, bool selectFlower)
    {
        ArgumentNullException.ThrowIfNull(contract);
        return (selectFlower ? contract.marriage_flower_effect_description : contract.marriage_effect_description) ?? "";
    }

    /// <summary>The permission stamp and the date show only for a married girl.</summary>
    public static bool DateStamped(Model.MarriageContract contract) => contract?.isMarriaged == true;

    /// <summary>Her name: the reply's girl carries only her weapon's id, so the name comes from the master.</summary>
    public static string GirlName(Model.MarriageContract? contract) => global::UserWeaponExtensions.TryGetWeapon(contract?.user_weapon)?.base_name ?? "";
}
