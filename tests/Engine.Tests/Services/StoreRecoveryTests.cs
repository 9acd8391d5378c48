/*
 * Tests how a KeyValueStore copes with a prefs.json that is damaged, newer or unreadable, how its
 * changes reach the disk in the background, and how the data folder is locked. The recovery tests
 * put the file in its bad state first and then open a store on it. They judge the outcome by
 * NotSavingReason, the logged warnings and errors, and the result of Flush. A second store opened
 * on the same path shows what is really on disk, apart from what the first one holds in memory.
 */
namespace Herdlands.Engine.Tests.Services;

/// <summary>Damaged, unreadable and newer store files lose nothing that can be kept; background saves.</summary>
[Collection(ServiceStatics.Name)]
public class StoreRecoveryTests : ServiceTest
{
    string StorePath => Path.Combine(Dir, "prefs.json");

    KeyValueStore Reopen() => new(StorePath);

    /// <summary>
    /// Each row is spliced into a version 1 object beside a healthy LVL of 4. A number in the last
    /// argument means the key survives with that value: 1e20 becomes int.MaxValue and 1.5 becomes
    /// 2. Null means the key is gone. In the last row the whole section has the wrong type, so the
    /// name looked for is the section's own.
    /// </summary>
    [Theory]
    [InlineData("\"ints\":{\"Gold\":1e20,\"LVL\":4}", "Gold", int.MaxValue)]
    [InlineData("\"ints\":{\"Gold\":-1e300,\"LVL\":4}", "Gold", int.MinValue)]
    [InlineData("\"ints\":{\"Gold\":9999999999,\"LVL\":4}", "Gold", int.MaxValue)]
    [InlineData("\"ints\":{\"Gold\":1.5,\"LVL\":4}", "Gold", 2)]
    [InlineData("\"ints\":{\"Gold\":\"five\",\"LVL\":4}", "Gold", null)]
    [InlineData("\"ints\":{\"Gold\":[1],\"LVL\":4},\"floats\":{\"v\":\"loud\"}", "v", null)]
    [InlineData("\"ints\":{\"LVL\":4},\"strings\":{\"s\":3}", "s", null)]
    [InlineData("\"ints\":{\"LVL\":4},\"strings\":[]", "strings", null)]
    public void OneBadValueIsClampedOrDroppedAndTheRestKept(string sections, string bad, int? clamped)
    {
        string content = "{\"version\":1," + sections + "}";
        File.WriteAllText(StorePath, content);

        var store = Reopen();

        Assert.Equal(4, store.GetInt("LVL", -1));
        // A dropped key is checked with HasKey, because GetInt would return its default and hide
        // the difference.
        if (clamped != null)
            Assert.Equal(clamped.Value, store.GetInt(bad, 0));
        else
            Assert.False(store.HasKey(bad));
        // Damage that can be worked around is a warning naming the key in quotes, while a refused
        // file logs an error.
        Assert.Empty(Errors());
        Assert.Contains(Warnings(), w => w.Contains($"'{bad}'"));
        // The file as it was is kept beside the store before the next save replaces it.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Dir, "prefs.json.damaged-*"))));
        // No reason means saving stays on, so the 5 replaces the 4 in the file.
        Assert.Null(store.NotSavingReason);
        store.SetInt("LVL", 5);
        Assert.True(store.Flush());
        Assert.Equal(5, Reopen().GetInt("LVL"));
    }

    [Fact]
    public void NewerFormatIsRefusedAndTheFileNeverTouched()
    {
        const string content = "{\"version\":2,\"ints\":{\"Gold\":5},\"gems\":{\"red\":3}}";
        File.WriteAllText(StorePath, content);
        // Taken before the store opens, so that even a rewrite with identical text would show.
        var before = File.GetLastWriteTimeUtc(StorePath);

        var store = Reopen();

        Assert.Equal(KeyValueStore.Newer, store.NotSavingReason);
        Assert.Contains("newer", Assert.Single(Errors()));
        // Changes still work in memory: Gold reads back as 9 although Flush returns false and the
        // file keeps its 5.
        store.SetInt("Gold", 9);
        store.SetString("dateTime", "now");
        Assert.False(store.Flush());
        Assert.Equal(9, store.GetInt("Gold"));
        Assert.Equal(content, File.ReadAllText(StorePath));
        Assert.Equal(before, File.GetLastWriteTimeUtc(StorePath));
        // Counts files and folders alike, so a damaged copy or a leftover temporary file would
        // fail here.
        Assert.Single(Directory.GetFileSystemEntries(Dir));
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftAloneAndNothingIsSaved()
    {
        // A folder in the file's place fails to read on every platform, even as root, like a file without permission.
        Directory.CreateDirectory(StorePath);
        // The inner file makes it visible at the end if the folder was emptied or replaced.
        File.WriteAllText(Path.Combine(StorePath, "inside"), "x");

        var store = Reopen();

        Assert.Equal(KeyValueStore.Unreadable, store.NotSavingReason);
        Assert.Contains(StorePath, Assert.Single(Errors()));
        Assert.Empty(Directory.GetFiles(Dir, "prefs.json.*"));
        store.SetString("dateTime", "now");
        Assert.False(store.Flush());
        Assert.True(Directory.Exists(StorePath));
        Assert.Equal("x", File.ReadAllText(Path.Combine(StorePath, "inside")));
    }

    [Fact]
    public void AFileWithoutReadPermissionIsLeftAlone()
    {
        // SetUnixFileMode throws on Windows, so the test cannot run there.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
            return; // root reads anything; the folder case above covers the same path
        File.WriteAllText(StorePath, "{\"version\":1,\"ints\":{\"Gold\":5}}");
        File.SetUnixFileMode(StorePath, UnixFileMode.None);
        try
        {
            var store = Reopen();
            Assert.Equal(KeyValueStore.Unreadable, store.NotSavingReason);
            store.SetString("dateTime", "now");
            // With permission back, a new store must read 5, which shows the first one wrote
            // nothing over it. The finally block repeats this for the case where an assert fails
            // earlier.
            File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(5, Reopen().GetInt("Gold"));
        }
        finally { File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    [Fact]
    public void ChangesReachDiskInTheBackgroundSoonAfterTheyAreMade()
    {
        var store = Reopen();
        // Flush is not called in this test, so a clean store can only come from the background
        // save.
        store.AutoSaveDelay = TimeSpan.FromMilliseconds(30);
        store.SetInt("Gold", 1);
        store.SetInt("Exp", 2);
        Assert.True(SpinWait.SpinUntil(() => !store.IsDirty && File.Exists(StorePath), TimeSpan.FromSeconds(5)));
        Assert.Equal(1, Reopen().GetInt("Gold"));

        // Writes go on while background saves land; each save is a whole state and the last one is the final state.
        for (int i = 0; i < 2000; i++)
        {
            store.SetInt("Gold", i);
            store.SetInt("Exp", i * 2);
            if (i % 500 == 0)
            {
                // The file may lag behind the loop, so only the pair's relation is checked. Gold 1
                // with Exp 2 from the first save would pass too.
                var seen = Reopen();
                Assert.Equal(seen.GetInt("Gold") * 2, seen.GetInt("Exp"));
            }
        }
        Assert.True(SpinWait.SpinUntil(() => !store.IsDirty, TimeSpan.FromSeconds(5)));
        var again = Reopen();
        Assert.Equal((1999, 3998), (again.GetInt("Gold"), again.GetInt("Exp")));
        Assert.Empty(Errors());

        // Null turns background saving off: after 100 ms, over three times the earlier delay, the
        // change is still unsaved.
        store.AutoSaveDelay = null;
        store.SetInt("Gold", 7);
        Thread.Sleep(100);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void TheDataFolderIsHeldByOneCopyAtATime()
    {
        using (var first = DataFolderLock.TryTake(Dir, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(DataFolderLock.TryTake(Dir, out var problem));
            Assert.Equal(DataFolderLock.Held, problem);
            Assert.Empty(Errors());
        }
        // Succeeds because leaving the block above disposed the first lock.
        using var again = DataFolderLock.TryTake(Dir, out _);
        Assert.NotNull(again);

        string notAFolder = Path.Combine(Dir, "file");
        // A plain file in the folder's place gives a different reason and logs an error, whereas a
        // folder that is merely held logs none.
        File.WriteAllText(notAFolder, "");
        Assert.Null(DataFolderLock.TryTake(notAFolder, out var bad));
        Assert.Equal(DataFolderLock.Unusable, bad);
        Assert.Single(Errors());
    }
}
