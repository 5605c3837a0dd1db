using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Vesa, a Kelmir whose notes the player has mostly learned, after the Kelmir beat a human player.</summary>
public class REVesa0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(52, sheet: 4, priority: -9000, generic: false, selMain: Chara(Vesa), eatMain: 0.15f);

    /// <summary>Vesa's scene outranks every other candidate of the takeover.</summary>
    protected override float TakeoverPower => 100f;

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Vesa) &&
        CharaIs(gd, Vesa, Y.y_Ravud) &&
        Outcome(Ravud.end_KelmirWin) &&
        Util.Count16((uint)(NotesOf(gd, Vesa) & 0xFF)) > 3;
}
