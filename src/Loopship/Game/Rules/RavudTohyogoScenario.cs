using Loopship.Game.Scenario;

namespace Loopship.Game.Rules;

public class RavudTohyogoScenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
