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

/// <summary>The loop-end scene of Ardo and Quorl, both on the crew, after the crew won with a human player.</summary>
public class REArdo1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(45, sheet: 7, priority: -9050, generic: false, selMain: Chara(Ardo), selTgt: Chara(Quorl), eatMain: 0.15f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Ardo) &&
        CharaHuman(gd, Ardo) &&
        Present(gd, Quorl) &&
        CharaHuman(gd, Quorl) &&
        Outcome(Ravud.end_CrewWin);

    protected override bool HasScript => true;

    /// <summary>
    /// Ardo and Quorl, and Pyrel as the counter person while he is awake (seat 0 for none: a seat of -1, Pyrel not in
    /// the loop, is tested before its awake bit).
    /// </summary>
    protected override void PlaySelect(ref scenarioData sd, ref actionData ad)
    {
        if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
        base.PlaySelect(ref sd, ref ad);
        var gd = Data.gd;
        int pyrel = Seat(gd, Pyrel);
        ad.counterP = pyrel > 0 && LoopSteps.Awake(gd, pyrel) ? pyrel : 0;
    }

    /// <summary>Quorl and Ardo talk in the lobby, Pyrel joining in when he takes part; Ardo's note closes it.</summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int ardo = s.P, quorl = s.T, pyrel = s.Counter;
        bool withPyrel = pyrel > 0;
        s.Announce(2, 1)
            .LoadPlace(15).WaitLoad()
            .DialogWait()
            .SceneScreens(0.7f)
            .Show(quorl, 1, 0)
            .Clip(BackAndFront, new Vector4(0f, 80f, 480f, 270f), 0f, 1f, wait: false)
            .FadeInWait()
            .Music("bgm18", 0f, 0.75f)
            .At(0).Say(3, 1, quorl, Nobody, W | N | C | V);
        if (withPyrel) s.At(1).Say(4, 1, pyrel, quorl, W | V);
        s.At(2).Say(5, 1, ardo, Nobody, W | V);
        if (withPyrel) s.At(1).Say(6, 0, pyrel, ardo, W | V);
        s.At(0).Say(withPyrel ? 7 : 8, 1, quorl, ardo, W | V)
            .At(2)
            .Say(9, 3, ardo, Nobody, W | V)
            .Say(10, 6, ardo, Nobody, W | N | V)
            .FadeMusic(-1f, 0.4f, 1f)
            .Wait(0.01f, false)
            .ClosingFade(0.8f, 0)
            .Wait(0.2f)
            .EndNote(ardo, 11, 0.4f)
            .ClosingDialog(12, 1)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .Wait(0.5f)
            .HandBack();
    }

    private static readonly uint[] BackAndFront = { 0, Portraits };
}
