using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>Mornings with their reports and the vote's aftermath, in whole days played by the real game headless.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ReportAndAfterVoteDayTests
{
    private const int Report = 10, AfterVote = 1;

    private static (DayDriver driver, byte[] log, List<string> checks) Play(int seed, int days)
    {
        using var session = new GameSession(seed);
        session.NewLoop();
        var driver = new DayDriver(session);
        var checks = new List<string>();
        var gd = session.Gd;
        int coldBefore = 0;
        int stateBefore = -1;
        int loopBefore = gd.baseData.loop;
        driver.Player = _ =>
        {
            int state = gd.baseData.state;
            // A new loop wakes everybody: the count of the frozen starts again.
            if (gd.baseData.loop != loopBefore)
            {
                loopBefore = gd.baseData.loop;
                coldBefore = 0;
            }
            if (state == stateBefore) return;
            if (state == GameData.gs_Discussion && gd.baseData.day == 1) Claims(gd);
            // Entering the night from a decided vote: every freeze of the day left its marks once.
            if (state == GameData.gs_Night && stateBefore == GameData.gs_VoteDecided)
            {
                int dayIdx = gd.baseData.day - 1;
                int frozenToday = 0;
                for (int s = 0; s < gd.chara.Count; s++)
                {
                    if (gd.baseData.shokeiList[s] != dayIdx) continue;
                    frozenToday++;
                    if (gd.chara[s].doa != (int)Setting.Doa.doa_Shokei) checks.Add($"day {dayIdx + 1}: seat {s} not asleep");
                    if (gd.chara[s].buf[7] != 0) checks.Add($"day {dayIdx + 1}: seat {s} still paired");
                    int entries = gd.nissiList.Count(e => e.kakushi == 3 && e.talkerP == 1 && e.tgtP == s);
                    if (entries != 1) checks.Add($"day {dayIdx + 1}: seat {s} has {entries} cold-sleep entries");
                }
                int cold = gd.chara.Count(c => c.doa == (int)Setting.Doa.doa_Shokei);
                if (cold - coldBefore != frozenToday) checks.Add($"day {dayIdx + 1}: {cold - coldBefore} frozen, {frozenToday} logged");
                coldBefore = cold;
            }
            if (state == GameData.gs_Morning && gd.sceOn.Any(s => s.id == AfterVote && (s.flg & 0x400) != 0))
                checks.Add($"day {gd.baseData.day}: the second-tie mark reached the morning");
            stateBefore = state;
        };
        driver.Start();
        Assert.True(driver.PlayDays(days, 80_000 * days), session.Play.Watch.Dump());
        var log = gd.nissiList.SelectMany(e => new[] { (byte)e.sid, e.aid, e.kakushi, e.talkerP, e.mainP, e.tgtP }).ToArray();
        return (driver, log, checks);
    }

    /// <summary>
    /// The first day's claims, as the discussion would make them: the true engineer and doctor, and one Kelmir who
    /// claims engineer (and has no invented result, so it reports that it has none).
    /// </summary>
    private static void Claims(GameData gd)
    {
        bool fake = false;
        for (int s = 1; s < gd.chara.Count; s++)
        {
            var c = gd.chara[s];
            int claim = c.i_yaku is (int)Y.y_Uranai or (int)Y.y_Reibai ? c.i_yaku : -1;
            if (claim < 0 && !fake && c.i_yaku == (int)Y.y_Ravud)
            {
                claim = (int)Y.y_Uranai;
                fake = true;
            }
            if (claim < 0 || c.doa != 0) continue;
            c.p_yaku = claim;
            Ravud.ClearTable(c.p_knowTable);
            Ravud.IsY(claim, s, c.p_knowTable);
        }
        gd.makeRate = true;
    }

    [Fact]
    public void MorningsReportAndVotesEndInColdSleepOverSeveralDays()
    {
        var (driver, log, checks) = Play(seed: 23, days: 6);
        Assert.Empty(checks);
        var report = driver.Done.Where(d => d.sid == Report).ToList();
        // From day two every morning is announced and closed into the discussion.
        Assert.True(report.Count(d => d.aid == 6) >= 2, string.Join(" ", report.Select(d => d.aid)));
        Assert.True(report.Count(d => d.aid == 7) >= 2);
        Assert.Contains(report, d => d.aid is 1 or 2 or 3 or 4 or 5);
        var after = driver.Done.Where(d => d.sid == AfterVote).ToList();
        Assert.True(after.Count(d => d.aid == 2) + after.Count(d => d.aid == 10) >= 3, string.Join(" ", after.Select(d => d.aid)));
        Assert.Contains(after, d => d.aid == 0);
    }

    [Fact]
    public void TheSameSeedGivesTheSameLog()
    {
        var first = Play(seed: 29, days: 2);
        var second = Play(seed: 29, days: 2);
        Assert.NotEmpty(first.log);
        Assert.Equal(first.log, second.log);
    }
}
