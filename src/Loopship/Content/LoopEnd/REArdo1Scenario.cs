using Loopship.Game.Scenario;

namespace Loopship.Content.LoopEnd;

public class REArdo1Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
