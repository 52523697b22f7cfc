/*
 * Chooses one job from the arguments and reports it through the exit code: 0 done, 1 failed, 2
 * wrong usage. The switches redraw pictures or movies inside the content folder, while the plain
 * form packs that folder and writes the result to the output folder. When no content folder is
 * given, FindContent supplies one.
 */
namespace Vorel.AssetPacker;

/// <summary>
/// dotnet run --project tools/AssetPacker -- [CONTENT_DIR] OUT_DIR: writes the asset host's files; -- --icons [CONTENT_DIR]
/// redraws the shared icon atlas in the content folder; -- --masks [CONTENT_DIR] the gallery's mask pictures;
/// -- --movies [CONTENT_DIR] encodes the placeholder movies there (needs ffmpeg).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is 1 or 2 && args[0] == "--icons")
        {
            var root = args.Length == 2 ? args[1] : FindContent();
            IconArt.Write(root);
            SortArt.Write(root);
            OptionArt.Write(root);
            Console.WriteLine($"icon atlas written to {Path.Combine(root, IconArt.PngPath)}");
            return 0;
        }
        if (args.Length is 1 or 2 && args[0] == "--masks")
        {
            var root = args.Length == 2 ? args[1] : FindContent();
            MaskArt.Write(root);
            Console.WriteLine($"mask pictures written to {Path.Combine(root, MaskArt.Folder)}");
            return 0;
        }
        if (args.Length is 1 or 2 && args[0] == "--movies")
        {
            var root = args.Length == 2 ? args[1] : FindContent();
            // Looked up before MovieArt runs, so a missing program ends with 1 and no movie is
            // begun.
            var ffmpeg = Platform.Video.FfmpegDecoder.FindOnPath("ffmpeg");
            if (ffmpeg is null)
            {
                Console.Error.WriteLine("the placeholder movies need the ffmpeg program (Debian package ffmpeg)");
                return 1;
            }
            MovieArt.Write(root, ffmpeg);
            return 0;
        }
        // A switch followed by two folders also lands here, as three arguments.
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: Vorel.AssetPacker [CONTENT_DIR] OUT_DIR");
            return 2;
        }
        var content = args.Length == 2 ? args[0] : FindContent();
        // The last argument in both forms: "out" alone is the output, and in "c out" c is the
        // content.
        var output = args[^1];
        try
        {
            var result = Packer.Pack(content);
            Packer.WriteOut(result, output);
            Console.WriteLine($"{result.Bundles.Count} bundles, version list {result.ListVersion}, in {output}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            // Only the listed exception types become a message and 1; others escape, as do those
            // from the switches, which run outside this try.
            Console.Error.WriteLine("packing failed: " + e.Message);
            return 1;
        }
    }

    private static string FindContent()
    {
        // Climbs from the program's own folder, not the working directory, and the nearest
        // ancestor whose content folder holds the manifest wins.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", Packer.ManifestPath))) return Path.Combine(d.FullName, "content");
        // Relative, so it resolves against the working directory; its existence is not checked
        // here.
        return "content";
    }
}
