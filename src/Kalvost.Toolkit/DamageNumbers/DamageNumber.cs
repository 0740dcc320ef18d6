using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.DamageNumbers;

/// <summary>
/// A floating number in the world: rises, shifts from the gradient's top colour to its bottom
/// colour and fades out over <see cref="Lifetime"/> seconds of game time, then ends (back to its
/// pool when it came from one).
/// </summary>
public sealed class DamageNumber : Behaviour
{
    public float Lifetime = 1f;
    public float RiseSpeed = 1.2f;
    public Text? Label;
    public TextGradient? Gradient;

    private float _age;

    public float Age => _age;

    public void SetValue(float amount)
    {
        if (Label is null) return;
        Label.Content = MathF.Round(amount).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnEnable() => _age = 0f;

    protected override void Start() => Apply();

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Transform.Position += new Vector3(0f, RiseSpeed * Time.DeltaTime, 0f);
        Apply();
        if (_age >= Lifetime) World.Pools.Despawn(GameObject);
    }

    private void Apply()
    {
        if (Label is null) return;
        float t = Lifetime > 0f ? MathUtil.Clamp01(_age / Lifetime) : 1f;
        var g = Gradient;
        var c = g is null ? Label.Color : Color.Lerp(g.Top, g.Bottom, t);
        // hold full strength for the first half, then fade
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        Label.Color = c.WithAlpha(alpha);
    }
}
