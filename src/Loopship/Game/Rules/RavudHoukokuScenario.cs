using Loopship.Game.Scenario;

namespace Loopship.Game.Rules;

public class RavudHoukokuScenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
