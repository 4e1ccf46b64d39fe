using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Game.Run;

/// <summary>Fills the loading screen's bar over the wait before the next scene loads.</summary>
public sealed class LoadingBar : Component
{
    public UiImage? Fill;
    private float _duration;
    private float _elapsed;

    public void Begin(float seconds)
    {
        _duration = MathF.Max(seconds, 0.01f);
        _elapsed = 0f;
        if (Fill != null) Fill.FillAmount = 0f;
    }

    protected override void OnFrame()
    {
        if (Fill == null || _duration <= 0f) return;
        _elapsed += GameTime.DeltaTime;
        Fill.FillAmount = Math.Clamp(_elapsed / _duration, 0f, 1f);
    }
}
