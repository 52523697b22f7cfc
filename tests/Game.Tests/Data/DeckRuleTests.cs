/*
 * Checks the rules by which UserData places girls, jobs and pictures in decks and in saved deck
 * patterns. Each test lays out owned items and decks, mostly through Hold, makes one or two
 * UserData calls and then reads the slots back with Bases and Jobs. Positions count from 1, while
 * the arrays read back count from 0. The stores start empty for each test because DataTest gives
 * each one its own engine.
 */
using Model;
using Vorel;
using Xunit;
using static Game.Tests.Data.Owned;

namespace Game.Tests.Data;

public sealed class DeckRuleTests : DataTest
{
    // Girls A=1, B=2, C=3 (free), X=7, Y=8; jobs 1..5, job 5 the best by sort order.
    private static void Hold(UserDeck[] decks, UserWeapon[]? extraGirls = null, UserDeckPattern[]? patterns = null)
    {
        // The decks are given whole, so a test must keep its girls and jobs in line with the ones
        // owned here.
        UserData.SetUserDeckData(new UserDeckData
        {
            user_weapons = [Girl(1), Girl(2), Girl(3), Girl(7), Girl(8), .. extraGirls ?? []],
            user_jobs = [Job(1, 1), Job(2, 2), Job(3, 3), Job(4, 4), Job(5, 9)],
            user_pictures = [Picture(1), Picture(2)],
            user_decks = decks,
        });
        // Patterns are a separate store and are left alone unless a test passes some.
        if (patterns is not null) UserData.SetUserDeckPatternList(new UserDeckPatternList { user_deck_patterns = patterns });
    }

    /// <summary>
    /// Looks the deck up anew on each call, so a check sees the state after the last change. The
    /// deck must exist.
    /// </summary>
    private static UserDeck D(int sequence) => UserData.FindUserDeckBySequence(sequence)!;

    [Theory]
    [InlineData(3, new[] { 1, 2, 3 }, new[] { 1, 2, 5 })] // a free girl into slot 3 takes the best job the deck lacks
    [InlineData(1, new[] { 3, 2, 0 }, new[] { 1, 2, 0 })] // into slot 1 she replaces A and keeps A's job
    public void AFreeGirlJoinsADeck(int position, int[] girls, int[] jobs)
    {
        // Girl 3 is free and jobs 3, 4 and 5 are unused; job 5 wins with sort order 9.
        Hold([Deck(1, [Girl(1), Girl(2), null], [Job(1), Job(2), null])]);
        UserData.DeckEquipWeapon(1, position, 3);
        // 0 in the test data means an empty slot, because an attribute cannot hold an array of
        // nullable numbers.
        Assert.Equal(girls.Select(g => g == 0 ? (int?)null : g), Bases(D(1)));
        Assert.Equal(jobs.Select(j => j == 0 ? (int?)null : j), Jobs(D(1)));
        // Girl 1 is in no deck once she is replaced, which reads as 0.
        Assert.Equal(position == 1 ? 0 : 1, UserData.WeaponEquipDeckSequence(1));
    }

    [Fact]
    public void AGirlGoesToTheFirstEmptySlotBeforeHerPosition()
    {
        Hold([Deck(1, [Girl(1), null, null], [Job(1), null, null])]);
        // Position 3 is asked for, but slot 2 is the first empty one, so she lands there and no
        // gap is left.
        UserData.DeckEquipWeapon(1, 3, 3);
        Assert.Equal([1, 3, null], Bases(D(1)));
    }

    [Fact]
    public void AGirlFromAnotherDeckTradesPlacesWithTheTargetGirl()
    {
        Hold([Deck(1, [Girl(1, mature: 11), null, null], [Job(1), null, null]), Deck(2, [Girl(7, mature: 70), Girl(2, mature: 20), null], [Job(3), Job(4), null])]);
        // Girl 1 leaves deck 1 for slot 2 of deck 2, and girl 2 takes the place she left. The jobs
        // stay with their slots.
        UserData.DeckEquipWeapon(2, 2, 1);
        Assert.Equal([7, 1, null], Bases(D(2)));
        Assert.Equal([3, 4, null], Jobs(D(2)));
        Assert.Equal([2, null, null], Bases(D(1)));
        Assert.Equal([1, null, null], Jobs(D(1)));
        // Both values equal a tenth of the first girl's own, 20 and 70, so deck 1 must have been
        // worked out again after the trade.
        Assert.Equal((2, 7), (D(1).mature, D(2).mature));
    }

    [Fact]
    public void WithNoFreeGirlHerOldSlotIsEmptiedAndTheRestMovesUp()
    {
        // Every girl stands in a deck, so none is free to refill.
        UserData.SetUserDeckData(new UserDeckData
        {
            user_weapons = [Girl(1), Girl(2), Girl(3), Girl(7)],
            user_jobs = [Job(1, 1), Job(2, 2), Job(3, 3), Job(4, 4), Job(5, 9)],
            user_decks = [Deck(1, [Girl(2), Girl(1), Girl(3)], [Job(1), Job(2), Job(3)]), Deck(2, [Girl(7), null, null], [Job(4), null, null])],
        });
        // The target slot is empty, so there is nobody to trade back. Girl 3 moves up from slot 3
        // to fill the gap in deck 1.
        UserData.DeckEquipWeapon(2, 2, 1);
        Assert.Equal([2, 3, null], Bases(D(1)));
        Assert.Equal([7, 1, null], Bases(D(2)));
    }

    [Fact]
    public void TheFreeGirlWithTheHighestIdRefillsHerOldSlot()
    {
        Hold([Deck(1, [Girl(2), Girl(1), null], [Job(1), Job(2), null]), Deck(2, [Girl(7), Girl(8), null], [Job(3), Job(4), null])],
            extraGirls: [Girl(10, id: 100), Girl(12, id: 120)]);
        // Girls 3, 10 and 12 are free, and 12 is taken for her id of 120. Slot 2 of deck 1 is
        // refilled rather than closed up.
        UserData.DeckEquipWeapon(2, 3, 1);
        Assert.Equal([2, 12, null], Bases(D(1)));
        Assert.Equal([7, 8, 1], Bases(D(2)));
    }

    [Fact]
    public void PlacingAGirlWhereSheStandsChangesNothing()
    {
        Hold([Deck(1, [Girl(1), Girl(2), null], [Job(1), Job(2), null])]);
        var before = D(1).user_weapons![0];
        UserData.DeckEquipWeapon(1, 1, 1);
        // Compares the object itself, so a slot rebuilt with equal values would fail as well.
        Assert.Same(before, D(1).user_weapons![0]);
        Assert.Equal([1, 2, null], Bases(D(1)));
    }

    [Theory]
    [InlineData(1, 2, 1, new[] { 2, 1, 0 })] // a job in slot 2 moved to slot 1: the two trade places
    [InlineData(1, 3, 3, new[] { 1, 2, 0 })] // slot 3 has no girl: nothing
    [InlineData(1, 4, 0, new[] { 1, 2, 0 })] // position outside 1..3: nothing
    [InlineData(1, 4, 1, new[] { 4, 2, 0 })] // a job from outside the deck replaces the slot's job
    public void JobRules(int sequence, int jobId, int position, int[] jobs)
    {
        Hold([Deck(1, [Girl(1), Girl(2), null], [Job(1), Job(2), null])]);
        // The position comes before the job id here, the other way round from the test data.
        UserData.DeckEquipJob(sequence, position, jobId);
        Assert.Equal(jobs.Select(j => j == 0 ? (int?)null : j), Jobs(D(1)));
    }

    [Fact]
    public void PicturesTradePlacesWithinADeck()
    {
        Hold([Deck(1, [Girl(1), Girl(2), Girl(3)], [Job(1), Job(2), Job(3)], [Picture(1), null, Picture(2)])]);
        // Picture 1 goes from slot 1 to slot 3, and picture 2 comes back the other way; the empty
        // slot between them stays.
        UserData.DeckEquipPicture(1, 3, 1);
        Assert.Equal([2, null, 1], D(1).user_pictures!.Select(p => p?.picture_id));
        UserData.DeckRemovePicture(1, 1);
        // The picture in slot 3 does not move up into the gap, unlike girls, who close ranks.
        Assert.Null(D(1).user_pictures![0]);
        // The answer for a picture is a list of decks, where a girl gets a single number.
        Assert.Equal([1], UserData.PictureEquipDeckSequence(1));
    }

    [Fact]
    public void APatternAppliedToADeckTakesItsGirlsAndJobs()
    {
        var pattern = new UserDeckPattern { id = 9, sequence = 1, user_weapons = [Girl(7), Girl(8), null], user_jobs = [Job(4), Job(5), null] };
        Hold([Deck(1, [Girl(1), Girl(2), Girl(3)], [Job(1), Job(2), Job(3)])], patterns: [pattern]);
        // The pattern is named by its id, 9, and the deck by its sequence, 1.
        UserData.EquipDeckPattern(9, 1);
        Assert.Equal([7, 8, null], Bases(D(1)));
        Assert.Equal([4, 5, null], Jobs(D(1)));
        // The pattern's empty third slot empties the deck's too, so girl 3 ends up in no deck.
        Assert.Equal(0, UserData.WeaponEquipDeckSequence(3));
    }

    [Fact]
    public void PatternsAreWrittenFromDecksAndCleared()
    {
        var pattern = new UserDeckPattern { id = 9, sequence = 1 };
        Hold([Deck(1, [Girl(1), Girl(2), null], [Job(1), Job(2), null], [Picture(1), null, null])], patterns: [pattern]);
        UserData.WriteDeckPattern(9, 1);
        var p = UserData.FindUserDeckPatternById(9)!;
        Assert.Equal([1, 2, null], p.user_weapons!.Select(w => w?.weapon_base_id));
        // Gives the pattern's sequence, 1, and not its id, 9.
        Assert.Equal([1], UserData.WeaponEquipDeckPatternSequence(1));
        UserData.DeckPatternClearPair(9);
        // p was fetched before the clearing, so this also needs the clearing to act on that same
        // pattern object. The arrays keep three slots, all null.
        Assert.Equal(new UserWeapon?[3], p.user_weapons!);
        Assert.Equal(new UserJob?[3], p.user_jobs!);
    }

    [Fact]
    public void APatternGirlMovesWithinThePatternOnly()
    {
        var pattern = new UserDeckPattern { id = 9, sequence = 1, user_weapons = [Girl(1), Girl(2), null], user_jobs = [Job(1), Job(2), null] };
        Hold([Deck(1, [Girl(1), null, null], [Job(1), null, null])], patterns: [pattern]);
        // Girl 2 goes to slot 1 and trades with girl 1, while the jobs stay where they were, as in
        // a deck.
        UserData.DeckPatternEquipWeapon(9, 1, 2);
        var p = UserData.FindUserDeckPatternById(9)!;
        Assert.Equal([2, 1, null], p.user_weapons!.Select(w => w?.weapon_base_id));
        Assert.Equal([1, 2, null], p.user_jobs!.Select(j => j?.job_id));
        // Girl 1 also stands in deck 1, and that deck must not follow the change in the pattern.
        Assert.Equal([1, null, null], Bases(D(1)));
        UserData.DeckPatternEmptyPair(9, 1);
        // Emptying the first pair moves girl 1 up from slot 2.
        Assert.Equal([1, null, null], p.user_weapons!.Select(w => w?.weapon_base_id));
    }

    [Fact]
    public void WithoutAnyJobANewGirlIsNotPlaced()
    {
        // The only job owned is already in the deck, so there is none left for girl 3 and her slot
        // stays empty.
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [Girl(1), Girl(3)], user_jobs = [Job(1)], user_decks = [Deck(1, [Girl(1), null, null], [Job(1), null, null])] });
        UserData.DeckEquipWeapon(1, 2, 3);
        Assert.Equal([1, null, null], Bases(D(1)));
    }
}
