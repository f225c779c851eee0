using System.Runtime.InteropServices;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Shows parts of the window's back buffer without swapping buffers (GLX_MESA_copy_sub_buffer, offered by Mesa's
/// drivers on X11): the back buffer then always holds the whole last picture, so a frame draws only what changed
/// and the window system copies only those pixels. Null where the window is not a GLX one or the driver lacks it.
/// </summary>
public sealed unsafe partial class PartialPresent
{
    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copy;

    private PartialPresent(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>For the window whose context is current on this thread.</summary>
    public static PartialPresent? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = GetCurrentDisplay();
            var drawable = GetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringAnsi(QueryExtensionsString(display, DefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = GetProcAddress("glXCopySubBufferMESA");
            return copy == IntPtr.Zero ? null : new PartialPresent(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows one rectangle of the back buffer (window pixels, top left origin) in a window of the given height.</summary>
    public void Show(PixelRect r, int windowHeight)
    {
        if (r.IsEmpty) return;
        _copy(_display, _drawable, r.X, windowHeight - r.Bottom, r.Width, r.Height);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial IntPtr GetCurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr QueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(IntPtr display);
}
