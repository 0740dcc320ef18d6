using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// The few GL entry points rlgl does not wrap (timer queries, depth-compare sampling), read from the
/// function pointers raylib's GL loader exports once the window's context exists. Any of them may be
/// missing (an old driver, another raylib build): callers check before use.
/// </summary>
internal sealed unsafe class GlFunctions
{
    public const int TimeElapsed = 0x88BF, QueryResult = 0x8866, QueryResultAvailable = 0x8867;
    public const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E, LessEqual = 0x0203;

    private GlFunctions(nint raylib)
    {
        GenQueries = (delegate* unmanaged<int, uint*, void>)Read(raylib, "glad_glGenQueries");
        DeleteQueries = (delegate* unmanaged<int, uint*, void>)Read(raylib, "glad_glDeleteQueries");
        BeginQuery = (delegate* unmanaged<int, uint, void>)Read(raylib, "glad_glBeginQuery");
        EndQuery = (delegate* unmanaged<int, void>)Read(raylib, "glad_glEndQuery");
        GetQueryObjectui64v = (delegate* unmanaged<uint, int, ulong*, void>)Read(raylib, "glad_glGetQueryObjectui64v");
        GetQueryObjectiv = (delegate* unmanaged<uint, int, int*, void>)Read(raylib, "glad_glGetQueryObjectiv");
        Finish = (delegate* unmanaged<void>)Read(raylib, "glad_glFinish");
        TexParameteri = (delegate* unmanaged<int, int, int, void>)Read(raylib, "glad_glTexParameteri");
        BindTexture = (delegate* unmanaged<int, uint, void>)Read(raylib, "glad_glBindTexture");
    }

    public delegate* unmanaged<int, uint*, void> GenQueries { get; }
    public delegate* unmanaged<int, uint*, void> DeleteQueries { get; }
    public delegate* unmanaged<int, uint, void> BeginQuery { get; }
    public delegate* unmanaged<int, void> EndQuery { get; }
    public delegate* unmanaged<uint, int, ulong*, void> GetQueryObjectui64v { get; }
    public delegate* unmanaged<uint, int, int*, void> GetQueryObjectiv { get; }
    public delegate* unmanaged<void> Finish { get; }
    public delegate* unmanaged<int, int, int, void> TexParameteri { get; }
    public delegate* unmanaged<int, uint, void> BindTexture { get; }

    public bool HasTimerQueries => GenQueries != null && DeleteQueries != null && BeginQuery != null && EndQuery != null
        && GetQueryObjectui64v != null && GetQueryObjectiv != null;

    public bool HasDepthCompare => TexParameteri != null && BindTexture != null;

    /// <summary>The loaded functions, or none when raylib's library cannot be found by name.</summary>
    public static GlFunctions? Load()
    {
        return NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint handle) ? new GlFunctions(handle) : null;
    }

    // The loader keeps each entry point in an exported variable; zero when the driver lacks it.
    private static nint Read(nint library, string name)
        => NativeLibrary.TryGetExport(library, name, out nint slot) ? *(nint*)slot : 0;
}
