namespace Pottlewick.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window and the full command line arrive with the desktop shell; until then the
        // executable says plainly that there is nothing to play yet.
        Console.Error.WriteLine("pottlewick: the game window is not built yet; run the tests with 'dotnet test'.");
        return args.Length == 0 ? 1 : 2;
    }
}
