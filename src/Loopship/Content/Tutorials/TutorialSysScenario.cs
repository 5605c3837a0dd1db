using Loopship.Game.Scenario;

namespace Loopship.Content.Tutorials;

public class TutorialSysScenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
