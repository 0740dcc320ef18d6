using System.Numerics;

namespace Kalvost.Engine.UI;

/// <summary>A picture (by sprite name; none draws a plain rectangle of the colour), optionally filled partly (meters, bars).</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _alphaThreshold;

    /// <summary>Name of the sprite the renderer draws; null or empty draws a solid rectangle.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Filled part, 0..1 (non-finite values are ignored).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { if (float.IsFinite(value)) _fillAmount = Math.Clamp(value, 0f, 1f); }
    }

    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Pointer hits need the sprite's alpha at the point to reach this value (0: the whole rectangle
    /// takes hits). Needs <see cref="UISystem.SpriteAlpha"/>; without it every point counts as opaque.
    /// </summary>
    public float AlphaHitTestMinimumThreshold
    {
        get => _alphaThreshold;
        set { if (float.IsFinite(value)) _alphaThreshold = Math.Clamp(value, 0f, 1f); }
    }

    protected internal override bool HitsShape(Vector2 screenPoint, UISystem system)
    {
        if (_alphaThreshold <= 0f || string.IsNullOrEmpty(Sprite) || system.SpriteAlpha is null) return true;
        var r = ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var uv = new Vector2((screenPoint.X - r.X) / r.Width, (screenPoint.Y - r.Y) / r.Height);
        return system.SpriteAlpha(Sprite, uv) >= _alphaThreshold;
    }
}
