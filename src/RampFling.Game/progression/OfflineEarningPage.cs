using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.UI;

/// <summary>Coins for the time away: a minute pays the bonus level plus ten.</summary>
public sealed class OfflineEarningPage : Page
{
    /// <summary>When set as the page shows, it pays a random 500 to 1499 instead, once.</summary>
    public bool thirdUpgradeBonus;

    public int offlineBonus;

    public Text? BonusAmount;

    public override AllPages CurrentPage => AllPages.OfflineEarning;

    protected override void OnEnable()
    {
        if (thirdUpgradeBonus)
        {
            thirdUpgradeBonus = false;
            offlineBonus = GameRandom.Range(500, 1500);
        }
        else
        {
            // A clock set back gives a negative absence, which pays nothing rather than taking coins.
            var minutes = PlayClock.SinceLastPlayed() is { } away ? Math.Max(0, (int)away.TotalMinutes) : 0;
            offlineBonus = minutes * (GlobalVariables.BonusLevel + 10);
        }
        if (BonusAmount is not null)
            BonusAmount.Content = offlineBonus.ToString(CultureInfo.InvariantCulture);
    }

    public void Claim()
    {
        ButtonClickSound();
        GlobalVariables.AddCoins(offlineBonus);
        // Paid once: a second press on a page that stayed open pays nothing more.
        offlineBonus = 0;
        UIHandler.Instance?.CheckAndClosePopup();
    }
}
