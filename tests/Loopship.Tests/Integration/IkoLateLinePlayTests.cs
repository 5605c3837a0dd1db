using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Iko's late lines in real play, by keys only: a nightfall after her first meeting with the player (the player a
/// Kelmir whose lie she saw through) saved into a slot and loaded back, no meeting tonight, and the move map's cursor
/// walked by the arrows to wherever the night put her. The talk the player begins there is taken over by her one line:
/// while she still stands with the player (the second meeting over, more than four awake) the warm one naming the
/// player, once only four are awake and nothing warm came of the second meeting the cold one; either ends the free
/// time on the spot. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class IkoLateLinePlayTests
{
    private const int Slot = Iko3Scenario.Id;

    private sealed record Run(bool Done, int Went, int IkoPlace, List<int> Ran, IkoKeysWatch Seen, List<int> States,
        float ResBefore, float ResAfter, float KelmBefore, float KelmAfter, bool Spoke, int Awake, bool Taken,
        string Dump)
    {
        public override string ToString() => $"done {Done} went {Went} (Iko at {IkoPlace}) ran [{string.Join(",", Ran)}]";
    }

    private static Run Play(int seed, bool fourAwake)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        float res = 0f, kelm = 0f;
        s.LoadStage(SceneStage.For("Iko3Scenario:second")!, gd =>
        {
            gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
            int iko = gd.personFromId[Iko3Scenario.IkoId];
            var c = gd.chara[iko];
            c.scenarioRes = 0.5f;
            int k = gd.sceOn.FindIndex(r => r.id == Slot);
            var sd = gd.sceOn[k];
            if (fourAwake)
            {
                // Calder and four of the crew voted to sleep on earlier days: the player, Iko, Quorl and Vesa left
                foreach (int id in new[] { 9, 3, 5, 11, 8 })
                {
                    int seat = gd.personFromId[id];
                    gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
                    gd.baseData.shokeiList[seat] = 1;
                }
                gd.RemakePeopleFlg();
                Ravud.MakeYakuAliveNum(gd);
            }
            else sd.flg |= Iko3Scenario.SecondDone; // the second meeting played on an earlier night
            gd.sceOn[k] = sd;
            gd.setBias = true;
        });
        var gd = s.Gd;
        var img = gd.baseData;
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        int iko = gd.personFromId[Iko3Scenario.IkoId], ikoPlace = -1;
        // as the save holds them
        res = gd.chara[iko].scenarioRes;
        kelm = gd.chara[iko].kelm;
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var map = MapKeys.Attach(s, g =>
        {
            if (g.baseData.state != GameData.gs_FreeTime) return -1;
            int p = Array.IndexOf(g.placeUsed, (byte)iko);
            if (p >= 0) ikoPlace = p;
            return p;
        });
        var seen = IkoKeysWatch.Attach(s, Slot);
        var states = new List<int>();
        bool spoke = false;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (states.Count == 0 || states[^1] != img.state) states.Add(img.state);
            spoke |= (gd.peopleFlg[6] & (1 << iko)) != 0 && ran.Count > 0;
        };
        bool done = s.Play.RunUntil(() => img.state == GameData.gs_SelectEngineer, 30000);
        var c = gd.chara[iko];
        return new Run(done, map.Went, ikoPlace, ran, seen, states, res, c.scenarioRes, kelm, c.kelm, spoke,
            gd.aliveNum, log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)), done ? "" : s.Play.Watch.Dump());
    }

    // four awake (her standing with the player gone) or not -> the action that takes the talk over, its line, its face
    [Theory]
    [InlineData(false, 23, 81)]
    [InlineData(true, 22, 79)]
    public void A_talk_with_Iko_after_the_first_meeting_is_her_one_line_and_ends_the_free_time(bool fourAwake, int action, int row)
    {
        var (seed, r) = SeedSearch.Find(SceneFixture.Seed, seed => Play(seed, fourAwake),
            static r => r.Done && r.Went >= 0 && r.Went == r.IkoPlace, "Iko at a place the map offers on a night without a meeting", count: 10);
        Assert.Equal(new[] { action }, r.Ran);
        Assert.True(r.Seen.Saw(2, row), $"seed {seed}: row {row} never stood whole: {string.Join(" | ", r.Seen.Lines)}");
        Assert.False(r.Seen.Saw(2, action == 23 ? 79 : 81), "the other late line was shown too");
        Assert.DoesNotContain(r.Seen.Lines, l => l.Contains('{') || l.Contains('}'));
        Assert.Equal(fourAwake ? 4 : 9, r.Awake);
        // her line marks her as having spoken, grows her a little, and gives back some of her appetite for events
        Assert.True(r.Spoke);
        Assert.Equal(r.ResBefore + 0.03f, r.ResAfter, 3);
        Assert.Equal(r.KelmBefore + 0.0005f, r.KelmAfter, 5);
        // the free time is over at once: from the place straight to the engineer's choice, no map again
        // (the run stops as the engineer's choice stands)
        Assert.Equal(new[] { GameData.gs_FreeTime, GameData.gs_AtPlace }, r.States.SkipWhile(st => st != GameData.gs_FreeTime));
        Assert.False(r.Taken, "a layer was taken over");
    }
}
