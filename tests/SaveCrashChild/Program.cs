using ZentryStrike.Game.Save;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.SaveCrashChild;

/// <summary>
/// A separate process for the save tests.
/// Default mode, for the crash test: saves the record over and over until it is killed. Every record is
/// built from one number (its points), so the test can tell a whole record from a mixed one. Prints
/// "ready N" after loading and "saved N" after each save has landed; one save is in flight at a time.
/// "--load-and-save": loads once, then saves twice (in the background, then on this thread) as a launch
/// and two changes would, and prints "loaded BOOL N", "saving-off BOOL" and "saved BOOL BOOL"; the test
/// runs it with file permissions in force (without the administrator's override) to see a copy that
/// cannot be read.
/// Usage: ZentryStrike.SaveCrashChild DATA_ROOT [--load-and-save]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != "--load-and-save"))
        {
            Console.Error.WriteLine("usage: ZentryStrike.SaveCrashChild DATA_ROOT [--load-and-save]");
            return 2;
        }
        AppPaths.Override(args[0]);
        Debug.SetSinks(new ConsoleLogSink());
        return args.Length == 2 ? LoadAndSave() : SaveUntilKilled();
    }

    static int LoadAndSave()
    {
        bool loaded = GameData.Load();
        Console.Out.WriteLine($"loaded {loaded} {GameData.current.points}");
        Console.Out.WriteLine($"saving-off {GameData.savingOffReason is not null}");
        GameData.AddPoints(1);
        bool first = GameData.Save(false);
        Persist.WaitForPendingWrites(-1);
        GameData.AddPoints(1);
        bool second = GameData.Save(true);
        Console.Out.WriteLine($"saved {first} {second}");
        return 0;
    }

    static int SaveUntilKilled()
    {
        Debug.SetSinks();
        GameData.Load();
        int points = GameData.current.points;
        Console.Out.WriteLine("ready " + points);

        for (int round = 0; ; round++)
        {
            points++;
            CrashRecord.Fill(GameData.current, points);
            if (round % 4 == 3)
            {
                GameData.Save(true);
            }
            else
            {
                GameData.Save(false);
                Persist.WaitForPendingWrites(-1);
            }
            Console.Out.WriteLine("saved " + points);
        }
    }
}
