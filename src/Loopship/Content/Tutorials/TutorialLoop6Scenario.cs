using Loopship.Game.Scenario;

namespace Loopship.Content.Tutorials;

public class TutorialLoop6Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
