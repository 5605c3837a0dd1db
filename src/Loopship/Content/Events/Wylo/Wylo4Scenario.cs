using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Wylo;

public class Wylo4Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
