using System.Numerics;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Wylo, a Kelmir, after the Kelmir beat a human player: in the dining room his music fades and
/// stops, a noise and a white flash break in, he goes on under new music, a second flash cuts to a closer view; then
/// his special note with experience while the player does not know it.
/// </summary>
public class REWylo0Scenario : LoopEndScenario
{
    public override void SetParam(int _id)
    {
        Family(36, sheet: 0, priority: -9050, generic: false, selMain: Chara(Wylo), eatMain: 0.2f, rateWhenBegun: 2f);
        Kit!.Always = V;
    }

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Wylo);

    private static readonly uint[] CloseView = { 0, SceneKit.Portraits };

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int wylo = s.P;
        s.Opening(7, wylo, 5)
            .Music("bgm03", 0f, 0.6f)
            .FadeInWait()
            .Say(3, 5, wylo, Nobody, W | N | C)
            .Say(4, 6, wylo, Nobody, W | N)
            .FadeMusic(-1f, 0f, 1.5f, true)
            .Say(5, 0, wylo, Nobody, W | N)
            .StopMusic()
            .Se("se_noiseB")
            .WhiteFlash()
            .Music("bgm19", 0.4f, 0.3f)
            .Say(6, 1, wylo, Me, W)
            .WaitFade(true, true, LoopEndSteps.FlashFade)
            .Se("se_noiseB")
            .WhiteFlash(f => f.Clip(CloseView, new Vector4(240f, 160f, 480f, 270f), 0f, 1f))
            .FadeMusic(-1f, 1f, 0.4f)
            .Say(7, 7, wylo, Me, W | N)
            .WaitFade(true, true, LoopEndSteps.FlashFade)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .Wait(0.05f)
            .ClosingFade(1f, 5)
            .Wait(0.4f)
            .EndNote(wylo, 8, 0.75f, exp: 50)
            .ClosingDialog(9, 2)
            .HandBack();
    }
}
