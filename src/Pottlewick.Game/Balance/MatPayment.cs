namespace Pottlewick.Game.Balance;

/// <summary>One unlock mat of a run: its price, when it became live (payable) and when it was paid (null: never).</summary>
public sealed record MatPayment(string Mat, int Price, double LiveSecond, double? PaidSecond)
{
    /// <summary>Seconds from becoming live to being paid; null while unpaid.</summary>
    public double? Wait => PaidSecond - LiveSecond;
}
