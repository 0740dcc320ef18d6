using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

/// <summary>
/// A stretch of text in one style. <see cref="Color"/> and <see cref="Size"/> are null where no tag
/// set them, meaning the text component's own colour and font size.
/// </summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold, bool Italic, int? Size);
