using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Raylib.Platform;

/// <summary>
/// The few functions of the windowing library inside the native raylib that raylib's own API does not reach. The
/// library links it in without exporting it, so the addresses come from the library file's symbol table, offset by
/// where the library was loaded (checked on two exported functions). Needed for what raylib cannot give: every
/// mouse button change between two frames (raylib keeps only the state, which loses a press and release that
/// both land between frames) and waking a loop that waits for events from another thread. Null where the library
/// has no symbol table (a stripped build) or is not an ELF file (Windows, macOS).
/// </summary>
internal sealed unsafe class HiddenGlfw
{
    private static readonly Lazy<HiddenGlfw?> Shared = new(Resolve);

    private HiddenGlfw(nint setMouseButtonCallback, nint postEmptyEvent)
    {
        SetMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setMouseButtonCallback;
        PostEmptyEvent = (delegate* unmanaged[Cdecl]<void>)postEmptyEvent;
    }

    /// <summary>glfwSetMouseButtonCallback(window, callback): returns the callback it replaces.</summary>
    public delegate* unmanaged[Cdecl]<nint, nint, nint> SetMouseButtonCallback { get; }

    /// <summary>glfwPostEmptyEvent(): wakes a wait for events; callable from any thread.</summary>
    public delegate* unmanaged[Cdecl]<void> PostEmptyEvent { get; }

    /// <summary>The functions, or null when they cannot be found safely here.</summary>
    public static HiddenGlfw? Instance => Shared.Value;

    private static HiddenGlfw? Resolve()
    {
        if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian || IntPtr.Size != 8) return null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return null;
            if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out var anchor) ||
                !NativeLibrary.TryGetExport(library, "InitWindow", out var check))
                return null;
            if (PathOf(anchor) is not { } path) return null;
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "InitWindow", "glfwSetMouseButtonCallback", "glfwPostEmptyEvent");
            if (symbols.Count < 4) return null;
            var loadBase = anchor - (nint)symbols["GetWindowHandle"];
            // The file read is the one loaded only if every function lands where the loader put it.
            if (check - (nint)symbols["InitWindow"] != loadBase) return null;
            return new HiddenGlfw(loadBase + (nint)symbols["glfwSetMouseButtonCallback"], loadBase + (nint)symbols["glfwPostEmptyEvent"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException
                                      or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"window: the button and wake-up hooks are not available ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    /// <summary>The file a loaded function comes from.</summary>
    private static string? PathOf(nint function)
    {
        foreach (var lib in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "dladdr", out var dladdr)) continue;
            DlInfo info;
            if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(function, &info) == 0 || info.FileName == 0) return null;
            return Marshal.PtrToStringUTF8(info.FileName);
        }
        return null;
    }
}

/// <summary>Function addresses (relative to the load base) from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2, FuncType = 2, SectionHeaderSize = 64, SymbolSize = 24;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        using var file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[64];
        file.ReadExactly(header);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (entrySize != SectionHeaderSize || count == 0) throw new InvalidDataException("unexpected section headers");
        var sections = ReadAt(file, sectionsAt, count * SectionHeaderSize);

        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var s = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymTab) continue;
            var table = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
            if (link >= count) throw new InvalidDataException("symbol table without its names");
            var n = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            var strings = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(n[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(n[0x20..]));
            var wanted = names.Select(Encoding.ASCII.GetBytes).ToArray();
            for (var at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var sym = table.AsSpan(at, SymbolSize);
                if ((sym[4] & 0xF) != FuncType) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (value == 0 || nameAt >= strings.Length) continue;
                var end = strings.AsSpan(nameAt).IndexOf((byte)0);
                var name = end < 0 ? strings.AsSpan(nameAt) : strings.AsSpan(nameAt, end);
                for (var w = 0; w < wanted.Length; w++)
                    if (name.SequenceEqual(wanted[w])) found[names[w]] = value;
            }
        }
        return found;
    }

    private static byte[] ReadAt(FileStream file, long offset, int length)
    {
        if (offset < 0 || length < 0 || offset + length > file.Length) throw new InvalidDataException("a section lies outside the file");
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
