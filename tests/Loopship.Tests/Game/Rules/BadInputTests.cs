/*
 * Feeds the rules library seat and role numbers that do not exist, and then histories and a public
 * table that are empty, and demands that no call throws. Each call goes through Run, which turns
 * an exception into a line of text, and the test ends by asserting that the list of lines is
 * empty. The calls share one late-game fixture and run in order, so later calls see whatever
 * earlier ones changed. In most cases the returned value is not checked, only that the call comes
 * back.
 */
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

/// <summary>Seats and roles that are not of this loop, and histories without their days, never stop the library.</summary>
[Collection(GlobalStateCollection.Name)]
public class BadInputTests
{
    /// <summary>
    /// Catches every exception instead of letting it end the test, so one run reports all failing
    /// calls by name.
    /// </summary>
    private static void Run(List<string> errs, string name, Action a)
    {
        try { a(); }
        catch (Exception e) { errs.Add($"{name}: {e.GetType().Name} {e.Message}"); }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-17)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(255)]
    public void A_bad_seat_or_role_is_read_as_nobody(int bad)
    {
        using var f = RulesFixture.LateGame(7919);
        var g = f.G;
        var errs = new List<string>();
        // IsY writes what it learns into the table it is given, so it gets a copy and the game's
        // own table stays out of it.
        var copy = g.knowTable.ToList();
        Run(errs, "IsY", () => Ravud.IsY(1, bad, copy));
        Run(errs, "IsY role", () => Ravud.IsY(bad, 1, copy));
        Run(errs, "CheckNotY", () => Ravud.CheckNotY(bad, bad, g.knowTable));
        Run(errs, "CheckPeople", () => Ravud.CheckPeople(bad, g.knowTable));
        Run(errs, "CheckRavud", () => Ravud.CheckRavud(g.knowTable, bad, bad));
        Run(errs, "CheckNotTrue", () => Ravud.CheckNotTrue(g.knowTable, bad, bad));
        Run(errs, "CheckMujunFromRavudNum", () => Ravud.CheckMujunFromRavudNum(g.knowTable, bad, bad));
        Run(errs, "CheckHatan", () => Ravud.CheckHatan(bad, true));
        Run(errs, "CheckRavudOrElse", () => Ravud.CheckRavudOrElse(bad));
        Run(errs, "COTest", () => Ravud.COTest(bad, bad));
        // First a bad target with a good role, then a bad role with a good target, so that one bad
        // value cannot hide how the other is handled.
        Run(errs, "ReportTest", () => Ravud.ReportTest(1, new[] { 7 }, bad, true, (List<ushort>?)null, bad, false));
        Run(errs, "ReportTest role", () => Ravud.ReportTest(1, new[] { bad }, 2, true, (List<ushort>?)null, -1, false));
        Run(errs, "GetRate", () => Ravud.GetRate(bad, g.rateTbl, bad));
        Run(errs, "GetRate role", () => Ravud.GetRate(1, g.rateTbl, bad));
        Run(errs, "GetAverageTrust", () => Ravud.GetAverageTrust(bad, bad, true, false));
        Run(errs, "GetYokushi", () => Ravud.GetYokushi(bad, 0.2f));
        Run(errs, "GetLieSenceRate", () => Ravud.GetLieSenceRate(bad, bad));
        Run(errs, "GetCharismaRateReduce", () => Ravud.GetCharismaRateReduce(bad, bad, 0xFFFF));
        Run(errs, "GetAttackLogic", () => Ravud.GetAttackLogic(bad, bad, 1, 1));
        Run(errs, "HaveSkill", () => Ravud.HaveSkill(bad, bad));
        Run(errs, "HaveSkill skill", () => Ravud.HaveSkill(1, bad));
        Run(errs, "CanRoller", () => Ravud.CanRoller(bad));
        Run(errs, "GetRollerRate", () => Ravud.GetRollerRate(1, bad));
        Run(errs, "GetTohyoRisk", () => Ravud.GetTohyoRisk(1, bad));
        // Each seat takes its turn as the follower, since the result may depend on the role and
        // claims of the one who reacts. The five calls in a group share one name, and a throw in
        // one skips the rest of that group.
        for (int i = 0; i < f.N; i++)
        {
            Run(errs, "follow " + i, () =>
            {
                Ravud.GetUtagaiTuizuiRate(i, bad, bad, 2, 0.5f);
                Ravud.GetKabaiTuizuiRate(i, bad, bad, 2, 0.5f);
                Ravud.GetRollerTuizuiRate(i, bad, bad, bad, 0.5f);
                Ravud.GetDotohyoTuizuiRate(i, bad, bad, 2, 0.5f);
                Ravud.GetDonttohyoTuizuiRate(i, bad, bad, 2, 0.5f);
            });
            Run(errs, "counter " + i, () =>
            {
                Ravud.GetUtagaiHanronTuizuiRate(i, bad, bad, bad, 2, 0.5f);
                Ravud.GetKabaiHanronTuizuiRate(i, bad, bad, bad, 2, 0.5f);
                Ravud.GetRollerHanronTuizuiRate(i, bad, bad, bad, bad, 0.5f);
                Ravud.GetDotohyoHanronTuizuiRate(i, bad, bad, bad, 2, 0.5f);
                Ravud.GetDonttohyoHanronTuizuiRate(i, bad, bad, bad, 2, 0.5f);
            });
        }
        Run(errs, "MakeFakeRireki role", () => Ravud.MakeFakeRireki(1, bad, g));
        // This call is made outside Run and has a fixed result: a seat that does not exist yields
        // 0.
        Assert.Equal(0, Ravud.MakeFakeRireki(bad, 1, g));
        var ad = new GameData.actionData { targetP = bad, power = 10, power2 = 10 };
        Run(errs, "CalAttackResult", () => Ravud.CalAttackResult(ref ad));
        // The three night targets are set to the bad number just before the day turns, so NextDay
        // has to cope with all of them at once.
        Run(errs, "NextDay", () => { g.uranau = bad; g.osou = bad; g.mamoru = bad; Ravud.NextDay(g); });
        f.RefreshAwake();
        Run(errs, "RecalTrustAndTarget", () => Ravud.RecalTrustAndTarget(g));
        Run(errs, "Rebuild", () => f.Rebuild());
        Assert.Empty(errs);
    }

    [Fact]
    public void Histories_without_their_days_and_an_empty_public_table_are_no_results()
    {
        using var f = RulesFixture.LateGame(31);
        var g = f.G;
        var errs = new List<string>();
        // The outer lists are emptied, so even the entry for the first day is missing.
        foreach (var c in g.chara) { c.yaku_rireki.Clear(); c.tohyo_rireki.Clear(); }
        for (int s = 1; s <= 3; s++)
        {
            // Seat and role are copied into locals for the lambda; seats 1 to 3 fake the history
            // of roles 1 to 3.
            int seat = s, role = s;
            Run(errs, "MakeFakeRireki " + role, () => Ravud.MakeFakeRireki(seat, role, g));
        }
        // The night targets are real seats this time, so the missing histories are what is being
        // tested.
        Run(errs, "NextDay", () => { g.uranau = 1; g.osou = 2; g.mamoru = 3; Ravud.NextDay(g); });
        f.RefreshAwake();
        Run(errs, "Rebuild", () => f.Rebuild());
        Run(errs, "RecalAllTrust", () => Ravud.RecalAllTrust(g, 1));
        // The table is emptied last, so that the steps above still run with a filled one and a
        // failure points at one cause.
        g.knowTable.Clear();
        Run(errs, "Rebuild without a public table", () => f.Rebuild());
        Run(errs, "ReportTest", () => Ravud.ReportTest(1, new[] { 7 }, 2, true, (List<ushort>?)null, -1, false));
        Assert.Empty(errs);
    }
}
