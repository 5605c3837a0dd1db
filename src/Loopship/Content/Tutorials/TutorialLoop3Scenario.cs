using Loopship.Game.Scenario;

namespace Loopship.Content.Tutorials;

public class TutorialLoop3Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
