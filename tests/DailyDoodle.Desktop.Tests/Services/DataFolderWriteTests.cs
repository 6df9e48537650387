/*
 * Checks that what the game writes in its data folder stays in that folder, lands whole, and is
 * refused early where it cannot land. Most tests plant a link or FIFO at a file's name with
 * Planted or HostileFiles, run the service that uses that name, then check that the link's target
 * still reads "kept" and that the problem was named. ReadOnlyFile takes away write access for the
 * store test and gives it back on Dispose, which must come before the temporary folder is deleted.
 * The link, FIFO and read-only tests return early where the system cannot set them up.
 */
using System.Diagnostics;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

/// <summary>Writes in the data folder: never through a link placed there, never leaving half a line, never into a
/// store that cannot take them.</summary>
public sealed class DataFolderWriteTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        // The services are static and would outlive this test, so they are reset before the
        // folders behind them go.
        GameServices.Reset();
        _folder.Dispose();
        _outside.Dispose();
    }

    /// <summary>
    /// Puts a file outside the data folder and a link to it at the given name, which must still be
    /// free. The target is returned so the test can check that it still reads "kept".
    /// </summary>
    private string Planted(string name)
    {
        var target = _outside[name + ".target"];
        File.WriteAllText(target, "kept");
        File.CreateSymbolicLink(_folder[name], target);
        return target;
    }

    [Fact]
    public void An_event_file_that_is_a_link_is_not_written_through_and_the_game_says_so_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        var target = Planted(DesktopProductAnalytics.FileName);
        using var log = new LogLines();

        // Leaving this block disposes the services, which flushes their files, so the checks below
        // read finished output.
        using (DesktopServices.Install(_folder.Path, null, new DesktopSettings()))
        {
            GameServices.ProductAnalytics.LogEvent("level_1");
            GameServices.ProductAnalytics.LogEvent("level_2");
            GameServices.GameAnalytics.Initialize();
        }

        Assert.Equal("kept", File.ReadAllText(target));
        // Two events were logged to the linked file, yet one log line may mention it: the refusal
        // is reported once and not per event.
        Assert.Contains("a symbolic link", Assert.Single(log.Snapshot(), l => l.Contains(DesktopProductAnalytics.FileName)));
        // the other files are not affected
        Assert.Single(File.ReadAllLines(_folder[DesktopGameAnalytics.FileName]));
    }

    [Fact]
    public void A_line_the_disk_took_only_part_of_is_taken_back_so_the_file_holds_whole_lines()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = _folder["events.jsonl"];
        // The Disk function captures this variable, so the test can fill and empty the disk while
        // the same file stays open.
        bool full = false;
        // a disk that fills up in the middle of a line: part of it lands, the call returns short
        nint Disk(Microsoft.Win32.SafeHandles.SafeFileHandle fd, byte[] buffer, int count) =>
            AppendFile.SystemWrite(fd, buffer, full ? count / 2 : count);

        using (var file = new AppendFile(path, Disk))
        {
            Write(file, "{\"n\":1}\n");
            full = true;
            // This line is 28 bytes long, so a call asked to write all of it lands only 14 and
            // returns 14.
            var e = Assert.Throws<IOException>(() => Write(file, "{\"n\":2,\"long\":\"xxxxxxxxxx\"}\n"));
            Assert.Contains("taken back", e.Message);
            full = false;
            // Had the fragment stayed in the file, this line would be glued to its end and both
            // would be unreadable.
            Write(file, "{\"n\":3}\n");
        }

        Assert.Equal(["{\"n\":1}", "{\"n\":3}"], File.ReadAllLines(path));

        static void Write(AppendFile file, string line)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(line);
            file.Write(bytes, bytes.Length);
        }
    }

    [Fact]
    public void The_reminder_schedule_is_saved_past_a_link_at_its_temporary_name_without_writing_through_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = _folder[DesktopNotificationService.FileName];
        // The link sits at the name with ".tmp" added, where a save puts its text before it
        // becomes the real file.
        var target = Planted(DesktopNotificationService.FileName + ".tmp");

        using (var service = new DesktopNotificationService(file, new NoPresenter(), TimeProvider.System))
        {
            // The time is an hour ahead, so the reminder has to be kept in the schedule and is not
            // due while the test runs.
            service.SendNotification(new LocalNotification { Title = "t", Body = "b", FireTime = DateTimeOffset.UtcNow.AddHours(1) }, "regularly");
        }

        Assert.Equal("kept", File.ReadAllText(target));
        Assert.Contains("\"t\"", File.ReadAllText(file));
        // File.Exists follows links and the target still exists, so false here means that the
        // planted link itself is gone.
        Assert.False(File.Exists(file + ".tmp"));
    }

    /// <summary>
    /// Lets the service be built without showing anything on the desktop of whoever runs the tests.
    /// </summary>
    private sealed class NoPresenter : INotificationPresenter
    {
        public void Show(string title, string body) { }
    }

    [Theory]
    [InlineData("link", "a symbolic link")]
    [InlineData("fifo", "a FIFO")]
    public void A_start_up_profile_that_is_not_a_file_is_left_alone_and_the_start_goes_on(string kind, string named)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = _folder[CompileAhead.FileName];
        // Only the link case has a target to compare afterwards; in the FIFO case the value is not
        // read.
        string? target = kind == "link" ? Planted(CompileAhead.FileName) : HostileFiles.Fifo(path);
        using var log = new LogLines();

        // Runs on a pool thread because opening a FIFO may wait for a writer that never comes; the
        // wait below turns that into a failure after ten seconds.
        var start = Task.Run(() => CompileAhead.Start(_folder.Path));
        Assert.True(start.Wait(TimeSpan.FromSeconds(10)), "the start waited on the profile");

        Assert.False(start.Result);
        Assert.Contains(named, Assert.Single(log.Snapshot(), l => l.Contains(CompileAhead.FileName)));
        if (kind == "link") Assert.Equal("kept", File.ReadAllText(target));
    }

    [Fact]
    public void A_progress_store_that_is_a_link_is_refused_and_its_target_left_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        var target = Planted(SqlitePreferenceStore.FileName);

        var e = Assert.Throws<SqliteFailure>(() => SqlitePreferenceStore.OpenOrSetAside(_folder.Path));

        Assert.Contains("a symbolic link", e.Message);
        Assert.Equal("kept", File.ReadAllText(target));
        // Setting aside is for damaged stores; a link is refused where it stands, so no renamed
        // copy may appear.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
    }

    [Fact]
    public void A_progress_store_that_cannot_be_written_is_refused_at_open_not_failed_at_every_save()
    {
        // Makes a sound store and closes it first, so the only thing wrong at the next open is the
        // missing write access.
        using (var store = new SqlitePreferenceStore(_folder.Path)) store.SetInt("coins", 7);
        var db = _folder[SqlitePreferenceStore.FileName];
        // Disposed when the method ends, before the class's Dispose deletes the folder, so the
        // file can be changed again by then.
        using var readOnly = ReadOnlyFile.Make(db);
        if (readOnly is null) return;

        var e = Assert.Throws<SqliteFailure>(() => SqlitePreferenceStore.OpenOrSetAside(_folder.Path));

        Assert.Contains("read-only", e.Message);
        // refused, not set aside as damaged
        Assert.True(File.Exists(db));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
    }
}

/// <summary>A file or folder made read-only for everyone, root too (whom file modes do not stop): null where neither works.</summary>
internal sealed class ReadOnlyFile : IDisposable
{
    private readonly string _path;
    /// <summary>
    /// Tells Dispose that chattr set the immutable flag, which has to be cleared before anything
    /// else can be changed.
    /// </summary>
    private readonly bool _immutable;
    /// <summary>
    /// A folder also needs its execute bits back, or nothing inside it could be reached and
    /// deleted.
    /// </summary>
    private readonly bool _folder;

    private ReadOnlyFile(string path, bool immutable, bool folder = false) => (_path, _immutable, _folder) = (path, immutable, folder);

    /// <summary>Immutable even through files already open, which a file mode is not; null where that cannot be done.</summary>
    public static ReadOnlyFile? Immutable(string path) =>
        OperatingSystem.IsLinux() && Chattr("+i", path) && !Writable(path) ? new ReadOnlyFile(path, immutable: true) : null;

    /// <summary>A folder no new file can be made in; null where that cannot be done.</summary>
    public static ReadOnlyFile? Folder(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // Read and execute stay, so the folder can still be listed and entered while its entries
        // cannot be changed.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The result is tried and not assumed, since root can write whatever the mode says; in
        // that case the immutable flag is the second attempt.
        if (!CanMakeIn(path)) return new ReadOnlyFile(path, immutable: false, folder: true);
        if (Chattr("+i", path) && !CanMakeIn(path)) return new ReadOnlyFile(path, immutable: true, folder: true);
        // The caller gets null and so has nothing to dispose, which means the owner's rights must
        // be restored here.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return null;
    }

    /// <summary>
    /// Finds out by really making a file and deleting it again, so the folder is left as it was
    /// when the answer is true.
    /// </summary>
    private static bool CanMakeIn(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Takes the write bits away first and asks for the immutable flag only if the file still opens
    /// for writing, as it does for root. The returned object must be disposed to undo either step.
    /// </summary>
    public static ReadOnlyFile? Make(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (!Writable(path)) return new ReadOnlyFile(path, immutable: false);
        if (Chattr("+i", path) && !Writable(path)) return new ReadOnlyFile(path, immutable: true);
        return null;
    }

    /// <summary>
    /// Opens for writing but writes nothing, so the content is untouched. FileMode.Open does not
    /// create, so a missing file also answers false, through IOException.
    /// </summary>
    private static bool Writable(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite)) { }
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Runs the chattr tool and waits for it. The answer is false both when it exits with an error,
    /// such as a file system without the flag, and when the program cannot be started at all.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            // Its error output is redirected so that an expected refusal does not clutter the test
            // run.
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        // The flag goes first because the mode of an immutable file cannot be changed.
        if (_immutable) Chattr("-i", _path);
        File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead
            | (_folder ? UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute : 0));
    }
}
