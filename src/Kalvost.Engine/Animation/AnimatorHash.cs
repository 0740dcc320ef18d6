namespace Kalvost.Engine.Animation;

/// <summary>Stable 32-bit FNV-1a hash of names, so ids match across runs and peers.</summary>
internal static class AnimatorHash
{
    public static int Of(ReadOnlySpan<char> name)
    {
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            h = (h ^ (byte)c) * 16777619;
            if (c > 0xFF) h = (h ^ (byte)(c >> 8)) * 16777619;
        }
        return (int)h;
    }

    /// <summary>Hash of "layer.state" without building the string.</summary>
    public static int OfPath(string layer, string state)
    {
        uint h = 2166136261;
        h = Mix(h, layer);
        h = (h ^ (byte)'.') * 16777619;
        h = Mix(h, state);
        return (int)h;
    }

    private static uint Mix(uint h, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            h = (h ^ (byte)c) * 16777619;
            if (c > 0xFF) h = (h ^ (byte)(c >> 8)) * 16777619;
        }
        return h;
    }
}
