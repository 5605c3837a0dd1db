using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Fenna;

public class Fenna4Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
