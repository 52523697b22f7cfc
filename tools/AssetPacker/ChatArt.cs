namespace Vorel.AssetPacker;

/// <summary>
/// The chat window's tabs: the tab plate chosen, plain and locked (the guild's locked plate carries its own name, since
/// its label hides), and each tab's name as a label, chosen (dark on the gold plate) and plain (white); --masks writes
/// them under content/pictures/chat.
/// </summary>
public static class ChatArt
{
    public const string Folder = "pictures/chat";
    public const int TabWidth = 122, TabHeight = 48, LabelWidth = 112, LabelHeight = 30;

    /// <summary>Each tab's picture name and the word on its label.</summary>
    public static readonly (string Name, string Word)[] Tabs =
    [
        ("world", "ワールド"), ("area", "エリア"), ("guild", "ギルド"), ("question", "質問"), ("invitation", "勧誘"),
        ("notice", "通知"), ("spell", "スペル"), ("oneword", "スタンプ"), ("battlelog", "バトルログ"),
        // The world chat's rooms, on the bar under the tabs while a room is shown.
        ("room1", "ルーム1"), ("room2", "ルーム2"), ("room3", "ルーム3"),
    ];

    public static void Write(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(dir);
        Save(dir, "tab_0", StatusArt.Draw("plate", TabWidth, TabHeight, 0xF2C75AFF, ""));
        Save(dir, "tab_1", StatusArt.Draw("plate", TabWidth, TabHeight, 0x6A5290FF, ""));
        Save(dir, "tab_lock", StatusArt.Draw("plate", TabWidth, TabHeight, 0x5A5A62FF, ""));
        Save(dir, "tab_guild_lock", StatusArt.Draw("plate", TabWidth, TabHeight, 0x5A5A62FF, "ギルド未加入"));
        foreach (var (name, word) in Tabs)
        {
            Save(dir, $"label_{name}_0", LabelArt.Glyph(LabelWidth, LabelHeight, 0x3A2008FF, word));
            Save(dir, $"label_{name}_1", LabelArt.Glyph(LabelWidth, LabelHeight, 0xFFFFFFFF, word));
        }
    }

    private static void Save(string dir, string name, Picture picture) =>
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), picture.EncodePng());
}
