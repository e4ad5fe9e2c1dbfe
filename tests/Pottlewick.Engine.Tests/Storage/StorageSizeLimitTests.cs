using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>The 16 MB a save file may be, at its edge: exactly that much is written and read back, one byte more is refused.</summary>
public sealed class StorageSizeLimitTests : IDisposable
{
    private const long Limit = 16L * 1024 * 1024;

    private readonly TempDataDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_file_of_exactly_the_limit_saves_and_loads_and_one_byte_more_is_refused_leaving_it_as_it_was()
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        var path = _dir.SaveFile("Store1");

        // A one-letter text gives the size of everything around it; each further plain letter adds a byte.
        store.SetString("Store1", "blob", "a");
        store.Write("Store1");
        long around = new FileInfo(path).Length - 1;
        var fits = new string('a', (int)(Limit - around));

        store.SetString("Store1", "blob", fits);
        store.Write("Store1");
        Assert.Equal(Limit, new FileInfo(path).Length);
        var fresh = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.Equal(fits.Length, fresh.GetString("Store1", "blob").Length);
        Assert.Empty(fresh.LoadProblems);

        store.SetString("Store1", "blob", fits + "a");
        var e = Assert.Throws<SaveFailedException>(() => store.Write("Store1"));
        Assert.Contains("more than a save may be", e.Message, StringComparison.Ordinal);
        Assert.Equal(Limit, new FileInfo(path).Length);
        Assert.False(File.Exists(path + ".tmp"));
    }
}
