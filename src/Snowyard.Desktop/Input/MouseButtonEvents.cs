using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snowyard.Engine;

namespace Snowyard.Desktop.Input;

/// <summary>
/// Counts the mouse button changes the window system reports, so that a click that begins and ends between
/// two polls of the window is not lost: raylib keeps only where each button ends up. The window's button
/// callback is wrapped (raylib's own still runs after ours). It is found in the window record by the
/// pattern of callbacks raylib installs; if the pattern is not there, nothing is changed and a warning
/// says that clicks shorter than a frame may be missed.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    public const int Buttons = 3;

    // Slots of the window record's callback block, counted from its first (the position callback).
    private const int CallbackCount = 17;
    private const int MouseButtonSlot = 9;
    // Callbacks raylib leaves unset (close, refresh, framebuffer size, character with modifiers).
    private static readonly int[] UnsetSlots = [2, 3, 7, 15];
    // Callbacks raylib sets (position, size, focus, iconify, maximize, mouse button, cursor position,
    // cursor enter, scroll, key, character, drop).
    private static readonly int[] SetSlots = [0, 1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16];
    // How far into the record the block is looked for, and how close raylib's own functions lie together.
    private const int SearchBytes = 4096;
    private const long CodeSpan = 64L << 20;

    private static readonly int[] Changes = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static nint* _slot;

    public static bool Installed => _slot is not null;

    /// <summary>Wraps the button callback of the open window; true when done (or already done).</summary>
    public static bool Install(DiagnosticLog log)
    {
        if (_slot is not null) return true;
        nint window = (nint)Raylib.GetWindowHandle();
        nint anchor = RaylibCode();
        nint* slot = window == 0 || anchor == 0 ? null : FindSlot((nint*)window, anchor);
        if (slot is null)
        {
            log.Warning("The window's mouse button events could not be hooked; a click shorter than a frame may be missed.");
            return false;
        }
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)*slot;
        *slot = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
        _slot = slot;
        return true;
    }

    /// <summary>Puts raylib's callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_slot is null) return;
        *_slot = (nint)_raylibCallback;
        _slot = null;
        Array.Clear(Changes);
    }

    /// <summary>Changes of a button's state since the last call, and starts counting again.</summary>
    public static int Take(int button)
    {
        int n = Changes[button];
        Changes[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if ((uint)button < Buttons && action is 0 or 1) Changes[button]++;
        _raylibCallback(window, button, action, mods);
    }

    private static nint RaylibCode()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return 0;
        return NativeLibrary.TryGetExport(lib, "InitWindow", out var f) ? f : 0;
    }

    private static nint* FindSlot(nint* record, nint anchor)
    {
        int words = SearchBytes / sizeof(nint);
        nint* found = null;
        for (int i = 0; i + CallbackCount <= words; i++)
        {
            nint* block = record + i;
            bool match = true;
            foreach (int u in UnsetSlots) if (block[u] != 0) { match = false; break; }
            if (!match) continue;
            foreach (int k in SetSlots)
                if (block[k] == 0 || Math.Abs((long)block[k] - anchor) > CodeSpan) { match = false; break; }
            if (!match) continue;
            if (found is not null) return null; // two candidates: not sure which, change nothing
            found = block + MouseButtonSlot;
        }
        return found;
    }
}
