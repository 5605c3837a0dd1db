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

/// <summary>The loop-end scene of Nirel, a Kelmir, after the Kelmir beat a human player.</summary>
public class RENirel0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(48, sheet: 10, priority: -4000, generic: false, selMain: Chara(Nirel), eatMain: 0.15f, rateWhenBegun: 2.5f);

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Nirel);

    protected override bool HasScript => true;

    /// <summary>In the lobby Nirel speaks, is known a Kelmir, says a last line in silence and the scene is wiped away.</summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int n = s.P;
        s.Announce(2, 1)
            .LoadPlace(15).WaitLoad()
            .DialogWait()
            .SceneScreens(0.7f)
            .Show(n, 1, 1)
            .CloseUp()
            .FadeInWait()
            .Music("bgm18", 0f, 0.7f)
            .Say(3, 1, n, Me, W | N | C | V, Me)
            .Say(4, 0, n, Me, W | N | V)
            .Reveal(n, Y.y_Ravud, endFrame: false)
            .FadeMusic(-1f, 0f, 0.15f, true)
            .Say(5, 7, n, Me, W | V)
            .Wait(0.01f, false)
            .NoiseWipe()
            .Wait(0.6f)
            .ClosingDialog(6, 2)
            .HandBack();
    }
}
