/*
 * Builds the step chains for day 2's warning scene and for the closing scene, which runs over
 * three phases. SetParam registers each method here as the body of a phase, and the phase bits set
 * the order: TheCorridor sets bit 1, which both PlayersRemark and TheFarewell need. The remark is
 * optional, and the farewell can follow with or without it. Statements outside a chain act while
 * the scene is being built, not at their place among its steps.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// Day 2's morning with the guide's warning, and the farewell in the corridor of a loop the two have won.
public partial class TutorialLoop8Scenario
{
    /// <summary>
    /// PictureAndPortraits leaves out the window layer, so the warning scene removes that one by a
    /// separate call.
    /// </summary>
    private static readonly uint[] Black40Layer = { 40 }, Fade41 = { 41 }, PictureAndPortraits = { 0, SceneKit.Portraits };

    // ---- 12: the guide's warning ------------------------------------------------------------------------------------------

    private void TheGuidesWarning(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        Scene(sd, ad).LoadPlace(6)
            .Do(static () =>
            {
                // Black on 40 hides the place while it loads; the alarm on 45 is not in the later
                // cross-fade, so it stays up through the talk.
                Sp.SetColorScreen(0x000000FFu, 40);
                Sp.SetScreen(Setting.Screen.s_VoskCaution, 45, true);
            }, endFrame: false)
            .WaitLoad().Do(OpenSceneScreens, endFrame: false)
            .CrossFade(Black40Layer, 41, 1f).WaitFade(true, true, 41)
            .At(-1).Say(64, -1, Guide, Nobody, W | N | C)
            .Say(65, -1, Me, Nobody, W | N | C)
            .Say(66, -1, Guide, Nobody, W | N | C)
            .Say(67, -1, Me, Nobody, W | N | C)
            .Do(static () =>
            {
                // This only tells the alarm to finish, if layer 45 still holds it; the layer
                // itself goes with Remove(45) at the end.
                if (Sp.m_sb.TryGetValue(45, out var alarm)) alarm.NotifyFinish(2f, 0, true);
            }, endFrame: false)
            .CrossFade(PictureAndPortraits, 40, 0.75f).Remove(SceneKit.WindowLayer).UnloadPlace().LoadPlace(5)
            .Do(static () =>
            {
                Sp.SetColorScreen(0xFFFFFFFFu, 31);
                Sp.SetScreen(Setting.Screen.s_PlaceName, 32, true);
            }, endFrame: false)
            .WaitLoad().WaitFade(true, false, 40)
            .Do(static () => G.pos = 1, endFrame: false)
            .Se("se_jidoudoa").Wait(0.6f, false)
            .Do(static () =>
            {
                // The window layer was removed above, so the screens are set again while the white
                // and the place name still stand, and only then do those two fade.
                OpenSceneScreens();
                SceneKit.FadeNow(31, 0.3f, 0f);
                SceneKit.FadeNow(32, 0.3f, 0f);
                Sp.ChangeBgmWithTrust();
            }, endFrame: false)
            .WaitFade(true, true, 31, 32).Remove(45).Wait(0.35f);
        gd.forwardNext = true;
    }

    // ---- 14 to 16: the farewell -----------------------------------------------------------------------------------------------

    private void TheCorridor(ref scenarioData sd, ref actionData ad)
    {
        int dovan = ad.mainP;
        Scene(sd, ad).LoadPlace(31).WaitLoad()
            .Step(static _ =>
            {
                OpenSceneScreens();
                Sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
                SceneKit.FadeNow(SceneKit.TakeoverCover, 0.7f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(dovan, 1, 1).WaitFade(true, true, SceneKit.TakeoverCover)
            .Music("bgm15", 1f, 0.5f)
            .At(1).Say(70, 1, dovan, Me, W | C)
            .Say(71, 6, dovan, Me, N);
    }

    private void PlayersRemark(ref scenarioData sd, ref actionData ad)
    {
        // The player makes this remark, so ad.mainP is the speaker and Dovan's seat must come from
        // the record.
        int dovan = sd.mainP;
        Scene(sd, ad).At(-1).Say(73, -1, ad.mainP, dovan, W | C)
            .At(1).Say(74, -1, dovan, Me, Line.None);
    }

    private void TheFarewell(ref scenarioData sd, ref actionData ad)
    {
        int dovan = sd.mainP;
        var s = Scene(sd, ad);
        // The phase is selected with Dovan as its main person, but the player may take it while
        // the remark is unmade. That adds two lines and costs affection: 0.15 from the corridor,
        // then -0.05.
        if (ad.mainP == Me)
        {
            s.At(-1).Say(76, -1, Me, dovan, W | C).At(1).Say(77, 0, dovan, Me, W);
            ChangeLoveOfDovan(dovan, -0.05f);
        }
        s.At(1).Say(78, 1, dovan, Me, W).FadeMusic(-1f, 1f, 0.3f)
            .Say(79, 7, dovan, Me, W).FadeMusic(-1f, 0f, 2.5f, stop: true)
            .Se("se_noiseB").CrossFade(SceneAndWindow, 30, 0.1f, type: 7).UnloadPlace().WaitFade(true, true, 30).Wait(0.5f);
        G.forwardNext = true;
    }
}
