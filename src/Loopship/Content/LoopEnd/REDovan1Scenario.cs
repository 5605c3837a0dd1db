using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Dovan on the crew, after the crew won with a human player: a longer talk at the main console,
/// then his special note (its banner every time) and a rise of his love toward the player.
/// </summary>
public class REDovan1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(33, sheet: 13, priority: -9000, generic: false, selMain: Chara(Dovan), eatMain: 0.2f);

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Dovan);

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int dovan = s.P;
        REDovan0Scenario.Opening(s, dovan)
            .Music("bgm03", 0.4f, 1f)
            .Say(5, 6, dovan, Me, W | V)
            .FadeMusic(-1f, 0.6f, 0.75f)
            .Say(6, 4, dovan, Me, W | N | V)
            .Say(7, 1, dovan, Me, W | N | V)
            .Say(8, 0, dovan, Me, W | N | V)
            .Say(9, 5, dovan, Me, W | N | V)
            .FadeMusic(-1f, 0.4f, 1.5f)
            .Wait(0.05f)
            .ClosingFade(0.7f, 0)
            .Wait(0.4f)
            // The note and its banner come every time, also when the player knew it already.
            .SpecialNote(dovan, 1, 10, endFrame: false, exp: 0).Wait(0.4f)
            .ClosingDialog(11, 2)
            .FadeMusic(-1f, 0f, 1.5f, true)
            .HandBack();
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad) => Data.gd.ChangeLove(ad.mainP, 0, 0.1f);
}
