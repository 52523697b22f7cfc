/*
 * Checks the player's collections that UserData holds statically: girls, jobs, pictures, decks,
 * deck patterns, rooms and materials. Most tests install a base state with SetUserDeckData, merge
 * further records into it, and read it back through the find methods and the lists of what is
 * equipped where. Decks and patterns should point at the same objects as the main lists, so many
 * assertions compare references, not values. The last test swaps the two static request senders
 * and has to put them back.
 */
using Model;
using Vorel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>Small records for the collection tests: girls by base id, jobs by job id, decks by sequence.</summary>
internal static class Owned
{
    /// <summary>
    /// The record id defaults to ten times the base id, so Girl(2) has id 20 and a lookup that
    /// mixes up the two ids fails. Zero for id or mature means "use the default", so neither can be
    /// set to 0 here.
    /// </summary>
    public static UserWeapon Girl(int baseId, int id = 0, int mature = 0, int slot = 2) =>
        new() { weapon_base_id = baseId, id = id == 0 ? baseId * 10 : id, mature = mature == 0 ? baseId : mature, slot = slot, attack = 100 };

    public static UserJob Job(int jobId, int sortOrder = 0) => new() { job_id = jobId, id = jobId * 10, job = new Job { id = jobId, sort_order = sortOrder } };

    public static UserPicture Picture(int pictureId) => new() { picture_id = pictureId, id = pictureId * 10 };

    /// <summary>
    /// The id is the sequence plus 100, so deck 5 is found by id 105. Without pictures the deck
    /// gets three empty slots.
    /// </summary>
    public static UserDeck Deck(int sequence, UserWeapon?[] girls, UserJob?[] jobs, UserPicture?[]? pictures = null) =>
        new() { sequence = sequence, id = sequence + 100, user_weapons = girls, user_jobs = jobs, user_pictures = pictures ?? new UserPicture?[3] };

    /// <summary>
    /// A missing deck or list gives an empty array, while an empty slot stays as null so that
    /// positions are kept.
    /// </summary>
    public static int?[] Bases(UserDeck? d) => [.. (d?.user_weapons ?? []).Select(w => w?.weapon_base_id)];

    public static int?[] Jobs(UserDeck? d) => [.. (d?.user_jobs ?? []).Select(j => j?.job_id)];
}

public sealed class UserDataTests : DataTest
{
    [Fact]
    public void NewGirlsComeFirstAndTheIndexesFollow()
    {
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [Owned.Girl(1), Owned.Girl(2)] });
        UserData.UpdateUserWeapons([Owned.Girl(3)]);
        Assert.Equal([3, 1, 2], UserData.UserWeapons.Select(w => w!.weapon_base_id));
        Assert.Same(UserData.UserWeapons[0], UserData.FindUserWeaponByBaseId(3));
        // The new girl pushed girl 2 from position 1 to position 2, so this fails if the id index
        // no longer agrees with the list.
        Assert.Same(UserData.UserWeapons[2], UserData.FindUserWeaponById(20));
        Assert.Null(UserData.FindUserWeaponByBaseId(9));
    }

    [Fact]
    public void AHeldGirlIsReplacedInPlaceAndDecksHoldTheNewObject()
    {
        var a = Owned.Girl(1);
        UserData.SetUserDeckData(new UserDeckData
        {
            user_weapons = [a, Owned.Girl(2)],
            user_jobs = [Owned.Job(1)],
            user_decks = [Owned.Deck(1, [a, null, null], [Owned.Job(1), null, null])],
        });
        // The base id decides the match, so a different record id still replaces girl 1. The deck
        // slot and the id index must then follow to the new object.
        var newer = Owned.Girl(1, id: 99);
        UserData.UpdateUserWeapons([newer]);
        Assert.Same(newer, UserData.UserWeapons[0]);
        Assert.Same(newer, UserData.FindUserDeckBySequence(1)!.user_weapons![0]);
        Assert.Same(newer, UserData.FindUserWeaponById(99));
    }

    [Fact]
    public void MergingTheSameObjectsChangesNothing()
    {
        var a = Owned.Girl(1);
        // Same base id but a separate object, so a reference check can tell whether the slot was
        // linked again.
        var deckGirl = Owned.Girl(1);
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [a], user_decks = [Owned.Deck(1, [deckGirl], [null])] });
        // The deck slot was re-linked to the held girl; a no-op merge must not touch it again.
        UserData.FindUserDeckBySequence(1)!.user_weapons![0] = deckGirl;
        UserData.UpdateUserWeapons([a]);
        Assert.Same(deckGirl, UserData.FindUserDeckBySequence(1)!.user_weapons![0]);
    }

    [Fact]
    public void DecksMergeBySequenceInOrder()
    {
        UserData.SetUserDeckData(new UserDeckData { user_decks = [Owned.Deck(2, [], []), Owned.Deck(3, [], [])] });
        // Sent as 5 then 1, both new, and expected in sequence order among the held 2 and 3.
        UserData.UpdateUserDeck([Owned.Deck(5, [], []), Owned.Deck(1, [], [])]);
        Assert.Equal([1, 2, 3, 5], UserData.UserDecks.Select(d => d!.sequence));
        Assert.Equal(5, UserData.FindUserDeckById(105)!.sequence);
    }

    [Fact]
    public void MergedDecksBringTheirGirlsJobsAndMaterialsIntoTheLists()
    {
        UserData.SetUserDeckData(new UserDeckData { user_decks = [Owned.Deck(1, [], [])] });
        var girl = Owned.Girl(4);
        girl.user_materials = [new UserMaterial { id = 70 }];
        // Sequence 1 is already held, so this deck replaces it. Girl 4 and job 2 are not held and
        // enter the lists through the deck, and material 70 is traced to her through her own
        // user_materials.
        UserData.UpdateUserDeck([Owned.Deck(1, [girl, null, null], [Owned.Job(2), null, null])]);
        Assert.Same(girl, UserData.FindUserWeaponByBaseId(4));
        Assert.NotNull(UserData.FindUserJobByJobId(2));
        Assert.Equal(4, UserData.MaterialEquipWeaponBaseId(70));
        Assert.Equal(1, UserData.WeaponEquipDeckSequence(4));
    }

    [Fact]
    public void ADeckNamingAGirlNotHeldLosesTheSlotButRemembersHer()
    {
        UserData.SetUserDeckData(new UserDeckData
        {
            user_weapons = [Owned.Girl(1)],
            user_decks = [Owned.Deck(3, [Owned.Girl(1), Owned.Girl(8), null], [null, null, null])],
        });
        var deck = UserData.FindUserDeckBySequence(3)!;
        Assert.NotNull(deck.user_weapons![0]);
        Assert.Null(deck.user_weapons![1]);
        // Her slot is cleared, yet she is still reported in deck 3, so the equip lookup cannot be
        // rebuilt from the cleaned slots without losing her. UpdateUserDeck behaves differently
        // and adds an unknown girl to the list.
        Assert.Equal(3, UserData.WeaponEquipDeckSequence(8));
    }

    [Fact]
    public void InUseListsNameTheLastDeckOfAGirlAndEveryDeckOfAJob()
    {
        var job = Owned.Job(5);
        UserData.SetUserDeckData(new UserDeckData
        {
            user_weapons = [Owned.Girl(1)],
            user_jobs = [job],
            user_pictures = [Owned.Picture(6)],
            user_decks =
            [
                Owned.Deck(1, [Owned.Girl(1)], [job], [Owned.Picture(6)]),
                Owned.Deck(4, [Owned.Girl(1)], [job], [Owned.Picture(6)]),
            ],
        });
        // A girl has a single deck number, so deck 4 overwrites deck 1, while jobs and pictures
        // collect both.
        Assert.Equal(4, UserData.WeaponEquipDeckSequence(1));
        Assert.Equal([1, 4], UserData.JobEquipDeckSequence(5));
        Assert.Equal([1, 4], UserData.PictureEquipDeckSequence(6));
        // A job in no deck gets the shared empty array, so callers can loop without a null check;
        // for a girl, 0 means no deck.
        Assert.Same(UserData.EmptyIntArray, UserData.JobEquipDeckSequence(9));
        Assert.Equal(0, UserData.WeaponEquipDeckSequence(9));
    }

    [Fact]
    public void PatternsLinkTheirGirlsAndJobs()
    {
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [Owned.Girl(1)], user_jobs = [Owned.Job(2)] });
        UserData.SetUserDeckPatternList(new UserDeckPatternList
        {
            user_deck_patterns = [new UserDeckPattern { id = 9, sequence = 3, user_weapons = [Owned.Girl(1), Owned.Girl(7)], user_jobs = [Owned.Job(2), null] }],
        });
        // The list holds the pattern's sequence, 3, not its id, 9, which is what
        // FindUserDeckPatternById takes.
        Assert.Equal([3], UserData.WeaponEquipDeckPatternSequence(1));
        Assert.Equal([3], UserData.JobEquipDeckPatternSequence(2));
        Assert.NotNull(UserData.FindUserWeaponByBaseId(7)); // merged from the pattern
        Assert.Same(UserData.FindUserWeaponByBaseId(1), UserData.FindUserDeckPatternById(9)!.user_weapons![0]);
    }

    [Fact]
    public void ConditionsAreCopiedIntoHeldDecks()
    {
        UserData.SetUserDeckData(new UserDeckData { user_decks = [Owned.Deck(1, [], [])] });
        // Sequence 9 matches no held deck and the last entry is null; both must be passed over
        // without stopping the copy into deck 1.
        UserData.SetUserDeckConditionList(new UserDeckConditionList
        {
            user_deck_conditions = [new() { sequence = 1, can_quest = true, condition_error_messages = ["x"] }, new() { sequence = 9 }, null!],
        });
        Assert.True(UserData.FindUserDeckBySequence(1)!.can_quest);
        Assert.Equal(["x"], UserData.FindUserDeckBySequence(1)!.condition_error_messages!);
    }

    [Fact]
    public void AWeaponRoomIsAddedOnceAndThenReplaced()
    {
        var room = new WeaponRoom { id = 7, like_count = 1 };
        UserData.SetWeaponRoom(7, room);
        Assert.Same(room, UserData.FindWeaponRoomById(7));
        var again = new WeaponRoom { id = 7, like_count = 2 };
        UserData.SetWeaponRoom(7, again);
        // A null room is ignored and does not remove the held one, so the second object is still
        // there for the like count to be written into.
        UserData.SetWeaponRoom(7, null);
        Assert.Same(again, Assert.Single(UserData.WeaponRooms));
        UserData.SetLikeCount(7, 40);
        Assert.Equal(40, again.like_count);
    }

    [Fact]
    public void MaterialsMoveBetweenGirlsWithinTheirSlots()
    {
        var m = new UserMaterial { id = 1 };
        var a = Owned.Girl(1, slot: 1);
        a.user_materials = [m];
        var full = Owned.Girl(2, slot: 1);
        full.user_materials = [new UserMaterial { id = 2 }];
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [a, full, Owned.Girl(3, slot: 2)] });
        UserData.SetUserMaterialList([m, new UserMaterial { id = 2 }]);

        // The girl's base id comes first, then the material id. The material must also leave girl
        // 1's own list, or two girls would carry it.
        UserData.EquipMaterial(3, 1);
        Assert.Equal(3, UserData.MaterialEquipWeaponBaseId(1));
        Assert.Empty(a.user_materials!);

        UserData.EquipMaterial(2, 1); // her slot is full: taken off girl 3, carried by no one
        Assert.Equal(0, UserData.MaterialEquipWeaponBaseId(1));

        UserData.DeleteUserMaterialIds([2]);
        Assert.Null(UserData.FindUserMaterialById(2));
        Assert.Equal(0, UserData.MaterialEquipWeaponBaseId(2));
        Assert.Single(full.user_materials!); // her own record stays until her next reply
    }

    [Fact]
    public void TheDeckUploadWidensAndNamesUserIds()
    {
        UserData.SetUserDeckData(new UserDeckData
        {
            user_weapons = [Owned.Girl(1), Owned.Girl(2)],
            user_jobs = [Owned.Job(1), Owned.Job(2)],
            user_decks = [Owned.Deck(1, [Owned.Girl(1), Owned.Girl(2)], [Owned.Job(1), Owned.Job(2)], [])],
        });
        var request = UserData.CreateUpdateUserDecksRequest();
        var d = Assert.Single(request.user_decks!);
        // The upload carries record ids, not base or job ids: 1 becomes 10 and 2 becomes 20. The
        // deck was given two slots, so the third is sent as 0.
        Assert.Equal((10, 20, 0), (d.user_weapon_id1, d.user_weapon_id2, d.user_weapon_id3));
        Assert.Equal((10, 20, 0), (d.user_job_id1, d.user_job_id2, d.user_job_id3));
        // Building the request also widens the held deck itself to three slots.
        Assert.Equal(3, UserData.FindUserDeckBySequence(1)!.user_weapons!.Length);
    }

    [Fact]
    public void SkillCategoriesAreAskedAtMostOnceInTenMinutes()
    {
        var updates = 0;
        var gets = 0;
        var categories = new UserSkillCategoryList { user_skill_categories = [new() { user_weapon_id = 5, category_ids = [1] }] };
        UserData.SendUpdateSkillCategories = done => { updates++; done.Receive(new EmptyResponse()); };
        UserData.SendGetSkillCategories = reply => { gets++; reply.Receive(categories); };
        try
        {
            UserData.LateUpdateUserSkillCategories();
            Host.StepSeconds(1);
            // The update goes out first and the get follows later: none after 1 s, one by 2.1 s.
            Assert.Equal((1, 0), (updates, gets));
            Host.StepSeconds(1.1);
            Assert.Equal((1, 1), (updates, gets));
            Assert.True(UserData.UserSkillCategories.ContainsKey(5));

            UserData.LateUpdateUserSkillCategories();
            // Nine minutes is inside the ten-minute limit, so neither call around this wait sends.
            // Clearing the cache lifts the limit at once.
            Wait(9 * 60);
            UserData.LateUpdateUserSkillCategories();
            Assert.Equal(1, updates);
            UserData.ClearUserSkillCategoriesUpdateCache();
            UserData.LateUpdateUserSkillCategories();
            Assert.Equal(2, updates);

            // The sender reads this variable when it runs, so the get still due from the second
            // update receives the empty list.
            categories = new UserSkillCategoryList();
            Host.StepSeconds(2.1);
            UserData.LateUpdateUserSkillCategories();
            Assert.Equal(3, updates); // an empty reply leaves the time unset
        }
        finally
        {
            // The senders are static, so without this reset, which also runs after a failed
            // assertion, later tests would use the counting ones.
            UserData.SendUpdateSkillCategories = ApiCall.UpdateUserSkillCategory;
            UserData.SendGetSkillCategories = ApiCall.GetUserSkillCategory;
        }
    }
}
