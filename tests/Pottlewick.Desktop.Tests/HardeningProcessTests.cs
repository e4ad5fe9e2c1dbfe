using System.Diagnostics;
using Pottlewick.Desktop.Commands;
using Pottlewick.Game.Content;

namespace Pottlewick.Desktop.Tests;

/// <summary>`pottlewick` as a separate process meeting what a careless user or a broken disk does to it.</summary>
public sealed class HardeningProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-harden-" + Guid.NewGuid().ToString("N"));

    public HardeningProcessTests() => Directory.CreateDirectory(_root);

    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    internal static Process Start(string? content, params string[] args)
    {
        var dll = typeof(CommandLine).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (content is not null)
        {
            info.Environment["POTTLEWICK_CONTENT"] = content;
        }

        return Process.Start(info)!;
    }

    internal static (int Code, string Output, string Error) Finish(Process p)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the process did not end within two minutes");
        }

        return (p.ExitCode, output.Result, error.Result);
    }

    private string BrokenContent(string file, string find, string replace)
    {
        var shipped = ContentLocator.Find()!;
        var copy = Path.Combine(_root, "content");
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }

        string path = Path.Combine(copy, file);
        File.WriteAllText(path, File.ReadAllText(path).Replace(find, replace, StringComparison.Ordinal));
        return copy;
    }

    [Theory]
    [InlineData("stores/store1.csv", "\"ShelfCorn\",5,\n", "\"ShelfCorn\",5,\n\"PlantCorn\",5,\n", "already has a row")]
    [InlineData("items.yaml", "kind: Tomato, rewardPrize: 2,", "kind: Tomato,", "no rewardPrize")]
    [InlineData("templates/coins.yaml", "- name:", "broken: [1, 2\nmore: 3\n- name:", "never closed")]
    public void Simulate_on_content_with_errors_plays_but_exits_1_naming_them(string file, string find, string replace, string message)
    {
        var content = BrokenContent(file, find, replace);

        var (code, _, error) = Finish(Start(content, "simulate", "--store", "1", "--autoplay", "--seconds", "30", "--data-dir", DataDir));

        Assert.Equal(ExitCodes.Problem, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("problem", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Simulate_where_no_save_can_be_written_exits_1_saying_so()
    {
        // A file where the saves folder belongs: every write of the run fails.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "saves"), "not a folder");

        var (code, _, error) = Finish(Start(null, "simulate", "--store", "1", "--autoplay", "--seconds", "90", "--data-dir", DataDir));

        Assert.Equal(ExitCodes.Problem, code);
        Assert.Contains("no save could be written", error, StringComparison.Ordinal);
    }
}
