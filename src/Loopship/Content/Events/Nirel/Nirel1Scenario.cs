using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Nirel;

public class Nirel1Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
