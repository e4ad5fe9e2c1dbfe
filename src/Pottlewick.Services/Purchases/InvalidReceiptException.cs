namespace Pottlewick.Services.Purchases;

/// <summary>
/// A receipt that does not prove its purchase. The message is written for the player (it names what was
/// wrong, never the receipt's content or signature).
/// </summary>
public sealed class InvalidReceiptException : Exception
{
    public InvalidReceiptException()
    {
    }

    public InvalidReceiptException(string message)
        : base(message)
    {
    }

    public InvalidReceiptException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
