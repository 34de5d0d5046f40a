using System.Runtime.InteropServices;

namespace Snowyard.Desktop.Tests;

/// <summary>
/// Synthetic keyboard and mouse events sent to the X server of the virtual screen (the XTEST extension),
/// so a window test can press and let go between two polls of the window, as a quick player does.
/// </summary>
internal sealed partial class XTest : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    public const uint KeysymReturn = 0xff0d;

    private readonly nint _display;

    private XTest(nint display) => _display = display;

    public static XTest? Open()
    {
        try
        {
            nint d = XOpenDisplay(0);
            return d == 0 ? null : new XTest(d);
        }
        catch (DllNotFoundException) { return null; }
    }

    /// <summary>Down and up again at once: both reach the window before its next poll.</summary>
    public void TapKey(uint keysym)
    {
        byte code = XKeysymToKeycode(_display, (nuint)keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XSync(_display, 0);
    }

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    public void TapButton(int x, int y, bool move)
    {
        if (move) XTestFakeMotionEvent(_display, -1, x, y, 0);
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
