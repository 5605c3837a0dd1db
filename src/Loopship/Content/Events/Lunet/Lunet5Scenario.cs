using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Lunet;

/// <summary>
/// LuNet's fifth event. On the first morning of a loop in which LuNet and the player are both Kelmir, once Miro's
/// special note 1 is known, the morning is taken over: the loop card, then LuNet close up in the recreation room with
/// three lines for a fellow Kelmir, and a cut to the main console straight into the discussion. The scene sets the
/// story bit that opens Calder's third event, raises LuNet's friendship toward the player for the loop, and never plays
/// again in the save.
/// </summary>
public class Lunet5Scenario : ScenarioContents
{
    public const int LunetId = 13, MiroId = 11;
    public const byte RecreationRoom = 16, MainConsole = 5;

    private static readonly uint[] SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Cut = { 50001 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.4f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_LoopOwned,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open | sof_Begun, selMainFlg: Chara(LunetId), peopleMainFlg: new[] { 0 },
            peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioLunetText, sheet: 4, pos: 1, always: N | V);

        // 0: right after the morning's own first action on day 1, the morning is LuNet's.
        TakeMorning(0, (ref scenarioData sd, ref actionData _) =>
        {
            Data.gd.SetState(gs_MorningScene, ref sd);
            Opening(Scene(sd));
        }, priority: 1000);

        // 1: LuNet close up, then the main console and the discussion.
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
            scene: static s => s.At(1).Wait(0.5f)
                .Say(2, 3, s.P, Me, C)
                .Wait(0.4f)
                .Music("bgm03", 0f, 0.6f)
                .TextWait()
                .Say(3, 0, s.P, Me, W)
                .Say(8, 6, s.P, Me, W)
                .Wait(0.05f, false)
                .Copy(SceneLayers, Cut[0], removeFrom: true)
                .UnloadPlace().LoadPlace(MainConsole)
                .Wait(0.4f).WaitLoad()
                .Step(static _ =>
                {
                    var sp = Data.sp;
                    sp.SetScreen(Setting.Screen.s_BG, 0, true);
                    sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                    sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                    return true;
                }, ScriptParser.Script.EndAtOnce, endFrame: true)
                .StopMusic()
                .Se("se_noiseB")
                .CrossFade(Cut, 50002, 0.2f, type: 7, wait: true, removeFrom: true)
                .Wait(0.4f)
                .Music("bgm01", 1f, 1f)
                .Do(static () => Data.gd.forwardNext = true, endFrame: false),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.baseData.sce_all_flg |= saf_LuNetKelmirMorning;
                if (gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, 1f, false);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () => Data.gd.SetState(gs_Discussion));
    }

    /// <summary>The loop card, then LuNet close up in the recreation room.</summary>
    private static void Opening(SceneKit s)
        => s.MorningTakeover(RecreationRoom, endFrame: false, SceneKit.TakeoverHold.WhileLoading, seat: s.P, face: 3, camera: new Vector4(120f, 40f, 720f, 405f), hold: 1.6f);

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd) || gd.baseData.day != 1) return false;
        int lunet = Seat(gd, LunetId), miro = Seat(gd, MiroId);
        if (lunet < 0 || miro < 0 || gd.chara.Count == 0) return false;
        if ((gd.chara[miro].allFlg & (1UL << 1)) == 0) return false;
        return gd.chara[lunet].i_yaku == (int)Setting.Yakuwari.y_Ravud && gd.chara[0].i_yaku == (int)Setting.Yakuwari.y_Ravud;
    }

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_LoopOwned;
        return true;
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
