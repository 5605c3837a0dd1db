using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Telv;

/// <summary>
/// Telvari's third event. At the start of a loop of nine or more with a stay-behind pair of two (the player not forced
/// into it), after the bug's story, once Telvari's second note or Iko's first and Miro's first are known, Telvari casts
/// the loop herself: the player, Miro, Dovan, Quorl, Nirel and Telvari aboard, Telvari and Quorl the stay-behind pair.
/// When both come out on day 1, the crew agrees to sleep in the pods while the pair keeps the ship; the end scene
/// plays in the cold-sleep room, five days on Quorl wakes the player alone among Telvari's things, and the player is
/// taken at last. It unlocks Telvari's note 3, gallery pictures of events 43 and 12, 50 experience, and ends the loop
/// with its own story ending.
/// </summary>
public class Telv3Scenario : ScenarioContents
{
    public const int TelvariId = 14, QuorlId = 7, MiroId = 11, DovanId = 3, NirelId = 12, IkoId = 2;
    public const byte ColdSleepRoom = 9;

    /// <summary>The loop's cast, in the order the loop takes them.</summary>
    public static readonly int[] Cast = { 0, MiroId, DovanId, QuorlId, NirelId, TelvariId };

    /// <summary>The loop mark of the story ending this scene asks for.</summary>
    public const ulong sf_StayBehindEnding = 1UL << 23;

    /// <summary>An unnamed human voice as a line's speaker.</summary>
    private const int Voice = -3;

    public const string MiroPortrait = "p11a";
    public static readonly string[] Pictures = { "ivep14_02_1", "ivep14_02_2", "ivep14_02_3", "ivep14_02_4" };

    private static GameData G => Data.gd;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -10000, reduceHarapeko: 1f, canOpenByState: States(gs_PreStart), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: 0x4018, canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800100000UL,
            shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun, peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTelvText, sheet: 2, pos: 1);

        // 0: the loop start, cast by the event.
        Act(States(gs_PreStart), label: 0, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: static (ref scenarioData _, ref actionData ad) => ad.power = 1f,
            doIt: static (ref scenarioData sd, ref actionData _) => CastTheLoop(G, ref sd),
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.SetState(gs_Morning, ref sd);
                G.forwardNext = true;
            });

        // 1: day 1, the pair out in public: the crew agrees to the pods.
        Act(States(gs_Discussion, gs_Revote), label: 1, needs: af_First, forbids: ~af_First, sets: 0x00FFFFFFFFFFFFFEUL,
            clears: af_First, nissi: Label(8),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                if (gd.baseData.day != 1 || !PairOut(gd, sd)) return;
                ad.power = 10000f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            scene: static s =>
            {
                var gd = G;
                int pos = gd.GetNextPos();
                int nirel = Seat(gd, NirelId), miro = Seat(gd, MiroId), dovan = Seat(gd, DovanId);
                s.FadeMusic(0f, 1f, 2f).Se("se_jin_08")
                    .At(pos).Say(2, 1, s.P, Nobody, W | V)
                    .At((pos + 1) % 3).Say(3, 6, nirel, Nobody, W | V)
                    .At((pos + 2) % 3).Say(4, 0, miro, s.T, W | V)
                    .At(pos).Say(5, 5, s.T, miro, W | V)
                    .At((pos + 1) % 3).Say(6, 4, dovan, Nobody, W | V)
                    .At(pos).Say(7, 6, s.P, Nobody, W | V)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 2f, true)
                    .CrossFade(s_sceneLayers, 50001, 1.4f, wait: true, removeFrom: true)
                    .UnloadPlace();
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int telv = sd.mainP;
                int claim = gd.IsSeat(telv) ? gd.chara[telv].p_yaku : 0;
                gd.RegNissiData(109, 1, 1, telv + claim * 16, 255, 0);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.SetState(gs_EndScene, ref sd);
                G.forwardNext = true;
            });

        // 2: the end scene: the pods, five days, Quorl and the player alone.
        Act(States(gs_EndScene), label: 9, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, nissi: Label(27),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            scene: EndScene,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                for (int scene = 0; scene < 4; scene++) gd.RegMemEvent(43, scene, 0, false);
                gd.RegMemEvent(12, 2, 6, true);
                gd.RegMemEvent(12, 2, 7, true);
                gd.RegNissiData(109, 2, 3, 0, 255, sd.mainP);
                gd.baseData.sce_flg |= sf_EndSceneRan | sf_StayBehindEnding;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                G.SetState(gs_Night);
                G.forwardNext = true;
            });
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        if (img.totalNum < 9 || img.yakuNum[(int)Y.y_Lover] != 2) return false;
        if (gd.charaYakuList.Count > 0 && gd.charaYakuList[0] == Y.y_Lover) return false;
        var notes = img.s_chara_all_flg;
        bool telvOrIko = Has(notes, TelvariId, 2) || Has(notes, IkoId, 1);
        return telvOrIko && Has(notes, MiroId, 1);
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 3f;

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_EventRunning;
        return true;
    }

    public override void Close(GameData gd, ref scenarioData sd)
    {
        // The event runs from its opening: its close ends it (the mark is cleared, never flipped back on).
        if ((sd.flg & sof_Begun) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// The loop start: the six of the event first, Quorl and Telvari the stay-behind pair. Any other seat the set-up
    /// forced into the pair is let go first (the player's force keeps the event shut), so the pair is exactly the two.
    /// </summary>
    public static void CastTheLoop(GameData gd, ref scenarioData sd)
    {
        gd.charaUseList.Clear();
        gd.charaUseList.AddRange(Cast);
        for (int c = 0; c < gd.charaYakuList.Count; c++)
            if (gd.charaYakuList[c] == Y.y_Lover) gd.charaYakuList[c] = Y.y_Unknown;
        gd.charaYakuList[QuorlId] = Y.y_Lover;
        gd.charaYakuList[TelvariId] = Y.y_Lover;
        gd.MakeLoop();
        gd.RemakePeopleFlg();
        sd.mainP = Seat(gd, TelvariId);
        sd.targetP = Seat(gd, QuorlId);
        gd.setAllBias = true;
        gd.makeRate = true;
        gd.clearKouho = true;
        gd.forwardNext = true;
    }

    /// <summary>Both of the pair have come out as the stay-behind pair.</summary>
    public static bool PairOut(GameData gd, in scenarioData sd)
        => gd.IsSeat(sd.mainP) && gd.IsSeat(sd.targetP)
           && gd.chara[sd.mainP].p_yaku == (int)Y.y_Lover && gd.chara[sd.targetP].p_yaku == (int)Y.y_Lover;

    private static bool Has(ulong[] notes, int id, int bit) => id < notes.Length && (notes[id] & (1UL << bit)) != 0;

    private static int Seat(GameData gd, int charaId) => Telv1Scenario.Seat(gd, charaId);

    private static readonly uint[] s_sceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        s_covers = { SceneKit.PlaceCover, SceneKit.PlaceName }, s_back = { 0 }, s_first = { 0 };

    private static SceneKit.Overlay[] Picture(int k) => new[] { new SceneKit.Overlay(Pictures[k], 0) };

    private static void EndScene(SceneKit s)
    {
        var gd = G;
        var sp = Data.sp!;
        int telv = s.P, quorl = s.T, miro = Seat(gd, MiroId);
        gd.baseData.gainExp += 50;
        s.LoadPlace(ColdSleepRoom).WaitLoad()
            .PlaceBanner(endFrame: false, seconds: 0.3f)
            .Load(MiroPortrait).Wait(0.6f, false).WaitLoad().Se("se_jidoudoa")
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(MiroId, MiroPortrait, 10, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 7, 1)
            .CloseUp()
            .CrossFade(s_covers, 50003, 0.3f, removeFrom: true).WaitFade(true, true, 50003).Wait(0.4f)
            .Say(10, -1, miro, Me, N | C | V).Wait(0.2f).Music("bgm18", 0.5f, 0.75f).TextWait()
            .Say(11, 6, miro, Me, W | N | V)
            .Say(12, 1, miro, Me, W | N | V)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 2f, true)
            .CrossFade(s_sceneLayers, 50001, 0.4f, wait: true, removeFrom: true)
            .Unload(MiroPortrait).WaitFade(true, true, 50001)
            .Do(() =>
            {
                sp.SetColorScreen(0x000B3EFFu, 15);
                sp.SetColorScreen(0x000000FFu, 29);
            }, endFrame: false)
            .CrossFade(new uint[] { 29 }, 30, 0.1f, removeFrom: true).Se("se_gatyan").WaitFade(true, true, 30).Se("se_pusyu")
            .Dialog(13, 2, yesNo: false, layer: 200)
            .WaitAnswer(_ => SleepAllBut(gd, telv, quorl))
            .CrossFade(new uint[] { 15 }, 30, 0.1f, type: 5, wait: true, removeFrom: true).Wait(2f, false)
            .Step(_ =>
            {
                FiveDaysOn(gd, telv, quorl);
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 40);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(quorl, 4, 1)
            .Say(14, 1, Voice, Me, W | N | C).Wait(0.4f)
            .Say(15, 1, Voice, Me, W | N | C)
            .Step(static _ =>
            {
                SceneKit.FadeNow(40, 0.8f, 0.5f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, 40)
            .Music("bgm21", 2f, 0.25f).Wait(0.2f)
            .Say(16, 1, Me, Nobody, W | N | C | V).FadeMusic(-1f, 0.4f, 1f)
            .Say(17, 4, quorl, Me, W | V, Me).FadeMusic(-1f, 0.6f, 1f)
            .Say(18, 3, quorl, Me, W | N | V, Me).FadeMusic(-1f, 0.8f, 1f)
            .Say(19, 4, quorl, Me, W | N | V)
            .Say(20, 1, Me, quorl, W | C | V).FadeMusic(-1f, 1f, 1f)
            .Say(21, 2, quorl, Me, W | V)
            .StopMusic().Wait(0.05f, false).Se("se_jidoudoa")
            .Step(_ =>
            {
                sp.SetColorScreen(0xFFFFFFFFu, 41);
                // The flash fades in from clear: a start beyond full is taken as full.
                SceneKit.FadeNow(41, 0.4f, 1f, 4, Math.Clamp(4f, 0f, 1f));
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Load(Pictures[0]).WaitLoad().WaitFade(false, true, 41)
            .Remove(0).Remove(SceneKit.Portraits).Remove(40).UnloadPlace().Wait(0.2f)
            .EventPicture(10, Picture(0), s_first, endFrame: false)
            .CrossFade(new uint[] { 41 }, 42, 0.4f, removeFrom: true).Load(Pictures[1]).WaitLoad().WaitFade(true, true, 42)
            .Say(22, 4, quorl, Nobody, N | C).LoadSound("se_ashioto_08").WaitLoad().TextWait()
            .Step(_ =>
            {
                sp.SetColorScreen(0x000000FFu, 42);
                SceneKit.FadeNow(42, 0.4f, 1f, 0, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, 42).Wait(0.2f)
            .Say(23, 4, Voice, Nobody, W | N | C)
            .EventPicture(0, Picture(1), s_first, endFrame: false)
            .CrossFade(new uint[] { 10, 42 }, 11, 0.4f, removeFrom: true).Unload(Pictures[0]).WaitFade(true, true, 11).Wait(0.2f)
            .Say(24, 4, quorl, Me, N | C).Load(Pictures[2]).WaitLoad().TextWait()
            .StopSe().UnloadSound("se_ashioto_08")
            .CrossFade(s_back, 30, 0.4f, type: 4, removeFrom: true).Unload(Pictures[1])
            .EventPicture(0, Picture(2), s_first, endFrame: false).WaitFade(true, true, 30)
            .Music("bgm07", 0f, 0.4f).Load(Pictures[3]).Wait(6f).WaitLoad().FadeMusic(-1f, 0.7f, 0.4f)
            .CrossFade(s_back, 30, 0.4f, type: 6, removeFrom: true).Unload(Pictures[2])
            .EventPicture(0, Picture(3), s_first, endFrame: false).WaitFade(true, true, 30).Wait(5.6f).FadeMusic(-1f, 1f, 2f)
            .Do(() =>
            {
                SceneKit.ChangeSeat(gd, Me, Setting.Doa.doa_Kamare, 109, 2);
                sp.SetColorScreen(0x6E0B00FFu, 40000);
                SceneKit.FadeNow(40000, 7f, 1f, 0, 0f);
            }, endFrame: false)
            .WaitFade(false, true, 40000)
            .Remove(0).Remove(SceneKit.WindowLayer).Unload(Pictures[3]).Wait(0.8f)
            .Do(() => Telv1Scenario.Note(telv, 3), endFrame: false)
            .Info(25, 0, sound: false)
            .Wait(1f).Dialog(26, 2, yesNo: false)
            // The scene goes on once the dialog is closed (its answer is not left for a later dialog to read).
            .WaitAnswer()
            .FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(new uint[] { 40000 }, 50001, 0.8f, wait: true, removeFrom: true);
        gd.forwardNext = true;
    }

    /// <summary>Everyone but the pair goes into cold sleep, the player too.</summary>
    private static void SleepAllBut(GameData gd, int telv, int quorl)
    {
        for (int s = 0; s < gd.chara.Count && s < 16; s++)
            if (s != telv && s != quorl && gd.chara[s].doa == (int)Setting.Doa.doa_Seizon)
                SceneKit.ChangeSeat(gd, s, Setting.Doa.doa_Shokei, 109, 2);
        gd.RemakePeopleFlg();
    }

    /// <summary>Five days on: the sleepers but the player taken in their pods.</summary>
    private static void FiveDaysOn(GameData gd, int telv, int quorl)
    {
        gd.baseData.day = (byte)Math.Min(gd.baseData.day + 5, 255);
        for (int s = 1; s < gd.chara.Count && s < 16; s++)
            if (s != telv && s != quorl) gd.chara[s].doa = (int)Setting.Doa.doa_Kamare;
        gd.RemakePeopleFlg();
    }
}
