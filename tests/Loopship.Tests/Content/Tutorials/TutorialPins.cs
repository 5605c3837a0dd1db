using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Game.Scenario;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The tutorial loops' relation pins read as the tables of their tests write them.</summary>
internal static class TutorialPins
{
    /// <summary>The engine's reset before the scenarios pin: friendship -1..1, trust 0..1, rows 10 and 11 empty.</summary>
    public static void ResetBounds(GameData gd, int n)
    {
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                gd.b_love_min[i][j] = -1f;
                gd.b_love_max[i][j] = 1f;
                gd.b_trust_min[i][j] = 0f;
                gd.b_trust_max[i][j] = 1f;
            }
        gd.peopleFlg[10] = gd.peopleFlg[11] = 0;
    }

    /// <summary>The bounds that moved from the reset, as "kind toward,whose=value" in ordinal order.</summary>
    public static IEnumerable<string> Moved(GameData gd, int n)
    {
        var moved = new List<string>();
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                if (gd.b_love_min[i][j] != -1f) moved.Add($"lmin{i},{j}={gd.b_love_min[i][j]:0.##}");
                if (gd.b_love_max[i][j] != 1f) moved.Add($"lmax{i},{j}={gd.b_love_max[i][j]:0.##}");
                if (gd.b_trust_min[i][j] != 0f) moved.Add($"tmin{i},{j}={gd.b_trust_min[i][j]:0.##}");
                if (gd.b_trust_max[i][j] != 1f) moved.Add($"tmax{i},{j}={gd.b_trust_max[i][j]:0.##}");
            }
        return moved.OrderBy(x => x, StringComparer.Ordinal);
    }

    /// <summary>
    /// A tutorial's pins on the five-seat store of its loop (character ids 0, 11, 1, 2, 3 in seat order) on a day, for an
    /// open record with the given main and target seats: rows 10 and 11 and the bounds that moved.
    /// </summary>
    public static (int Row10, int Row11, IEnumerable<string> Moved) Of(ScenarioContents sc, int day, int main, int target)
    {
        var gd = TestStore.Make(GameData.gs_Morning, 0, 11, 1, 2, 3);
        gd.baseData.day = (byte)day;
        ResetBounds(gd, 5);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.id = sc.id;
        sd.flg = (ushort)(ScenarioContents.sof_Open | ScenarioContents.sof_Begun);
        sd.mainP = main;
        sd.targetP = target;
        sc.CalcBias(gd, ref sd);
        return (gd.peopleFlg[10], gd.peopleFlg[11], Moved(gd, 5));
    }

    /// <summary>A table's bounds string in the same order.</summary>
    public static IEnumerable<string> Table(string bounds) => bounds.Split(' ').OrderBy(x => x, StringComparer.Ordinal);
}
