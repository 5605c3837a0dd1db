using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Miro;

public class Miro7bScenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
