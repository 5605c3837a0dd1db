using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Ardo;

public class Ardo1Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
