using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Lunet;

public class Lunet5Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
