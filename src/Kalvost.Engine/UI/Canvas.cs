using System.Numerics;

namespace Kalvost.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the window and is laid out in reference
/// pixels (1280×720) scaled to the window's size; a world-space canvas is a rectangle of its own
/// size centred on its object's projected position. Higher <see cref="SortOrder"/> draws on top
/// and takes pointer hits first. A canvas under another canvas is an ordinary node of it.
/// </summary>
public sealed class Canvas : UIRect
{
    private float _match = 0.5f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales by width, 1 by height, between them a geometric blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    /// <summary>
    /// For screen overlays: scale so the whole reference area fits the screen, whatever its shape,
    /// centred (a 16:10 or 4:3 window gets it centred top to bottom, a wider one across), instead of
    /// blending width and height by <see cref="MatchWidthOrHeight"/>.
    /// </summary>
    public bool FitReference { get; set; }

    /// <summary>
    /// Where a fitted reference area sits in the spare room of the window, 0..1 on each axis:
    /// (0.5, 0.5) centred; a HUD uses (0.5, 0) to keep its top row on the window's top edge.
    /// </summary>
    public Vector2 FitAlignment
    {
        get => _fitAlignment;
        set => _fitAlignment = Vector2.Clamp(float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : new Vector2(0.5f), Vector2.Zero, Vector2.One);
    }

    private Vector2 _fitAlignment = new(0.5f, 0.5f);

    /// <summary>Screen pixels per reference pixel, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>For world-space canvases: screen pixels per reference pixel at depth 1 (divided by depth).</summary>
    public float WorldScale { get; set; } = 1f;

    /// <summary>For world-space canvases: the camera's projection (the renderer or game sets it). Without one the canvas is hidden.</summary>
    public WorldToScreen? Projector { get; set; }

    /// <summary>False while a world-space canvas is behind the camera or has no projector.</summary>
    public bool IsVisible { get; internal set; } = true;

    internal float Depth;
    internal int RegistrationOrder;

    internal float ComputeScale(Vector2 screen)
    {
        var r = ReferenceResolution;
        if (r.X <= 0f || r.Y <= 0f) return 1f;
        if (FitReference) return MathF.Min(screen.X / r.X, screen.Y / r.Y);
        float lw = MathF.Log2(screen.X / r.X), lh = MathF.Log2(screen.Y / r.Y);
        return MathF.Pow(2f, lw + (lh - lw) * _match);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        World.GetOrAddSystem<UISystem>().AddCanvas(this);
    }

    protected internal override void OnDisable() => World.GetSystem<UISystem>()?.RemoveCanvas(this);
}
