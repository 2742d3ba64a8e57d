/*
 * Feeds a shortened /proc/self/smaps listing to MemoryTrim.RarelyRunCode and checks which mappings
 * it reports. Both tests share the Smaps lines: one passes them whole, the other only the mapping
 * header lines, without the page counts. A reported mapping carries its start, length, header line
 * and a FileOnly flag that is true, false or unknown.
 */
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>Only the shader compiler's code mappings, and of those only the ones holding nothing but their file's pages, may be let go.</summary>
public sealed class RarelyRunCodeMappings
{
    // Four mappings as /proc/self/smaps lists them, page counts cut to the lines that matter.
    private static readonly string[] Smaps =
    {
        "7f1000000000-7f1006780000 r-xp 00000000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
        "Rss:               49352 kB",
        "Anonymous:             0 kB",
        "VmFlags: rd ex mr mw me ",
        "7f1006780000-7f1006f80000 r--p 06780000 fe:00 331793                     /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
        "Rss:                8192 kB",
        "Anonymous:          8192 kB",
        "7f2000000000-7f2000200000 r-xp 00000000 fe:00 440012                     /usr/lib/x86_64-linux-gnu/libLLVM.so.19.1",
        "Rss:                2048 kB",
        "Anonymous:             8 kB",
        "7f3000000000-7f3000180000 r-xp 00028000 fe:00 120001                     /usr/lib/x86_64-linux-gnu/libc.so.6",
        "Rss:                1300 kB",
        "Anonymous:             0 kB",
        "7f4000000000-7f4000010000 rw-p 00000000 00:00 0 ",
        "Anonymous:            64 kB",
    };

    [Fact]
    public void The_compilers_code_is_found_with_whether_it_holds_only_its_files_pages()
    {
        var found = MemoryTrim.RarelyRunCode(Smaps);
        // Length is end minus start: 0x7f1006780000 - 0x7f1000000000 = 0x6780000. The first
        // mapping has 0 kB anonymous, so FileOnly is true; 8 kB makes the second false. The
        // read-only libLLVM mapping, libc and the unnamed one must not appear.
        Assert.Equal(new (ulong, ulong, bool?)[] { (0x7f1000000000, 0x6780000, true), (0x7f2000000000, 0x200000, false) },
            found.Select(m => (m.Start, m.Length, m.FileOnly)));
        Assert.Equal(Smaps[0], found[0].Line);
    }

    [Fact]
    public void From_the_list_of_mappings_alone_nothing_is_known_of_their_pages()
    {
        // The filter keeps the four r-xp and rw-p headers and drops each Anonymous count, so
        // FileOnly must be null for both libLLVM mappings rather than a guessed true.
        var found = MemoryTrim.RarelyRunCode(Smaps.Where(l => l.Contains(" r-xp ") || l.Contains(" rw-p ")));
        Assert.Equal(new bool?[] { null, null }, found.Select(m => m.FileOnly));
    }
}
