/*
 * Gates and plays a loop-end scene for two characters. SetParam names them as main and target,
 * Opens decides whether the finished loop qualifies, and PlayScene reads their seats back from the
 * scene kit and runs the script as one chain. The row numbers in that chain belong to the sheet
 * chosen in SetParam, so the two must change together.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.Scenario.SceneKit;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Ardo and Iko, both Kelmir, after the Kelmir beat a human player.</summary>
public class REArdo0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(44, sheet: 6, priority: -4000, generic: false, selMain: Chara(Ardo), selTgt: Chara(Iko), eatMain: 0.15f, eatTgt: 0.1f, rateWhenBegun: 2f);

    /// <summary>
    /// The terms run left to right and stop at the first failure, so a role is asked for once
    /// Present has held for that character. PlayScene reveals both as y_Ravud without testing again
    /// and relies on this: with Ardo a Kelmir and Iko human, the scene must not open.
    /// </summary>
    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Ardo) &&
        CharaIs(gd, Ardo, Y.y_Ravud) &&
        Present(gd, Iko) &&
        CharaIs(gd, Iko, Y.y_Ravud) &&
        Outcome(Ravud.end_KelmirWin);

    protected override bool HasScript => true;

    /// <summary>
    /// Ardo speaks before the console shows and is known a Kelmir as it does; Iko joins at the right and, after a noise
    /// and a white flash, is known a Kelmir too.
    /// </summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        // At takes the same position number as the third argument of Show: 1 for Ardo, then 2 from
        // Iko's first line on.
        var s = Scene(sd, ad).At(1);
        int ardo = s.P, iko = s.T;
        s.Announce(2, 2)
            .DialogWait()
            .LoadPlace(5).WaitLoad().Wait(0.25f)
            .OpenScreen(Setting.Screen.s_Interface, WindowLayer, endFrame: false)
            .Music("bgm17", 0f, 0.3f)
            .Say(3, 7, ardo, Nobody, W | N | C | V)
            .SceneScreens(0.4f, window: false)
            .Reveal(ardo, Y.y_Ravud, endFrame: false)
            .Show(ardo, 7, 1)
            .FadeInWait()
            .Say(4, 7, ardo, Nobody, C | V)
            .FadeMusic(-1f, 0.65f, 1f)
            .TextWait()
            .Say(5, 7, ardo, Nobody, W | N | C | V)
            .At(2)
            .Say(6, 4, iko, Me, N | C | V)
            .Wait(0.4f)
            .FadeMusic(-1f, 0.25f, 0.4f)
            .CrossFade(BackAndFront, 30, 0.25f, 0, wait: false, removeFrom: false, skip: true)
            .Hide()
            .Show(iko, 4, 2)
            .Clip(FrontOnly, new Vector4(480f, 80f, 480f, 270f), 0.4f, -2.5f, wait: false)
            .WaitCamera(true, Portraits)
            .WaitFade(true, true, 30)
            .TextWait()
            .Say(8, 1, iko, Me, W | N | V, Me)
            .Se("se_noiseB")
            .FadeMusic(-1f, 1f, 0.2f)
            .CoverFading(0xFFFFFFFFu, LoopEndSteps.SceneCover, 0.2f, 0f, endFrame: false)
            .Reveal(iko, Y.y_Ravud, endFrame: false)
            .Hide()
            .Show(iko, 7, 2)
            .FadeInWait()
            .Say(9, 7, iko, Me, W | N | C | V, Me)
            .FadeMusic(-1f, 0.6f, 1f)
            .Wait(0.01f, false)
            .ClosingFade(0.75f, 0)
            .Wait(0.75f)
            .ClosingDialog(10, 1)
            .FadeMusic(-1f, 0f, 3f, true)
            .Wait(0.5f)
            .HandBack();
    }

    private static readonly uint[] BackAndFront = { 0, Portraits };
    /// <summary>
    /// The portraits without the background, so the Clip under the cross-fade on layer 30 moves the
    /// view of the portraits and leaves layer 0 as it was.
    /// </summary>
    private static readonly uint[] FrontOnly = { Portraits };
}
