using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// Hands the frame's drawing to OpenGL without waiting for it: a software renderer's threads then rasterise
/// it while the loop simulates the next frame, and the swap that shows it waits only for what is left.
/// On a system without Linux's libGL only Raylib's own batch is sent, and the swap does the rest.
/// </summary>
internal static partial class GpuFlush
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Start()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable)
        {
            return;
        }

        try
        {
            Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();
}
