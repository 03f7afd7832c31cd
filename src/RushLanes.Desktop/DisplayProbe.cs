using System.Runtime.InteropServices;

namespace RushLanes.Desktop;

/// <summary>
/// Finds out, before the window is opened, whether it can be: Raylib's window layer does not survive a
/// display it cannot open, so on Linux the X display and its OpenGL (GLX) support are checked first.
/// A display that passes stays connected until <see cref="Release"/>: its OpenGL driver, loaded for the
/// check, then stays loaded for the window, which would otherwise load it a second time.
/// </summary>
internal static unsafe class DisplayProbe
{
    static IntPtr heldDisplay, heldClose;

    /// <summary>Null when a window can be tried; otherwise why it cannot.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)"
                : "the window is drawn through X11 and DISPLAY is empty (under Wayland, XWayland provides one)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return "the X11 client library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            return "the X11 client library is unusable";
        var openDisplay = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open;
        var closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;

        IntPtr dpy = openDisplay(IntPtr.Zero);
        if (dpy == IntPtr.Zero) return "the display " + display + " cannot be opened";
        string? problem = "the display check failed";
        try
        {
            problem = OpenGlProblem(x11, dpy, display);
            return problem;
        }
        finally
        {
            if (problem == null)
            {
                Release();
                heldDisplay = dpy;
                heldClose = close;
            }
            else closeDisplay(dpy);
        }
    }

    static string? OpenGlProblem(IntPtr x11, IntPtr dpy, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return "no OpenGL library (libGL.so.1) is installed";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr qe) || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out IntPtr qv))
            return "the OpenGL library has no GLX";
        int errorBase, eventBase, major, minor;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)qe)(dpy, &errorBase, &eventBase) == 0)
            return "the display " + display + " has no OpenGL (GLX) support";
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)qv)(dpy, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return "the display's GLX is older than 1.3";
        return CoreContextProblem(x11, gl, dpy);
    }

    /// <summary>Lets the display connection of a passed check go, once the window has its own.</summary>
    public static void Release()
    {
        if (heldDisplay == IntPtr.Zero) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)heldClose)(heldDisplay);
        heldDisplay = IntPtr.Zero;
    }

    // GLX and GLX_ARB_create_context names, from the GLX headers' published values.
    const int GLX_DOUBLEBUFFER = 5, GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1;
    const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    static int xErrors;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int CountXError(IntPtr display, IntPtr error)
    {
        xErrors++;
        return 0;
    }

    /// <summary>
    /// Asks the display for the OpenGL 3.3 core context the window will ask for, and lets it go again. A driver
    /// that offers less (an old card, or Mesa told to by MESA_GL_VERSION_OVERRIDE) refuses with an X error, which
    /// would otherwise end the process; it is caught here and the context creation counts as refused.
    /// </summary>
    static string? CoreContextProblem(IntPtr x11, IntPtr gl, IntPtr dpy)
    {
        if (!NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out IntPtr setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out IntPtr sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out IntPtr free)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out IntPtr chooseConfig)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out IntPtr destroyContext)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out IntPtr getProcAddress))
            return "the OpenGL library lacks the GLX calls an OpenGL 3.3 window needs";

        IntPtr createContext;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            createContext = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProcAddress)(name);
        if (createContext == IntPtr.Zero) return "the display's OpenGL cannot create an OpenGL 3.3 context (no GLX_ARB_create_context)";

        int screen = ((delegate* unmanaged[Cdecl]<IntPtr, int>)defaultScreen)(dpy);
        int* configAttribs = stackalloc int[] { GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_DOUBLEBUFFER, 1, 0 };
        int count = 0;
        IntPtr* configs = ((delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)chooseConfig)(dpy, screen, configAttribs, &count);
        if (configs == null || count == 0) return "the display offers no double-buffered OpenGL window";

        // Mesa says which core version it offers without a context being made (it honours its version override).
        if (CoreVersionWithoutContext(gl, dpy, screen, getProcAddress) is { } offered)
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)free)((IntPtr)configs);
            return offered.Major > 3 || (offered.Major == 3 && offered.Minor >= 3) ? null
                : "the display's OpenGL is older than 3.3 (it offers OpenGL " + offered.Major + "." + offered.Minor + " at most)";
        }

        int* contextAttribs = stackalloc int[]
        {
            GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
            GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
        };
        var syncDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)sync;
        var swapHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setErrorHandler;
        xErrors = 0;
        IntPtr previous = swapHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CountXError);
        IntPtr context;
        try
        {
            context = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createContext)(dpy, configs[0], IntPtr.Zero, 1, contextAttribs);
            syncDisplay(dpy, 0);
            if (context != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyContext)(dpy, context);
            syncDisplay(dpy, 0);
        }
        finally
        {
            swapHandler(previous);
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)free)((IntPtr)configs);
        }
        if (context == IntPtr.Zero || xErrors > 0)
            return "the display's OpenGL is older than 3.3 (an OpenGL 3.3 core context was refused)";
        return null;
    }

    const int GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA = 0x818A;

    /// <summary>
    /// The highest OpenGL core version the display's renderer offers, from GLX_MESA_query_renderer (Mesa's drivers);
    /// null where that extension is missing or does not answer, and a context must be tried instead.
    /// </summary>
    static (int Major, int Minor)? CoreVersionWithoutContext(IntPtr gl, IntPtr dpy, int screen, IntPtr getProcAddress)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out IntPtr queryExtensions)) return null;
        var names = ((delegate* unmanaged[Cdecl]<IntPtr, int, byte*>)queryExtensions)(dpy, screen);
        if (names == null) return null;
        // The list is space-separated: the name must stand whole.
        var list = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(names);
        bool listed = false;
        foreach (var range in list.Split((byte)' '))
            listed |= list[range].SequenceEqual("GLX_MESA_query_renderer"u8);
        if (!listed) return null;

        IntPtr query;
        fixed (byte* name = "glXQueryRendererIntegerMESA\0"u8)
            query = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProcAddress)(name);
        if (query == IntPtr.Zero) return null;
        uint* version = stackalloc uint[3];
        if (((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, uint*, int>)query)(dpy, screen, 0, GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA, version) == 0)
            return null;
        return ((int)version[0], (int)version[1]);
    }
}
