using System.Globalization;

namespace Pottlewick.Game.Replays;

/// <summary>How a replay ended: its final hash, the recorded one, and where it diverged (null: it did not).</summary>
public sealed record ReplayOutcome(ulong FinalHash, ulong RecordedHash, long? DivergedAt, long MatchedUpTo, long Ticks)
{
    public bool Matches => DivergedAt is null;

    /// <summary>What a player reads at the end of a replay.</summary>
    public string Describe(string file)
    {
        if (DivergedAt is not long at)
        {
            return string.Create(CultureInfo.InvariantCulture, $"replay of {file}: {Ticks} frames, state hash {StateHash.Format(FinalHash)} (as recorded)");
        }

        string where = at >= Ticks
            ? string.Create(CultureInfo.InvariantCulture, $"at the end (frame {at}): every recorded check matched, but the final state did not")
            : string.Create(CultureInfo.InvariantCulture, $"at frame {at} (the state still matched at frame {MatchedUpTo})");
        return $"replay of {file} diverged {where}: state hash {StateHash.Format(FinalHash)}, recorded {StateHash.Format(RecordedHash)}";
    }
}
