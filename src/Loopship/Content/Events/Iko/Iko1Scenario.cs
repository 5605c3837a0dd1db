using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Iko;

/// <summary>
/// Iko's first event, opening on the first morning of a loop in which the player is on the human side and Iko (able to
/// ask for cooperation, neither the bug, the AC adherent nor one of the stay-behind pair) sails. Once the player has
/// become her cooperation partner she waits in the second dormitory at night: a short talk with two answers of the
/// player's, and the first time the player learns to help a partner (50 experience). From loop 50, once Miro's lobby
/// scene has begun, the player answers her request aloud once a loop. And when the loop ends with Iko's side winning
/// while the player is still her partner, she takes the loop's end in the sky lounge: as a Kelmir she lets the player
/// see it (a note of hers, the Kelmir ending), on the human side she confides a note of hers and the event completes
/// (250 experience). The loop-end scene is in Iko1Scenario.Ending.cs.
/// </summary>
public partial class Iko1Scenario : ScenarioContents
{
    public const int IkoId = 2;
    public const byte Dormitory = 30, SkyLounge = 12;
    public const string Figure = "p02a";

    /// <summary>The skill the first part teaches (the player's <c>allFlg</c> bit), and the one Iko must have.</summary>
    public const int Skill = (int)Setting.SkillList.sk_Perform_Help, Cooperation = (int)Setting.SkillList.sk_Perform_Kyoryoku;

    /// <summary>The event's own word, kept across loops: the first part seen, the Kelmir ending seen.</summary>
    public const ushort FirstPartSeen = 0x100, KelmirEndingSeen = 0x200;

    /// <summary>The record's marks of this loop: the interjection played, the first part finished, Iko placed tonight.</summary>
    public const ushort Interjected = 0x400, FirstPartDone = 0x4000, Placed = 0x8000;

    /// <summary>The chain bit the cooperation request of the discussion sets (its answers need it).</summary>
    public const ulong af_Request = 1UL << 17;

    /// <summary>The chance, on a first morning that meets the rest, that the event opens in the rarer cases.</summary>
    public const float RareOpening = 0.1f;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.25f, eatTgt: 0f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(IkoId), selTgtFlg: 0,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioIkoText, sheet: 0, pos: 1);

        ulong room = States(gs_AtPlace);

        // 0: from loop 50 the player answers Iko's cooperation request aloud, once a loop.
        Act(States(gs_Discussion, gs_Revote), label: 0, needs: af_Request, forbids: ~(af_Request | 0x0F00000000000000UL),
            sets: 0, clears: 0, priority: 100,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((Ind(gd) & FirstPartSeen) == 0 || (gd.baseData.sce_all_flg & saf_MiroLobbySeen) == 0
                    || gd.baseData.loop < 50 || (sd.flg & Interjected) != 0) return;
                // The phase's first action whose after-effects are due is the request; without one nothing is offered.
                if (!Opening.TryGet(out var o)) return;
                ad.mainP = Me;
                ad.targetP = o.mainP;
                if (o.targetP == Me && o.mainP == sd.mainP) ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= Interjected,
            scene: static s => s.Camera(-1).WaitCamera(true, BackAndPortraits)
                .FadeMusic(-1f, 0.4f, 0.8f)
                .At(-1).Say(1, -1, Me, s.P, W | N | C | V)
                .FadeMusic(-1f, 1f, 0.8f)
                .AtCurrent().Say(2, 6, s.P, Me, V));

        // 1: Iko waits in the second dormitory while the player is her partner (until the first part has been seen).
        NightPlacement(3, Dormitory, blockedBy: FirstPartDone | Placed, mark: Placed,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((Ind(gd) & FirstPartSeen) != 0 || !IsPartner(gd, sd.mainP) || (gd.chara[sd.mainP].scenarioFlg & 1) != 0
                    || (gd.baseData.sce_flg & sf_EventRunning) != 0) ad.power = -1f;
                else ad.targetP = -1;
            });

        // 2: the greeting.
        Act(room, label: 4, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!AtHerPlace(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = Me;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.chara[sd.mainP].scenarioFlg |= 1;
                gd.baseData.sce_flg |= sf_EventRunning;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
            },
            scene: static s => s.Load(Figure).Wait(0.45f).WaitLoad()
                .Se("se_jidoudoa")
                .CloseUpFigure(s.P, Figure, endFrame: true, cover: 0, window: true)
                .Show(s.P, IsKelmir(s.P) ? 6 : 0, 1)
                .CrossFade(MapCovers, 50003, 0.3f, 0, wait: true, removeFrom: true).Wait(0.25f)
                .At(1).Say(5, 1, s.P, Me, V, Me)
                .Music("bgm02", 0f, 1f).TextWait()
                .Say(6, 6, s.P, Me, N | V),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, IsKelmir(sd.mainP) ? 6 : 0, false);
                gd.RegMemEvent(GalleryEvent, 0, 1, true);
                gd.RegMemEvent(GalleryEvent, 0, 6, true);
            });

        // 3, 4: the player's first answer (4 is also Iko's own way on when the player says nothing).
        Act(room, label: 7, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: Answer(0f),
            scene: static s => s.At(1).Say(8, 1, Me, s.P, W | C | V).Say(9, 4, s.P, Me, W | V, Me).Say(10, 3, s.P, Me, N | V),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 4, true);
                gd.RegMemEvent(GalleryEvent, 0, 3, true);
                gd.ChangeFriend(sd.mainP, Me, -0.1f, false);
                if ((Ind(gd) & FirstPartSeen) == 0) gd.ChangeLove(sd.mainP, Me, -0.15f);
            });
        Act(room, label: 11, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: Answer(1f),
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad).At(1);
                if (ad.mainP == Me) s.Say(12, 1, Me, sd.mainP, W | C | V).Say(13, 5, sd.mainP, Me, V);
                else s.Say(14, 0, sd.mainP, Me, N | V);
            },
            after: static () => Gallery(5, 0));

        // 5: Iko goes on.
        Act(room, label: 15, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0,
            select: Iko(1f),
            scene: static s => s.At(1).Say(16, 1, s.P, Me, W | N | V, Me).Say(17, 0, s.P, Me, N | V),
            after: static () => Gallery(1, 0));

        // 6, 7: the player's second answer (7 is also Iko's own way on).
        Act(room, label: 18, offered: true, needs: Bit(3), forbids: ~(af_Done | Bit(2) | Bit(3)), sets: Bit(4), clears: 0,
            select: Answer(0f),
            scene: static s =>
            {
                s.At(1).Say(19, 1, Me, s.P, W | C | V);
                if (IsKelmir(s.P)) s.Say(20, 1, s.P, Me, W | V, Me).Say(21, 0, s.P, Me, N | V, Me);
                else s.Say(22, 5, s.P, Me, W | V).Say(23, 0, s.P, Me, N | V, Me);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                Gallery(IsKelmir(sd.mainP) ? 1 : 5, 0);
                gd.ChangeFriend(sd.mainP, Me, 0.25f, false);
                if ((Ind(gd) & FirstPartSeen) == 0) gd.ChangeLove(sd.mainP, Me, 0.125f);
            });
        Act(room, label: 24, offered: true, needs: Bit(3), forbids: ~(af_Done | Bit(2) | Bit(3)), sets: Bit(4), clears: 0,
            select: Answer(1f),
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad).At(1);
                if (ad.mainP == Me) s.Say(25, 1, Me, sd.mainP, W | C | V).Say(26, 6, sd.mainP, Me, W | V);
                else s.Say(27, 5, sd.mainP, Me, W | N | V);
                s.Say(28, 0, sd.mainP, Me, N | V, Me);
            },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                Gallery(ad.mainP == Me ? 6 : 5, 0);
                if ((Ind(gd) & FirstPartSeen) == 0) gd.ChangeLove(sd.mainP, Me, -0.05f);
            });

        // 8: the parting; the first time, the skill.
        Act(room, label: 29, needs: Bit(4), forbids: ~(af_Done | Bit(2) | Bit(3) | Bit(4)), sets: Bit(5), clears: 0,
            select: Iko(1f),
            scene: static s =>
            {
                var gd = Data.gd;
                bool first = (Ind(gd) & FirstPartSeen) == 0;
                s.At(1).Say(30, 1, s.P, Me, W | N | V, Me).Say(31, 0, s.P, Me, W | N | V, Me)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
                    .CloseScene(Figure, 40002, 1f, wait: 0.7f);
                if (first) s.Do(static () => Data.gd.chara[Me].allFlg |= 1UL << Skill, endFrame: false).Info(32, 1);
                s.WaitFade(true, true, 40002);
                if (first)
                {
                    gd.baseData.gainExp += 50;
                    s.Notice(33, 3);
                }
                s.Wait(0.4f);
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Gallery(1, 0);
                SetInd(Data.gd, FirstPartSeen);
                sd.flg |= FirstPartDone;
            },
            finish: BackToTheNight);

        SetEnding();
    }

    public const int GalleryEvent = 25, ConfidenceGallery = 55;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, MapCovers = { SceneKit.PlaceCover, SceneKit.PlaceName };

    /// <summary>Two pictures of the first part's gallery scene (variants <paramref name="a"/> and <paramref name="b"/>).</summary>
    private static void Gallery(int a, int b)
    {
        Data.gd.RegMemEvent(GalleryEvent, 0, a, true);
        Data.gd.RegMemEvent(GalleryEvent, 0, b, true);
    }

    /// <summary>
    /// The first morning of a loop with the player on the human side and Iko aboard, able to ask for cooperation and
    /// neither the bug, the AC adherent nor one of the stay-behind pair. Before the first part has been seen it opens
    /// whenever Iko is a Kelmir and on one such morning in ten otherwise; afterwards whenever she is on the human side,
    /// and as a Kelmir until the Kelmir ending has been seen, then on one morning in ten. The draw is taken once per
    /// selection pass, which asks this twice.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        if (gd.baseData.day != 1 || gd.chara.Count == 0) return false;
        int iko = Seat(gd, IkoId);
        if (iko < 0 || gd.chara[Me].i_yaku > (int)Y.y_Murabito || !Ravud.HaveSkill(iko, Cooperation)) return false;
        int role = gd.chara[iko].i_yaku;
        if (role is (int)Y.y_Lover or (int)Y.y_Fox or (int)Y.y_Kyojin) return false;
        bool kelmir = role == (int)Y.y_Ravud;
        ushort ind = Ind(gd);
        bool always = (ind & FirstPartSeen) == 0 ? kelmir : !kelmir || (ind & KelmirEndingSeen) == 0;
        return always || PassDraw() >= 1f - RareOpening;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        if (!IsPartner(gd, sd.mainP) && (gd.baseData.sce_flg & sf_EventRunning) != 0) return true;
        int state = gd.baseData.state;
        if ((state != gs_EndAtMorning && state != gs_EndAtNight) || (sd.flg & FirstPartDone) == 0) return false;
        return !((Ind(gd) & FirstPartSeen) != 0 && IsPartner(gd, sd.mainP) && LoopSteps.Awake(gd, Me) && SideWon(gd, sd.mainP));
    }

    /// <summary>Iko warms to the player, and everyone else to Iko.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int iko = gd.sceOn[^1].mainP;
        if (!LoopSteps.IsSeat(gd, iko)) return true;
        gd.ChangeInsideTrust(iko, Me, 0.2f);
        gd.ChangeFriend(iko, Me, 0.5f, false);
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 1; s < n; s++)
        {
            if (gd.chara[s].id == IkoId) continue;
            gd.ChangeFriend(s, iko, 0.25f, false);
            gd.ChangeInsideTrust(s, iko, 0.125f);
        }
        return true;
    }

    /// <summary>
    /// Lets the loop go when the first part was finished in it (the running mark cleared), leaves the story mark once
    /// the first part has ever been seen, and no longer spares the player.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & FirstPartDone) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        if ((Ind(gd) & FirstPartSeen) != 0) gd.baseData.sce_all_flg |= saf_Iko1Done;
        if (LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].buf[13] = (ushort)(gd.chara[sd.mainP].buf[13] & ~1);
        base.Close(gd, ref sd);
    }

    /// <summary>Iko favours the player when she asks for cooperation (from day 2, or at once once the first part has been
    /// seen) and, once the event has begun, spares the player.</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if (!LoopSteps.IsSeat(gd, sd.mainP)) return;
        var c = gd.chara[sd.mainP];
        if ((sd.flg & sof_Open) != 0 && (gd.baseData.day > 1 || (Ind(gd) & FirstPartSeen) != 0)) c.buf[12] |= 1;
        if ((sd.flg & sof_Begun) != 0) c.buf[13] |= 1;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum)
    {
        float taste = gd.GetFriend(mainNum, Me) + 1f;
        bool doubled = (Ind(gd) & KelmirEndingSeen) != 0
                       || (LoopSteps.IsSeat(gd, mainNum) && gd.chara[mainNum].i_yaku == (int)Y.y_Ravud);
        return doubled ? taste * 2f : taste;
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => (Ind(gd) & 0x1) != 0 ? 1.5f : 2.5f;

    // ---- people ---------------------------------------------------------------------------------------------------------

    /// <summary>The player's cooperation partner is the seat.</summary>
    public static bool IsPartner(GameData gd, int seat)
        => LoopSteps.IsSeat(gd, seat) && gd.chara.Count > 0 && gd.GetZeroNum(gd.chara[Me].buf[7]) == seat;

    /// <summary>Iko's side won: the Kelmir with Iko a Kelmir, the crew with Iko on the human side.</summary>
    public static bool SideWon(GameData gd, int iko)
    {
        if (!LoopSteps.IsSeat(gd, iko)) return false;
        int end = Ravud.CheckEnd();
        return IsKelmir(iko) ? end == Ravud.end_KelmirWin : gd.chara[iko].i_yaku <= (int)Y.y_Murabito && end == Ravud.end_CrewWin;
    }

    private static bool IsKelmir(int seat)
    {
        var gd = Data.gd;
        return LoopSteps.IsSeat(gd, seat) && gd.chara[seat].i_yaku == (int)Y.y_Ravud;
    }

    /// <summary>Iko placed tonight and where the player is.</summary>
    private static bool AtHerPlace(in scenarioData sd) => (sd.flg & Placed) != 0 && InRoom(sd);

    /// <summary>A player's answer at her place: <paramref name="power"/> (1: also Iko's own way on), Iko its people.</summary>
    private static ActionContents._SelectUser Answer(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!AtHerPlace(sd)) return;
            ad.power = power;
            if (power > 0f) ad.mainP = sd.mainP;
            ad.targetP = sd.mainP;
        };

    /// <summary>A drawn line of Iko's at her place.</summary>
    private static ActionContents._SelectUser Iko(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!AtHerPlace(sd)) return;
            ad.power = power;
            ad.mainP = sd.mainP;
        };

    private static ushort Ind(GameData gd) => gd.baseData.sce_ind_flg[Id];

    private static void SetInd(GameData gd, ushort bits) => gd.baseData.sce_ind_flg[Id] |= bits;

    internal static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
