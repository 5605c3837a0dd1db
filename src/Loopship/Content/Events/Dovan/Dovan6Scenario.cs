using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Dovan;

public class Dovan6Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
