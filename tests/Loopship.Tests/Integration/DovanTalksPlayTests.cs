using Loopship.Content.Events.Dovan;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Dovan's second to sixth talks in one save across loops: each loop's nightfall built on the same slot, saved and
/// loaded back, and played by keys (the move map's decision for his room, an answer by <see cref="CommandPick"/>)
/// until the night goes on with the talk completed; what lets the next talk open is only the mark the last one left
/// in the save, never one the loop's set-up puts there.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DovanTalksPlayTests
{
    private const int Dovan = 3;
    private const ulong Marks = 0x1FUL << DovanRoomEvent.SecondMark;
    private const int LaterLoop = 30;
    private static readonly int[] s_talkSlots = [65, 66, 67, 68];

    // the talk, its slot, the answers picked (action indices), the mark it leaves
    private static readonly (string Stage, int Slot, int[] Picks, int Mark)[] s_talks =
    [
        ("Dovan2Scenario", 65, [3], DovanRoomEvent.SecondMark),
        ("Dovan3Scenario", 66, [4], DovanRoomEvent.ThirdMark),
        ("Dovan4Scenario", 67, [3], DovanRoomEvent.FourthMark),
        ("Dovan5Scenario", 68, [2, 7], DovanRoomEvent.FifthMark),
        ("Dovan6Scenario", 69, [4], DovanRoomEvent.SixthMark),
    ];

    [Fact]
    public void Each_talk_opens_on_the_mark_the_last_one_left_in_the_save()
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(SceneFixture.Seed);
        ulong earned = 0;
        for (int k = 0; k < s_talks.Length; k++)
        {
            var (stage, slot, picks, mark) = s_talks[k];
            ulong held = ~0UL;
            if (k > 0)
            {
                // a later loop of the game, past the loops that teach the rules
                s.Gd.baseData.loop = (ushort)(LaterLoop + k);
                s.Gd.baseData.sce_ind_flg[SceneStage.IdOf("TutorialNanoriScenario")] |= 0x2;
                s.Gd.baseData.sce_all_flg |= GameData.saf_BugIntroduced;
            }
            s.LoadStage(FromTheSave(stage), gd =>
            {
                gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
                gd.baseData.sce_ind_flg[SceneStage.IdOf(nameof(Dovan1Scenario))] |= 0x2; // his shower-room night is behind the save
                held = gd.chara[gd.personFromId[Dovan]].allFlg & Marks;
            }, newSlot: k == 0);
            Assert.Equal(earned, held);
            var gd = s.Gd;
            Assert.Equal(earned, gd.chara[gd.personFromId[Dovan]].allFlg & Marks); // as loaded
            NightVisitPlayTests.WalkRoomNight(s, slot, DovanRoomEvent.PrivateRoom4, picks, 0x2, gd.personFromId[Dovan]);
            earned |= 1UL << mark;
            Assert.Equal(earned, gd.chara[gd.personFromId[Dovan]].allFlg & Marks);
            // the loop's end keeps the seats' story in the save, where the next loop's set-up finds it
            s.AutoSave();
            Assert.Equal(earned, gd.baseData.s_chara_all_flg[Dovan] & Marks);
        }
        Assert.Equal(Marks, earned);
        Assert.NotEqual(0UL, s.Gd.chara[0].allFlg & Dovan2Scenario.Skills);
        Assert.NotEqual(0UL, s.Gd.chara[0].allFlg & Dovan6Scenario.SkillBit);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }

    /// <summary>The talk's stage with Dovan's marks and the talks' completion left as the save holds them.</summary>
    private static SceneStage FromTheSave(string name)
    {
        var stage = SceneStage.For(name)!;
        var prepare = stage.Prepare!;
        stage.Prepare = gd =>
        {
            var img = gd.baseData;
            var d = gd.chara[gd.personFromId[Dovan]];
            ulong seat = d.allFlg & Marks, saved = img.s_chara_all_flg[Dovan] & Marks;
            var done = s_talkSlots.Select(id => img.sce_ind_flg[id]).ToArray();
            prepare(gd);
            d.allFlg = (d.allFlg & ~Marks) | seat;
            img.s_chara_all_flg[Dovan] = (img.s_chara_all_flg[Dovan] & ~Marks) | saved;
            for (int i = 0; i < s_talkSlots.Length; i++) img.sce_ind_flg[s_talkSlots[i]] = done[i];
        };
        return stage;
    }
}
