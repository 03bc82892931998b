using ZentryStrike.Game.Save;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.SaveCrashChild;

/// <summary>
/// Saves the record over and over until it is killed, for the crash test. Every record is built from one
/// number (its points), so the test can tell a whole record from a mixed one. Prints "ready N" after
/// loading and "saved N" after each save has landed; one save is in flight at a time.
/// Usage: ZentryStrike.SaveCrashChild DATA_ROOT
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: ZentryStrike.SaveCrashChild DATA_ROOT");
            return 2;
        }
        AppPaths.Override(args[0]);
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
