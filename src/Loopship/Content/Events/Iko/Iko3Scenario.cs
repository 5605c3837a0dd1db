using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Iko;

/// <summary>
/// Iko's third event, opening on the first morning of a large loop (nine or more aboard, two Kelmir or more, Iko and
/// Quorl among them) in which the player is a Kelmir and Iko is on the crew. In the discussions of the first three days
/// Iko may see through one of the player's lies; from then on she keeps the player's secret and stays warm toward the
/// player. On a night's free time she waits in her room: the first meeting (the corridor, then her questions over three
/// rounds of answers; or the player turns her away), on a later night the second over her photographs, which ends
/// warmly when the player told her of wanting to stop. Later she speaks when the player talks with her, and after a
/// vote that sends the player to sleep with hers. When the Kelmir win with the player and Iko awake after the second
/// meeting, she takes the loop's end in the sky lounge (Iko3Scenario.Ending.cs), where the event completes.
/// </summary>
public partial class Iko3Scenario : ScenarioContents
{
    public const int Id = 125, IkoId = 2, QuorlId = 7;
    public const byte Room = 26, Corridor = 31, SkyLounge = 12;

    /// <summary>The record's marks of this loop: the player's wish to stop (first meeting), the warm parting, tonight's
    /// meeting the second one, the second meeting over, the first meeting over (or refused), Iko placed tonight.</summary>
    public const ushort WantsToStop = 0x80, WarmParting = 0x100, SecondNight = 0x1000, SecondDone = 0x2000,
        FirstDone = 0x4000, Placed = 0x8000;

    /// <summary>The event's own word, kept across loops: the first meeting seen to its end, the warm love given once.</summary>
    public const ushort FirstMeetingSeen = 0x100, WarmLoveGiven = 0x200;

    /// <summary>Iko's <c>buf</c> words: the seats whose lie she has seen through, the seats she stands with.</summary>
    public const int SeenThrough = 11, StandsWith = 13;

    /// <summary>Iko's special note this event gives.</summary>
    public const int Note = 4;

    public const int GalleryMeeting = 26, GalleryEnd = 56;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits },
        SceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        MapCovers = { SceneKit.PlaceCover, SceneKit.PlaceName }, Cover40 = { 40 }, Layer9 = { 9 }, Layer10 = { 10 },
        Layer8 = { 8 }, Layer7 = { 7 }, Cover30 = { 30 }, Layer0 = { 0 }, PictureAndWindow = { 7, SceneKit.WindowLayer },
        Shown = { 0, 10 };

    private static readonly Vector4 Near = new(120f, 40f, 720f, 405f), Middle = new(180f, 60f, 600f, 337.5f),
        Photo = new(287f, 26f, 480f, 270f), Whole = new(0f, 0f, 960f, 540f);

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.3f, eatTgt: 0f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(IkoId), selTgtFlg: 0,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioIkoText, sheet: 2, pos: 1);

        ulong room = States(gs_AtPlace);

        // 0: in a discussion Iko sees through the lie the player has just told.
        Act(States(gs_Report, gs_Discussion, gs_Revote), label: 0, needs: 0, forbids: af_First | af_LastPhase,
            sets: Bit(56), clears: 0, priority: 10, forceForward: true,
            select: CatchesTheLie, doIt: SeesThrough, doAfter: AfterTheCatch,
            finish: static () => Data.sp?.SetNormalClipAnim(-1), nissi: Label(1));

        // 1: she waits in her room for the first meeting.
        NightPlacement(2, Room, blockedBy: FirstDone | Placed, mark: Placed, unmark: SecondNight,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if (gd.aliveNum < 5 || !HasSeenThrough(gd, sd.mainP) || (gd.chara[sd.mainP].scenarioFlg & 1) != 0
                    || (gd.baseData.sce_flg & sf_EventRunning) != 0) ad.power = -1f;
                else ad.targetP = -1;
            });

        // 2: the corridor outside her room.
        Act(room, label: 3, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: Arrives(second: false),
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.chara[sd.mainP].scenarioFlg |= 1;
                gd.baseData.sce_flg |= sf_EventRunning;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
            },
            scene: static s => s.UnloadPlace().LoadPlace(Corridor, false).Wait(0.45f).WaitLoad()
                .Backdrop(endFrame: false).OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: true)
                .Show(s.P, 0, 1)
                .CrossFade(MapCovers, 50003, 0.3f, 0, wait: true, removeFrom: true).Wait(0.25f)
                .Say(4, 1, s.P, Me, V, Me)
                .Music("bgm02", 0f, 1f).TextWait()
                .Say(5, 0, s.P, Me, N | V, Me));

        // 3, 4: the player goes with her, or turns her away.
        Act(room, label: 6, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: Answer(first: true),
            scene: static s => s.Say(7, 1, Me, s.P, W | C | V).Say(8, 1, s.P, Me, W | V)
                .FadeMusic(-1f, 0.4f, 1.2f).Se("se_ashioto_03", 0.8f)
                .CrossFade(BackAndPortraits, 30, 0.4f, 4).UnloadPlace().LoadPlace(Room, false).WaitLoad()
                .WaitFade(true, true, 30).Wait(0.8f)
                .StopSe().Se("se_jidoudoa")
                .Backdrop(endFrame: true, cover: 40)
                .Show(s.P, 1, 1).CloseUp()
                .CrossFade(Cover40, 41, 0.4f, 4, wait: true).FadeMusic(-1f, 1f, 0.8f).Wait(0.4f)
                .Say(9, 1, s.P, Me, W | N | C | V).Say(10, 0, s.P, Me, V, Me)
                .FadeMusic(-1f, 0f, 2f, true),
            after: static () => Warmer(0.1f, 0.05f));
        Act(room, label: 11, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0xFFFF, clears: 0,
            select: Answer(first: true),
            scene: static s =>
            {
                s.Say(12, 1, Me, s.P, W | C | V).Say(13, 6, s.P, Me, W | V).Say(14, 0, s.P, Me, W | N | V);
                Parting(s, 0.2f);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Warmer(-1.5f, 0f);
                sd.flg |= FirstDone;
                ChangeSceOnFlg(Data.gd, ref sd, sof_Finish);
            },
            finish: BackToTheNight);

        // 5: she asks again while the player says nothing.
        RepeatingPrompt(room, label: 15, bound: 4, needs: af_Done, forbids: ~af_Done, select: Idle(second: false),
            scene: static s => s.Say(16, 3, s.P, Me, N | V, Me));

        // 6, 7: the player denies it or owns it; 8: says nothing.
        Act(room, label: 17, offered: true, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: Answer(first: true),
            scene: static s => s.Say(18, 1, Me, s.P, C | V).Music("bgm17", 0f, 0.5f).TextWait()
                .Say(19, 2, s.P, Me, W | V).Say(20, 6, s.P, Me, N | V),
            after: static () => Warmer(-0.1f, -0.05f));
        Act(room, label: 21, offered: true, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: Answer(first: true),
            scene: static s => s.Say(22, 1, Me, s.P, C | V).Music("bgm17", 0f, 0.5f).TextWait()
                .Say(23, 4, s.P, Me, V, Me),
            after: static () => Warmer(0.2f, 0.1f));
        Act(room, label: 24, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: Idle(second: false),
            scene: static s => s.Say(25, 2, s.P, Me, V, Me).Music("bgm17", 0f, 0.5f),
            after: static () => Warmer(-0.25f, -0.1f));

        // 9: she says what she knows.
        Act(room, label: 26, needs: Bit(3), forbids: ~Bit(1, 2, 3), sets: Bit(4), clears: 0,
            select: Idle(second: false),
            scene: static s => s.Say(27, 0, s.P, Me, N | V).WaitLine(0, endFrame: false).Se("se_jin_08").TextWait().Wait(0.2f)
                .Say(28, 2, s.P, Me, N | V, Me).FadeMusic(-1f, 1f, 1f));

        // 10: she asks why, again while the player says nothing.
        RepeatingPrompt(room, label: 29, bound: 8, needs: Bit(4), forbids: ~Bit(1, 2, 3, 4), select: Idle(second: false),
            scene: static s => s.Say(30, 0, s.P, Me, N | V, Me));

        // 11, 12: the player's answer why.
        Act(room, label: 31, offered: true, needs: Bit(4), forbids: ~Bit(1, 2, 3, 4), sets: Bit(5), clears: 0,
            select: Answer(first: true),
            scene: static s =>
            {
                s.Say(32, 1, Me, s.P, W | C | V).Say(33, 1, s.P, Me, V, Me);
                if (OddRoles() is int odd and > 0)
                    s.TextWait().SayWith(34, 0, s.P, Me, V, SceneKit.Name(Me), s.Row(odd));
                s.FadeMusic(-1f, 0f, 1.2f, true);
            });
        Act(room, label: 38, offered: true, needs: Bit(4), forbids: ~Bit(1, 2, 3, 4), sets: Bit(5), clears: 0,
            select: Answer(first: true),
            scene: static s => s.Say(39, 1, Me, s.P, W | C | V).FadeMusic(-1f, 0f, 0.1f, true)
                .Say(40, 4, s.P, Me, V).Music("bgm15", 0f, 1f).TextWait()
                .Say(41, 3, s.P, Me, W | N | V).Say(42, 0, s.P, Me, N | V)
                .FadeMusic(-1f, 0f, 1.2f, true),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Warmer(0.25f, 0.1f);
                sd.flg |= WantsToStop;
            });

        // 13: her answer, by the player's answer why.
        Act(room, label: 43, needs: Bit(5), forbids: ~Bit(1, 2, 3, 4, 5), sets: Bit(6), clears: 0,
            select: Idle(second: false),
            scene: static s =>
            {
                bool stop = SaidWantsToStop(Data.gd);
                string me = SceneKit.Name(Me);
                s.Say(44, 1, s.P, Me, N | V, Me).Music("bgm03", 0f, 0.8f).TextWait()
                    .Say(45, 0, s.P, Me, W | N | V)
                    .SayWith(46, 2, s.P, Me, W | N | V, me, s.Row(stop ? 47 : 48))
                    .SayWith(49, 6, s.P, Me, N | V, me, s.Row(stop ? 50 : 51));
            });

        // 14, 15: the player's last answer (the command itself is the answer).
        Act(room, label: 52, offered: true, needs: Bit(6), forbids: ~Bit(1, 2, 3, 4, 5, 6), sets: Bit(7), clears: 0,
            select: Answer(first: true), doIt: GoOn, finish: static () => Data.gd.forwardNext = true);
        Act(room, label: 53, offered: true, needs: Bit(6), forbids: ~Bit(1, 2, 3, 4, 5, 6), sets: Bit(7), clears: 0,
            select: Answer(first: true), doIt: GoOn, finish: static () => Data.gd.forwardNext = true);

        // 16: good night; the first meeting is over.
        Act(room, label: 54, needs: Bit(6), forbids: ~Bit(1, 2, 3, 4, 5, 6, 7), sets: 0xFFFF, clears: 0,
            select: Idle(second: false),
            scene: static s =>
            {
                s.Say(55, 1, s.P, Me, W | N | V, Me).Say(56, 0, s.P, Me, W | N | V);
                Parting(s, 0.2f);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= FirstDone;
                Data.gd.baseData.sce_ind_flg[Id] |= FirstMeetingSeen;
            },
            finish: BackToTheNight);

        SetLaterScenes();
        SetEnding();
    }

    // ---- the discussion --------------------------------------------------------------------------------------------------

    /// <summary>The player has just spoken with a lie, and Iko, awake and free, may catch it: the chance grows with the lie.</summary>
    private static void CatchesTheLie(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        int iko = sd.mainP;
        if (!gd.IsSeat(iko) || HasSeenThrough(gd, iko)) return;
        if (!(gd.isLie > 0f) || gd.actionsDid.Count == 0 || (gd.baseData.sce_flg & sf_EventRunning) != 0) return;
        if ((gd.chara[iko].scenarioFlg & 1) != 0) return;
        bool awake = LoopSteps.Awake(gd, iko);
        ad.canPlayUser = (ushort)(awake ? 1 << iko : 0);
        ad.mainP = iko;
        ad.targetP = gd.actionsDid[^1].mainP;
        ad.tuizuiP = 0;
        if (ad.targetP != Me || !awake) return;
        float r = Util.GetRandF();
        if (r < 10f * gd.isLie + 0.001f && (gd.baseData.sce_flg & sf_BugIntro) == 0) ad.tuizuiP |= (ushort)(1 << iko);
        if (ad.tuizuiP != 0) ad.power = 10000f;
    }

    /// <summary>Iko knows the liar is not on the crew and keeps it to herself.</summary>
    private static void SeesThrough(ref scenarioData _, ref actionData ad)
    {
        var gd = Data.gd;
        if (ad.targetP != Me) return;
        foreach (int c in Followers(gd, ad.tuizuiP))
        {
            Ravud.IsBlack(Me, gd.chara[c].i_knowTable);
            gd.chara[c].buf[SeenThrough] |= 1;
        }
    }

    /// <summary>Her trust in the others moves against the player's public trust in them; the hidden log line.</summary>
    private static void AfterTheCatch(ref scenarioData _, ref actionData ad)
    {
        var gd = Data.gd;
        gd.setBias = true;
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        var publicTrust = gd.chara[Me].p_trust;
        foreach (int c in Followers(gd, ad.tuizuiP))
        {
            for (int i = 0; i < n; i++)
            {
                if (i == c || i == ad.targetP || i >= publicTrust.Count) continue;
                gd.ChangeInsideTrust(c, i, -(publicTrust[i] - 0.5f) * (0.3f + 0.4f * Util.GetRandF()));
            }
        }
        foreach (int c in Followers(gd, ad.tuizuiP))
            gd.RegNissiData(Id, 0, 0x81, c | gd.chara[c].p_yaku << 4, 255, ad.targetP);
        gd.makeRate = true;
    }

    private static IEnumerable<int> Followers(GameData gd, ushort set)
    {
        for (int s = 0; s < 16 && s < gd.chara.Count; s++)
            if ((set & (1 << s)) != 0) yield return s;
    }

    // ---- the meetings ------------------------------------------------------------------------------------------------------

    /// <summary>Iko has seen through the player.</summary>
    public static bool HasSeenThrough(GameData gd, int iko) => gd.IsSeat(iko) && (gd.chara[iko].buf[SeenThrough] & 1) != 0;

    /// <summary>Iko placed tonight for the first meeting (or, with <paramref name="second"/>, the second) and where the
    /// player is.</summary>
    private static bool AtHerPlace(in scenarioData sd, bool second)
        => (sd.flg & (Placed | SecondNight)) == (second ? Placed | SecondNight : Placed) && InRoom(sd);

    /// <summary>The meeting's first action where the player has come: power 100, Iko its main person.</summary>
    private static ActionContents._SelectUser Arrives(bool second)
        => second
            ? static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtHerPlace(sd, true)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = Me;
            }
            : static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtHerPlace(sd, false)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = Me;
            };

    /// <summary>Iko's own way on at her place (power 1, Iko its main person).</summary>
    private static ActionContents._SelectUser Idle(bool second)
        => second
            ? static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtHerPlace(sd, true)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            }
            : static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtHerPlace(sd, false)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            };

    /// <summary>A player's answer at her place, addressed to Iko.</summary>
    private static ActionContents._SelectUser Answer(bool first)
        => first
            ? static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtHerPlace(sd, false)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            }
            : static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtHerPlace(sd, true)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            };

    private static void GoOn(ref scenarioData _, ref actionData __) => Data.gd.forwardNext = true;

    /// <summary>The meeting's close: the music out, the room faded into black, the place unloaded.</summary>
    private static void Parting(SceneKit s, float wait)
    {
        s.Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
            .CloseScene(null, 40002, 1f, wait: 0f).WaitFade(true, true, 40002).Wait(wait);
        Data.gd.forwardNext = true;
    }

    /// <summary>Iko's friendship toward the player, and her love while the first meeting has never been seen to its end.</summary>
    private static void Warmer(float friend, float love)
    {
        var gd = Data.gd;
        int iko = Seat(gd, IkoId);
        if ((gd.baseData.sce_ind_flg[Id] & FirstMeetingSeen) != 0) love = 0f;
        TowardPlayer(iko, 0f, friend, love);
    }

    /// <summary>The player told her of wanting to stop in this meeting: this event's answer among the phase's done
    /// actions (its own mark is set only when the meeting's after-effects run, after her reply has played).</summary>
    public static bool SaidWantsToStop(GameData gd)
    {
        foreach (var a in gd.actionsDid)
            if (a.id == 12 && (uint)a.scenarioNum < (uint)gd.sceOn.Count && gd.sceOn[a.scenarioNum].id == Id) return true;
        return false;
    }

    /// <summary>The row naming the odd roles aboard (the AC adherent, the bug, both), or 0 with neither.</summary>
    private static int OddRoles()
    {
        var yaku = Data.gd.baseData.yakuNum;
        bool ac = yaku.Length > 6 && yaku[6] != 0, bug = yaku.Length > 8 && yaku[8] != 0;
        return ac && bug ? 37 : ac ? 35 : bug ? 36 : 0;
    }

    // ---- rules -------------------------------------------------------------------------------------------------------------

    /// <summary>
    /// The first morning of a loop of nine or more with two Kelmir or more, the player one of them, Iko on the crew and
    /// Quorl aboard, Iko's first four notes and Quorl's fourth known, and the story past Dovan's last event.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        if (img.day != 1 || gd.chara.Count == 0) return false;
        int iko = Seat(gd, IkoId), quorl = Seat(gd, QuorlId);
        if (iko < 0 || quorl < 0) return false;
        if (gd.chara[Me].i_yaku != (int)Y.y_Ravud || gd.chara[iko].i_yaku > (int)Y.y_Murabito) return false;
        if (img.totalNum < 9 || img.yakuNum.Length <= (int)Y.y_Ravud || img.yakuNum[(int)Y.y_Ravud] < 2) return false;
        if ((gd.chara[iko].allFlg & 0xF) != 0xF || (gd.chara[quorl].allFlg & 0x8) == 0) return false;
        return (img.sce_all_flg & saf_Dovan7Done) != 0;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        var img = gd.baseData;
        if (!HasSeenThrough(gd, sd.mainP) && ((img.sce_flg & sf_EventRunning) != 0 || img.day > 3)) return true;
        if (img.state != gs_EndAtMorning && img.state != gs_EndAtNight) return false;
        if ((sd.flg & FirstDone) == 0) return false;
        if ((sd.flg & SecondDone) == 0) return true;
        return !(LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, sd.mainP) && Ravud.CheckEnd() == Ravud.end_KelmirWinWithPlayer);
    }

    /// <summary>
    /// Lets the loop go once the first meeting is over (the running mark its opening set is cleared, not toggled, so a
    /// mark another event set is never raised again), no longer stands with the player, and, while the loop is still
    /// being played, costs Iko her trust and much of her friendship toward the player she had seen through.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & FirstDone) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        int iko = sd.mainP;
        if (gd.IsSeat(iko))
        {
            var c = gd.chara[iko];
            c.buf[StandsWith] = (ushort)(c.buf[StandsWith] & ~1);
            if (gd.baseData.state <= gs_FreeTimeScene && HasSeenThrough(gd, iko))
            {
                gd.ChangeInsideTrust(iko, Me, -1f);
                gd.ChangeFriend(iko, Me, -1.5f, false);
            }
        }
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// Once Iko has seen through the player: her trust and friendship toward the player held at 0.55 or more until the
    /// first meeting is over, and after it while the second ended warmly or more than four are awake (she stands with the
    /// player then); otherwise held down to nothing, and she no longer stands with the player.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        int iko = sd.mainP;
        if ((sd.flg & sof_Open) == 0 || !HasSeenThrough(gd, iko) || gd.b_trust_min.Count == 0) return;
        var c = gd.chara[iko];
        bool first = (sd.flg & FirstDone) == 0;
        if (first || (sd.flg & WarmParting) != 0 || gd.aliveNum > 4)
        {
            gd.b_trust_min[Me][iko] = 0.55f;
            gd.b_love_min[Me][iko] = 0.55f;
            if (!first) c.buf[StandsWith] |= 1;
            return;
        }
        gd.b_trust_max[Me][iko] = 0.01f;
        gd.b_love_max[Me][iko] = -0.99f;
        c.buf[StandsWith] = (ushort)(c.buf[StandsWith] & ~1);
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
