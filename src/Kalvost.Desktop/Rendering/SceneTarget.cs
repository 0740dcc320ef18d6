using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// A framebuffer with a colour texture and a sampleable depth texture, so screen effects can read
/// the scene's depth. Edges clamp, so taps past the border repeat the border instead of wrapping.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    public SceneTarget(int width, int height, bool withDepth)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) throw new InvalidOperationException("Could not create a screen-effect framebuffer.");
        Rlgl.EnableFramebuffer(target.Id);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = color, Width = width, Height = height, Format = PixelFormat.UncompressedR8G8B8A8, Mipmaps = 1 };
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Rlgl.FramebufferAttach(target.Id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (withDepth)
        {
            target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, false), Width = width, Height = height, Format = (PixelFormat)19, Mipmaps = 1 };
            Raylib.SetTextureWrap(target.Depth, TextureWrap.Clamp);
            Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        bool ok = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        Target = target;
        if (!ok)
        {
            Dispose();
            throw new InvalidOperationException($"A {width}x{height} screen-effect framebuffer is incomplete.");
        }
    }

    public RenderTexture2D Target { get; }

    public Texture2D Color => Target.Texture;

    public Texture2D Depth => Target.Depth;

    public int Width => Target.Texture.Width;

    public int Height => Target.Texture.Height;

    public bool Fits(int width, int height) => Width == width && Height == height;

    public void Dispose()
    {
        Rlgl.UnloadTexture(Target.Texture.Id);
        // Unloading the framebuffer also deletes the depth texture attached to it.
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}
