using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The master data, the same for every player: master_data.json, the weapon tables of content/master/weapons.json
/// (shared with the placeholder art), then every other file of the folder in name order, each screen's tables in a file
/// of its own (quests.json, gacha.json …). A table named in two files is joined.
/// </summary>
public sealed class MasterDataRoutes : IRouteModule
{
    public const string Main = "master_data.json";

    public string Name => "master_data";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Get("/master_data", _ => Compose(fixtures));
    }

    public static JsonObject Compose(ModuleFixtures fixtures)
    {
        var all = fixtures.Load(Main);
        if (AssetHost.FindContent() is { } content) Join(all, AssetPacker.WeaponMaster.Load(content));
        foreach (var file in fixtures.Files())
            if (file != Main) Join(all, fixtures.Load(file));
        return all;
    }

    private static void Join(JsonObject all, JsonObject tables)
    {
        foreach (var (name, table) in tables.ToList())
        {
            if (all[name] is JsonArray rows && table is JsonArray more)
                foreach (var row in more.ToList()) rows.Add(row?.DeepClone());
            else
                all[name] = table?.DeepClone();
        }
    }
}
