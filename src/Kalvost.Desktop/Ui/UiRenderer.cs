/*
 * Paints one frame of interface from what a UISystem has prepared. Draw walks the draw list in
 * order, sending texts to the reused TextLayout and images to a partial fill, a sprite, a tiled
 * surface or a plain rectangle, then paints the GUI calls over them. Rectangles arrive in window
 * pixels and are only converted to raylib's type. Draw belongs between raylib's BeginDrawing and
 * EndDrawing, and Font must hold the current atlas by then.
 */
using System.Numerics;
using Kalvost.Desktop.Rendering;
using Kalvost.Engine.UI;
using Raylib_cs;
using UiImage = Kalvost.Engine.UI.Image;

namespace Kalvost.Desktop.Ui;

/// <summary>
/// Draws the UI system's draw list (already laid out and scaled to the window) and the
/// immediate-mode GUI calls: images with fill modes and generated sprites, rich-text runs.
/// </summary>
internal sealed class UiRenderer
{
    private readonly SpriteLibrary _sprites;
    private readonly TextLayout _layout = new();

    /// <summary>Scenery textures tiled images may name.</summary>
    public Rendering.Textures.SurfaceTextureLibrary? Surfaces { get; set; }

    public UiRenderer(FontAtlas font, SpriteLibrary sprites)
    {
        Font = font;
        _sprites = sprites;
    }

    /// <summary>
    /// Settable because the atlas can be replaced while running; the window loop assigns the new
    /// one before drawing.
    /// </summary>
    public FontAtlas Font { get; set; }

    public void Draw(UISystem ui)
    {
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            switch (item.Graphic)
            {
                case Text text: DrawText(text, item); break;
                case UiImage image: DrawImage(image, item); break;
            }
        }
        var calls = ui.Gui.DrawCalls;
        for (int i = 0; i < calls.Count; i++) DrawGui(calls[i]);
    }

    private void DrawImage(UiImage image, UIDrawItem item)
    {
        var r = ToRl(item.Rect);
        var color = RlColor.From(item.Color);
        // A partial fill is drawn in flat colour without the sprite; at 1 or more the image goes
        // on to the cases below.
        if (image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            DrawFilled(image, r, color);
            return;
        }
        if (image.Sprite is { } name && _sprites.TryGet(name, out var tex))
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, color);
            return;
        }
        // scenery textures repeat, so a tiled image shows them at their own pixel size
        if (image.Type == ImageType.Tiled && image.Sprite is { } surface && Surfaces?.TryGet(surface, out var tile) == true)
        {
            // The source rectangle takes the target's size, not the texture's, so one texel covers
            // one pixel: a 300-pixel-wide image shows a 128-pixel tile about 2.3 times.
            Raylib.DrawTexturePro(tile, new Rectangle(0, 0, r.Width, r.Height), r, Vector2.Zero, 0f, color);
            return;
        }
        // Aims for a similar corner on larger panels: a shorter side of 200 gives 12 / 200 = 0.06,
        // while 40 would give 0.3 and is capped at 0.15. The inner Max prevents a division by
        // zero.
        if (image is Panel) Raylib.DrawRectangleRounded(r, Math.Min(0.15f, 12f / MathF.Max(1f, MathF.Min(r.Width, r.Height))), 6, color);
        else Raylib.DrawRectangleRec(r, color);
    }

    private static void DrawFilled(UiImage image, Rectangle r, Raylib_cs.Color color)
    {
        float f = image.FillAmount;
        if (f <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f;
                // Origin 1 anchors the bar at the right edge: with X 10, width 200 and fill 0.25
                // it starts at 160 and is 50 wide; otherwise it starts at 10.
                Raylib.DrawRectangleRec(image.FillOrigin == 1 ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : r with { Width = w }, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * f;
                // Origin 0 is the bottom.
                Raylib.DrawRectangleRec(image.FillOrigin == 1 ? r with { Height = h } : new Rectangle(r.X, r.Y + r.Height - h, r.Width, h), color);
                break;
            }
            default:
            {
                float span = image.FillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
                // Raylib angles: 0 = +X, growing clockwise on screen (y down). Origins: 0 bottom, 1 right, 2 top, 3 left.
                float start = (image.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                float sweep = span * f;
                float a0 = image.FillClockwise ? start - sweep : start;
                var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float radius = MathF.Min(r.Width, r.Height) / 2;
                // One segment per six degrees, but at least 4: a 90-degree sweep gets 15, a
                // 12-degree one gets 4.
                Raylib.DrawCircleSector(center, radius, a0, a0 + sweep, Math.Max(4, (int)(sweep / 6)), color);
                break;
            }
        }
    }

    private void DrawText(Text text, UIDrawItem item) => _layout.Draw(Font, text, item);

    private void DrawGui(GuiDrawCall call)
    {
        var r = ToRl(call.Rect);
        switch (call.Kind)
        {
            case GuiDrawKind.Box:
                Raylib.DrawRectangleRec(r, new Raylib_cs.Color(0, 0, 0, 160));
                break;
            case GuiDrawKind.Button:
                Raylib.DrawRectangleRec(r, call.Active ? new Raylib_cs.Color(70, 70, 80, 230) : call.Hovered ? new Raylib_cs.Color(110, 110, 125, 230) : new Raylib_cs.Color(85, 85, 100, 230));
                Raylib.DrawRectangleLinesEx(r, 1, new Raylib_cs.Color(200, 200, 210, 255));
                break;
            case GuiDrawKind.TextField:
            case GuiDrawKind.TextArea:
                Raylib.DrawRectangleRec(r, new Raylib_cs.Color(20, 20, 24, 220));
                Raylib.DrawRectangleLinesEx(r, 1, call.Active ? Raylib_cs.Color.SkyBlue : Raylib_cs.Color.Gray);
                break;
        }
        // The background is already painted here, so an empty text field still shows its box.
        if (string.IsNullOrEmpty(call.Text)) return;
        float size = 18f;
        float w = Font.Measure(call.Text, size);
        bool centred = call.Kind is GuiDrawKind.Button or GuiDrawKind.Box;
        // Box text sits 2 pixels below the top edge, button text is centred vertically (height 40
        // leaves 11 above), and other kinds start 2 pixels in from the top left corner.
        var at = centred ? new Vector2(r.X + (r.Width - w) / 2, r.Y + (call.Kind == GuiDrawKind.Box ? 2 : (r.Height - size) / 2)) : new Vector2(r.X + 2, r.Y + 2);
        Font.Draw(call.Text, at, size, RlColor.From(call.Color));
    }

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
