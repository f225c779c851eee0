using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TeenPatti.Desktop.Platform;

/// <summary>
/// Sees every left-button press and release as the window system reports it. Raylib keeps only the button's state
/// once a frame, so a press and release inside one frame (a touchpad tap, a fast click) leave no trace there. On
/// Linux the window library's mouse-button callback is chained: ours queues the event, then hands it to Raylib's.
/// Elsewhere, or when the library does not look as expected, nothing is installed and polling is used.
/// </summary>
public static unsafe class MouseButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";
    private static readonly Queue<bool> PendingLeft = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_previous;

    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the open window; false (and nothing changed) when it cannot.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return false;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, Anchor, out var anchor)) return false;
            if (dladdr(anchor, out var info) == 0 || info.FileName == IntPtr.Zero) return false;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null) return false;
            var symbols = ElfSymbols.Find(path, [Setter, Anchor]);
            if (!symbols.TryGetValue(Setter, out var setter) || !symbols.TryGetValue(Anchor, out var anchorAt)) return false;
            // The file must be the one loaded: its anchor has to land exactly on the exported function.
            if ((ulong)info.Base + anchorAt != (ulong)anchor) return false;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)((ulong)info.Base + setter);
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            s_previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, &OnMouseButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The left-button events since the last call, in order: true a press, false a release.</summary>
    public static List<bool> TakeLeft()
    {
        var events = PendingLeft.ToList();
        PendingLeft.Clear();
        return events;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && action is 0 or 1 && PendingLeft.Count < 64) PendingLeft.Enqueue(action == 1);
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
