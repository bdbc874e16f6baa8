namespace Korvel.Pelmora;

/// <summary>What one match pays, with its parts for the game-over window.</summary>
public readonly record struct PL_MatchPayout(int placeMoney, int knockoutMoney, int winMoney, int crystals)
{
    /// <summary>Money by place.</summary>
    public static readonly int[] PlaceMoney = [100, 60, 40];

    /// <summary>Money for the fourth place and below.</summary>
    public const int OtherPlaceMoney = 25;

    /// <summary>Money per person knocked out by the player's tosses.</summary>
    public const int MoneyPerKnockout = 5;

    /// <summary>Knockouts paid at most, so one lucky match cannot buy the whole shop.</summary>
    public const int MaxPaidKnockouts = 40;

    /// <summary>Money a victory adds.</summary>
    public const int WinMoney = 50;

    /// <summary>Victories on levels whose number is a multiple of this pay crystals.</summary>
    public const int CrystalLevelStep = 3;

    /// <summary>Crystals such a victory pays.</summary>
    public const int CrystalsPerWin = 2;

    /// <summary>All the money of the match.</summary>
    public int money => placeMoney + knockoutMoney + winMoney;

    /// <summary>
    /// The payout of a match: <paramref name="place"/> from 0 for the first, <paramref name="knockouts"/> by the
    /// player's tosses, the verdict, and the level's number (from 1) as the progress counts it.
    /// </summary>
    public static PL_MatchPayout For(int place, int knockouts, bool isWin, int level)
    {
        int byPlace = place >= 0 && place < PlaceMoney.Length ? PlaceMoney[place] : OtherPlaceMoney;
        int byKnockouts = Math.Clamp(knockouts, 0, MaxPaidKnockouts) * MoneyPerKnockout;
        int crystals = isWin && level > 0 && level % CrystalLevelStep == 0 ? CrystalsPerWin : 0;
        return new PL_MatchPayout(byPlace, byKnockouts, isWin ? WinMoney : 0, crystals);
    }
}
