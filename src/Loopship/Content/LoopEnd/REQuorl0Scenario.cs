using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Quorl, a Kelmir, after the Kelmir beat a human player: in a corridor the guide voice speaks,
/// the player answers, Quorl speaks; a noise and a white flash tell the player what Quorl is, and from then on Quorl's
/// lines carry the Kelmir plate.
/// </summary>
public class REQuorl0Scenario : LoopEndScenario
{
    /// <summary>The layer of the guide voice's picture.</summary>
    public const uint GuideLayer = 35;

    public override void SetParam(int _id) => Family(38, sheet: 14, priority: -4000, generic: false, selMain: Chara(Quorl), eatMain: 0.1f, rateWhenBegun: 2f);

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Quorl);

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int quorl = s.P;
        s.LoadPlace(32).WaitLoad()
            .SceneScreens(0.7f)
            .CloseUp()
            .FadeInWait()
            .Wait(0.25f)
            .GuideVoice(GuideLayer, endFrame: true, resetCamera: false, wait: 0.25f)
            .At(-1).Say(2, -1, Guide, Nobody, W | N | C | V)
            .At(1).Say(3, -1, Me, Nobody, W | N | C | V)
            .At(2).Say(4, 0, quorl, Me, V)
            .Wait(0.4f)
            .Music("bgm00", 0.8f, 0.25f)
            .TextWait()
            .Say(5, 6, quorl, Me, W | V)
            .Remove(GuideLayer)
            .FadeMusic(-1f, 1f, 0.4f)
            .Se("se_noiseB")
            .WhiteFlash(f => f.Reveal(quorl, Y.y_Ravud, endFrame: false))
            .Say(6, 7, quorl, Me, W | N | V)
            .WaitFade(true, true, LoopEndSteps.FlashFade)
            .Say(7, 7, quorl, Me, W | N | C | V)
            .FadeMusic(-1f, 0.6f, 1f)
            .Ending(8, 2);
    }
}
