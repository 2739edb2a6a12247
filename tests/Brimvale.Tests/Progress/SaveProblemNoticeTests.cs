using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Progress;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The player sees, in the menu and in a mission, that progress is not being saved, and why.</summary>
[Collection("Engine")]
public class SaveProblemNoticeTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "brimvale-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Prefs.Use(new MemoryPrefsStore());
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("LeveL1")]
    public void AStoreThatCannotSaveShowsALastingNotice(string scene)
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder())) { dt = 0.02f };
        string file = Path.Combine(_folder, Prefs.FileName);
        Directory.CreateDirectory(file); // the store path is a folder: nothing can be saved
        Prefs.Use(new SqlitePrefsStore(file));
        var notice = SaveProblemNotice.EnsureCreated();
        Assert.True(host.LoadScene(scene));
        host.Step(3);
        Assert.Equal(SaveProblemNotice.Prefix + file + " is a folder, not a file", notice.shownText);

        Assert.True(host.LoadScene(scene)); // it lasts across scene loads
        host.Step(3);
        Assert.StartsWith(SaveProblemNotice.Prefix, notice.shownText);

        Prefs.Use(new MemoryPrefsStore()); // saving works again (a test store): the notice goes
        host.Step(1);
        Assert.Equal("", notice.shownText);
    }
}
