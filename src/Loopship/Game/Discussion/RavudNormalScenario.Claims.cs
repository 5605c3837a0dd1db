/*
 * Gives the discussion its handlers for vouching, speaking against an enemy, rebuttals, thanks,
 * exposure and lies, in the same Select, DoIt and After shapes as the other actions. The bodies
 * are empty, so a call leaves the scenario data and the action data it gets by reference as they
 * were, and touches no shared state. The rebuttal handlers come from factory methods, which take
 * aid and return a delegate.
 */
using Loopship.Game.State;

namespace Loopship.Game.Discussion;

// Role claims and counter-claims (12, 13), the call for claims and its answers (14 to 16), vouching for a person or
// against an enemy with the rebuttals and replies (17 to 24), and the lie exposure (28).
public sealed partial class RavudNormalScenario
{
    private void VouchSelect(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void VouchDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void VouchAfter(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void EnemySelect(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void EnemyDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void EnemyAfter(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    /// <summary>
    /// A static lambda cannot capture aid, so the returned delegate behaves the same for every
    /// value passed; this holds for the two factories below as well.
    /// </summary>
    private ActionContents._SelectUser RebutSelect(int aid) => static (ref GameData.scenarioData sd, ref GameData.actionData ad) => { };
    private ActionContents._DoIt RebutDoIt(int aid) => static (ref GameData.scenarioData sd, ref GameData.actionData ad) => { };
    private ActionContents._DoAfter RebutAfter(int aid) => static (ref GameData.scenarioData sd, ref GameData.actionData ad) => { };
    private void VouchedThanksSelect(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void VouchedThanksDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void ExposedSelect(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void ExposedDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void LieSelect(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void LieDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
    private void LieAfter(ref GameData.scenarioData sd, ref GameData.actionData ad) { }
}
