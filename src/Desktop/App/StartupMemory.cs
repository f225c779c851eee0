using System.Runtime;
using System.Runtime.InteropServices;

namespace TeenPatti.Desktop.App;

/// <summary>
/// Gives back what start-up used only once (painted pictures, rasterised glyphs, the services' warm-up): a compacting
/// collection of the managed heap and, on Linux, the C library's freed heap returned to the system. Called once,
/// when the first screen has settled, so it never delays a frame that shows anything new.
/// </summary>
public static partial class StartupMemory
{
    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
