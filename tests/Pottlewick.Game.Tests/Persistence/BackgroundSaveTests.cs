/*
 * Checks saving when files are written on a separate writer thread: a failed write must reach the
 * player, and leaving must wait for slow writes. NewStore builds a store on a CountingFileSystem,
 * which counts writes per file and can fail or delay them, and turns background writing on. A test
 * that needs the writer's result calls FinishWrites or SaveAndPause before it looks. Calling
 * InstallStores and then AddCoordinator on the same store plays a restart, since the new
 * coordinator loads from storage.
 */
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Persistence;

/// <summary>The store's saves written on the writer thread, as the window plays: what the player sees and what storage holds.</summary>
public sealed class BackgroundSaveTests
{
    private static (PlayerTestStore Store, CountingFileSystem Disk, ProgressManager Progress) NewStore()
    {
        var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        // The counting disk goes in before InstallStores, so that the stores built there write to
        // it.
        var disk = new CountingFileSystem();
        store.FileSystem = disk;
        store.InstallStores();
        store.Session.WriteSavesInBackground();
        var progress = AddCoordinator(store);
        return (store, disk, progress);
    }

    private static ProgressManager AddCoordinator(PlayerTestStore store)
    {
        // The root stays inactive until both components are on it, so the coordinator starts with
        // the shelf manager already beside it. The step afterwards runs its first frame.
        var rootObject = store.Scene.CreateObject("Store", active: false);
        rootObject.AddComponent<ShelfManager>();
        var progress = rootObject.AddComponent<ProgressManager>();
        rootObject.SetActive(true);
        store.Step();
        return progress;
    }

    [Fact]
    public void A_write_that_fails_on_the_writer_shows_save_failed_on_the_next_tick_and_the_next_autosave_writes_the_kept_changes()
    {
        var (store, disk, progress) = NewStore();
        using var _s = store;
        var shown = new List<(string Title, string Text)>();
        store.Hub.InformationRequested += (title, text) => shown.Add((title, text));
        var pmFile = progress.GetProgressFileName();
        disk.FullFor.Add(pmFile);
        progress.currentLevel = 3;
        progress.SaveGame();
        // Waits until the writer has tried the file; the failure is then shown by the step that
        // follows, on the game's own tick.
        store.Saves.FinishWrites();
        store.Step();

        var (t, text) = Assert.Single(shown);
        Assert.Equal("Save Failed", t);
        Assert.StartsWith("Disk could be full. Please free up some space to save progress. ", text, StringComparison.Ordinal);
        Assert.Equal(0, disk.Writes(pmFile));
        // The failed file stays dirty, and that is what makes the next autosave write it again.
        Assert.True(store.Saves.IsDirty(pmFile));

        disk.FullFor.Clear();
        // Passes the autosave at 60 s. The disk has room now, so the file is written once and no
        // second message appears.
        store.StepSeconds(60.5);
        store.Session.FinishWrites();
        Assert.Single(shown);
        Assert.Equal(1, disk.Writes(pmFile));
        store.InstallStores();
        Assert.Equal(3, AddCoordinator(store).currentLevel);
    }

    [Fact]
    public void Leaving_waits_for_a_slow_disk_so_every_file_and_its_key_count_are_on_storage_when_the_app_is_gone()
    {
        var (store, disk, progress) = NewStore();
        using var _s = store;
        var main = progress.saveFileName;
        for (int i = 0; i < 6; i++)
        {
            store.Saves.SetInt(main, $"Key{i}", i);
        }

        // Each write now takes 40 ms, so a pause that did not wait would return with writes
        // pending and files still dirty.
        disk.Delay = TimeSpan.FromMilliseconds(40);
        progress.currentLevel = 4;
        store.Session.SaveAndPause();

        Assert.Equal(0, store.Saves.WritesPending);
        foreach (var file in new[] { main, PlayerHumanController.PlayerFileName, progress.GetProgressFileName() })
        {
            Assert.Equal(1, disk.Writes(file));
            Assert.False(store.Saves.IsDirty(file), $"{file} still has unsaved changes");
        }

        // A fresh start reads what the pause wrote, key counts included (so no backup is put back).
        var prefs = new PreferenceStore(store.Saves.DataDirectory, Engine.Diagnostics.NullLog.Instance);
        Assert.Equal(store.Saves.KeyCount(main), prefs.GetInt(main));
        // The main file's key count is kept under the file's own name, the player file's under a
        // preference of its own.
        Assert.Equal(store.Saves.KeyCount(PlayerHumanController.PlayerFileName), prefs.GetInt(StoreFiles.PlayerKeyCountPreference));
        disk.Delay = TimeSpan.Zero;
        store.InstallStores();
        Assert.Equal(4, AddCoordinator(store).currentLevel);
        Assert.Equal(5, store.Saves.GetInt(main, "Key5", -1));
    }
}
