using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brimvale.Engine.Core;
using Brimvale.Game.Scenes;

namespace Brimvale.Bench;

/// <summary>
/// Scene-file loading against the number of objects: scenes of 20,000 to 160,000 top-level objects (a box each,
/// the shape of a large level) and the largest one with every object under one parent. The time per thousand
/// objects should stay flat as the scene grows.
/// </summary>
public static class SceneLoadBench
{
    static readonly int[] Sizes = { 20_000, 40_000, 80_000, 160_000 };

    public static string Run()
    {
        bool logToStdout = Log.toStdout;
        Log.toStdout = false;
        try
        {
            var line = new StringBuilder("scene size:");
            var ms = new double[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
            {
                ms[i] = Load(Sizes[i], false);
                line.Append(string.Format(CultureInfo.InvariantCulture, " {0:N0} top-level {1:F0} ms;", Sizes[i], ms[i]));
            }
            int last = Sizes[^1];
            line.Append(string.Format(CultureInfo.InvariantCulture, " {0:N0} under one parent {1:F0} ms", last, Load(last, true)));
            // Loading grows in step with the objects: the time per object of the largest scene is at most twice the smallest's.
            bool met = ms[^1] / last <= 2 * ms[0] / Sizes[0];
            line.Append(met ? "; goal (time per object at most doubles from the smallest to the largest): met" : "; goal (time per object at most doubles from the smallest to the largest): NOT met");
            return line.ToString();
        }
        finally { Log.toStdout = logToStdout; }
    }

    /// <summary>Milliseconds to build and wake a generated scene of <paramref name="count"/> objects.</summary>
    static double Load(int count, bool underOneParent)
    {
        var json = new StringBuilder(count * 120);
        json.Append("{ \"objects\": [");
        if (underOneParent) json.Append("{ \"name\": \"All\", \"children\": [");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) json.Append(',');
            json.Append("{ \"name\": \"Box").Append(i.ToString(CultureInfo.InvariantCulture))
                .Append("\", \"position\": [").Append((i % 100).ToString(CultureInfo.InvariantCulture)).Append(", 0, ")
                .Append((i / 100).ToString(CultureInfo.InvariantCulture)).Append("] }");
        }
        if (underOneParent) json.Append("] }");
        json.Append("] }");

        var source = new SceneFileSource();
        source.RegisterSceneText("Big", json.ToString());
        var host = new HeadlessHost(source);
        long start = Stopwatch.GetTimestamp();
        bool ok = host.LoadScene("Big");
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        if (!ok) throw new InvalidOperationException("the generated scene did not load");
        World.Reset();
        return ms;
    }
}
