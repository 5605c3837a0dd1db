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

/// <summary>The loop-end scene of Miro, on the crew and fond of the player, after the crew won (from loop 40, her loop-end note known).</summary>
public class REMiro1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(47, sheet: 17, priority: -9000, generic: false, selMain: Chara(Miro), eatMain: 0.2f);

    protected override bool Opens(GameData gd) =>
        gd.baseData.loop >= 40 &&
        PlayerHuman(gd) &&
        Present(gd, Miro) &&
        CharaHuman(gd, Miro) &&
        FriendshipToPlayer(gd, Miro) > 0.5f &&
        (NotesOf(gd, Miro) & 2UL) != 0 &&
        Outcome(Ravud.end_CrewWin);

    protected override bool HasScript => true;

    /// <summary>Miro, in the variant portrait, talks with the player in its room, close up, after the crew's win.</summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int m = s.P;
        s.Announce(2, 1)
            .LoadPlace(6).WaitLoad()
            .Load(REMiro0Scenario.Variant).WaitLoad()
            .DialogWait()
            .VariantScreens(0.7f, Miro, REMiro0Scenario.Variant, endFrame: false)
            .Show(m, 0, 1)
            .Clip(BackAndFront, new Vector4(240f, 80f, 480f, 270f), 0f, 1f, wait: false)
            .FadeInWait()
            .Say(3, 0, m, Me, W | N | C | V)
            .Say(4, 1, m, Me, N | V, Me)
            .Wait(0.4f)
            .Music("bgm18", 0f, 0.75f)
            .TextWait()
            .Say(5, 5, m, Me, W | N | V)
            .Say(6, 1, m, Me, W | N | V, Me)
            .Say(7, 6, m, Me, W | N | V)
            .Wait(0.4f)
            .Say(8, 4, m, Me, W | N | V)
            .Say(9, 7, m, Me, W | N | V, Me)
            .Wait(0.4f)
            .Say(10, 1, m, Me, W | N | V)
            .ClosingDialog(11, 1)
            .FadeMusic(-1f, 0f, 4.5f, true)
            .ClosingFade(1.5f, 0, REMiro0Scenario.Variant)
            .Wait(0.5f)
            .HandBack();
    }

    /// <summary>Pictures 4 to 7 of the room scene (variants only), and Miro's love toward the player.</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        for (int k = 4; k <= 7; k++) gd.RegMemEvent(12, 2, k, true);
        gd.ChangeLove(ad.mainP, Me, 0.15f);
    }

    private static readonly uint[] BackAndFront = { 0, Portraits };
}
