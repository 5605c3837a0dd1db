using Loopship.Game.State;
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

        var skills = driver.Done.Where(d => d.sid == 31).Select(d => d.aid).Distinct().ToList();
        Assert.True(skills.Count >= 3, "skill steps seen: " + string.Join(",", skills));
        var g = Data.gd;
        for (int a = 0; a < g.chara.Count; a++)
            for (int b = 0; b < g.chara.Count; b++)
            {
                if (a == b) continue;
                float t = g.GetInsideTrust(a, b, false), f = g.GetFriend(a, b);
                Assert.True(t is >= 0f and <= 1f && !float.IsNaN(t), $"trust {a}->{b} {t}");
                Assert.True(f is >= -1f and <= 1f && !float.IsNaN(f), $"friendship {a}->{b} {f}");
            }
    }
}
