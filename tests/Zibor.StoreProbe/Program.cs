using System.Diagnostics;
using System.Globalization;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;

// A second process on a preferences store, for the tests that need one:
//   <store>               writes in a loop until killed, printing each key only after its Set has
//                         returned: every printed key is one the store promised to keep.
//   <store> pair          the same, with two keys changed in one transaction per round.
//   <store> count N       adds 1 to "coins" N times, prints "done <problems>", then waits for its
//                         standard input to close before it closes the store.
if (args.Length is < 1 or > 3)
{
    Console.Error.WriteLine("usage: Zibor.StoreProbe <store file> [pair | count N]");
    return 2;
}

Log.AddSink(new ConsoleLogSink(verbose: false));
using var prefs = new SqlitePreferences(args[0]);
var stdout = Console.Out;
var mode = args.Length > 1 ? args[1] : "";

if (mode == "count")
{
    var n = int.Parse(args[2], CultureInfo.InvariantCulture);
    for (var i = 0; i < n; i++)
    {
        prefs.SetInt("coins", prefs.GetInt("coins") + 1);
    }

    stdout.WriteLine($"done {prefs.Problems}");
    stdout.Flush();
    Console.In.ReadToEnd();
    return 0;
}

// A test that dies without killing it must not leave it running for long.
var deadline = Stopwatch.StartNew();
for (var i = 0; deadline.Elapsed < TimeSpan.FromSeconds(60); i++)
{
    var key = string.Create(CultureInfo.InvariantCulture, $"k{i}");
    if (mode == "pair")
    {
        // A purchase: the price leaves one key and the goods arrive in another, together or not at all.
        using var purchase = prefs.BeginTransaction();
        prefs.SetInt("paid", i);
        Idle();
        prefs.SetInt("received", i);
        purchase.Commit();
    }
    else if (i % 2 == 0)
    {
        prefs.SetInt(key, i);
    }
    else
    {
        prefs.SetString(key, string.Create(CultureInfo.InvariantCulture, $"value {i}"));
    }

    prefs.SetInt("last", i);
    stdout.WriteLine(key);
    stdout.Flush();
    Idle();
}

return 0;

// Most of a write is its fsync; idling as long between writes makes the kill land as often
// after an acknowledgement as inside a commit, where a write that was only buffered is caught.
static void Idle()
{
    var idle = Stopwatch.StartNew();
    while (idle.Elapsed.TotalMicroseconds < 200)
    {
        Thread.SpinWait(20);
    }
}
