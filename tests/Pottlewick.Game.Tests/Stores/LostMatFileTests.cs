/*
 * Plays store 1 with the autoplayer, deletes the saved mat file and its backup, and opens the
 * store again over the same folder. The save check must report the loss in between, and the second
 * session must start with the same number of paid mats, pay more and leave saves that check clean.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 1 with its mat file and the backup both gone: the store goes on from what the fixtures remember.</summary>
public sealed class LostMatFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-lostmat-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Both sessions share _root, so the second reads what the first saved; the caller supplies the
    /// log to inspect it afterwards.
    /// </summary>
    private StoreSession Open(MemoryLog log)
    {
        var clock = new ManualClock();
        var session = new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        return session;
    }

    [Fact]
    public void The_mat_file_is_rebuilt_from_the_open_fixtures_and_the_store_carries_on()
    {
        int paidBefore;
        using (var session = Open(new MemoryLog()))
        {
            // At 60 steps a second this is eight minutes of play.
            session.Run(8 * 60 * 60);
            session.SaveAndPause();
            // Kept for comparison, because the file that is about to go belongs to this session's
            // progress.
            paidBefore = session.MatsPaid;
        }

        Assert.True(paidBefore >= 5, $"only {paidBefore} mats paid");
        string mat = Path.Combine(_root, "saves", "Mat1.json");
        File.Delete(mat);
        File.Delete(mat + ".bak");

        var check = new SaveMaintenance(_root);
        var output = new StringWriter();
        // One problem is expected, and the text must name the missing file.
        Assert.Equal(1, check.Check(output, WrittenSaveFiles.From(check.PreferenceInt)));
        Assert.Contains("Mat1", output.ToString(), StringComparison.Ordinal);

        var log = new MemoryLog();
        using (var session = Open(log))
        {
            session.Run(2);
            // Compared after only two steps, so the count comes from the restored state and not
            // from new purchases.
            Assert.Equal(paidBefore, session.MatsPaid);
            session.Run(4 * 60 * 60);
            Assert.True(session.MatsPaid > paidBefore, $"still {session.MatsPaid} mats paid after four more minutes");
            session.SaveAndPause();
        }

        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("not written", StringComparison.Ordinal));
        Assert.True(File.Exists(mat), "the mat file is written again");
        // Checks the folder again once the session has closed, now expecting no problems.
        Assert.Equal(0, new SaveMaintenance(_root).Check(TextWriter.Null, WrittenSaveFiles.From(new SaveMaintenance(_root).PreferenceInt)));
    }
}
