using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Dreth;

public class Dreth4Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
