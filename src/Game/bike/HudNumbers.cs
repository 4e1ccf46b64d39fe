namespace Moto.Game.Bike;

/// <summary>Decimal texts of small whole numbers, all made with the HUD so it allocates nothing while riding.</summary>
internal sealed class HudNumbers
{
    private const int Cached = 1000;
    private readonly string[] _texts = new string[Cached];

    public HudNumbers()
    {
        for (int i = 0; i < Cached; i++) _texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public string Of(int value) =>
        value >= 0 && value < Cached ? _texts[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
