using Loopship.Game.Scenario;

namespace Loopship.Content.Story;

public class MainKelmMaxScenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
