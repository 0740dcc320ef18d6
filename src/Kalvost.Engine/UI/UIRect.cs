using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// A rectangle of the UI tree, placed inside its parent's rectangle by anchors, pivot, position
/// and size (in the canvas's reference pixels; x right, y down, anchor (0,0) is the parent's
/// top-left corner). The object's local scale (x, y) scales it and its children about the pivot;
/// rotation is ignored. The UI system computes <see cref="ScreenRect"/> each frame.
/// </summary>
public class UIRect : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout results, written by the UI system.
    internal Rect LocalRectValue;
    internal Rect ScreenRectValue;
    internal Vector2 LayoutScale = Vector2.One;
    internal Vector2 LayoutOffset;
    internal float GroupAlpha = 1f;
    internal bool GroupInteractable = true;
    internal bool GroupBlocksRaycasts = true;
    internal Canvas? RootCanvas;
    internal int LayoutStamp = -1;
    internal Rect ClipValue;
    internal bool HasClipValue;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value, nameof(AnchorMin)); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value, nameof(AnchorMax)); }

    /// <summary>The point (normalised in the own rectangle) that the position places and scaling keeps still.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value, nameof(Pivot)); }

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value, nameof(AnchoredPosition)); }

    /// <summary>Size added to the anchors' span (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value, nameof(SizeDelta)); }

    /// <summary>
    /// Drawn and hit across the whole window while its children keep the canvas's reference area:
    /// the backdrop or dim overlay of a screen on a fitted canvas, which would otherwise leave the
    /// bands beside or above the reference area uncovered.
    /// </summary>
    public bool FillsScreen { get; set; }

    /// <summary>Rectangle in the parent's reference space, as of the last layout.</summary>
    public Rect LocalRect => LocalRectValue;

    /// <summary>Rectangle in screen pixels, as of the last layout (<see cref="UISystem.Layout"/>).</summary>
    public Rect ScreenRect => ScreenRectValue;

    /// <summary>Product of the alphas of the canvas groups above (and on) this node.</summary>
    public float EffectiveAlpha => GroupAlpha;

    /// <summary>False when a canvas group above says not interactable.</summary>
    public bool GroupAllowsInteraction => GroupInteractable;

    /// <summary>The root canvas this node was laid out under; null when it is under none.</summary>
    public Canvas? Canvas => RootCanvas;

    /// <summary>The screen rectangle a <see cref="RectMask"/> above clips this node to, if any.</summary>
    public Rect? ClipRect => HasClipValue ? ClipValue : null;

    /// <summary>Fills the parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Places the rectangle by its top-left corner at a fixed size inside the parent's top-left corner.</summary>
    public void SetTopLeft(Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Anchors at one normalised point of the parent, with a pivot, offset and size.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<UISystem>();
        if (GameObject.GetComponent<UIRect>() != this)
            World.Log.WriteOnce("ui:tworects:" + GameObject.Name, $"'{GameObject.Name}' has more than one UI rect (canvas, image, text…); only the first is laid out.");
    }

    private void Set(ref Vector2 field, Vector2 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            if (IsAttached) World.Log.WriteOnce("ui:nonfinite:" + what, $"Ignored a non-finite {what} on '{Name}'.");
            return;
        }
        field = value;
    }
}
