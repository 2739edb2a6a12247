/*
 * Checks the static Prefs facade, which passes calls to whichever store is current, and the rules
 * by which DataFolder.Resolve picks and creates a folder. The current store, the log and the
 * environment variables are shared by the whole process, so the constructor clears the log and
 * installs a memory store, and each change to the environment is undone in the test that makes it.
 * Files are created only inside a temporary folder owned by the test instance.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Tests.Prefs;

using Prefs = Brimvale.Engine.Prefs.Prefs; // the facade, not this test namespace

/// <summary>The static facade the game calls, and where the data folder is.</summary>
[Collection("Engine")]
public class PrefsFacadeTests : IDisposable
{
    readonly PrefsTempFolder _folder = new();

    public PrefsFacadeTests()
    {
        Log.Clear();
        Prefs.Use(new MemoryPrefsStore());
    }

    public void Dispose()
    {
        // Replacing the store closes a file store the facade opened, so this has to come before
        // the folder holding its file is deleted.
        Prefs.Use(new MemoryPrefsStore());
        _folder.Dispose();
    }

    [Fact]
    public void FacadeForwardsToTheCurrentStoreWithTheGamesDefaults()
    {
        var store = new MemoryPrefsStore();
        Prefs.Use(store);
        Assert.Same(store, Prefs.store);

        Assert.Equal(0, Prefs.GetInt("Coins"));
        Assert.Equal("", Prefs.GetString("Name"));
        Assert.Equal(0f, Prefs.GetFloat("Volume"));
        Assert.Equal(500, Prefs.GetInt("Coins", 500));

        Prefs.SetInt("Coins", 20);
        Prefs.SetString("IsLevelUnlock2", "true");
        Prefs.SetFloat("Volume", 0.5f);
        // Some checks read the store directly and others go through the facade, which shows that
        // both see the same data.
        Assert.Equal(20, store.GetInt("Coins", 0));
        Assert.Equal("true", Prefs.GetString("IsLevelUnlock2", ""));
        Assert.Equal(0.5f, Prefs.GetFloat("Volume", 0f));
        Assert.True(Prefs.HasKey("Coins"));

        Prefs.DeleteKey("Coins");
        Assert.False(store.HasKey("Coins"));
        Prefs.DeleteAll();
        Assert.False(store.HasKey("Volume"));
        Prefs.Flush();
    }

    [Fact]
    public void OpenFileUsesPrefsDbInTheDataFolderAndReplacingItClosesIt()
    {
        var fileStore = Prefs.OpenFile(_folder.FolderPath);
        Assert.Same(fileStore, Prefs.store);
        Assert.Equal(Path.Combine(_folder.FolderPath, "prefs.db"), fileStore.FilePath);
        Prefs.SetInt("Coins", 77);

        // With a memory store in between, Coins reads 0. The 77 seen after reopening can therefore
        // only have come from the file.
        Prefs.Use(new MemoryPrefsStore());
        Assert.False(fileStore.IsFileBacked); // the facade closed the store it owned
        Assert.Equal(0, Prefs.GetInt("Coins"));

        Prefs.OpenFile(_folder.FolderPath);
        Assert.Equal(77, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void UsingNoStoreFallsBackToMemory()
    {
        Prefs.Use(null!);
        Assert.IsType<MemoryPrefsStore>(Prefs.store);
        Assert.True(Log.Contains("no store given", LogLevel.Warning));
    }

    [Fact]
    public void DataFolderComesFromTheArgumentThenXdgThenHome()
    {
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            string explicitDir = Path.Combine(_folder.FolderPath, "given", "data");
            Assert.Equal(explicitDir, DataFolder.Resolve(explicitDir));
            Assert.True(Directory.Exists(explicitDir));

            // The remaining cases apply to Linux only. The early return still passes through the
            // finally block.
            if (!OperatingSystem.IsLinux()) return;

            string xdg = Path.Combine(_folder.FolderPath, "xdg");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(Path.Combine(xdg, "brimvale"), DataFolder.Resolve(null));
            Assert.True(Directory.Exists(Path.Combine(xdg, "brimvale")));

            // A relative XDG_DATA_HOME is not trusted; the home folder's .local/share is used instead.
            string home = Path.Combine(_folder.FolderPath, "home");
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            string expected = Path.Combine(home, ".local", "share", "brimvale");
            // An empty argument counts as no argument, just as null does above.
            Assert.Equal(expected, DataFolder.Resolve(""));
            Assert.True(Directory.Exists(expected));
        }
        finally
        {
            // Restored even when an assertion fails, since later tests in the process would see
            // the changed values. A variable that was unset gives null here, and setting null
            // removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }

    [Fact]
    public void DataFolderThatCannotBeCreatedIsLogged()
    {
        // A plain file stands where the parent folder should be, so creating the folder must fail.
        // Resolve does not throw: it returns the wanted path and logs an error.
        string blocker = _folder.PathOf("file");
        File.WriteAllText(blocker, "x");
        string wanted = Path.Combine(blocker, "data");
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Log.Contains("data folder: cannot create " + wanted, LogLevel.Error));
    }
}
