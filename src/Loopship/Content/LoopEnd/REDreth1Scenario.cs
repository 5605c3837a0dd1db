using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Drethmoor on the crew, after the crew won with a human player: two lines at the main console
/// with his push-in between them, and his love toward the player rises.
/// </summary>
public class REDreth1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(35, sheet: 20, priority: -4000, generic: false, selMain: Chara(Drethmoor), eatMain: 0.12f, rateWhenBegun: 2f);

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Drethmoor);

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int dreth = s.P;
        s.Opening(5, dreth, 6)
            .FadeInWait()
            .Music("bgm02", 0f, 0.75f)
            .Say(3, 6, dreth, Nobody, W | N | C | V);
        REDreth0Scenario.PushIn(s, k => k.Hide().Show(dreth, 2, 1))
            .Say(4, 2, dreth, Nobody, W | N | C | V)
            .Ending(5, 1);
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad) => Data.gd.ChangeLove(ad.mainP, 0, 0.15f);
}
