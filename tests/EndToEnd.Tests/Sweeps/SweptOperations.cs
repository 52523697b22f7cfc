using System.Text;
using Vorel.TestServer;

namespace EndToEnd.Tests.Sweeps;

/// <summary>
/// Which endpoint operations each sweep fails in turn, kept in tests/EndToEnd.Tests/Sweeps/swept/FILE.tsv (one file per
/// source file that runs a sweep; a line "MEMBER\tOPERATION"), so that <see cref="SweepCoverageTests"/> can tell, without
/// walking every flow, that every operation a screen calls is swept. Each sweep checks at its run that what it swept is
/// listed under it, so a flow that starts sending something new fails until its list says so.
/// <para>
/// <c>VOREL_SWEEP_RECORD=1</c> refreshes the lists instead: each sweep walks its flow once, adds what it sent to its
/// file and skips its faults (delete swept/ first to drop what no sweep sends any more).
/// </para>
/// </summary>
public static class SweptOperations
{
    public static bool Recording => Environment.GetEnvironmentVariable("VOREL_SWEEP_RECORD") == "1";

    public static string Folder => Path.Combine(EndpointOperations.RepositoryRoot(), "tests", "EndToEnd.Tests", "Sweeps", "swept");

    /// <summary>Every listed line: the source file's name, the member that runs the sweep, the operation.</summary>
    public static IEnumerable<(string File, string Member, string Operation)> Listed() =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, "*.tsv").Order(StringComparer.Ordinal).SelectMany(f =>
                Read(f).Select(l => (Path.GetFileNameWithoutExtension(f), l.Member, l.Operation)))
            : [];

    /// <summary>Checks (or, recording, adds) the operations the requests of one sweep came from.</summary>
    public static void Check(string sourceFile, string member, IEnumerable<RecordedRequest> swept)
    {
        var file = Path.GetFileName(sourceFile);
        file = file[..file.IndexOf('.', StringComparison.Ordinal)];
        var operations = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var r in swept)
        {
            var of = EndpointOperations.Of(r);
            Assert.True(of.Count > 0, $"{member} sweeps {r.Method} {r.Path}{r.Query}, which no endpoint operation sends");
            operations.UnionWith(of);
        }
        var path = Path.Combine(Folder, file + ".tsv");
        if (Recording)
        {
            Directory.CreateDirectory(Folder);
            // Sweeps of one file may run in several processes (a helper a few classes share): the file is locked while merged.
            using var stream = Locked(path);
            var lines = Read(stream).ToHashSet();
            lines.UnionWith(operations.Select(o => (member, o)));
            stream.SetLength(0);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false));
            foreach (var (m, o) in lines.Order()) writer.Write($"{m}\t{o}\n");
            return;
        }
        var listed = File.Exists(path) ? Read(path).Where(l => l.Member == member).Select(l => l.Operation).ToHashSet() : [];
        var missing = operations.Where(o => !listed.Contains(o)).ToList();
        Assert.True(missing.Count == 0,
            $"{member} sweeps {string.Join(", ", missing)}, not listed under it in Sweeps/swept/{file}.tsv: run it with VOREL_SWEEP_RECORD=1");
    }

    private static FileStream Locked(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 200)
            {
                Thread.Sleep(50);
            }
        }
    }

    private static IEnumerable<(string Member, string Operation)> Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream).ToList();
    }

    private static IEnumerable<(string Member, string Operation)> Read(Stream stream)
    {
        using var reader = new StreamReader(stream, Encoding.UTF8, leaveOpen: true);
        var lines = new List<(string, string)>();
        while (reader.ReadLine() is { } line)
        {
            var tab = line.IndexOf('\t');
            if (tab > 0) lines.Add((line[..tab], line[(tab + 1)..]));
        }
        stream.Position = 0;
        return lines;
    }
}
