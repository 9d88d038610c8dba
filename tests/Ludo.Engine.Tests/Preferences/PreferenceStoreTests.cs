/*
 * Checks that typed preferences persist, that saving survives an interruption, and that the stage
 * saves on its own. Tests write through one PreferenceStore and open another on the same folder,
 * so assertions see what reached the disk and not what is in memory. xUnit builds a new instance
 * of the class per test, which gives each its own folder, removed by Dispose.
 */
using Ludo.Engine.Hosting;
using Ludo.Engine.Preferences;

namespace Ludo.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
    }

    [Fact]
    public void Values_of_each_type_survive_a_reopen_and_are_read_only_as_their_own_type()
    {
        PreferenceStore store = PreferenceStore.Open(_folder.Path);
        store.SetInt("MULTI_PLAYER", 1);
        store.SetFloat("volume", 0.35f);
        store.SetString("ROOM_NAME", "room-₹-42");
        store.Save();

        PreferenceStore reopened = PreferenceStore.Open(_folder.Path);

        Assert.Equal(1, reopened.GetInt("MULTI_PLAYER"));
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.Equal("room-₹-42", reopened.GetString("ROOM_NAME"));
        // A key stored as another type counts as missing: the caller's default comes back, with no
        // conversion and no exception.
        Assert.Equal(7, reopened.GetInt("ROOM_NAME", 7));
        Assert.Equal("none", reopened.GetString("MULTI_PLAYER", "none"));
        Assert.Equal(-1, reopened.GetInt("missing", -1));
    }

    [Fact]
    public void Delete_one_key_or_all_and_the_deletion_is_saved()
    {
        PreferenceStore store = PreferenceStore.Open(_folder.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        store.Save();
        // Opening a second store proves that the deletion reached the file, not just the first
        // store's memory.
        Assert.Equal(["b"], PreferenceStore.Open(_folder.Path).Keys);

        store.DeleteAll();
        store.Save();
        Assert.Empty(PreferenceStore.Open(_folder.Path).Keys);
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file_whole()
    {
        PreferenceStore store = PreferenceStore.Open(_folder.Path);
        store.SetString("token", "old");
        store.Save();

        store.SetString("token", "new");
        // The hook runs after the temporary file is written and before it replaces the real one,
        // so throwing here stops the save exactly between the two steps.
        store.BeforeReplace = () => throw new IOException("power lost");
        Assert.Throws<IOException>(store.Save);

        PreferenceStore afterCrash = PreferenceStore.Open(_folder.Path);
        Assert.Equal("old", afterCrash.GetString("token"));
        Assert.Null(afterCrash.LoadProblem);
        // The temporary file stays behind, and the reopened store above neither read it nor
        // reported a problem.
        Assert.True(File.Exists(_folder.File(PreferenceStore.DefaultFileName + ".tmp")));

        store.BeforeReplace = null;
        // The failed save left the change marked as unsaved, otherwise this call would write
        // nothing and the old token would remain.
        store.SaveIfChanged();
        Assert.Equal("new", PreferenceStore.Open(_folder.Path).GetString("token"));
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored()
    {
        // Cut off in the middle of a string, so parsing it would fail and set LoadProblem.
        File.WriteAllText(_folder.File(PreferenceStore.DefaultFileName + ".tmp"), "{\"token\":{\"string\":\"half-writ");

        PreferenceStore store = PreferenceStore.Open(_folder.Path);

        Assert.Empty(store.Keys);
        Assert.Null(store.LoadProblem);
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(_folder.File(PreferenceStore.DefaultFileName), "not json");

        PreferenceStore store = PreferenceStore.Open(_folder.Path);

        Assert.Empty(store.Keys);
        Assert.NotNull(store.LoadProblem);
        // The bad content is moved or copied to a file with this suffix, and exactly one such file
        // is made.
        Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.DefaultFileName + ".unreadable-*"));
    }

    [Fact]
    public void The_stage_saves_changes_at_frame_ends_at_most_once_a_second()
    {
        HeadlessHost host = new(new HeadlessHostOptions { DataFolder = _folder.Path });
        host.Preferences.SetInt("AUDIO", 0);
        host.Step();
        // The default of 1 differs from the stored 0, so a file that was never written would fail
        // the check.
        Assert.Equal(0, PreferenceStore.Open(_folder.Path).GetInt("AUDIO", 1));

        host.Preferences.SetInt("AUDIO", 1);
        host.Step();
        // The second change falls within a second of the first save, so the disk still holds 0
        // until the clock has moved on.
        Assert.Equal(0, PreferenceStore.Open(_folder.Path).GetInt("AUDIO", -1));

        host.Advance(1);
        Assert.Equal(1, PreferenceStore.Open(_folder.Path).GetInt("AUDIO", -1));
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        PreferenceStore store = new();

        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("x", float.NaN));
        // The refusal comes before anything is stored, so the key does not exist afterwards.
        Assert.False(store.HasKey("x"));
    }
}
