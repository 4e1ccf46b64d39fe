namespace Moto.Game.Bike;

/// <summary>Decimal texts of small whole numbers, made once each so the HUD does not allocate per frame.</summary>
internal sealed class HudNumbers
{
    private const int Cached = 1000;
    private readonly string?[] _texts = new string?[Cached];

    public string Of(int value)
    {
        if (value < 0 || value >= Cached) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return _texts[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
