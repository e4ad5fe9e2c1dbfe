namespace Pottlewick.Game.Stores;

/// <summary>One store's part of a chained run, as it stood when the player left it (or when the run ended there).</summary>
public sealed record StoreLeg
{
    public int Store { get; init; }

    /// <summary>Fixed steps spent in the store.</summary>
    public long Ticks { get; init; }

    /// <summary>The wallet as the player left.</summary>
    public int Cash { get; init; }

    public int MatsPaid { get; init; }

    public int MatsTotal { get; init; }

    public int StepsDone { get; init; }

    public int StepsTotal { get; init; }

    public int CustomersServed { get; init; }

    /// <summary>Every mat paid and every level bought.</summary>
    public bool Complete { get; init; }
}
