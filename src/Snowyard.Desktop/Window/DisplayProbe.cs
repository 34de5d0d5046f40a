using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Snowyard.Desktop.Window;

/// <summary>
/// Checks, before the window is asked for, that it can open: a display to connect to and an OpenGL 3.3 core
/// context on it. Without this the window library takes the process down when either is missing. On Linux the
/// check connects to the X display and makes (and drops) a 3.3 core context through GLX; elsewhere it trusts
/// the system.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>The exit code of a run that wanted a window and could not have one.</summary>
    public const int ExitNoWindow = Cli.Launcher.ExitNoWindow;

    private const string WayOut = "Run with --headless, or under a virtual screen (e.g. xvfb-run -a ./run.sh).";

    private static string? _problem;
    private static bool _probed;
    private static readonly object Gate = new();

    /// <summary>Why the window cannot open, as one line naming the way out, or null when it can. Probed once per process.</summary>
    public static string? Problem()
    {
        lock (Gate)
        {
            if (!_probed)
            {
                _problem = Probe(Environment.GetEnvironmentVariable("DISPLAY"));
                _probed = true;
            }
            return _problem;
        }
    }

    internal static string? Probe(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (string.IsNullOrEmpty(display))
            return $"The game window cannot open: there is no display (DISPLAY is not set). {WayOut}";
        try
        {
            return ProbeX11(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The game window cannot open: the X11 or OpenGL libraries are missing ({e.Message}). {WayOut}";
        }
    }

    private static string? ProbeX11(string display)
    {
        nint dpy = XOpenDisplay(null);
        if (dpy == 0)
            return $"The game window cannot open: the display \"{display}\" cannot be reached. {WayOut}";
        // An X error (a context the driver refuses) must be a failed check, not the end of the process.
        var previous = XSetErrorHandler(&IgnoreXError);
        try
        {
            int major, minor;
            if (glXQueryVersion(dpy, &major, &minor) == 0)
                return $"The game window cannot open: the display \"{display}\" has no OpenGL (GLX). {WayOut}";

            int* wanted = stackalloc int[]
            {
                GLX_DRAWABLE_TYPE, GLX_PBUFFER_BIT | GLX_WINDOW_BIT,
                GLX_RENDER_TYPE, GLX_RGBA_BIT,
                GLX_DOUBLEBUFFER, 1,
                0,
            };
            int count;
            nint* configs = glXChooseFBConfig(dpy, XDefaultScreen(dpy), wanted, &count);
            if (configs == null || count == 0)
            {
                if (configs != null) XFree(configs);
                return $"The game window cannot open: the display \"{display}\" offers no OpenGL frame buffer. {WayOut}";
            }

            nint context = 0;
            var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)glXGetProcAddressARB("glXCreateContextAttribsARB"u8);
            if (create != null)
            {
                int* attributes = stackalloc int[]
                {
                    GLX_CONTEXT_MAJOR_VERSION_ARB, 3,
                    GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                    GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB,
                    0,
                };
                context = create(dpy, configs[0], 0, 1, attributes);
                XSync(dpy, 0);
            }
            XFree(configs);
            if (context == 0)
                return $"The game window cannot open: the display \"{display}\" has no OpenGL 3.3 (GLX {major}.{minor}). {WayOut}";
            glXDestroyContext(dpy, context);
            return null;
        }
        finally
        {
            XSync(dpy, 0);
            XSetErrorHandler(previous);
            XCloseDisplay(dpy);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreXError(nint display, nint errorEvent) => 0;

    private const int GLX_RGBA_BIT = 0x1, GLX_WINDOW_BIT = 0x1, GLX_PBUFFER_BIT = 0x4;
    private const int GLX_DOUBLEBUFFER = 5, GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 0x1;

    private const string X11 = "libX11.so.6", GL = "libGL.so.1";

    [DllImport(X11)] private static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XDefaultScreen(nint display);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [DllImport(GL)] private static extern int glXQueryVersion(nint display, int* major, int* minor);
    [DllImport(GL)] private static extern nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);
    [DllImport(GL)] private static extern void glXDestroyContext(nint display, nint context);
    [DllImport(GL, EntryPoint = "glXGetProcAddressARB")] private static extern nint GetProcAddress(byte* name);

    private static nint glXGetProcAddressARB(ReadOnlySpan<byte> nameWithoutNull)
    {
        Span<byte> name = stackalloc byte[nameWithoutNull.Length + 1];
        nameWithoutNull.CopyTo(name);
        name[^1] = 0;
        fixed (byte* p = name)
            return GetProcAddress(p);
    }
}
