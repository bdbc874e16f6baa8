using System.Globalization;
using System.Text;

namespace Korvel.Pelmora.Batch;

/// <summary>How a match of the batch ended.</summary>
public enum MatchOutcome
{
    Win,
    Loss,

    /// <summary>The match did not reach its game-over window within the runner's cap.</summary>
    Timeout,
}

/// <summary>One played match as the batch runner records it.</summary>
public sealed class MatchResult
{
    /// <summary>Makes a result; <paramref name="crowds"/> is kept, not copied.</summary>
    public MatchResult(int match, int level, MatchOutcome outcome, float seconds, string rank, int[] crowds)
    {
        ArgumentNullException.ThrowIfNull(rank);
        ArgumentNullException.ThrowIfNull(crowds);
        Match = match;
        Level = level;
        Outcome = outcome;
        Seconds = seconds;
        Rank = rank;
        Crowds = crowds;
        Line = Format();
    }

    /// <summary>The match's number in the batch, from 1.</summary>
    public int Match { get; }

    /// <summary>The level progress the match was played at (the game's current level, from 1).</summary>
    public int Level { get; }

    /// <summary>Win, loss or timeout.</summary>
    public MatchOutcome Outcome { get; }

    /// <summary>Seconds of play, from the start of the match to its end (or to the cap).</summary>
    public float Seconds { get; }

    /// <summary>The player's place as the game-over window shows it ("#1"), or "#?" when there was none.</summary>
    public string Rank { get; }

    /// <summary>Final crowd sizes, the player's first, then the playing bots in the groups controller's order; empty (shown "-") without crowds.</summary>
    public IReadOnlyList<int> Crowds { get; }

    /// <summary>The result line: "match 1: level 3 win 42.7s rank #1 crowds 25,0,0,3".</summary>
    public string Line { get; }

    /// <inheritdoc />
    public override string ToString() => Line;

    private string Format()
    {
        var sb = new StringBuilder(64);
        sb.Append(CultureInfo.InvariantCulture, $"match {Match}: level {Level} ");
        sb.Append(Outcome switch
        {
            MatchOutcome.Win => "win",
            MatchOutcome.Loss => "loss",
            _ => "timeout",
        });
        sb.Append(CultureInfo.InvariantCulture, $" {Seconds:0.0}s rank {Rank} crowds ");
        if (Crowds.Count == 0)
        {
            sb.Append('-');
        }

        for (int i = 0; i < Crowds.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            sb.Append(Crowds[i].ToString(CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }
}
