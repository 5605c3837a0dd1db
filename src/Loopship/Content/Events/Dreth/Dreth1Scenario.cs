using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Dreth;

public class Dreth1Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
