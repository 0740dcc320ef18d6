using System.Text.Json;
using Kalvost.Desktop.Platform;

namespace Kalvost.Desktop.Ui;

/// <summary>Something drawn over the 3D view in reference pixels that the pointer can click.</summary>
internal interface IUiLayer
{
    void Update(in PointerState pointer);

    void Draw(UiCanvas canvas);

    /// <summary>Centre (reference pixels) of the first active, interactable button reading exactly <paramref name="text"/>.</summary>
    bool TryFindButton(string text, out System.Numerics.Vector2 center);

    /// <summary>Writes the elements as a JSON array.</summary>
    void Dump(Utf8JsonWriter writer);

    /// <summary>Every text the layer can show, for loading glyphs.</summary>
    IEnumerable<string> Texts { get; }
}
