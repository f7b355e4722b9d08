using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Hears every mouse press the window delivers, even one released again before the frame looks. Raylib
/// keeps only the last state of a button per frame, so a quick tap (press and release in one event poll)
/// never shows as down. The native library links its windowing layer in without exporting it, so the
/// hook looks up the layer's mouse-button callback setter in the library's own symbol table, installs a
/// callback that counts presses and hands every event on to the library's callback unchanged. Where the
/// lookup fails (another platform, a stripped library) the hook stays off and input works as before.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int ButtonCount = 3;
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const string AnchorName = "InitWindow";

    private static readonly int[] s_presses = new int[ButtonCount];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_previous;
    private static bool s_installed;

    /// <summary>Whether the hook is in place for the open window.</summary>
    public static bool Installed => s_installed;

    /// <summary>Installs the hook on the open window once; false when it cannot be installed.</summary>
    public static bool TryInstall()
    {
        if (s_installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            IntPtr window = (IntPtr)RL.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            string? path = FindLoadedLibrary();
            if (path is null) return false;
            if (!NativeLibrary.TryLoad(path, out IntPtr handle)) return false;
            if (!NativeLibrary.TryGetExport(handle, AnchorName, out IntPtr anchor)) return false;
            var symbols = ReadSymbols(path, AnchorName, SetterName);
            if (!symbols.TryGetValue(AnchorName, out ulong anchorValue) || !symbols.TryGetValue(SetterName, out ulong setterValue))
                return false;
            IntPtr setter = (IntPtr)((long)anchor - (long)anchorValue + (long)setterValue);
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setter;
            s_previous = set(window, &OnMouseButton);
            s_installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Presses of <paramref name="button"/> (0 left, 1 right, 2 middle) since the last call; resets the count.</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= ButtonCount) return 0;
        int n = s_presses[button];
        s_presses[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // The windowing layer's press action is 1; raylib's button numbering is the layer's.
        if (action == 1 && (uint)button < ButtonCount) s_presses[button]++;
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    private static string? FindLoadedLibrary()
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's static symbol table.</summary>
    private static Dictionary<string, ulong> ReadSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1) return found;
        var span = elf.AsSpan();
        ulong shoff = BitConverter.ToUInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A);
        int shnum = BitConverter.ToUInt16(elf, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (sh + 64 > elf.Length) break;
            uint type = BitConverter.ToUInt32(elf, sh + 4);
            if (type != 2) continue; // the static symbol table
            long offset = (long)BitConverter.ToUInt64(elf, sh + 0x18);
            long size = (long)BitConverter.ToUInt64(elf, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(elf, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(elf, sh + 0x38);
            int str = checked((int)shoff + link * shentsize);
            if (entsize < 24 || str + 64 > elf.Length) break;
            long strOffset = (long)BitConverter.ToUInt64(elf, str + 0x18);
            for (long s = offset; s + 24 <= offset + size && s + 24 <= elf.Length; s += entsize)
            {
                long nameAt = strOffset + BitConverter.ToUInt32(elf, (int)s);
                if (nameAt >= elf.Length) continue;
                var rest = span[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (Array.IndexOf(names, name) >= 0) found[name] = BitConverter.ToUInt64(elf, (int)s + 8);
            }
        }
        return found;
    }
}
