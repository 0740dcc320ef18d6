using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

/// <summary>One recorded immediate-mode GUI element of this frame, in screen pixels; <see cref="Active"/> marks a pressed button or focused field.</summary>
public readonly record struct GuiDrawCall(GuiDrawKind Kind, Rect Rect, string Text, Color Color, bool Hovered, bool Active);
