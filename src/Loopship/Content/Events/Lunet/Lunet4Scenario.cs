using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Lunet;

/// <summary>
/// LuNet's fourth event, in loops where LuNet and the player are both Kelmir and Nirel is not, once LuNet's special
/// note 1 is known. On a night LuNet waits in the dormitory and tells the player that Nirel has seen through her; the
/// player answers (or lets her talk on), and that night's attack is the player's own choice on the target screen: kept
/// words open a second meeting in the recreation room (that night or in a later loop), broken ones finish the event.
/// After the second meeting LuNet spares the player, and a win of the Kelmir side with the player, both awake, ends the
/// loop in the player's room with LuNet's special note 2; only that ending completes the event.
/// </summary>
public partial class Lunet4Scenario : ScenarioContents
{
    public const int LunetId = 13, NirelId = 12, GalleryEvent = 9;
    public const byte Dormitory = 30, RecreationRoom = 16, PlayersRoom = 6, KelmirChoice = 3;

    /// <summary>The event's own word: the first night ended well (kept across loops).</summary>
    public const ushort ind_FirstNightKept = 0x100;

    /// <summary>The record's marks: the first meeting runs; the player's answer (first, second, none: both bits).</summary>
    public const ushort sof_FirstMeeting = sof_InRoom, sof_FirstAnswer = 0x1000, sof_SecondAnswer = 0x2000,
        sof_Answers = sof_FirstAnswer | sof_SecondAnswer;

    /// <summary>The record's marks: placed for the second meeting, the second meeting runs, the ending is armed, the
    /// second meeting is over (LuNet spares the player), the first meeting played in this opening.</summary>
    public const ushort sof_SecondPlaced = 0x800, sof_SecondMeeting = 0x400, sof_EndingArmed = 0x200,
        sof_Spares = 0x100, sof_FirstPlayed = 0x80;

    /// <summary>LuNet's special note the ending adds.</summary>
    public const int LunetNote = 2;

    public const string Night = "ive006_0", NightLight = "ive006_0_1", NightFigure = "p13b", Corridor = "ivep13_01_",
        Ending = "ivep13_01_4";

    private static readonly uint[] SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Back = { 0 },
        BackAndWindow = { 0, SceneKit.WindowLayer }, Black40 = { 40 }, Black30 = { 30 }, Black50000 = { 50000 },
        BothKeys = { 0, 10 }, FirstKey = { 0 };

    private static readonly Overlay[] NightSprites = { new(Night, 0), new(NightLight, 10) };

    private static GameData G => Data.gd;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.3f, eatTgt: 0.2f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(LunetId), selTgtFlg: Chara(NirelId), peopleMainFlg: new[] { 0 },
            peopleTgtFlg: new[] { 0, 1, 2, 3, 4 });
        UseText(static rs => rs.scenarioLunetText, sheet: 3, pos: 1);

        FirstMeeting();
        NightScene();
        SecondMeetingAndEnding();
    }

    // ---- the first meeting (0 to 6) -------------------------------------------------------------------------------------

    private void FirstMeeting()
    {
        ulong room = States(gs_AtPlace);

        // 0: LuNet waits in the dormitory, while the first night is still to be played and Nirel is awake.
        NightPlacement(0, Dormitory, blockedBy: sof_FirstMeeting | sof_PlacedTonight, unmark: sof_SecondPlaced,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (FirstNightKept(sd.id) || !LoopSteps.Awake(G, sd.targetP)) ad.power = -1f;
            });

        // 1: LuNet greets the player; the event is charged and runs in this loop.
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | sof_FirstMeeting | sof_SecondPlaced)) != sof_PlacedTonight || !InRoom(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                ChangeSceOnFlg(G, ref sd, sof_Begun);
                G.baseData.sce_flg |= sf_EventRunning;
                sd.flg |= sof_FirstMeeting | sof_FirstPlayed;
            },
            scene: static s => s.Wait(0.45f).Se("se_jidoudoa").RoomScreens(endFrame: true)
                .Show(s.P, 0, 1)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.25f)
                .Say(2, 0, s.P, Me, W | C | V, Me)
                .Music("bgm17", 0f, 1f)
                .Say(3, 0, s.P, Me, N | C | V));

        // 2: the player cuts in.
        Act(room, label: 4, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.Say(5, 0, Me, s.P, C | V));

        // 3: LuNet goes on and waits for an answer.
        Act(room, label: 6, needs: 0x2, forbids: 0xFFFFFFFFFFFFFFF9UL, sets: 0x8, clears: 0,
            select: OnRoomTest(1f),
            scene: static s => s.Say(7, 3, s.P, Me, W | V).Say(8, 2, s.P, Me, N | V));

        // 4, 5: the player's two answers; 6: no answer, LuNet ends the talk.
        Act(room, label: 9, offered: true, needs: 0x8, forbids: 0xFFFFFFFFFFFFFFF1UL, sets: 0x10, clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => Leave(s.Say(10, 0, Me, s.P, W | C | V).Say(11, 0, s.P, Me, W | V)),
            doAfter: Answered(sof_FirstAnswer), finish: BackToTheNight);
        Act(room, label: 12, offered: true, needs: 0x8, forbids: 0xFFFFFFFFFFFFFFF1UL, sets: 0x10, clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => Leave(s.Say(13, 0, Me, s.P, W | C | V)
                .Say(14, 4, s.P, Me, W | V).Say(15, 3, s.P, Me, W | V).Say(16, 6, s.P, Me, W | N | V)),
            doAfter: Answered(sof_SecondAnswer), finish: BackToTheNight);
        Act(room, label: 17, needs: 0x8, forbids: 0xFFFFFFFFFFFFFFF1UL, sets: 0x10, clears: 0,
            select: OnRoomTest(1f),
            scene: static s => Leave(s.Say(18, 0, s.P, Me, W | N | V)),
            doAfter: Answered(sof_Answers), finish: BackToTheNight);
    }

    /// <summary>A first-meeting answer kept on the record: the meeting is over.</summary>
    private static ActionContents._DoAfter Answered(ushort answer)
        => (ref scenarioData sd, ref actionData _) => sd.flg = (ushort)((sd.flg & ~sof_FirstMeeting) | answer);

    /// <summary>A meeting's close: the music faded out, the room faded away and let go; the free time is over.</summary>
    private static SceneKit Leave(SceneKit s)
    {
        s.Wait(0.05f, false).FadeMusic(-1f, 0f, 2f, true)
            .CrossFade(SceneLayers, 40002, 1f).UnloadPlace().WaitFade(true, true, 40002).Wait(0.8f);
        G.forwardNext = true;
        return s;
    }

    // ---- opening, closing, biases ---------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int lunet = SceneKit.SeatOfId(LunetId), nirel = SceneKit.SeatOfId(NirelId);
        if (!gd.IsSeat(lunet) || !gd.IsSeat(nirel) || gd.chara.Count == 0) return false;
        if ((gd.chara[lunet].allFlg & 0x2) == 0) return false;
        if (gd.chara[lunet].i_yaku != (int)Y.y_Ravud || gd.chara[Me].i_yaku != (int)Y.y_Ravud) return false;
        return gd.chara[nirel].i_yaku < (int)Y.y_Ravud;
    }

    /// <summary>LuNet is taken by this event for the rest of the loop; the mark stays after the event closes.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int lunet = gd.sceOn[^1].mainP;
        if (gd.IsSeat(lunet)) gd.chara[lunet].scenarioFlg |= 1;
        return true;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        if (!LoopSteps.Awake(gd, sd.mainP)) return true;
        int state = gd.baseData.state;
        if (state == gs_EndAtMorning || state == gs_EndAtNight) return !EndingDue(gd, sd, anyPhase: true);
        if (state == gs_Morning) return !FirstNightKept(sd.id);
        return false;
    }

    /// <summary>A meeting of this opening set the running mark: it is cleared (never toggled, which would set it again
    /// after another event's close cleared it).</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & (sof_FirstPlayed | sof_Spares)) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// The first meeting's answer lasts through its night: after the first answer (or none) with Nirel chosen, the
    /// guardians do not protect Nirel; back in a day state the answer is gone. After the second meeting LuNet spares the
    /// player.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        if ((sd.flg & sof_Answers) != 0)
        {
            if (gd.osou == sd.targetP && gd.IsSeat(gd.osou) && (sd.flg & sof_FirstAnswer) != 0)
                for (int g = 0; g < gd.chara.Count && g < 16; g++)
                    if (gd.chara[g].i_yaku == (int)Y.y_Kari) gd.ChangeYakuBias(g, gd.osou, -1f);
            if (gd.baseData.state <= 19) sd.flg = (ushort)(sd.flg & ~sof_Answers);
        }
        if ((sd.flg & sof_Spares) != 0 && gd.IsSeat(sd.mainP) && gd.chara[sd.mainP].buf.Count > 13)
            gd.chara[sd.mainP].buf[13] |= 1;
    }

    /// <summary>The first night ended well in this save (the event's own word of slot <paramref name="sid"/>).</summary>
    public static bool FirstNightKept(int sid)
    {
        var ind = G.baseData.sce_ind_flg;
        return (uint)sid < (uint)ind.Length && (ind[sid] & ind_FirstNightKept) != 0;
    }

    /// <summary>The ending is due: armed, the player and LuNet awake, and the Kelmir side won with the player (the roles
    /// recounted first, as the end test does); the takeover also asks for the loop end's first phase with nothing done.</summary>
    public static bool EndingDue(GameData gd, in scenarioData sd, bool anyPhase)
    {
        if ((sd.flg & sof_EndingArmed) == 0 || !LoopSteps.Awake(gd, Me) || !LoopSteps.Awake(gd, sd.mainP)) return false;
        if (!anyPhase && (gd.baseData.phase != 0 || gd.actionsDid.Count != 0)) return false;
        return LoopSteps.EndTest(gd) == Ravud.end_KelmirWinWithPlayer;
    }
}
