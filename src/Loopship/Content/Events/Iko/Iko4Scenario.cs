using System.Numerics;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Iko;

/// <summary>
/// Iko's fourth event, from loop 25 in a loop where Iko and the player are both Kelmir (Quorl and Dovan aboard, neither
/// of them Kelmir, Quorl not the bug), opening on its first morning while Iko's special note 1 is unknown. It takes the
/// loop for itself: Iko wakes the player in the player's room, then the morning moves to the main console where Quorl
/// and Dovan talk and Iko joins them; Iko's note 1 and Quorl's note 2 are revealed (100 experience) and the discussion
/// starts. If the loop ends as a Kelmir win with the player while the player, Iko and Quorl are awake, the event takes
/// the loop's end: a last talk with Iko in the lobby (150 experience, Iko's love). The event completes when it closes
/// with both notes known.
/// </summary>
public class Iko4Scenario : ScenarioContents
{
    public const int IkoId = 2, DovanId = 3, QuorlId = 7;
    public const byte PlayersRoom = 6, MainConsole = 5, Lobby = 15;
    public const string Figure = "p02a";

    /// <summary>The special notes the morning reveals: Iko's bit 1 and Quorl's bit 2.</summary>
    public const int IkoNote = 1, QuorlNote = 2;

    private static readonly Vector4 RoomView = new(180f, 60f, 600f, 337.5f), ConsoleView = new(0f, 80f, 480f, 270f),
        PanTo = new(120f, 130f, 320f, 180f), PanFrom = new(520f, 130f, 320f, 180f);

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits },
        DayLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Cover50000 = { 50000 }, Cover50001 = { 50001 }, Cover40 = { 40 },
        Everything = { 0, 10, SceneKit.Portraits, 40, SceneKit.WindowLayer };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.35f, eatTgt: 0.2f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_LoopOwned,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open | sof_Begun, selMainFlg: Chara(IkoId), selTgtFlg: Chara(QuorlId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioIkoText, sheet: 3, pos: 1, always: V);

        // 0: the first morning is handed to the event once its own first action has run: the loop card under the
        // guide's alarm, then Iko in the player's room.
        StoryTakeover(0, story: false, priority: 1000,
            opening: static s => s.MorningTakeover(PlayersRoom, endFrame: true, SceneKit.TakeoverHold.AfterLoad, seat: s.P, face: 6, camera: RoomView, hold: 1.6f, figure: Figure,
                alarm: true));

        // 1: the morning scene, from the player's room to the main console.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = Data.gd.baseData;
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.counterP = Seat(Data.gd, DovanId);
            },
            scene: MorningScene,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(25, 0, 0, true);
                gd.RegMemEvent(25, 0, 1, true);
                gd.RegMemEvent(25, 0, 6, true);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.SetState(gs_Discussion, ref sd);
                Data.sp?.SetNormalClipAnim(-1);
            });

        // 2: a Kelmir win shared with the player, Iko and Quorl awake, takes the loop's end.
        EndTakeover(10, 9500, when: static (in scenarioData sd) =>
        {
            var gd = Data.gd;
            return gd.actionsDid.Count == 0 && LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, sd.mainP)
                   && LoopSteps.Awake(gd, sd.targetP) && Ravud.CheckEnd() == Ravud.end_KelmirWinWithPlayer;
        });

        // 3: the loop-end scene in the lobby.
        Act(States(gs_EndScene), label: 11, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: static s =>
            {
                LobbyScene(s);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.baseData.gainExp += 150;
                if (LoopSteps.IsSeat(gd, sd.mainP)) gd.ChangeLove(sd.mainP, Me, 0.1f);
            },
            finish: static () =>
            {
                Data.gd.SetState(gs_Result);
                Data.gd.forwardNext = true;
            });
    }

    /// <summary>Iko wakes the player; the console, Quorl and Dovan; the two notes the first time.</summary>
    private static void MorningScene(SceneKit s)
    {
        var gd = Data.gd;
        int iko = s.P, quorl = s.T, dovan = s.Counter;
        s.Wait(0.5f)
            .FinishScreen(SceneKit.AlarmLayer, 2f, endFrame: false)
            .Wait(2f).Remove(SceneKit.AlarmLayer)
            .At(1).Say(2, 1, iko, Me, N, Me)
            .Wait(0.4f).Music("bgm17", 0f, 0.5f).TextWait()
            .Say(3, 0, iko, Me, W | N, Me)
            .FadeMusic(-1f, 1f, 1.2f)
            .Say(4, 6, iko, Me, W)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.2f, true)
            .CrossFade(DayLayers, 30, 0.4f, 4, wait: false, removeFrom: true)
            .UnloadPlace().Unload(Figure)
            .LoadPlace(MainConsole).WaitLoad()
            .WaitFade(true, true, 30);
        if (LoopSteps.IsSeat(gd, iko) && (gd.chara[iko].allFlg & (1UL << IkoNote)) == 0)
            s.StopSe().SpecialNotes(iko, IkoNote, quorl, QuorlNote, 5, 100, endFrame: false).Wait(0.75f);
        s.Do(static () =>
            {
                LoopSteps.OpenDayScreens();
                Data.sp?.SetColorScreen(0x000000FFu, 50001);
            }, endFrame: true)
            .Show(quorl, 4, 0).Clip(BackAndPortraits, ConsoleView, 0f, 1f)
            .CrossFade(Cover50001, 50002, 0.4f, 4, wait: true, removeFrom: true)
            .At(0).Say(6, 4, quorl, Nobody, W | N | C)
            .At(1).Say(7, 0, dovan, quorl)
            .Music("bgm01", 1f, 1f).TextWait()
            .At(0).Say(8, 5, quorl, dovan, W)
            .At(2).Say(9, 0, iko, quorl);
    }

    /// <summary>The lobby after the win: Iko's last talk, the dark pan, the noise and the closing dialog.</summary>
    private static void LobbyScene(SceneKit s)
    {
        int iko = s.P;
        s.LoadPlace(Lobby).WaitLoad()
            .Notice(12, 2)
            .Load(Figure).Wait(0.4f).WaitLoad()
            .CloseUpFigure(iko, Figure, endFrame: true, cover: 50000, window: true)
            .Show(iko, 0, 1).Clip(BackAndPortraits, RoomView, 0f, 1f)
            .CrossFade(Cover50000, 50001, 0.4f, 0, wait: true, removeFrom: true)
            .Music("bgm03", 1f, 0.9f).Wait(0.25f)
            .At(1).Say(13, 0, iko, Me, W | N | C, Me)
            .Say(14, 1, iko, Me, W | N, Me)
            .Wait(0.4f).FadeMusic(-1f, 0f, 2.5f, true)
            .Say(15, 0, iko, Me, W | N)
            .WhiteIn(40, 0.25f, endFrame: true, colour: 0x000000FFu)
            .Hide().Show(iko, 6, 1)
            .Cover(0x0000008Fu, 10, endFrame: true)
            .Clip(BackAndPortraits, PanTo, 20f, 1f, wait: false, from: PanFrom)
            .Music("bgm19", 0.6f, 1f)
            .CrossFade(Cover40, 41, 0.6f, 0, wait: true, removeFrom: true)
            .WithoutBadges(l => l.Say(16, 2, iko, Me, W | N | C))
            .Wait(0.01f, false).StopMusic().Se("se_noiseB")
            .Cover(0xFFFFFF7Fu, 40, endFrame: false)
            .CrossFade(Everything, 50000, 0.2f, 7, wait: true, removeFrom: true)
            .UnloadPlace().Unload(Figure).Wait(0.6f)
            .Notice(17, 1);
    }

    /// <summary>
    /// The first morning (day 1) of loop 25 or later; Iko, Quorl and Dovan aboard; Iko's special note 1 unknown; Iko and
    /// the player Kelmir; Quorl and Dovan not Kelmir, Quorl not the bug.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        if (img.day != 1 || img.loop < 25) return false;
        int iko = Seat(gd, IkoId), quorl = Seat(gd, QuorlId), dovan = Seat(gd, DovanId);
        if (iko < 0 || quorl < 0 || dovan < 0 || gd.chara.Count == 0) return false;
        if ((gd.chara[iko].allFlg & (1UL << IkoNote)) != 0) return false;
        if (gd.chara[iko].i_yaku != (int)Y.y_Ravud || gd.chara[Me].i_yaku != (int)Y.y_Ravud) return false;
        int q = gd.chara[quorl].i_yaku;
        return q != (int)Y.y_Ravud && gd.chara[dovan].i_yaku != (int)Y.y_Ravud && q != (int)Y.y_Fox;
    }

    /// <summary>Open while Iko and Quorl are awake; at a decided loop only for a Kelmir win with the player, all three awake.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        if (!LoopSteps.Awake(gd, sd.mainP) || !LoopSteps.Awake(gd, sd.targetP)) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return false;
        return !LoopSteps.Awake(gd, Me) || Ravud.CheckEnd() != Ravud.end_KelmirWinWithPlayer;
    }

    /// <summary>Takes Iko and the loop; Dovan and Quorl warm to each other, Iko to Quorl.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int iko = Seat(gd, IkoId), quorl = Seat(gd, QuorlId), dovan = Seat(gd, DovanId);
        if (LoopSteps.IsSeat(gd, iko)) gd.chara[iko].scenarioFlg |= 1;
        gd.baseData.sce_flg |= sf_LoopOwned | sf_EventRunning;
        if (LoopSteps.IsSeat(gd, iko) && LoopSteps.IsSeat(gd, quorl) && LoopSteps.IsSeat(gd, dovan))
        {
            gd.ChangeFriend(dovan, quorl, 0.4f, false);
            gd.ChangeFriend(quorl, dovan, 0.6f, false);
            gd.ChangeInsideTrust(dovan, quorl, 0.2f);
            gd.ChangeInsideTrust(quorl, dovan, 0.2f);
            gd.ChangeFriend(iko, quorl, 2f, false);
        }
        return true;
    }

    /// <summary>
    /// Lets the loop go (the mark of a running event cleared, whatever it was) and completes the event when both notes
    /// are known by then.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        gd.baseData.sce_flg &= ~sf_EventRunning;
        if (HasNote(gd, sd.mainP, IkoNote) && HasNote(gd, sd.targetP, QuorlNote))
            ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
        base.Close(gd, ref sd);
    }

    private static bool HasNote(GameData gd, int seat, int bit)
        => LoopSteps.IsSeat(gd, seat) && (gd.chara[seat].allFlg & (1UL << bit)) != 0;

    internal static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
