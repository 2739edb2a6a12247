using System.Diagnostics;
using Brimvale.Bench;

// dotnet run --project bench/Brimvale.Bench -c Release -- [all|survive|scale|loads|scenesize|prefs|frame|physics|render|window|mixer]
// "scale N" runs only the crowd of N soldiers (for a profile).
// "all" runs each benchmark in a process of its own, so none inherits another's compiled code or caches.
string[] names = { "survive", "scale", "loads", "scenesize", "prefs", "frame", "physics", "render", "window", "mixer" };
string which = args.Length > 0 ? args[0].ToLowerInvariant() : "all";
if (which == "all")
{
    int failed = 0;
    foreach (var name in names) failed += RunChild(name);
    return failed == 0 ? 0 : 1;
}
if (Array.IndexOf(names, which) < 0)
{
    Console.Error.WriteLine("usage: Brimvale.Bench [all|" + string.Join("|", names) + "]");
    return 2;
}
// One start-up list for every benchmark: the engine's modules, then the game's.
Brimvale.Game.GameModules.Install();
bool ok = true;
string line = which switch
{
    "survive" => MissionBench.Survive(),
    "scale" => MissionBench.Scale(args.Length > 1 && int.TryParse(args[1], out int only) ? only : 0),
    "loads" => MissionBench.SceneLoads(),
    "scenesize" => SceneLoadBench.Run(),
    "prefs" => PrefsBench.Run(),
    "frame" => FrameLoopBench.Run(),
    "physics" => PhysicsBench.Run(),
    "render" => RenderBench.Run(out ok),
    "mixer" => MixerBench.Run(),
    _ => WindowBench.Run(out ok),
};
Console.WriteLine(line);
return ok ? 0 : 1;

static int RunChild(string name)
{
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
    psi.ArgumentList.Add(typeof(MissionBench).Assembly.Location);
    psi.ArgumentList.Add(name);
    using var child = Process.Start(psi)!;
    child.WaitForExit();
    return child.ExitCode == 0 ? 0 : 1;
}
