using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

/// <summary>
/// One graphic to draw this frame, back to front: its final screen rectangle, its colour after
/// the selectable tint and canvas-group alpha, and the pixels per reference pixel (font scaling).
/// The renderer reads the graphic for the rest (an <see cref="Image"/>'s sprite and fill, a
/// <see cref="Text"/>'s runs and alignment). <see cref="Clip"/> is the scissor rectangle of a
/// <see cref="RectMask"/> above, if any.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Color Color, float Scale, Canvas Canvas, Rect? Clip);
