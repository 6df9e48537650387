/*
 * Checks DataFolderLock on a real temporary folder, then the preference store that must stop
 * writing once its lock is gone. The first tests put something odd at the lock's name or make the
 * locking call fail, and read the out values to see why the lock was refused. The next two delete
 * the lock file under a holder and ask StillHeld whether the folder is still its own. The last
 * test needs no lock: it flips the store's MayWrite answer between two frames and opens a second
 * store on the same folder as the new owner.
 */
using System.Net.Sockets;
using DailyDoodle.Desktop.Services;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

/// <summary>The data folder's lock against what a folder can hold at its name, and against its file going away mid-run.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string LockPath => _folder[DataFolderLock.FileName];

    [Theory]
    [InlineData("link", "a symbolic link")]
    [InlineData("dangling link", "a symbolic link")]
    [InlineData("socket", "a socket")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("folder", "a folder")]
    public void Something_other_than_a_lock_file_at_the_name_is_named_and_not_taken_for_another_copy(string kind, string named)
    {
        // The test returns early on other systems and so counts as passed there.
        if (!OperatingSystem.IsLinux()) return;
        var target = _folder["elsewhere.txt"];
        File.WriteAllText(target, "kept");
        // Declared outside the switch so that the socket is still bound while the lock is tried;
        // for the other kinds it is null, which a using accepts.
        using var socket = kind == "socket" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(LockPath, target); break;
            case "dangling link": File.CreateSymbolicLink(LockPath, _folder["nothing"]); break;
            case "socket": socket!.Bind(new UnixDomainSocketEndPoint(LockPath)); break;
            case "fifo": HostileFiles.Fifo(LockPath); break;
            case "folder": Directory.CreateDirectory(LockPath); break;
        }

        // Opening a FIFO can block until another process opens its far end, so the attempt runs on
        // a pool thread and a hang becomes a failed wait after ten seconds. The tuple carries the
        // out values back from the lambda.
        var taken = Task.Run(() => DataFolderLock.TryAcquire(_folder.Path, out var problem, out bool other) is { } held
            ? (held: true, problem, other) : (held: false, problem, other));
        Assert.True(taken.Wait(TimeSpan.FromSeconds(10)), $"{kind}: taking the lock hung");
        var (wasHeld, why, byOther) = taken.Result;

        Assert.False(wasHeld, kind);
        Assert.False(byOther, why);
        Assert.Contains(named, why);
        Assert.DoesNotContain("another copy", why);
        // Opening for write through the link would change this text, and opening with create
        // through the dangling link would make the file "nothing"; both checks run for every kind.
        Assert.Equal("kept", File.ReadAllText(target));
        Assert.False(File.Exists(_folder["nothing"]), "the link's target was made");
    }

    [Theory]
    // a network folder without locks answers ENOLCK; other file systems EOPNOTSUPP or EINVAL
    [InlineData(37, false)]
    [InlineData(95, false)]
    [InlineData(22, true)]
    public void A_folder_that_cannot_be_locked_is_refused_unless_the_setting_allows_it(int errno, bool allowed)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Fails the way the native call does, with -1 as the result and the reason in the last
        // P/Invoke error, so each errno can be tried on an ordinary disk.
        int NoLocks(Microsoft.Win32.SafeHandles.SafeFileHandle fd, int operation)
        {
            System.Runtime.InteropServices.Marshal.SetLastPInvokeError(errno);
            return -1;
        }

        using var taken = DataFolderLock.TryAcquire(_folder.Path, allowed, NoLocks, out var problem, out bool other, out bool cannotLock);

        Assert.False(other, problem);
        if (allowed)
        {
            Assert.NotNull(taken);
            // The lock is handed out all the same, but marked Unlocked so the caller can tell it
            // keeps nobody out.
            Assert.True(taken.Unlocked);
        }
        else
        {
            Assert.Null(taken);
            // With other false and cannotLock true the caller can tell this refusal from a folder
            // in use, and the message names the setting that lifts it.
            Assert.True(cannotLock);
            Assert.Contains(DataFolderLock.AllowUnlockedSetting, problem);
        }
    }

    [Fact]
    public void A_lock_file_removed_mid_run_is_taken_again_when_nobody_else_took_the_folder()
    {
        using var held = DataFolderLock.TryAcquire(_folder.Path, out var problem, out _);
        Assert.NotNull(held);
        Assert.True(held.StillHeld(out problem), problem);

        File.Delete(LockPath);
        // A lock on a deleted file no longer keeps out anyone who makes a new file at that name,
        // so StillHeld has to take the lock anew to answer true.
        Assert.True(held.StillHeld(out problem), problem);

        // it is a real lock again: a second taker is turned away
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out problem, out bool other));
        Assert.True(other, problem);
    }

    [Fact]
    public void A_lock_file_replaced_by_another_copy_is_lost_for_good()
    {
        using var held = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        Assert.NotNull(held);

        File.Delete(LockPath);
        // This succeeds although held is still alive, because the first lock belongs to the
        // deleted file and not to the new one at the same name.
        using var other = DataFolderLock.TryAcquire(_folder.Path, out var problem, out _);
        Assert.NotNull(other);

        Assert.False(held.StillHeld(out problem));
        Assert.Contains("another copy now holds it", problem);
        // lost stays lost, even once the other lets go
        other.Dispose();
        Assert.False(held.StillHeld(out _));
    }

    [Fact]
    public void A_store_whose_folder_lock_is_lost_writes_nothing_more_and_counts_what_it_kept_back()
    {
        using var folder = new TempFolder();
        bool mayWrite = true;
        // The lambda reads the captured local on each call, so setting mayWrite to false later
        // acts on this store as a lost lock would.
        var store = new SqlitePreferenceStore(folder.Path) { MayWrite = () => mayWrite };
        store.SetInt("coins", 10);
        store.CommitsPerFrame = true;
        store.SetInt("coins", 20);
        // Commits coins as 20, the last value that may reach the file; the 30 and the "day" after
        // it belong to the next frame, which is refused as a whole.
        store.CommitFrame();
        store.SetInt("coins", 30);
        store.SetString("day", "5");
        mayWrite = false;
        store.CommitFrame();
        // the refused frame's transaction was rolled back, so the folder's new owner can write at once
        using var owner = new SqlitePreferenceStore(folder.Path);
        Assert.Equal(20, owner.GetInt("coins"));
        Assert.False(owner.HasKey("day"));
        owner.SetInt("coins", 25);
        // the game goes on writing until it ends; none of it throws or reaches the file
        store.SetInt("coins", 40);
        store.DeleteKey("day");
        store.CommitsPerFrame = false;
        store.SetInt("gems", 1);
        store.Dispose();

        // Five changes were asked for after the last good commit (coins 30, day, coins 40, the
        // delete, gems), so the 3 expected here is not the number of those calls.
        Assert.Equal(3, store.HeldWrites);
        Assert.Equal(25, owner.GetInt("coins"));
        Assert.False(owner.HasKey("gems"));
    }
}
