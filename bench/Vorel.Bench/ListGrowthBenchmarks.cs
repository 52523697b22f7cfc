/*
 * Times one list from stored reply to drawn frame, for the kind and row count chosen by the
 * parameters. Setup starts the engine, fills the master data and makes the replies for all kinds,
 * then builds one scrolling list with its filler. Each invocation stores and sorts the chosen
 * reply, hands the filler a count and a label function, lays the list out and steps the host. The
 * label function looks a row up only when the list asks for it, so rows out of view cost no
 * lookup. Master and user data sit in static stores, which the cleanup empties.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using ItemEngine;
using Model;
using Platform;
using Platform.Hosting;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace Vorel.Bench;

/// <summary>
/// Each list that grows with the player's data, from its reply to its first drawn frame: the reply stored (indexes
/// made), the rows filtered and sorted as the screen does, then the recycling list laid out over all of them with
/// only the rows in view filled. Ten times the rows should cost about ten times (n log n), never a hundred.
/// </summary>
[MemoryDiagnoser]
public class ListGrowthBenchmarks
{
    public enum Kind
    {
        Items,
        Girls,
        Jobs,
        Pictures,
        Crystals,
        Histories,
        GuildMembers,
    }

    private HeadlessHost _host = null!;
    private ListScrollRect _list = null!;
    private RowFiller _filler = null!;
    private UserItemList _items = null!;
    private UserDeckData _decks = null!;
    private UserMaterial[] _crystals = [];
    private WeaponGachaHistoryResult _history = null!;
    private GuildUser[] _members = [];

    [Params(1_000, 10_000, 100_000)]
    public int Rows { get; set; }

    [Params(Kind.Items, Kind.Girls, Kind.Jobs, Kind.Pictures, Kind.Crystals, Kind.Histories, Kind.GuildMembers)]
    public Kind List { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The stores belong to the engine that runs: it comes first.
        _host = new HeadlessHost();
        var n = Rows;
        // Masters are fewer than owned records (a girl or a crystal repeats); ids spread so no order is the input's.
        var masters = Math.Max(1, n / 4);
        // Multiplying by 7919 scatters the order without repeats, because that prime shares no
        // factor with the row counts, which are powers of ten. With n = 1,000, rows 1, 2 and 3 get
        // sort orders 919, 838 and 757, and row 1,000 gets 0. The product must fit an int, which
        // holds up to i = 271,181, so a much larger row count needs long arithmetic. Only
        // materials use the smaller master count; weapons, jobs and pictures have one master per
        // row.
        MasterData.Set(new MasterDataSet
        {
            weapons = [.. Enumerable.Range(1, n).Select(i => new Weapon
            {
                id = i, base_id = i, sort_order = i * 7919 % n, rarity = 1 + i % 4, element_id = 1 + i % 6,
                weapon_type_id = 1 + i % 12, kana = "ア" + Id(i), hit_counts = [1, 2, 3],
            })],
            jobs = [.. Enumerable.Range(1, n).Select(i => new Job { id = i, sort_order = i * 7919 % n, rarity = 1 + i % 5, kana = "カ" + Id(i) })],
            pictures = [.. Enumerable.Range(1, n).Select(i => new Picture { id = i, sort_order = i * 7919 % n, rarity = 1 + i % 5 })],
            materials = [.. Enumerable.Range(1, masters).Select(i => new Material { id = i, rarity = 1 + i % 5, element_id = i % 7, parameter_type = "Attack" })],
        });
        // The same scatter gives each stack an item of its own. The id is computed twice, in
        // item_id and in the nested item, and the two must stay equal.
        _items = new UserItemList
        {
            user_items = [.. Enumerable.Range(1, n).Select(i => new UserItem
            {
                id = i, item_id = 1_000_000 + i * 7919 % n, quantity = 1 + i % 9,
                item = new Model.Item { id = 1_000_000 + i * 7919 % n, category = "matter", name = "素材" + Id(i), displayable = true },
            })],
        };
        // The fixed seed repeats the same data in each run. Decks, crystals and members draw from
        // this one generator in turn, so adding or moving a draw changes the values after it.
        var random = new System.Random(7);
        _decks = new UserDeckData
        {
            user_weapons = [.. Enumerable.Range(1, n).Select(i => new UserWeapon
            {
                id = i, weapon_id = i, weapon_base_id = i, level = random.Next(1, 100), hp = 100, max_hp = 100, favorite = i % 7 == 0,
            })],
            user_jobs = [.. Enumerable.Range(1, n).Select(i => new UserJob { id = i, job_id = i, level = random.Next(1, 50) })],
            user_pictures = [.. Enumerable.Range(1, n).Select(i => new UserPicture { id = i, picture_id = i, created_time = random.Next() })],
            user_decks = [new UserDeck { sequence = 1, user_weapons = [new UserWeapon { id = 1, weapon_id = 1, weapon_base_id = 1 }] }],
        };
        // Crystals share masters: with n = 1,000 there are 250, each used by four crystals, and
        // crystal 1 points to master 170. The added 1 keeps the id in the range 1 to masters.
        _crystals = [.. Enumerable.Range(1, n).Select(i => new UserMaterial
        {
            id = i, material_id = 1 + i * 7919 % masters, value = random.NextDouble(), value_rank = "abcs"[i % 4].ToString(), level = i % 10,
        })];
        _history = new WeaponGachaHistoryResult
        {
            weapon_gacha_histories = [.. Enumerable.Range(1, n).Select(i => new WeaponGachaHistory { gacha_name = "召喚" + Id(i) })],
        };
        _members = [.. Enumerable.Range(1, n).Select(i => new GuildUser { user_id = i, contribution = random.Next(100000), user = new User { name = "団員" + Id(i) } })];

        (_list, _filler) = BuildList();
        // Lets the new objects go through their first frames before timing; the list itself stays
        // uninitialized until the benchmark.
        _host.Step(2);
    }

    private static string Id(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rows are 100 high with a spacing of 4, so the 900-high view shows about nine, whatever the
    /// row count.
    /// </summary>
    private (ListScrollRect, RowFiller) BuildList()
    {
        var (view, cr, row) = ListScrollBenchmarks.ListView(100);

        var list = view.AddComponent<ListScrollRect>();
        list.Content = cr;
        list.Horizontal = false;
        list.Inertia = false;
        list.Spacing = 4;
        // The row count and labels aren't known yet; the benchmark sets them and then initializes
        // the list itself.
        list.InitializeOnStart = false;
        list.ContentFillerInterfaceObject = view;
        var filler = view.AddComponent<RowFiller>();
        filler.Template = row;
        filler.List = list;
        return (list, filler);
    }

    /// <summary>
    /// Without the resets, the static stores would keep this case's data after its engine is gone.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        MasterData.Set(null);
        UserData.Reset();
    }

    /// <summary>
    /// The list outlives an invocation: the first call initializes it, later calls rebuild its
    /// content. Count and label must be set before either, since the layout reads them through the
    /// filler.
    /// </summary>
    [Benchmark]
    public int BuildSortFirstLayout()
    {
        var (count, label) = BuildAndSort();
        _filler.Count = count;
        _filler.Label = label;
        if (!_list.Initialized) _list.Initialize();
        else _list.RebuildContent();
        _host.Step();
        return _list.VisiBleObjsCount;
    }

    // The screens' own steps from the reply to the ordered rows, and the text a row in view shows.
    private (int Count, Func<int, string> Label) BuildAndSort()
    {
        switch (List)
        {
            // A fresh ItemData per call means the store is filled from nothing each time.
            case Kind.Items:
            {
                var data = new ItemData();
                data.SetItemList(_items);
                var ids = data.UpdatesSortUserItems();
                return (ids.Length, i => data.FindUserItem(ids[i])?.item?.name ?? "");
            }
            // The ids returned are base ids, so the label must look up by base id too. OfType also
            // drops null entries before the sort.
            case Kind.Girls:
            {
                UserData.SetUserDeckData(_decks);
                var ids = UserData.UserWeapons.OfType<UserWeapon>().SortIds(new WeaponSort { order = WeaponSort.Order.Level, equip = true }, w => w.weapon_base_id);
                return (ids.Length, i => UserData.FindUserWeaponByBaseId(ids[i])?.TryWeapon?.kana ?? "");
            }
            // Sorted and looked up by job_id, not by the owned record's own id.
            case Kind.Jobs:
            {
                UserData.SetUserDeckData(_decks);
                var ids = UserData.UserJobs.OfType<UserJob>().SortIds(new JobSort { order = JobSort.Order.Level }, j => j.job_id);
                return (ids.Length, i => UserData.FindUserJobByJobId(ids[i])?.level.ToString(CultureInfo.InvariantCulture) ?? "");
            }
            case Kind.Pictures:
            {
                UserData.SetUserDeckData(_decks);
                var ids = UserData.UserPictures.OfType<UserPicture>().SortIds(new PictureSort { order = PictureSort.Order.Get }, p => p.picture_id);
                return (ids.Length, i => UserData.FindUserPictureByPictureId(ids[i])?.created_time.ToString(CultureInfo.InvariantCulture) ?? "");
            }
            // No key selector is passed here, and rows are found by the owned record's id, because
            // several crystals can share a material_id.
            case Kind.Crystals:
            {
                UserData.SetUserMaterialList(_crystals);
                var ids = UserData.UserMaterials.OfType<UserMaterial>().SortIds(new MateriaSort { order = MateriaSort.Order.Quantity });
                return (ids.Length, i => UserData.FindUserMaterialById(ids[i])?.value_rank ?? "");
            }
            // Histories have no store and no sort: rows stay in the reply's order, and a null
            // array counts as zero rows.
            case Kind.Histories:
            {
                var rows = _history.weapon_gacha_histories ?? [];
                return (rows.Length, i => rows[i].gacha_name ?? "");
            }
            // Guild members land here, as would any new kind without its own case. ToArray fixes
            // the sorted order once, so labels only index into it.
            default:
            {
                var sorted = _members.Sort(new GuildMemberSort()).ToArray();
                return (sorted.Length, i => sorted[i].user?.name ?? "");
            }
        }
    }

    /// <summary>A row's label from the list's text function; rows are copies of one template.</summary>
    public sealed class RowFiller : Behaviour, IContentFiller
    {
        public GameObject? Template { get; set; }
        public ListScrollRect? List { get; set; }
        public int Count { get; set; }
        public Func<int, string> Label { get; set; } = _ => "";

        /// <summary>
        /// The list may pass a row to reuse or null; RowFor settles which object serves the index.
        /// The label is searched for among inactive children too, since the template is kept
        /// inactive, and its text is set on each call because a reused row still shows its former
        /// one.
        /// </summary>
        public GameObject? GetListItem(int index, int itemType, GameObject? obj)
        {
            if (Template is null || List is null) return null;
            obj = List.RowFor(obj, Template, index);
            if (obj.GetComponentInChildren<Text>(true) is { } label) label.Value = Label(index);
            return obj;
        }

        public int GetItemCount() => Count;

        /// <summary>
        /// One type for all rows lets any pooled row serve any index.
        /// </summary>
        public int GetItemType(int index) => 0;
    }
}
