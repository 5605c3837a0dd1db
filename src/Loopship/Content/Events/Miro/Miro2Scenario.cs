using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Miro;

public class Miro2Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
