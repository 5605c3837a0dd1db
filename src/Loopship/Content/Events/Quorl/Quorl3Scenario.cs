using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Quorl;

/// <summary>
/// Quorl's third event: nights in the power room with the player, once the player has defended Quorl in this loop's
/// discussions and knows his notes 1 and 3, Quorl likes and trusts the player enough, and the two sides pass the test
/// of the player's sex. The first meeting's answer decides: the second meeting on a later night (note 4, 50
/// experience, completion), the end of the event for this loop, or (a player of sex 1 only) the route where a crew's win
/// shared with Quorl ends the loop with a scene of his own (250 experience, his love, completion).
/// </summary>
public partial class Quorl3Scenario : ScenarioContents
{
    public const int QuorlId = 7;
    public const byte PowerRoom = 10;
    public const int GalleryEvent = 34, Note = 4;

    /// <summary>The record's marks: placed tonight (the engine's), tonight is the second meeting, the first meeting
    /// over, answer 2 given (the ending route), the second meeting over.</summary>
    public const ushort Placed = sof_PlacedTonight, Second = 0x400, FirstOver = 0x2000, EndingRoute = 0x1000,
        SecondOver = 0x4000;

    /// <summary>The event's marks kept across loops: the love of answer 1 and the love lost by answer 3 taken once.</summary>
    public const ushort LovedOnce = 0x200, CooledOnce = 0x800;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Back = { 0 }, Copy30 = { 30 },
        Covers = { SceneKit.PlaceCover, SceneKit.PlaceName }, SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        BackAndWindow = { 0, SceneKit.WindowLayer }, Black50000 = { 50000 }, Copy40 = { 40 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.35f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(QuorlId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioQuorlText, sheet: 2, pos: 1, always: V);
        FirstMeeting();
        SecondMeeting();
        Ending();
    }

    /// <summary>
    /// Quorl aboard, not cold to the player (above -0.25) and trusting the player (0.33 or more); the player defended
    /// Quorl in this loop; his notes 1 and 3 known; Quorl not of a stay-behind pair; and by the player's sex: for sex 1
    /// both on the human side, for any other sex not both Kelmir.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int quorl = Seat(gd);
        if (quorl < 0) return false;
        if (!(gd.GetFriend(quorl, Me) > -0.25f) || !(gd.GetInsideTrust(quorl, Me, false) >= 0.33f)) return false;
        if (!Defended(gd, quorl)) return false;
        var q = gd.chara[quorl];
        if ((q.allFlg & (1UL << 3)) == 0 || (q.allFlg & (1UL << 1)) == 0) return false;
        if (q.i_yaku == (int)Y.y_Lover) return false;
        int mine = gd.chara[Me].i_yaku;
        return PlayerSex() == 1 ? mine <= 5 && q.i_yaku <= 5 : !(mine == (int)Y.y_Ravud && q.i_yaku == (int)Y.y_Ravud);
    }

    /// <summary>
    /// Closes once Quorl is not awake; a morning closes it when the first meeting did not play that night; a decided loop
    /// closes it unless the first meeting is over and the ending is due.
    /// </summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return state == gs_Morning && (sd.flg & FirstOver) == 0;
        if ((sd.flg & FirstOver) == 0) return false;
        return !EndingHolds(gd, sd);
    }

    /// <summary>
    /// Once the first meeting is over the running mark this event set is cleared, not flipped: a flip would set it again
    /// after another event's close had cleared it.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & FirstOver) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    /// <summary>Quorl's liking for the player makes the nights likelier.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f + 0.5f * gd.GetFriend(mainNum, Me);

    /// <summary>Rarer until the event has begun once in the save.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd) => (Ind(gd) & 0x1) == 0 ? 1.5f : 1f;

    // ---- the first meeting ----------------------------------------------------------------------------------------------

    private void FirstMeeting()
    {
        ulong room = States(gs_AtPlace);

        // 0: Quorl waits in the power room tonight.
        NightPlacement(0, PowerRoom, blockedBy: FirstOver | Placed, mark: Placed, unmark: Second,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                if ((gd.baseData.sce_flg & sf_EventRunning) != 0 || !Defended(gd, sd.mainP) || Held(gd, sd.mainP))
                    ad.power = -1f;
                else ad.targetP = Nobody;
            });

        // 1: the player comes in.
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: FirstGate(100f, command: false),
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.baseData.sce_flg |= sf_EventRunning;
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
            },
            scene: static s => s.Wait(0.45f).Se("se_jidoudoa", 1f)
                .RoomScreens(endFrame: false).Show(s.P, 0, 1)
                .WaitFade(true, true, Covers).Wait(0.4f)
                .At(1).Say(2, 5, s.P, Me, Line.None, Me)
                .Music("bgm06", 0f, 0.7f).TextWait()
                .Say(3, 0, s.P, Me, W | N)
                .Say(4, 5, s.P, Me, N));

        // 2, 3, 4: the player's answers (3 only for a player of sex 1); 5: none.
        Act(room, label: 5, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: FirstGate(0f, command: true),
            scene: static s =>
            {
                s.At(1).Say(6, 0, Me, s.P, W | C)
                    .Say(7, 0, s.P, Me, W)
                    .Say(8, 1, s.P, Me, W | N)
                    .Say(9, 6, s.P, Me, W | N, Me)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneLayers, 40002, 1f, 0, wait: false, removeFrom: true)
                    .UnloadPlace().WaitFade(true, true, 40002).Wait(0.4f);
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int quorl = sd.mainP;
                if (gd.IsSeat(quorl))
                {
                    if ((Ind(gd) & LovedOnce) == 0)
                    {
                        SetInd(gd, LovedOnce);
                        gd.ChangeLove(quorl, Me, 0.1f);
                    }
                    gd.ChangeInsideTrust(quorl, Me, 0.75f);
                    gd.ChangeFriend(quorl, Me, 1.5f, false);
                }
                sd.flg |= FirstOver;
            },
            finish: BackToTheNight);
        Act(room, label: 10, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (PlayerSex() != 1) return;
                FirstGate(0f, command: true)(ref sd, ref ad);
            },
            scene: static s =>
            {
                s.At(1).Say(11, 0, Me, s.P, C)
                    .Load("ivep07_01_7").WaitLoad().LoadSound("se_fuku_05").WaitLoad()
                    .WaitText(press: false).HideWindow()
                    .StopMusic().Se("se_fuku_05", 1f)
                    .CrossFade(BackAndPortraits, 40, 0.15f, 4, wait: false, removeFrom: true)
                    .FullPicture("ivep07_01_7", endFrame: true, cover: 30)
                    .WaitFade(true, true, 40)
                    .CrossFade(Copy30, 40, 0.15f, 4, wait: true, removeFrom: true)
                    .WithoutBadges(k => k.Say(12, 6, k.P, Me, N | C))
                    .Wait(0.4f).Music("bgm10", 0.4f, 1f).TextWait()
                    .Wait(0.2f).WithoutBadges(k => k.Say(13, 6, k.P, Me, W | N | C))
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(BackAndWindow, 40002, 0.4f, 4, wait: false, removeFrom: true)
                    .StopSe().UnloadSound("se_fuku_05").Se("se_ashioto_01", 1f).Unload("ivep07_01_7").UnloadPlace()
                    .WaitFade(true, true, 40002).Wait(0.6f).StopSe().Se("se_jidoudoa", 1f).Wait(1.5f);
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                if (gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, -0.6f, false);
                sd.flg |= FirstOver | EndingRoute;
            },
            finish: BackToTheNight);
        Act(room, label: 14, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: FirstGate(0f, command: true),
            scene: static s =>
            {
                s.At(1).Say(15, 0, Me, s.P, W | C)
                    .Say(16, 2, s.P, Me, W)
                    .Say(17, 6, s.P, Me, W | N);
                Leaves(s);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                if (gd.IsSeat(sd.mainP))
                {
                    if ((Ind(gd) & CooledOnce) == 0)
                    {
                        SetInd(gd, CooledOnce);
                        gd.ChangeLove(sd.mainP, Me, -0.15f);
                    }
                    gd.ChangeFriend(sd.mainP, Me, -0.65f, false);
                }
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
                sd.flg |= FirstOver;
            },
            finish: BackToTheNight);
        Act(room, label: 18, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            select: FirstGate(1f, command: false),
            scene: static s =>
            {
                s.At(1).Say(19, 6, s.P, Me, W | N).Say(20, 0, s.P, Me, W | N);
                Leaves(s);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                ChangeSceOnFlg(G, ref sd, sof_Finish);
                sd.flg |= FirstOver;
            },
            finish: BackToTheNight);

        // 6: on the ending route, while Quorl is cool to the player, a talk with him turns into his short reply.
        Act(States(gs_AtPlace), label: 21, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0x0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                if ((sd.flg & (EndingRoute | Placed | SecondOver)) != EndingRoute || !(gd.GetFriend(sd.mainP, Me) <= 0.4f)) return;
                // the talk's own first action names the person; outside the list there is none
                if (!TalkPartner(out int seat) || seat != sd.mainP) return;
                ad.mainP = seat;
                ad.targetP = Me;
                ad.power = 100f;
            },
            doIt: static (ref scenarioData _, ref actionData ad) =>
            {
                if (ad.mainP is >= 0 and < 16) G.peopleFlg[6] |= (ushort)(1 << ad.mainP);
            },
            scene: static s =>
            {
                var gd = G;
                float f = gd.GetFriend(s.P, Me);
                var (row, face) = f < -0.3f ? (22, 2) : f < 0f ? (23, 0) : (24, 5);
                s.AtCurrent().Say(row, face, s.P, Me, W)
                    .Wait(0.05f, false)
                    .CrossFade(SceneLayers, 40002, 0.4f, 4, wait: false, removeFrom: true)
                    .StopSe().Se("se_ashioto_01", 1f).UnloadPlace()
                    .WaitFade(true, true, 40002).Wait(1f).StopSe();
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int quorl = sd.mainP;
                if (!gd.IsSeat(quorl)) return;
                gd.ChangeFriend(quorl, Me, 0.3f, false);
                gd.GainKelm(quorl, 0.0005f);
                gd.chara[quorl].scenarioRes = Math.Min(1f, gd.chara[quorl].scenarioRes + 0.03f);
            },
            finish: BackToTheNight);
    }

    /// <summary>The first meeting's gate: placed tonight for it and Quorl where the player is.</summary>
    private static ActionContents._SelectUser FirstGate(float power, bool command)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if ((sd.flg & (Placed | Second)) != Placed || !InRoom(sd)) return;
            ad.mainP = sd.mainP;
            if (command) ad.targetP = sd.mainP;
            ad.power = power;
        };

    /// <summary>Quorl walks off: the music sunk, the scene faded away with his steps, the door.</summary>
    private static void Leaves(SceneKit s)
    {
        s.Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
            .CrossFade(SceneLayers, 40002, 0.6f, 0, wait: false, removeFrom: true)
            .StopSe().UnloadPlace().Se("se_ashioto_03", 1f)
            .WaitFade(true, true, 40002).Wait(0.8f).StopSe().Se("se_jidoudoa", 1f).Wait(0.4f);
        G.forwardNext = true;
    }

    // ---- shared ---------------------------------------------------------------------------------------------------------

    private static GameData G => Data.gd;

    internal static int Seat(GameData gd)
        => QuorlId < gd.personFromId.Length ? gd.personFromId[QuorlId] : -1;

    internal static ushort Ind(GameData gd) => gd.baseData.sce_ind_flg[92];

    private static void SetInd(GameData gd, ushort bits) => gd.baseData.sce_ind_flg[92] |= bits;

    private static int PlayerSex() => Data.Chara.Length > 0 ? Data.Chara[0].sex : 0;

    /// <summary>The player defended Quorl in this loop's discussions (the player's row 18).</summary>
    private static bool Defended(GameData gd, int quorl)
        => gd.IsSeat(quorl) && quorl < 16 && gd.chara[Me].buf.Count > 18 && (gd.chara[Me].buf[18] & (1 << quorl)) != 0;

    private static bool Held(GameData gd, int seat) => gd.IsSeat(seat) && (gd.chara[seat].scenarioFlg & 1) != 0;

    /// <summary>
    /// The ending is due: the second meeting over on the ending route, Quorl fond of the player (above 0.4) and publicly
    /// believing in the player's claim, both awake, the crew's win, Quorl human.
    /// </summary>
    private static bool EndingHolds(GameData gd, in scenarioData sd)
    {
        int quorl = sd.mainP;
        if ((sd.flg & (EndingRoute | SecondOver)) != (EndingRoute | SecondOver) || !gd.IsSeat(quorl)) return false;
        return gd.GetFriend(quorl, Me) > 0.4f && gd.chara[quorl].p_rate[Me] > 0f && LoopSteps.Awake(gd, Me)
               && LoopSteps.Awake(gd, quorl) && Ravud.CheckEnd() == Ravud.end_CrewWin && gd.chara[quorl].i_yaku <= 5;
    }
}
