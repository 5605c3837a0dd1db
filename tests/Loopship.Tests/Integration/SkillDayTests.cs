/*
 * Plays whole discussion days headless through a seeded GameSession and DayDriver, then judges the
 * run by the steps the driver lists in Done, where sid 31 marks a skill step and aid tells which
 * skill. One test leaves the skills to the computer people and checks their relations afterwards;
 * the other hooks the driver's Player callback to pick skill commands itself. Both set the story
 * flags after NewLoop and before the driver starts.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using static Loopship.Game.State.GameData;

namespace Loopship.Tests.Integration;

/// <summary>
/// Discussion days with every skill's story step taken, played by the computer people through the real frames: the
/// skills are used beside the discussion, chains end, and the people's relations stay in range.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkillDayTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    public void Computer_people_use_their_skills_and_every_day_ends(int seed)
    {
        using var session = new GameSession(seed);
        session.NewLoop();
        var gd = session.Gd;
        gd.baseData.sce_all_flg |= saf_SayHumanOpen | saf_SmallTalkOpen | saf_VoteCallOpen | saf_DontVoteOpen;
        var driver = new DayDriver(session);
        driver.Start();
        Assert.True(driver.PlayDays(12, 300_000), session.Play.Watch.Dump());

        // Repeats of a skill count once: steps with aids 5, 5 and 9 make two skills, too few to
        // pass.
        var skills = driver.Done.Where(d => d.sid == 31).Select(d => d.aid).Distinct().ToList();
        Assert.True(skills.Count >= 3, "skill steps seen: " + string.Join(",", skills));
        var g = Data.gd;
        for (int a = 0; a < g.chara.Count; a++)
            for (int b = 0; b < g.chara.Count; b++)
            {
                // Relations are directed, so a to b and b to a are both read; only a person's
                // relation to themself is left out.
                if (a == b) continue;
                float t = g.GetInsideTrust(a, b, false), f = g.GetFriend(a, b);
                Assert.True(t is >= 0f and <= 1f && !float.IsNaN(t), $"trust {a}->{b} {t}");
                Assert.True(f is >= -1f and <= 1f && !float.IsNaN(f), $"friendship {a}->{b} {f}");
            }
    }

    [Fact]
    public void The_player_who_learned_the_skills_uses_them_as_commands()
    {
        using var session = new GameSession(seed: 17);
        session.NewLoop();
        var gd = session.Gd;
        gd.baseData.sce_all_flg |= saf_SayHumanOpen | saf_SmallTalkOpen | saf_VoteCallOpen | saf_DontVoteOpen;
        gd.chara[0].allFlg = ulong.MaxValue;
        // Abilities are stored by character id, not by seat, so seat 0's id is looked up first.
        for (int a = 0; a < 6; a++) Data.Chara[gd.chara[0].id].abil[a] = 1f;
        var driver = new DayDriver(session);
        var used = new HashSet<int>();
        var targets = new List<int>();
        driver.Player = _ =>
        {
            var g = Data.gd;
            // Commands are picked only while the scenario waits, nothing is being forwarded and
            // the script queue is empty.
            if (g.seState != ScenarioState.ss_wait || g.forward || Data.sp.scriptQueue.Count > 0) return;
            for (int c = 0; c < CommandPick.Count(g); c++)
            {
                // The cast to uint turns a negative scenario number into a huge one, so a single
                // comparison guards both ends of sceOn.
                if (!CommandPick.TryCandidate(g, c, out var cand) || (uint)cand.scenarioNum >= (uint)g.sceOn.Count
                    || g.sceOn[cand.scenarioNum].id != 31 || used.Contains(cand.id)) continue;
                int kind = CommandPick.TargetKind(g, c);
                // Kind 0 is picked without a target; another kind needs at least one target listed
                // first.
                bool picked = kind == 0 ? CommandPick.Pick(g, c)
                    : CommandPick.Targets(g, kind, targets) > 0 && CommandPick.Pick(g, c, 0);
                // One pick ends the call; a refused one stays out of the set and can be tried
                // again.
                if (picked) { used.Add(cand.id); return; }
            }
        };
        driver.Start();
        Assert.True(driver.PlayDays(24, 600_000), session.Play.Watch.Dump());
        string took = "skill commands the player took: " + string.Join(",", used.Order());
        Assert.True(used.Count >= 6, took);
        Assert.True(used.Count(a => a is 0 or 5 or 9 or 14 or 20 or 24) >= 2, "the player opens skill chains too; " + took);
        // A pick alone is not enough: its skill step must also have reached Done.
        foreach (int aid in used)
            Assert.Contains(driver.Done, d => d.sid == 31 && d.aid == aid);
    }
}
