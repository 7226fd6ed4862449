using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;
namespace Kerbside.Platform.Tests;

/// <summary>
/// The test assembly doubles as a small program for tests that need a second process:
/// "prefs-writer DIR" writes to a preferences store in DIR in a tight loop until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "prefs-writer")
        {
            WritePrefsForever(args[1]);
            return 0;
        }
        Console.Error.WriteLine("This is a test assembly: run it with dotnet test.");
        return 2;
    }

    private static void WritePrefsForever(string dataDirectory)
    {
        using var log = new GameLog(null, echoToConsole: false);
        var store = new PreferencesStore(log, dataDirectory);
        for (var i = 1; ; i++)
        {
            // Two keys written together, so a reader can tell a whole write from a mixed one.
            store.SetInt("Counter", i);
            store.SetFloat("Half", i / 2f);
            store.Save();
        }
    }
}
