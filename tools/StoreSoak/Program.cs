using System.Diagnostics;
using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Random = System.Random;

// The preference store's long reliability run (the short one is in the test suite):
//   dotnet run -c Release --project tools/StoreSoak -- [--kills N] [--pairs N] [--damaged N]
// kills:   a writer stores a counter and its label in one write group per step and prints each acknowledged step;
//          it is killed with SIGKILL after a random number of steps; after each kill the store is reopened and must
//          hold both keys of the same step, at least the last acknowledged one, and no damaged file.
// pairs:   two copies add 200 coins each, one read-modify-write group per coin, on one store; every coin must be there.
// damaged: one random page of a 405-entry store is overwritten with noise; counts the entries and the coins kept.
// Prints one line per part and exits 1 when any check failed.
// The child roles ("writer FILE", "coins FILE N") are this same program started again.
Log.toStdout = false;
if (args.Length >= 2 && args[0] == "writer") return Writer(args[1]);
if (args.Length >= 3 && args[0] == "coins") return Coins(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));

int kills = 1000, pairs = 20, damaged = 50;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--kills": kills = v; break;
        case "--pairs": pairs = v; break;
        case "--damaged": damaged = v; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

string root = Path.Combine(Path.GetTempPath(), "brimvale-store-soak-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
int failures = 0;
try
{
    failures += KillLoop(Path.Combine(root, "kills"), kills);
    failures += TwoCopies(Path.Combine(root, "pairs"), pairs);
    failures += DamagedPages(Path.Combine(root, "damaged"), damaged);
}
finally
{
    try { Directory.Delete(root, true); } catch (IOException) { }
}
return failures == 0 ? 0 : 1;

static int KillLoop(string dir, int kills)
{
    if (kills <= 0) return 0;
    Directory.CreateDirectory(dir);
    string file = Path.Combine(dir, "prefs.db");
    var random = new Random(1000);
    int bad = 0, groupsSeen = 0;
    var clock = Stopwatch.StartNew();
    for (int k = 0; k < kills; k++)
    {
        int wanted = random.Next(1, 400);
        int acknowledged = RunUntilKilled(file, wanted);
        using var store = new SqlitePrefsStore(file);
        int counter = store.GetInt("counter", 0);
        string label = store.GetString("label", "");
        bool ok = label == "n" + counter.ToString(CultureInfo.InvariantCulture) && counter >= acknowledged && counter <= acknowledged + 1
                  && Directory.GetFiles(dir, "prefs.db.corrupt-*").Length == 0;
        if (!ok)
        {
            bad++;
            Console.Error.WriteLine("kill " + k + ": acknowledged " + acknowledged + ", found counter " + counter + " label " + label);
        }
        groupsSeen += acknowledged;
    }
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "kills: {0} SIGKILLs after 1-400 acknowledged groups ({1:N0} groups in all), {2} split or lost groups, {3} damaged stores, {4:F0} s",
        kills, groupsSeen, bad, Directory.GetFiles(dir, "prefs.db.corrupt-*").Length, clock.Elapsed.TotalSeconds));
    return bad;
}

static int RunUntilKilled(string file, int wanted)
{
    int last = 0, lines = 0;
    using var enough = new ManualResetEventSlim();
    using var child = new Process { StartInfo = Self("writer", file) };
    child.OutputDataReceived += (_, e) =>
    {
        if (e.Data == null || !int.TryParse(e.Data, out int n)) return;
        Volatile.Write(ref last, n);
        if (Interlocked.Increment(ref lines) >= wanted) enough.Set();
    };
    child.Start();
    child.BeginOutputReadLine();
    enough.Wait(TimeSpan.FromSeconds(30));
    if (!child.HasExited) child.Kill();
    child.WaitForExit();
    return Volatile.Read(ref last);
}

static int TwoCopies(string dir, int pairs)
{
    if (pairs <= 0) return 0;
    Directory.CreateDirectory(dir);
    const int Each = 200;
    int bad = 0;
    var clock = Stopwatch.StartNew();
    for (int p = 0; p < pairs; p++)
    {
        string file = Path.Combine(dir, "prefs" + p + ".db");
        using (var store = new SqlitePrefsStore(file)) store.SetInt("Coins", 500);
        using var a = Process.Start(Self("coins", file, Each.ToString(CultureInfo.InvariantCulture)))!;
        using var b = Process.Start(Self("coins", file, Each.ToString(CultureInfo.InvariantCulture)))!;
        a.WaitForExit();
        b.WaitForExit();
        using var reopened = new SqlitePrefsStore(file);
        int coins = reopened.GetInt("Coins", 0);
        if (coins != 500 + 2 * Each)
        {
            bad++;
            Console.Error.WriteLine("pair " + p + ": " + coins + " coins, expected " + (500 + 2 * Each));
        }
    }
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "two copies: {0} pairs adding {1} coins each in write groups, {2} pairs lost coins, {3:F0} s", pairs, Each, bad, clock.Elapsed.TotalSeconds));
    return bad;
}

static int DamagedPages(string dir, int rounds)
{
    if (rounds <= 0) return 0;
    Directory.CreateDirectory(dir);
    var random = new Random(405);
    long kept = 0;
    int coinsKept = 0, minKept = int.MaxValue;
    for (int r = 0; r < rounds; r++)
    {
        string file = Path.Combine(dir, "prefs" + r + ".db");
        using (var store = new SqlitePrefsStore(file))
        {
            store.SetInt("Coins", 4321);
            for (int i = 0; i < 404; i++) store.SetString("Key" + i.ToString("000", CultureInfo.InvariantCulture), new string((char)('a' + i % 26), 300));
        }
        using (var stream = new FileStream(file, FileMode.Open, FileAccess.Write))
        {
            long pages = stream.Length / 4096;
            stream.Position = random.NextInt64(2, pages) * 4096; // any page but the header page
            var noise = new byte[4096];
            random.NextBytes(noise);
            stream.Write(noise);
        }
        using var reopened = new SqlitePrefsStore(file);
        kept += reopened.KeyCount;
        minKept = Math.Min(minKept, reopened.KeyCount);
        if (reopened.GetInt("Coins", 0) == 4321) coinsKept++;
    }
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "damaged pages: {0} stores of 405 entries with one page of noise: {1:F1} entries kept on average (least {2}), coins kept in {3}",
        rounds, kept / (double)rounds, minKept, coinsKept));
    return 0;
}

static ProcessStartInfo Self(params string[] args)
{
    string host = Environment.ProcessPath!;
    var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(SqlitePrefsStore).Assembly.Location.Replace("Brimvale.Engine.dll", "StoreSoak.dll"));
    foreach (var a in args) start.ArgumentList.Add(a);
    return start;
}

static int Writer(string file)
{
    using var store = new SqlitePrefsStore(file);
    var clock = Stopwatch.StartNew();
    for (int i = 1; clock.Elapsed < TimeSpan.FromSeconds(30); i++)
    {
        store.BeginGroup();
        store.SetInt("counter", i);
        store.SetString("label", "n" + i.ToString(CultureInfo.InvariantCulture));
        store.EndGroup();
        Console.Out.WriteLine(i);
    }
    return 0;
}

static int Coins(string file, int times)
{
    using var store = new SqlitePrefsStore(file);
    for (int i = 0; i < times; i++)
    {
        store.BeginGroup();
        store.SetInt("Coins", store.GetInt("Coins", 0) + 1);
        store.EndGroup();
        store.Flush();
    }
    return 0;
}
