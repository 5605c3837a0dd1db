using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Pyrel;

/// <summary>
/// Pyrel's fifth event, in the late loops where Pyrel and the player are both Kelmir. The first time, it takes the
/// first morning over in the player's room and, that night, stops the night to talk before the attack (Pyrel's
/// special note 6); from day 2 on, in that loop or a later one, a second night talk ends on three answers. When the
/// Kelmir win with the player while both are awake, it takes the loop's end over with its own scene in the dining room
/// and a last choice, raises Pyrel's regard for the player, and is never played again in the save.
/// </summary>
public partial class Pyrel5Scenario : ScenarioContents
{
    public const int PyrelId = 8, GalleryEvent = 10;
    public const int FirstLoop = 60;

    /// <summary>The event's own word: the first arc has played (kept across loops).</summary>
    public const ushort ind_FirstArcSeen = 0x100;

    /// <summary>The record's marks of this loop: the first night talk ran, the second was started, the second ran, and
    /// the player took the night's third answer (which opens two more answers at the end).</summary>
    public const ushort sof_FirstNight = 0x1000, sof_SecondStarted = 0x2000, sof_SecondNight = 0x800, sof_ThirdAnswer = 0x400;

    /// <summary>Pyrel's special note the first night adds.</summary>
    public const int PyrelNote = 6;

    public const string Night = "ive006_0", NightStill = "ive006_0_1", Room = "personalRoom2", Pyrel = "ivep08_02_0",
        Figure = "p08b", Ending = "ivep08_02_1";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.35f, reduceHarapeko: 0.1f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: sf_LoopOwned | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(PyrelId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioPyrelText, sheet: 4, pos: 1, always: V);

        // 0, 1: the first arc's morning, taken over after the morning's own first action; then the discussion.
        TakeMorning(0, priority: 1000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!ArcSeen(sd.id) && Data.gd.baseData.day == 1) ad.power = 1f;
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.SetState(gs_MorningScene, ref sd);
                Scene(sd).MorningTakeover(6, endFrame: false, SceneKit.TakeoverHold.WhileLoading, seat: sd.mainP, face: 5, camera: CloseView, hold: 1.6f);
            });
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = Data.gd.baseData;
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData _, ref actionData _) => Data.gd.pos = 1,
            scene: MorningInTheRoom,
            finAtHere: static (ref scenarioData sd, ref actionData _) => Data.gd.SetState(gs_Discussion, ref sd));

        // 2, 3: the first arc's night, cut in before the attack; the night stops.
        NightCutIn(5, static (in scenarioData sd) => !ArcSeen(sd.id) && Data.gd.baseData.day < 2 && (sd.flg & sof_FirstNight) == 0);
        Act(States(gs_NightScene), label: 6, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: NightSceneOwner(sof_SecondStarted, want: false),
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= sof_FirstNight;
                var ind = Data.gd.baseData.sce_ind_flg;
                if ((uint)sd.id < (uint)ind.Length) ind[sd.id] |= ind_FirstArcSeen;
            },
            scene: TheNightStops,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                for (int c = 4; c <= 7; c++) gd.RegMemEvent(GalleryEvent, 0, c, true);
                TowardPlayer(sd.mainP, 0f, 0.4f, 0.1f);
            },
            finAtHere: BackToTheEngineer);

        // 4, 5: a later night, cut in before the attack, with its three answers (6 to 8).
        NightCutIn(16, static (in scenarioData sd) =>
        {
            var gd = Data.gd;
            if (!ArcSeen(sd.id) || gd.baseData.day == 1 || (sd.flg & sof_SecondNight) != 0) return false;
            if ((sd.flg & sof_FirstNight) != 0) return true;
            return (gd.baseData.sce_flg & sf_EventRunning) == 0 && !Occupied(gd, sd.mainP);
        }, mark: sof_SecondStarted);
        Act(States(gs_NightScene), label: 17, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: NightSceneOwner(sof_SecondStarted, want: true),
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
                gd.baseData.sce_flg |= sf_EventRunning;
                sd.flg |= sof_SecondNight;
            },
            scene: TheSecondNight,
            after: static () =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 0, 1, true);
                Data.gd.RegMemEvent(GalleryEvent, 0, 3, true);
            });
        Act(States(gs_NightScene), label: 23, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: NightAnswer(0f),
            scene: static s => s.Say(24, 4, Me, s.P, W | C).Say(25, 0, s.P, Me, W).Say(26, 4, s.P, Me, W | N)
                .NightCloseOut(3f),
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, 0.5f, 0f),
            finAtHere: BackToTheEngineer);
        Act(States(gs_NightScene), label: 27, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: NightAnswer(1f),
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.Say(28, 4, Me, s.P, W | C);
                s.Say(29, 5, s.P, Me, W).Say(30, 6, s.P, Me, W | N, Me).Say(31, 0, s.P, Me, W | N).NightCloseOut(3f);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => TowardPlayer(sd.mainP, 0f, -0.2f, 0f),
            finAtHere: BackToTheEngineer);
        Act(States(gs_NightScene), label: 32, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: NightAnswer(0f),
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= sof_ThirdAnswer,
            scene: static s => s.FadeMusic(-1f, 0.2f, 2.5f)
                .Say(33, 4, Me, s.P, W | C).Say(34, 4, s.P, Me, W).Say(35, 5, s.P, Me, W)
                .FadeMusic(-1f, 0f, 0.2f).Wait(0.4f).Music("bgm05", 0.2f, 1f)
                .Say(36, 2, s.P, Me, W, Me).Say(37, 6, s.P, Me, W).Say(38, 7, s.P, Me, W, Me).Say(39, 0, s.P, Me, W | N)
                .NightCloseOut(2f),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 0, 2, true);
                TowardPlayer(sd.mainP, 0f, 1f, 0f);
            },
            finAtHere: BackToTheEngineer);

        EndingActions();
    }

    // ---- opening and closing ------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int p = SceneKit.SeatOfId(PyrelId);
        if (!gd.IsSeat(p)) return false;
        var img = gd.baseData;
        if (img.loop < FirstLoop) return false;
        int kelmir = img.yakuNum[(int)Y.y_Ravud];
        if (kelmir > 3 || img.totalNum == 0 || kelmir / (float)img.totalNum > 0.25f) return false;
        if ((gd.chara[p].allFlg & 0x18) != 0x18) return false;
        if (gd.chara[p].i_yaku != (int)Y.y_Ravud || gd.chara[Me].i_yaku != (int)Y.y_Ravud) return false;
        return img.day == 1;
    }

    /// <summary>The first time, the loop is Pyrel's and the player's alone; every opening warms Pyrel to the player.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int p = gd.sceOn[^1].mainP;
        if (!ArcSeen(id))
        {
            gd.baseData.sce_flg |= sf_LoopOwned | sf_EventRunning;
            if (gd.IsSeat(p)) gd.chara[p].scenarioFlg |= 1;
        }
        if (gd.IsSeat(p)) gd.ChangeFriend(p, Me, 1f, false);
        return true;
    }

    /// <summary>Closed once Pyrel is not awake, and at a decided loop's end unless it is the Kelmir's win with the
    /// player, both awake (the roles recounted first, as the end test does).</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        if (!LoopSteps.Awake(gd, sd.mainP)) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return false;
        return !KelmirWonWithThePlayer(gd, sd.mainP);
    }

    /// <summary>A night talk of this loop set the running mark: it is cleared (never toggled, which would set it again
    /// after someone else cleared it).</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & (sof_SecondNight | sof_FirstNight)) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    private static bool KelmirWonWithThePlayer(GameData gd, int pyrel)
        => LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, pyrel) && LoopSteps.EndTest(gd) == Ravud.end_KelmirWinWithPlayer;

    // ---- helpers ------------------------------------------------------------------------------------------------------

    /// <summary>The first arc has played in this save (the event's own word of slot <paramref name="sid"/>).</summary>
    private static bool ArcSeen(int sid)
    {
        var ind = Data.gd.baseData.sce_ind_flg;
        return (uint)sid < (uint)ind.Length && (ind[sid] & ind_FirstArcSeen) != 0;
    }

    private static bool Occupied(GameData gd, int seat) => gd.IsSeat(seat) && (gd.chara[seat].scenarioFlg & 1) != 0;

    private static readonly Vector4 CloseView = new(120f, 40f, 720f, 405f);

    /// <summary>A night scene's step while the record owns it in the first phase, with the second night's mark as
    /// <paramref name="want"/>.</summary>
    private static ActionContents._SelectUser NightSceneOwner(ushort mark, bool want)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if ((sd.flg & sof_StateOwner) == 0 || ((sd.flg & mark) != 0) != want || Data.gd.baseData.phase != 0) return;
            ad.power = 1f;
            ad.mainP = sd.mainP;
        };

    /// <summary>One of the night's answers: offered to the player (Pyrel spoken to); power 1 makes it the engine's own
    /// draw when the player goes on, with Pyrel taking it.</summary>
    private static ActionContents._SelectUser NightAnswer(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            const ushort both = sof_SecondStarted | sof_StateOwner;
            if ((sd.flg & both) != both || Data.gd.baseData.phase != 0) return;
            ad.targetP = sd.mainP;
            ad.power = power;
            if (power > 0f) ad.mainP = sd.mainP;
        };

    private static readonly ActionContents._FinAtHere BackToTheEngineer = static (ref scenarioData sd, ref actionData _) =>
    {
        Data.gd.forwardNext = true;
        Data.gd.SetState(gs_SelectEngineer, ref sd);
    };
}
