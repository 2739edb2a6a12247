namespace Brimvale.Tests.Prefs;

/// <summary>A fresh folder under the system temp folder for one test; removed with everything in it on dispose.</summary>
internal sealed class PrefsTempFolder : IDisposable
{
    public string FolderPath { get; }

    public PrefsTempFolder()
    {
        FolderPath = Path.Combine(Path.GetTempPath(), "brimvale-prefs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(FolderPath);
    }

    public string PathOf(string name) => Path.Combine(FolderPath, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(FolderPath, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
