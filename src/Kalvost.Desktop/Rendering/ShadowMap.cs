using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// A depth-only render target the directional light renders casters into. With the GL functions at
/// hand its depth texture compares on sampling, and its filter picks hard (nearest) or soft (linear,
/// a 2x2 blend in one tap) shadows.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const int Nearest = 0x2600, Linear = 0x2601, MinFilter = 0x2801, MagFilter = 0x2800;
    private readonly GlFunctions? _gl;
    private bool? _soft;

    public ShadowMap(int size, GlFunctions? compare)
    {
        Size = size;
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) throw new InvalidOperationException("Could not create the shadow framebuffer.");
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 };
        target.Texture = new Texture2D { Width = size, Height = size };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!ok) throw new InvalidOperationException("The shadow framebuffer is incomplete.");
        Target = target;
        if (compare is { HasDepthCompare: true })
        {
            _gl = compare;
            Set(GlFunctions.TextureCompareMode, GlFunctions.CompareRefToTexture);
            Set(GlFunctions.TextureCompareFunc, GlFunctions.LessEqual);
        }
    }

    public int Size { get; }

    public RenderTexture2D Target { get; }

    /// <summary>Chooses hard or soft sampling (only changes the texture when the choice changed).</summary>
    public void SetSoft(bool soft)
    {
        if (_gl is null || _soft == soft) return;
        _soft = soft;
        Set(MinFilter, soft ? Linear : Nearest);
        Set(MagFilter, soft ? Linear : Nearest);
    }

    private void Set(int name, int value)
    {
        _gl!.BindTexture(GlFunctions.Texture2D, Target.Depth.Id);
        _gl.TexParameteri(GlFunctions.Texture2D, name, value);
        _gl.BindTexture(GlFunctions.Texture2D, 0);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
    }
}
