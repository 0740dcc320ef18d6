namespace Kalvost.Engine.Animation;

/// <summary>Bone enum names as strings, made once (Enum.ToString allocates).</summary>
internal static class BoneNames
{
    private static readonly string[] Names = Enum.GetNames<HumanBodyBones>();

    public static string Get(HumanBodyBones bone) => Names[(int)bone];
}
