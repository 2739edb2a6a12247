using System.Diagnostics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

// A second program on a preference store, for the tests that need a real other process:
//   counter FILE   writes an increasing counter ("counter", then "label") and prints each value once both writes
//                  have returned, i.e. once the store has acknowledged it; the kill tests end it with SIGKILL
//   group FILE     the same, but both keys in one write group
//   coins FILE N   adds one coin N times, each a read-modify-write inside a write group, as the mission reward does;
//                  prints "done" at the end
//   report FILE    opens the store and prints "keys=<count> coins=<Coins> problem=<why progress is not saved>"
// The loops' own limits only keep a forgotten child from running on.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: PrefsChild counter|group|coins|report <store file> [count]");
    return 2;
}

Log.toStdout = false; // stdout carries only the answers
string mode = args[0];
using var store = new SqlitePrefsStore(args[1]);
if (mode == "report")
{
    Console.Out.WriteLine("keys=" + store.KeyCount + " coins=" + store.GetInt("Coins", -1) + " problem=" + store.SaveProblem);
    return 0;
}
if (!store.IsFileBacked)
{
    Console.Error.WriteLine("store file could not be opened: " + args[1]);
    return 3;
}

var clock = Stopwatch.StartNew();
var limit = TimeSpan.FromSeconds(60);
switch (mode)
{
    case "counter":
    case "group":
        for (int i = 1; i <= 1_000_000 && clock.Elapsed < limit; i++)
        {
            if (mode == "group") store.BeginGroup();
            store.SetInt("counter", i);
            store.SetString("label", "n" + i);
            if (mode == "group") store.EndGroup();
            Console.Out.WriteLine(i);
        }
        return 0;
    case "coins":
        int times = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < times && clock.Elapsed < limit; i++)
        {
            store.BeginGroup();
            store.SetInt("Coins", store.GetInt("Coins", 0) + 1);
            store.EndGroup();
            store.Flush(); // the frame loop's once-a-frame call
        }
        Console.Out.WriteLine(store.PendingWriteCount == 0 ? "done" : "held back " + store.PendingWriteCount);
        return 0;
    default:
        Console.Error.WriteLine("unknown mode " + mode);
        return 2;
}
