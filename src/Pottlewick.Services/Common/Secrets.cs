namespace Pottlewick.Services.Common;

/// <summary>Shortens secrets before they reach a log: enough to tell two keys apart, not enough to use one.</summary>
internal static class Secrets
{
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return "(empty)";
        }

        return secret.Length <= 8 ? $"({secret.Length} characters)" : $"{secret[..4]}…({secret.Length} characters)";
    }
}
