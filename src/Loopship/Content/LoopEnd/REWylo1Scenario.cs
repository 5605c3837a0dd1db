using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Wylo, on the crew, after the crew won; the player may be human or the AC adherent.</summary>
public class REWylo1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(37, sheet: 1, priority: -4000, generic: false, selMain: Chara(Wylo), eatMain: 0.15f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) =>
        (PlayerHuman(gd) || PlayerIs(gd, Y.y_Kyojin)) &&
        Present(gd, Wylo) &&
        CharaHuman(gd, Wylo) &&
        Outcome(Ravud.end_CrewWin);
}
