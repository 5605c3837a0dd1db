using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Iko;

public class Iko4Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
