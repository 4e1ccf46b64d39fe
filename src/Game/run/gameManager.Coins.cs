using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Run;

// Coins, checkpoints and the level reward.
public sealed partial class gameManager
{
    public void OnCoinsCount(int Count)
    {
        CoinsPicked += Count;
        ShowCoins();
    }

    // Room for any count.
    private const int CoinDigits = 11;

    // Written into the text's own buffer (reserved as the level starts): a pickup mid-ride allocates nothing.
    private void ShowCoins()
    {
        if (CoinsCountTxt == null) return;
        Span<char> digits = stackalloc char[CoinDigits];
        CoinsPicked.TryFormat(digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        CoinsCountTxt.SetText(digits[..length]);
    }

    /// <summary>A checkpoint coin: worth ten.</summary>
    public void OnCoinPickAtCheckPoint()
    {
        TotalCoinsCount += 1;
        OnCoinsCount(10);
    }

    public void OnCheckPoint(int TotalCheckPoints, int ClearedCeckPoints)
    {
        if (CheckpointText != null) CheckpointText.Text = TotalCheckPoints + " / " + ClearedCeckPoints;
    }

    /// <summary>Pays the level reward: the picked coins and 100 more.</summary>
    public void OnTotalCoinsCount()
    {
        ShowCoins();
        Prefs.SetInt(PrefKeys.Cash, Prefs.GetInt(PrefKeys.Cash) + CoinsPicked + 100);
        TotalCoinsPicked = Prefs.GetInt(PrefKeys.Cash);
    }
}
