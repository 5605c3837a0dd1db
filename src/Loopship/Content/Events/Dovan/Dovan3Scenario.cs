using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Dovan;

public class Dovan3Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
