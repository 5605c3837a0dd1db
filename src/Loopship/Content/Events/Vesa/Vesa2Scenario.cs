using Loopship.Game.Scenario;

namespace Loopship.Content.Events.Vesa;

public class Vesa2Scenario : ScenarioContents
{
    public override void SetParam(int _id)
    {
        id = _id;
    }
}
