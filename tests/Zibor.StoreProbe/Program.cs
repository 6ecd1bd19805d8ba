using System.Diagnostics;
using System.Globalization;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;

// Writes to a preferences store in a loop until it is killed, printing each key only after its
// Set has returned: every printed key is one the store promised to keep. The crash test reads
// these lines, kills this process mid-loop and checks the promises against the file.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zibor.StoreProbe <store file>");
    return 2;
}

Log.AddSink(new ConsoleLogSink(verbose: false));
using var prefs = new SqlitePreferences(args[0]);
var stdout = Console.Out;

// A test that dies without killing it must not leave it running for long.
var deadline = Stopwatch.StartNew();
for (var i = 0; deadline.Elapsed < TimeSpan.FromSeconds(60); i++)
{
    var key = string.Create(CultureInfo.InvariantCulture, $"k{i}");
    if (i % 2 == 0)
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

    // Most of a write is its fsync; idling as long between writes makes the kill land as often
    // after an acknowledgement as inside a commit, where a write that was only buffered is caught.
    var idle = Stopwatch.StartNew();
    while (idle.Elapsed.TotalMicroseconds < 200)
    {
        Thread.SpinWait(20);
    }
}

return 0;
