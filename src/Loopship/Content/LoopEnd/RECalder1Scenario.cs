/*
 * Plays a short loop-end scene for one character: a line over the bare message window, then four
 * more once the black has cleared. Opens gates it through CrewWonWith, and PlayScene takes the
 * seat from the scene kit and ends with HandBack. The camera view is borrowed from
 * RECalder0Scenario, so changing Closer there alters this scene as well.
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

/// <summary>The loop-end scene of Calder, on the crew, after the crew won with a human player.</summary>
public class RECalder1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(43, sheet: 26, priority: -9000, generic: false, selMain: Chara(Calder), eatMain: 0.15f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Calder);

    protected override bool HasScript => true;

    /// <summary>At the main console Calder speaks to no one in particular, between two dialogs.</summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int c = s.P;
        // Row 3 has no W, so the room is set up while the line stands, and TextWait holds row 4
        // back until it is done. Show and Clip come before WaitFade so that the closer view is in
        // place when the black clears.
        s.Announce(2, 1)
            .LoadPlace(5).WaitLoad()
            .DialogWait()
            .OpenScreen(Setting.Screen.s_Interface, WindowLayer, endFrame: false)
            .Say(3, 4, c, Nobody, N | C)
            .Wait(0.35f)
            .SceneScreens(0.7f, cover: LoopEndSteps.ClosingLayer, window: false)
            .Show(c, 4, 1)
            .Clip(BackAndFront, RECalder0Scenario.Closer, 0f, 1f, wait: false)
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .Music("bgm03", 0f, 0.6f)
            .TextWait()
            .Say(4, 2, c, Nobody, W | N | V)
            .Say(5, 5, c, Nobody, W | N | V)
            .Say(6, 2, c, Nobody, W | N | V)
            .FadeMusic(-1f, 0.8f, 1.4f)
            .Say(7, 0, c, Nobody, W | N | V)
            .ClosingDialog(8, 1)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .ClosingFade(1f, 0)
            .Wait(0.5f)
            .HandBack();
    }

    private static readonly uint[] BackAndFront = { 0, Portraits };
}
