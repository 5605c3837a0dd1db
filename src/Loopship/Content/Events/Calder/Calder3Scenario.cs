using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Calder;

/// <summary>
/// Calder's third event. From loop 40, on the first day of a loop in which Calder is one of two Kelmir or more and Miro
/// and the player are not on the hostile side, a flash in the morning shows Miro and the player each other's roles;
/// Miro takes the player to Calder, who admits what she is (in later loops a short form of it), and the player answers
/// Miro. While it is open the Kelmir spare the player and Miro, Miro's regard for the player stays high, Calder makes
/// no false claims and the discussion plays its own music. With three awake Calder and Miro take the discussion's
/// first turn straight to the vote; at a place Calder or Miro answers the player's talk. When the vote sends Miro to
/// cold sleep the event ends there; when it sends Calder, the two talk in the cold-sleep room, Calder sleeps, and her
/// special note 3, 400 experience and a gallery image are left behind: the event then never opens again.
/// </summary>
public partial class Calder3Scenario : ScenarioContents
{
    public const int CalderId = 9, MiroId = 11;
    public const byte PlayersRoom = 6, MainConsole = 5, PrivateRoom = 27, ColdSleepRoom = 9, Corridor = 32;

    /// <summary>The scenario's slot in the engine (its word of the save holds the two marks below).</summary>
    public const int Slot = 87;

    /// <summary>The save's marks: the long opening seen (later loops play the short one); Miro once sent to cold sleep
    /// while the event ran.</summary>
    public const ushort sif_OpeningSeen = 0x100, sif_MiroVoted = 0x200;

    /// <summary>The record's mark of Calder sent to cold sleep by the day's vote.</summary>
    public const ushort sof_CalderVoted = 0x800;

    public const string Figure = "p11a", EventPicture = "ivep14_03_2";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.35f, eatTgt: 0.35f,
            canOpenByState: States(gs_Morning, gs_Night), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: sf_LoopOwned | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(CalderId), selTgtFlg: Chara(MiroId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioCalderText, sheet: 2, pos: 1);

        // 0: right after the morning's first action the crew warm to Calder, and the morning becomes the event's scene.
        var warm = TakeMorning(0, static (ref scenarioData sd, ref actionData _) => Data.gd.SetState(gs_MorningScene, ref sd),
            priority: 1000);
        warm.DoIt = WarmToCalder;

        MorningScene();
        TheLastThree();
        VoteAndColdSleep();
    }

    // ---- opening and closing ------------------------------------------------------------------------------------------

    /// <summary>On day 1 from loop 40: Calder a Kelmir among two or more, her first note known, LuNet's Kelmir morning
    /// seen, the player and Miro on the human side or the bug.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int calder = Seat(gd, CalderId), miro = Seat(gd, MiroId);
        if (calder < 0 || miro < 0) return false;
        var img = gd.baseData;
        if (img.loop < 40 || img.day != 1 || img.yakuNum[(int)Y.y_Ravud] < 2) return false;
        if ((gd.chara[calder].allFlg & 0x2UL) == 0 || (img.sce_all_flg & saf_LuNetKelmirMorning) == 0) return false;
        if (gd.chara[calder].i_yaku != (int)Y.y_Ravud) return false;
        return HumanOrBug(gd.chara[Me].i_yaku) && HumanOrBug(gd.chara[miro].i_yaku);
    }

    private static bool HumanOrBug(int role) => role <= (int)Y.y_Murabito || role == (int)Y.y_Fox;

    /// <summary>It lives while Calder and Miro are both awake.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP) || !LoopSteps.Awake(gd, sd.targetP);

    /// <summary>Opened, it holds the loop, takes Calder and Miro, and gives the discussion its own music.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        var sd = gd.sceOn[^1];
        gd.baseData.sce_flg |= sf_LoopOwned;
        if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
        if (gd.IsSeat(sd.targetP)) gd.chara[sd.targetP].scenarioFlg |= 1;
        gd.baseData.sce_flg |= sf_EventRunning | sf_DiscussionMusic;
        return true;
    }

    /// <summary>Closed: the music follows the crew's mood again and the loop's running mark is cleared (cleared, not
    /// toggled: a toggle after another close would set it again and shut every event of the loop). The loop stays
    /// owned.</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        gd.baseData.sce_flg &= ~(sf_DiscussionMusic | sf_EventRunning);
        base.Close(gd, ref sd);
    }

    /// <summary>While open: no false claim by Calder, the player and Miro spared from the night's attack, and Miro's
    /// friendship and trust toward the player held up.</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 4;
        int miro = sd.targetP;
        gd.peopleFlg[10] = (ushort)(gd.peopleFlg[10] | Tonight.SeatBit(miro) | 1);
        if (!gd.IsSeat(miro) || gd.b_love_min.Count == 0 || miro >= gd.b_love_min[Me].Count) return;
        gd.b_love_min[Me][miro] = 0.25f;
        gd.b_trust_min[Me][miro] = 0.75f;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    /// <summary>Action 0's work: everyone else likes and trusts Calder more (less once the long opening was seen).</summary>
    private static void WarmToCalder(ref scenarioData sd, ref actionData _)
    {
        var gd = Data.gd;
        bool seen = (Ind(gd) & sif_OpeningSeen) != 0;
        int calder = sd.mainP, miro = sd.targetP;
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int c = 1; c < n; c++)
        {
            if (c == miro || c == calder) continue;
            float r1 = Util.GetRandF();
            gd.ChangeFriend(c, calder, seen ? 0.2f * r1 : 0.3f * r1 + 0.2f, false);
            float r2 = Util.GetRandF();
            gd.ChangeInsideTrust(c, calder, seen ? 0.075f * r2 : 0.1f * r2 + 0.1f);
        }
        gd.forwardNext = true;
    }

    // ---- the discussion and free time -----------------------------------------------------------------------------------

    private void TheLastThree()
    {
        // 9: three awake: Calder and Miro take the phase's first turn, and the vote opens at once.
        Act(States(gs_Discussion), label: 58, needs: af_First, forbids: ~af_First, sets: 0x00FFFFFFFFFFFFFEUL, clears: af_First,
            priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (Data.gd.aliveNum != 3) return;
                ad.power = 1000f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            scene: static s =>
            {
                var gd = Data.gd;
                s.FadeMusic(-1f, 0f, 3f, true)
                    .At(gd.GetNextPos()).Say(59, 0, s.P, Nobody, W | V)
                    .At(gd.GetNextPos()).Say(60, 0, s.T, s.P, W | V)
                    .Music("bgm00", 2.5f, 1f).Wait(0.05f, false)
                    .Cover(White, 50000, endFrame: false).CrossFade(SceneAll, 50001, 0.25f).WaitFade(true, false, Cover50001)
                    .Load("vote").WaitLoad()
                    .OpenScreen(Setting.Screen.s_Vote, 40, endFrame: false)
                    .CrossFade(Cover50000, 50001, 0.25f, wait: true);
            },
            finish: static () => Data.sp.SetNormalClipAnim(-1));

        // 10: at a place Calder or Miro answers the player's talk, and the free time ends.
        Act(States(gs_AtPlace), label: 61, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // The phase's first record is the talk the player began; without one nothing is offered.
                if (!Opening.TryGet(out var o)) return;
                var gd = Data.gd;
                int m = o.mainP;
                ad.mainP = m;
                ad.targetP = Me;
                if (!LoopSteps.IsSeat(gd, m) || m >= 16 || (gd.peopleFlg[12] & (1 << m)) == 0) return;
                if (m == sd.mainP || m == sd.targetP) ad.power = 100f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int m = ad.mainP;
                gd.peopleFlg[6] |= (ushort)Tonight.SeatBit(m);
                var s = Scene(sd, ad).AtCurrent();
                if (m == sd.mainP) s.Say(62, 0, m, Me, V);
                else s.Say(63, 5, m, Me, V);
            },
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                var gd = Data.gd;
                if (!gd.IsSeat(ad.mainP)) return;
                gd.GainKelm(ad.mainP, 0.0005f);
                var c = gd.chara[ad.mainP];
                c.scenarioRes = Math.Min(c.scenarioRes + 0.03f, 1f);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.forwardNext = true;
                gd.SetState(gs_SelectEngineer);
                var sp = Data.sp;
                sp.SetFadeScreen(SceneAll, 50002, 0.25f, 0, false, true, true);
                sp.UnloadPlace();
                sp.WaitFade(Cover50002, true, true);
            });
    }

    // ---- helpers --------------------------------------------------------------------------------------------------------

    private static ushort Ind(GameData gd) => gd.baseData.sce_ind_flg[Slot];

    private static void SetInd(GameData gd, ushort bits) => gd.baseData.sce_ind_flg[Slot] |= bits;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>The record owns the exclusive state, on day 1, in its first phase.</summary>
    private static bool OwnsMorning(in scenarioData sd)
        => OwnsStatePhase(sd) && Data.gd.baseData.day <= 1;

    /// <summary>A log entry's speaker: the seat with its claimed role.</summary>
    private static int Talker(GameData gd, int seat) => gd.IsSeat(seat) ? seat + 16 * gd.chara[seat].p_yaku : 255;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, SceneAll = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        Layer0 = { 0 }, Cover30 = { 30 }, Cover40 = { 40 }, Cover50000 = { 50000 }, Cover50001 = { 50001 }, Cover50002 = { 50002 };

    private static readonly Vector4 Near = new(120f, 40f, 720f, 405f), Far = new(480f, 80f, 480f, 270f);

    private const uint White = 0xFFFFFFFFu, Black = 0x000000FFu;
}
