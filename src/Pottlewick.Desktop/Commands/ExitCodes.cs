namespace Pottlewick.Desktop.Commands;

/// <summary>What the executable returns: 0 success, 1 a reported problem, 2 a bad command line.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Problem = 1;
    public const int BadCommandLine = 2;
}
