using System.Runtime.InteropServices;

namespace RushLanes.Desktop;

/// <summary>
/// Finds out, before the window is opened, whether it can be: Raylib's window layer does not survive a
/// display it cannot open, so on Linux the X display and its OpenGL (GLX) support are checked first.
/// </summary>
internal static unsafe class DisplayProbe
{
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
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return "no OpenGL library (libGL.so.1) is installed";
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr qe) || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out IntPtr qv))
                return "the OpenGL library has no GLX";
            int errorBase, eventBase, major, minor;
            if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)qe)(dpy, &errorBase, &eventBase) == 0)
                return "the display " + display + " has no OpenGL (GLX) support";
            if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)qv)(dpy, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return "the display's GLX is older than 1.3";
            return null;
        }
        finally
        {
            closeDisplay(dpy);
        }
    }
}
