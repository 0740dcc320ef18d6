/*
 * Paints the UI's pictures in memory with raylib's image functions and keeps them as GPU textures
 * to look up by name. The constructor and its helpers pass each finished image to Add, which
 * uploads it, frees the CPU copy and files the texture. Icon, Flag and Portrait create a canvas of
 * fixed size and run a Painter over it, where later shapes cover earlier ones, so the order of
 * draw calls matters. After construction TryGet only reads the dictionary, until Dispose unloads
 * the textures. Create the library once raylib's window is open and dispose it before the window
 * closes, since texture calls need its graphics context.
 */
using Kalvost.Engine.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Ui;

/// <summary>
/// Sprites by name, generated at start (there are no image files): white shapes the image's
/// colour tints, one per <see cref="SpriteNames"/> entry. Unknown names draw as a plain
/// rectangle in the image's colour.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    /// <summary>
    /// Owns the GPU textures: what TryGet hands out stays valid only until Dispose. Names match
    /// without regard to case.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);

    public SpriteLibrary()
    {
        // The 0.9 keeps the disc solid for nine tenths of its 32-pixel radius, about 29 pixels;
        // the last 3 or so fade to clear, which gives a soft edge when the sprite is scaled.
        Add(SpriteNames.Circle, Raylib.GenImageGradientRadial(64, 64, 0.9f, Color.White, Color.Blank));
        // clear centre, solid rim: the radial gradient inverted
        Add(SpriteNames.Vignette, Raylib.GenImageGradientRadial(128, 128, 0.3f, Color.Blank, Color.White));
        // The end colour keeps an alpha of 60 out of 255, about 24 percent, so the faint end still
        // shows instead of vanishing.
        Add(SpriteNames.Gradient, Raylib.GenImageGradientLinear(64, 64, 0, Color.White, new Color(255, 255, 255, 60)));
        // Checks of 8 pixels on a 64-pixel side give 8 by 8 cells. The light grey cells come out
        // as a darker shade of whatever colour tints the image.
        Add(SpriteNames.Checker, Raylib.GenImageChecked(64, 64, 8, 8, Color.White, Color.LightGray));
        // The pixels are random, roughly half of them white, so the pattern is not a fixed one to
        // compare screenshots against.
        Add(SpriteNames.Noise, Raylib.GenImageWhiteNoise(64, 64, 0.5f));
        Add(SpriteNames.Heart, Icon(static (ref Raylib_cs.Image i) =>
        {
            // The two lobes span x 6 to 34 and 30 to 58. Their 4-pixel overlap closes the middle,
            // and the triangle below starts at row 29, inside both circles, so no seam shows.
            Raylib.ImageDrawCircle(ref i, 20, 24, 14, Color.White);
            Raylib.ImageDrawCircle(ref i, 44, 24, 14, Color.White);
            // Counter-clockwise, as raylib fills only that winding.
            Raylib.ImageDrawTriangle(ref i, new(7, 29), new(32, 58), new(57, 29), Color.White);
        }));
        Add(SpriteNames.Coin, Icon(static (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawCircle(ref i, 32, 32, 28, Color.White);
            // Tinting multiplies, so a grey of 170 out of 255 shows as two thirds of the image's
            // colour: the ring stays visible on the disc whatever the tint.
            Raylib.ImageDrawCircleLines(ref i, 32, 32, 21, new Color(170, 170, 170, 255));
        }));
        Add(SpriteNames.Flag, Icon(static (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 10, 6, 5, 54, Color.LightGray);
            Raylib.ImageDrawRectangle(ref i, 15, 8, 40, 26, Color.White);
        }));
        Add(SpriteNames.Cross, Icon(static (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawLineEx(ref i, new(12, 12), new(52, 52), 10, Color.White);
            Raylib.ImageDrawLineEx(ref i, new(52, 12), new(12, 52), 10, Color.White);
        }));
        Add(SpriteNames.Arrow, Icon(static (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 8, 26, 30, 12, Color.White);
            // The head's base at x 36 lies 2 pixels inside the shaft, which ends at 38, so the two
            // join without a gap. Its corners run top, bottom, tip to keep the winding raylib
            // fills.
            Raylib.ImageDrawTriangle(ref i, new(36, 12), new(36, 52), new(58, 32), Color.White);
        }));
        // a plus: the cross above is an X and reads as "cancel" on a pickup preview
        Add(SpriteNames.Medikit, Icon(static (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 24, 8, 16, 48, Color.White);
            Raylib.ImageDrawRectangle(ref i, 8, 24, 48, 16, Color.White);
        }));
        AddWeaponIcons();
        AddItemIcons();
        AddPortraits();
        AddFlags();
    }

    /// <summary>The seven language flags, 96×64 and in colour.</summary>
    private void AddFlags()
    {
        var white = new Color(245, 245, 245, 255);
        var red = new Color(206, 17, 38, 255);
        Add(SpriteNames.FlagEnglish, Flag(new Color(1, 33, 105, 255), (ref Raylib_cs.Image i) =>
        {
            // Painted from back to front: white diagonals, thinner red ones over them, then the
            // upright cross the same way. The white bars are 16 wide and the red ones 10, which
            // leaves a 3-pixel white edge on both sides (24 to 27 and 37 to 40).
            Raylib.ImageDrawLineEx(ref i, new(0, 0), new(96, 64), 12, white);
            Raylib.ImageDrawLineEx(ref i, new(96, 0), new(0, 64), 12, white);
            Raylib.ImageDrawLineEx(ref i, new(0, 0), new(96, 64), 4, red);
            Raylib.ImageDrawLineEx(ref i, new(96, 0), new(0, 64), 4, red);
            Raylib.ImageDrawRectangle(ref i, 0, 24, 96, 16, white);
            Raylib.ImageDrawRectangle(ref i, 40, 0, 16, 64, white);
            Raylib.ImageDrawRectangle(ref i, 0, 27, 96, 10, red);
            Raylib.ImageDrawRectangle(ref i, 43, 0, 10, 64, red);
        }));
        Add(SpriteNames.FlagChinese, Flag(new Color(222, 41, 16, 255), (ref Raylib_cs.Image i) =>
        {
            var gold = new Color(255, 222, 0, 255);
            Star(ref i, 18, 17, 10, gold);
            Star(ref i, 33, 6, 3, gold);
            Star(ref i, 39, 12, 3, gold);
            Star(ref i, 39, 21, 3, gold);
            Star(ref i, 33, 27, 3, gold);
        }));
        Add(SpriteNames.FlagJapanese, Flag(white, (ref Raylib_cs.Image i) => Raylib.ImageDrawCircle(ref i, 48, 32, 19, new Color(188, 0, 45, 255))));
        Add(SpriteNames.FlagFrench, Flag(white, (ref Raylib_cs.Image i) =>
        {
            // Only the outer thirds are painted; the white field shows through between x 32 and 64
            // as the middle stripe.
            Raylib.ImageDrawRectangle(ref i, 0, 0, 32, 64, new Color(0, 35, 149, 255));
            Raylib.ImageDrawRectangle(ref i, 64, 0, 32, 64, new Color(237, 41, 57, 255));
        }));
        Add(SpriteNames.FlagGerman, Flag(new Color(0, 0, 0, 255), (ref Raylib_cs.Image i) =>
        {
            // The black field remains as the top 21 rows; red takes 22 and gold 21, which adds up
            // to the full 64.
            Raylib.ImageDrawRectangle(ref i, 0, 21, 96, 22, new Color(221, 0, 0, 255));
            Raylib.ImageDrawRectangle(ref i, 0, 43, 96, 21, new Color(255, 206, 0, 255));
        }));
        Add(SpriteNames.FlagItalian, Flag(white, (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 0, 0, 32, 64, new Color(0, 146, 70, 255));
            Raylib.ImageDrawRectangle(ref i, 64, 0, 32, 64, new Color(206, 43, 55, 255));
        }));
        Add(SpriteNames.FlagPortuguese, Flag(new Color(0, 156, 59, 255), (ref Raylib_cs.Image i) =>
        {
            var yellow = new Color(255, 223, 0, 255);
            // counter-clockwise, as raylib fills only that winding
            Raylib.ImageDrawTriangle(ref i, new(48, 6), new(8, 32), new(88, 32), yellow);
            // The lower half shares the edge at row 32 with the upper one, so together they make
            // one diamond without a seam.
            Raylib.ImageDrawTriangle(ref i, new(8, 32), new(48, 58), new(88, 32), yellow);
            Raylib.ImageDrawCircle(ref i, 48, 32, 14, new Color(0, 39, 118, 255));
        }));
    }

    /// <summary>
    /// Fills a 96×64 canvas with the field colour, then lets the painter draw over it, so a painter
    /// needs to add only what differs from the field. The colours are final: a tint other than
    /// white would shift them. The caller owns the returned image, and Add frees it.
    /// </summary>
    private static Raylib_cs.Image Flag(Color field, Painter paint)
    {
        var image = Raylib.GenImageColor(96, 64, field);
        paint(ref image);
        return image;
    }

    /// <summary>A five-pointed star as a filled centre and five points.</summary>
    private static void Star(ref Raylib_cs.Image i, int cx, int cy, int r, Color color)
    {
        // Integer arithmetic gives a centre radius of 4 for r = 10 and 1 for r = 3. Max keeps a
        // dot for r below 3, where r * 2 / 5 would be 0.
        Raylib.ImageDrawCircle(ref i, cx, cy, Math.Max(1, r * 2 / 5), color);
        for (int k = 0; k < 5; k++)
        {
            // Image y grows downwards, so -90 degrees points up and the first tip stands upright;
            // each further tip is 72 degrees on.
            double a = -Math.PI / 2 + k * 2 * Math.PI / 5;
            // The inner corners lie 36 degrees to either side of the tip, halfway to the
            // neighbouring tips, so adjacent points meet there. For r = 10 at (18, 17) the first
            // tip is (18, 7) and its corners are about (15.6, 13.8) and (20.4, 13.8).
            double l = a - Math.PI / 5, rr = a + Math.PI / 5;
            float inner = r * 0.4f;
            var tip = new System.Numerics.Vector2(cx + (float)Math.Cos(a) * r, cy + (float)Math.Sin(a) * r);
            var left = new System.Numerics.Vector2(cx + (float)Math.Cos(l) * inner, cy + (float)Math.Sin(l) * inner);
            var right = new System.Numerics.Vector2(cx + (float)Math.Cos(rr) * inner, cy + (float)Math.Sin(rr) * inner);
            Raylib.ImageDrawTriangle(ref i, tip, left, right, color);
            // The same corners in the opposite order, so the point is filled whichever winding
            // raylib accepts.
            Raylib.ImageDrawTriangle(ref i, tip, right, left, color);
        }
    }

    /// <summary>
    /// The six speaker portraits, 96 px and in colour: a face on a backdrop, told apart by headgear,
    /// hair and beard (a steel helm and brown beard, long pink hair and a tiara, a red plumed helm, a
    /// gold crown and white beard, a blue cap, a purple hood and grey beard).
    /// </summary>
    private void AddPortraits()
    {
        var skin = new Color(232, 190, 150, 255);
        var steel = new Color(160, 165, 178, 255);
        Add(SpriteNames.PortraitCommander, Portrait(new Color(60, 70, 90, 255), skin, (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 26, 16, 44, 20, steel);
            // The nose guard spans x 44 to 52 and fits between the eyes, which end at 43 and begin
            // at 53. Widening it would cover them.
            Raylib.ImageDrawRectangle(ref i, 44, 36, 8, 18, steel);
            Raylib.ImageDrawRectangle(ref i, 32, 62, 32, 14, new Color(110, 70, 40, 255));
        }));
        Add(SpriteNames.PortraitYolenne, Portrait(new Color(90, 40, 80, 255), skin, (ref Raylib_cs.Image i) =>
        {
            var hair = new Color(255, 144, 229, 255);
            // The side strands reach 8 pixels into the face on each side and run down to row 82,
            // over the shoulders that start at row 78.
            Raylib.ImageDrawRectangle(ref i, 20, 20, 12, 62, hair);
            Raylib.ImageDrawRectangle(ref i, 64, 20, 12, 62, hair);
            Raylib.ImageDrawRectangle(ref i, 28, 16, 40, 12, hair);
            Raylib.ImageDrawTriangle(ref i, new(40, 16), new(48, 4), new(56, 16), new Color(250, 220, 90, 255));
        }));
        Add(SpriteNames.PortraitGuard, Portrait(new Color(50, 30, 25, 255), skin, (ref Raylib_cs.Image i) =>
        {
            var red = new Color(253, 89, 59, 255);
            Raylib.ImageDrawRectangle(ref i, 24, 14, 48, 22, red);
            Raylib.ImageDrawRectangle(ref i, 44, 2, 8, 14, red);
            Raylib.ImageDrawRectangle(ref i, 30, 60, 36, 6, new Color(70, 50, 40, 255));
        }));
        Add(SpriteNames.PortraitEmperor, Portrait(new Color(30, 70, 35, 255), skin, (ref Raylib_cs.Image i) =>
        {
            var gold = new Color(240, 200, 60, 255);
            Raylib.ImageDrawRectangle(ref i, 26, 14, 44, 10, gold);
            Raylib.ImageDrawTriangle(ref i, new(26, 14), new(32, 2), new(38, 14), gold);
            Raylib.ImageDrawTriangle(ref i, new(42, 14), new(48, 2), new(54, 14), gold);
            Raylib.ImageDrawTriangle(ref i, new(58, 14), new(64, 2), new(70, 14), gold);
            Raylib.ImageDrawRectangle(ref i, 28, 58, 40, 26, new Color(245, 245, 245, 255));
        }));
        Add(SpriteNames.PortraitSoldier, Portrait(new Color(35, 55, 80, 255), skin, (ref Raylib_cs.Image i) =>
        {
            var blue = new Color(143, 210, 255, 255);
            Raylib.ImageDrawRectangle(ref i, 24, 16, 48, 16, blue);
            // The brim overlaps the cap by 2 rows, so no skin shows between them, sticks out 4
            // pixels on each side and ends at row 35, above the eyes at row 42.
            Raylib.ImageDrawRectangle(ref i, 20, 30, 56, 5, blue);
        }));
        Add(SpriteNames.PortraitOstavia, Portrait(new Color(20, 20, 40, 255), skin, (ref Raylib_cs.Image i) =>
        {
            var hood = new Color(120, 60, 170, 255);
            Raylib.ImageDrawTriangle(ref i, new(16, 44), new(48, 0), new(80, 44), hood);
            Raylib.ImageDrawRectangle(ref i, 16, 40, 10, 50, hood);
            Raylib.ImageDrawRectangle(ref i, 70, 40, 10, 50, hood);
            Raylib.ImageDrawTriangle(ref i, new(30, 58), new(48, 92), new(66, 58), new Color(170, 170, 175, 255));
        }));
    }

    /// <summary>
    /// Draws what the portraits share on a 96×96 canvas: shoulders, a face of radius 24 around (48,
    /// 46) and two eyes placed evenly about x 48. The features go on last, so headgear and beards
    /// cover the face; anything painted on rows 42 to 47 can hide the eyes.
    /// </summary>
    private static Raylib_cs.Image Portrait(Color backdrop, Color skin, Painter features)
    {
        var image = Raylib.GenImageColor(96, 96, backdrop);
        Raylib.ImageDrawRectangle(ref image, 18, 78, 60, 18, new Color(40, 40, 48, 255));
        Raylib.ImageDrawCircle(ref image, 48, 46, 24, skin);
        Raylib.ImageDrawRectangle(ref image, 38, 42, 5, 5, new Color(30, 30, 30, 255));
        Raylib.ImageDrawRectangle(ref image, 53, 42, 5, 5, new Color(30, 30, 30, 255));
        features(ref image);
        return image;
    }

    /// <summary>The inventory's item icons: keys, drink, food and ammunition.</summary>
    private void AddItemIcons()
    {
        var shade = new Color(170, 170, 170, 255);
        Add(SpriteNames.KeyIcon, Icon((ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawCircle(ref i, 18, 32, 13, Color.White);
            // Raylib's image drawing overwrites pixels instead of blending, so the clear colour
            // cuts a real hole and leaves a ring 7 pixels thick.
            Raylib.ImageDrawCircle(ref i, 18, 32, 6, Color.Blank);
            Raylib.ImageDrawRectangle(ref i, 30, 29, 30, 6, Color.White);
            Raylib.ImageDrawRectangle(ref i, 48, 35, 5, 10, Color.White);
            Raylib.ImageDrawRectangle(ref i, 56, 35, 4, 7, Color.White);
        }));
        Add(SpriteNames.BottleIcon, Icon((ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 27, 4, 10, 6, shade);
            Raylib.ImageDrawRectangle(ref i, 28, 10, 8, 10, Color.White);
            Raylib.ImageDrawRectangle(ref i, 20, 20, 24, 40, Color.White);
            Raylib.ImageDrawRectangle(ref i, 20, 32, 24, 12, shade);
        }));
        Add(SpriteNames.CanIcon, Icon((ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 14, 14, 36, 40, Color.White);
            Raylib.ImageDrawRectangle(ref i, 14, 10, 36, 4, shade);
            Raylib.ImageDrawRectangle(ref i, 14, 54, 36, 4, shade);
            Raylib.ImageDrawRectangle(ref i, 14, 26, 36, 14, shade);
        }));
        Add(SpriteNames.AppleIcon, Icon((ref Raylib_cs.Image i) =>
        {
            // Two circles set 16 pixels apart merge into one body with a dip at the top, where the
            // stem goes in.
            Raylib.ImageDrawCircle(ref i, 24, 38, 17, Color.White);
            Raylib.ImageDrawCircle(ref i, 40, 38, 17, Color.White);
            Raylib.ImageDrawRectangle(ref i, 30, 8, 4, 14, shade);
            Raylib.ImageDrawCircle(ref i, 42, 14, 6, shade);
        }));
        Add(SpriteNames.AmmoIcon, Icon((ref Raylib_cs.Image i) =>
        {
            for (int k = 0; k < 3; k++)
            {
                // Cartridges start at x 12, 27 and 42, each 10 wide with a gap of 5, so the row
                // spans 12 to 52 and is centred in the icon.
                int x = 12 + k * 15;
                Raylib.ImageDrawRectangle(ref i, x, 24, 10, 32, shade);
                Raylib.ImageDrawRectangle(ref i, x, 14, 10, 10, Color.White);
                Raylib.ImageDrawCircle(ref i, x + 5, 14, 5, Color.White);
            }
        }));
    }

    /// <summary>The HUD weapon icons: each weapon's silhouette, blade up.</summary>
    private void AddWeaponIcons()
    {
        var grip = new Color(170, 170, 170, 255);
        Add(SpriteNames.SwordIcon, Icon((ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 29, 4, 6, 40, Color.White);
            // The tip sits on the blade's top edge at row 4; its corners run left, right, top to
            // keep the winding raylib fills.
            Raylib.ImageDrawTriangle(ref i, new(29, 4), new(35, 4), new(32, 0), Color.White);
            Raylib.ImageDrawRectangle(ref i, 18, 44, 28, 5, grip);
            Raylib.ImageDrawRectangle(ref i, 29, 49, 6, 12, grip);
        }));
        Add(SpriteNames.AxeIcon, Icon((ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 29, 6, 6, 54, grip);
            Raylib.ImageDrawRectangle(ref i, 35, 8, 16, 20, Color.White);
            // Rounds off the cutting edge: the block ends at x 51 and the circle carries the head
            // out to 61.
            Raylib.ImageDrawCircle(ref i, 50, 18, 11, Color.White);
        }));
        Add(SpriteNames.MaceIcon, Icon((ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 29, 24, 6, 36, grip);
            Raylib.ImageDrawCircle(ref i, 32, 16, 13, Color.White);
            // The head covers x 19 to 45 and rows 3 to 29, so this stud and the two below each
            // stick out 3 pixels past it.
            Raylib.ImageDrawRectangle(ref i, 30, 0, 4, 6, Color.White);
            Raylib.ImageDrawRectangle(ref i, 16, 14, 4, 4, Color.White);
            Raylib.ImageDrawRectangle(ref i, 44, 14, 4, 4, Color.White);
        }));
        Add(SpriteNames.KatanaIcon, Icon((ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawLineEx(ref i, new(20, 44), new(50, 4), 5, Color.White);
            // Drawn after the blade so that the guard covers its lower end and hides the joint
            // with the grip.
            Raylib.ImageDrawCircle(ref i, 19, 46, 6, grip);
            Raylib.ImageDrawLineEx(ref i, new(18, 47), new(10, 60), 5, grip);
        }));
        Add(SpriteNames.DaggersIcon, Icon((ref Raylib_cs.Image i) =>
        {
            // The blades mirror each other about x 32 and cross near row 37, just above the grips,
            // which carry on each blade's slant to the opposite side.
            Raylib.ImageDrawLineEx(ref i, new(14, 8), new(34, 40), 5, Color.White);
            Raylib.ImageDrawLineEx(ref i, new(50, 8), new(30, 40), 5, Color.White);
            Raylib.ImageDrawLineEx(ref i, new(34, 42), new(42, 56), 5, grip);
            Raylib.ImageDrawLineEx(ref i, new(30, 42), new(22, 56), 5, grip);
        }));
        Add(SpriteNames.HandGunIcon, Icon((ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawRectangle(ref i, 10, 20, 44, 12, Color.White);
            Raylib.ImageDrawRectangle(ref i, 14, 32, 12, 22, grip);
            Raylib.ImageDrawRectangle(ref i, 26, 32, 8, 6, grip);
        }));
    }

    /// <summary>
    /// A delegate of its own because Action cannot take a ref parameter, and raylib's image
    /// functions need the image by reference.
    /// </summary>
    private delegate void Painter(ref Raylib_cs.Image image);

    /// <summary>
    /// Starts from a fully clear 64×64 canvas, so whatever the painter leaves alone stays
    /// transparent. White parts take the image's full colour and grey parts a darker shade of it.
    /// </summary>
    private static Raylib_cs.Image Icon(Painter paint)
    {
        var image = Raylib.GenImageColor(64, 64, Color.Blank);
        paint(ref image);
        return image;
    }

    /// <summary>
    /// Takes ownership of the image: after the upload the CPU copy is freed, so the caller must not
    /// use it again. Names must differ by more than case, since a repeated name replaces the entry
    /// and Dispose unloads only the textures still in the dictionary.
    /// </summary>
    private void Add(string name, Raylib_cs.Image image)
    {
        _textures[name] = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Returns false and a default texture for an unknown name, which leaves the fallback to the
    /// caller. The library keeps ownership, so callers must not unload what they get.
    /// </summary>
    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    /// <summary>
    /// Clearing the dictionary makes a second call harmless and lets later lookups fail instead of
    /// returning unloaded textures.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
