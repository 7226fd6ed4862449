/*
 * Tries the data folder, its scratch folders, its lock and its log on real temporary directories
 * holding planted links, folders and look-alike names. Outside makes a second folder with a file
 * the game does not own, and several tests link to it from inside the data folder. They then run
 * the operation and check that this file is unchanged and that nothing was added beside it.
 * Refusals come back as text, and null means the operation may go on.
 */
using Kerbside.Desktop.Lifetime;
using Kerbside.Platform.App;

namespace Kerbside.Desktop.Tests.Lifetime;

/// <summary>
/// The data folder attacked as a careful user or a hostile file would: nothing outside the game's own files is
/// deleted or written, and a folder the game cannot use safely is said in one line.
/// </summary>
public class DataFolderTests
{
    /// <summary>
    /// The lookup answers null for every variable, so the folder depends on the given path alone.
    /// </summary>
    private static DataFolder Folder(string dir) => DataFolder.Resolve(dir, _ => null, out _)!;

    /// <summary>A folder of someone else's with a file in it, to see it survives.</summary>
    private static string Outside(out string keep)
    {
        var dir = ProgramRunner.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        keep = Path.Combine(dir, "sub", "keep.txt");
        File.WriteAllText(keep, "not the game's");
        return dir;
    }

    [Fact]
    public void Clearing_scratch_takes_only_the_marked_run_folders_and_never_follows_a_link()
    {
        var data = ProgramRunner.TempDir();
        var parent = Path.Combine(data, ScratchFolder.ParentName);
        var outside = Outside(out var keep);

        // A run of ours that was killed: it holds a link a hostile file put there.
        var killed = ScratchFolder.Create(data, clearLeftovers: false)!;
        // The folder is never disposed, which leaves it on disk with its marker, as after a killed
        // run.
        File.WriteAllText(Path.Combine(killed.Path, "screenshot000.png"), "x");
        Directory.CreateSymbolicLink(Path.Combine(killed.Path, "into-outside"), outside);
        // The user's own folders, one named like ours but with no marker, and a link named like ours.
        var photos = Directory.CreateDirectory(Path.Combine(parent, "photos")).FullName;
        File.WriteAllText(Path.Combine(photos, "a.jpg"), "x");
        var lookalike = Directory.CreateDirectory(Path.Combine(parent, "run-0123456789ab")).FullName;
        File.WriteAllText(Path.Combine(lookalike, "notes.txt"), "x");
        // This folder has both a fitting name and a real marker, so the link that leads to it is
        // the only thing that tells it from a leftover.
        var marked = Path.Combine(outside, "run-aaaaaaaaaaaa");
        Directory.CreateDirectory(marked);
        File.Copy(Path.Combine(killed.Path, ScratchFolder.MarkerName), Path.Combine(marked, ScratchFolder.MarkerName));
        Directory.CreateSymbolicLink(Path.Combine(parent, "run-bbbbbbbbbbbb"), marked);

        // Clearing happens inside Create, so everything to be kept or removed has to be in place
        // before this call.
        using var fresh = ScratchFolder.Create(data, clearLeftovers: true)!;

        Assert.False(Directory.Exists(killed.Path), "the killed run's folder stays");
        Assert.True(File.Exists(keep), "a file behind a link inside a run folder was deleted");
        Assert.True(File.Exists(Path.Combine(photos, "a.jpg")));
        Assert.True(File.Exists(Path.Combine(lookalike, "notes.txt")));
        Assert.True(File.Exists(Path.Combine(marked, ScratchFolder.MarkerName)), "a linked folder was cleared");
        Assert.True(File.Exists(Path.Combine(fresh.Path, ScratchFolder.MarkerName)));
        // The marker must outlive Empty, since a folder without one is left alone by later
        // clearing.
        fresh.Empty();
        Assert.True(File.Exists(Path.Combine(fresh.Path, ScratchFolder.MarkerName)), "emptying took the marker");
    }

    [Fact]
    public void A_scratch_that_is_a_link_is_not_used_and_nothing_behind_it_is_touched()
    {
        var data = ProgramRunner.TempDir();
        var outside = Outside(out var keep);
        Directory.CreateSymbolicLink(Path.Combine(data, ScratchFolder.ParentName), outside);

        using var scratch = ScratchFolder.Create(data, clearLeftovers: true)!;

        Assert.True(File.Exists(keep));
        // "sub" alone means that nothing was created behind the link either.
        Assert.Equal(["sub"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        // The name begins with "kerbside-" and not "run-": a scratch folder made elsewhere takes
        // the place of the linked one.
        Assert.StartsWith("kerbside-", Path.GetFileName(scratch.Path), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(GameLog.FileName)]
    [InlineData(GameLog.PreviousFileName)]
    [InlineData("kerbside.lock")]
    public void A_link_where_an_own_file_goes_is_removed_and_said_and_its_target_never_written(string name)
    {
        var data = ProgramRunner.TempDir();
        var outside = Outside(out var keep);
        File.CreateSymbolicLink(Path.Combine(data, name), keep);
        var notes = new StringWriter();

        using var folder = Folder(data);
        // Take has to come before the log is opened, because it removes the links; otherwise the
        // log would write through them.
        Assert.Null(folder.Take(takeLock: true, notes));
        // Forty lines of 73 characters make about 2,900 bytes against a limit of 1,024, so the
        // previous log's name is written to as well. The block closes the log before the files are
        // checked.
        using (var log = new GameLog(data, echoToConsole: false, maxFileBytes: 1024))
            for (var i = 0; i < 40; i++) log.Line("a line long enough to turn the log over into kerbside.log.1 several times");

        Assert.Equal("not the game's", File.ReadAllText(keep));
        // LinkTarget is null for an ordinary file and also where no file exists, so either outcome
        // is accepted.
        Assert.Null(new FileInfo(Path.Combine(data, name)).LinkTarget);
        var line = Assert.Single(notes.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"{name} was a link to {keep}", line, StringComparison.Ordinal);
        // Removing the link does not cost the lock: the folder is still taken.
        Assert.True(folder.Held);
        Assert.Single(Directory.GetFileSystemEntries(outside));
    }

    [Fact]
    public void A_lock_that_is_a_folder_refuses_the_run_with_the_reason()
    {
        var data = ProgramRunner.TempDir();
        Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));

        using var folder = Folder(data);
        var why = folder.Take(takeLock: true, TextWriter.Null);

        Assert.NotNull(why);
        Assert.Contains("cannot be locked", why, StringComparison.Ordinal);
        Assert.Contains("is a folder", why, StringComparison.Ordinal);
        // A refused Take must not leave the folder marked as held.
        Assert.False(folder.Held);
    }

    /// <summary>
    /// The place a path leads to decides, not its spelling: "sub/../prefs.json" and the link both
    /// reach the real preferences, and an empty name gives the data folder itself. A file called
    /// prefs.json in a subfolder is not the game's and is allowed.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", true)]
    [InlineData("kerbside.log", true)]
    [InlineData("kerbside.log.1", true)]
    [InlineData("kerbside.lock", true)]
    [InlineData("prefs.json.tmp", true)]
    [InlineData("scratch/run-0123456789ab/tape", true)]
    [InlineData("sub/../prefs.json", true)]
    [InlineData("", true)]
    [InlineData("link-to-prefs", true)]
    [InlineData("session.replay", false)]
    [InlineData("sub/prefs.json", false)]
    public void Recording_over_the_games_own_files_is_refused(string name, bool refused)
    {
        var data = ProgramRunner.TempDir();
        Directory.CreateDirectory(Path.Combine(data, "sub"));
        var elsewhere = ProgramRunner.TempDir();
        File.CreateSymbolicLink(Path.Combine(elsewhere, "link-to-prefs"), Path.Combine(data, "prefs.json"));
        // The link lies outside the data folder, so it can only be refused by following it to its
        // target.
        var path = name == "link-to-prefs" ? Path.Combine(elsewhere, name) : Path.Combine(data, name);

        var why = Folder(data).RefuseAsOutput(path);

        Assert.Equal(refused, why != null);
        if (why != null) Assert.Contains("own files", why, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void A_blank_data_folder_is_refused_instead_of_meaning_the_real_profile(string blank)
    {
        // The lookup offers a usable home for every variable, so falling back to it would give a
        // folder. Null shows that a blank option is an error and is not treated as missing.
        Assert.Null(DataFolder.Resolve(blank, _ => "/home/u", out var error));
        Assert.Contains("--data-dir is blank", error, StringComparison.Ordinal);
    }
}
