using Loopship.Game.State;
using Loopship.Core;
using Loopship.Game.Rules;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Quorl's events.
public sealed partial class SceneStage
{
    private static readonly Dictionary<string, Func<SceneStage>> s_quorl = new(StringComparer.Ordinal)
    {
        ["Quorl1Scenario"] = () => QuorlFirst(calder: true),
        ["Quorl1Scenario:no-calder"] = () => QuorlFirst(calder: false),
        ["Quorl1Scenario:discussion"] = () => QuorlAsked(seen: false),
        ["Quorl1Scenario:discussion-later"] = () => QuorlAsked(seen: true),
        ["Quorl1Scenario:vote"] = () => QuorlFarewell(pact: false, comes: true),
        ["Quorl1Scenario:vote-pact"] = () => QuorlFarewell(pact: true, comes: true),
        ["Quorl1Scenario:missed"] = () => QuorlFarewell(pact: false, comes: false),
        ["Quorl1Scenario:accused"] = QuorlIkoAccused,
        ["Quorl1Scenario:missed-end"] = () => QuorlFarewell(pact: false, comes: false, fewLeft: true),
        ["Quorl2Scenario"] = QuorlSecond,
        ["Quorl3Scenario"] = () => QuorlPowerRoom(sex: 1, marks: 0, fondness: 0.1f),
        ["Quorl3Scenario:sex0"] = () => QuorlPowerRoom(sex: 0, marks: 0, fondness: 0.1f),
        ["Quorl3Scenario:second"] = () => QuorlPowerRoom(sex: 1, marks: 0x2000, fondness: 0.6f),
        ["Quorl3Scenario:second-route"] = () => QuorlPowerRoom(sex: 1, marks: 0x3000, fondness: 0.6f),
        ["Quorl3Scenario:talk"] = () => QuorlPowerRoom(sex: 1, marks: 0x3000, fondness: 0.2f, talk: true),
        ["Quorl3Scenario:ending"] = QuorlEnding,
        ["Quorl3Scenario:ending-vote"] = QuorlEndingByVote,
    };

    /// <summary>
    /// Quorl's third event: eight seats with Quorl (7) and the player on the crew, the Kelmir Calder (9); the player's
    /// character of sex <paramref name="sex"/>; Quorl's notes 1 and 3 known, the player's defence of him today, Quorl's
    /// liking <paramref name="fondness"/> and trust 0.6 for the player. Nightfall of day 2 (with a first meeting over,
    /// <paramref name="marks"/> of the open record, day 3); the player walks into the power room, or (with
    /// <paramref name="talk"/>) to where the free time's talk put Quorl.
    /// </summary>
    private static SceneStage QuorlPowerRoom(byte sex, ushort marks, float fondness, bool talk = false) => new()
    {
        ScenarioClass = "Quorl3Scenario",
        Cast = [0, 7, 1, 2, 3, 4, 5, 9],
        Roles = [(7, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = marks == 0 ? 2 : 3,
        Prepare = gd =>
        {
            EventsOpen(gd, sex);
            QuorlFond(gd, fondness);
            if (marks != 0) OpenQuorlThird(gd, marks);
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = talk ? WalkToTalkWith(7) : WalkInto(10),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Quorl's third event at the loop's end: the crew's win at nightfall of day 3 (the Kelmir Iko asleep), the player of
    /// sex 1 and Quorl awake, the event open on its ending route with the second meeting over and Quorl fond of the
    /// player.
    /// </summary>
    private static SceneStage QuorlEnding()
    {
        var stage = LoopEnd("Quorl3Scenario", [0, 7, 1, 2, 3, 4],
            [(0, Y.y_Murabito), (7, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito), (4, Y.y_Murabito)],
            [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [2], morning: false,
            static gd =>
            {
                EventsOpen(gd, 1);
                QuorlFond(gd, 0.6f);
                OpenQuorlThird(gd, 0x2000 | 0x1000 | 0x4000);
            }, aim: true);
        stage.CompletedBefore = [56];
        return stage;
    }

    /// <summary>
    /// Quorl's third event on the morning of the loop's last day: the cast of <see cref="QuorlEnding"/> with Iko, the one
    /// Kelmir, awake and announced a Kelmir by Vesa (1), the engineer, whom everyone believes; the event open on its
    /// ending route with the second meeting over and Quorl fond of the player. The day's own vote decides the loop.
    /// </summary>
    private static SceneStage QuorlEndingByVote()
    {
        var stage = LoopEnd("Quorl3Scenario", [0, 7, 1, 2, 3, 4],
            [(0, Y.y_Murabito), (7, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito), (4, Y.y_Murabito)],
            [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [], morning: true,
            static gd =>
            {
                EventsOpen(gd, 1);
                QuorlFond(gd, 0.8f);
                OpenQuorlThird(gd, 0x2000 | 0x1000 | 0x4000);
                AnnouncedKelmir(gd, gd.personFromId[1], gd.personFromId[2]);
            }, aim: true);
        stage.CompletedBefore = [56];
        return stage;
    }

    /// <summary>
    /// The engineer <paramref name="engineer"/> claimed on day 1 and announced <paramref name="kelmir"/> a Kelmir this
    /// morning; everyone else believes it and trusts the one announced little.
    /// </summary>
    private static void AnnouncedKelmir(GameData gd, int engineer, int kelmir)
    {
        byte day = gd.baseData.day;
        gd.baseData.day = 1;
        Loopship.Game.Discussion.RavudNormalScenario.DeclareClaim(engineer, (int)Y.y_Uranai);
        Loopship.Game.Discussion.RavudNormalScenario.SettleClaim(engineer, (int)Y.y_Uranai, 0, 0);
        ScenarioEngineObj.MakeRateTables(gd);
        gd.baseData.day = day;
        for (int s = 0; s < gd.chara.Count; s++)
            if (s != kelmir)
            {
                Ravud.IsY((int)Y.y_Ravud, kelmir, gd.chara[s].i_knowTable);
                gd.chara[s].p_trust[kelmir] = 0.2f;
            }
        gd.chara[engineer].yaku_rireki[day - 1].Add((byte)(kelmir | 0x10 | 0x80));
        gd.MakeReportedList();
        gd.RemakePeopleFlg();
        gd.peopleFlg[1] = gd.peopleFlg[0];
        gd.setBias = true;
        gd.makeRate = true;
    }

    /// <summary>Quorl's notes 1 and 3, the player's defence of him, his liking and trust for the player.</summary>
    private static void QuorlFond(GameData gd, float fondness)
    {
        int quorl = gd.personFromId[7];
        var q = gd.chara[quorl];
        q.allFlg |= (1UL << 1) | (1UL << 3);
        q.friendship[0] = fondness;
        gd.b_love[0][quorl] = gd.ba_love[0][quorl] = 0f;
        q.i_trust[0] = 0.6f;
        q.scenarioRes = 1f;
        gd.chara[0].buf[18] |= (ushort)(1 << quorl);
    }

    /// <summary>The event open with <paramref name="marks"/>, begun, holding Quorl and the loop.</summary>
    private static void OpenQuorlThird(GameData gd, ushort marks)
    {
        int quorl = gd.personFromId[7];
        OpenTutorial(gd, "Quorl3Scenario", quorl, -1, marks);
        var sd = gd.sceOn[^1];
        ScenarioContents.ChangeSceOnFlg(gd, ref sd, ScenarioContents.sof_Begun);
        gd.sceOn[^1] = sd;
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        gd.chara[quorl].scenarioFlg |= 1;
    }

    /// <summary>
    /// Quorl's first event: eight seats with Quorl (7), Dovan (3) and Calder (9) on the crew, Iko (2) and Drethmoor (5)
    /// the two Kelmir; Quorl's note 2 and Calder's saved note 3 known; Quorl, Dovan and the player publicly trusting one
    /// another; the event open with Quorl's reply to Iko given today. Nightfall of day 2; the player walks into the free
    /// room. Without <paramref name="calder"/> Calder is in cold sleep.
    /// </summary>
    private static SceneStage QuorlFirst(bool calder) => new()
    {
        ScenarioClass = "Quorl1Scenario",
        Cast = QuorlCast,
        Roles = QuorlRoles,
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = gd =>
        {
            QuorlReplied(gd);
            if (calder) return;
            int c = gd.personFromId[9];
            gd.chara[c].doa = (int)Setting.Doa.doa_Shokei;
            gd.baseData.shokeiList[c] = 0;
            gd.RemakePeopleFlg();
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(13),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Quorl's first event in the discussion of day 2: the cast of <see cref="QuorlFirst"/> with Quorl's and Calder's
    /// notes and the trust the event needs, every computer person reaching every skill; the event opened that morning
    /// beside the discussion's own scenarios, so Iko is pushed to ask Quorl for cooperation. With
    /// <paramref name="seen"/> the synthesis plant's meeting was seen in an earlier loop. The stage plays on; the tests stop
    /// it once Quorl has replied.
    /// </summary>
    private static SceneStage QuorlAsked(bool seen) => new()
    {
        ScenarioClass = "Quorl1Scenario",
        Cast = QuorlCast,
        Roles = QuorlRoles,
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        State = GameData.gs_Discussion,
        Prepare = gd =>
        {
            AllSkillsReached(gd);
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            int quorl = gd.personFromId[7], dovan = gd.personFromId[3];
            gd.chara[quorl].allFlg |= 1UL << 2;
            gd.baseData.s_chara_all_flg[9] |= 1UL << 3;
            TrustAmong(gd, [0, quorl, dovan], withSelf: false);
            if (seen) gd.baseData.sce_ind_flg[90] |= 0x200;
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.makeRate = true;
            OpenAtMorning(gd, "RavudNormalScenario", "RavudSkillScenario", "Quorl1Scenario");
            PlaceBehind(5); // the main console, where the crew gathers to talk
        },
    };

    /// <summary>
    /// Quorl's first event in a later loop (the power room's meeting seen before): the cast of <see cref="QuorlFirst"/>,
    /// the reply given, the vote of day 3 choosing Iko with both Kelmir awake (with <paramref name="pact"/> Iko is the
    /// player's cooperation partner). That night the player walks into Quorl's private room, or (without
    /// <paramref name="comes"/>) ends free time elsewhere once Quorl waits there, and the next morning comes.
    /// Drethmoor spares Quorl and the player at night. With <paramref name="fewLeft"/> everyone outside the story
    /// already sleeps, so the night's attack leaves the player, Quorl and Drethmoor, and Quorl's going ends the loop.
    /// </summary>
    private static SceneStage QuorlFarewell(bool pact, bool comes, bool fewLeft = false) => new()
    {
        ScenarioClass = "Quorl1Scenario",
        Cast = QuorlCast,
        Roles = QuorlRoles,
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 3,
        State = GameData.gs_VoteDecided,
        Prepare = gd =>
        {
            gd.baseData.sce_ind_flg[90] |= 0x200;
            QuorlReplied(gd);
            // a loop after the meeting was seen: the reply began the event and holds the two
            var sd = gd.sceOn[^1];
            ScenarioContents.ChangeSceOnFlg(gd, ref sd, ScenarioContents.sof_Begun);
            gd.sceOn[^1] = sd;
            gd.baseData.sce_flg |= GameData.sf_EventRunning;
            int iko = gd.personFromId[2], quorl = gd.personFromId[7], dreth = gd.personFromId[5];
            if (pact)
            {
                gd.chara[iko].buf[7] = 1;
                gd.chara[0].buf[7] = (ushort)(1 << iko);
            }
            gd.chara[dreth].buf[13] |= (ushort)(1 | (1 << quorl));
            if (fewLeft)
            {
                int dovan = gd.personFromId[3];
                for (int seat = 1; seat < gd.chara.Count; seat++)
                {
                    if (seat == quorl || seat == iko || seat == dovan || seat == dreth) continue;
                    gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
                    gd.baseData.shokeiList[seat] = 1;
                }
                gd.RemakePeopleFlg();
            }
            gd.chara[quorl].scenarioFlg |= 1;
            gd.chara[iko].scenarioFlg |= 1;
            VoteChose(gd, 3, iko);
            gd.setBias = true;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = comes ? WalkInto(27) : static gd => (gd.placeUsed[27] & 0x80) != 0 && gd.placeUsed[27] != 255
                                                                       && FreeTimeToNightChoices(gd),
        },
        EndState = comes ? GameData.gs_SelectEngineer : fewLeft ? GameData.gs_EndAtMorning : GameData.gs_Report,
    };

    /// <summary>
    /// Quorl's first event in a later loop, on the morning of day 3: the cast of <see cref="QuorlFirst"/> with Vesa
    /// (1) the engineer, who claimed and announced Iko a Kelmir, and everyone believes her; the reply given this loop
    /// began the event and holds Quorl and Iko. Drethmoor spares Quorl and the player at night. The stage plays on
    /// through the day's own discussion and vote; the tests stop it where they look.
    /// </summary>
    private static SceneStage QuorlIkoAccused() => new()
    {
        ScenarioClass = "Quorl1Scenario",
        Cast = QuorlCast,
        Roles = [(7, Y.y_Murabito), (3, Y.y_Murabito), (9, Y.y_Murabito), (0, Y.y_Murabito), (1, Y.y_Uranai), (4, Y.y_Murabito),
            (2, Y.y_Ravud), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 3,
        State = GameData.gs_Morning,
        Prepare = gd =>
        {
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            gd.baseData.sce_ind_flg[90] |= 0x200;
            QuorlReplied(gd);
            var sd = gd.sceOn[^1];
            ScenarioContents.ChangeSceOnFlg(gd, ref sd, ScenarioContents.sof_Begun);
            gd.sceOn[^1] = sd;
            gd.baseData.sce_flg |= GameData.sf_EventRunning;
            int iko = gd.personFromId[2], quorl = gd.personFromId[7], dreth = gd.personFromId[5], vesa = gd.personFromId[1];
            gd.chara[dreth].buf[13] |= (ushort)(1 | (1 << quorl));
            gd.chara[quorl].scenarioFlg |= 1;
            gd.chara[iko].scenarioFlg |= 1;
            AnnouncedKelmir(gd, vesa, iko);
        },
    };

    private static readonly int[] QuorlCast = [0, 7, 2, 3, 9, 5, 1, 4];

    private static readonly (int, Y)[] QuorlRoles =
        [(7, Y.y_Murabito), (3, Y.y_Murabito), (9, Y.y_Murabito), (0, Y.y_Murabito), (2, Y.y_Ravud), (5, Y.y_Ravud)];

    /// <summary>Quorl's and Calder's notes, the trust the event needs, and the event open with the reply given.</summary>
    private static void QuorlReplied(GameData gd)
    {
        int quorl = gd.personFromId[7], iko = gd.personFromId[2], dovan = gd.personFromId[3];
        gd.chara[quorl].allFlg |= 1UL << 2;
        gd.baseData.s_chara_all_flg[9] |= 1UL << 3;
        TrustAmong(gd, [0, quorl, dovan], withSelf: false);
        gd.chara[quorl].scenarioRes = 1f;
        gd.chara[iko].scenarioRes = 1f;
        OpenTutorial(gd, "Quorl1Scenario", quorl, iko, 0x1000);
    }

    /// <summary>
    /// Quorl's second event: eight seats with Quorl (7), Fenna (4), Pyrel (8) and Dovan (3) on the crew, the Kelmir
    /// Calder (9) and a bug among the rest; the loops with a bug behind the player and two gone in one night seen; the
    /// player and the three publicly believe in and trust one another. Nightfall of day 2; the player walks into the
    /// dining room.
    /// </summary>
    private static SceneStage QuorlSecond() => new()
    {
        ScenarioClass = "Quorl2Scenario",
        Cast = [0, 7, 4, 8, 3, 1, 2, 9],
        Roles = [(7, Y.y_Murabito), (4, Y.y_Murabito), (8, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud), (2, Y.y_Fox)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_TwoGoneHintDone,
        Prepare = static gd =>
        {
            int quorl = gd.personFromId[7], fenna = gd.personFromId[4], pyrel = gd.personFromId[8];
            TrustAmong(gd, [0, quorl, fenna, pyrel], withSelf: false);
            gd.chara[quorl].scenarioRes = 1f;
            gd.chara[fenna].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
