/*
 * Stages a dialogue between two crew members as one chain of steps. SetParam casts Quorl as main
 * person and Dovan as target, and PlayScene reads them back as the seats P and T. Opens asks for
 * both to be present, since the chain shows and voices both without checking again.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Quorl and Dovan, both on the crew, after the crew won with a human player: in the lobby Quorl
/// speaks to the player, the camera swings to Dovan at the right, and the two talk.
/// </summary>
public class REQuorl1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(39, sheet: 15, priority: -4000, generic: false, selMain: Chara(Quorl), selTgt: Chara(Dovan), eatMain: 0.15f);

    protected override bool HasScript => true;

    /// <summary>
    /// Each presence test comes before the role test of the same person, and &amp;&amp; stops at
    /// the first failure, so the role of an absent person is not asked for.
    /// </summary>
    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Quorl) &&
        CharaHuman(gd, Quorl) &&
        Present(gd, Dovan) &&
        CharaHuman(gd, Dovan) &&
        Outcome(Ravud.end_CrewWin);

    /// <summary>
    /// The background and portrait layers, which must move together. The cross-fade, the camera
    /// move and the wait for it share this list.
    /// </summary>
    private static readonly uint[] Swung = { 0, SceneKit.Portraits };

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int quorl = s.P, dovan = s.T;
        s.Opening(15, quorl, 6)
            .FadeInWait()
            .Music("bgm18", 1f, 0.7f)
            .Say(3, 6, quorl, Me, W | N | C | V)
            .FadeMusic(-1f, 0.4f, 2f)
            .At(2).Say(4, 1, dovan, Nobody, N | C | V)
            .Wait(0.2f)
            .CrossFade(Swung, LoopEndSteps.ClosingLayer, 0.25f, 0, wait: false, removeFrom: false, skip: true)
            .Hide()
            .Show(dovan, 1, 2)
            .Clip(Swung, new Vector4(480f, 80f, 480f, 270f), 0.4f, -2.5f, wait: false)
            .WaitCamera(true, Swung)
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .TextWait()
            .Say(5, 5, dovan, Nobody, W | N | V)
            .FadeMusic(-1f, 0f, 1.2f)
            .At(1).Say(6, 5, quorl, dovan, W | V)
            .Music("bgm17", 0f, 1f)
            .At(2).Say(7, 0, dovan, Nobody, W | V)
            .StopMusic()
            .Wait(0.4f)
            .Music("bgm18", 0f, 0.6f)
            .Say(8, 6, dovan, quorl, W | N | V)
            .At(1).Say(9, 1, quorl, dovan, W | V)
            .At(2).Say(10, 1, dovan, quorl, W | V)
            .FadeMusic(-1f, 0f, 0.1f)
            .At(1).Say(11, 2, quorl, dovan, W | V)
            .FadeMusic(-1f, 0.75f, 0.8f)
            .At(2).Say(12, 1, dovan, Nobody, W | V, Me)
            .At(1).Say(13, 6, quorl, Nobody, W | V)
            .FadeMusic(-1f, 0.4f, 1f)
            .Wait(0.01f, false)
            .ClosingFade(1.2f, 0)
            .Wait(0.2f)
            .ClosingDialog(14, 2)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .Wait(0.5f)
            .HandBack();
    }
}
