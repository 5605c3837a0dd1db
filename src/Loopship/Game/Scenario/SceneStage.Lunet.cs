using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of LuNet's events.
public sealed partial class SceneStage
{
    private static readonly int[] LunetFirstCast = [0, 13, 11, 1, 2, 3, 5, 8];

    /// <summary>
    /// LuNet's first event after day 2's vote: eight seats with LuNet (13) on the crew and Drethmoor (5) the one Kelmir;
    /// every vote went to LuNet, who has grown enough to plead and likes the player; the bug's story is played. The
    /// event opened that morning beside the after-vote scenario. The plea, the after-vote's answers, the night and the
    /// player's walk into the second dormitory follow.
    /// </summary>
    private static SceneStage LunetFirst() => new()
    {
        ScenarioClass = "Lunet1Scenario",
        Cast = LunetFirstCast,
        Roles = [(0, Y.y_Murabito), (13, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_AfterBugDone | GameData.saf_EventsOpen,
        State = GameData.gs_VoteDecided,
        Prepare = static gd =>
        {
            int lunet = gd.personFromId[13];
            int d = gd.baseData.day - 1;
            for (int s = 0; s < gd.chara.Count; s++) gd.chara[s].tohyo_rireki[d].Add((byte)lunet);
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = (ushort)(1 << lunet);
            gd.clearKouho = false;
            gd.chara[lunet].tkelm = 1f; // grown enough to plead
            gd.chara[lunet].friendship[0] = 0.2f;
            OpenAtMorning(gd, "RavudTohyogoScenario", "Lunet1Scenario");
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(30),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// LuNet's night talk: the loop of <see cref="LunetFirst"/> at nightfall of day 2 after a plea made that day (the
    /// story bit already set); with <paramref name="noteKnown"/> LuNet's special note 3 is known from an earlier talk.
    /// The player walks into the second dormitory.
    /// </summary>
    private static SceneStage LunetFirstNight(bool noteKnown) => new()
    {
        ScenarioClass = "Lunet1Scenario",
        Cast = LunetFirstCast,
        Roles = [(0, Y.y_Murabito), (13, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_AfterBugDone | GameData.saf_EventsOpen | GameData.saf_PleaOpen,
        SceFlg = GameData.sf_PleaDone | GameData.sf_PleaToday,
        Prepare = gd =>
        {
            int lunet = gd.personFromId[13];
            gd.chara[lunet].tkelm = 1f;
            gd.chara[lunet].friendship[0] = 0.2f;
            if (noteKnown) gd.chara[lunet].allFlg |= 1UL << 3;
            OpenAtMorning(gd, "Lunet1Scenario");
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(30),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// LuNet's second event: eight seats with LuNet (13), Nirel (12) and Quorl (7) on the crew and Miro's special note 1
    /// known in the save; Quorl and Nirel like each other, Nirel likes LuNet, LuNet and Nirel have the reserve for an
    /// evening. Nightfall of day 2; the player walks into the lobby.
    /// </summary>
    private static SceneStage LunetSecond(bool aim = true) => new()
    {
        ScenarioClass = "Lunet2Scenario",
        Aim = aim,
        Cast = [0, 13, 12, 7, 11, 1, 2, 5],
        Roles = [(13, Y.y_Murabito), (12, Y.y_Murabito), (7, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int lunet = gd.personFromId[13], nirel = gd.personFromId[12], quorl = gd.personFromId[7];
            gd.chara[quorl].friendship[nirel] = 0.4f;
            gd.chara[nirel].friendship[quorl] = 0.4f;
            gd.chara[nirel].friendship[lunet] = 0.3f;
            gd.chara[lunet].scenarioRes = 1f;
            gd.chara[nirel].scenarioRes = 1f;
            // Miro's note 1, on the seat and in the save's copy the gate reads
            gd.chara[gd.personFromId[11]].allFlg |= 1UL << 1;
            gd.baseData.s_chara_all_flg[11] |= 1UL << 1;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// LuNet's fifth event: eight seats in a loop where LuNet (13) and the player are the two Kelmir, Miro (11) aboard
    /// with his special note 1 known. The first morning; the scene ends in the discussion.
    /// </summary>
    private static SceneStage LunetFifth() => new()
    {
        ScenarioClass = "Lunet5Scenario",
        Cast = [0, 13, 11, 12, 7, 1, 2, 3],
        Roles = [(13, Y.y_Ravud), (0, Y.y_Ravud), (11, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = static gd =>
        {
            gd.chara[gd.personFromId[11]].allFlg |= 1UL << 1;
            gd.chara[gd.personFromId[13]].scenarioRes = 1f;
        },
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// LuNet's third event: eight seats with LuNet (13) on the crew, grown enough for small talk and fond of the player,
    /// Drethmoor (5) the one Kelmir. With <paramref name="night"/> the nightfall of day 2 after LuNet's small talk that
    /// day, the event open since the first morning (its morning scene shown in an earlier loop), and the player walks
    /// into the recreation room; otherwise the first morning, which ends in the discussion.
    /// </summary>
    private static SceneStage LunetThird(bool night) => new()
    {
        ScenarioClass = "Lunet3Scenario",
        Cast = LunetFirstCast,
        Roles = [(0, Y.y_Murabito), (13, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        SceFlg = night ? GameData.sf_SmallTalkClosed : 0,
        Day = night ? 2 : 1,
        State = night ? GameData.gs_Night : GameData.gs_Morning,
        Prepare = gd =>
        {
            int lunet = gd.personFromId[13];
            gd.chara[lunet].tkelm = 1f;
            gd.chara[lunet].friendship[0] = 0.3f;
            gd.chara[lunet].scenarioRes = 1f;
            if (!night) return;
            gd.baseData.sce_all_flg |= GameData.saf_SmallTalkOpen;
            gd.baseData.day = 1; // it opens on a first morning
            OpenAtMorning(gd, "Lunet3Scenario");
            // as in a loop after its morning scene was shown: the loop not owned, LuNet not occupied
            int at = gd.sceOn.FindIndex(static sd => Data.Scenario[sd.id]?.GetType().Name == "Lunet3Scenario");
            if (at < 0) throw new InvalidOperationException("Lunet3Scenario did not open");
            gd.baseData.sce_ind_flg[gd.sceOn[at].id] |= 0x100;
            gd.baseData.sce_flg &= ~GameData.sf_LoopOwned;
            gd.chara[lunet].scenarioFlg = 0;
            gd.baseData.day = 2;
        },
        Moves = night
            ? new() { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = WalkInto(16) }
            : new(),
        EndState = night ? GameData.gs_SelectEngineer : GameData.gs_Discussion,
    };
}

// The stages of LuNet's fourth event.
public sealed partial class SceneStage
{
    private static readonly int[] LunetFourthCast = [0, 13, 12, 7, 11, 1, 2, 3];

    /// <summary>
    /// LuNet's fourth event: eight seats of a late loop where LuNet (13) and the player are the two Kelmir, Nirel (12) on
    /// the crew and Quorl (7) the guardian angel; LuNet's special note 1 is known and both have the reserve for the event.
    /// Nightfall of day 2. <paramref name="stage"/>: "first", the event opens at nightfall and the player walks into the
    /// dormitory; "second", a later loop after a first night that ended well, the player walks into the recreation room;
    /// "same", the second meeting in the loop of the first (the first meeting played and ended well on an earlier
    /// night); "ending", the morning of day 3 after the second meeting armed the ending: three crew members sleep (the
    /// guardian among them) and the night's attack took Iko, so the Kelmir side has the loop.
    /// </summary>
    private static SceneStage LunetFourth(string stage) => new()
    {
        ScenarioClass = "Lunet4Scenario",
        Loop = 30,
        CompletedBefore = [56],
        Cast = LunetFourthCast,
        Roles = [(0, Y.y_Ravud), (13, Y.y_Ravud), (12, Y.y_Murabito), (7, Y.y_Kari)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = stage == "ending" ? 3 : 2,
        State = stage == "ending" ? GameData.gs_Morning : GameData.gs_Night,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int lunet = gd.personFromId[13], nirel = gd.personFromId[12];
            int sid = For("Lunet4Scenario")!.ScenarioId;
            gd.chara[lunet].allFlg |= 0x2;
            gd.chara[lunet].scenarioRes = gd.chara[nirel].scenarioRes = 1f;
            gd.chara[lunet].friendship[0] = 0.2f; // the loop so far has cooled her a little, so the scenes' changes show
            if (stage == "first") return;
            img.sce_ind_flg[sid] |= 0x100;
            if (stage == "second") return;
            // opened at an earlier nightfall of this loop, as the engine's selection opens it
            gd.SetState(GameData.gs_Night);
            var sc = Data.Scenario[sid];
            if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("LuNet's fourth event did not open");
            var sd = gd.sceOn[^1];
            sd.flg |= 0x80 | ScenarioContents.sof_Begun;
            if (stage == "ending") sd.flg |= 0x100 | 0x200;
            gd.sceOn[^1] = sd;
            img.sce_flg |= GameData.sf_EventRunning;
            if (stage != "ending") return;
            foreach (int id in new[] { 11, 1, 7 })
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[s] = 0;
            }
            int iko = gd.personFromId[2];
            gd.chara[iko].doa = (int)Setting.Doa.doa_Kamare;
            img.kami_rireki[1] = (byte)iko;
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            gd.setBias = true;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = stage switch
            {
                "first" => WalkInto(30),
                _ => WalkInto(16),
            },
        },
        EndState = stage switch
        {
            "first" => GameData.gs_Report,
            "ending" => GameData.gs_Result,
            _ => GameData.gs_SelectEngineer,
        },
    };
}
