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
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);

    public SpriteLibrary()
    {
        Add(SpriteNames.Circle, Raylib.GenImageGradientRadial(64, 64, 0.9f, Color.White, Color.Blank));
        Add(SpriteNames.Gradient, Raylib.GenImageGradientLinear(64, 64, 0, Color.White, new Color(255, 255, 255, 60)));
        Add(SpriteNames.Checker, Raylib.GenImageChecked(64, 64, 8, 8, Color.White, Color.LightGray));
        Add(SpriteNames.Noise, Raylib.GenImageWhiteNoise(64, 64, 0.5f));
        Add(SpriteNames.Heart, Icon(static (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawCircle(ref i, 20, 24, 14, Color.White);
            Raylib.ImageDrawCircle(ref i, 44, 24, 14, Color.White);
            // Counter-clockwise, as raylib fills only that winding.
            Raylib.ImageDrawTriangle(ref i, new(7, 29), new(32, 58), new(57, 29), Color.White);
        }));
        Add(SpriteNames.Coin, Icon(static (ref Raylib_cs.Image i) =>
        {
            Raylib.ImageDrawCircle(ref i, 32, 32, 28, Color.White);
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
            Raylib.ImageDrawTriangle(ref i, new(36, 12), new(36, 52), new(58, 32), Color.White);
        }));
    }

    private delegate void Painter(ref Raylib_cs.Image image);

    private static Raylib_cs.Image Icon(Painter paint)
    {
        var image = Raylib.GenImageColor(64, 64, Color.Blank);
        paint(ref image);
        return image;
    }

    private void Add(string name, Raylib_cs.Image image)
    {
        _textures[name] = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
