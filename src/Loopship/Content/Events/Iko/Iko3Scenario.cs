using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Iko;

public class Iko3Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
