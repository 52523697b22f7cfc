using System.Runtime.InteropServices;

namespace Platform.Tests;

public sealed class CleanCodeTests
{
    // One mapping of /proc/PID/smaps: its header, then the lines the drop reads (and one it must not take for a header).
    private static IEnumerable<string> Mapping(string range, string perms, string path, long rssKb, long anonymousKb) =>
    [
        $"{range} {perms} 00012000 08:01 1234{(path.Length > 0 ? "                       " + path : " ")}",
        $"Size:               4096 kB",
        $"Rss:                {rssKb} kB",
        $"Anonymous:          {anonymousKb} kB",
        "THPeligible:    0",
        "VmFlags: rd ex mr mw me sd",
    ];

    public static TheoryData<string, string, long, long, bool> Mappings => new()
    {
        // perms, path, resident, own (written) pages, dropped
        { "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 34524, 0, true },
        { "r-xp", "/usr/lib/x86_64-linux-gnu/libraylib.so", 1200, 0, true },
        // A text relocation's page exists only in this process: dropping it would map the unrelocated file back.
        { "r-xp", "/usr/lib/x86_64-linux-gnu/libold.so.2", 800, 4, false },
        // Read-only data after relocation (written, then protected) and writable data: never.
        { "r--p", "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 8292, 8292, false },
        { "r--p", "/usr/lib/x86_64-linux-gnu/libc.so.6", 200, 0, false },
        { "rw-p", "/usr/lib/x86_64-linux-gnu/libc.so.6", 64, 52, false },
        // The runtime's double-mapped code is shared memory, a managed image is the runtime's own mapping.
        { "r-xs", "/memfd:doublemapper (deleted)", 24900, 0, false },
        { "r-xp", "/memfd:doublemapper (deleted)", 24900, 0, false },
        { "r-xp", "/work/app/Vorel.Game.dll", 9100, 0, false },
        { "r-xp", "", 4000, 0, false },
        { "r-xp", "[vdso]", 8, 0, false },
        // Nothing resident, nothing to give.
        { "r-xp", "/usr/lib/x86_64-linux-gnu/libz.so.1", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Only_a_native_librarys_unwritten_code_is_dropped(string perms, string path, long rssKb, long anonymousKb, bool dropped)
    {
        var smaps = Mapping("7f0000000000-7f0000400000", "rw-p", "", 100, 100)
            .Concat(Mapping("7f0c2a000000-7f0c2a400000", perms, path, rssKb, anonymousKb))
            .Concat(Mapping("7f0d00000000-7f0d00001000", "r--p", "/usr/lib/x86_64-linux-gnu/ld-linux-x86-64.so.2", 4, 0));

        var found = MemoryRelease.CleanCodeMappings(smaps).ToList();

        Assert.Equal(dropped ? [(0x7f0c2a000000UL, 0x400000UL, rssKb)] : [], found);
    }

    [Fact]
    public void The_process_goes_on_running_the_code_it_handed_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        var before = MemoryRelease.CleanCodeMappings(File.ReadLines("/proc/self/smaps")).Sum(m => m.ResidentKb);

        var dropped = MemoryRelease.DropCleanCode();

        Assert.InRange(dropped, 1, before + 1024);
        // The C library's code was among it: calling into it maps its pages back.
        Assert.Equal(Environment.ProcessId, GetPid());
        Assert.Equal("ok", string.Concat("o", "k"));
    }

    [DllImport("libc", EntryPoint = "getpid")]
    private static extern int GetPid();
}
