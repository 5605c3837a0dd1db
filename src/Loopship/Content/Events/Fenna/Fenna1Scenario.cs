using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Fenna;

/// <summary>
/// Fenna's first event: Drethmoor courts Fenna over several loops. While it is open he holds Fenna in full trust and
/// regard. In the discussion he speaks up for her when a phase's opening is aimed at her, and once the first night is
/// behind them he courts her openly. On the night after either, the stage that is due waits for the player: Drethmoor in
/// the dormitory (the first night, then the second with the player's answer), then Fenna in the lab (the third). He
/// reacts when Fenna is taken in the night or chosen by the vote. Once all three nights are done, a loop the crew wins
/// with the three awake ends with the two in the corridor, and the event is complete.
/// </summary>
public partial class Fenna1Scenario : ScenarioContents
{
    public const int FennaId = 4, DrethId = 5, PyrelId = 8, LunetId = 13;
    public const byte Dormitory = 8, Lab = 19, Corridor = 31;
    public const int DrethNote = 6, FennaNote = 1, DrethGallery = 49, FennaGallery = 5, EndingGallery = 28;

    /// <summary>The open record's marks (one loop): spoke up, courted; the second and third nights arranged; the first,
    /// second and third played in this loop; a night meeting arranged (the engine clears it at each selection).</summary>
    public const ushort SpokeUp = 0x200, Courted = 0x400, SecondSet = 0x800, ThirdSet = 0x1000, SecondPlayed = 0x2000,
        FirstPlayed = 0x4000, ThirdPlayed = 0x100, Meeting = sof_PassMark;

    /// <summary>The event's marks kept across loops: the first, second and third nights done, and courted once.</summary>
    public const ushort FirstDone = 0x200, SecondDone = 0x400, CourtedOnce = 0x800, ThirdDone = 0x1000;

    /// <summary>The chain bit whose opening's weight is kept when Drethmoor speaks up.</summary>
    public const int KeepWeightBit = 58;

    public const string DrethAtlas = "p05a", FennaAtlas = "p04a", Promise = "ivep05_01_0", Ending = "ivep04_00_0";

    private static GameData G => Data.gd;

    private static readonly uint[] s_covers = { SceneKit.PlaceCover, SceneKit.PlaceName }, s_scene = { 0, SceneKit.Portraits },
        s_all = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, s_back = { 0 };

    private static readonly SceneKit.Overlay[] s_ending = { new(Ending, 0) };
    private static readonly uint[] s_first = { 0 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -10000, reduceHarapeko: 1f, eatMain: 0.35f, eatTgt: 0.25f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(DrethId), selTgtFlg: Chara(FennaId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioFennaText, sheet: 0, pos: 1);

        ulong talk = States(gs_Discussion, gs_Revote), room = States(gs_AtPlace), end = States(gs_EndScene);

        // 0: Drethmoor speaks up for Fenna after the phase's opening was aimed at her.
        Act(talk, label: 0, needs: 0x2, forbids: 0x78FFFFFFFFFFFFF9UL, sets: 0xC, clears: 0x0,
            select: SpeakUpSelect, doIt: SpeakUp,
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                Log(ad, ad.targetP | (ad.type << 4));
                sd.flg |= SpokeUp;
            },
            finish: ClipBack, nissi: new[] { Label(4), Label(5) });

        // 1: the morning report: Drethmoor's line after Fenna was taken in the night.
        Act(States(gs_Report), label: 6, needs: 0x1, forbids: 0xFFFFFFFFFFFFFFFEUL, sets: 0x2, clears: 0x0, priority: 10,
            forceForward: true, select: TakenSelect,
            doIt: static (ref scenarioData _, ref actionData ad) => Acted(ad.mainP, 0.05f),
            scene: static s => s.AtNext().Say(7, 3, s.P, Nobody, V),
            doAfter: Finished, finish: ClipBack);

        // 2: the vote chose Fenna: Drethmoor's line.
        Act(States(gs_VoteDecided), label: 8, needs: 0x2, forbids: 0xFFFFFFFFFFFFFFFCUL, sets: 0x0, clears: 0x2,
            priority: 100, select: ChosenSelect,
            doIt: static (ref scenarioData _, ref actionData ad) => Acted(ad.mainP, 0.1f),
            scene: static s => s.AtNext().Say(9, 3, s.P, s.T, V),
            doAfter: Finished, finish: ClipBack);

        // 3: Drethmoor courts Fenna openly (from the third phase on, once the first night is done).
        Act(talk, label: 10, needs: 0x1, forbids: 0x78FFFFFFFFFFFFFEUL, sets: 0xFFFFFFFEUL, clears: 0x1,
            select: CourtSelect, doIt: Court,
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                Log(ad, ad.targetP);
                sd.flg |= Courted;
                G.baseData.sce_ind_flg[sd.id] |= CourtedOnce;
            },
            finish: ClipBack, nissi: Label(15));

        // 4: the first night: Drethmoor waits in the dormitory.
        NightPlacement(16, Dormitory, blockedBy: FirstPlayed | Meeting, mark: Meeting, unmark: SecondSet | ThirdSet,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((Ind(sd) & FirstDone) != 0 || !Due(sd)) ad.power = -1f;
            });

        // 5: the first night meeting.
        Act(room, label: 17, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: Meets(Meeting, byFenna: false), scene: FirstNight,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                TowardPlayer(sd.mainP, 0f, 0.25f, 0f);
                sd.flg |= FirstPlayed;
                G.baseData.sce_ind_flg[sd.id] |= FirstDone;
            },
            finish: BackToTheNight);

        // 6: the second night: Drethmoor waits in the dormitory again, once he has courted her in some loop.
        NightPlacement(22, Dormitory, blockedBy: SecondPlayed | Meeting, mark: Meeting | SecondSet, unmark: ThirdSet,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                ushort ind = Ind(sd);
                if ((ind & (FirstDone | CourtedOnce)) != (FirstDone | CourtedOnce) || (ind & SecondDone) != 0 || !Due(sd))
                    ad.power = -1f;
            });

        // 7: the second night meeting, up to the player's answer.
        Act(room, label: 23, needs: 0x1, forbids: ~0x1UL, sets: 0x10, clears: 0x1,
            select: Meets(Meeting | SecondSet, byFenna: false), scene: SecondNight,
            after: static () =>
            {
                G.RegMemEvent(DrethGallery, 1, 3, true);
                G.RegMemEvent(DrethGallery, 1, 4, true);
            });

        // 8 to 13: the player's answer, the first always, the others with their person aboard and awake.
        Answer(26, 27, 28, -1);
        Answer(29, 30, 31, 1);
        Answer(32, 33, 34, 2);
        Answer(35, 36, 37, PyrelId);
        Answer(38, 39, 40, 12);
        Answer(41, 42, 43, 14);

        // 14: the second night closes: Drethmoor's note, and on to the night's choices.
        Act(room, label: 44, needs: 0x10, forbids: 0xFFFFFFFFFFFFFFCFUL, sets: 0x40, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!MeetingHere(sd, Meeting | SecondSet, byFenna: false)) return;
                ad.mainP = sd.mainP;
                ad.power = 1f;
            },
            scene: SecondNightCloses,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(DrethGallery, 1, 1, true);
                gd.RegMemEvent(DrethGallery, 1, 4, true);
                gd.RegMemEvent(DrethGallery, 1, 5, true);
                TowardPlayer(sd.mainP, 0f, 0.25f, 0f);
                if (gd.IsSeat(sd.mainP) && gd.IsSeat(sd.targetP)) gd.ChangeFriend(sd.mainP, sd.targetP, 0.25f, false);
                sd.flg |= SecondPlayed;
                gd.baseData.sce_ind_flg[sd.id] |= SecondDone;
            },
            finish: BackToTheNight);

        // 15: the third night: Fenna waits in the lab.
        NightPlacement(50, Lab, static sd => Tonight.Alone(sd.targetP), blockedBy: ThirdPlayed | Meeting,
            mark: Meeting | ThirdSet, unmark: SecondSet,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                ushort ind = Ind(sd);
                if ((ind & SecondDone) == 0 || (ind & ThirdDone) != 0 || !Due(sd)) ad.power = -1f;
                else ad.mainP = sd.targetP;
            });

        // 16: the third night meeting, in the lab and then the dormitory.
        Act(room, label: 51, needs: 0x1, forbids: ~0x1UL, sets: 0x100, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!MeetingHere(sd, Meeting | ThirdSet, byFenna: true)) return;
                ad.mainP = sd.targetP;
                ad.targetP = sd.mainP;
                ad.power = 100f;
            },
            scene: ThirdNight,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(DrethGallery, 1, 0, true);
                gd.RegMemEvent(DrethGallery, 1, 4, true);
                gd.RegMemEvent(DrethGallery, 1, 5, true);
                gd.RegMemEvent(FennaGallery, 2, 3, true);
                gd.RegMemEvent(FennaGallery, 2, 4, true);
                TowardPlayer(sd.targetP, 0f, 0.25f, 0f);
                TowardPlayer(sd.mainP, 0f, 0.25f, 0f);
                TowardPlayer(sd.mainP, 0.55f, 0f, 0f);
                if (gd.IsSeat(sd.mainP) && gd.IsSeat(sd.targetP)) gd.ChangeFriend(sd.mainP, sd.targetP, 0.25f, false);
                sd.flg |= ThirdPlayed;
                gd.baseData.sce_ind_flg[sd.id] |= ThirdDone;
            },
            finish: BackToTheNight);

        // 17: a loop the crew wins, with the three awake, ends with the two.
        EndTakeover(61, 9800, when: static (in scenarioData sd) => EndingDue(G, sd));

        // 18: the corridor.
        Act(end, label: 62, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, priority: 9500, forceForward: true,
            select: OwnersPair, scene: TheCorridor,
            after: static () =>
            {
                G.RegMemEvent(DrethGallery, 1, 0, true);
                G.RegMemEvent(DrethGallery, 1, 2, true);
            });

        // 19: the player's word to Drethmoor (a command; never drawn by itself).
        Act(end, label: 70, offered: true, needs: 0x2, forbids: 0xFFFFFFFFFFFFFFFDUL, sets: 0x4, clears: 0x0,
            priority: 9500,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsStatePhase(sd)) return;
                ad.counterP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.power = 0f;
            },
            scene: static s => s.Show(s.Counter, 2, 0).At(1).Say(71, 4, Me, s.Counter, C | V),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0f, 0.2f));

        // 20: the picture and the end: the event is complete and the loop goes to its result.
        Act(end, label: 72, needs: 0x2, forbids: 0xFFFFFFFFFFFFFFF9UL, sets: 0x8, clears: 0x0, priority: 9500,
            select: OwnersPair, scene: TheEnding,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(DrethGallery, 1, 3, true);
                gd.RegMemEvent(EndingGallery, 0, 0, false);
                gd.baseData.gainExp += 250;
                if (gd.IsSeat(sd.mainP) && gd.IsSeat(sd.targetP))
                {
                    gd.ChangeLove(sd.mainP, sd.targetP, 1f);
                    gd.ChangeLove(sd.targetP, sd.mainP, 0.25f);
                }
                TowardPlayer(sd.mainP, 0f, 0f, 0.1f);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    // ---- opening, closing, the hold --------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int f = Fenna2Scenario.Seat(gd, FennaId);
        if (f < 0) return false;
        int d = Fenna2Scenario.Seat(gd, DrethId);
        if (d < 0 || !LoopSteps.IsSeat(gd, f) || !LoopSteps.IsSeat(gd, d)) return false;
        var dreth = gd.chara[d];
        if ((dreth.allFlg & 0x20UL) == 0 || gd.GetFriend(d, f) < 0f) return false;
        if ((gd.baseData.sce_ind_flg[id] & ThirdDone) != 0 && gd.chara[f].i_yaku > (int)Y.y_Murabito) return false;
        if (dreth.i_yaku != (int)Y.y_Murabito && dreth.i_yaku != (int)Y.y_Kari && dreth.i_yaku != (int)Y.y_Lover) return false;
        int three = (((1 << f) | (1 << d)) & 0xFFFE) | 1;
        if ((three & ~gd.peopleFlg[0]) != 0 || (three & gd.peopleFlg[9]) != 0) return false;
        for (int x = 0; x < 16; x++)
        {
            if ((three & (1 << x)) == 0) continue;
            var c = gd.chara[x];
            for (int y = 0; y < 16; y++)
                if (y != x && (three & (1 << y)) != 0 && (!(c.p_rate[y] > 0f) || !(c.p_trust[y] >= 0.45f))) return false;
        }
        return true;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP);

    public override void Close(GameData gd, ref scenarioData sd)
    {
        if (LoopSteps.IsSeat(gd, sd.mainP) && LoopSteps.IsSeat(gd, sd.targetP) && gd.chara[sd.mainP].buf.Count > 13)
            gd.chara[sd.mainP].buf[13] = (ushort)(gd.chara[sd.mainP].buf[13] & ~(1 << sd.targetP));
        base.Close(gd, ref sd);
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum)
        => (gd.GetFriend(Fenna2Scenario.Seat(gd, DrethId), Fenna2Scenario.Seat(gd, FennaId)) + 1f) * 0.5f;

    public override float GetRate(GameData gd, ref scenarioData sd)
    {
        ushort ind = gd.baseData.sce_ind_flg[id];
        if ((ind & 0x1) == 0) return 4f;
        return (ind & ThirdDone) != 0 ? 5f : 1f;
    }

    /// <summary>While open, Drethmoor's trust in and regard for Fenna are full and he never moves against her; until he
    /// has spoken for or courted her this loop, Pyrel and LuNet hardly trust her.</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int d = sd.mainP, f = sd.targetP;
        if (!LoopSteps.IsSeat(gd, d) || !LoopSteps.IsSeat(gd, f)) return;
        gd.b_trust_min[f][d] = 1f;
        gd.b_love_min[f][d] = 1f;
        if (gd.chara[d].buf.Count > 13) gd.chara[d].buf[13] |= (ushort)(1 << f);
        if ((sd.flg & (SpokeUp | Courted)) != 0) return;
        int p = Fenna2Scenario.Seat(gd, PyrelId);
        if (LoopSteps.IsSeat(gd, p)) gd.b_trust_max[f][p] = 0.1f;
        int l = Fenna2Scenario.Seat(gd, LunetId);
        if (LoopSteps.IsSeat(gd, l)) gd.b_trust_max[f][l] = 0.1f;
    }

    // ---- the discussion ----------------------------------------------------------------------------------------------

    private static ushort Ind(in scenarioData sd) => G.baseData.sce_ind_flg[sd.id];

    /// <summary>Drethmoor's standing toward Fenna asked of his discussion moves: she is not exposed, he trusts her and
    /// likes her at least <paramref name="friend"/>.</summary>
    private static bool Fond(GameData gd, int d, int f, float friend)
        => (gd.peopleFlg[9] & Tonight.SeatBit(f)) == 0 && gd.GetInsideTrust(d, f, false) > 0f && gd.GetFriend(d, f) >= friend;

    private static void SpeakUpSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int d = sd.mainP, f = sd.targetP;
        if (!LoopSteps.IsSeat(gd, d) || !LoopSteps.IsSeat(gd, f)) return;
        if ((gd.chara[d].scenarioFlg & 1) != 0 || (sd.flg & (SpokeUp | Courted)) != 0) return;
        if (!Opening.TryGet(out var o)) return;
        ad.targetP = o.targetP;
        ad.tuizuiP = o.tuizuiP;
        if (o.targetP != f) return;
        int can = gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9] & ~Tonight.SeatBit(o.targetP);
        if (o.counterP >= 0) can &= Tonight.SeatBit(o.counterP);
        if (Util.Count16(gd.peopleFlg[1]) <= 2) can &= ~gd.peopleFlg[1];
        ad.canPlayUser = (ushort)can;
        if ((can & Tonight.SeatBit(d)) == 0 || !Fond(gd, d, f, 0.25f)) return;
        var dreth = gd.chara[d];
        if (!(dreth.p_trust[f] > 0f) || !(dreth.p_rate[f] > 0f)) return;
        int a = o.mainP;
        bool aSeat = LoopSteps.IsSeat(gd, a);
        float yk = Math.Max(0f, Ravud.GetYokushi(d, 0f));
        float g = o.cpower3 + 0.75f + (gd.GetFriend(d, f) - gd.GetFriend(d, a)) * 0.5f - yk;
        float weight;
        int form;
        if (o.type <= 1)
        {
            if (!(g > 0.0075f)) return;
            weight = g * 1000f * (0.3f * gd.GetAttr(d, Setting.E_att.at_Courage, false)
                                  + 0.4f * gd.GetAttr(d, Setting.E_att.at_Logic, false)
                                  + 0.3f * gd.GetAttr(d, Setting.E_att.at_Social, false));
            form = 0;
        }
        else
        {
            float pa = aSeat ? dreth.p_trust[a] : 0f;
            g += gd.GetInsideTrust(d, f, false) + dreth.p_trust[f] * 0.5f - gd.GetInsideTrust(d, a, false) - pa * 0.5f;
            if (o.type == 3) g -= 0.25f;
            if (!(g > 0.0075f)) return;
            weight = g * 1000f * (0.4f * gd.GetAttr(d, Setting.E_att.at_Courage, false)
                                  + 0.4f * gd.GetAttr(d, Setting.E_att.at_Neat, false)
                                  + 0.2f * gd.GetAttr(d, Setting.E_att.at_Desire, true));
            form = 1;
        }
        // the draw over the one-entry list of candidates
        Util.GetRandF();
        ad.power = weight;
        ad.mainP = d;
        ad.targetP = f;
        ad.type = form;
    }

    private void SpeakUp(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int d = sd.mainP, f = sd.targetP;
        if (!LoopSteps.IsSeat(gd, d) || !LoopSteps.IsSeat(gd, f)) return;
        gd.chara[d].scenarioFlg |= 1;
        ChangeSceOnFlg(gd, ref sd, sof_Begun);
        gd.setBias = true;
        Acted(ad.mainP, 0.15f);
        bool opened = Opening.TryGet(out var o);
        float c3 = opened && (gd.actionFlg & (1UL << KeepWeightBit)) != 0 ? o.cpower3 : 0f;
        float w = opened ? Ravud.GetCharismaPower(d, Ravud.GetHanronCharismaRate(d, o.mainP)) : 0f;
        gd.ChangePersonaTrust(d, f, 0.2f, 0.55f, gd.GetInsideTrust(d, f, false), false);
        gd.ChangeFriend(d, f, 0.5f, false);
        gd.ChangeInsideTrust(f, d, (0.4f * gd.GetAttr(f, Setting.E_att.at_Courage, true)
                                    + 0.6f * gd.GetAttr(f, Setting.E_att.at_Logic, false)) * 0.075f + 0.02f);
        gd.ChangeFriend(f, d, (0.4f * gd.GetAttr(f, Setting.E_att.at_Neat, false)
                               + 0.6f * gd.GetAttr(f, Setting.E_att.at_Desire, false)) * 0.1f + 0.05f, false);
        if (opened)
        {
            float k = o.counterP == d ? 100f : 50f;
            o.counterP = d;
            o.cpower += Ravud.GetCoverLogic(d, f, 1f) * k + 10000f;
            o.cpower2 += Ravud.GetCoverPerform(d, f, 1f) * k + 10000f;
            o.cpower3 = c3 + w;
            Opening.Store(o);
        }
        int pos = gd.GetNextPos();
        Scene(sd, ad).At(pos).Say(1, 2, d, Nobody, V)
            .FadeMusic(-1f, 1f, 2f).Se("se_drothmoor_01").TextWait()
            .At((pos + 2) % 3).Say(2, 5, f, d, W | V)
            .At(pos).Say(3, 5, d, Nobody, V);
    }

    private static void CourtSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int d = sd.mainP, f = sd.targetP;
        if (!LoopSteps.IsSeat(gd, d) || !LoopSteps.IsSeat(gd, f)) return;
        if ((gd.chara[d].scenarioFlg & 1) != 0 && (sd.flg & SpokeUp) == 0) return;
        if (gd.baseData.phase < 2 || (sd.flg & Courted) != 0) return;
        ushort ind = Ind(sd);
        if ((ind & FirstDone) == 0 || ((sd.flg & SpokeUp) != 0 && (ind & CourtedOnce) != 0)) return;
        int can = gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9];
        ad.canPlayUser = (ushort)can;
        if ((can & Tonight.SeatBit(d)) == 0 || (can & Tonight.SeatBit(f)) == 0 || !Fond(gd, d, f, 0.25f)) return;
        ad.power = 1000f;
        ad.targetP = f;
        ad.mainP = d;
    }

    private void Court(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int d = sd.mainP, f = sd.targetP;
        if (!LoopSteps.IsSeat(gd, d) || !LoopSteps.IsSeat(gd, f)) return;
        gd.chara[d].scenarioFlg |= 1;
        if ((sd.flg & SpokeUp) == 0) ChangeSceOnFlg(gd, ref sd, sof_Begun);
        gd.setBias = true;
        Acted(ad.mainP, 0.1f);
        gd.ChangeFriend(d, f, 0.5f, false);
        int pos = gd.GetNextPos(), beside = (pos + 1) % 3;
        Scene(sd, ad).At(pos).Say(11, 0, d, f, V)
            .FadeMusic(-1f, 0f, 1f).TextWait()
            .At(beside).Say(12, 4, f, d, W | V)
            .FadeMusic(-1f, 1f, 3f)
            .At(pos).Say(13, 5, d, f, W | V)
            .At(beside).Say(14, 5, f, d, V);
    }

    /// <summary>The morning report: Fenna is among those taken in the night just past, after this loop's discussion
    /// marked the record and the first or second night is done.</summary>
    private static void TakenSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var img = gd.baseData;
        if ((sd.flg & (SpokeUp | Courted)) == 0 || (Ind(sd) & (FirstDone | SecondDone)) == 0 || img.phase != 0) return;
        ad.type = 0;
        ad.tuizuiP = 0;
        int n = Math.Min(Math.Min((int)img.totalNum, img.deadList.Length), 16);
        for (int i = 0; i < n; i++)
            if (img.day == img.deadList[i] + 2)
            {
                ad.type++;
                ad.tuizuiP |= (ushort)(1 << i);
            }
        int can = gd.peopleFlg[0] & ~gd.peopleFlg[6];
        ad.canPlayUser = (ushort)can;
        if ((can & Tonight.SeatBit(sd.mainP)) == 0 || (ad.tuizuiP & Tonight.SeatBit(sd.targetP)) == 0) return;
        ad.power = 10000f;
        ad.targetP = sd.targetP;
        ad.mainP = sd.mainP;
    }

    /// <summary>The vote chose Fenna: the phase's opening is hers. No opening, no line.</summary>
    private static void ChosenSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (!Opening.TryGet(out var o)) return;
        ad.targetP = o.mainP;
        int can = gd.peopleFlg[0] & ~(gd.peopleFlg[1] | gd.peopleFlg[6]);
        ad.canPlayUser = (ushort)can;
        if (o.mainP != sd.targetP || !LoopSteps.IsSeat(gd, o.mainP) || (can & Tonight.SeatBit(sd.mainP)) == 0) return;
        ad.power = 10000f;
        ad.mainP = sd.mainP;
    }

    /// <summary>A seat has acted in this phase and its hate rises.</summary>
    private static void Acted(int seat, float hate)
    {
        var gd = G;
        if (!LoopSteps.IsSeat(gd, seat)) return;
        gd.peopleFlg[6] |= (ushort)(1 << seat);
        gd.GainHate(seat, hate);
    }

    private static void Log(in actionData ad, int target)
    {
        var gd = G;
        if (!LoopSteps.IsSeat(gd, ad.mainP)) return;
        gd.RegNissiData(116, ad.id, 11, ad.mainP | (gd.chara[ad.mainP].p_yaku << 4), 255, target);
    }

    private static void Finished(ref scenarioData sd, ref actionData _) => ChangeSceOnFlg(G, ref sd, sof_Finish);

    private static void ClipBack() => Data.sp?.SetNormalClipAnim(-1);

    // ---- the nights ------------------------------------------------------------------------------------------------------

    /// <summary>A night meeting is due: this loop's discussion marked the record and Drethmoor is still fond of an awake,
    /// unexposed Fenna.</summary>
    private static bool Due(in scenarioData sd)
    {
        var gd = G;
        if ((sd.flg & (SpokeUp | Courted)) == 0 || !LoopSteps.IsSeat(gd, sd.mainP) || !LoopSteps.IsSeat(gd, sd.targetP)) return false;
        return Fond(gd, sd.mainP, sd.targetP, 0.5f) && LoopSteps.Awake(gd, sd.targetP);
    }

    /// <summary>The meeting <paramref name="arranged"/> (of the marks 0x9800) stands and its host (Drethmoor, or Fenna
    /// with <paramref name="byFenna"/>) is where the player is.</summary>
    private static bool MeetingHere(in scenarioData sd, ushort arranged, bool byFenna)
    {
        var gd = G;
        int host = byFenna ? sd.targetP : sd.mainP;
        return (sd.flg & (Meeting | SecondSet | ThirdSet)) == arranged && LoopSteps.IsSeat(gd, host)
               && gd.chara[host].place == gd.baseData.place;
    }

    private static ActionContents._SelectUser Meets(ushort arranged, bool byFenna)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!MeetingHere(sd, arranged, byFenna)) return;
            ad.mainP = sd.mainP;
            ad.power = 100f;
        };

    /// <summary>One of the player's answers on the second night (row of its label, the question and the reply), offered
    /// while <paramref name="about"/> (a character id; -1 none) is aboard and awake.</summary>
    private void Answer(int label, int question, int reply, int about)
        => Act(States(gs_AtPlace), label: label, offered: true, needs: 0x10, forbids: 0xFFFFFFFFFFFFFFEFUL, sets: 0x20,
            clears: 0x0,
            select: (ref scenarioData sd, ref actionData ad) =>
            {
                if (!MeetingHere(sd, Meeting | SecondSet, byFenna: false)) return;
                if (about >= 0 && !LoopSteps.Awake(G, Fenna2Scenario.Seat(G, about))) return;
                ad.targetP = sd.mainP;
                ad.power = 0f;
            },
            scene: s => s.Say(question, 3, Me, s.P, W | C | V).Say(reply, 1, s.P, Me, V),
            after: static () => G.RegMemEvent(DrethGallery, 1, 1, true));

    // ---- the end of the loop ------------------------------------------------------------------------------------------

    /// <summary>The corridor is due: the crew has won, the third night is done, this loop's discussion marked the record,
    /// nothing else has run in the phase and no other event ran in the loop, and the player and the two are awake.</summary>
    public static bool EndingDue(GameData gd, in scenarioData sd)
    {
        if ((gd.baseData.sce_flg & sf_EventRunning) != 0 || gd.actionsDid.Count != 0) return false;
        if (!LoopSteps.Awake(gd, Me) || !LoopSteps.Awake(gd, sd.mainP) || !LoopSteps.Awake(gd, sd.targetP)) return false;
        if ((gd.baseData.sce_ind_flg[sd.id] & ThirdDone) == 0 || (sd.flg & (SpokeUp | Courted)) == 0) return false;
        return LoopSteps.EndTest(gd) == Ravud.end_CrewWin;
    }

    private static void OwnersPair(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsStatePhase(sd)) return;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
        ad.power = 1f;
    }
}
