/*
 * Runs random operation sequences against a SaveStore and a dictionary model side by side. The
 * model has two layers: cached follows each set and delete, and written takes a copy whenever a
 * file is saved. A reload replaces cached with written, just as a new store forgets unsaved
 * changes. AssertAgrees compares the store with cached after every operation, so a failure shows
 * up at the step that caused it.
 */
using CsCheck;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>Any sequence of sets, deletes, writes and reloads leaves the store agreeing with a plain model:
/// the cache holds what was set, and a reload holds what was last written.</summary>
public sealed class SaveStorePropertyTests
{
    private static readonly string[] Files = ["Store1", "Mat1", "Player"];
    /// <summary>
    /// The keys include a space, a non-ASCII letter and braces, which must survive as JSON names.
    /// </summary>
    private static readonly string[] Keys = ["Counter1", "numberOfCustomerServed Store1", "a", "Ä{0}_b"];

    /// <summary>
    /// CsCheck ranges include both ends, hence the Length - 1. Kinds 0 to 8 have their own case and
    /// both 9 and 10 mean reload, so a reload is drawn twice as often as any other step. The string
    /// alphabet holds quotes, a backslash and a newline to exercise escaping.
    /// </summary>
    private static readonly Gen<Op> GenOp =
        Gen.Select(Gen.Int[0, 10], Gen.Int[0, Files.Length - 1], Gen.Int[0, Keys.Length - 1], Gen.Int, Gen.Float,
                Gen.String["abcé日\"\\\n {}"], Gen.Int.Array[0, 8])
            .Select((kind, file, key, i, f, s, list) => new Op(kind, file, key, i, f, s, list));

    [Fact]
    public void Any_sequence_of_sets_writes_and_reloads_round_trips()
    {
        GenOp.Array[1, 40].Sample(ops =>
        {
            // Each sequence starts in a directory of its own, so no files carry over from the one
            // before.
            using var dir = new TempDataDirectory();
            var store = new SaveStore(dir.DataDir, NullLog.Instance);
            var cached = NewModel();
            var written = NewModel();
            foreach (var op in ops)
            {
                var file = Files[op.File];
                var key = Keys[op.Key];
                switch (op.Kind)
                {
                    case 0: store.SetInt(file, key, op.Int); cached[op.File][key] = op.Int; break;
                    case 1: store.SetFloat(file, key, op.Float); cached[op.File][key] = op.Float; break;
                    case 2: store.SetBool(file, key, op.Int % 2 == 0); cached[op.File][key] = op.Int % 2 == 0; break;
                    case 3: store.SetString(file, key, op.Text); cached[op.File][key] = op.Text; break;
                    // The model keeps its own copy of the list, so it shares no array with the
                    // store.
                    case 4: store.SetIntList(file, key, op.List); cached[op.File][key] = op.List.ToArray(); break;
                    case 5: store.DeleteKey(file, key); cached[op.File].Remove(key); break;
                    // Copying the dictionary freezes what was saved; sharing it would let later
                    // unsaved sets slip into the written layer.
                    case 6: store.Write(file); written[op.File] = new(cached[op.File]); break;
                    case 7:
                        store.WriteAll();
                        for (int f = 0; f < Files.Length; f++)
                        {
                            written[f] = new(cached[f]);
                        }

                        break;
                    // Deleting a file takes effect on storage at once, so both layers are cleared,
                    // whereas DeleteKey reaches storage only with the next write.
                    case 8: store.DeleteFile(file); cached[op.File].Clear(); written[op.File].Clear(); break;
                    default:
                        store = new SaveStore(dir.DataDir, NullLog.Instance);
                        for (int f = 0; f < Files.Length; f++)
                        {
                            cached[f] = new(written[f]);
                        }

                        Assert.Empty(store.LoadProblems);
                        break;
                }

                AssertAgrees(store, cached);
            }

            // A last save and a fresh store check the final state on storage, even for sequences
            // that drew no write or reload.
            store.WriteAll();
            AssertAgrees(new SaveStore(dir.DataDir, NullLog.Instance), cached);
        }, iter: 150, threads: 1);
    }

    /// <summary>
    /// One dictionary per entry of Files, matched by index, so adding a file name needs another
    /// dictionary here.
    /// </summary>
    private static Dictionary<string, object>[] NewModel() => [new(), new(), new()];

    private static void AssertAgrees(SaveStore store, Dictionary<string, object>[] model)
    {
        for (int f = 0; f < Files.Length; f++)
        {
            // Comparing counts catches leftover entries that the loop over Keys would not look
            // for.
            Assert.Equal(model[f].Count, store.KeyCount(Files[f]));
            foreach (var key in Keys)
            {
                Assert.Equal(model[f].ContainsKey(key), store.HasKey(Files[f], key));
                if (!model[f].TryGetValue(key, out var expected))
                {
                    continue;
                }

                switch (expected)
                {
                    // The default passed in differs from the expected value, for example -6 for 5,
                    // so a lost entry cannot pass by returning its default.
                    case int i: Assert.Equal(i, store.GetInt(Files[f], key, ~i)); break;
                    case bool b: Assert.Equal(b, store.GetBool(Files[f], key, !b)); break;
                    case string s: Assert.Equal(s, store.GetString(Files[f], key, s + "?")); break;
                    case int[] list: Assert.Equal(list, store.GetIntList(Files[f], key)); break;
                    case float x:
                        var read = store.GetFloat(Files[f], key, 0f);
                        // Comparing bits tells 0 from -0 and allows no rounding. NaN is checked
                        // apart, so any NaN is accepted for a NaN.
                        Assert.True(float.IsNaN(x) ? float.IsNaN(read) : BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(read),
                            $"{Files[f]}/{key}: wrote {x}, read {read}");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Every operation carries a value of each type and uses only what its kind needs. File and Key
    /// are indexes into Files and Keys, and Int also supplies the bool through its parity.
    /// </summary>
    private sealed record Op(int Kind, int File, int Key, int Int, float Float, string Text, int[] List);
}
