using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Quorl;

public class Quorl2Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
