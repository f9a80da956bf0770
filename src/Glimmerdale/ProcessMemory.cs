using System.Runtime;
using System.Runtime.InteropServices;
using Glimmerdale.Engine.Core;

namespace Glimmerdale;

/// <summary>
/// Keeps the process's resident memory near what it uses. The big moments (the music's render, the services
/// painting a month) leave freed memory behind: in the managed heap, and in the C library's per-thread arenas that
/// the painting's worker threads filled. After each such moment the heap is compacted and the freed memory handed
/// back; the arenas are capped at start so that freed memory is not spread over dozens of them.
/// </summary>
internal static partial class ProcessMemory
{
    // glibc's mallopt parameters: the number of arenas, and the size from which a block gets its own mapping.
    private const int ArenaMax = -8, MmapThreshold = -3;

    // Blocks from this size up (pictures, glyph atlases, the painting's buffers) are mapped on their own and go back
    // to the system when freed. Left to itself the C library raises the threshold each time such a block is freed,
    // after which the big blocks come from the heaps and stay there in fragments: the map held 30 MB more so.
    private const int OwnMappingBytes = 256 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static bool _glibc = OperatingSystem.IsLinux();

    /// <summary>
    /// At start, before the worker threads: two arenas are plenty for a game and its embedded services, and big
    /// blocks are mapped on their own.
    /// </summary>
    public static void Configure()
    {
        if (!_glibc) return;
        try
        {
            MallOpt(ArenaMax, 2);
            MallOpt(MmapThreshold, OwnMappingBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _glibc = false; // another C library (musl): it has its own ways
        }
    }

    /// <summary>After a big moment: compacts the managed heap and gives freed memory back to the system.</summary>
    public static void Trim(string after)
    {
        var before = Environment.WorkingSet;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (_glibc)
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _glibc = false; }
        }
        var heap = GC.GetGCMemoryInfo();
        Log.Debug($"memory: {before / (1 << 20)} MB -> {Environment.WorkingSet / (1 << 20)} MB resident after {after} " +
                  $"(managed heap {heap.HeapSizeBytes / (1 << 20)} MB, committed {heap.TotalCommittedBytes / (1 << 20)} MB)");
    }
}
