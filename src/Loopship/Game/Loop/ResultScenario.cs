using Loopship.Game.Scenario;

namespace Loopship.Game.Loop;

public class ResultScenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
