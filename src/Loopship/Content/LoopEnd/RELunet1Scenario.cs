/*
 * Registers family 51 with LuNet as its main person but keeps it shut, because Opens returns false
 * whatever the game state, so no scene steps are defined.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of LuNet's second scene, which never opens.</summary>
public class RELunet1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(51, sheet: 18, priority: -9000, generic: false, selMain: Chara(LuNet));

    protected override bool Opens(GameData gd) =>
        false;
}
