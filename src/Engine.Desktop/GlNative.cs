using System.Runtime.InteropServices;

namespace Silkstrike.Engine.Desktop;

/// <summary>The few OpenGL 1.x entry points raylib does not wrap, read straight from the system's GL library.
/// Each is null where the library or the export is missing; callers then do without.</summary>
static unsafe class GlNative
{
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const int Texture2D = 0x0DE1;

    static readonly nint s_lib = Load();
    public static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)Export("glFinish");
    public static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Export("glFlush");
    public const uint DepthBufferBit = 0x100;
    public static readonly delegate* unmanaged<double, void> ClearDepth = (delegate* unmanaged<double, void>)Export("glClearDepth");
    public static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Export("glClear");
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");

    static nint Load()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var lib) ? lib : 0;
    }

    static nint Export(string name) => s_lib != 0 && NativeLibrary.TryGetExport(s_lib, name, out var f) ? f : 0;
}
