/*
 * Checks that SaveStore.Digest depends on the held values and not on how they got there. Filled
 * builds a store from a fixed set of values, optionally in reverse order or with one extra edit,
 * and Digest collects its bytes for comparison. One test expects equal bytes for equal contents,
 * the other expects different bytes after each small edit.
 */
using System.Buffers;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>The bytes a save store lays out for a state hash.</summary>
public sealed class SaveStoreDigestTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private static byte[] Digest(SaveStore store)
    {
        var bytes = new ArrayBufferWriter<byte>();
        store.Digest(bytes);
        // WrittenSpan covers only the bytes written, without the spare capacity of the buffer.
        return bytes.WrittenSpan.ToArray();
    }

    private SaveStore Filled(bool reversed, Action<SaveStore>? change = null)
    {
        // Each store gets its own subdirectory, so two stores in one test cannot read each other's
        // files.
        var store = new SaveStore(Path.Combine(_dir.DataDir, Guid.NewGuid().ToString("N")), new MemoryLog());
        var steps = new List<Action<SaveStore>>
        {
            s => s.SetInt("Store1", "Counter", 3),
            s => s.SetFloat("Store1", "Timer", 1.5f),
            s => s.SetString("Player", "Name", "Pip"),
            s => s.SetIntList("Mat1", "Paid", [1, 2, 3]),
            s => s.SetBool("Mat1", "Open", true),
        };
        if (reversed)
        {
            steps.Reverse();
        }

        foreach (var step in steps)
        {
            step(store);
        }

        // The edit runs after all the base values are set, so it is the only difference from an
        // unedited store.
        change?.Invoke(store);
        return store;
    }

    [Fact]
    public void The_same_values_set_in_another_order_or_read_back_from_storage_give_the_same_bytes()
    {
        var first = Filled(reversed: false);
        // The values must be on storage before the second store opens the same directory.
        first.WriteAll();
        var reread = new SaveStore(first.DataDirectory, new MemoryLog());
        foreach (var file in new[] { "Store1", "Player", "Mat1" })
        {
            // Looking up one known key per file makes sure all three have been read back before
            // the digests are compared.
            Assert.True(reread.HasKey(file, file switch { "Store1" => "Counter", "Player" => "Name", _ => "Paid" }));
        }

        Assert.Equal(Digest(first), Digest(Filled(reversed: true)));
        Assert.Equal(Digest(first), Digest(reread));
    }

    [Theory]
    [InlineData("an int")]
    [InlineData("a float's last bit")]
    [InlineData("a string")]
    [InlineData("a list entry")]
    [InlineData("a new key")]
    [InlineData("a value moved to another file")]
    public void Any_change_of_what_is_held_changes_the_bytes(string change)
    {
        // Each edit is as small as its kind allows. Adding 1 to the bits of 1.5f gives the next
        // float, about 1.5000001, which rounding would hide. The new key holds 0, so the key
        // itself must count and not just a value that differs from the default.
        Action<SaveStore> edit = change switch
        {
            "an int" => s => s.SetInt("Store1", "Counter", 4),
            "a float's last bit" => s => s.SetFloat("Store1", "Timer", BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1.5f) + 1)),
            "a string" => s => s.SetString("Player", "Name", "Pop"),
            "a list entry" => s => s.SetIntList("Mat1", "Paid", [1, 2, 4]),
            "a new key" => s => s.SetInt("Store1", "Other", 0),
            _ => MoveOpenToStore1,
        };

        Assert.NotEqual(Digest(Filled(reversed: false)), Digest(Filled(reversed: false, edit)));
    }

    /// <summary>
    /// Key and value stay the same and only the file differs, so the bytes must also depend on
    /// which file holds an entry.
    /// </summary>
    private static void MoveOpenToStore1(SaveStore s)
    {
        s.DeleteKey("Mat1", "Open");
        s.SetBool("Store1", "Open", true);
    }
}
