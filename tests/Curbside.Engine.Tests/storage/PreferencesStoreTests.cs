/*
 * Checks how PreferencesStore keeps integers and strings in a JSON file, and what it does when the
 * file, the folder or the disk fails it. xUnit builds a new instance for every test case, so _dir
 * is a fresh path and Dispose clears it afterwards. A typical test seeds the file, opens the
 * store, changes a value and saves through Flush or Runtime.RunFrame. ReadBack then parses the
 * file directly, because a second store on a folder in use opens read-only. FaultyFiles is passed
 * to Open where a failure has to be forced.
 */
using System.Text.Json;

namespace Curbside.Engine.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. Several tests rely on that: they open a store on
    /// a folder that does not exist yet, or put a regular file at this path.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-prefs-" + Guid.NewGuid().ToString("N"));

    private string File_ => Path.Combine(_dir, PreferencesStore.FileName);

    public void Dispose()
    {
        // A failed clean-up must not fail a test that has passed, so an IOException here is
        // dropped.
        try
        {
            if (Directory.Exists(_dir))
            {
                // A read-only entry can refuse deletion on Windows, so the attributes are reset
                // before the recursive delete.
                foreach (var f in new DirectoryInfo(_dir).EnumerateFileSystemInfos()) f.Attributes = FileAttributes.Normal;
                Directory.Delete(_dir, true);
            }
            else if (File.Exists(_dir))
            {
                // One case of the folder test writes a regular file at _dir itself, which
                // Directory.Exists does not report.
                File.Delete(_dir);
            }
        }
        catch (IOException) { }
    }

    // The file players already have: keys sorted by ordinal, two-space indent, the writer's usual escapes.
    [Fact]
    public void TheFileKeepsItsLayoutAndEscapes()
    {
        using (var a = PreferencesStore.Open(_dir))
        {
            // "b" goes in before "B", so the expected order can only come from sorting: ordinal
            // puts 'B' (66) ahead of 'b' (98).
            a.SetInt("b", -1);
            a.SetInt("B", 2);
            a.SetString("name", "Zoë \"<&>\"\n");
            a.Flush();
        }
        // The whole text is compared, so a change of indent, key order, version or escaping fails
        // here. Line endings are normalised first, which lets the same expectation hold on Windows
        // and Unix.
        Assert.Equal(
            "{\n  \"version\": 1,\n  \"ints\": {\n    \"B\": 2,\n    \"b\": -1\n  },\n  \"strings\": {\n" +
            "    \"name\": \"Zo\\u00EB \\u0022\\u003C\\u0026\\u003E\\u0022\\n\"\n  }\n}",
            File.ReadAllText(Path.Combine(_dir, "preferences.json")).ReplaceLineEndings("\n"));
        // The escapes must also decode to the same characters, not just look right in the file.
        using var b = PreferencesStore.Open(_dir);
        Assert.Equal("Zoë \"<&>\"\n", b.GetString("name"));
    }

    [Fact]
    public void ValuesSurviveReopeningAndAbsentKeysReadTheirDefault()
    {
        using (var a = PreferencesStore.Open(_dir))
        {
            a.SetInt("LevelsUnlocked", 7);
            a.SetString("CurrentCar", "Jeep");
            a.Flush();
        }

        // The first store is disposed by now, so these values can only come from the file.
        using var b = PreferencesStore.Open(_dir);
        Assert.Equal(7, b.GetInt("LevelsUnlocked"));
        Assert.Equal("Jeep", b.GetString("CurrentCar", "None"));
        // Without a default argument an absent integer reads as 0, while an absent string gives
        // the default passed in.
        Assert.Equal(0, b.GetInt("Nothing"));
        Assert.Equal("None", b.GetString("Nothing", "None"));
        Assert.True(b.HasKey("CurrentCar"));
        Assert.False(b.HasKey("Nothing"));
        Assert.Null(b.SaveProblem);
    }

    [Fact]
    public void ChangesReachTheDiskAtTheEndOfTheFrame()
    {
        using var store = PreferencesStore.Open(_dir);
        var rt = new Runtime(new RuntimeOptions { Preferences = store });
        store.SetInt("Controller", 3);
        // SetInt changes memory only. The file does not exist until the runtime finishes a frame
        // with the store in its options.
        Assert.False(File.Exists(store.FilePath));
        rt.RunFrame(1f / 60f);
        Assert.Equal(3, ReadBack().GetInt("Controller"));
        // The count is taken after the first save, so the idle second frame must leave it as it
        // is.
        int writes = store.WriteCount;
        rt.RunFrame(1f / 60f);
        Assert.Equal(writes, store.WriteCount); // nothing changed, nothing written
    }

    /// <summary>
    /// A key holds one value across both kinds. After SetString the integer is gone, so GetInt
    /// falls back to 0 instead of returning the old 1.
    /// </summary>
    [Fact]
    public void AnIntegerAndAStringUnderOneKeyReplaceEachOther()
    {
        var s = PreferencesStore.InMemory();
        s.SetInt("k", 1);
        s.SetString("k", "one");
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("one", s.GetString("k"));
    }

    /// <summary>
    /// The cases cover broken syntax, an empty file, NUL characters, a root that is not an object,
    /// an object with neither "ints" nor "strings", and an array nested deeply where a map belongs.
    /// Each one counts as unreadable as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("\0\0\0\0\0\0")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"ints\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    public void AFileThatDoesNotReadAtAllIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, content);
        using var log = Log.Capture();

        using var store = PreferencesStore.Open(_dir);

        Assert.False(store.HasKey("a"));
        // The damaged content must survive byte for byte as text under the first free number, so a
        // player's progress can still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(File_ + ".corrupt-1"));
        // Filtering on _dir counts only lines that name this test's folder. One warning has to
        // carry both the file and the name of the copy.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(_dir));
        Assert.Contains(File_, warning.Text);
        Assert.Contains(".corrupt-1", warning.Text);
        // Setting the file aside leaves the store writable, so new progress is saved under the
        // usual name.
        store.SetInt("LevelsUnlocked", 1);
        store.Flush();
        Assert.Equal(1, ReadBack().GetInt("LevelsUnlocked"));
    }

    /// <summary>
    /// Each case spoils one value: text, a fraction, a number beyond 32 bits, null or an object
    /// among the integers, a number among the strings, and lastly a key present in both maps.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Sel_Car\":\"two\",\"LevelsUnlocked\":9},\"strings\":{\"CurrentCar\":\"Jeep\"}}", "Sel_Car")]
    [InlineData("{\"ints\":{\"Sel_Car\":2.5,\"LevelsUnlocked\":9},\"strings\":{\"CurrentCar\":\"Jeep\"}}", "Sel_Car")]
    [InlineData("{\"ints\":{\"Sel_Car\":99999999999999999999,\"LevelsUnlocked\":9},\"strings\":{\"CurrentCar\":\"Jeep\"}}", "Sel_Car")]
    [InlineData("{\"ints\":{\"Sel_Car\":null,\"LevelsUnlocked\":9},\"strings\":{\"CurrentCar\":\"Jeep\"}}", "Sel_Car")]
    [InlineData("{\"ints\":{\"Sel_Car\":{\"a\":1},\"LevelsUnlocked\":9},\"strings\":{\"CurrentCar\":\"Jeep\"}}", "Sel_Car")]
    [InlineData("{\"ints\":{\"LevelsUnlocked\":9},\"strings\":{\"CurrentCar\":\"Jeep\",\"Settings.Font\":7}}", "Settings.Font")]
    [InlineData("{\"ints\":{\"LevelsUnlocked\":9},\"strings\":{\"CurrentCar\":\"Jeep\",\"LevelsUnlocked\":\"x\"}}", "LevelsUnlocked")]
    public void OneValueThatDoesNotReadFallsBackAloneAndTheOthersAreKept(string content, string badKey)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, content);
        using var log = Log.Capture();

        using var store = PreferencesStore.Open(_dir);

        Assert.Equal(9, store.GetInt("LevelsUnlocked"));
        Assert.Equal("Jeep", store.GetString("CurrentCar"));
        // In the last case "LevelsUnlocked" is in both maps. The integer 9 wins and the string is
        // dropped, so the key exists and this check does not apply.
        if (badKey != "LevelsUnlocked") Assert.False(store.HasKey(badKey));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(_dir));
        Assert.Contains($"\"{badKey}\"", warning.Text);
        Assert.Contains(File_, warning.Text);
        // Here the damaged file is copied, not moved: both names hold the same content after Open,
        // since most of its values are still in use.
        Assert.Equal(content, File.ReadAllText(File_ + ".corrupt-1")); // the file as it was
        Assert.Equal(content, File.ReadAllText(File_)); // untouched until the next write
        store.Flush();
        Assert.Equal(9, ReadBack().GetInt("LevelsUnlocked"));
        Assert.Null(store.SaveProblem);
    }

    /// <summary>
    /// The two cases block the folder differently: a file sits at the path itself, or a file sits
    /// where a parent folder should be. Neither may throw from Open or stop play.
    /// </summary>
    [Theory]
    [InlineData("a regular file")]
    [InlineData("below a regular file")]
    public void AFolderThatCannotBeMadeCostsTheSavingOnlyAndIsToldOnce(string where)
    {
        string dir = _dir;
        if (where == "a regular file") File.WriteAllText(_dir, "not a folder");
        else
        {
            Directory.CreateDirectory(_dir);
            File.WriteAllText(Path.Combine(_dir, "file"), "x");
            dir = Path.Combine(_dir, "file", "curbside");
        }
        using var log = Log.Capture();

        using var store = PreferencesStore.Open(dir);
        var rt = new Runtime(new RuntimeOptions { Preferences = store });
        store.SetInt("LevelsUnlocked", 4);
        // 600 frames are ten seconds with a change pending, long enough for a message repeated per
        // frame or per retry to show up.
        for (int i = 0; i < 600; i++) rt.RunFrame(1f / 60f);

        // The reason after the folder may come from the system and vary, so only the "a regular
        // file" case checks the full text.
        Assert.StartsWith($"Progress can't be saved: {dir}: ", store.SaveProblem);
        if (where == "a regular file") Assert.Equal($"Progress can't be saved: {dir}: it is a file, not a folder", store.SaveProblem);
        Assert.Equal(1, log.Count(store.SaveProblem!));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(_dir));
        Assert.Equal(1, store.ProblemCount);
        Assert.Equal(4, store.GetInt("LevelsUnlocked")); // play goes on with the progress in memory
        Assert.True(store.HasUnsavedChanges);
    }

    /// <summary>
    /// An unreadable file may still hold good progress, here 17 levels, so the store must neither
    /// treat it as damaged nor replace it with the 1 held in memory.
    /// </summary>
    [Fact]
    public void AFileThatCannotBeReadIsNeitherSetAsideNorWrittenOver()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, "{\"ints\":{\"LevelsUnlocked\":17},\"strings\":{}}");
        var files = new FaultyFiles { ReadFault = FaultyFiles.Denied() };
        using var log = Log.Capture();

        using var store = PreferencesStore.Open(_dir, files);
        var rt = new Runtime(new RuntimeOptions { Preferences = store });
        store.SetInt("LevelsUnlocked", 1);
        for (int i = 0; i < 120; i++) rt.RunFrame(1f / 60f);
        store.Flush();

        Assert.True(store.IsReadOnly);
        Assert.Equal($"Progress can't be saved: {_dir}: preferences.json cannot be read (Permission denied); it is left as it is", store.SaveProblem);
        Assert.Equal(1, log.Count(store.SaveProblem!));
        Assert.Equal("{\"ints\":{\"LevelsUnlocked\":17},\"strings\":{}}", File.ReadAllText(File_));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        // The content check alone would miss a failed attempt. The recorded calls show that no
        // write, move or replace was even tried.
        Assert.DoesNotContain(files.Calls, c => c.StartsWith("write") || c.StartsWith("move") || c.StartsWith("replace"));
    }

    /// <summary>
    /// The same rule with real permissions instead of an injected fault. Root reads files whatever
    /// their mode bits say, hence NotRootFact, and Windows has no such bits, hence the early
    /// return.
    /// </summary>
    [NotRootFact]
    public void AFileWithoutReadPermissionIsLeftAsItIs()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, "{\"ints\":{\"LevelsUnlocked\":17},\"strings\":{}}");
        File.SetUnixFileMode(File_, UnixFileMode.None);

        using var store = PreferencesStore.Open(_dir);
        store.SetInt("LevelsUnlocked", 1);
        store.Flush();

        Assert.True(store.IsReadOnly);
        Assert.Contains("cannot be read", store.SaveProblem);
        // Read permission has to come back before ReadBack can open the file.
        File.SetUnixFileMode(File_, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(17, ReadBack().GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void ADamagedFileInAFolderThatCannotBeWrittenIsLeftWhereItIs()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, "{ damaged");
        // Locking, moving and writing are all denied, as in a folder without write permission. The
        // damaged file cannot be set aside, so saving over it would destroy the only copy.
        var files = new FaultyFiles
        {
            LockFault = FaultyFiles.Denied(),
            MoveFault = FaultyFiles.Denied(),
            WriteFault = FaultyFiles.Denied(),
        };

        using var store = PreferencesStore.Open(_dir, files);
        store.SetInt("LevelsUnlocked", 2);
        store.Flush();

        Assert.Equal("{ damaged", File.ReadAllText(File_));
        Assert.StartsWith($"Progress can't be saved: {_dir}: ", store.SaveProblem);
        Assert.True(store.IsReadOnly);
        Assert.Equal(2, store.GetInt("LevelsUnlocked"));
    }

    [NotRootFact]
    public void ADamagedFileInAFolderWithoutWritePermissionIsLeftWhereItIs()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, "{ damaged");
        // Read and execute let the folder be listed and entered, but nothing in it can be created,
        // renamed or deleted.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var store = PreferencesStore.Open(_dir);
            store.SetInt("LevelsUnlocked", 2);
            store.Flush();

            Assert.StartsWith($"Progress can't be saved: {_dir}: ", store.SaveProblem);
            Assert.Equal("{ damaged", File.ReadAllText(File_));
        }
        finally
        {
            // Restored even when an assertion fails, because Dispose cannot delete the file while
            // the folder refuses writes.
            File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// The first store to open a folder owns it for writing. A later one loads the values once and
    /// stays read-only for its whole life, even after the owner has closed.
    /// </summary>
    [Fact]
    public void ASecondGameOnTheSameFolderReadsTheProgressButNeverWrites()
    {
        using var first = PreferencesStore.Open(_dir);
        first.SetInt("LevelsUnlocked", 5);
        first.Flush();

        using (var second = PreferencesStore.Open(_dir))
        {
            Assert.Equal(5, second.GetInt("LevelsUnlocked"));
            Assert.True(second.IsReadOnly);
            Assert.Equal($"Progress can't be saved: {_dir}: another Curbside window is using this folder; this one plays on without saving", second.SaveProblem);
            second.SetInt("LevelsUnlocked", 1);
            second.Flush();
            Assert.Equal(5, ReadBack().GetInt("LevelsUnlocked"));

            // The using declaration disposes this store again at the end of the test, so Dispose
            // has to tolerate a second call.
            first.Dispose(); // the first window closes: the second still does not write over it
            second.Flush();
            Assert.Equal(5, ReadBack().GetInt("LevelsUnlocked"));
        }

        // Both earlier stores are closed now, so a newly opened one gets the right to write.
        using var third = PreferencesStore.Open(_dir);
        Assert.False(third.IsReadOnly);
        third.SetInt("LevelsUnlocked", 6);
        third.Flush();
        Assert.Equal(6, ReadBack().GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void AFullDiskIsToldOnceRetriedWithPausesAndTheProgressWrittenWhenThereIsRoomAgain()
    {
        // Seeds a good file with 3, whose bytes must survive the failed writes below.
        using (var before = PreferencesStore.Open(_dir))
        {
            before.SetInt("LevelsUnlocked", 3);
            before.Flush();
        }
        byte[] old = File.ReadAllBytes(File_);
        var files = new FaultyFiles();
        using var log = Log.Capture();
        using var store = PreferencesStore.Open(_dir, files);
        var rt = new Runtime(new RuntimeOptions { Preferences = store });

        // The fault is set after Open, so loading works and only saving fails.
        files.WriteFault = FaultyFiles.DiskFull();
        store.SetInt("LevelsUnlocked", 4); // a level completes
        for (int i = 0; i < 600; i++) rt.RunFrame(1f / 60f); // ten seconds

        Assert.Equal($"Progress can't be saved: {_dir}: No space left on device", store.SaveProblem);
        Assert.Equal(1, log.Count(store.SaveProblem!));
        int attempts = files.Calls.Count(c => c.StartsWith("write"));
        // The pauses are 1, 2 and 4 seconds, which gives four attempts within the ten seconds.
        Assert.InRange(attempts, 2, 5); // after 0, 1, 3, 7 seconds: not every frame
        Assert.Equal(old, File.ReadAllBytes(File_));
        // A failed attempt must also leave no partial temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Equal(4, store.GetInt("LevelsUnlocked"));

        files.WriteFault = null;
        // Twenty seconds is the upper limit. With the pause doubling to 8, the next attempt falls
        // at 15 seconds, about five seconds into this loop.
        for (int i = 0; i < 60 * 20 && store.HasUnsavedChanges; i++) rt.RunFrame(1f / 60f);

        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.SaveProblem);
        Assert.Equal(4, ReadBack().GetInt("LevelsUnlocked"));
        // Still the one error from the start: recovery is reported as information, not as another
        // error.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(_dir));
        Assert.Contains($"Progress is saved again in {_dir}.", log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// The order matters. The new content is complete in the temporary file before it replaces the
    /// old, so a reader finds one or the other, and syncing the folder afterwards makes the rename
    /// itself last through a power cut.
    /// </summary>
    [Fact]
    public void AWriteGoesThroughAFileOfThisProcessWhichIsRenamedAndThenTheFolderSynced()
    {
        var files = new FaultyFiles();
        using var store = PreferencesStore.Open(_dir, files);
        store.SetInt("LevelsUnlocked", 2);
        // Drops the calls made by Open, leaving only those of one save.
        files.Calls.Clear();
        store.Flush();

        string tmp = $"preferences.json.{Environment.ProcessId}.tmp";
        Assert.Equal(new[] { $"write {tmp}", $"replace {tmp} preferences.json", $"sync-folder {_dir}" }, files.Calls);
    }

    [Fact]
    public void APlantedLinkAtATemporaryNameIsNeverWrittenThrough()
    {
        Directory.CreateDirectory(_dir);
        string target = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(target, "keep me");
        using var store = PreferencesStore.Open(_dir);
        // The links are planted after Open because opening clears leftover .tmp files. One has a
        // plain name, the other the exact name this store will write to.
        File.CreateSymbolicLink(File_ + ".tmp", target);
        File.CreateSymbolicLink(store.TempPath!, target);

        store.SetInt("LevelsUnlocked", 8);
        store.Flush();

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(8, ReadBack().GetInt("LevelsUnlocked"));
        // Had the link itself been renamed into place, preferences.json would now point at the
        // other file.
        Assert.Null(new FileInfo(File_).LinkTarget);
    }

    /// <summary>
    /// Open alone does the clearing, with no Flush needed. 4242 plays the process id of a run that
    /// ended in the middle of a write.
    /// </summary>
    [Fact]
    public void TemporaryFilesOfKilledRunsAreClearedByTheNextWriter()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_ + ".4242.tmp", "{ half");
        File.WriteAllText(File_ + ".tmp", "");

        using var store = PreferencesStore.Open(_dir);

        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>The file as a reader beside the game sees it.</summary>
    private Saved ReadBack() => new(JsonDocument.Parse(File.ReadAllBytes(File_)).RootElement.Clone());

    private readonly record struct Saved(JsonElement Root)
    {
        /// <summary>
        /// Throws when the map or key is missing, unlike the store's GetInt, so a value that was
        /// not saved cannot pass as a default 0.
        /// </summary>
        public int GetInt(string key) => Root.GetProperty("ints").GetProperty(key).GetInt32();
    }
}
