using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Run;

// Coins, checkpoints and the level reward.
public sealed partial class gameManager
{
    public void OnCoinsCount(int Count)
    {
        CoinsPicked += Count;
        if (CoinsCountTxt != null) CoinsCountTxt.Text = CoinsPicked.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
        if (CoinsCountTxt != null) CoinsCountTxt.Text = CoinsPicked.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Prefs.SetInt(PrefKeys.Cash, Prefs.GetInt(PrefKeys.Cash) + CoinsPicked + 100);
        TotalCoinsPicked = Prefs.GetInt(PrefKeys.Cash);
    }
}
