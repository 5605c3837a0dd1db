/*
 * Registers actions 8 to 12, which replace a plain loop end with a scene when the player's partner
 * has won or betrayed the crew. Takeovers 8 and 10 judge the ending with Ravud.CheckEnd; scenes 9,
 * 11 and 12 then run in gs_EndScene. The HostileEnd bit in sd.flg, set as takeover 10 finishes, is
 * how the scenes know which ending they belong to. The corridor scene either closes by itself or
 * gives way to the confrontation command, and each route ends in IntoResult. What must outlast the
 * loop goes through SetInd and is read back with Ind in the conditions.
 */
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Wylo;

// The loop-end scenes of Wylo's third event, while Wylo is still the player's partner: the crew's win at the main
// console, the win of Wylo's hostile side in the corridor, and the confrontation the player may start there once
// Wylo's lie was seen through or the player ruled him out.
public partial class Wylo3Scenario
{
    /// <summary>
    /// Each picture is loaded ahead of its use, with a line of dialogue spoken meanwhile, and
    /// WaitLoad stands before the step that shows it. Keep that order when adding a picture, or the
    /// step may run before its texture is there.
    /// </summary>
    public const string ConsolePicture = "ivep06_00_3", FacePicture = "ivep06_00_4_1", TurnPicture = "ivep06_00_4_2",
        LastPicture = "ivep06_00_5";

    /// <summary>
    /// Layer sets handed to the fades. Black names layer 40, the same layer EndScreens and the
    /// picture steps put their cover on, so the number has to change in all of these places
    /// together.
    /// </summary>
    private static readonly uint[] Black = { 40 }, DayLayers = { 0, SceneKit.Portraits }, BackAndWindow = { 0, SceneKit.WindowLayer },
        NoiseLayers = { 0, SceneKit.Portraits, 40, SceneKit.WindowLayer };

    private void LoopEnds()
    {
        ulong scene = States(gs_EndScene);

        // 8: the crew's win with a human-side Wylo, once ever.
        EndTakeover(27, 9400, when: static (in scenarioData sd) =>
        {
            var gd = Data.gd;
            // The empty actionsDid keeps the takeover to the moment before anything has been done
            // in the end state. The role comparison relies on the order of the Yakuwari values:
            // those up to y_Murabito count as human side here, so a new role's place in the enum
            // matters.
            return (Ind(gd) & SeenCrewEnd) == 0 && IsPartner(gd, sd.mainP) && Ravud.CheckEnd() == Ravud.end_CrewWin
                   && gd.actionsDid.Count == 0 && LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, sd.mainP)
                   && gd.chara[sd.mainP].i_yaku <= (int)Y.y_Murabito;
        });

        // 9: the crew's win at the main console.
        Act(scene, label: 28, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                // Masking with two bits and comparing with one demands that sof_StateOwner is set
                // and HostileEnd is clear. Action 11 compares with both bits, so although 9 and 11
                // share the state, the priority and af_First, at most one of them can open.
                if ((sd.flg & (sof_StateOwner | HostileEnd)) != sof_StateOwner || (Ind(gd) & SeenCrewEnd) != 0
                    || gd.baseData.phase != 0) return;
                ad.mainP = sd.mainP;
                ad.power = 1f;
            },
            scene: static s =>
            {
                int w = s.P;
                s.LoadPlace(MainConsole).WaitLoad()
                    .Notice(29, 1)
                    .Wait(0.4f);
                EndScreens(s)
                    .Show(w, 0, 1).CloseUp()
                    .At(1).Say(30, 0, w, Me, N | C)
                    .Wait(0.1f)
                    .CrossFade(Black, 41, 0.7f, 0, wait: true)
                    .Music("bgm18", 0f, 0.7f)
                    .TextWait()
                    .Load(ConsolePicture)
                    .Say(31, 1, w, Me, W | N)
                    .CrossFade(DayLayers, 30, 0.25f)
                    .WaitLoad()
                    .WaitFade(true, true, Layer30).Wait(0.15f)
                    .FadeMusic(-1f, 1f, 0.5f)
                    .Step(static _ =>
                    {
                        // The picture and a fresh black cover go up in one step, and the cover
                        // then fades over 0.6 seconds, so the picture emerges from black instead
                        // of popping in. The WaitFade on Black after it waits for exactly this
                        // fade. The confrontation's last picture is brought in the same way.
                        Picture(ConsolePicture);
                        Data.sp?.SetColorScreen(0x000000FFu, 40);
                        SceneKit.FadeNow(40, 0.6f, 0f);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .WaitFade(true, true, Black).Wait(0.1f)
                    .Say(32, 1, w, Me, W | N | C)
                    .Wait(0.25f)
                    .Notice(33, 1)
                    .Wait(0.15f)
                    .FadeMusic(-1f, 0f, 4.5f, true)
                    .CrossFade(BackAndWindow, 30, 2f)
                    .UnloadPlace().Unload(ConsolePicture)
                    .WaitFade(true, true, Layer30).Wait(0.5f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
                gd.baseData.gainExp += 50;
                gd.ChangeLove(sd.mainP, Me, 0.1f);
                // Both action 8 and action 9 test this bit, so setting it closes the crew's ending
                // for later loops.
                SetInd(gd, SeenCrewEnd);
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            finish: IntoResult);

        // 10: the win of Wylo's side (the Kelmir with Wylo a Kelmir or their adherent, or the bug with Wylo the bug);
        // after its first time, only when the lie was seen through this loop or the player ruled him out.
        var hostile = EndTakeover(34, 9400, when: static (in scenarioData sd) =>
        {
            var gd = Data.gd;
            int w = sd.mainP;
            if (!IsPartner(gd, w)) return false;
            // The same two conditions open action 12, so a repeat of this ending is taken over
            // only when the confrontation can be offered. On the first time the bit is still clear
            // and neither condition is needed.
            if ((Ind(gd) & SeenHostileEnd) != 0 && (sd.flg & LieSeen) == 0 && !RuledOut(gd, w)) return false;
            if (gd.actionsDid.Count != 0 || !LoopSteps.Awake(gd, Me) || !LoopSteps.Awake(gd, w)) return false;
            int end = Ravud.CheckEnd(), role = gd.chara[w].i_yaku;
            // The winning side must be Wylo's own: a y_Fox Wylo with a Kelmir win gives false, and
            // so does a y_Ravud Wylo with a bug win.
            return (end == Ravud.end_BugWin && role == (int)Y.y_Fox)
                   || (end == Ravud.end_KelmirWin && (role == (int)Y.y_Ravud || role == (int)Y.y_Kyojin));
        });
        // The handler built by EndTakeover is kept in a local first. Reading hostile.FinAtHere
        // inside the new lambda would find the lambda itself and recurse without end.
        var enter = hostile.FinAtHere;
        hostile.FinAtHere = (ref scenarioData sd, ref actionData ad) =>
        {
            // The mark is made before the kept handler runs, so it is in place when the end scenes
            // are selected. Without it action 11 would refuse, and action 9 could take the hostile
            // ending for the crew's.
            sd.flg |= HostileEnd;
            enter(ref sd, ref ad);
        };

        // 11: the corridor: Wylo owns up to his role, and the player learns it.
        Act(scene, label: 35, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_StateOwner | HostileEnd)) != (sof_StateOwner | HostileEnd) || Data.gd.baseData.phase != 0) return;
                ad.mainP = sd.mainP;
                ad.power = 1f;
            },
            scene: static s =>
            {
                int w = s.P;
                var role = (Y)Data.gd.chara[w].i_yaku;
                // The cast to uint checks both ends at once: a role of -1 becomes 4294967295 and
                // fails the comparison, which leaves the name empty instead of indexing out of
                // range.
                string roleName = (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[(int)role] : "";
                s.LoadPlace(Corridor).WaitLoad()
                    .Notice(36, 1)
                    .Wait(0.4f);
                // This scene ends with the corridor still loaded and the window open, because
                // either finAtHere or the confrontation carries on from that picture. Each of them
                // unloads the place itself.
                EndScreens(s)
                    .Show(w, 0, 1).CloseUp()
                    .At(1).Say(37, 0, w, Me, N | C | V)
                    .Wait(0.1f)
                    .CrossFade(Black, 41, 0.7f, 0, wait: true)
                    .TextWait()
                    .Music("bgm17", 2.5f, 0.4f)
                    .Say(38, 5, w, Me, W | N | V)
                    .Reveal(w, role, endFrame: false)
                    .FadeMusic(-1f, 1f, 1.2f)
                    .SayWith(39, 1, w, Me, V, null, roleName);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.baseData.gainExp += 50;
                // Action 10 reads this bit in later loops. Action 12 does not, so setting it here
                // does not withdraw the command in the current loop.
                SetInd(gd, SeenHostileEnd);
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                // Without the confrontation: the noise cut and the closing dialog.
                Scene(sd).FadeMusic(-1f, 0f, 0.1f, true)
                    .Wait(0.01f, false)
                    .Se("se_noiseB")
                    .Cover(0xFFFFFF7Fu, 40, endFrame: false)
                    .CrossFade(NoiseLayers, 50000, 0.2f, 7, wait: true)
                    .UnloadPlace()
                    .Wait(0.8f)
                    .Notice(40, 1);
                IntoResult();
            });

        // 12: the confrontation (a command, only after the corridor and with the lie seen through or Wylo ruled out).
        Act(scene, label: 41, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First, priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & (sof_StateOwner | HostileEnd)) != (sof_StateOwner | HostileEnd) || gd.baseData.phase != 0) return;
                // Tested again although action 10 has a similar check, because the first hostile
                // ending is let through without either condition, and then the corridor must close
                // without this command.
                if ((sd.flg & LieSeen) == 0 && !RuledOut(gd, sd.mainP)) return;
                ad.targetP = sd.mainP;
                // A command gets power 0, where the scenes that start by themselves get 1: the
                // player's choice starts it.
                ad.power = 0f;
            },
            scene: static s =>
            {
                int w = s.P;
                s.Load(FacePicture)
                    .At(1).Say(42, 0, Me, w, C)
                    .WaitLoad().TextWait()
                    .CrossFade(DayLayers, 30, 0.25f)
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return true;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                        // The face picture becomes sprite 0 of the portraits layer. The next
                        // picture step looks it up by that number.
                        sp.SetCharaSingleTexture(0, FacePicture, 1, 0f, SceneKit.Portraits);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .Camera(1).WaitCamera(true, DayLayers)
                    .WaitFade(true, true, Layer30)
                    .FadeMusic(-1f, 0f, 0.4f, true)
                    .Load(TurnPicture)
                    .Say(43, 0, w, Me, N | C)
                    .WaitLoad().TextWait()
                    .CrossFade(DayLayers, 30, 0.25f, removeFrom: false)
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return true;
                        sp.SetCharaSingleTexture(1, TurnPicture, 1, 0f, SceneKit.Portraits);
                        // The turned picture goes in as sprite 1 and sprite 0 is hidden within the
                        // same step, so the two do not show together. The face picture is only
                        // hidden here; it is unloaded after the next cross-fade.
                        if (sp.m_sb.TryGetValue(SceneKit.Portraits, out var layer) && layer.m_spriteMap.TryGetValue(0, out var first))
                            first.SetVisible(false);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .WaitFade(true, true, Layer30)
                    .Music("bgm23", 2f, 0.4f)
                    .Say(44, 0, w, Me, W | N | C)
                    .CrossFade(DayLayers, 30, 0.4f)
                    .UnloadPlace().Unload(FacePicture).Unload(TurnPicture).Load(LastPicture)
                    .WaitFade(true, true, Layer30).Wait(0.4f)
                    .Say(45, 0, w, Nobody, W | N | C)
                    .WaitLoad()
                    .FadeMusic(-1f, 0.8f, 1.2f)
                    .Step(static _ =>
                    {
                        Picture(LastPicture);
                        Data.sp?.SetColorScreen(0x000000FFu, 40);
                        SceneKit.FadeNow(40, 0.6f, 0f);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .WaitFade(true, true, Black).Wait(0.2f)
                    .Say(46, 0, w, Me, W | N | C)
                    .Wait(0.35f)
                    .FadeMusic(-1f, 0.55f, 2f)
                    .CrossFade(BackAndWindow, 30, 1.4f)
                    .Unload(LastPicture)
                    .WaitFade(true, true, Layer30).Wait(0.25f)
                    .Notice(47, 1)
                    .FadeMusic(-1f, 0f, 3f, true);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                for (int scene = 4; scene <= 6; scene++) gd.RegMemEvent(GalleryEvent, scene, 0, false);
                // The bonus is checked before SetInd marks the scene as seen; the other way round
                // it would never be paid. With the corridor's 50, a first confrontation brings 250
                // experience and a repeated one 50, while the gain in love comes each time.
                if ((Ind(gd) & SeenConfrontation) == 0) gd.baseData.gainExp += 200;
                SetInd(gd, SeenConfrontation);
                gd.ChangeLove(sd.mainP, Me, 0.35f);
            },
            finish: IntoResult);
    }

    /// <summary>The player's own view has ruled Wylo out (rated 0 or below).</summary>
    private static bool RuledOut(GameData gd, int wylo)
    {
        // The count is checked first because the player's own entry, chara[Me], is read next.
        if (gd.chara.Count == 0 || !LoopSteps.IsSeat(gd, wylo)) return false;
        var rate = gd.chara[Me].i_rate;
        // A seat beyond the end of the rating list counts as not ruled out. A rating of exactly 0
        // rules Wylo out, 0.01 does not.
        return wylo < rate.Count && rate[wylo] <= 0f;
    }

    /// <summary>The loop-end scenes' screens: one step that ends the frame, opening the backdrop, the portraits and the
    /// message window, and a black cover at layer 40 to be faded away.</summary>
    private static SceneKit EndScreens(SceneKit s)
        => s.Step(static _ =>
        {
            var sp = Data.sp;
            // Without a screen object the step reports itself done, so the script goes on instead
            // of waiting here.
            if (sp is null) return true;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            sp.SetColorScreen(0x000000FFu, 40);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);

    /// <summary>
    /// Shared way out of the end scenes: actions 9 and 12 use it as their finish, and the corridor
    /// calls it from finAtHere after its closing steps.
    /// </summary>
    private static void IntoResult()
    {
        Data.gd.SetState(gs_Result);
        Data.gd.forwardNext = true;
    }
}
