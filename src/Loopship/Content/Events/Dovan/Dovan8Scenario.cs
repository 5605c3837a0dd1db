using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Dovan;

public class Dovan8Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
