namespace Brimvale.Tests.Structure;

/// <summary>The repository's C# sources, read from the working tree (the folder that holds Brimvale.sln).</summary>
internal static class SourceTree
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brimvale.sln"))) return dir.FullName;
        throw new InvalidOperationException("cannot find Brimvale.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>Every .cs file under a folder of the repository (build output left out), as paths relative to the root with '/'.</summary>
    public static List<string> Files(string folder)
    {
        string root = Root();
        string full = Path.Combine(root, folder);
        Assert.True(Directory.Exists(full), "source folder " + folder + " is missing");
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(full, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            files.Add(rel);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public static string Read(string relative) => File.ReadAllText(Path.Combine(Root(), relative));
}
