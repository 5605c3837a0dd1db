using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Fenna's events.
public sealed partial class SceneStage
{
    /// <summary>Fenna's first event's nine: Fenna (4), Drethmoor (5), Vesa (1), Iko (2), Pyrel (8), Nirel (12),
    /// Telvari (14), Calder (9) and Dovan (3), the one Kelmir.</summary>
    private static readonly int[] FennaCourtCast = [0, 4, 5, 1, 2, 8, 12, 14, 9, 3];

    /// <summary>The same event with none of those the player may name on the second night aboard.</summary>
    private static readonly int[] FennaCourtQuietCast = [0, 4, 5, 9, 11, 3];

    /// <summary>The night of Fenna's first event a stage plays: who waits, and where the player walks.</summary>
    public enum Fenna1Night { First, Second, Third }

    /// <summary>
    /// Fenna's first event at nightfall of day 2: the event open since the morning, its earlier nights done as
    /// <paramref name="done"/> (the event's marks kept across loops) says, and Drethmoor having spoken up for Fenna in
    /// the day's discussion. Night falls into free time and the player walks to the night's meeting: the dormitory for
    /// the first and second nights, the lab for the third.
    /// </summary>
    private static SceneStage FennaCourtNight(ushort done, Fenna1Night night, int[]? cast = null) => new()
    {
        ScenarioClass = "Fenna1Scenario",
        Cast = cast ?? FennaCourtCast,
        Roles = [(0, Y.y_Murabito), (4, Y.y_Murabito), (5, Y.y_Murabito), (3, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_AfterBugDone,
        Prepare = gd => OpenFennaCourt(gd, done, 0x200),
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(night == Fenna1Night.Third ? (byte)19 : (byte)8),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Fenna's first event at the end of a loop the crew wins: all three nights done in earlier loops, the event open
    /// since this loop's second morning, Drethmoor having spoken up for Fenna in the discussion (or, without
    /// <paramref name="spokeUp"/>, not); Dovan, the one Kelmir, and Calder in cold sleep, so the night of day 3 decides
    /// the loop. The stage plays to the result.
    /// </summary>
    private static SceneStage FennaCourtEnding(bool spokeUp) => new()
    {
        ScenarioClass = "Fenna1Scenario",
        Cast = FennaCourtQuietCast,
        Roles = [(0, Y.y_Murabito), (4, Y.y_Murabito), (5, Y.y_Murabito), (3, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_AfterBugDone,
        Day = 3,
        Prepare = gd =>
        {
            OpenFennaCourt(gd, 0x200 | 0x800 | 0x400 | 0x1000, spokeUp ? (ushort)0x200 : (ushort)0);
            var img = gd.baseData;
            foreach (int id in new[] { 3, 9 })
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[s] = 2;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            img.day = 3;
            gd.setBias = true;
        },
        EndState = GameData.gs_Result,
    };

    /// <summary>
    /// Fenna's first event on the morning of a loop's last day: all three nights done in earlier loops, the event open
    /// this morning with nothing yet of the day's discussion; Dovan (3), the one Kelmir, awake and announced a Kelmir by
    /// Vesa (1), the engineer, whom everyone believes. The day's own discussion and vote decide the loop.
    /// </summary>
    private static SceneStage FennaCourtEndingByVote()
    {
        var stage = LoopEnd("Fenna1Scenario", [0, 4, 5, 1, 3, 9],
            [(0, Y.y_Murabito), (4, Y.y_Murabito), (5, Y.y_Murabito), (1, Y.y_Uranai), (3, Y.y_Ravud), (9, Y.y_Murabito)],
            [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [], morning: true,
            static gd =>
            {
                OpenFennaCourt(gd, 0x200 | 0x800 | 0x400 | 0x1000, 0);
                gd.baseData.day = 3;
                gd.SetState(GameData.gs_Morning);
                AnnouncedKelmir(gd, gd.personFromId[1], gd.personFromId[3]);
            }, aim: true);
        stage.SceAllFlg = GameData.saf_AfterBugDone;
        stage.CompletedBefore = [56];
        return stage;
    }

    /// <summary>
    /// Fenna's first event in the discussion of day 2: the first night done in an earlier loop, the event open since
    /// the morning beside the discussion's own scenarios, and the crew wary of Fenna (public trust 0.2), so the day's
    /// openings are aimed at her; Drethmoor believes in and trusts her. The stage plays on; the tests stop it once he
    /// has spoken.
    /// </summary>
    private static SceneStage FennaCourtDiscussion() => new()
    {
        ScenarioClass = "Fenna1Scenario",
        Cast = FennaCourtCast,
        Roles = [(0, Y.y_Murabito), (4, Y.y_Murabito), (5, Y.y_Murabito), (3, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_AfterBugDone,
        State = GameData.gs_Discussion,
        Prepare = static gd =>
        {
            int f = gd.personFromId[4], d = gd.personFromId[5];
            OpenFennaCourt(gd, 0x200, 0, "RavudNormalScenario", "RavudSkillScenario", "RavudTohyogoScenario");
            for (int s = 1; s < gd.chara.Count; s++)
                if (s != f && s != d) gd.chara[s].p_trust[f] = 0.2f;
            gd.peopleFlg[1] = gd.peopleFlg[0];
            PlaceBehind(5);
        },
    };

    /// <summary>
    /// What Fenna's first event asks (Drethmoor's note 5, his regard for Fenna, the three believing in and trusting
    /// one another), whole appetites, the event's marks kept across loops <paramref name="done"/>, and the event opened
    /// on the morning of day 2 as the engine's selection opens it (beside <paramref name="alsoOpen"/>), with the record's
    /// <paramref name="marks"/> of the day's discussion (begun when there are any).
    /// </summary>
    private static void OpenFennaCourt(GameData gd, ushort done, ushort marks, params string[] alsoOpen)
    {
        var img = gd.baseData;
        int f = gd.personFromId[4], d = gd.personFromId[5];
        var dreth = gd.chara[d];
        dreth.allFlg |= 0x20UL;
        dreth.friendship[f] = 0.6f;
        dreth.i_trust[f] = 0.7f;
        TrustAmong(gd, [0, f, d], withSelf: false);
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        int sid = For("Fenna1Scenario")!.ScenarioId;
        img.sce_ind_flg[sid] |= done;
        if (done != 0) img.sce_ind_flg[sid] |= 0x1;
        img.day = 2;
        OpenAtMorning(gd, [.. alsoOpen, "Fenna1Scenario"]);
        int k = gd.sceOn.FindIndex(r => r.id == sid);
        if (k < 0) throw new InvalidOperationException("Fenna's first event did not open");
        if (marks == 0) return;
        var sd = gd.sceOn[k];
        sd.flg |= (ushort)(marks | ScenarioContents.sof_Begun);
        gd.sceOn[k] = sd;
        img.sce_ind_flg[sid] |= 0x1;
        dreth.scenarioFlg |= 1;
        gd.setBias = true;
    }

    private static readonly int[] FennaCast = [0, 4, 3, 11, 1, 2, 5, 9];

    /// <summary>
    /// Fenna's second event: eight seats with Fenna (4) on the crew and Drethmoor (5) the Kelmir; Fenna likes (0.3) and
    /// trusts (0.7) the player, who is of sex <paramref name="sex"/>. Nightfall of day 2; the player walks into the lab.
    /// </summary>
    private static SceneStage FennaSecond(byte sex) => new()
    {
        ScenarioClass = "Fenna2Scenario",
        Cast = FennaCast,
        Roles = [(0, Y.y_Murabito), (4, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = gd =>
        {
            PlayerOfSex(gd, sex);
            FennaWarm(gd);
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(19),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Fenna's second event after its lab night: the loop of <see cref="FennaSecond"/> on day 3, the event open since the
    /// night of day 2 with the night played, and every vote of the day on Fenna. The after-vote plays into the night.
    /// </summary>
    private static SceneStage FennaSecondVote() => new()
    {
        ScenarioClass = "Fenna2Scenario",
        Cast = FennaCast,
        Roles = [(0, Y.y_Murabito), (4, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 3,
        State = GameData.gs_VoteDecided,
        Prepare = static gd =>
        {
            FennaWarm(gd);
            int fenna = gd.personFromId[4];
            gd.SetState(GameData.gs_Night);
            var sc = Data.Scenario[For("Fenna2Scenario")!.ScenarioId];
            if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Fenna's second event did not open at night");
            int at = gd.sceOn.FindIndex(s => s.id == sc.id);
            var sd = gd.sceOn[at];
            sd.flg |= ScenarioContents.sof_FirstPartDone;
            gd.sceOn[at] = sd;
            VoteChose(gd, 3, fenna);
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime },
        EndState = GameData.gs_FreeTime,
    };

    private static readonly int[] FennaCallCast = [0, 4, 3, 1, 2, 11, 5, 9];

    /// <summary>
    /// Fenna's third event in the discussion of day 2: eight seats with Vesa (1) the engineer, who claimed and announced
    /// Iko (2), the one Kelmir, hostile, and everyone believes her; Fenna (4) and Dovan (3) on the crew; every computer
    /// person reaches every skill of its repertoire. The event opened that morning beside the discussion's own
    /// scenarios. The stage plays on; the tests stop it once the call is made.
    /// </summary>
    private static SceneStage FennaThirdCall() => new()
    {
        ScenarioClass = "Fenna3Scenario",
        Cast = FennaCallCast,
        Roles = [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito), (4, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        State = GameData.gs_Discussion,
        Prepare = static gd =>
        {
            AllSkillsReached(gd);
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            int vesa = gd.personFromId[1], iko = gd.personFromId[2];
            gd.baseData.day = 1;
            Loopship.Game.Discussion.RavudNormalScenario.DeclareClaim(vesa, (int)Y.y_Uranai);
            Loopship.Game.Discussion.RavudNormalScenario.SettleClaim(vesa, (int)Y.y_Uranai, 0, 0);
            ScenarioEngineObj.MakeRateTables(gd);
            gd.baseData.day = 2;
            for (int s = 0; s < gd.chara.Count; s++)
                if (s != iko) Ravud.IsY((int)Y.y_Ravud, iko, gd.chara[s].i_knowTable);
            for (int s = 0; s < gd.chara.Count; s++)
                if (s != iko) gd.chara[s].p_trust[iko] = 0.2f;
            gd.chara[vesa].yaku_rireki[1].Add((byte)(iko | 0x10 | 0x80));
            gd.MakeReportedList();
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.makeRate = true;
            OpenAtMorning(gd, "RavudNormalScenario", "RavudSkillScenario", "RavudTohyogoScenario", "Fenna3Scenario");
            PlaceBehind(5); // the main console, where the crew gathers to talk
        },
    };

    /// <summary>
    /// Fenna's third event at nightfall of day 2: the cast of <see cref="FennaThirdCall"/>, the event open since the
    /// morning and Fenna's call on Iko made that day (held by the event); Dovan trusts (0.6) Fenna,
    /// and Fenna takes Iko for human (<paramref name="believesHuman"/>) or not. Night falls into free time and the player
    /// walks into the lobby.
    /// </summary>
    private static SceneStage FennaThirdLobby(bool believesHuman) => new()
    {
        ScenarioClass = "Fenna3Scenario",
        Cast = FennaCallCast,
        Roles = [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito), (4, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_VoteCallOpen,
        SceFlg = GameData.sf_FennaVoteCall,
        Prepare = gd =>
        {
            AllSkillsReached(gd);
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            int fenna = gd.personFromId[4], dovan = gd.personFromId[3], iko = gd.personFromId[2];
            OpenAtMorning(gd, "Fenna3Scenario");
            int at = gd.sceOn.FindIndex(s => s.id == For("Fenna3Scenario")!.ScenarioId);
            if (at < 0) throw new InvalidOperationException("Fenna's third event did not open");
            var sd = gd.sceOn[at];
            sd.flg |= 0x1000;
            gd.sceOn[at] = sd;
            gd.chara[fenna].scenarioFlg |= 1;
            gd.chara[fenna].buf[1] = (ushort)(1 << iko);
            // Fenna's doubt is what she holds known: without her belief, Iko is no human in her public view, and the
            // rates (rebuilt on every load) follow from that.
            if (!believesHuman)
            {
                Ravud.IsBlack(iko, gd.chara[fenna].p_knowTable);
                ScenarioEngineObj.MakeRateTables(gd);
            }
            gd.chara[dovan].p_trust[fenna] = 0.6f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>The shapes of Fenna's fourth event's stages: where in its loop each one starts.</summary>
    public enum FennaFourthShape { Morning, Lab, LabAlone, Return, TalkMiro, TalkDreth, Lounge, Ending }

    /// <summary>Nine seats with Fenna (4), Ardo (10), Miro (11), Quorl (7) and Calder (9); Dovan (3) the engineer, Iko (2)
    /// the Kelmir.</summary>
    private static readonly int[] FennaFourthCast = [0, 4, 10, 11, 7, 9, 3, 5, 2];

    private static readonly (int, Y)[] FennaFourthRoles =
        [(0, Y.y_Murabito), (4, Y.y_Murabito), (11, Y.y_Murabito), (3, Y.y_Uranai), (2, Y.y_Ravud)];

    /// <summary>
    /// Fenna's fourth event. <see cref="FennaFourthShape.Morning"/>: the first morning, the engine opens the event (her
    /// first four notes known, Fenna and Ardo with the appetite for it) and the scene ends in the discussion. The others
    /// open it on day 1 as the engine would, its morning played (Fenna missing): the first night walking into the lab
    /// (with Miro awake, or asleep for <see cref="FennaFourthShape.LabAlone"/>); the second morning into the report with
    /// the player's word given; the second night, Fenna back, walking to a talk with Miro or Drethmoor or into the sky
    /// lounge (Fenna and Ardo believing in each other); and the crew's win at nightfall of day 3, Iko asleep.
    /// </summary>
    private static SceneStage FennaFourth(FennaFourthShape shape)
    {
        bool ending = shape == FennaFourthShape.Ending;
        var stage = new SceneStage
        {
            ScenarioClass = "Fenna4Scenario",
            Cast = FennaFourthCast,
            Roles = FennaFourthRoles,
            RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
            SceAllFlg = GameData.saf_EventsOpen,
            Day = shape switch
            {
                FennaFourthShape.Morning or FennaFourthShape.Lab or FennaFourthShape.LabAlone => 1,
                FennaFourthShape.Ending => 3,
                _ => 2,
            },
            State = shape is FennaFourthShape.Morning or FennaFourthShape.Return ? GameData.gs_Morning : GameData.gs_Night,
            Prepare = gd =>
            {
                foreach (var c in gd.chara) c.scenarioRes = 1f;
                int fenna = gd.personFromId[4], ardo = gd.personFromId[10];
                gd.chara[fenna].allFlg |= 0xFUL;
                if (shape == FennaFourthShape.Morning) return;
                OpenFennaFourth(gd, shape);
            },
            Moves = shape switch
            {
                FennaFourthShape.Lab or FennaFourthShape.LabAlone => new()
                {
                    [GameData.gs_Night] = NightIntoFreeTime,
                    [GameData.gs_FreeTime] = WalkInto(19),
                },
                FennaFourthShape.TalkMiro or FennaFourthShape.TalkDreth => new()
                {
                    [GameData.gs_Night] = NightIntoFreeTime,
                    [GameData.gs_FreeTime] = WalkToTalkWith(shape == FennaFourthShape.TalkMiro ? 11 : 5),
                },
                FennaFourthShape.Lounge => new()
                {
                    [GameData.gs_Night] = NightIntoFreeTime,
                    [GameData.gs_FreeTime] = WalkInto(12),
                },
                _ => new(),
            },
            EndState = shape switch
            {
                FennaFourthShape.Morning or FennaFourthShape.Return => GameData.gs_Discussion,
                FennaFourthShape.Ending => GameData.gs_Result,
                _ => GameData.gs_SelectEngineer,
            },
        };
        return stage;
    }

    /// <summary>
    /// Opens Fenna's fourth event on day 1 as the engine would, its morning played (Fenna missing), then brings its
    /// record to where the stage's <paramref name="shape"/> starts.
    /// </summary>
    private static void OpenFennaFourth(GameData gd, FennaFourthShape shape)
    {
        int sid = IdOf("Fenna4Scenario");
        var img = gd.baseData;
        byte day = img.day;
        int fenna = gd.personFromId[4], ardo = gd.personFromId[10], miro = gd.personFromId[11];
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        var sc = Data.Scenario[sid];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Fenna's fourth event did not open on day 1");
        img.day = day;
        int at = gd.sceOn.FindIndex(r => r.id == sid);
        var sd = gd.sceOn[at];
        sd.flg |= 0x1000;
        img.sce_ind_flg[sid] |= 0x100;
        bool back = shape is FennaFourthShape.TalkMiro or FennaFourthShape.TalkDreth or FennaFourthShape.Lounge
            or FennaFourthShape.Ending;
        if (shape == FennaFourthShape.Return) sd.flg |= 0x2800;
        if (back)
        {
            sd.flg |= 0x2800 | 0x200;
            gd.chara[fenna].allFlg |= 1UL << 4;
            gd.CalKelm(fenna);
        }
        gd.sceOn[at] = sd;
        gd.chara[fenna].doa = back ? (int)Setting.Doa.doa_Seizon : (int)Setting.Doa.doa_Fumei;
        if (shape == FennaFourthShape.LabAlone)
        {
            gd.chara[miro].doa = (int)Setting.Doa.doa_Shokei;
            img.shokeiList[miro] = 0;
        }
        if (shape == FennaFourthShape.Ending)
        {
            int iko = gd.personFromId[2];
            gd.chara[iko].doa = (int)Setting.Doa.doa_Shokei;
            img.shokeiList[iko] = 1;
        }
        gd.RemakePeopleFlg();
        Ravud.MakeYakuAliveNum(gd);
        gd.setBias = true;
    }

    private static void PlayerOfSex(GameData gd, byte sex)
    {
        gd.baseData.pellSex = sex;
        if (Data.Chara.Length > 0) Data.Chara[0].sex = sex;
    }

    /// <summary>Fenna likes (0.3) and trusts (0.7) the player, and every seat has its appetite for events.</summary>
    private static void FennaWarm(GameData gd)
    {
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        int fenna = gd.personFromId[4];
        if (fenna < 0) return;
        var f = gd.chara[fenna];
        f.friendship[0] = 0.3f;
        f.i_trust[0] = 0.7f;
    }
}
