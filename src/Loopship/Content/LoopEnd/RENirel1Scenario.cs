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

/// <summary>The loop-end scene of Nirel, on the crew, after the crew won with a human player.</summary>
public class RENirel1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(49, sheet: 11, priority: -9000, generic: false, selMain: Chara(Nirel), eatMain: 0.15f);

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Nirel);

    protected override bool HasScript => true;

    /// <summary>
    /// Nirel talks with the player; two lines are spoken in the dark, to no one and without badges; the dark lifts onto
    /// a closer view. The note and its banner come every time.
    /// </summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int n = s.P;
        s.Announce(2, 1)
            .LoadPlace(22).WaitLoad()
            .DialogWait()
            .SceneScreens(0.7f)
            .Show(n, 6, 1)
            .CloseUp()
            .FadeInWait()
            .Music("bgm18", 0f, 0.75f)
            .Say(3, 6, n, Me, N | C | V)
            .Wait(0.4f)
            .TextWait()
            .Say(4, 0, n, Me, W | N | V)
            .FadeMusic(-1f, 0.45f, 1f)
            .CoverFading(LoopSteps.Black, Dark, 0.8f, 1f, endFrame: false, type: 0, from: 0f)
            .WaitFade(false, true, Dark)
            .Wait(0.3f)
            .Say(5, 0, n, Nobody, W | N | C)
            .Say(6, 0, n, Nobody, W | N | C)
            .Clip(BackAndFront, new Vector4(240f, 80f, 480f, 270f), 0f, 1f, wait: false)
            .FadeMusic(-1f, 0.8f, 0.4f)
            .CrossFade(DarkOnly, 35, 0.4f, 0, wait: true, removeFrom: true, skip: true)
            .Say(7, 1, n, Me, W | N | V, Me)
            .Say(8, 6, n, Me, W | N | V)
            .Wait(0.01f, false)
            .ClosingFade(1.2f, 0)
            .SpecialNote(n, 1, 9, endFrame: false, exp: 0)
            .Wait(0.6f)
            .ClosingDialog(10, 1)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .Wait(0.5f)
            .HandBack();
    }

    /// <summary>Nirel's love toward the player.</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad) => Data.gd.ChangeLove(ad.mainP, Me, 0.1f);

    private const uint Dark = LoopEndSteps.ClosingLayer;
    private static readonly uint[] BackAndFront = { 0, Portraits };
    private static readonly uint[] DarkOnly = { Dark };
}
