using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// Dovan's seventh event. After his fifth, on a night of a later loop where Dovan and the player are both human, Dovan
/// likes and trusts the player and the player does not yet know Miro's role, Dovan and Miro wait in the infirmary: a
/// white flash reveals Miro's true role to the player (and the player's to Miro), then Dovan asks in the corridor whether
/// the player will keep it; accepting warms him, refusing sours him toward both and ends the event for the loop. On a
/// later night (or in any later loop once it has been seen) Dovan waits alone in private room 4 for a second meeting,
/// after which he closes every talk the player has with him. A crew win in such a loop with the player and Dovan awake
/// takes over the loop's end with his own scene: his special note 5, 250 experience, story bit 33, and the event done.
/// </summary>
public class Dovan7Scenario : DovanRoomEvent
{
    public const int MiroId = 11;
    public const byte Infirmary = 11, Corridor = 31;
    public const int Note = 5, GalleryEvent = 50;
    public const string Figure = "p03a", Picture = "ivep03_01_0";

    /// <summary>The open record's marks: the second meeting's placement (with the engine's placed-tonight mark), the
    /// first meeting answered in this loop, the second meeting played in this loop.</summary>
    public const ushort SecondPlacement = 0x400, FirstAnswered = 0x2000, SecondPlayed = 0x4000;

    /// <summary>The event's own word (kept across loops): a first-meeting answer given once, the second meeting seen once.</summary>
    public const ushort ind_Answered = 0x200, ind_SecondSeen = 0x400;

    /// <summary>The done actions of the end scene's phase at which the choice's deflection gives way to the last answer.</summary>
    public const int DeflectBound = 8;

    // camera, portrait and wait of a line as the scenes write them; every line shows the role badges unless bare
    private const Line CPW = W | V, PW = N | W | V, CW = C | W | V, FW = N | C | W | V,
        CP = V, P = N | V, F = N | C | V, C1 = C | V;

    private static readonly uint[] s_back = { 0, SceneKit.Portraits }, s_layer30 = { 30 }, s_white = { 35 },
        s_cover = { 50000 }, s_picture = { 32, 45 }, s_scene = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    private static readonly SceneKit.Overlay[] s_pictureSprite = { new(Picture, 0) };
    private static readonly uint[] s_shown = { 0 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(DovanId), selTgtFlg: Chara(MiroId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioDovanText, sheet: 6, pos: 1);
        ulong atPlace = States(gs_AtPlace), end = States(gs_EndScene);

        // 0: Dovan and Miro wait in the infirmary tonight (Miro shown on the map).
        NightPlacement(0, Infirmary, who: static sd => Tonight.Pair(sd.targetP, sd.mainP),
            blockedBy: FirstAnswered | sof_PlacedTonight, unmark: SecondPlacement,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!FirstMeetingDue(G, sd)) ad.power = -1f;
            });

        // 1: the reveal in the infirmary and Dovan's question in the corridor.
        Act(atPlace, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, nissi: Label(8),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtFirstMeeting(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => Taken(ref sd),
            scene: TheInfirmary,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int miro = sd.targetP;
                if (!gd.IsSeat(miro)) return;
                var m = gd.chara[miro];
                gd.RegNissiData(sd.id, 1, 5, miro + 16 * m.p_yaku, m.i_yaku, 15);
            });

        // 2: the player keeps Miro's secret.
        Act(atPlace, label: 9, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtFirstMeeting(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: static s => Closing(s.Wait(0.2f).Say(10, 0, Me, s.P, FW).Say(11, 4, s.P, Me, CPW)
                .Say(12, 0, s.P, Nobody, PW).Se("se_ashioto_03", 0.7f).Say(13, 0, Me, Nobody, CPW)),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                TowardPlayer(sd.mainP, 0.15f, 0.4f, FirstAnswer(sd.id) ? 0.05f : 0f);
                sd.flg |= FirstAnswered;
            },
            finish: BackToTheNight);

        // 3: the player refuses (also what plays when nobody picks).
        Act(atPlace, label: 14, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtFirstMeeting(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.Wait(0.2f).Say(15, 0, Me, s.P, FW);
                Closing(s.Say(16, 6, s.P, Me, CPW).Say(17, 2, s.P, Me, PW));
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int d = sd.mainP, miro = sd.targetP;
                TowardPlayer(d, -0.25f, -1f, FirstAnswer(sd.id) ? -0.1f : 0f);
                if (gd.IsSeat(d) && gd.IsSeat(miro))
                {
                    gd.ChangeInsideTrust(d, miro, -0.25f);
                    gd.ChangeFriend(d, miro, -1f, false);
                }
                sd.flg |= FirstAnswered;
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            finish: BackToTheNight);

        // 4: after the second meeting, Dovan closes each free-time talk the player has with him.
        Act(atPlace, label: 18, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & SecondPlayed) == 0 || !TalkPartner(out int talked)) return;
                ad.mainP = talked;
                ad.targetP = Me;
                if (talked == sd.mainP) ad.power = 100f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int d = ad.mainP;
                gd.peopleFlg[6] |= (ushort)Tonight.SeatBit(d);
                Scene(sd, ad).At(gd.pos).Say(19, 1, d, Me, CPW, Me).At(1)
                    .Wait(0.05f, false).CloseScene(null, seconds: 0.4f, wait: 0f).WaitFade(true, true, 40002).Wait(0.4f)
                    .StopSe();
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                var gd = G;
                int d = ad.mainP;
                if (!gd.IsSeat(d)) return;
                gd.ChangeFriend(d, Me, 0.1f, false);
                gd.GainKelm(d, 0.0005f);
                gd.chara[d].scenarioRes = Math.Min(gd.chara[d].scenarioRes + 0.03f, 1f);
            },
            finish: BackToTheNight);

        // 5: Dovan waits alone in private room 4 for the second meeting.
        NightPlacement(20, PrivateRoom4, blockedBy: SecondPlayed | sof_PlacedTonight,
            mark: sof_PlacedTonight | SecondPlacement,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!SecondMeetingDue(G, sd)) ad.power = -1f;
            });

        // 6: the second meeting in the loop of the first: Dovan in his own figure.
        Act(atPlace, label: 21, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First, priority: 20,
            select: AtSecondMeeting(FirstAnswered),
            scene: TheSecondMeeting,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                foreach (int k in s_secondVariants) gd.RegMemEvent(GalleryEvent, 0, k, true);
                SecondSeen(ref sd);
            },
            finish: BackToTheNight);

        // 7: the second meeting in a later loop, without a first.
        Act(atPlace, label: 30, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First, priority: 20,
            select: AtSecondMeeting(0),
            doIt: static (ref scenarioData sd, ref actionData _) => Taken(ref sd),
            scene: TheLaterMeeting,
            doAfter: static (ref scenarioData sd, ref actionData _) => SecondSeen(ref sd),
            finish: BackToTheNight);

        // 8: a crew win in a loop of the second meeting: the loop's end is Dovan's.
        EndTakeover(36, 9500, when: static (in scenarioData sd) => EndingDue(G, sd));

        // 9 to 16: the end scene in private room 4.
        Act(end, label: 37, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 9500,
            forceForward: true, select: Owner(1f, false), scene: TheEndOpens);
        Act(end, label: 42, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 9500,
            select: Owner(1f, true),
            doIt: (ref scenarioData sd, ref actionData ad) => TheLights(Scene(sd, ad), ad.mainP == Me));
        Act(end, label: 54, offered: true, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0,
            priority: 9500, select: Owner(1f, true),
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad).FadeMusic(-1f, 0.3f, 2f);
                if (ad.mainP == Me) s.Say(55, 4, Me, s.P, CW).Music("bgm03", 0.5f, 0.85f).Say(56, 2, s.P, Me, CPW);
                else s.Say(57, 1, s.P, Me, PW).Music("bgm03", 0.5f, 0.85f).Say(58, 2, s.P, Me, PW);
                s.Say(59, 4, Me, s.P, CW).Say(60, 1, s.P, Me, CP);
            });
        ulong choice = Bit(3), beforeChoice = af_Done | Bit(2, 3);
        Act(end, label: 61, offered: true, needs: choice, forbids: ~beforeChoice, sets: Bit(4), clears: 0, priority: 9500,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (Ravud.HaveSkill(Me, Setting.SkillList.sk_Stealth_Dogeza)) Own(ref sd, ref ad, 0f, true);
            },
            scene: TheKowtow,
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0f, 0.2f));
        Act(end, label: 64, offered: true, needs: choice, forbids: ~beforeChoice, sets: Bit(4), clears: 0, priority: 9500,
            select: Owner(0f, true),
            scene: static s => s.Say(65, 4, Me, s.P, CW).Say(66, 4, s.P, Me, CPW).FadeMusic(-1f, 0f, 2f, true)
                .Say(67, 1, s.P, Me, P),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0f, 0.05f));
        Act(end, label: 68, offered: true, needs: choice, forbids: ~beforeChoice, sets: 0, clears: 0, priority: 9500,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (G.actionsDid.Count <= DeflectBound) Own(ref sd, ref ad, 1f, true);
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.Say(69, 4, Me, s.P, CW).Say(70, 1, s.P, Me, CP);
                else s.Say(71, 4, s.P, Me, P);
            });
        Act(end, label: 72, offered: true, needs: choice, forbids: ~beforeChoice, sets: Bit(4), clears: 0, priority: 9500,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (G.actionsDid.Count > DeflectBound) Own(ref sd, ref ad, 1f, true);
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.Say(73, 4, Me, s.P, CW);
                s.FadeMusic(-1f, 0f, 3f, true).Say(74, 3, s.P, Me, CP);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0f, -0.1f));
        Act(end, label: 75, needs: Bit(4), forbids: ~(af_Done | Bit(2, 3, 4)), sets: Bit(5), clears: 0, priority: 9500,
            select: Owner(1f, false), scene: TheFarewell,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.baseData.sce_all_flg |= saf_Dovan7Done;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    private static readonly int[] s_secondVariants = { 0, 1, 3, 4, 6 };

    // ---- gates -------------------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = Seat(gd, DovanId), miro = Seat(gd, MiroId);
        if (dovan < 0 || miro < 0 || !gd.IsSeat(dovan) || !gd.IsSeat(miro)) return false;
        if (!(gd.GetFriend(dovan, Me) > -0.3f) || !(gd.GetInsideTrust(dovan, Me, false) >= 0.4f)) return false;
        if (PlayerKnows(gd, miro)) return false;
        if (gd.chara[dovan].i_yaku > (int)Y.y_Murabito || gd.chara[Me].i_yaku > (int)Y.y_Murabito) return false;
        return Marked(gd, dovan, FifthMark) && (gd.baseData.sce_all_flg & saf_Calder4Done) != 0;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return false;
        if ((sd.flg & (FirstAnswered | SecondPlayed)) == 0) return false;
        if ((sd.flg & SecondPlayed) == 0) return true;
        return !CrewWinWithDovan(gd, sd.mainP);
    }

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int dovan = gd.sceOn[^1].mainP;
        for (int s = 1; s < gd.baseData.totalNum && s < gd.chara.Count; s++)
        {
            if (s == dovan) continue;
            gd.ChangeInsideTrust(s, dovan, 0.2f * Util.GetRandF());
            gd.ChangeFriend(s, dovan, 0.4f * Util.GetRandF(), false);
        }
        return true;
    }

    public override void Close(GameData gd, ref scenarioData sd)
    {
        // A meeting of this loop took the loop's exclusive mark: closing gives it back (cleared, never flipped on again).
        if ((sd.flg & (FirstAnswered | SecondPlayed)) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int d = sd.mainP, miro = sd.targetP;
        bool dovan = gd.IsSeat(d) && d < gd.b_love_min.Count, withMiro = gd.IsSeat(miro) && miro < gd.b_love_min.Count;
        if ((sd.flg & SecondPlayed) != 0 && dovan)
        {
            // the bounds are indexed toward whom first, then who holds them
            gd.b_love_min[Me][d] = 0.25f;
            gd.b_trust_min[Me][d] = 0.55f;
            if (withMiro)
            {
                gd.b_love_min[d][miro] = 0.25f;
                gd.b_trust_min[d][miro] = 0.65f;
                Spare(gd, miro, d);
            }
        }
        if ((Ind(gd, sd.id) & ind_Answered) != 0 && withMiro)
        {
            gd.b_love_min[Me][miro] = 0.35f;
            gd.b_trust_min[Me][miro] = 0.65f;
            Spare(gd, miro, Me);
        }
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => (Ind(gd, id) & 0x1) != 0 ? 1f : 2f;

    /// <summary>Adds a seat to the set of seats <paramref name="holder"/> spares (its <c>buf</c> entry 13).</summary>
    private static void Spare(GameData gd, int holder, int seat)
    {
        var buf = gd.chara[holder].buf;
        if (buf.Count > 13 && (uint)seat < 16u) buf[13] = (ushort)(buf[13] | (1 << seat));
    }

    private static ushort Ind(GameData gd, int sid)
        => (uint)sid < (uint)gd.baseData.sce_ind_flg.Length ? gd.baseData.sce_ind_flg[sid] : (ushort)0;

    /// <summary>Whether the player's record of <paramref name="miro"/> holds Miro's true role.</summary>
    public static bool PlayerKnows(GameData gd, int miro)
    {
        if (!gd.IsSeat(miro)) return false;
        var k = gd.chara[Me].knowledge;
        return miro < k.Count && (int)k[miro] == gd.chara[miro].i_yaku;
    }

    /// <summary>Action 0's terms besides the room and the two being free: nobody's exclusive event runs, Dovan is not
    /// taken, the player does not know Miro's role, the second meeting has never been seen, and Miro is awake.</summary>
    private static bool FirstMeetingDue(GameData gd, in scenarioData sd)
    {
        if ((gd.baseData.sce_flg & sf_EventRunning) != 0 || !gd.IsSeat(sd.mainP)) return false;
        if ((gd.chara[sd.mainP].scenarioFlg & 1) != 0 || PlayerKnows(gd, sd.targetP)) return false;
        return (Ind(gd, sd.id) & ind_SecondSeen) == 0 && LoopSteps.Awake(gd, sd.targetP);
    }

    /// <summary>Action 5's terms: the first meeting answered in this loop (and Dovan still liking the player) or the
    /// second meeting seen in an earlier loop, and Dovan publicly believing in the player.</summary>
    private static bool SecondMeetingDue(GameData gd, in scenarioData sd)
    {
        bool answered = (sd.flg & FirstAnswered) != 0;
        if (!answered && (Ind(gd, sd.id) & ind_SecondSeen) == 0) return false;
        if (!gd.IsSeat(sd.mainP)) return false;
        if (answered && !(gd.GetFriend(sd.mainP, Me) > 0f)) return false;
        var rate = gd.chara[sd.mainP].p_rate;
        return rate.Count > 0 && rate[0] > 0f;
    }

    /// <summary>The first meeting's place tonight and the player in it.</summary>
    private static bool AtFirstMeeting(in scenarioData sd)
        => (sd.flg & (sof_PlacedTonight | SecondPlacement)) == sof_PlacedTonight && InRoom(sd);

    /// <summary>The second meeting's place tonight, the player in it, and the first meeting's mark as <paramref name="first"/> says.</summary>
    private static ActionContents._SelectUser AtSecondMeeting(ushort first)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if ((sd.flg & (sof_PlacedTonight | SecondPlacement | FirstAnswered)) != (sof_PlacedTonight | SecondPlacement | first)) return;
            if (!InRoom(sd)) return;
            ad.power = 100f;
            ad.mainP = sd.mainP;
        };

    /// <summary>The end scene's actions: the record owns the scene state, in its first phase.</summary>
    private static ActionContents._SelectUser Owner(float power, bool targetDovan)
        => (ref scenarioData sd, ref actionData ad) => Own(ref sd, ref ad, power, targetDovan);

    private static void Own(ref scenarioData sd, ref actionData ad, float power, bool targetDovan)
    {
        if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
        ad.power = power;
        ad.mainP = sd.mainP;
        if (targetDovan) ad.targetP = sd.mainP;
    }

    /// <summary>The crew's win with the player and Dovan awake.</summary>
    private static bool CrewWinWithDovan(GameData gd, int dovan)
        => LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, dovan) && Ravud.CheckEnd() == Ravud.end_CrewWin;

    /// <summary>Action 8's test: the second meeting played, nothing else done yet in the phase, and the crew's win.</summary>
    private static bool EndingDue(GameData gd, in scenarioData sd)
        => (sd.flg & SecondPlayed) != 0 && gd.actionsDid.Count == 0 && CrewWinWithDovan(gd, sd.mainP);

    /// <summary>A meeting begins: the loop's exclusive mark, Dovan taken for the loop, the record charged and begun.</summary>
    private static void Taken(ref scenarioData sd)
    {
        var gd = G;
        gd.baseData.sce_flg |= sf_EventRunning;
        if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
        ChangeSceOnFlg(gd, ref sd, sof_Begun);
    }

    /// <summary>True the first time in the save a first-meeting answer is given (and marks it given).</summary>
    private static bool FirstAnswer(int sid)
    {
        var ind = G.baseData.sce_ind_flg;
        if ((uint)sid >= (uint)ind.Length || (ind[sid] & ind_Answered) != 0) return false;
        ind[sid] |= ind_Answered;
        return true;
    }

    private static void SecondSeen(ref scenarioData sd)
    {
        var ind = G.baseData.sce_ind_flg;
        if ((uint)sd.id < (uint)ind.Length) ind[sd.id] |= ind_SecondSeen;
        sd.flg |= SecondPlayed;
    }

    /// <summary>The close of a meeting: the music away, the scene faded out and unloaded.</summary>
    private static void Closing(SceneKit s, string? atlas = null, float wait = 0f)
    {
        s.Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true).CloseScene(atlas, wait: wait).WaitFade(true, true, 40002)
            .Wait(0.4f);
        G.forwardNext = true;
    }

    // ---- scenes ------------------------------------------------------------------------------------------------------

    /// <summary>Action 1: the white flash that shows Miro's role, Miro's word, then Dovan in the corridor.</summary>
    private static void TheInfirmary(SceneKit s)
    {
        var gd = G;
        var sp = Data.sp;
        int d = s.P, miro = s.T;
        var role = gd.IsSeat(miro) ? (Y)gd.chara[miro].i_yaku : Y.y_Unknown;
        string roleName = (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[(int)role] : "";
        s.Wait(0.45f).Se("se_hikaruball")
            .Step(_ =>
            {
                sp.SetColorScreen(0xFFFFFFFFu, 50000);
                SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .DialogText(Util.FillPlaceholders(s.Row(2), roleName), 2, yesNo: false).WaitAnswer()
            .Reveal(miro, role, endFrame: false)
            .Step(_ =>
            {
                var g = G;
                if (g.IsSeat(miro))
                {
                    SceneKit.LetKnow(g, miro, Me, (Y)g.chara[Me].i_yaku);
                    g.ChangeInsideTrust(miro, Me, 0.45f);
                    g.ChangeFriend(miro, Me, 1f, false);
                }
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 5, 1)
            .CloseUp()
            .CrossFade(s_cover, 50001, 0.4f, wait: true)
            .Wait(0.4f)
            .Say(3, 5, miro, Me, F).Music("bgm03", 0f, 0.8f).TextWait()
            .Say(4, 1, miro, Me, PW, Me)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 0.8f, true)
            .CrossFade(s_back, 30, 0.4f, type: 4)
            .UnloadPlace().LoadPlace(Corridor, setPlaceData: false).WaitLoad()
            .Se("se_jidoudoa")
            .WaitFade(true, true, 30)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(d, 0, 1)
            .Clip(s_back, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .CrossFade(s_layer30, 31, 0.4f, type: 4, wait: true)
            .Say(5, 0, d, Me, F).WaitText(false)
            .Music("bgm00", 1.2f, 0.9f).TextWait()
            .Say(6, 1, d, Me, PW)
            .Say(7, 1, Me, d, C1);
    }

    /// <summary>Action 6: Dovan in his own figure in private room 4.</summary>
    private static void TheSecondMeeting(SceneKit s)
    {
        int d = s.P;
        s.Load(Figure).Wait(0.45f).WaitLoad()
            .Se("se_jidoudoa")
            .RoomScreens(endFrame: false, fadeSeconds: 0.3f).Portrait(DovanId, Figure, endFrame: false)
            .Show(d, 0, 1)
            .Clip(s_back, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Wait(0.2f)
            .Say(22, 0, d, Me, P).Music("bgm21", 1f, 0.7f).TextWait()
            .Say(23, 3, d, Me, PW).Say(24, 6, d, Me, PW).Say(25, 0, d, Me, PW).Say(26, 1, d, Me, PW)
            .Say(27, 4, d, Me, PW).Say(28, 0, d, Me, PW);
        Closing(s, Figure, 0.7f);
    }

    /// <summary>Action 7: the shorter meeting of a later loop.</summary>
    private static void TheLaterMeeting(SceneKit s)
    {
        int d = s.P;
        s.Wait(0.45f).Se("se_jidoudoa")
            .RoomScreens(endFrame: false, fadeSeconds: 0.3f)
            .Show(d, 1, 1)
            .Clip(s_back, new Vector4(240f, 80f, 480f, 270f), 0f, 1f)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Wait(0.4f)
            .Say(31, 1, d, Me, F).Wait(0.6f).Music("bgm03", 0f, 0.85f).TextWait()
            .Say(32, 0, Me, d, CW)
            .Say(33, 0, d, Me, CPW)
            .Say(34, 4, d, Me, PW).Say(35, 6, d, Me, PW);
        Closing(s);
    }

    /// <summary>Action 9: the end scene opens in private room 4.</summary>
    private static void TheEndOpens(SceneKit s)
    {
        var sp = Data.sp;
        int d = s.P;
        s.LoadPlace(PrivateRoom4).WaitLoad()
            .Notice(38, 1)
            .Wait(0.35f)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 50000);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(d, 4, 1)
            .Clip(s_back, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .CrossFade(s_cover, 50001, 0.6f).WaitFade(true, true, 50001)
            .Say(39, 4, d, Me, F).Music("bgm12", 0f, 0.75f).TextWait()
            .Say(40, 0, d, Me, PW)
            .Say(41, 1, d, Me, P);
    }

    /// <summary>Action 10: the first command, the flash and the light balls over the event picture.</summary>
    private static void TheLights(SceneKit s, bool picked)
    {
        var sp = Data.sp;
        int d = s.P;
        if (picked) s.Say(43, 4, Me, d, CW).Say(44, 2, d, Me, CPW);
        else s.Say(45, 2, d, Me, PW);
        s.Say(46, 4, Me, d, CW)
            .FadeMusic(-1f, 0f, 0.4f, true)
            .Se("se_hikaruball")
            .Step(_ =>
            {
                sp.SetColorScreen(0xFFFFFFFFu, 35);
                if (sp.m_sb.TryGetValue(35, out var white)) white.SetFadeIn(0.4f, 0);
                sp.SetScreen(Setting.Screen.s_LightBall, 45, false);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Load(Picture).WaitLoad()
            .WaitFade(false, true, 35)
            .Hide().Show(d, 1, 1)
            .Clip(s_back, new Vector4(220f, 80f, 480f, 270f), 0f, 1f)
            .EventPicture(32, s_pictureSprite, s_shown, endFrame: true)
            .CrossFade(s_white, 36, 1.2f, wait: true)
            .Say(47, 1, d, Me, N).Music("bgm21", 0.5f, 1f).TextWait()
            .Say(48, 5, d, Me, N | W)
            .FadeMusic(-1f, 0.4f, 1.5f)
            .CrossFade(s_picture, 30, 0.4f)
            .Unload(Picture).Camera(-1)
            .WaitFade(true, true, 30)
            .Say(49, 2, Me, d, FW)
            .Say(50, 2, d, Me, CP).FadeMusic(-1f, 0.75f, 0.5f).TextWait()
            .Say(51, 5, d, Me, PW)
            .FadeMusic(-1f, 1f, 1f)
            .Say(52, 0, d, Me, PW)
            .Say(53, 0, d, Me, F);
    }

    /// <summary>Action 12: the player drops to the floor.</summary>
    private static void TheKowtow(SceneKit s)
    {
        var sp = Data.sp;
        int d = s.P;
        s.StopMusic()
            .Se("se_fuku_02")
            .Do(() =>
            {
                sp.SetColorScreen(0x000000FFu, 30);
                SceneKit.FadeNow(30, 0.1f, 1f, 0, 0f);
            }, endFrame: false)
            .WaitFade(false, true, 30)
            .Say(62, 4, Me, d, N | C).Music("bgm04", 0f, 1f).TextWait()
            .Say(63, 3, d, Me, N | C).FadeMusic(-1f, 0f, 3f, true).TextWait()
            .Hide().Show(d, 0, 1)
            .Clip(s_back, new Vector4(240f, 80f, 480f, 270f), 0f, 1f)
            .CrossFade(s_layer30, 31, 0.4f, wait: true);
        G.forwardNext = true;
    }

    /// <summary>Action 16: Dovan's last words of the loop, his note, and the close.</summary>
    private static void TheFarewell(SceneKit s)
    {
        int d = s.P;
        s.Music("bgm16", 0.6f, 0.75f)
            .Say(76, 0, d, Me, PW).Say(77, 1, d, Me, PW).Say(78, 0, d, Me, PW).Say(79, 3, d, Me, PW)
            .FadeMusic(-1f, 0.4f, 2.5f)
            .Say(80, 0, Me, Nobody, CW)
            .Wait(0.05f, false)
            .FadeMusic(-1f, 0f, 1f, true)
            .SpecialNote(d, Note, 81, endFrame: false, exp: 250)
            .Wait(0.4f)
            .Say(82, 1, d, Me, CP).Music("bgm03", 0.8f, 1f).TextWait()
            .Say(83, 6, d, Me, CPW)
            .Wait(0.01f, false)
            .FadeMusic(-1f, 0.4f, 1.5f)
            .CrossFade(s_scene, 30, 1f)
            .UnloadPlace()
            .WaitFade(true, true, 30)
            .Notice(84, 1)
            .FadeMusic(-1f, 0f, 2.5f, true);
        G.forwardNext = true;
    }
}
