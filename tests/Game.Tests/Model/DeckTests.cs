/*
 * Tests the three-position decks and the values that jobs and pictures offer to the sort filters.
 * Weapon, job and picture lists run in parallel, so a position is one index across all of them,
 * and the slot operations must keep them in step. Full builds a deck with every position taken,
 * and Ids turns a weapon list into numbers that are easy to compare. The later tests feed jobs and
 * pictures with rows that differ in one respect, to show which ones a filter value comes from.
 */
using Model;
using Platform;
using Vorel.Sort.Interfaces;

namespace Game.Tests.Model;

public class DeckTests
{
    /// <summary>
    /// The ids tie a position together: weapon n goes with job n + 10 and picture n + 20. The
    /// objects are shared by the tests, so they should be placed in decks but not changed.
    /// </summary>
    private static readonly UserWeapon A = new() { id = 1 }, B = new() { id = 2 }, C = new() { id = 3 };
    private static readonly UserJob JA = new() { id = 11 }, JB = new() { id = 12 }, JC = new() { id = 13 };
    private static readonly UserPicture PA = new() { id = 21 }, PB = new() { id = 22 }, PC = new() { id = 23 };

    /// <summary>
    /// New arrays on each call, so moving the entries of one deck leaves the other tests' decks as
    /// they were.
    /// </summary>
    private static UserDeck Full() => new() { user_weapons = [A, B, C], user_jobs = [JA, JB, JC], user_pictures = [PA, PB, PC] };

    /// <summary>
    /// Shows an empty position as 0, which no weapon here has as its id. The list itself must not
    /// be null.
    /// </summary>
    private static int[] Ids(UserWeapon?[]? list) => [.. list!.Select(w => w?.id ?? 0)];

    /// <summary>
    /// Emptying index 0 of 1, 2, 3 gives 2, 3, 0: the rest close up and the gap goes to the end.
    /// Index 3 and -1 lie outside the deck and change nothing. The jobs are checked from the weapon
    /// ids, 10 higher, so a list that moved alone would show.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2, 3, 0 }, new[] { 22, 23, 0 })]
    [InlineData(1, new[] { 1, 3, 0 }, new[] { 21, 23, 0 })]
    [InlineData(2, new[] { 1, 2, 0 }, new[] { 21, 22, 0 })]
    [InlineData(3, new[] { 1, 2, 3 }, new[] { 21, 22, 23 })]
    [InlineData(-1, new[] { 1, 2, 3 }, new[] { 21, 22, 23 })]
    public void Emptying_a_position_moves_the_later_ones_forward(int index, int[] weapons, int[] pictures)
    {
        var deck = Full();
        deck.EmptyPair(index);
        Assert.Equal(weapons, Ids(deck.user_weapons));
        Assert.Equal(pictures, deck.user_pictures!.Select(p => p?.id ?? 0));
        Assert.Equal(weapons.Select(w => w == 0 ? 0 : w + 10), deck.user_jobs!.Select(j => j?.id ?? 0));
    }

    [Fact]
    public void A_deck_without_lists_gets_three_empty_positions_on_the_first_slot_operation()
    {
        var deck = new UserDeck();
        // The call creates all three lists even though it places nothing.
        deck.SetPicture(0, PA);
        Assert.Equal(3, deck.user_weapons!.Length);
        Assert.Equal(3, deck.user_jobs!.Length);
        Assert.All(deck.user_pictures!, Assert.Null); // no weapon there, so no picture

        // A list that is too short is lengthened to three, and what it held stays at its index.
        var shortDeck = new UserDeck { user_weapons = [A], user_jobs = [JA] };
        shortDeck.EnlargePairArray();
        Assert.Equal([1, 0, 0], Ids(shortDeck.user_weapons));
        Assert.Same(JA, shortDeck.user_jobs![0]);
    }

    [Fact]
    public void A_pair_needs_both_weapon_and_job_and_keeps_the_picture()
    {
        var deck = Full();
        // Three calls that must change nothing: no weapon, no job, and a position past the end.
        deck.SetPair(1, null, JC);
        deck.SetPair(1, C, null);
        deck.SetPair(3, C, JC);
        Assert.Equal([1, 2, 3], Ids(deck.user_weapons));

        // Weapon 3 now stands at positions 1 and 2, as SetPair does not take it out of its old
        // place.
        deck.SetPair(1, C, JC);
        Assert.Equal([1, 3, 3], Ids(deck.user_weapons));
        Assert.Same(JC, deck.user_jobs![1]);
        Assert.Same(PB, deck.user_pictures![1]);

        // Null clears a picture, although SetPair refuses a null weapon or job.
        deck.SetPicture(1, null);
        Assert.Null(deck.user_pictures[1]);
    }

    [Fact]
    public void Deck_patterns_have_the_same_slot_operations_without_pictures()
    {
        // Starts without lists, so the first SetPair has to create them. After position 0 is
        // emptied the second pair is the first.
        var pattern = new UserDeckPattern();
        pattern.SetPair(0, A, JA);
        pattern.SetPair(1, B, JB);
        pattern.EmptyPair(0);
        Assert.Equal([2, 0, 0], Ids(pattern.user_weapons));
        Assert.Same(JB, pattern.user_jobs![0]);
    }

    [Fact]
    public void The_leader_is_position_zero_else_the_placeholder_or_null_with_an_error()
    {
        Assert.Same(A, Full().GetLeaderWeapon(false));
        Assert.Null(new UserDeck { user_weapons = [null, B] }.GetLeaderWeapon(true)); // an empty leader position is returned as it is

        // Opened after the calls above, so it holds only the messages of the two below, one error
        // for each.
        using var log = new LogCapture();
        Assert.Null(new UserDeck().GetLeaderWeapon(false));
        // The argument asks for a placeholder when there is no leader position: true gives a
        // weapon with this texture, false gives null. A list with no entries counts as missing,
        // unlike one whose first entry is null.
        Assert.Equal(105201, new UserDeck { user_weapons = [] }.GetLeaderWeapon(true)!.TextureID);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "[ UserDeck.GetLeaderWeapon ] user_weapons not found."));
    }

    /// <summary>
    /// Two element rows, one of them at rank 0, a weapon type at rank 2, and a row whose type is in
    /// lower case and has no rank, so that it matches neither kind.
    /// </summary>
    private static Job JobWithAbilities() => new()
    {
        job_abilities =
        [
            new JobAbility { data_type = "Element", data_id = 3, ability_rank = new AbilityRank { rank = 0 } },
            new JobAbility { data_type = "WeaponType", data_id = 5, ability_rank = new AbilityRank { rank = 2 } },
            new JobAbility { data_type = "Element", data_id = 1, ability_rank = new AbilityRank { rank = 1 } },
            new JobAbility { data_type = "element", data_id = 9 },
        ],
    };

    [Fact]
    public void A_master_job_offers_every_affinity_an_owned_job_only_the_ranked_ones()
    {
        var job = JobWithAbilities();
        // The master job ignores rank, so the element at rank 0 is offered too, in the order of
        // the rows. The lower-case row's 9 is left out.
        Assert.Equal([3, 1], job.GetCheckElementIDs());
        Assert.Equal([5], job.GetCheckWeaponTypes());

        var owned = new UserJob { job = job };
        // For an owned job rank 0 means not gained, so element 3 drops out and 1 remains.
        Assert.Equal([1], owned.GetCheckElementIDs());
        Assert.Equal([5], owned.GetCheckWeaponTypes());
        // This lookup goes by type alone and counts the rank 0 row. A value outside the enum, such
        // as 7, filters nothing and returns all four rows.
        Assert.Equal(2, owned.GetAbilitysForType(JobAbility.DataType.Element).Count());
        Assert.Equal(4, owned.GetAbilitysForType((JobAbility.DataType)7).Count());
        Assert.Empty(new UserJob().GetCheckElementIDs());
        Assert.Empty(new Job().GetCheckWeaponTypes());
    }

    [Fact]
    public void A_picture_answers_the_filters_once_per_skill()
    {
        var picture = new Picture
        {
            picture_skills =
            [
                new PictureSkill { element_id = 2, weapon_type_id = 4, parameter_type = "Attack", start_time = "", end_time = "" },
                new PictureSkill { element_id = 3, weapon_type_id = 5, parameter_type = "Other", start_time = "22:00", end_time = "02:00" },
            ],
        };
        // Each list has one entry per skill in the order of the skills, so the same index in each
        // speaks of the same skill.
        Assert.Equal([2, 3], picture.GetCheckElementIDs());
        Assert.Equal([4, 5], picture.GetCheckWeaponTypes());
        // "Attack" gives 2 and "Other" gives 1.
        Assert.Equal([2, 1], picture.GetCheckEffectTypes());
        Assert.Equal([false, false], picture.GetCheckEffectConditionals());
        var ranges = picture.GetCheckTimeRanges().ToList();
        // Blank start and end times mean the skill has no time limit.
        Assert.True(ranges[0].alwaysEffect);
        // From 22:00 to 02:00 runs past midnight, so a day is added to the end, 2 + 24 = 26 hours,
        // which keeps it after the start.
        Assert.Equal(TimeSpan.FromHours(26), ranges[1].end);
        Assert.Empty(new Picture().GetCheckElementIDs());
    }

    [Fact]
    public void An_owned_picture_finds_its_master()
    {
        // The scope must be open when TryPicture is read, as the master is found by picture_id in
        // its table. An id that is not there gives null, not an exception.
        var master = new Picture { id = 4 };
        using var scope = new MasterDataScope(new MasterDataSet { pictures = [master] });
        Assert.Same(master, new UserPicture { picture_id = 4 }.TryPicture);
        Assert.Null(new UserPicture { picture_id = 5 }.TryPicture);
    }
}
