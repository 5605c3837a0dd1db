using Loopship.Game.Scenario;

namespace Loopship.Content.LoopEnd;

public class REArdo0Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
