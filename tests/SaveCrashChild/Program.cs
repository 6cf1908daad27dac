using TwistMatch.Engine.Platform;
using TwistMatch.Game.Persistence;

namespace TwistMatch.SaveCrashChild;

/// <summary>
/// Saves player data in a tight loop until it is killed. Each save n holds GameLaunched = n and
/// 1 + n % 40 level entries whose best score is n, so a reader can tell a whole save from a mix of two.
/// Prints "ready", then the number of every save that has returned.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: TwistMatch.SaveCrashChild <data folder>");
            return 2;
        }
        DataFolder.Override(args[0]);
        int n = SaveManager.LoadPlayerData().GameLaunched;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            n++;
            if (!SaveManager.SavePlayerData(Build(n)))
            {
                return 1;
            }
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    public static PlayerData Build(int n)
    {
        var data = new PlayerData { GameLaunched = n, ReachedLevel = n };
        for (int i = 0; i <= n % 40; i++)
        {
            data.Levels[$"CubeWorld_LVL{i}_STG1_LTR0"] = new PlayerLevelData { bestScore = n, nbPlays = i, unlocked = true };
        }
        return data;
    }
}
