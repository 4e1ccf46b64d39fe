namespace Moto.Engine.Tweening;

/// <summary>Easing curves: progress 0..1 in, eased progress out (0 at the start, 1 at the end).</summary>
public enum Ease { Default, Linear, InElastic, InExpo, InOutFlash }

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InElastic:
                // Winds up with growing swings, then snaps to the end.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * t - 10f);
            case Ease.InOutFlash:
                // The flash curve with no extra flashes: slow out of the start, fast through the middle, slow into the end.
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            default:
                // Out-quadratic: quick start, soft landing.
                return 1f - (1f - t) * (1f - t);
        }
    }
}
