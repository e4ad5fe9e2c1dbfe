/*
 * Runs the command line inside the test process with arguments that must fail, and checks the exit
 * code, a piece of the message and the absence of exception wording. The fake environment puts
 * HOME under the test's own temp folder, so a fallback to the home directory would leave a trace
 * there.
 */
using Pottlewick.Desktop.Commands;

namespace Pottlewick.Desktop.Tests;

/// <summary>What a user reads when a command line goes wrong: the real limit, in words, without the program's insides.</summary>
public sealed class CommandLineMessageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some cases never create the folder; the resulting DirectoryNotFoundException is an
        // IOException and is swallowed here.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The arguments ("DIR" stands for a fresh directory), the exit code and a fragment the message must hold.</summary>
    public static TheoryData<string[], int, string> Cases() => new()
    {
        { ["simulate", "--data-dir", "", "--seconds", "1"], ExitCodes.BadCommandLine, "--data-dir needs a directory name" },
        { ["saves", "list", "--data-dir", " "], ExitCodes.BadCommandLine, "--data-dir needs a directory name" },
        { ["simulate", "--seconds", "1e12", "--data-dir", "DIR"], ExitCodes.BadCommandLine, "at most 10000000" },
        { ["simulate", "--seconds", "1", "--data-dir", "/dev/null/pottlewick"], ExitCodes.Problem, "cannot use the data directory /dev/null/pottlewick" },
        { ["saves", "restore", "../Player", "--data-dir", "DIR"], ExitCodes.BadCommandLine, "Player" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_message_names_the_real_problem_in_words(string[] args, int exit, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Only an argument that is exactly "DIR" is swapped; one merely containing it stays.
        string[] real = [.. args.Select(a => a == "DIR" ? _dir : a)];

        int code = CommandLine.Run(real, output, error, name => name == "HOME" ? Path.Combine(_dir, "home") : null);

        // The streams are joined, so the test does not fix which one carries the message.
        string said = output.ToString() + error.ToString();
        Assert.Equal(exit, code);
        Assert.Contains(message, said, StringComparison.Ordinal);
        Assert.DoesNotContain("(Parameter", said, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", said, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_dir, "home")), "the home data directory was used");
    }
}
