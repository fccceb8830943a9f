using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Silkstrike.Engine.Desktop;

/// <summary>Button and key changes straight from the window system, in the order they happen. raylib only keeps each
/// button's state of this frame and the last, so a press and release between two frames vanish; its window library
/// reports every change to a callback, which is chained here ahead of raylib's own.
/// <para>The raylib library shipped for Linux does not export the window library's functions, but keeps their names
/// in its symbol table; they are found there by their offset from an exported function. Where that is not possible
/// (other systems, a stripped or different build) <see cref="Install"/> says no and the host polls raylib instead.</para></summary>
static unsafe class WindowEvents
{
    const int ActionRelease = 0, ActionPress = 1;

    static DesktopInput? s_target;
    static delegate* unmanaged<nint, int, int, int, void> s_raylibMouse;
    static delegate* unmanaged<nint, int, int, int, int, void> s_raylibKey;
    static readonly Key[] s_keyOf = new Key[512];
    static KeyboardKey[] s_swallowed = [];

    /// <summary>Installs the callbacks for the open window; false (with the reason) where they cannot be.</summary>
    public static bool Install(DesktopInput target, ReadOnlySpan<(Key key, KeyboardKey rl)> keys, ReadOnlySpan<KeyboardKey> swallowed, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "only on Linux"; return false; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) { why = "raylib not loaded"; return false; }
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor) || !NativeLibrary.TryGetExport(lib, "EndDrawing", out var check))
            { why = "raylib exports missing"; return false; }
            var path = MappedFile(anchor);
            if (path == null) { why = "raylib's file not found"; return false; }
            var syms = LocalSymbols(File.ReadAllBytes(path), "InitWindow", "EndDrawing", "platform", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (syms == null) { why = "no symbol table"; return false; }
            nint bias = anchor - (nint)syms[0];
            // The file read must be the one loaded.
            if (syms[0] == 0 || syms[1] == 0 || bias + (nint)syms[1] != check) { why = "symbol table does not match the loaded library"; return false; }
            if (syms[2] == 0 || syms[3] == 0 || syms[4] == 0) { why = "window library functions not found"; return false; }
            // raylib's platform data starts with the window handle.
            nint window = *(nint*)(bias + (nint)syms[2]);
            if (window == 0) { why = "no window"; return false; }

            Array.Clear(s_keyOf);
            foreach (var (key, rl) in keys)
                if ((uint)rl < (uint)s_keyOf.Length) s_keyOf[(int)rl] = key;
            s_swallowed = swallowed.ToArray();
            s_target = target;
            var setMouse = (delegate* unmanaged<nint, nint, nint>)(bias + (nint)syms[3]);
            var setKey = (delegate* unmanaged<nint, nint, nint>)(bias + (nint)syms[4]);
            s_raylibMouse = (delegate* unmanaged<nint, int, int, int, void>)setMouse(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton);
            s_raylibKey = (delegate* unmanaged<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or IndexOutOfRangeException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Stops feeding the host; raylib's callbacks still run (the window closes right after).</summary>
    public static void Detach() => s_target = null;

    [UnmanagedCallersOnly]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            // Chained first so the position read below is raylib's at this moment.
            if (s_raylibMouse != null) s_raylibMouse(window, button, action, mods);
            if (button == 0 && action is ActionPress or ActionRelease) s_target?.PointerButton(action == ActionPress, Raylib.GetMousePosition());
        }
        catch (Exception) { /* nothing may unwind into native code */ }
    }

    [UnmanagedCallersOnly]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        try
        {
            // Keys the host handles itself are kept from raylib, which would act on some of them on its own.
            bool swallow = Array.IndexOf(s_swallowed, (KeyboardKey)key) >= 0;
            if (!swallow && s_raylibKey != null) s_raylibKey(window, key, scancode, action, mods);
            if (action is ActionPress or ActionRelease && (uint)key < (uint)s_keyOf.Length)
                s_target?.KeyChange(s_keyOf[key], action == ActionPress);
        }
        catch (Exception) { }
    }

    /// <summary>The file mapped at an address of this process.</summary>
    static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var lo)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var hi)) continue;
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    /// <summary>Values of the named symbols in a 64-bit little-endian ELF file's full symbol table (0 where absent);
    /// null when the file has none.</summary>
    internal static ulong[]? LocalSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)elf.Length) return null;
        for (int s = 0; s < shnum; s++)
        {
            var sh = elf.Slice((int)shoff + s * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]), size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off + size > (ulong)elf.Length) return null;
            var strh = elf.Slice((int)shoff + link * shentsize, 64);
            ulong stroff = BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]), strsize = BinaryPrimitives.ReadUInt64LittleEndian(strh[0x20..]);
            if (stroff + strsize > (ulong)elf.Length) return null;
            var strtab = elf.Slice((int)stroff, (int)strsize);
            var found = new ulong[names.Length];
            var wanted = new byte[names.Length][];
            for (int i = 0; i < names.Length; i++) wanted[i] = System.Text.Encoding.ASCII.GetBytes(names[i]);
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                var sym = elf.Slice((int)(off + e), 24);
                uint nameOff = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameOff >= strsize) continue;
                var rest = strtab[(int)nameOff..];
                int end = rest.IndexOf((byte)0);
                var name = end >= 0 ? rest[..end] : rest;
                for (int i = 0; i < names.Length; i++)
                    if (found[i] == 0 && name.SequenceEqual(wanted[i])) found[i] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return found;
        }
        return null;
    }
}
