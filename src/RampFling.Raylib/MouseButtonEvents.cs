using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace RampFling.Raylib;

/// <summary>
/// Counts the left button's presses and releases as the window system delivers them. raylib keeps only each
/// button's latest state, read once a frame, so a click pressed and released between two frames (a touchpad
/// tap, a quick click on a slow frame) leaves no trace in it. raylib hands GLFW one callback per window; this
/// one goes in front of it, counts, and passes every event on unchanged.
/// <para>
/// raylib does not export GLFW's functions. The Linux build carries its symbol table, so the setter is found
/// by its offset from an exported raylib function. Where that fails (another platform, a stripped build),
/// <see cref="Install"/> says so and the input falls back to raylib's sampled state.
/// </para>
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const string Anchor = "GetWindowHandle";
    private const string Setter = "glfwSetMouseButtonCallback";

    private static delegate* unmanaged<nint, int, int, int, void> next;
    private static int presses;
    private static int releases;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's button callback once; false, with the reason, where it cannot.</summary>
    public static bool Install(out string? reason)
    {
        reason = null;
        if (Installed)
            return true;
        if (!OperatingSystem.IsLinux())
        {
            reason = "not on Linux";
            return false;
        }
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, Anchor);
            var path = MappedFile(anchor);
            if (path is null)
            {
                reason = "raylib's file is not in the process map";
                return false;
            }
            var symbols = ReadSymbols(File.ReadAllBytes(path), Anchor, Setter);
            if (symbols is not { } s)
            {
                reason = $"{Path.GetFileName(path)} has no symbol table with {Setter}";
                return false;
            }
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint>)(anchor - (nint)s.Anchor + (nint)s.Target);
            var window = (nint)GetWindowHandle();
            if (window == 0)
            {
                reason = "no window";
                return false;
            }
            next = (delegate* unmanaged<nint, int, int, int, void>)set(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>The presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (presses, releases);
        presses = 0;
        releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 press, 0 release.
        if (button == 0)
        {
            if (action == 1)
                presses++;
            else if (action == 0)
                releases++;
        }
        if (next != null)
            next(window, button, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the process's own memory map.</summary>
    private static string? MappedFile(nint address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash)
                continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var from)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var to))
                continue;
            if (a < from || a >= to)
                continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of two symbols in a 64-bit little-endian ELF file's static symbol table, or null.</summary>
    private static (ulong Anchor, ulong Target)? ReadSymbols(byte[] elf, string anchorName, string targetName)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var span = elf.AsSpan();
        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shoff <= 0 || shentsize < 64 || shoff + ((long)shnum * shentsize) > elf.Length)
            return null;
        for (var i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + ((long)i * shentsize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) // SHT_SYMTAB
                continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum || offset + size > elf.Length)
                return null;
            var strings = span.Slice((int)(shoff + ((long)link * shentsize)), 64);
            var strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (strOffset + strSize > elf.Length)
                return null;
            var names = span.Slice((int)strOffset, (int)strSize);
            ulong anchor = 0, target = 0;
            for (var at = offset; at + 24 <= offset + size; at += 24)
            {
                var sym = span.Slice((int)at, 24);
                var name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || name >= names.Length)
                    continue;
                var rest = names[name..];
                var end = rest.IndexOf((byte)0);
                var n = end < 0 ? rest : rest[..end];
                if (anchor == 0 && NameIs(n, anchorName))
                    anchor = value;
                else if (target == 0 && NameIs(n, targetName))
                    target = value;
            }
            return anchor != 0 && target != 0 ? (anchor, target) : null;
        }
        return null;
    }

    private static bool NameIs(ReadOnlySpan<byte> name, string expected)
    {
        if (name.Length != expected.Length)
            return false;
        for (var i = 0; i < name.Length; i++)
        {
            if (name[i] != expected[i])
                return false;
        }
        return true;
    }
}
