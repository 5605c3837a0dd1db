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

/// <summary>The loop-end scene of Pyrel, on the crew, after the crew won with a human player.</summary>
public class REPyrel1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(41, sheet: 3, priority: -9050, generic: false, selMain: Chara(Pyrel), eatMain: 0.15f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Pyrel);

    public const string Variant = "p08a";

    /// <summary>The friendship toward the player from which Pyrel speaks the warmer line.</summary>
    public const float WarmFrom = 0.15f;

    protected override bool HasScript => true;

    /// <summary>In the lobby Pyrel, in the variant portrait, talks to the player by name; its note closes the scene.</summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int p = s.P;
        int warm = Data.gd.GetFriend(p, Me) >= WarmFrom ? 6 : 7;
        s.Announce(2, 1)
            .LoadPlace(15).WaitLoad().Load(Variant).WaitLoad()
            .DialogWait()
            .VariantScreens(0.4f, Pyrel, Variant, endFrame: true)
            .Show(p, 0, 1)
            .CloseUp()
            .FadeInWait()
            .Say(3, 0, p, Me, N | C | V)
            .Wait(0.3f)
            .Music("bgm15", 0f, 0.6f)
            .TextWait()
            .Say(4, 0, p, Me, W | N | C | V)
            .Say(5, 4, p, Me, W | N | V)
            .Wait(0.4f)
            .Say(warm, 3, p, Me, W | N | V, Me)
            .FadeMusic(-1f, 0.85f, 0.3f)
            .Say(8, 2, p, Me, W | N | V, Me)
            .Say(9, 1, p, Me, W | N | V)
            .FadeMusic(-1f, 0.4f, 1f)
            .Wait(0.01f, false)
            .ClosingFade(0.8f, 0, Variant)
            .Wait(0.2f)
            .EndNote(p, 10, 0.4f, exp: 50)
            .ClosingDialog(11, 2)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .Wait(0.5f)
            .HandBack();
    }

    /// <summary>The variants 0 to 4 of the lobby picture, and Pyrel's love toward the player (every time).</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        for (int k = 0; k <= 4; k++) gd.RegMemEvent(53, 0, k, true);
        gd.ChangeLove(ad.mainP, Me, 0.1f);
    }
}
