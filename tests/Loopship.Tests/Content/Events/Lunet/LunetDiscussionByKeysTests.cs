using Loopship.Content.Events.Lunet;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>LuNet's small talk in a real first day's discussion, played headless by the player's taps alone from her
/// first morning on: nothing set past the stage's save, the talk drawn from a seeded source.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LunetDiscussionByKeysTests
{
    private const int SmallTalk = 2, PlayersLine = 3;

    /// <summary>What the day showed: the event's actions with the discussion phase each ran in, the message window's
    /// texts in order, the player's two asides, and the story and loop marks after the discussion.</summary>
    private sealed record Day(List<(int Action, int Phase)> Ran, List<string> Shown, string Aside, string Closing,
        bool KnownAfter, bool ClosedAfter)
    {
        /// <summary>LuNet's small talk ran and others joined it, so the first small talk ended with the player's line.</summary>
        public bool Joined => Ran.Any(r => r.Action == SmallTalk) && Ran.Any(r => r.Action == PlayersLine);
        public override string ToString() => "actions " + string.Join(",", Ran.Select(r => $"{r.Action}@{r.Phase}"));
    }

    private static Day PlayDay(int seed)
    {
        // Played on past the state the morning's own tests stop at.
        using var f = new SceneFixture(nameof(Lunet3Scenario), static s => s.EndState = -1, seed: seed);
        var shown = new List<string>();
        var ran = new List<(int, int)>();
        int seen = 0;
        f.Until = gd =>
        {
            if (f.WindowText() is { Length: > 0 } text && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
            for (; seen < f.Ran.Count; seen++) ran.Add((f.Ran[seen], gd.baseData.phase));
            return gd.baseData.state > GameData.gs_Revote;
        };
        f.Play([], reload: false, maxFrames: 40000);
        var rs = Data.sp!.m_rs!;
        string Row(int r) => rs.GetText(rs.scenarioLunetText, 2, r, -1).Replace("\n", "");
        var img = f.Gd.baseData;
        return new Day(ran, shown, Row(5), Row(10), (img.sce_all_flg & GameData.saf_SmallTalkOpen) != 0,
            (img.sce_flg & GameData.sf_SmallTalkClosed) != 0);
    }

    [Fact]
    public void Lunets_first_small_talk_opens_a_later_phase_ends_with_the_players_line_and_makes_small_talk_known()
    {
        var (_, day) = SeedSearch.Find(SceneFixture.Seed, PlayDay, static d => d.Joined,
            "LuNet's small talk joined by others in the discussion");
        Assert.Equal([0, 1], day.Ran.Take(2).Select(r => r.Action));
        var talk = day.Ran.Single(r => r.Action == SmallTalk);
        Assert.True(talk.Phase >= 2, "small talk only from the discussion's third phase on");
        Assert.Equal(talk.Phase, day.Ran.Single(r => r.Action == PlayersLine).Phase);
        int aside = day.Shown.FindIndex(s => s.Replace("\n", "") == day.Aside);
        Assert.True(aside >= 0, "the player's aside at the first small talk ever is shown");
        Assert.Contains(day.Shown.Skip(aside + 1), s => s.Replace("\n", "") == day.Closing);
        Assert.DoesNotContain(day.Shown, s => s.Contains('{'));
        Assert.True(day.KnownAfter, "small talk is known to everyone after LuNet's");
        Assert.True(day.ClosedAfter, "LuNet waits for the player tonight");
    }

    /// <summary>From the first morning through the discussion, the vote and the nightfall into the recreation room,
    /// where the player asks; what ran of the event, the player's skills, the event's word and the state at the end.</summary>
    private static (List<int> Ran, ulong Skills, ushort Ind, int State) PlayDayAndNight(int seed)
    {
        using var f = new SceneFixture(nameof(Lunet3Scenario), static s =>
        {
            s.Moves[GameData.gs_Night] = SceneStage.NightIntoFreeTime;
            s.Moves[GameData.gs_FreeTime] = SceneStage.WalkInto(Lunet3Scenario.RecreationRoom);
            s.EndState = GameData.gs_SelectEngineer;
        }, seed: seed);
        f.Choose = gd => Loopship.Screens.InGame.CommandPick.Find(gd, f.Stage.ScenarioId, 6) >= 0 ? 6 : -1;
        f.Play([], reload: false, maxFrames: 60000);
        var gd = f.Gd;
        return (f.Ran.ToList(), gd.chara[0].allFlg, gd.baseData.sce_ind_flg[f.Stage.ScenarioId], gd.baseData.state);
    }

    [Fact]
    public void The_day_of_lunets_small_talk_ends_with_her_lesson_that_night()
    {
        var (_, run) = SeedSearch.Find(SceneFixture.Seed, PlayDayAndNight, static r => r.Ran.Contains(SmallTalk),
            "LuNet's small talk on the day");
        Assert.Equal(GameData.gs_SelectEngineer, run.State);
        Assert.Equal([4, 5, 6, 7], run.Ran.SkipWhile(a => a != 4));
        Assert.NotEqual(0UL, run.Skills & (1UL << (int)Loopship.Core.Setting.SkillList.sk_Stealth_Zatsudan));
        Assert.Equal(0x6, run.Ind & 0x6);
    }
}
