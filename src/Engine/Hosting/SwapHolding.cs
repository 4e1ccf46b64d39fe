namespace Moto.Engine.Hosting;

/// <summary>
/// Whether a window shows each finished frame at once or holds it until the next frame's update has run.
/// Held, the picture is handed to the GL and finished by it while the processor updates the game, instead
/// of one waiting for the other; shown at once, the frame keeps to the target rate and the picture is as
/// fresh as it can be. Frames that keep up with the target show at once; frames that fall behind it hold,
/// as they have no time to wait anyway. The margins either way keep a frame time near the target from
/// switching every frame.
/// </summary>
public sealed class SwapHolding
{
    /// <summary>Frames slower than the target period by this much start holding.</summary>
    public const float BehindAt = 1.1f;
    /// <summary>Held frames faster than this share of the period show at once again.</summary>
    public const float CaughtUpAt = 0.85f;

    private readonly float _period;

    /// <param name="targetFrameRate">The frame rate the window keeps to; 0 or less runs uncapped, which always holds.</param>
    public SwapHolding(int targetFrameRate)
    {
        _period = targetFrameRate > 0 ? 1f / targetFrameRate : 0f;
        Holding = _period == 0f;
    }

    public bool Holding { get; private set; }

    /// <summary>Takes the real time the last frame took, from the start of one to the start of the next;
    /// returns whether the next frame holds its picture.</summary>
    public bool Next(float lastFrameSeconds)
    {
        if (_period == 0f || !float.IsFinite(lastFrameSeconds)) return Holding;
        if (Holding ? lastFrameSeconds < _period * CaughtUpAt : lastFrameSeconds > _period * BehindAt) Holding = !Holding;
        return Holding;
    }
}
