using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Calder;

public class Calder1Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
