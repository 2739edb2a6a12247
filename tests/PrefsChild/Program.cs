using System.Diagnostics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

// Writes an increasing counter to the preference store given on the command line and prints each value on
// its own line once both of its writes have returned, i.e. once the store has acknowledged it. The kill test
// ends this process with SIGKILL; the loop's own limits only keep a forgotten child from running on.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsChild <store file>");
    return 2;
}

Log.toStdout = false; // stdout carries only acknowledged numbers
using var store = new SqlitePrefsStore(args[0]);
if (!store.IsFileBacked)
{
    Console.Error.WriteLine("store file could not be opened: " + args[0]);
    return 3;
}

var clock = Stopwatch.StartNew();
var limit = TimeSpan.FromSeconds(60);
for (int i = 1; i <= 1_000_000 && clock.Elapsed < limit; i++)
{
    store.SetInt("counter", i);
    store.SetString("label", "n" + i);
    Console.Out.WriteLine(i);
}
return 0;
