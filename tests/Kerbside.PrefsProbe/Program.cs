using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;

namespace Kerbside.PrefsProbe;

/// <summary>
/// Usage: Kerbside.PrefsProbe PREFS_FILE.
/// Prints "start N" with the counter it found, then raises the counter, saves, and prints the
/// new value after each save returns, until it is killed, its standard input closes, or a
/// minute has passed (so a crashed test leaves no process behind).
/// </summary>
public static class Program
{
    public const string CounterKey = "counter";

    private static volatile bool _parentGone;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Kerbside.PrefsProbe PREFS_FILE");
            return 2;
        }

        var log = new Log { WriteToStandardError = true };
        var store = new PrefsStore(new FilePrefsBacking(args[0]), log);
        var counter = store.GetInt(CounterKey);
        Console.Out.WriteLine($"start {counter}");

        new Thread(WatchParent) { IsBackground = true }.Start();

        // A file of some size makes the kill land inside a write more often.
        store.SetString("padding", new string('x', 32 * 1024));
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!_parentGone && DateTime.UtcNow < deadline)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            store.SetFloat("half", counter * 0.5f);
            store.SetString("text", $"n{counter}");
            if (!store.Save())
            {
                return 3;
            }

            Console.Out.WriteLine(counter);
        }

        return 0;
    }

    // The test holds our standard input open; it closes when the test process goes away.
    private static void WatchParent()
    {
        Console.In.ReadToEnd();
        _parentGone = true;
    }
}
