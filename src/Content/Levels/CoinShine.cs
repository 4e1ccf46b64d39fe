using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Levels;

/// <summary>
/// Turns the coins' shared texture so the glint painted on it runs round every coin's rim: one
/// change of one material a frame, whatever the number of coins, and nothing more to draw.
/// </summary>
internal sealed class CoinShine : Component
{
    public Material? Coin;
    /// <summary>Times a second the glint goes round.</summary>
    public float TurnsPerSecond = 0.6f;

    protected override void OnFrame()
    {
        if (Coin == null) return;
        Coin.TextureOffset = new Vector2(Mathx.Repeat(GameTime.Now * TurnsPerSecond, 1f), 0f);
    }
}
