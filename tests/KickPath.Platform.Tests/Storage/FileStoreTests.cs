/*
 * Checks that integer settings survive on disk through restarts, damaged files, interrupted writes
 * and folders that can't be written. A restart is played by opening a second store on the same
 * folder, which can only know what the first one saved. Damage is set up by writing the file
 * before the store opens, and a crash by throwing from the hook that runs between writing the
 * temporary file and renaming it. Log lines are counted so that trouble is reported once and not
 * repeatedly.
 */
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Storage;

namespace KickPath.Platform.Tests.Storage;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// The unique parent keeps tests apart, as xUnit creates a new instance of the class for each
    /// test. Dispose deletes that parent and so removes everything below it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kickpath-store-" + Guid.NewGuid().ToString("N"), "kickpath");

    public void Dispose()
    {
        // A missing folder raises an IOException subtype, so a test that never created its folder
        // also ends quietly.
        try
        {
            Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private FileStore Open(GameLog? log = null) => new(_folder, log ?? new GameLog());

    [Fact]
    public void ValuesSurviveARestartAndDeletedKeysStayDeleted()
    {
        var store = Open();
        Assert.Equal(7, store.GetInt("LastPlayedLevelIndex", 7));
        store.SetInt("LastPlayedLevelIndex", 3);
        store.SetInt("EditorSelectedLevelIndex", -2);
        store.DeleteKey("EditorSelectedLevelIndex");

        var reopened = Open();

        Assert.Equal(3, reopened.GetInt("LastPlayedLevelIndex"));
        Assert.True(reopened.HasKey("LastPlayedLevelIndex"));
        Assert.False(reopened.HasKey("EditorSelectedLevelIndex"));
        Assert.Equal(0, reopened.GetInt("EditorSelectedLevelIndex"));
        // A finished write leaves no temporary file behind, since the rename moves it into place.
        Assert.False(File.Exists(store.TempPath));
    }

    /// <summary>
    /// In turn: no content, an object cut off before its closing brace, valid JSON that is not an
    /// object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"LastPlayedLevelIndex\": 4")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void AnEmptyOrCorruptFileReadsAsEmptyWithOneLineAndIsReplacedOnTheNextWrite(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, FileStore.FileName), text);
        var log = new GameLog();

        var store = Open(log);

        Assert.Empty(store.Keys);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Store: ", line.Text, StringComparison.Ordinal);
        store.SetInt("LastPlayedLevelIndex", 2);
        Assert.Equal(2, Open().GetInt("LastPlayedLevelIndex"));
    }

    [Fact]
    public void ValuesThatAreNotIntegersAreDroppedAndTheRestKept()
    {
        Directory.CreateDirectory(_folder);
        // Only "a" is an int: "b" is text, "c" has a fraction and "d" is above the int limit of
        // 2,147,483,647. The three dropped values share one log line.
        File.WriteAllText(Path.Combine(_folder, FileStore.FileName), """{ "a": 1, "b": "two", "c": 1.5, "d": 99999999999 }""");
        var log = new GameLog();

        var store = Open(log);

        Assert.Equal(["a"], store.Keys);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameLeavesTheOldFileIntact()
    {
        var store = Open();
        store.SetInt("LastPlayedLevelIndex", 1);
        string before = File.ReadAllText(store.FilePath);
        // Throws once the temporary file is complete but before it replaces the real one, the
        // moment at which a crash could lose data.
        store.BeforeRename = () => throw new InvalidOperationException("power cut");

        Assert.Throws<InvalidOperationException>(() => store.SetInt("LastPlayedLevelIndex", 2));

        Assert.True(File.Exists(store.TempPath));
        Assert.Equal(before, File.ReadAllText(store.FilePath));
        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("LastPlayedLevelIndex"));
        // Opening the store clears the leftover temporary file, and its unfinished value of 2 is
        // not picked up.
        Assert.False(File.Exists(reopened.TempPath));
        reopened.SetInt("LastPlayedLevelIndex", 5);
        Assert.Equal(5, Open().GetInt("LastPlayedLevelIndex"));
    }

    [Fact]
    public void SeveralValuesSetTogetherAreSavedTogetherOrNotAtAll()
    {
        var store = Open();
        store.SetInt("A", 1);
        store.BeforeRename = () => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => store.SetInts(new("A", 2), new("B", 3)));
        var afterCrash = Open();
        // Neither the new A nor B may show up, because both travel in the same file write.
        Assert.Equal((1, false), (afterCrash.GetInt("A"), afterCrash.HasKey("B")));

        // The pair with the empty key is dropped on its own and doesn't hold back the other two,
        // hence the count of 2 below.
        afterCrash.SetInts(new("A", 2), new("B", 3), new("", 9));
        var reopened = Open();

        Assert.Equal((2, 3), (reopened.GetInt("A"), reopened.GetInt("B")));
        Assert.Equal(2, reopened.Keys.Count);
    }

    [Fact]
    public void AbsurdKeysAreRefusedQuietly()
    {
        var store = Open();
        // One character over the limit, the shortest key that is too long.
        string longKey = new('k', PersistentStore.MaxKeyLength + 1);

        store.SetInt(null!, 1);
        store.SetInt(string.Empty, 1);
        store.SetInt(longKey, 1);
        store.DeleteKey(null!);

        Assert.Empty(store.Keys);
        Assert.Equal(4, store.GetInt(longKey, 4));
        Assert.False(store.HasKey(null!));
        // Refused keys don't cause a write either, so no file appears.
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesForTheRunAndLogsOnce()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        // A plain file at the folder's path makes it impossible to create the folder, on any
        // platform and without touching permissions.
        File.WriteAllText(_folder, "a file where the folder should be");
        var log = new GameLog();
        var store = Open(log);

        store.SetInt("a", 1);
        store.SetInt("a", 2);

        Assert.Equal(2, store.GetInt("a"));
        // Both writes fail, but only one error is logged, so a game that saves often doesn't flood
        // its log.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheHostUsesAFileStoreWhenGivenAFolder()
    {
        // The first host is disposed before the second opens, so the value can only come from the
        // folder.
        using (var host = new HeadlessHost(new HostOptions { StoreFolder = _folder }))
        {
            host.Scene.Store.SetInt("LastPlayedLevelIndex", 9);
        }

        using var again = new HeadlessHost(new HostOptions { StoreFolder = _folder });
        Assert.Equal(9, again.Scene.Store.GetInt("LastPlayedLevelIndex"));
        Assert.EndsWith("kickpath", FileStore.DefaultFolder(), StringComparison.Ordinal);
    }
}
