using Loopship.Game.Scenario;

namespace Loopship.Game.Discussion;

public class RavudNormalScenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
