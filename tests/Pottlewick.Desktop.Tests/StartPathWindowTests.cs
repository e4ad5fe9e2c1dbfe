using System.Diagnostics;
using Pottlewick.Game.Content;

namespace Pottlewick.Desktop.Tests;

/// <summary>The window comes up through the loading scene: `play` with no store continues where the player left.</summary>
public sealed class StartPathWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-start-" + Guid.NewGuid().ToString("N"));

    public StartPathWindowTests()
    {
        // The shipped content with a store 3 laid out like store 1, so there are two stores to leave off in.
        ContentCopy(ContentLocator.Find()!, Content);
        string stores = Path.Combine(Content, ContentLinter.StoresFolder);
        string layout = File.ReadAllText(Path.Combine(stores, "store1.yaml")).Replace("\nstore: 1\n", "\nstore: 3\n", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(stores, "store3.yaml"), layout);
    }

    private string Content => Path.Combine(_dir, "content");

    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [DisplayFact]
    public void Play_without_a_store_opens_the_store_played_last_and_a_store_asked_for_opens_that_one()
    {
        Assert.StartsWith("store 1:", Summary(Play("--frames", "20")), StringComparison.Ordinal);

        Assert.StartsWith("store 3:", Summary(Play("--store", "3", "--frames", "20")), StringComparison.Ordinal);
        Assert.StartsWith("store 3:", Summary(Play("--frames", "20")), StringComparison.Ordinal);

        Assert.StartsWith("store 1:", Summary(Play("--store", "1", "--frames", "20")), StringComparison.Ordinal);
        Assert.StartsWith("store 1:", Summary(Play("--frames", "20")), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Travelling_from_the_map_opens_the_store_arrived_in_on_the_window_with_a_screen_of_its_own()
    {
        // From store 3 the map's first row goes to store 1: the welcome gift of a first visit is claimed, the map
        // is open when the trip starts; the store the window shows at the end is store 1 with none of store 3's
        // menus on it.
        string summary = Summary(Play("--store", "3", "--frames", "300", "--ui-script", "20:click:WelcomeGiftClaim; 40:click:MapButton; 70:click:Mart1Travel"));
        Assert.StartsWith("store 1:", summary, StringComparison.Ordinal);
        Assert.DoesNotContain("menus open", summary, StringComparison.Ordinal);

        // And the next start continues there.
        Assert.StartsWith("store 1:", Summary(Play("--frames", "20")), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void The_autoplay_bot_claims_a_first_visits_welcome_gift_instead_of_standing_behind_it()
    {
        string summary = Summary(Play("--store", "3", "--autoplay", "--frames", "60"));
        Assert.StartsWith("store 3:", summary, StringComparison.Ordinal);
        Assert.DoesNotContain("WelcomeGift", summary, StringComparison.Ordinal);
        // Store 3's gift is 100 coins; the bot may have spent a few of them in the first second.
        var wallet = System.Text.RegularExpressions.Regex.Match(summary, @"wallet (\d+)");
        Assert.True(wallet.Success, summary);
        Assert.InRange(int.Parse(wallet.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 100, 1_000);
    }

    private static string Summary(string output) =>
        output.Split('\n').FirstOrDefault(l => l.StartsWith("store ", StringComparison.Ordinal)) ?? $"(no summary in: {output})";

    private string Play(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "pottlewick.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("play");
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Data);
        psi.Environment["POTTLEWICK_CONTENT"] = Content;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("pottlewick play did not finish within two minutes");
        }

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
        return output.Result;
    }

    private static void ContentCopy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }
}
