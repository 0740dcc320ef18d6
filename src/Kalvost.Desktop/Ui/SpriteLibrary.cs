using Raylib_cs;

namespace Kalvost.Desktop.Ui;

/// <summary>
/// Sprites by name, generated at start (there are no image files): simple icons a menu can
/// use. Unknown names draw as a plain rectangle in the image's colour.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);

    public SpriteLibrary()
    {
        Add("circle", Raylib.GenImageGradientRadial(64, 64, 0.9f, Color.White, Color.Blank));
        Add("gradient", Raylib.GenImageGradientLinear(64, 64, 0, Color.White, new Color(255, 255, 255, 60)));
        Add("checker", Raylib.GenImageChecked(64, 64, 8, 8, Color.White, Color.LightGray));
        Add("noise", Raylib.GenImageWhiteNoise(64, 64, 0.5f));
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
