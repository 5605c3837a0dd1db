using Loopship.Game.Scenario;

namespace Loopship.Content.Story;

public class MainWithoutKScenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
