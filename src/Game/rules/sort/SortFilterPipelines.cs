/*
 * Carries the sort and filter panel's choices for the crystal, picture and job lists and applies
 * them. For each list a struct holds the choices: SetSelectedContents writes them into a
 * SortFilterMenu, a Generate method reads them back, and an ApplySortAndFilter overload filters
 * the source and then sorts it. The overloads that take a menu read it into a fresh struct and
 * pass that on, so saved choices and an open panel go through the same steps. The numbers tested
 * in the DoSort chains are the panel's sort selections, so the two must change together.
 */
using System.Globalization;
using Model;
using Vorel.Sort.UI;
using ContentType = Vorel.Sort.UI.SortFilterMenu.ContentType;

namespace Vorel.Sort;

/// <summary>The crystal list's panel choices between openings.</summary>
public struct SortFilterDataMateria
{
    /// <summary>
    /// Bit mask of the chosen effect types, with 1 for no narrowing. Clear sets that bit here and
    /// in element and weapon; a default struct holds 0 in them instead.
    /// </summary>
    public int effectType;

    /// <summary>0 all, 1 only conditional effects, 2 only unconditional ones.</summary>
    public int effectConditional;

    public int element;
    public int weapon;
    /// <summary>
    /// Index of the sort choice, 0 to 6, in the numbering of MateriaSort.Order: 1 is Karat, which
    /// the pipeline sorts by purity.
    /// </summary>
    public int sort;
    public Order order;
}

/// <summary>The picture list's panel choices between openings.</summary>
public struct SortFilterDataPicture
{
    /// <summary>
    /// Mask of EffectTimeRange bits, so 6 means the bands starting at 06:00 and 09:00.
    /// </summary>
    public int effectTime;
    public int element;
    public int weapon;
    public int effectType;

    /// <summary>0 rarity, 1 total skill value, 2 time obtained.</summary>
    public int sort;

    public Order order;

    /// <summary>1 keeps only pictures whose effect is in force now.</summary>
    public int inActiveEffect;
}

/// <summary>The job list's panel choices between openings.</summary>
public struct SortFilterDataJob
{
    public int element;
    public int weapon;

    /// <summary>1 while the weapon block's on/off button is on: conditional skills count.</summary>
    public int effectCondition;

    /// <summary>
    /// Uses the numbers of JobSort.Order, 0 to 11, which lets InjectData and ExtractData convert
    /// with a plain cast.
    /// </summary>
    public int sort;
    public Order order;
}

public static class SortFilterDataMateriaExtensions
{
    /// <summary>
    /// Overwrites the caller's variable through the ref and also returns the value; the returned
    /// struct is a separate copy, so later edits to it do not reach the variable.
    /// </summary>
    public static SortFilterDataMateria Clear(this ref SortFilterDataMateria data)
    {
        data = new SortFilterDataMateria { effectType = 1, effectConditional = 0, element = 1, weapon = 1, sort = 0, order = Order.Descending };
        return data;
    }

    /// <summary>
    /// Masks are written in binary so that each chosen bit can be read off: 6 shows as 110. The
    /// sort direction is not part of the text.
    /// </summary>
    public static string ToStringContents(this SortFilterDataMateria data) => string.Format(CultureInfo.InvariantCulture,
        "effectType:{0}\neffectConditional:{1}\nelements:{2}\nweapon:{3}\nsort:{4}",
        Convert.ToString(data.effectType, 2), data.effectConditional, Convert.ToString(data.element, 2), Convert.ToString(data.weapon, 2), data.sort);
}

public static class SortFilterDataPictureExtensions
{
    public static SortFilterDataPicture Clear(this ref SortFilterDataPicture data)
    {
        data = new SortFilterDataPicture { effectTime = 1, element = 1, weapon = 1, effectType = 1, sort = 0, order = Order.Descending, inActiveEffect = 0 };
        return data;
    }
}

public static class SortFilterDataJobExtensions
{
    public static SortFilterDataJob Clear(this ref SortFilterDataJob data)
    {
        // A cleared choice has the condition button on, so conditional skills count until it is
        // switched off.
        data = new SortFilterDataJob { element = 1, weapon = 1, effectCondition = 1, sort = 0, order = Order.Descending };
        return data;
    }

    /// <summary>The saved job sorts carry only the panel's sort key.</summary>
    public static JobSort InjectData(this JobSort jobSort, SortFilterDataJob data)
    {
        // Changes the caller's object, as JobSort is a class, and the return value is that same
        // instance. Sort 6 becomes Power, for example.
        jobSort.order = (JobSort.Order)data.sort;
        return jobSort;
    }

    /// <summary>
    /// Only sort is written; the element, weapon, condition and direction already in data stay as
    /// they were.
    /// </summary>
    public static void ExtractData(this JobSort jobSort, ref SortFilterDataJob data) => data.sort = (int)jobSort.order;
}

/// <summary>The crystal and picture pipelines and their panel forms.</summary>
public static class SortFilterMenuExtension
{
    public static void SetSelectedContents(this SortFilterMenu menu, SortFilterDataMateria data)
    {
        menu.SelectReset(false);
        menu.SetContentSelected(ContentType.EffectCategorys, data.effectType, false);
        menu.SetContentSelected(ContentType.Elements, data.element, false);
        menu.SetContentSelected(ContentType.Weapons, data.weapon, false);
        menu.SetContentSelected(ContentType.Sort, data.sort, false);
        // The conditional choice has no content of its own: it sits on a three-step button inside
        // the effect-category block, and is skipped when the panel lacks that block.
        menu.GetTargetContent(ContentType.EffectCategorys)?.SetUniquePartsState<ThreeStepStateButton>(data.effectConditional);
    }

    public static void GenerateSortFilterDataMateria(this SortFilterMenu menu, ref SortFilterDataMateria data)
    {
        data.effectType = menu.GetTargetContentSelected(ContentType.EffectCategorys);
        data.element = menu.GetTargetContentSelected(ContentType.Elements);
        data.weapon = menu.GetTargetContentSelected(ContentType.Weapons);
        data.sort = menu.GetTargetContentSelected(ContentType.Sort);
        data.order = menu.SortOrder;
        // Without an effect-category block the choice falls back to 0, which stands for all
        // effects.
        data.effectConditional = menu.GetTargetContent(ContentType.EffectCategorys) is { } c ? c.GetUniquePartsState<ThreeStepStateButton>() : 0;
    }

    public static IEnumerable<UserMaterial> ApplySortAndFilterToSourceUserMaterials(this IEnumerable<UserMaterial> source, SortFilterMenu menu)
    {
        // An empty struct is enough here because the next call assigns every field.
        var data = default(SortFilterDataMateria);
        menu.GenerateSortFilterDataMateria(ref data);
        return source.ApplySortAndFilterToSourceUserMaterials(data);
    }

    public static IEnumerable<UserMaterial> ApplySortAndFilterToSourceUserMaterials(this IEnumerable<UserMaterial> source, SortFilterDataMateria data)
    {
        // The entries are walked twice, for the counts and for the filters, so the source is read
        // into memory once.
        var all = source.Where(m => m is not null).ToList();
        // Kinds are counted over the whole source, before any filter.
        var counts = all.GroupBy(m => m.material_id).ToDictionary(g => g.Key, g => g.Count());
        var filtered = all.ApplyEffectTypeFilter(data.effectType, data.effectConditional).ApplyElementAndWeaponFilter(data.element, data.weapon);
        var order = data.order;
        // data.sort equals at most one of the tested numbers, so at most one step gets a true
        // condition. Except in sort 5, ties end at material_id through ThenBy, ascending whatever
        // the direction, which keeps crystals of one kind together; sort 0 compares value before
        // that. In sort 6, three crystals of kind 7 and three of kind 9 all get key 3, and
        // material_id puts the 7s before the 9s.
        return filtered
            .DoSort(data.sort == 0, order, m => m.value_rank.SortRankNumber(), s => s.ThenSort(order, m => m.value), s => s.ThenBy(m => m.material_id))
            .DoSort(data.sort == 1, order, m => m.purity, s => s.ThenBy(m => m.material_id))
            .DoSort(data.sort == 2, order, m => m.level, s => s.ThenBy(m => m.material_id))
            .DoSort(data.sort == 3, order, m => m.Material()?.rarity ?? 0, s => s.ThenBy(m => m.material_id))
            .DoSort(data.sort == 4, order, m => m.weight, s => s.ThenBy(m => m.material_id))
            .DoSort(data.sort == 5, order, m => m.id)
            .DoSort(data.sort == 6, order, m => counts.GetValueOrDefault(m.material_id), s => s.ThenBy(m => m.material_id));
    }

    public static void ShowTypePicture(this SortFilterMenu menu, SortFilterDataPicture data, SortFilterMenu.Delegate? callback)
    {
        // The stored choices go in before the handler is attached, so SetSelectedContents sets the
        // time toggles itself and does not rely on OnChange.
        menu.SetSelectedContents(data);
        menu.GetTimeContentAndInActiveButton(out var timeContent, out var button);
        if (timeContent is not null && button is not null)
        {
            // Clearing first keeps a panel that is opened again from piling up one handler per
            // opening.
            button.ClearCallback();
            // While the button is ON the current time decides, so the band toggles are disabled.
            button.OnChange += step => timeContent.SetToggleGroupEnable(step != OnOffStateButton.Step.ON);
        }
        menu.Show(callback);
    }

    public static void SetSelectedContents(this SortFilterMenu menu, SortFilterDataPicture data)
    {
        menu.SetContentSelected(ContentType.EffectTimes, data.effectTime, false);
        menu.SetContentSelected(ContentType.Elements, data.element, false);
        menu.SetContentSelected(ContentType.Weapons, data.weapon, false);
        menu.SetContentSelected(ContentType.EffectCategorys, data.effectType, false);
        menu.SetContentSelected(ContentType.Sort, data.sort, false);
        menu.GetTimeContentAndInActiveButton(out var timeContent, out var button);
        if (timeContent is null || button is null) return;
        Platform.Log.Debug("SetSelectedContents inActive:" + data.inActiveEffect);
        button.SetStatus(data.inActiveEffect);
        // Gives the toggles the state that the handler in ShowTypePicture keeps up later: 0
        // enables them, 1 disables them.
        timeContent.SetToggleGroupEnable(data.inActiveEffect == 0);
    }

    public static void GenerateSortFilterDataPicture(this SortFilterMenu menu, ref SortFilterDataPicture data)
    {
        data.effectTime = menu.GetTargetContentSelected(ContentType.EffectTimes);
        data.element = menu.GetTargetContentSelected(ContentType.Elements);
        data.weapon = menu.GetTargetContentSelected(ContentType.Weapons);
        data.effectType = menu.GetTargetContentSelected(ContentType.EffectCategorys);
        data.sort = menu.GetTargetContentSelected(ContentType.Sort);
        data.order = menu.SortOrder;
        menu.GetTimeContentAndInActiveButton(out _, out var button);
        // A panel without the button counts as off, so the clock is not consulted.
        data.inActiveEffect = button?.GetStatus() ?? 0;
    }

    public static void GetTimeContentAndInActiveButton(this SortFilterMenu menu, out SortFilterContent? timeContent, out OnOffStateButton? inActionButton)
    {
        timeContent = menu.GetTargetContent(ContentType.EffectTimes);
        // Both out values are null when the panel has no time block, and the button alone is null
        // when the block lacks one, so callers test before use.
        inActionButton = timeContent?.GetUniqueParts<OnOffStateButton>();
    }

    public static IEnumerable<Picture> ApplySortAndFilterToSourcePictures(this IEnumerable<Picture> source, IEnumerable<UserPicture> userPictures, SortFilterMenu menu)
    {
        var data = default(SortFilterDataPicture);
        menu.GenerateSortFilterDataPicture(ref data);
        return source.ApplySortAndFilterToSourcePictures(userPictures, data);
    }

    /// <summary>
    /// The clock is read once, and only when inActiveEffect is 1, so one call judges its pictures
    /// against a single moment even if it runs across the end of a band.
    /// </summary>
    public static IEnumerable<Picture> ApplySortAndFilterToSourcePictures(this IEnumerable<Picture> source, IEnumerable<UserPicture> userPictures,
        SortFilterDataPicture data) =>
        source.ApplySortAndFilterToSourcePictures(userPictures, data, data.inActiveEffect == 1 ? ServerClock.LocalNow.TimeOfDay : default);

    /// <summary>The picture pipeline with the time of day given.</summary>
    public static IEnumerable<Picture> ApplySortAndFilterToSourcePictures(this IEnumerable<Picture> source, IEnumerable<UserPicture> userPictures,
        SortFilterDataPicture data, TimeSpan now)
    {
        // The first record of each picture, as a search from the front finds it; looked up per picture while sorting.
        var owned = new Dictionary<int, UserPicture>();
        // With records of picture 5 created at 100 and then at 200, sort 2 uses 100.
        foreach (var u in userPictures)
            if (u is not null) owned.TryAdd(u.picture_id, u);
        var filtered = source.Where(p => p is not null)
            .ApplyEffectTimes(data.effectTime, data.inActiveEffect == 1, now)
            .ApplyElementAndWeaponsFilter(data.element, data.weapon)
            .ApplyEffectTypesFilter(data.effectType, 0);
        // Missing data counts as 0: a picture without skills totals 0, and one without a user
        // record has 0 as its time obtained, so descending order puts it after the owned ones.
        // Skill values of 10 and 15 give the key 25. No second key is given for ties.
        return filtered
            .DoSort(data.sort == 0, data.order, p => p.rarity)
            .DoSort(data.sort == 1, data.order, p => (p.picture_skills ?? []).Where(s => s is not null).Sum(s => s.value))
            .DoSort(data.sort == 2, data.order, p => owned.GetValueOrDefault(p.id)?.created_time ?? 0);
    }
}

/// <summary>The job pipeline and its panel forms.</summary>
public static class SortFilterMenuJobExtension
{
    public static void ShowTypeJob(this SortFilterMenu menu, SortFilterDataJob data, SortFilterMenu.Delegate? callback)
    {
        menu.SetSelectedContents(data);
        menu.Show(callback);
    }

    public static void SetSelectedContents(this SortFilterMenu menu, SortFilterDataJob data)
    {
        menu.SetContentSelected(ContentType.Elements, data.element, false);
        menu.SetContentSelected(ContentType.Weapons, data.weapon, false);
        menu.SetContentSelected(ContentType.Sort, data.sort, false);
        menu.GetWeaponContentAndConditionButton(out _, out var button);
        button?.SetStatus(data.effectCondition);
    }

    public static void GenerateSortFilterDataJob(this SortFilterMenu menu, ref SortFilterDataJob data)
    {
        data.element = menu.GetTargetContentSelected(ContentType.Elements);
        data.weapon = menu.GetTargetContentSelected(ContentType.Weapons);
        data.sort = menu.GetTargetContentSelected(ContentType.Sort);
        menu.GetWeaponContentAndConditionButton(out _, out var button);
        // Without the button the value is 0, so the deck sorts run with limit false.
        data.effectCondition = button?.GetStatus() ?? 0;
        data.order = menu.SortOrder;
    }

    public static void GetWeaponContentAndConditionButton(this SortFilterMenu menu, out SortFilterContent? weaponContent, out OnOffStateButton? inActionButton)
    {
        weaponContent = menu.GetTargetContent(ContentType.Weapons);
        inActionButton = weaponContent?.GetUniqueParts<OnOffStateButton>();
    }

    public static IEnumerable<UserJob> ApplySortAndFilterToSourceJobs(this IEnumerable<UserJob> source, SortFilterMenu menu,
        IReadOnlyList<UserWeapon?> uWeapons, int position)
    {
        var data = default(SortFilterDataJob);
        menu.GenerateSortFilterDataJob(ref data);
        return source.ApplySortAndFilterToSourceJobs(data, uWeapons, position);
    }

    public static IEnumerable<UserJob> ApplySortAndFilterToSourceJobs(this IEnumerable<UserJob> source, SortFilterDataJob data,
        IReadOnlyList<UserWeapon?> uWeapons, int position)
    {
        // Fixed as a list because the loop below writes to its objects; walking a lazy source
        // again could yield new ones without the job set.
        var jobs = source.Where(j => j is not null).ToList();
        // The sort keys read j.job, so it has to be filled before them. This writes to the
        // caller's own UserJob objects.
        foreach (var j in jobs) j.job = j.TryGetJob();
        var filtered = jobs.ApplyElementAndWeaponsFilter(data.element, data.weapon);
        // Handed to the power, full-hit, speed, break and defense keys; the hit count in sort 11
        // does not take it.
        var limit = data.effectCondition == 1;
        var order = data.order;
        // position counts from 1, so position 1 reads uWeapons[0]. Anything outside 1 to Count
        // leaves girl null instead of failing on the index, and when no weapon is found sort 5
        // rates the jobs against element 0 and weapon type 0.
        var girl = position >= 1 && position <= uWeapons.Count ? uWeapons[position - 1] : null;
        var girlWeapon = girl.TryGetWeapon();
        // Shared tie-break: jobs with equal keys go by sort_order in the chosen direction, unlike
        // the crystals' material_id, which stays ascending. An entry whose job is null counts as
        // 0.
        var sortOrder = (Func<IOrderedEnumerable<UserJob>, IOrderedEnumerable<UserJob>>)(s => s.ThenSort(order, j => j.job?.sort_order ?? 0));
        // Sort 4 goes by id alone, and the other sorts add the shared tie-break. Speed, break,
        // defense and hit count are summed first, so that each job has one comparable number.
        return filtered
            .DoSort(data.sort == 0, order, j => j.level, sortOrder)
            .DoSort(data.sort == 1, order, j => j.job?.rarity ?? 0, sortOrder)
            .DoSort(data.sort == 2, order, j => j.job?.SkillCount() ?? 0, sortOrder)
            .DoSort(data.sort == 3, order, j => j.job?.kana, sortOrder)
            .DoSort(data.sort == 4, order, j => j.id)
            .DoSort(data.sort == 5, order, j => j.job?.GoodValue(girlWeapon?.element_id ?? 0, girlWeapon?.weapon_type_id ?? 0) ?? 0, sortOrder)
            .DoSort(data.sort == 6, order, j => j.DeckPower(uWeapons, position, limit), sortOrder)
            .DoSort(data.sort == 7, order, j => j.DeckFullHitAttack(uWeapons, position, limit), sortOrder)
            .DoSort(data.sort == 8, order, j => UserJobExtensions.Sum(j.DeckSpeed(uWeapons, position, limit)), sortOrder)
            .DoSort(data.sort == 9, order, j => UserJobExtensions.Sum(j.DeckBreak(uWeapons, position, limit)), sortOrder)
            .DoSort(data.sort == 10, order, j => UserJobExtensions.Sum(j.DeckDefense(uWeapons, position, limit)), sortOrder)
            .DoSort(data.sort == 11, order, j => j.DeckHitCount(uWeapons, position).Sum(), sortOrder);
    }
}
