using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>Compiles our GLSL; raylib falls back to its default shader on failure, which is refused here.</summary>
internal static class ShaderLoading
{
    /// <summary>The program of <paramref name="vertex"/> (null: raylib's) and <paramref name="fragment"/>, or an error naming <paramref name="name"/>.</summary>
    public static Shader Load(string? vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"The {name} did not compile.");
        return shader;
    }
}
