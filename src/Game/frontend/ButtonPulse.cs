using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Game.Frontend;

/// <summary>A button's "press me" animation: a gentle beat of its scale while enabled.</summary>
public sealed class ButtonPulse : Component
{
    public float BeatsPerSecond = 1.2f;
    public float Amount = 0.06f;
    private float _t;

    protected override void OnEnabled() => _t = 0f;

    protected override void OnFrame()
    {
        _t += GameTime.RealDeltaTime * BeatsPerSecond;
        float k = 1f + Amount * MathF.Sin(_t * MathF.Tau) * MathF.Sin(_t * MathF.Tau);
        Transform.LocalScale = new Vector3(k, k, 1f);
    }

    protected override void OnDisabled() => Transform.LocalScale = Vector3.One;
}
