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

/// <summary>The loop-end scene of Miro, a Kelmir, after the Kelmir won with the player on their side (from loop 20).</summary>
public class REMiro0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(46, sheet: 16, priority: -9000, generic: false, selMain: Chara(Miro), eatMain: 0.2f);

    protected override bool Opens(GameData gd) =>
        gd.baseData.loop >= 20 &&
        (PlayerIs(gd, Y.y_Ravud) || PlayerIs(gd, Y.y_Kyojin)) &&
        Present(gd, Miro) &&
        CharaIs(gd, Miro, Y.y_Ravud) &&
        Outcome(Ravud.end_KelmirWinWithPlayer);

    public const string Variant = "p11a";

    protected override bool HasScript => true;

    /// <summary>Miro, in the variant portrait, speaks to the player in its room after their side's win.</summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int m = s.P;
        s.Announce(2, 2)
            .LoadPlace(6).WaitLoad()
            .Load(Variant).WaitLoad()
            .DialogWait()
            .VariantScreens(0.7f, Miro, Variant, endFrame: false)
            .Show(m, 1, 1)
            .FadeInWait()
            .Music("bgm06", 0f, 0.6f)
            .Say(3, 1, m, Me, W | C | V, Me)
            .Say(4, 2, m, Me, W | N | V)
            .Say(5, 0, m, Me, W | N | V, Me)
            .FadeMusic(-1f, 1f, 0.4f)
            .Say(6, 3, m, Me, W | N | V)
            .Say(7, 2, m, Me, W | N | V)
            .Wait(0.25f)
            .FadeMusic(-1f, 0.7f, 1f)
            .Say(8, 6, m, Me, W | N | V)
            .Say(9, 7, m, Me, W | N | V, Me)
            .ClosingDialog(10, 1)
            .FadeMusic(-1f, 0f, 1f, true)
            .ClosingFade(0.7f, 0, Variant)
            .Wait(0.5f)
            .HandBack();
    }

    /// <summary>Pictures 6 and 7 of the room scene (variants only), and Miro's love toward the player.</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        gd.RegMemEvent(12, 2, 6, true);
        gd.RegMemEvent(12, 2, 7, true);
        gd.ChangeLove(ad.mainP, Me, 0.05f);
    }
}
