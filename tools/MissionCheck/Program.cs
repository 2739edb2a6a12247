using Brimvale.Engine.Core;
using Brimvale.Game;
using Brimvale.Game.Mission;

namespace Brimvale.Tools.MissionCheck;

/// <summary>
/// Checks every mission scene (or the ones named) with <see cref="MissionChecker"/> and prints a line per
/// mission that passes and a line per problem. Exit code 0 when every mission passed, 1 when any problem was
/// found, 2 for a bad command line.
/// </summary>
public static class Program
{
    const string Usage =
        "usage: MissionCheck [--content DIR] [SCENE...]\n" +
        "  --content DIR   the content folder (default: the game's own, found from here)\n" +
        "  SCENE           check only these scenes (default: every mission of the mission table and the survival map)\n";

    public static int Main(string[] args)
    {
        string? content = null;
        var scenes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h": Console.Write(Usage); return 0;
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                default:
                    if (args[i].StartsWith('-'))
                    {
                        Console.Error.WriteLine("MissionCheck: bad or incomplete option '" + args[i] + "'");
                        Console.Error.Write(Usage);
                        return 2;
                    }
                    scenes.Add(args[i]);
                    break;
            }
        }

        Log.toStdout = false; // the game's own log lines would bury the report
        var source = GameBoot.Install(content ?? GameBoot.FindContentFolder());
        var missions = MissionScenes.Shipped(source);
        if (scenes.Count == 0)
        {
            scenes = missions.scenes;
            foreach (var row in missions.withoutScene) Console.WriteLine(row.scene + ": no scene yet (\"" + row.title + "\" cannot start; not checked)");
        }
        if (scenes.Count == 0)
        {
            Console.WriteLine("MissionCheck: no mission scenes found under " + source.contentPath);
            return 1;
        }

        var checker = new MissionChecker(source);
        int failed = 0;
        foreach (var scene in scenes)
        {
            var report = checker.Check(scene, missions.playable.Find(r => r.scene == scene));
            foreach (var line in report.Lines()) Console.WriteLine(line);
            if (!report.ok) failed++;
        }
        Console.WriteLine(failed == 0
            ? "MissionCheck: all " + scenes.Count + " missions passed"
            : "MissionCheck: " + failed + " of " + scenes.Count + " missions have problems");
        return failed == 0 ? 0 : 1;
    }
}
