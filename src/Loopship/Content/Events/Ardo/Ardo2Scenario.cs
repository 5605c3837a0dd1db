using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Ardo;

/// <summary>
/// Ardo's second event, in the loops where Ardo and Fenna are both aboard, one of them a Kelmir and the other and the
/// player on the human side. Every such loop opens with the two set against each other on the first morning; the first
/// time, the morning quarrel under the alarm plays before the discussion, with the player free to step between them. On
/// the nights one of the two may wait in a room for the player: Fenna in the lab, Ardo in the hangar, each talk once in
/// the save (Fenna's special note 3, Ardo's notes 1 and 3). When the crew wins, the one of the two still awake on the
/// human side has an ending once their talk has been seen: Fenna's in the lobby by the player's sex, Ardo's in the
/// lounge before he flies out. Both endings, which take two loops, complete the event.
/// </summary>
public partial class Ardo2Scenario : ScenarioContents
{
    public const int ArdoId = 10, FennaId = 4;
    public const byte MainConsole = 5, Lab = 19, Hangar = 25, Lobby = 15, Lounge = 12, HangarCorridor = 32;
    public const int GalleryEvent = 41, FennaGallery = 5;

    /// <summary>The open record's marks of this loop: tonight's route is Ardo's; the opening scene, Fenna's talk and
    /// Ardo's talk played in this loop; someone placed tonight (cleared by every selection pass).</summary>
    public const ushort ArdosRoute = 0x400, OpeningPlayed = 0x1000, FennaTalked = 0x2000, ArdoTalked = 0x4000,
        PlacedTonight = sof_PassMark, RanThisLoop = OpeningPlayed | FennaTalked | ArdoTalked;

    /// <summary>The event's own marks of the save: the opening scene, Fenna's talk, Ardo's talk, Fenna's ending and
    /// Ardo's ending seen.</summary>
    public const ushort ind_OpeningSeen = 0x100, ind_FennaTalkSeen = 0x200, ind_ArdoTalkSeen = 0x400,
        ind_FennaEndSeen = 0x800, ind_ArdoEndSeen = 0x1000;

    public const string FennaFigure = "p04a";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, absolute: true, reduceHarapeko: 0.1f, eatMain: 0.4f, eatTgt: 0.4f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen,
            canNotOpenBySceFlg: sf_LoopOwned | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(ArdoId), selTgtFlg: Chara(FennaId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        SlotId = sid;
        UseText(static rs => rs.scenarioArdoText, sheet: 1, pos: 1);

        ulong morning = States(gs_MorningScene), room = States(gs_AtPlace), end = States(gs_EndScene);

        // 0: the first morning, right after the morning's own first action: the alarm over the first picture.
        StoryTakeover(0, opening: AlarmMorning, priority: 1000, story: false,
            select: static (ref scenarioData _, ref actionData ad) =>
            {
                if (!Seen(ind_OpeningSeen) && Data.gd.baseData.day == 1) ad.power = 1f;
            });

        // 1 to 3: the quarrel; 2 the player stepping between them; then the day's discussion.
        Act(morning, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: Quarrel(1f),
            doIt: static (ref scenarioData sd, ref actionData _) => ChangeSceOnFlg(Data.gd, ref sd, sof_Begun),
            scene: QuarrelOpens,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 1, true);
                gd.RegMemEvent(GalleryEvent, 1, 2, true);
            });
        Act(morning, label: 7, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsTheMorning(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: StepBetween,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 1, 3, true);
                if (!gd.IsSeat(sd.mainP)) return;
                gd.ChangeFriend(sd.mainP, Me, 0.2f, false);
                gd.ChangeLove(sd.mainP, Me, 0.05f);
            });
        Act(morning, label: 10, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0,
            select: Quarrel(1f),
            scene: QuarrelCloses,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 1, 4, true);
                gd.RegMemEvent(GalleryEvent, 1, 5, true);
                sd.flg |= OpeningPlayed;
                Mark(ind_OpeningSeen);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) => Data.gd.SetState(gs_Discussion, ref sd));

        // 4: Fenna stays in the lab tonight (her talk not seen yet), drawn against Ardo's route by regard for the player.
        NightPlacement(16, Lab, who: static sd => Tonight.Alone(sd.targetP), blockedBy: FennaTalked | PlacedTonight,
            mark: PlacedTonight, unmark: ArdosRoute,
            select: static (ref scenarioData sd, ref actionData ad) => Route(sd, ref ad, sd.targetP, ind_FennaTalkSeen,
                OpeningPlayed | ArdoTalked));

        // 5: Fenna's talk in the lab.
        Act(room, label: 17, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (PlacedTonight | ArdosRoute)) != PlacedTonight || !Here(sd.targetP)) return;
                ad.mainP = sd.targetP;
                ad.targetP = sd.mainP;
                ad.power = 100f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => TakeThem(ref sd, sd.targetP, sd.mainP),
            scene: FennasTalk,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                foreach (int c in FennaTalkVariants) gd.RegMemEvent(FennaGallery, 2, c, true);
                TowardPlayer(sd.targetP, 0.3f, 1f, 0f);
                sd.flg |= FennaTalked;
                Mark(ind_FennaTalkSeen);
            },
            finish: BackToTheNight);

        // 6: Ardo waits in the hangar tonight (his talk not seen yet).
        NightPlacement(25, Hangar, blockedBy: ArdoTalked | PlacedTonight, mark: PlacedTonight | ArdosRoute,
            select: static (ref scenarioData sd, ref actionData ad) => Route(sd, ref ad, sd.mainP, ind_ArdoTalkSeen,
                OpeningPlayed | FennaTalked));

        // 7 to 14: Ardo's talk in the hangar: two rounds of answers, each optional, then the guide's word.
        Act(room, label: 26, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First,
            select: ArdoHere(100f),
            doIt: static (ref scenarioData sd, ref actionData _) => TakeThem(ref sd, sd.mainP, sd.targetP),
            scene: ArdosTalkOpens);
        Act(room, label: 29, offered: true, needs: Bit(4), forbids: ~Bit(4), sets: Bit(5), clears: 0,
            select: ArdoAnswer,
            scene: static s => s.At(2).Say(30, 4, Me, s.P, W | C | V).Say(31, 0, s.P, Me, V)
                .Music("bgm09", 1f, 0.85f),
            doAfter: static (ref scenarioData _, ref actionData ad) => TowardPlayer(ad.targetP, 0f, 0.4f, 0.05f));
        Act(room, label: 32, offered: true, needs: Bit(4), forbids: ~Bit(4), sets: Bit(5), clears: 0,
            select: ArdoAnswer,
            scene: static s => s.At(2).Say(33, 4, Me, s.P, W | C | V).Say(34, 2, s.P, Me, W | V).Wait(0.2f)
                .Say(35, 6, s.P, Me, N | V).Music("bgm09", 1f, 0.85f).TextWait()
                .Say(36, 0, s.P, Me, N | V, Me),
            doAfter: static (ref scenarioData _, ref actionData ad) => TowardPlayer(ad.targetP, 0f, 0.1f, -0.05f));
        Act(room, label: 37, needs: Bit(4), forbids: ~(Bit(4) | Bit(5)), sets: Bit(6), clears: af_First,
            select: ArdoHere(1f),
            scene: static s => s.At(2).Say(38, 0, s.P, Me, N | V).Music("bgm09", 1f, 0.85f).TextWait()
                .Say(39, 5, s.P, Me, V, Me));
        SecondAnswer(40, 41, 42, 3, named: false, ardo: (-0.2f, -0.05f), fenna: (0.2f, 0.05f));
        SecondAnswer(43, 44, 45, 1, named: false, ardo: (-0.4f, -0.15f), fenna: (0.8f, 0.2f));
        SecondAnswer(46, 47, 48, 1, named: true, ardo: (0.75f, 0.1f), fenna: (-0.3f, -0.075f));
        Act(room, label: 49, needs: Bit(6), forbids: ~(Bit(4) | Bit(5) | Bit(6) | Bit(7)), sets: Bit(8), clears: 0,
            select: ArdoHere(1f),
            scene: ArdosTalkCloses,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= ArdoTalked;
                Mark(ind_ArdoTalkSeen);
            },
            finish: BackToTheNight);

        // 15: the crew's win taken over when an ending is due (never after another action of the cycle).
        var takeover = EndTakeover(62, 9500, when: static (in scenarioData sd) =>
        {
            var gd = Data.gd;
            if ((sd.flg & RanThisLoop) == 0 && (gd.baseData.sce_flg & sf_EventRunning) != 0) return false;
            if (gd.actionsDid.Count != 0 || LoopSteps.EndTest(gd) != Ravud.end_CrewWin) return false;
            return EndingDue(gd, sd);
        });
        var cover = takeover.DoIt;
        takeover.DoIt = (ref scenarioData sd, ref actionData ad) =>
        {
            cover(ref sd, ref ad);
            if ((Data.gd.baseData.sce_flg & sf_EventRunning) == 0) ChangeSceOnFlg(Data.gd, ref sd, sof_Begun);
        };

        // 16 to 19: Fenna's ending in the lobby; 17 the player's word; 18 or 19 by the player's sex.
        Act(end, label: 63, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsTheEnd(sd)) return;
                ad.mainP = sd.targetP;
                if (HumanAwake(Data.gd, sd.targetP)) ad.power = 1f;
            },
            scene: FennasEndingOpens,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 2, 0, false);
                foreach (int c in FennaEndVariants) gd.RegMemEvent(FennaGallery, 2, c, true);
                gd.baseData.gainExp += 100;
            });
        Act(end, label: 68, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsTheEnd(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.targetP;
            },
            scene: static s => s.At(1).Say(69, 0, Me, s.T, W | C | V).Say(70, 7, s.T, Me, C | V));
        Act(end, label: 71, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, priority: 10000,
            select: FennasClose(sex0: true),
            scene: FennaWalksWithYou,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
                gd.RegMemEvent(GalleryEvent, 5, 0, false);
                TowardPlayer(sd.targetP, 0f, 1.05f, 0.25f);
                Mark(ind_FennaEndSeen);
            },
            finish: ToTheResult);
        Act(end, label: 76, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, priority: 10000,
            select: FennasClose(sex0: false),
            scene: FennaSalutes,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 4, 0, false);
                TowardPlayer(sd.targetP, 0f, 0.5f, 0f);
                Mark(ind_FennaEndSeen);
            },
            finish: ToTheResult);

        // 20: Ardo's ending in the lounge: he flies the shuttle out; the next day he has not come back.
        Act(end, label: 79, needs: af_First, forbids: ~af_First, sets: Bit(8), clears: af_First, priority: 10000,
            forceForward: true, nissi: Label(99),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsTheEnd(sd)) return;
                ad.mainP = sd.mainP;
                if (HumanAwake(Data.gd, sd.mainP)) ad.power = 1f;
            },
            scene: ArdoFliesOut,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                Mark(ind_ArdoEndSeen);
                gd.baseData.gainExp += 100;
                gd.RegNissiData(SlotId, 20, 3, 0, 255, sd.mainP);
            },
            finish: ToTheResult);
    }

    // ---- opening and closing ------------------------------------------------------------------------------------------

    /// <summary>On the first morning, with Ardo and Fenna aboard, exactly one of them a Kelmir and the other and the
    /// player on the human side (neither of the pair in the stay-behind pair), once the player knows Ardo's note 2 and
    /// his note 1 or the loop is past the thirty-fourth.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        if (img.day != 1 || gd.chara.Count == 0 || gd.chara[Me].i_yaku > (int)Y.y_Murabito) return false;
        int ardo = Seat(gd, ArdoId), fenna = Seat(gd, FennaId);
        if (!gd.IsSeat(ardo) || !gd.IsSeat(fenna)) return false;
        int a = gd.chara[ardo].i_yaku, f = gd.chara[fenna].i_yaku;
        if (a == (int)Y.y_Lover || f == (int)Y.y_Lover) return false;
        bool oneKelmir = (f <= (int)Y.y_Murabito && a == (int)Y.y_Ravud) || (a <= (int)Y.y_Murabito && f == (int)Y.y_Ravud);
        if (!oneKelmir) return false;
        ulong notes = gd.chara[ardo].allFlg;
        return (notes & 0x4) != 0 && ((notes & 0x2) != 0 || img.loop > 34);
    }

    /// <summary>Every opening sets the two against each other; the first time (the opening scene not seen yet) the
    /// loop is this event's and both are taken for it.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        var sd = gd.sceOn[^1];
        int ardo = sd.mainP, fenna = sd.targetP;
        if (!Seen(ind_OpeningSeen))
        {
            gd.baseData.sce_flg |= sf_LoopOwned | sf_EventRunning;
            Take(gd, ardo);
            Take(gd, fenna);
        }
        gd.ChangeFriend(ardo, fenna, -1f, false);
        gd.ChangeFriend(fenna, ardo, -1f, false);
        gd.ChangeInsideTrust(ardo, fenna, -0.3f);
        gd.ChangeInsideTrust(fenna, ardo, -0.3f);
        return true;
    }

    /// <summary>
    /// Closed as the base closes it, once neither Ardo nor Fenna is awake, and at a decided loop's end unless the
    /// crew won and an ending is due (the role counts recounted first, so the test holds whenever it runs).
    /// </summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        if (!LoopSteps.Awake(gd, sd.mainP) && !LoopSteps.Awake(gd, sd.targetP)) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return false;
        if (LoopSteps.EndTest(gd) != Ravud.end_CrewWin) return true;
        return !EndingDue(gd, sd);
    }

    /// <summary>
    /// The running mark this event set in the loop (its opening or a night talk played) is cleared, not flipped: a
    /// flip would set it again once another close had cleared it. Both endings seen complete the event.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & RanThisLoop) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        if (Seen(ind_FennaEndSeen) && Seen(ind_ArdoEndSeen)) ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
        base.Close(gd, ref sd);
    }

    /// <summary>While open, the two think little of each other: regard at most -0.25 and inside trust at most 0.4, both
    /// ways (the store's bounds are indexed [looked-at][holder]).</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int ardo = sd.mainP, fenna = sd.targetP;
        if (!gd.IsSeat(ardo) || !gd.IsSeat(fenna)) return;
        gd.b_love_max[fenna][ardo] = -0.25f;
        gd.b_love_max[ardo][fenna] = -0.25f;
        gd.b_trust_max[fenna][ardo] = 0.4f;
        gd.b_trust_max[ardo][fenna] = 0.4f;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    /// <summary>
    /// The ending the crew's win brings: Ardo's when the player and Ardo are awake and Ardo is on the human side, his
    /// talk seen and his ending not; otherwise Fenna's when the player and Fenna are awake, she is on the human side and
    /// regards the player at 0.5 or more, her talk seen and her ending not.
    /// </summary>
    public static bool EndingDue(GameData gd, in scenarioData sd)
    {
        if (HumanAwake(gd, sd.mainP)) return Seen(ind_ArdoTalkSeen) && !Seen(ind_ArdoEndSeen);
        return HumanAwake(gd, sd.targetP) && gd.GetFriend(sd.targetP, Me) >= 0.5f
               && Seen(ind_FennaTalkSeen) && !Seen(ind_FennaEndSeen);
    }

    // ---- selection --------------------------------------------------------------------------------------------------

    /// <summary>The quarrel's scenes: the record owns the morning scene on the first day, in its first phase.</summary>
    private static bool OwnsTheMorning(in scenarioData sd)
    {
        var img = Data.gd.baseData;
        return (sd.flg & sof_StateOwner) != 0 && img.day <= 1 && img.phase == 0;
    }

    private static ActionContents._SelectUser Quarrel(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!OwnsTheMorning(sd)) return;
            ad.mainP = sd.mainP;
            ad.targetP = sd.targetP;
            ad.power = power;
        };

    /// <summary>
    /// A night route's refinement of the placement (which has checked the placed person awake and unplaced, the room
    /// free and the record not placed tonight): the route's talk not seen in the save, this event run in the loop or no
    /// other event running, both awake, and the person believing the player somewhat; drawn by regard for the player.
    /// </summary>
    private static void Route(in scenarioData sd, ref actionData ad, int seat, ushort seen, ushort ranBefore)
    {
        var gd = Data.gd;
        ad.power = -1f;
        if (Seen(seen)) return;
        if ((sd.flg & ranBefore) == 0 && (gd.baseData.sce_flg & sf_EventRunning) != 0) return;
        if (!LoopSteps.Awake(gd, sd.mainP) || !LoopSteps.Awake(gd, sd.targetP)) return;
        if (gd.chara[seat].p_rate.Count == 0 || gd.chara[seat].p_rate[0] <= 0f) return;
        ad.mainP = seat;
        ad.power = (gd.GetFriend(seat, Me) + 1.01f) * 100f;
    }

    /// <summary>The seat is where the player is tonight.</summary>
    private static bool Here(int seat)
    {
        var gd = Data.gd;
        return gd.IsSeat(seat) && gd.chara[seat].place == gd.baseData.place;
    }

    /// <summary>Ardo's talk: Ardo was placed tonight and the player came to him.</summary>
    private static bool ArdoVisited(in scenarioData sd)
        => (sd.flg & (PlacedTonight | ArdosRoute)) == (PlacedTonight | ArdosRoute) && Here(sd.mainP);

    private static ActionContents._SelectUser ArdoHere(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!ArdoVisited(sd)) return;
            ad.mainP = sd.mainP;
            ad.targetP = sd.targetP;
            ad.power = power;
        };

    /// <summary>An answer to Ardo: a command (power 0), Ardo spoken to and Fenna the counter person.</summary>
    private static void ArdoAnswer(ref scenarioData sd, ref actionData ad)
    {
        if (!ArdoVisited(sd)) return;
        ad.power = 0f;
        ad.targetP = sd.mainP;
        ad.counterP = sd.targetP;
    }

    /// <summary>One answer of the talk's second round: the player's line, Ardo's reply, and the regard of Ardo and of
    /// Fenna for the player moved (friendship, then love, Ardo first).</summary>
    private void SecondAnswer(int label, int mine, int reply, int face, bool named, (float Friend, float Love) ardo,
        (float Friend, float Love) fenna)
        => Act(States(gs_AtPlace), label: label, offered: true, needs: Bit(6), forbids: ~(Bit(4) | Bit(5) | Bit(6)),
            sets: Bit(7), clears: 0, select: ArdoAnswer,
            scene: s =>
            {
                s.At(2).Say(mine, 4, Me, s.P, W | C | V);
                if (named) s.Say(reply, face, s.P, Me, V, Me);
                else s.Say(reply, face, s.P, Me, V);
            },
            doAfter: (ref scenarioData _, ref actionData ad) =>
            {
                TowardPlayer(ad.targetP, 0f, ardo.Friend, ardo.Love);
                TowardPlayer(ad.counterP, 0f, fenna.Friend, fenna.Love);
            });

    /// <summary>The endings' scenes: the record owns the end scene, in its first phase.</summary>
    private static bool OwnsTheEnd(in scenarioData sd) => (sd.flg & sof_StateOwner) != 0 && Data.gd.baseData.phase == 0;

    private static ActionContents._SelectUser FennasClose(bool sex0)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!OwnsTheEnd(sd) || (PlayerSex() == 0) != sex0) return;
            ad.mainP = sd.targetP;
            ad.power = 1f;
        };

    private static int PlayerSex() => Data.Chara.Length > 0 ? Data.Chara[0].sex : 0;

    /// <summary>The player and the seat are awake and the seat is on the human side.</summary>
    private static bool HumanAwake(GameData gd, int seat)
        => LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, seat) && gd.chara[seat].i_yaku <= (int)Y.y_Murabito;

    // ---- effects ----------------------------------------------------------------------------------------------------

    /// <summary>A night talk begins: both taken for this loop, and, unless another event runs, this one runs.</summary>
    private static void TakeThem(ref scenarioData sd, int first, int second)
    {
        var gd = Data.gd;
        Take(gd, first);
        Take(gd, second);
        if ((gd.baseData.sce_flg & sf_EventRunning) != 0) return;
        ChangeSceOnFlg(gd, ref sd, sof_Begun);
        gd.baseData.sce_flg |= sf_EventRunning;
    }

    private static void ToTheResult()
    {
        Data.gd.SetState(gs_Result);
        Data.gd.forwardNext = true;
    }

    private static readonly int[] FennaTalkVariants = { 3, 5, 6, 7 }, FennaEndVariants = { 0, 6, 7 };

    /// <summary>The event's slot (its id, given once by the engine).</summary>
    private static int SlotId { get; set; } = 111;

    public static bool Seen(ushort bit)
    {
        var ind = Data.gd.baseData.sce_ind_flg;
        int sid = SlotId;
        return (uint)sid < (uint)ind.Length && (ind[sid] & bit) != 0;
    }

    private static void Mark(ushort bit)
    {
        var ind = Data.gd.baseData.sce_ind_flg;
        int sid = SlotId;
        if ((uint)sid < (uint)ind.Length) ind[sid] |= bit;
    }

    private static void Take(GameData gd, int seat)
    {
        if (gd.IsSeat(seat)) gd.chara[seat].scenarioFlg |= 1;
    }

    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
