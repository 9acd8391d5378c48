/*
 * Checks KeyValueStore against real files in the per-test folder. Values go in through one
 * instance and are read through a second one opened on the same path, so the assertions show what
 * reached disk and not what one instance held in memory. SetString saves at once, while the number
 * setters and the deletes wait for Flush, and many tests depend on that order. Others plant a
 * damaged file, a leftover temp file or a blocking folder first, then check the surviving data and
 * the errors captured by the base class. The last test runs the same operations through the static
 * Store.
 */
namespace Herdlands.Engine.Tests.Services;

[Collection(ServiceStatics.Name)]
public class KeyValueStoreTests : ServiceTest
{
    string StorePath => Path.Combine(Dir, "prefs.json");

    /// <summary>
    /// Loads the file afresh. The earlier instance is neither flushed nor closed, so its pending
    /// changes stay invisible to the new one.
    /// </summary>
    KeyValueStore Reopen() => new(StorePath);

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntsSurviveReopening(int value)
    {
        var store = Reopen();
        store.SetInt("WOLF_HILLS_MISSION_UNLOCKED_LEVEL", value);
        Assert.True(store.Flush());

        var again = Reopen();
        Assert.True(again.HasKey("WOLF_HILLS_MISSION_UNLOCKED_LEVEL"));
        // The default 12345 is none of the tested values, so a lost entry cannot pass for a stored
        // 0.
        Assert.Equal(value, again.GetInt("WOLF_HILLS_MISSION_UNLOCKED_LEVEL", 12345));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-123.456f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsSurviveReopeningBitForBit(float value)
    {
        var store = Reopen();
        store.SetFloat("volume", value);
        Assert.True(store.Flush());

        float read = Reopen().GetFloat("volume", 42f);
        // Comparing the raw 32 bits allows no tolerance: 0.1f must not drift in its text form, and
        // NaN must keep its exact pattern.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("quote \" backslash \\ slash / tab \t newline \n end")]
    [InlineData("Твой котёнок скучает")]
    [InlineData("emoji 🐺 and <html> & 'apostrophes'")]
    [InlineData("12/23/2025 06:45:00")]
    public void StringsSurviveReopening(string value)
    {
        // No Flush is needed, because SetString writes the file before it returns; this instance
        // is dropped straight away.
        Reopen().SetString("dateTime", value);
        Assert.Equal(value, Reopen().GetString("dateTime", "missing"));
    }

    [Fact]
    public void UnusualKeysSurviveReopening()
    {
        string[] keys = { "", "with space", "quote\"key", "achievementsData.achievements0Completed", "ключ", "tab\tkey" };
        var store = Reopen();
        // Values run from 1 to 6, so the 0 that GetInt gives for a missing key never matches.
        for (int i = 0; i < keys.Length; i++)
            store.SetInt(keys[i], i + 1);
        store.Flush();

        var again = Reopen();
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(i + 1, again.GetInt(keys[i]));
        Assert.Equal(keys.Length, again.Count);
    }

    [Fact]
    public void MissingKeysAndOtherTypesGiveTheDefault()
    {
        var store = Reopen();
        Assert.Equal(0, store.GetInt("Gold"));
        Assert.Equal(7, store.GetInt("Gold", 7));
        Assert.Equal("", store.GetString("name"));
        Assert.Equal(1.5f, store.GetFloat("f", 1.5f));

        store.SetInt("Gold", 5);
        // A read with the wrong type gives the caller's default; the stored 5 is not converted to
        // "5" or 5f.
        Assert.Equal("x", store.GetString("Gold", "x"));
        Assert.Equal(2f, store.GetFloat("Gold", 2f));

        // Setting another type replaces the value, and that holds after reopening.
        store.SetString("Gold", "lots");
        Assert.Equal(-1, store.GetInt("Gold", -1));
        var again = Reopen();
        Assert.Equal("lots", again.GetString("Gold"));
        Assert.Equal(-1, again.GetInt("Gold", -1));
        // One entry, not two: a key has a single type at a time, so the old int must not linger
        // beside the string.
        Assert.Equal(1, again.Count);
    }

    [Fact]
    public void StringWriteFlushesAtOnceOtherWritesWaitForFlush()
    {
        var store = Reopen();
        store.SetInt("Gold", 100);
        store.SetFloat("volume", 0.5f);
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(StorePath));
        Assert.False(Reopen().HasKey("Gold"));

        // A string write carries everything pending with it.
        store.SetString("dateTime", "today");
        Assert.False(store.IsDirty);
        var seen = Reopen();
        Assert.Equal("today", seen.GetString("dateTime"));
        Assert.Equal(100, seen.GetInt("Gold"));
        Assert.Equal(0.5f, seen.GetFloat("volume"));

        store.SetInt("Gold", 200);
        // Memory already holds 200, but the disk keeps the 100 saved by the string write until
        // Flush runs.
        Assert.Equal(100, Reopen().GetInt("Gold"));
        store.Flush();
        Assert.Equal(200, Reopen().GetInt("Gold"));
    }

    [Fact]
    public void DeletesReachDiskOnFlush()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // This string write also saves a and b, which is what puts "a" on disk before it is
        // deleted below.
        store.SetString("c", "three");

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(Reopen().HasKey("a"));
        store.Flush();
        Assert.False(Reopen().HasKey("a"));
        Assert.True(Reopen().HasKey("b"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        store.Flush();
        Assert.Equal(0, Reopen().Count);
    }

    /// <summary>
    /// The cases are an empty file, cut-off JSON, plain text, an array as root, a missing version,
    /// a missing last brace, version 0, a version given as text, and a lone surrogate escape. One
    /// fault rejects the whole file: a readable Gold of 5 beside it is not rescued, so Count is 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Gold\":5}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Gold\":5}")]
    [InlineData("{\"version\":0,\"ints\":{\"Gold\":5}}")]
    [InlineData("{\"version\":\"2\",\"ints\":{\"Gold\":5}}")]
    [InlineData("{\"version\":1,\"ints\":{\"Gold\":5},\"strings\":{\"s\":\"\\ud800\"}}")]
    public void UnreadableFileIsMovedAsideAndStoreStartsEmpty(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = Reopen();

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(StorePath));
        // The end of the name varies, hence the wildcard. Single also proves that only one copy
        // was made.
        string aside = Assert.Single(Directory.GetFiles(Dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        string error = Assert.Single(Errors());
        Assert.Contains(StorePath, error);
        Assert.Contains(aside, error);

        // The store works normally afterwards and the moved copy is left alone.
        store.SetString("dateTime", "now");
        Assert.Equal("now", Reopen().GetString("dateTime"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void BinaryGarbageIsMovedAside()
    {
        byte[] garbage = { 0xFF, 0xFE, 0x00, 0x7B, 0x22, 0xC3 };
        File.WriteAllBytes(StorePath, garbage);

        Assert.Equal(0, Reopen().Count);
        // Compared as bytes, because decoding to text could hide a changed byte.
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, "prefs.json.corrupt-*"))));
        Assert.Single(Errors());
    }

    [Fact]
    public void BadUtf8InsideAStringIsMovedAsideNotAnException()
    {
        var bytes = "{\"version\":1,\"strings\":{\"s\":\"x\"}}"u8.ToArray();
        // 0xC3 opens a two-byte UTF-8 sequence, but the closing quote follows it. The JSON around
        // it stays well formed, so only the encoding check can reject this file.
        bytes[Array.IndexOf(bytes, (byte)'x')] = 0xC3;
        File.WriteAllBytes(StorePath, bytes);
        Assert.Equal(0, Reopen().Count);
        Assert.Contains("not valid UTF-8 text", Assert.Single(Errors()));
    }

    [Fact]
    public void UnknownSectionsFromALaterBuildAreIgnored()
    {
        // With an accepted version, an unknown section is skipped and not taken for damage, so
        // Gold still loads.
        File.WriteAllText(StorePath, "{\"version\":1,\"ints\":{\"Gold\":5},\"colours\":{\"sky\":[1,2,3]}}");
        Assert.Equal(5, Reopen().GetInt("Gold"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void LeftoverTempFileFromACrashIsIgnored()
    {
        var store = Reopen();
        store.SetString("state", "committed");
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"strings\":{\"state\":\"torn");

        var again = Reopen();
        Assert.Equal("committed", again.GetString("state"));
        Assert.Empty(Errors());
        // Nothing was written after the reopen, so loading alone must have removed the temp file.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void FailedWriteKeepsOldFileAndChangesPending()
    {
        var store = Reopen();
        store.SetString("state", "old");
        // A folder where the temp file must go makes the write fail on every platform, even as root.
        Directory.CreateDirectory(StorePath + ".tmp");

        store.SetInt("Gold", 9);
        Assert.False(store.Flush());
        // A failed save must leave the store dirty, or the pending Gold would be lost without a
        // retry.
        Assert.True(store.IsDirty);
        Assert.Contains(StorePath, Assert.Single(Errors()));
        // The old file is intact because new content goes to the temp path first and never touches
        // the real file before that succeeds.
        Assert.Equal("old", Reopen().GetString("state"));

        // Clearing the obstacle is enough: the next Flush sends the pending Gold without it being
        // set again. Delete would throw if the reopen above had removed the folder.
        Directory.Delete(StorePath + ".tmp");
        Assert.True(store.Flush());
        Assert.Equal(9, Reopen().GetInt("Gold"));
    }

    [Fact]
    public void MissingFolderIsCreatedOnFirstWrite()
    {
        string path = Path.Combine(Dir, "a", "b", "prefs.json");
        var store = new KeyValueStore(path);
        store.SetString("k", "v");
        Assert.Equal("v", new KeyValueStore(path).GetString("k"));
    }

    [Fact]
    public void InMemoryStoreNeverWrites()
    {
        // A null path means memory only: such a store is never dirty, and Flush reports success
        // with nothing to write.
        var store = new KeyValueStore(null);
        Assert.Null(store.Path);
        store.SetInt("Gold", 3);
        store.SetString("s", "x");
        Assert.False(store.IsDirty);
        Assert.True(store.Flush());
        Assert.Equal(3, store.GetInt("Gold"));
        Assert.Equal("x", store.GetString("s"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Dir));
    }

    [Fact]
    public void NullKeyIsRefusedWithAnErrorNotAnException()
    {
        var store = Reopen();
        store.SetInt(null!, 1);
        Assert.Equal(4, store.GetInt(null!, 4));
        Assert.False(store.HasKey(null!));
        Assert.Equal(0, store.Count);
        // SetInt, GetInt and HasKey each log one error for the null key; reading Count adds none.
        Assert.Equal(3, Errors().Length);
    }

    [Fact]
    public void StaticFacadeForwardsToCurrentStore()
    {
        // The base constructor has reset Store, which leaves it on a store without a path that
        // still accepts values.
        Assert.Null(Store.Path);
        Store.SetInt("Gold", 1);
        Assert.Equal(1, Store.GetInt("Gold", 0));

        Store.Current = new KeyValueStore(StorePath);
        // Swapping Current carries nothing over; Gold stays behind in the previous store.
        Assert.False(Store.HasKey("Gold"));
        Store.SetInt("Gold", 50);
        Store.SetFloat("f", 2.5f);
        Assert.False(File.Exists(StorePath));
        Store.Flush();
        Store.SetString("name", "Rex");
        Assert.Equal(StorePath, Store.Path);

        var disk = Reopen();
        Assert.Equal(50, disk.GetInt("Gold"));
        Assert.Equal(2.5f, disk.GetFloat("f"));
        Assert.Equal("Rex", disk.GetString("name"));

        Store.DeleteKey("Gold");
        Assert.False(Store.HasKey("Gold"));
        Store.DeleteAll();
        Assert.Equal("none", Store.GetString("name", "none"));

        // Assigning null falls back to a store without a path, so later calls through Store still
        // have a target.
        Store.Current = null!;
        Assert.Null(Store.Path);
    }
}
