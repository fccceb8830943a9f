using System.Runtime.InteropServices;

namespace Silkstrike.Engine;

/// <summary>Hands memory the process no longer uses back to the system: a full, compacting collection of the managed
/// heap, then, where the C library offers it (glibc's malloc_trim), the free pages of the native heaps. The physics
/// keeps its stores there and the runtime compiles code there; what they free would otherwise stay with the process.</summary>
public static class MemoryReturn
{
    static volatile bool s_noTrim = !OperatingSystem.IsLinux();

    public static void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (s_noTrim) return;
        try { malloc_trim(0); }
        // Another C library (musl, say) has no such call: the managed heap alone is returned from then on.
        catch (DllNotFoundException) { s_noTrim = true; }
        catch (EntryPointNotFoundException) { s_noTrim = true; }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
