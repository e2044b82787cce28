using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Says up front whether a window can be opened. raylib's window layer does not survive a display
/// it cannot open (it crashes inside InitWindow), so on Linux we connect to the X server ourselves
/// first and ask it for GLX, and refuse with a clear message when either is missing.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool Available(out string why)
    {
        why = string.Empty;
        if (!OperatingSystem.IsLinux())
            return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return Available(display, Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out why) && CanOpen(display!, out why);
    }

    /// <summary>The environment check alone: some display must be named.</summary>
    public static bool Available(string? x11Display, string? waylandDisplay, out string why)
    {
        why = string.Empty;
        if (string.IsNullOrEmpty(x11Display) && string.IsNullOrEmpty(waylandDisplay))
        {
            why = "no display (DISPLAY is not set). Run it in a desktop session, under xvfb-run, or with --headless";
            return false;
        }
        return true;
    }

    internal static bool CanOpen(string display, out string why)
    {
        why = string.Empty;
        if (string.IsNullOrEmpty(display))
        {
            why = "only a Wayland display is set and this build draws through X11 (XWayland sets DISPLAY). Or run with --headless";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            why = "the X11 client library (libX11.so.6, Debian's libx11-6) is not installed";
            return false;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint dpy;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(display + "\0"))
            dpy = open(name);
        if (dpy == 0)
        {
            why = $"the X display \"{display}\" cannot be opened (is the X server running, and may this user connect?). Or run with --headless";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            {
                why = "no OpenGL library (libGL.so.1: Debian's libgl1 and libglx-mesa0, with libgl1-mesa-dri for software drawing)";
                return false;
            }
            if (NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
            {
                int error, evt;
                if (((delegate* unmanaged<nint, int*, int*, int>)query)(dpy, &error, &evt) == 0)
                {
                    why = $"the X display \"{display}\" has no GLX (OpenGL) support";
                    return false;
                }
            }
            return true;
        }
        finally
        {
            close(dpy);
        }
    }
}
