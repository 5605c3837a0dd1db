using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Iko's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Iko's second event: eight seats with Miro (11), Iko (2) and Drethmoor (5) on the crew, the Kelmir Calder; the
    /// player can exaggerate, Miro has grown enough to counter-attack and likes the player (0.3), Drethmoor trusts Miro,
    /// and the player and the three publicly believe in and trust one another. Nightfall of day 2; the player walks
    /// into the dining room.
    /// </summary>
    private static SceneStage IkoSecond() => new()
    {
        ScenarioClass = "Iko2Scenario",
        Cast = [0, 11, 2, 5, 1, 3, 8, 9],
        Roles = [(11, Y.y_Murabito), (2, Y.y_Murabito), (5, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int miro = gd.personFromId[11], iko = gd.personFromId[2], dreth = gd.personFromId[5];
            TrustAmong(gd, [0, miro, iko, dreth], withSelf: false);
            gd.chara[0].allFlg |= 1UL << (int)Loopship.Core.Setting.SkillList.sk_Perform_Kyakushoku;
            var m = gd.chara[miro];
            m.kelm = 1f;
            gd.CalKelm(miro);
            m.scenarioRes = 1f;
            m.friendship[0] = 0.3f;
            gd.chara[iko].scenarioRes = 1f;
            gd.chara[dreth].i_trust[miro] = 0.6f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };
    /// <summary>The loop of Iko's fourth event: eight seats, Iko (2) and the player the two Kelmir, Quorl (7) and Dovan
    /// (3) on the crew, Vesa (1) the engineer.</summary>
    private static readonly int[] IkoFourthCast = [0, 2, 7, 3, 1, 5, 11, 8];

    private static readonly (int, Y)[] IkoFourthRoles =
        [(0, Y.y_Ravud), (2, Y.y_Ravud), (7, Y.y_Murabito), (3, Y.y_Murabito), (1, Y.y_Uranai)];

    private static readonly (Y, int)[] IkoFourthCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)];

    /// <summary>
    /// Iko's fourth event from the first morning of loop <paramref name="loop"/>: the player and Iko the Kelmir. The
    /// engine opens the event that morning (Iko and Quorl have the appetite for it); the scene is over when the day's discussion begins.
    /// </summary>
    private static SceneStage IkoFourthMorning(int loop) => new()
    {
        ScenarioClass = "Iko4Scenario",
        Loop = loop,
        CompletedBefore = [56],
        Cast = IkoFourthCast,
        Roles = IkoFourthRoles,
        RoleCounts = IkoFourthCounts,
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = static gd =>
        {
            gd.chara[gd.personFromId[2]].scenarioRes = 1f;
            gd.chara[gd.personFromId[7]].scenarioRes = 1f;
        },
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// Iko's fourth event's loop decided on day 3 at nightfall, the record open since its first morning with both notes
    /// revealed: the player and Iko awake with Dovan and (unless <paramref name="quorlAsleep"/>) Quorl, everyone else in
    /// cold sleep, so the Kelmir win with the player.
    /// </summary>
    private static SceneStage IkoFourthEnd(bool quorlAsleep)
    {
        var stage = LoopEnd("Iko4Scenario", IkoFourthCast, IkoFourthRoles, IkoFourthCounts,
            quorlAsleep ? [7, 1, 5, 11, 8] : [1, 5, 11, 8], morning: false, also: static gd =>
            {
                gd.baseData.sce_all_flg |= GameData.saf_EventsOpen;
                OpenIkoFourth(gd);
            }, loop: 25);
        stage.CompletedBefore = [56];
        return stage;
    }

    /// <summary>Opens Iko's fourth event on the first morning as the engine would, its morning scene played (both
    /// notes known, the record still open).</summary>
    private static void OpenIkoFourth(GameData gd)
    {
        int sid = IdOf("Iko4Scenario");
        var img = gd.baseData;
        byte day = img.day;
        int iko = gd.personFromId[2], quorl = gd.personFromId[7];
        gd.chara[iko].scenarioRes = 1f;
        gd.chara[quorl].scenarioRes = 1f;
        // Quorl put to sleep later in the loop was awake when it opened.
        int quorlDoa = gd.chara[quorl].doa;
        gd.chara[quorl].doa = (int)Loopship.Core.Setting.Doa.doa_Seizon;
        gd.RemakePeopleFlg();
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        var sc = Data.Scenario[sid];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Iko's fourth event did not open on day 1");
        gd.chara[quorl].doa = quorlDoa;
        gd.RemakePeopleFlg();
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        gd.chara[iko].allFlg |= 1UL << 1;
        gd.chara[quorl].allFlg |= 1UL << 2;
        img.day = day;
    }
    /// <summary>The loop of Iko's first event: eight seats, Iko (2) on the crew (or a Kelmir), the Kelmir Calder (9),
    /// Vesa (1) the engineer.</summary>
    private static readonly int[] IkoFirstCast = [0, 2, 11, 1, 3, 5, 7, 9];

    private static (int, Y)[] IkoFirstRoles(bool ikoKelmir)
        => [(0, Y.y_Murabito), (2, ikoKelmir ? Y.y_Ravud : Y.y_Murabito), (9, ikoKelmir ? Y.y_Murabito : Y.y_Ravud), (1, Y.y_Uranai)];

    private static readonly (Y, int)[] IkoFirstCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)];

    /// <summary>
    /// Iko's first event at nightfall of day 2 of loop 30: the record open since the first morning, the player Iko's
    /// cooperation partner. The player walks into the second shared bedroom.
    /// </summary>
    private static SceneStage IkoFirstNight(bool ikoKelmir) => new()
    {
        ScenarioClass = "Iko1Scenario",
        Loop = 30,
        CompletedBefore = [56],
        Cast = IkoFirstCast,
        Roles = IkoFirstRoles(ikoKelmir),
        RoleCounts = IkoFirstCounts,
        SceAllFlg = GameData.saf_AfterBugDone | GameData.saf_EventsOpen,
        Prepare = OpenIkoFirst,
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(30),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Iko's first event's loop decided on day 3 at nightfall, the player still Iko's partner, the first part seen in
    /// this loop: with Iko on the crew the Kelmir Calder asleep (the crew win), with Iko a Kelmir everyone but the two
    /// asleep (the Kelmir win).
    /// </summary>
    private static SceneStage IkoFirstEnd(bool ikoKelmir)
    {
        var stage = LoopEnd("Iko1Scenario", IkoFirstCast, IkoFirstRoles(ikoKelmir), IkoFirstCounts,
            ikoKelmir ? [11, 1, 3, 5, 7, 9] : [9], morning: false, also: static gd =>
            {
                gd.baseData.sce_all_flg |= GameData.saf_AfterBugDone | GameData.saf_EventsOpen;
                OpenIkoFirst(gd);
                int k = gd.sceOn.FindIndex(r => r.id == IdOf("Iko1Scenario"));
                var sd = gd.sceOn[k];
                sd.flg |= 0x4000;
                gd.sceOn[k] = sd;
                gd.baseData.sce_ind_flg[IdOf("Iko1Scenario")] |= 0x101;
                gd.baseData.sce_flg |= GameData.sf_EventRunning;
            }, loop: 30);
        stage.CompletedBefore = [56];
        return stage;
    }

    /// <summary>Opens Iko's first event on the first morning as the engine would (its opening draw aside) and makes the
    /// player Iko's cooperation partner.</summary>
    private static void OpenIkoFirst(GameData gd)
    {
        int sid = IdOf("Iko1Scenario");
        var img = gd.baseData;
        byte day = img.day;
        int iko = gd.personFromId[2];
        gd.chara[iko].scenarioRes = 1f;
        int ikoDoa = gd.chara[iko].doa;
        gd.chara[iko].doa = (int)Loopship.Core.Setting.Doa.doa_Seizon;
        gd.RemakePeopleFlg();
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        if (!Data.Scenario[sid].Open(gd)) throw new InvalidOperationException("Iko's first event did not open on day 1");
        gd.chara[iko].doa = ikoDoa;
        gd.RemakePeopleFlg();
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        gd.chara[0].buf[7] = (ushort)(1 << iko);
        gd.chara[iko].buf[7] = 1;
        img.day = day;
    }

    /// <summary>The loop of Iko's third event: nine seats, the player and Calder (9) the Kelmir, Iko (2) and Quorl (7)
    /// on the crew, Vesa (1) the engineer.</summary>
    private static readonly int[] IkoThirdCast = [0, 2, 7, 3, 1, 5, 11, 8, 9];

    private static readonly (int, Y)[] IkoThirdRoles =
        [(0, Y.y_Ravud), (9, Y.y_Ravud), (2, Y.y_Murabito), (7, Y.y_Murabito), (1, Y.y_Uranai)];

    private static readonly (Y, int)[] IkoThirdCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)];

    /// <summary>The record's marks of the meetings a stage of Iko's third event starts after.</summary>
    [Flags]
    private enum IkoThirdPast { None = 0, FirstMeeting = 1, WantedToStop = 2, SecondMeeting = 4, WarmParting = 8 }

    /// <summary>
    /// Iko's third event at nightfall of day <paramref name="day"/> of loop 30: the record open since the first morning,
    /// Iko having seen through the player in a discussion, the meetings of <paramref name="past"/> played. The player
    /// walks into Iko's room.
    /// </summary>
    private static SceneStage IkoThirdNight(int day, IkoThirdPast past) => new()
    {
        ScenarioClass = "Iko3Scenario",
        Loop = 30,
        CompletedBefore = [56],
        Cast = IkoThirdCast,
        Roles = IkoThirdRoles,
        RoleCounts = IkoThirdCounts,
        SceAllFlg = GameData.saf_AfterBugDone | GameData.saf_EventsOpen | GameData.saf_Dovan7Done,
        Day = day,
        Prepare = gd => OpenIkoThird(gd, past),
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(26),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Iko's third event's loop decided on day 3 at nightfall after both meetings: the Kelmir win with the player, Iko
    /// and Calder awake, or (<paramref name="onlyTwo"/>, after the warm parting) with the player and Iko alone.
    /// </summary>
    private static SceneStage IkoThirdEnd(bool onlyTwo)
    {
        var past = IkoThirdPast.FirstMeeting | IkoThirdPast.SecondMeeting
                   | (onlyTwo ? IkoThirdPast.WantedToStop | IkoThirdPast.WarmParting : IkoThirdPast.None);
        var stage = LoopEnd("Iko3Scenario", IkoThirdCast, IkoThirdRoles, IkoThirdCounts,
            onlyTwo ? [7, 3, 1, 5, 11, 8, 9] : [7, 3, 1, 5, 11, 8], morning: false, also: gd =>
            {
                gd.baseData.sce_all_flg |= GameData.saf_AfterBugDone | GameData.saf_EventsOpen | GameData.saf_Dovan7Done;
                OpenIkoThird(gd, past);
            }, loop: 30);
        stage.CompletedBefore = [56];
        return stage;
    }

    /// <summary>Opens Iko's third event on the first morning as the engine would (its gates met: her first four notes,
    /// Quorl's fourth), then lets Iko see through the player and writes the marks of the meetings played.</summary>
    private static void OpenIkoThird(GameData gd, IkoThirdPast past)
    {
        int sid = IdOf("Iko3Scenario");
        var img = gd.baseData;
        byte day = img.day;
        int iko = gd.personFromId[2], quorl = gd.personFromId[7];
        var c = gd.chara[iko];
        c.scenarioRes = 1f;
        c.allFlg |= 0xF;
        gd.chara[quorl].allFlg |= 0x8;
        var doa = new int[gd.chara.Count];
        for (int s = 0; s < gd.chara.Count; s++)
        {
            doa[s] = gd.chara[s].doa;
            gd.chara[s].doa = (int)Loopship.Core.Setting.Doa.doa_Seizon;
        }
        gd.RemakePeopleFlg();
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        var sc = Data.Scenario[sid];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Iko's third event did not open on day 1");
        for (int s = 0; s < gd.chara.Count; s++) gd.chara[s].doa = doa[s];
        gd.RemakePeopleFlg();
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        img.day = day;
        c.buf[11] |= 1;
        Loopship.Game.Rules.Ravud.IsBlack(0, c.i_knowTable);
        if ((past & IkoThirdPast.FirstMeeting) == 0) return;
        int k = gd.sceOn.FindIndex(r => r.id == sid);
        var sd = gd.sceOn[k];
        sd.flg |= 0x4000 | 0x2;
        if ((past & IkoThirdPast.WantedToStop) != 0) sd.flg |= 0x80;
        if ((past & IkoThirdPast.SecondMeeting) != 0) sd.flg |= 0x2000;
        if ((past & IkoThirdPast.WarmParting) != 0) sd.flg |= 0x100;
        gd.sceOn[k] = sd;
        img.sce_ind_flg[sid] |= 0x101;
        img.sce_flg |= GameData.sf_EventRunning;
        c.scenarioFlg |= 1;
    }
}
