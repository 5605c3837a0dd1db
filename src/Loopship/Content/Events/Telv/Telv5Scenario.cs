using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Telv;

public class Telv5Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
        canOpenByState = 0; // opens in no state until its scenes are written
    }
}
