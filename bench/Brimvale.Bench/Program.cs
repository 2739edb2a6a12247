using Brimvale.Bench;

// dotnet run --project bench/Brimvale.Bench -c Release -- [all|prefs|frame|physics|render]
string which = args.Length > 0 ? args[0].ToLowerInvariant() : "all";
if (which is not ("all" or "prefs" or "frame" or "physics" or "render"))
{
    Console.Error.WriteLine("usage: Brimvale.Bench [all|prefs|frame|physics|render]");
    return 2;
}
int failures = 0;
if (which is "all" or "prefs") Console.WriteLine(PrefsBench.Run());
if (which is "all" or "frame") Console.WriteLine(FrameLoopBench.Run());
if (which is "all" or "physics") Console.WriteLine(PhysicsBench.Run());
if (which is "all" or "render")
{
    var line = RenderBench.Run(out bool ok);
    Console.WriteLine(line);
    if (!ok) failures++;
}
return failures == 0 ? 0 : 1;
