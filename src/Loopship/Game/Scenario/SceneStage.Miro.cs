using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Miro's events.
public sealed partial class SceneStage
{
    private static readonly Dictionary<string, Func<SceneStage>> s_miro = new(StringComparer.Ordinal)
    {
        ["Miro1Scenario"] = MiroFirst,
        ["Miro10Scenario"] = () => MiroTenth(refusedToday: false),
        ["Miro10Scenario:refused"] = () => MiroTenth(refusedToday: true),
        ["Miro10Scenario:discussion"] = MiroTenthFromTheDiscussion,
        ["Miro3Scenario"] = () => MiroMorning("Miro3Scenario", GameData.saf_Calder4Done, Y.y_Murabito),
        ["Miro3Scenario:kelmir"] = () => MiroMorning("Miro3Scenario", GameData.saf_Calder4Done, Y.y_Ravud),
        ["Miro3Scenario:bug"] = () => MiroMorning("Miro3Scenario", GameData.saf_Calder4Done, Y.y_Fox),
        ["Miro5Scenario"] = () => MiroMorning("Miro5Scenario", GameData.saf_Dovan7Done, Y.y_Murabito),
        ["Miro5Scenario:engineer"] = () => MiroMorning("Miro5Scenario", GameData.saf_Dovan7Done, Y.y_Uranai),
        ["Miro5Scenario:bug"] = () => MiroMorning("Miro5Scenario", GameData.saf_Dovan7Done, Y.y_Fox),
        ["Miro6Scenario"] = () => MiroSixth(loop: 30, story: GameData.saf_MainFirstDone, endedEarly: false),
        ["Miro6Scenario:again"] = () => MiroSixth(loop: 30, story: GameData.saf_MainFirstDone, endedEarly: true),
        ["Miro6Scenario:loop65"] = () => MiroSixth(loop: 65, story: 0, endedEarly: false),
        ["Miro7Scenario"] = () => MiroMorning("Miro7Scenario", GameData.saf_Dovan8Done, Y.y_Murabito),
        ["Miro8Scenario"] = () => MiroEighth(MiroEighthAt.Morning),
        ["Miro8Scenario:known"] = () => MiroEighth(MiroEighthAt.MorningNoteKnown),
        ["Miro8Scenario:night1"] = () => MiroEighth(MiroEighthAt.FirstNight),
        ["Miro8Scenario:night2"] = () => MiroEighth(MiroEighthAt.SecondNight),
        ["Miro8Scenario:night2-asleep"] = () => MiroEighth(MiroEighthAt.SecondNightFennaAsleep),
        ["Miro8Scenario:end"] = () => MiroEighth(MiroEighthAt.DecidedLoop),
        ["Miro8Scenario:few"] = () => MiroEighth(MiroEighthAt.FewAwake),
        ["Miro9Scenario"] = () => MiroNinth(again: false, lunet: Y.y_Murabito),
        ["Miro9Scenario:again"] = () => MiroNinth(again: true, lunet: Y.y_Murabito),
        ["Miro9Scenario:lunet-kelmir"] = () => MiroNinth(again: false, lunet: Y.y_Ravud),
        ["Miro2Scenario"] = () => MiroAfterTheWin("Miro2Scenario", kelmirWin: false, GameData.saf_AfterBugDone),
        ["Miro2Scenario:kelmir"] = () => MiroAfterTheWin("Miro2Scenario", kelmirWin: true, GameData.saf_AfterBugDone),
        ["Miro2Scenario:loop61"] = () => MiroAfterTheWin("Miro2Scenario", kelmirWin: false, GameData.saf_AfterBugDone, loop: 61),
        ["Miro2Scenario:whole"] = () => MiroWholeLoop("Miro2Scenario", GameData.saf_AfterBugDone),
        ["Miro7bScenario"] = () => MiroAfterTheWin("Miro7bScenario", kelmirWin: false, GameData.saf_Dovan8Done),
        ["Miro7bScenario:kelmir"] = () => MiroAfterTheWin("Miro7bScenario", kelmirWin: true, GameData.saf_Dovan8Done),
        ["Miro7bScenario:whole"] = () => MiroWholeLoop("Miro7bScenario", GameData.saf_Dovan8Done),
        ["Miro7bScenario:later"] = () => MiroAfterTheWin("Miro7bScenario", kelmirWin: false,
            GameData.saf_Dovan8Done | GameData.saf_NoKelmirOpen | GameData.saf_Calder5Done),
    };

    /// <summary>
    /// One of Miro's loop-end scenes (<paramref name="scenarioClass"/>) at nightfall of day 3: Miro, Calder and the
    /// player on one side, the engineer Vesa, Iko and Dovan. The crew's win with Iko, the one Kelmir, in cold sleep; or
    /// (<paramref name="kelmirWin"/>) the Kelmir's win with the player and Miro the two Kelmir, Vesa and Iko asleep. The
    /// events are open, the story bits <paramref name="story"/> set; the loop is aimed at the scene.
    /// </summary>
    private static SceneStage MiroAfterTheWin(string scenarioClass, bool kelmirWin, ulong story, int loop = 14)
        => LoopEnd(scenarioClass, [0, 11, 9, 1, 2, 3],
            kelmirWin
                ? [(0, Y.y_Ravud), (11, Y.y_Ravud), (9, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Murabito), (3, Y.y_Murabito)]
                : [(0, Y.y_Murabito), (11, Y.y_Murabito), (9, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito)],
            kelmirWin ? [(Y.y_Uranai, 1), (Y.y_Ravud, 2)] : [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
            kelmirWin ? [1, 2] : [2], morning: false,
            gd =>
            {
                EventsOpen(gd);
                gd.baseData.sce_all_flg |= story;
            }, loop: loop, aim: true);

    /// <summary>
    /// One of Miro's loop-end scenes (<paramref name="scenarioClass"/>) over a whole loop: the six of
    /// <see cref="MiroAfterTheWin"/> on the crew's side against Iko, the one Kelmir, all awake on the first morning, the
    /// events open and the story bits <paramref name="story"/> set. The loop is played to its result.
    /// </summary>
    private static SceneStage MiroWholeLoop(string scenarioClass, ulong story)
    {
        var stage = MiroAfterTheWin(scenarioClass, kelmirWin: false, story);
        stage.CompletedBefore = [56];
        stage.Day = 1;
        stage.State = GameData.gs_Morning;
        stage.Prepare = gd =>
        {
            EventsOpen(gd);
            gd.baseData.sce_all_flg |= story;
        };
        return stage;
    }

    /// <summary>
    /// One of Miro's first-morning events (<paramref name="scenarioClass"/>): eight seats with Miro (11) in
    /// <paramref name="miro"/>'s role and the player on the crew, the story bit <paramref name="storyBit"/> set. The
    /// first morning, from its start; the scene hands the day to the discussion.
    /// </summary>
    private static SceneStage MiroMorning(string scenarioClass, ulong storyBit, Y miro) => new()
    {
        ScenarioClass = scenarioClass,
        Cast = [0, 11, 9, 1, 2, 3, 4, 5],
        Roles = [(11, miro), (0, Y.y_Murabito)],
        RoleCounts = miro switch
        {
            Y.y_Fox => [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)],
            _ => [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        },
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | storyBit,
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = static gd => gd.chara[gd.personFromId[11]].friendship[0] = 0.1f,
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// Miro's sixth event: all fifteen aboard, Miro, Drethmoor, Nirel and the player on the crew, two Kelmir; loop
    /// <paramref name="loop"/> with the story bits <paramref name="story"/>. The first morning, from its start; the
    /// loop ends at nightfall with the player asleep. With <paramref name="endedEarly"/> the event began and ended early
    /// in an earlier loop. Miro has the appetite for it.
    /// </summary>
    private static SceneStage MiroSixth(int loop, ulong story, bool endedEarly) => new()
    {
        ScenarioClass = "Miro6Scenario",
        Loop = loop,
        CompletedBefore = [56],
        Cast = FifteenAboard,
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (5, Y.y_Murabito), (12, Y.y_Murabito), (1, Y.y_Uranai),
                 (9, Y.y_Ravud), (14, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | story,
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = gd =>
        {
            gd.chara[gd.personFromId[11]].scenarioRes = 1f;
            if (endedEarly) gd.baseData.sce_ind_flg[For("Miro6Scenario")!.ScenarioId] |= 0x105;
        },
        EndState = GameData.gs_EndAtNight,
    };

    /// <summary>Where a stage of Miro's eighth event starts.</summary>
    public enum MiroEighthAt
    {
        Morning,
        MorningNoteKnown,
        FirstNight,
        SecondNight,
        SecondNightFennaAsleep,
        DecidedLoop,
        FewAwake,
    }

    /// <summary>
    /// Miro's eighth event: all fifteen aboard, the player and Miro on the crew, Vesa the engineer, Telvari and Quorl the
    /// Kelmir, the three story bits set. The first morning from its start (with Miro's note 3 known or not); nightfall of
    /// day 1 with the morning played, or of day 2 with Dovan's night played (Fenna asleep or not); nightfall of day 3
    /// with both Kelmir asleep (the loop decided), or with ten asleep and a Kelmir among the five awake. On the nights
    /// the event is open as its morning left it.
    /// </summary>
    private static SceneStage MiroEighth(MiroEighthAt at)
    {
        bool morning = at is MiroEighthAt.Morning or MiroEighthAt.MorningNoteKnown;
        int[] asleep = at switch
        {
            MiroEighthAt.DecidedLoop => [14, 7],
            MiroEighthAt.FewAwake => [1, 2, 4, 5, 6, 8, 10, 12, 13, 7],
            MiroEighthAt.SecondNightFennaAsleep => [4],
            _ => [],
        };
        ushort marks = at switch
        {
            MiroEighthAt.FirstNight => 0x1000,
            MiroEighthAt.Morning or MiroEighthAt.MorningNoteKnown => 0,
            _ => 0x3000,
        };
        return new SceneStage
        {
            ScenarioClass = "Miro8Scenario",
            Loop = 40,
            CompletedBefore = [56, 104], // Miro's fifth event (104) waits for the same bit of Dovan's and would take the morning
            Cast = FifteenAboard,
            Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (3, Y.y_Murabito), (1, Y.y_Uranai), (14, Y.y_Ravud), (7, Y.y_Ravud)],
            RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
            SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_MainFirstDone
                        | GameData.saf_Dovan7Done | GameData.saf_VesaLastMorning,
            Day = at switch
            {
                MiroEighthAt.SecondNight or MiroEighthAt.SecondNightFennaAsleep => 2,
                MiroEighthAt.DecidedLoop or MiroEighthAt.FewAwake => 3,
                _ => 1,
            },
            State = morning ? GameData.gs_Morning : GameData.gs_Night,
            Prepare = gd =>
            {
                int miro = gd.personFromId[11], dovan = gd.personFromId[3];
                gd.chara[miro].scenarioRes = 1f;
                if (at == MiroEighthAt.MorningNoteKnown) gd.chara[miro].allFlg |= 1UL << 3;
                foreach (int id in asleep)
                {
                    int s = gd.personFromId[id];
                    gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                    gd.baseData.shokeiList[s] = 0;
                }
                gd.RemakePeopleFlg();
                Ravud.MakeYakuAliveNum(gd);
                if (morning) return;
                int sid = For("Miro8Scenario")!.ScenarioId;
                gd.baseData.sce_ind_flg[sid] |= (ushort)(marks == 0x1000 ? 0x101 : 0x301);
                OpenTutorial(gd, "Miro8Scenario", miro, dovan, marks);
            },
            // With Fenna asleep nothing is overheard on the second night: the night's scene is the event's own talk,
            // the player walking up to Miro, wherever the free time's talk has placed Miro.
            Moves = at == MiroEighthAt.SecondNightFennaAsleep
                ? new() { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = WalkToTalkWith(11) }
                : new() { [GameData.gs_Night] = NightIntoFreeTime },
            EndState = at switch
            {
                MiroEighthAt.Morning or MiroEighthAt.MorningNoteKnown => GameData.gs_Discussion,
                MiroEighthAt.FirstNight => GameData.gs_SelectEngineer,
                MiroEighthAt.DecidedLoop or MiroEighthAt.FewAwake => GameData.gs_Result,
                _ => -1,
            },
        };
    }

    /// <summary>
    /// Miro's ninth event: nine seats with Miro (11) and LuNet (13, in <paramref name="lunet"/>'s role) and two Kelmir,
    /// Miro cold toward LuNet. The first morning, from its start; with <paramref name="again"/> the event ran to its end
    /// in an earlier loop and Miro's special note 2 is known.
    /// </summary>
    private static SceneStage MiroNinth(bool again, Y lunet) => new()
    {
        ScenarioClass = "Miro9Scenario",
        Cast = [0, 11, 13, 1, 2, 3, 4, 5, 9],
        Roles = lunet == Y.y_Ravud
            ? [(11, Y.y_Murabito), (0, Y.y_Murabito), (13, Y.y_Ravud), (9, Y.y_Ravud)]
            : [(11, Y.y_Murabito), (0, Y.y_Murabito), (13, lunet), (9, Y.y_Ravud), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        CompletedBefore = again ? [131] : [],
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = again
            ? static gd =>
            {
                int miro = gd.personFromId[11];
                gd.chara[miro].friendship[gd.personFromId[13]] = -0.5f;
                gd.chara[miro].allFlg |= 1UL << 2;
                gd.chara[miro].scenarioRes = 1f;
            }
            : static gd =>
            {
                int miro = gd.personFromId[11];
                gd.chara[miro].friendship[gd.personFromId[13]] = -0.5f;
                gd.chara[miro].scenarioRes = 1f;
            },
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// Miro's first event: eight seats with Miro (11), Iko (2) and Drethmoor (5) on the crew, the Kelmir Calder; the
    /// player and the three publicly believe in and trust one another, Iko has grown enough to exaggerate, Drethmoor
    /// trusts Miro. Nightfall of day 2; the player walks into the dining room.
    /// </summary>
    private static SceneStage MiroFirst() => new()
    {
        ScenarioClass = "Miro1Scenario",
        Cast = [0, 11, 2, 5, 1, 3, 8, 9],
        Roles = [(11, Y.y_Murabito), (2, Y.y_Murabito), (5, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int miro = gd.personFromId[11], iko = gd.personFromId[2], dreth = gd.personFromId[5];
            TrustAmong(gd, [0, miro, iko, dreth], withSelf: false);
            var i = gd.chara[iko];
            i.kelm = 0.9f;
            gd.CalKelm(iko);
            i.scenarioRes = 1f;
            gd.chara[miro].scenarioRes = 1f;
            gd.chara[miro].friendship[0] = 0.2f;
            gd.chara[dreth].i_trust[miro] = 0.6f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Miro's tenth event: eight seats with Miro (11) and Iko (2) on the crew, the Kelmir Calder; Iko's first event
    /// played, or (with <paramref name="refusedToday"/>) only the day's turned-down request between the player and Iko.
    /// Nightfall of day 2; the player walks into the lobby.
    /// </summary>
    private static SceneStage MiroTenth(bool refusedToday) => new()
    {
        ScenarioClass = "Miro10Scenario",
        Cast = [0, 11, 2, 5, 1, 3, 8, 9],
        Roles = [(11, Y.y_Murabito), (2, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | (refusedToday ? 0UL : GameData.saf_Iko1Done),
        SceFlg = refusedToday ? GameData.sf_IkoOfferTurnedDown : 0UL,
        Prepare = static gd =>
        {
            int miro = gd.personFromId[11];
            gd.chara[miro].scenarioRes = 1f;
            gd.chara[miro].friendship[0] = 0.2f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Miro's tenth event from the discussion of day 2 of the same eight, before anything opens it (Iko's first event
    /// unplayed, no request turned down yet): every computer person reaches every skill, and Iko, fond of the player
    /// and trusting the player, favours the player, so she asks the player for cooperation. The day is played on; the
    /// player walks into the lobby that night.
    /// </summary>
    private static SceneStage MiroTenthFromTheDiscussion()
    {
        var stage = MiroTenth(refusedToday: false);
        stage.SceAllFlg = GameData.saf_EventsOpen;
        stage.Day = 2;
        stage.State = GameData.gs_Discussion;
        stage.Prepare = static gd =>
        {
            AllSkillsReached(gd);
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            int miro = gd.personFromId[11], iko = gd.personFromId[2];
            gd.chara[miro].friendship[0] = 0.2f;
            var i = gd.chara[iko];
            i.friendship[0] = 0.8f;
            i.i_trust[0] = 0.8f;
            i.buf[12] |= 1;
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.makeRate = true;
            // the day's own scenarios as the morning opened them, the vote's and the night's way in among them
            OpenAtMorning(gd, "TutorialSysScenario", "RavudNormalScenario", "RavudTohyogoScenario", "BeforeRavudScenario",
                "RavudHoukokuScenario", "RavudSkillScenario");
            PlaceBehind(5); // the main console, where the crew gathers to talk
        };
        return stage;
    }
}
